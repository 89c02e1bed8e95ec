using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>The angle of a direction in degrees, worked out again only when the direction changes
/// (the same direction gives the same angle, to the bit).</summary>
internal struct AimAngle
{
    private Vector2 last;
    private float degrees;
    private bool known;

    public float Degrees(Vector2 r)
    {
        if (known && r.X == last.X && r.Y == last.Y) return degrees;
        last = r;
        degrees = MathF.Atan2(r.Y, r.X) * Mathf.Rad2Deg;
        // Zero and minus zero compare equal but turn differently: keep only plain numbers.
        known = r.X != 0 && r.Y != 0;
        return degrees;
    }
}
