using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Battle;

/// <summary>Colour-safe sides: with the setting on, every ally stands on a blue round disc and
/// every enemy on an orange diamond. The two differ in shape, so no one needs the colours to tell
/// them apart, and blue against orange stays apart with the common red-green deficiencies (the
/// fighters' own red and green do not). Drawn on the ground, under every fighter.</summary>
public sealed class SideMarkers : Component
{
    public static readonly Color AllyColour = new(0.16f, 0.45f, 1f, 0.95f);
    public static readonly Color EnemyColour = new(1f, 0.55f, 0.08f, 0.95f);
    private readonly List<SpriteRenderer> pool = new();
    private PlayerSettings? settings;
    private static readonly Sprite Ally = new("ally marker",
        new Shape { Kind = ShapeKind.Ellipse, Size = new Vector2(0.86f, 0.34f), Color = AllyColour, Outline = new Color(1, 1, 1, 0.95f), Thickness = 0.05f });
    private static readonly Sprite Enemy = new("enemy marker",
        new Shape
        {
            Kind = ShapeKind.Polygon, Color = EnemyColour, Outline = new Color(0.2f, 0.08f, 0, 0.95f), Thickness = 0.05f,
            Points = [new(0, 0.2f), new(0.48f, 0), new(0, -0.2f), new(-0.48f, 0)],
        });

    /// <summary>Adds the markers once; they stay across scene loads and follow the battle's fighters.</summary>
    public static SideMarkers AddTo(World world)
    {
        var o = world.CreateObject("SideMarkers");
        world.MarkSurvivor(o);
        return o.AddComponent<SideMarkers>();
    }

    /// <summary>Markers shown this frame, allies first (for tests).</summary>
    public int Shown { get; private set; }

    protected override void LateUpdate()
    {
        var used = 0;
        var gc = GameController.Instance;
        settings ??= PlayerSettings.For(World);
        if (settings.ColourSafe && gc.Alive())
        {
            foreach (var u in gc.Allies) Place(u, Ally, ref used);
            foreach (var u in gc.Enemies) Place(u, Enemy, ref used);
        }
        for (var i = used; i < pool.Count; i++)
            if (pool[i].GameObject.ActiveSelf) pool[i].GameObject.SetActive(false);
        Shown = used;
    }

    private void Place(Unit u, Sprite look, ref int used)
    {
        if (!u.Alive() || !u.GameObject.ActiveInHierarchy || u.Mode == Unit.UnitFSM.Dead) return;
        if (used == pool.Count)
        {
            var o = World.CreateObject("SideMarker");
            World.MarkSurvivor(o);
            var made = o.AddComponent<SpriteRenderer>();
            made.SortingOrder = BoardView.CellOrder + 3;
            pool.Add(made);
        }
        var r = pool[used++];
        r.Sprite = look;
        // A fighter's position is the middle of its cell, where its feet are drawn.
        r.Transform.Position = u.Transform.Position + new Vector3(0, -0.28f, 0);
        if (!r.GameObject.ActiveSelf) r.GameObject.SetActive(true);
    }
}
