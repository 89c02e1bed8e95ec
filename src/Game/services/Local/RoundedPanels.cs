using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Services.Local;

/// <summary>Rounded panels that keep round corners on any aspect. An image stretches its sprite
/// over its rectangle, so the corners are worked out for the rectangle's own size.</summary>
public static class RoundedPanels
{
    private static readonly Dictionary<(int, int, int), Sprite> cache = new();

    /// <summary>Gives <paramref name="image"/> a rounded outline for a rectangle of <paramref name="size"/>;
    /// <paramref name="roundness"/> is the corner radius as a share of half the shorter side.</summary>
    public static Image Round(this Image image, Vector2 size, float roundness)
    {
        image.Sprite = Sprite(size, roundness);
        image.Roundness = 0;
        return image;
    }

    public static Sprite Sprite(Vector2 size, float roundness)
    {
        var key = ((int)size.X, (int)size.Y, (int)(Mathf.Clamp01(roundness) * 100));
        lock (cache)
        {
            if (cache.TryGetValue(key, out var s)) return s;
            s = Build(Math.Max(1, size.X), Math.Max(1, size.Y), Mathf.Clamp01(roundness));
            cache[key] = s;
            return s;
        }
    }

    private static Sprite Build(float w, float h, float roundness)
    {
        var r = roundness * Math.Min(w, h) / 2;
        const int steps = 10;
        var points = new List<Vector2>(4 * (steps + 1));
        Vector2[] centres = { new(w / 2 - r, -h / 2 + r), new(w / 2 - r, h / 2 - r), new(-w / 2 + r, h / 2 - r), new(-w / 2 + r, -h / 2 + r) };
        for (var c = 0; c < 4; c++)
        {
            var start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (var i = 0; i <= steps; i++)
            {
                var a = start + i * (MathF.PI / 2) / steps;
                var p = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                points.Add(new Vector2(p.X / w, p.Y / h));
            }
        }
        return new Sprite("rounded-panel", new Shape { Kind = ShapeKind.Polygon, Points = points.ToArray(), Color = Color.White });
    }
}
