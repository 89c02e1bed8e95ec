using System.Numerics;

namespace MergeBattle.Engine;

public class Image : Graphic
{
    public Sprite? Sprite;
    /// <summary>Share of the width shown, from the left (bars).</summary>
    public float FillAmount = 1;
    /// <summary>Corner rounding of the plain rectangle (0 square, 1 pill).</summary>
    public float Roundness;
    /// <summary>Corner radius in canvas units; when above zero it replaces <see cref="Roundness"/>,
    /// so corners keep one size whatever the element's size.</summary>
    public float CornerRadius;
    public Color? Outline;
    public float OutlineWidth = 4;
    /// <summary>A soft drop shadow under the plain rectangle, offset in canvas units (y up).</summary>
    public Color? Shadow;
    public Vector2 ShadowOffset = new(0, -10);

    private static readonly Dictionary<(float, bool), Sprite> plain = new();

    internal override void Emit(DrawList list, Matrix3x2 local, Vector2 size, Vector4 clip)
    {
        var fill = Mathf.Clamp01(FillAmount);
        if (fill <= 0 || Color.a <= 0 && Outline == null) return;
        var w = size.X * fill;
        var m = Matrix3x2.CreateScale(w, size.Y) * Matrix3x2.CreateTranslation(-size.X / 2 + w / 2, 0) * local;
        var roundness = CornerRadius > 0 ? Mathf.Clamp01(CornerRadius / Math.Max(1, Math.Min(w, size.Y) / 2)) : Roundness;
        if (Shadow is { } shade && shade.a > 0 && Sprite == null)
        {
            var sm = Matrix3x2.CreateScale(w, size.Y) * Matrix3x2.CreateTranslation(-size.X / 2 + w / 2 + ShadowOffset.X, ShadowOffset.Y) * local;
            list.Interface.Add(new DrawItem { Kind = DrawKind.Sprite, Sprite = PlainSprite(roundness, null, 0), Matrix = sm, Tint = shade.WithAlpha(shade.a * Color.a), Dark = Color.Black, Clip = clip, A = new Vector2(w, size.Y) });
        }
        var sprite = Sprite ?? PlainSprite(roundness, null, 0);
        list.Interface.Add(new DrawItem { Kind = DrawKind.Sprite, Sprite = sprite, Matrix = m, Tint = Color, Dark = Color.Black, Clip = clip, A = new Vector2(w, size.Y) });
        // The frame is drawn in its own colour over the fill: tinted by the fill it would take the
        // fill's colour (a gold frame on a dark plate came out black, on a clear one not at all).
        if (Sprite == null && Outline is { } frame && frame.a > 0)
        {
            var ring = PlainSprite(roundness, Color.White, OutlineWidth / Math.Max(1, Math.Min(w, size.Y)));
            list.Interface.Add(new DrawItem { Kind = DrawKind.Sprite, Sprite = ring, Matrix = m, Tint = frame, Dark = Color.Black, Clip = clip, A = new Vector2(w, size.Y) });
        }
    }

    private static readonly Dictionary<(float, Color, float), Sprite> outlined = new();

    private static Sprite PlainSprite(float roundness, Color? outline, float outlineShare)
    {
        var r = MathF.Round(roundness, 2);
        var kind = roundness > 0 ? ShapeKind.RoundedRect : ShapeKind.Rect;
        if (outline != null)
        {
            // Cached too: a new sprite per panel per frame would be garbage every frame.
            var key = (r, outline.Value, MathF.Round(outlineShare, 3));
            lock (outlined)
            {
                if (!outlined.TryGetValue(key, out var o))
                {
                    o = new Sprite("panel frame", new Shape { Kind = kind, Roundness = roundness, Color = Color.Clear, Outline = outline, Thickness = key.Item3 });
                    outlined[key] = o;
                }
                return o;
            }
        }
        lock (plain)
        {
            if (!plain.TryGetValue((r, false), out var s))
            {
                s = new Sprite("panel", new Shape { Kind = kind, Roundness = roundness, Color = Color.White });
                plain[(r, false)] = s;
            }
            return s;
        }
    }
}
