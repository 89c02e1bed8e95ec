using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>A held bow or staff drops to the ground and fades with the fighter who held it,
/// instead of hanging in the air where the fighter fell. Only what is drawn moves: the weapon's
/// fire point and aim stay the battle's.</summary>
public sealed class FallsWithFighter : Component
{
    /// <summary>How far it drops, how long the drop and the fade take.</summary>
    public const float Drop = 0.45f, DropSeconds = 0.4f, FadeFrom = 0.5f, FadeSeconds = 0.8f;

    public SpriteRenderer? Own;
    private Fighter? holder;
    private float since = -1;
    private Vector3 restPosition;
    private Vector3 restAngles;
    private Color restColor;

    protected override void Start()
    {
        holder = GetComponentInParent<Fighter>();
        restPosition = Transform.LocalPosition;
        restAngles = Transform.LocalEulerAngles;
        if (Own != null) restColor = Own.Color;
    }

    protected override void LateUpdate()
    {
        var h = holder;
        if (h is null) return;
        if (h.HpLeft >= 1)
        {
            // Alive (or made over for the next battle): in the hand as ever.
            if (since >= 0) Rest();
            return;
        }
        if (since < 0) since = 0;
        since += Time.DeltaTime;
        var k = MathF.Min(1, since / DropSeconds);
        // Eased in: it falls rather than slides.
        var p = Transform.Position;
        var ground = Transform.Parent == null ? p : Transform.Parent.Position;
        Transform.Position = new Vector3(ground.X, ground.Y - Drop * k * k, p.Z);
        Transform.LocalEulerAngles = restAngles + new Vector3(0, 0, 70 * k);
        if (Own != null)
        {
            var fade = Math.Clamp((since - FadeFrom) / FadeSeconds, 0, 1);
            Own.Color = restColor.WithAlpha(restColor.a * (1 - fade));
        }
    }

    private void Rest()
    {
        since = -1;
        Transform.LocalPosition = restPosition;
        Transform.LocalEulerAngles = restAngles;
        if (Own != null) Own.Color = restColor;
    }
}
