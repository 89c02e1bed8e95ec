using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>The fire ball a special projectile drags: a glowing core and a tail that streams out
/// behind it. A ball left behind when its projectile is gone burns out instead of hanging in the air.</summary>
public sealed class FireTrail : Component
{
    /// <summary>The tail, drawn along its local down axis; turned to trail the flight.</summary>
    public Transform? Tail;
    /// <summary>The two renderers of the ball, faded together when it burns out.</summary>
    public SpriteRenderer? TailRenderer, CoreRenderer;
    public float BurnOut = 0.3f;

    private Color tailColor, coreColor;
    private Vector3 last;
    private float still;
    private bool started;

    protected override void Start()
    {
        last = Transform.Position;
        tailColor = TailRenderer.Alive() ? TailRenderer.Color : Color.White;
        coreColor = CoreRenderer.Alive() ? CoreRenderer.Color : Color.White;
        started = true;
    }

    protected override void LateUpdate()
    {
        if (!started) return;
        var p = Transform.Position;
        var step = p - last;
        last = p;
        if (step.LengthSquared() < 1e-8f)
        {
            still += Time.DeltaTime;
            var k = Math.Max(0, 1 - still / BurnOut);
            if (TailRenderer.Alive()) TailRenderer.Color = tailColor.WithAlpha(tailColor.a * k);
            if (CoreRenderer.Alive()) CoreRenderer.Color = coreColor.WithAlpha(coreColor.a * k);
            if (k <= 0) Destroy(GameObject);
            return;
        }
        still = 0;
        if (Tail.Alive()) Tail.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(step.Y, step.X) * Mathf.Rad2Deg - 90);
    }
}
