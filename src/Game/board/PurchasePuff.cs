using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Board;

/// <summary>A bought fighter arrives with a puff of dust and a ring on its cell, so the purchase is
/// seen where it lands (the counter pops and the buy sound plays elsewhere).</summary>
public sealed class PurchasePuff : Component
{
    public GameObject? Puff;
    public GameManager? Army;

    protected override void Start()
    {
        if (Army.Alive()) Army!.State.Bought += OnBought;
    }

    protected override void OnDestroy()
    {
        if (Army.Alive()) Army!.State.Bought -= OnBought;
    }

    private void OnBought()
    {
        var gc = GameController.Instance;
        if (!Puff.Alive() || !gc.Alive() || gc!.Allies.Count == 0) return;
        // The purchase has just joined the allies: it is the last of them.
        Instantiate(Puff!, gc.Allies[^1].Transform.Position, Vector3.Zero);
    }

    /// <summary>The effect: puffs of dust thrown out around the feet and a white ring that opens.
    /// Drawn without the shared random source: a purchase must not change where the next one lands.</summary>
    public static GameObject Template(World world)
    {
        var t = world.CreateTemplate("PurchasePuff");
        for (var i = 0; i < DustPuffs; i++)
        {
            var puff = world.CreateTemplate("Dust", t.Transform);
            puff.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
            var r = puff.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite("purchase dust", new Shape { Kind = ShapeKind.Circle, Size = new Vector2(0.2f, 0.2f), Color = new Color(0.97f, 0.93f, 0.84f, 0.9f) });
            r.SortingLayer = Layers.Effects;
            puff.AddComponent<DustPuff>().Angle = 360f * i / DustPuffs + 10;
        }
        var ring = world.CreateTemplate("Ring", t.Transform);
        ring.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var ringArt = ring.AddComponent<SpriteRenderer>();
        ringArt.Sprite = new Sprite("purchase ring",
            new Shape { Kind = ShapeKind.Ellipse, Size = new Vector2(1.0f, 0.45f), Color = new Color(1, 1, 1, 0.18f), Outline = new Color(1, 1, 1, 0.85f), Thickness = 0.05f });
        ringArt.SortingLayer = Layers.Effects;
        ring.AddComponent<MergeFlash>().Renderer = ringArt;
        t.AddComponent<Destroy>().time = 0.7f;
        return t;
    }

    public const int DustPuffs = 9;
}

/// <summary>One puff of the purchase's dust: out along its angle, up a little, swelling and fading.</summary>
public sealed class DustPuff : Component
{
    public float Angle;
    public float Duration = 0.55f;
    private double born;
    private Vector3 home;

    protected override void Start()
    {
        born = Time.TimeAsDouble;
        home = Transform.LocalPosition;
    }

    protected override void Update()
    {
        var t = Math.Clamp((float)((Time.TimeAsDouble - born) / Duration), 0, 1);
        var out_ = 1 - (1 - t) * (1 - t);
        var a = Angle * Mathf.Deg2Rad;
        Transform.LocalPosition = home + new Vector3(MathF.Cos(a) * 0.55f * out_, MathF.Sin(a) * 0.22f * out_ + 0.15f * t, 0);
        var s = 1 + 0.8f * t;
        Transform.LocalScale = new Vector3(s, s, 1);
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.Color = r.Color.WithAlpha(0.9f * (1 - t));
    }
}
