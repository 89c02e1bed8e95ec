using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Services.Local;

/// <summary>The studio's house advertisements that the local ad network serves.</summary>
public static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> All = new[]
    {
        new HouseAd("Lantern Drift", "Guide paper lanterns home across the night river.", "Play free",
            Rgb(255, 164, 64), Rgb(14, 20, 52), LanternArt()),
        new HouseAd("Pebble Post", "Run the tiniest post office in the valley.", "Start sorting",
            Rgb(230, 72, 72), Rgb(24, 58, 44), PostArt()),
        new HouseAd("Sky Orchard", "Grow fruit on islands that float above the clouds.", "Plant a seed",
            Rgb(92, 196, 96), Rgb(64, 36, 60), OrchardArt()),
        new HouseAd("Gearwick Mines", "Wind up your clockwork crew and dig for garnets.", "Dig in",
            Rgb(214, 150, 72), Rgb(16, 34, 40), MinesArt()),
    };

    /// <summary>One ad drawn from the shared random source.</summary>
    public static HouseAd Pick(RandomSource random) => All[random.Range(0, All.Count)];

    private static Color Rgb(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    private static Shape Rect(float x, float y, float w, float h, Color c, float rotation = 0) =>
        new() { Kind = ShapeKind.Rect, Center = new Vector2(x, y), Size = new Vector2(w, h), Color = c, Rotation = rotation };

    private static Shape Round(float x, float y, float w, float h, Color c, float roundness = 0.3f) =>
        new() { Kind = ShapeKind.RoundedRect, Center = new Vector2(x, y), Size = new Vector2(w, h), Color = c, Roundness = roundness };

    private static Shape Circle(float x, float y, float d, Color c) =>
        new() { Kind = ShapeKind.Circle, Center = new Vector2(x, y), Size = new Vector2(d, d), Color = c };

    private static Shape Ellipse(float x, float y, float w, float h, Color c) =>
        new() { Kind = ShapeKind.Ellipse, Center = new Vector2(x, y), Size = new Vector2(w, h), Color = c };

    private static Shape Poly(Color c, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new Shape { Kind = ShapeKind.Polygon, Points = pts, Color = c };
    }

    private static Shape Ring(float x, float y, float d, float thickness, Color c) =>
        new() { Kind = ShapeKind.Ring, Center = new Vector2(x, y), Size = new Vector2(d, d), Thickness = thickness, Color = c };

    // The art fills a unit square centred on the origin, y up.

    private static Sprite LanternArt()
    {
        var s = new List<Shape>
        {
            Round(0, 0, 1, 1, Rgb(22, 32, 78), 0.08f),
            Circle(0.26f, 0.28f, 0.2f, Rgb(250, 240, 200)),
            Circle(0.31f, 0.31f, 0.17f, Rgb(22, 32, 78)),
            Circle(-0.3f, 0.36f, 0.025f, Rgb(255, 255, 255, 200)),
            Circle(-0.1f, 0.4f, 0.018f, Rgb(255, 255, 255, 160)),
            Circle(0.05f, 0.26f, 0.02f, Rgb(255, 255, 255, 180)),
            Circle(-0.38f, 0.18f, 0.015f, Rgb(255, 255, 255, 140)),
            Rect(0, -0.3f, 1, 0.4f, Rgb(20, 54, 110)),
            Ellipse(-0.22f, -0.2f, 0.34f, 0.035f, Rgb(60, 110, 170)),
            Ellipse(0.2f, -0.34f, 0.4f, 0.035f, Rgb(60, 110, 170)),
            Ellipse(-0.05f, -0.44f, 0.3f, 0.03f, Rgb(60, 110, 170)),
        };
        foreach (var (x, y, k) in new[] { (-0.24f, -0.02f, 1f), (0.04f, 0.08f, 0.8f), (0.26f, -0.1f, 0.9f) })
        {
            s.Add(Circle(x, y, 0.26f * k, Rgb(255, 180, 80, 60)));
            s.Add(Round(x, y, 0.11f * k, 0.15f * k, Rgb(255, 150, 60), 0.35f));
            s.Add(Round(x, y + 0.005f, 0.06f * k, 0.09f * k, Rgb(255, 226, 140), 0.4f));
            s.Add(Rect(x, y + 0.085f * k, 0.07f * k, 0.02f * k, Rgb(120, 60, 30)));
            s.Add(Ellipse(x, y - 0.16f * k - 0.04f, 0.1f * k, 0.025f, Rgb(255, 170, 80, 110)));
        }
        return new Sprite("house-lantern") { Shapes = s };
    }

    private static Sprite PostArt() => new("house-post",
        Round(0, 0, 1, 1, Rgb(150, 214, 236), 0.08f),
        Ellipse(0.3f, 0.32f, 0.3f, 0.09f, Rgb(255, 255, 255, 220)),
        Ellipse(-0.28f, 0.24f, 0.24f, 0.07f, Rgb(255, 255, 255, 200)),
        Ellipse(-0.3f, -0.48f, 1.1f, 0.6f, Rgb(104, 186, 96)),
        Ellipse(0.34f, -0.52f, 1f, 0.5f, Rgb(70, 150, 76)),
        Poly(Rgb(170, 130, 96), -0.08f, -0.2f, 0.08f, -0.2f, 0.05f, -0.5f, -0.05f, -0.5f),
        Rect(0, 0.02f, 0.56f, 0.36f, Rgb(252, 250, 244)),
        Poly(Rgb(226, 220, 206), -0.28f, 0.2f, 0.28f, 0.2f, 0, -0.02f),
        Poly(Rgb(236, 232, 220), -0.28f, -0.16f, 0, 0.04f, 0.28f, -0.16f),
        Rect(0.19f, 0.11f, 0.09f, 0.1f, Rgb(230, 72, 72)),
        Rect(0.19f, 0.11f, 0.05f, 0.06f, Rgb(255, 200, 200)),
        Ellipse(-0.36f, 0.06f, 0.1f, 0.04f, Rgb(255, 255, 255, 160)),
        Ellipse(-0.4f, -0.04f, 0.08f, 0.03f, Rgb(255, 255, 255, 120)));

    private static Sprite OrchardArt() => new("house-orchard",
        Round(0, 0, 1, 1, Rgb(250, 190, 150), 0.08f),
        Circle(-0.28f, 0.3f, 0.22f, Rgb(255, 236, 170)),
        Ellipse(0.22f, 0.36f, 0.36f, 0.1f, Rgb(255, 255, 255, 210)),
        Ellipse(-0.26f, -0.34f, 0.5f, 0.12f, Rgb(255, 255, 255, 200)),
        Ellipse(0.3f, -0.4f, 0.42f, 0.1f, Rgb(255, 255, 255, 180)),
        Poly(Rgb(130, 86, 60), -0.32f, -0.08f, 0.32f, -0.08f, 0.1f, -0.3f, 0, -0.42f, -0.12f, -0.28f),
        Ellipse(0, -0.07f, 0.68f, 0.1f, Rgb(92, 176, 84)),
        Rect(0, 0.06f, 0.06f, 0.22f, Rgb(120, 78, 50)),
        Circle(0, 0.22f, 0.34f, Rgb(70, 160, 80)),
        Circle(-0.12f, 0.16f, 0.2f, Rgb(84, 178, 90)),
        Circle(0.12f, 0.17f, 0.2f, Rgb(62, 146, 74)),
        Circle(-0.06f, 0.26f, 0.05f, Rgb(230, 60, 60)),
        Circle(0.08f, 0.3f, 0.05f, Rgb(230, 60, 60)),
        Circle(0.12f, 0.13f, 0.05f, Rgb(240, 90, 60)),
        Circle(-0.14f, 0.12f, 0.05f, Rgb(230, 60, 60)));

    private static Sprite MinesArt()
    {
        var bronze = Rgb(200, 140, 70);
        var s = new List<Shape>
        {
            Round(0, 0, 1, 1, Rgb(24, 52, 60), 0.08f),
            Poly(Rgb(36, 70, 78), -0.5f, -0.5f, -0.5f, -0.1f, -0.2f, -0.2f, 0.1f, -0.05f, 0.5f, -0.25f, 0.5f, -0.5f),
        };
        const float gx = -0.1f, gy = 0.1f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            s.Add(Rect(gx + MathF.Cos(a) * 0.24f, gy + MathF.Sin(a) * 0.24f, 0.1f, 0.1f, bronze, i * 45));
        }
        s.Add(Ring(gx, gy, 0.44f, 0.1f, bronze));
        s.Add(Circle(gx, gy, 0.1f, Rgb(150, 100, 50)));
        s.Add(Poly(Rgb(200, 30, 60), 0.2f, -0.12f, 0.3f, -0.12f, 0.36f, -0.22f, 0.25f, -0.38f, 0.14f, -0.22f));
        s.Add(Poly(Rgb(250, 110, 130), 0.2f, -0.12f, 0.25f, -0.12f, 0.25f, -0.38f, 0.14f, -0.22f));
        s.Add(Circle(0.32f, 0.32f, 0.03f, Rgb(255, 220, 120)));
        s.Add(Circle(0.38f, 0.24f, 0.02f, Rgb(255, 220, 120)));
        return new Sprite("house-mines") { Shapes = s };
    }

    /// <summary>A round close control with a cross.</summary>
    public static readonly Sprite CloseIcon = new("ad-close",
        Circle(0, 0, 1, Rgb(255, 255, 255, 230)),
        new Shape { Kind = ShapeKind.Line, Points = new[] { new Vector2(-0.2f, -0.2f), new Vector2(0.2f, 0.2f) }, Thickness = 0.1f, Color = Rgb(30, 30, 40) },
        new Shape { Kind = ShapeKind.Line, Points = new[] { new Vector2(-0.2f, 0.2f), new Vector2(0.2f, -0.2f) }, Thickness = 0.1f, Color = Rgb(30, 30, 40) });
}
