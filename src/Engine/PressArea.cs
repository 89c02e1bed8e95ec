using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Where the pointer takes an object, when that is not where it touches others: a figure
/// drawn taller than its footing is pressed by what the player sees. An object with press areas is
/// picked through them alone (any one of them, when it has several); its colliders keep their
/// contacts and queries and play no part in the picking. Scaled like a collider.</summary>
public sealed class PressArea : Component
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    /// <summary>Where areas of different objects overlap, the higher priority takes the press before
    /// drawing depth is looked at; colliders picked without areas count as 0.</summary>
    public int Priority;

    internal override void OnRegistered() => World.Input.AddArea(this);
    internal override void OnUnregistered() => World.Input.RemoveArea(this);

    /// <summary>The world box (min, max).</summary>
    public (Vector2 min, Vector2 max) Bounds
    {
        get
        {
            var t = Transform;
            var s = t.LossyScale;
            var p = t.Position;
            var c = new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
            var h = new Vector2(Size.X * MathF.Abs(s.X) * 0.5f, Size.Y * MathF.Abs(s.Y) * 0.5f);
            return (c - h, c + h);
        }
    }

    public bool Contains(Vector2 point)
    {
        var (min, max) = Bounds;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}
