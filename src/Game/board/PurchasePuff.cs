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

    /// <summary>The effect: dust thrown up around the feet and a white ring that opens.</summary>
    public static GameObject Template(World world)
    {
        var t = world.CreateTemplate("PurchasePuff");
        t.PoolCopies = true;
        var dust = t.AddComponent<ParticleSystem>();
        dust.Count = 18;
        dust.LifetimeMin = 0.3f; dust.LifetimeMax = 0.6f;
        dust.SpeedMin = 0.8f; dust.SpeedMax = 2.2f;
        dust.Direction = 90; dust.Spread = 200; dust.Gravity = 2;
        dust.StartSize = 0.22f; dust.EndSize = 0.06f;
        dust.StartColor = new Color(0.96f, 0.92f, 0.82f, 0.9f); dust.EndColor = new Color(0.85f, 0.78f, 0.62f, 0);
        dust.SortingLayer = Layers.Effects;
        var ring = world.CreateTemplate("Ring", t.Transform);
        ring.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var r = ring.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("purchase ring",
            new Shape { Kind = ShapeKind.Ellipse, Size = new Vector2(1.0f, 0.45f), Color = new Color(1, 1, 1, 0.18f), Outline = new Color(1, 1, 1, 0.85f), Thickness = 0.05f });
        r.SortingLayer = Layers.Effects;
        ring.AddComponent<MergeFlash>().Renderer = r;
        t.AddComponent<Destroy>().time = 0.7f;
        return t;
    }
}
