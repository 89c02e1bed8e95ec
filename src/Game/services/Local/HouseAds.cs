/*
 * Builds a fixed list of four advertisements, each pairing its texts and colours with a picture
 * made of vector shapes, plus the icon for the close control. The pictures are drawn once, when
 * the class is initialised, and the same sprites are then handed out on each request. Each art
 * builder lists its shapes from back to front, because a later shape covers an earlier one. Three
 * of them get their land or water from Ground, which turns a height function into a polygon that
 * stays inside the rounded card; Dome is such a function.
 */
using System.Numerics;
using MergeBattle.Engine;
using static MergeBattle.Engine.Shapes;

namespace MergeBattle.Game.Services.Local;

/// <summary>The studio's house advertisements that the local ad network serves.</summary>
public static class HouseAds
{
    /// <summary>
    /// The list must keep at least one entry, since FullScreenAd takes All[0] as its default.
    /// Static fields are initialised in textual order, so the art builders run here before
    /// CloseIcon is set. They can use Corner, declared further down, because it is a const.
    /// </summary>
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

    // The art fills a unit square centred on the origin, y up.

    private static Sprite LanternArt()
    {
        // The moon is two circles: the second has the card's own colour and is shifted up and
        // right, which leaves a crescent of the first. The water and its ripples come after the
        // sky, so they cover its lower part.
        var s = new List<Shape>
        {
            RoundRect(new(0, 0), new(1, 1), Rgb(22, 32, 78), roundness: 0.08f),
            Circle(new(0.26f, 0.28f), 0.2f, Rgb(250, 240, 200)),
            Circle(new(0.31f, 0.31f), 0.17f, Rgb(22, 32, 78)),
            Circle(new(-0.3f, 0.36f), 0.025f, Rgb(255, 255, 255, 200)),
            Circle(new(-0.1f, 0.4f), 0.018f, Rgb(255, 255, 255, 160)),
            Circle(new(0.05f, 0.26f), 0.02f, Rgb(255, 255, 255, 180)),
            Circle(new(-0.38f, 0.18f), 0.015f, Rgb(255, 255, 255, 140)),
            Ground(Rgb(20, 54, 110), _ => -0.1f),
            Ellipse(new(-0.22f, -0.2f), new(0.34f, 0.035f), Rgb(60, 110, 170)),
            Ellipse(new(0.2f, -0.34f), new(0.4f, 0.035f), Rgb(60, 110, 170)),
            Ellipse(new(-0.05f, -0.44f), new(0.3f, 0.03f), Rgb(60, 110, 170)),
        };
        // Each lantern is a centre and a scale k. The glow goes first and the body, light and cap
        // follow over it.
        foreach (var (x, y, k) in new[] { (-0.24f, -0.02f, 1f), (0.04f, 0.08f, 0.8f), (0.26f, -0.1f, 0.9f) })
        {
            s.Add(Circle(new(x, y), 0.26f * k, Rgb(255, 180, 80, 60)));
            s.Add(RoundRect(new(x, y), new(0.11f * k, 0.15f * k), Rgb(255, 150, 60), roundness: 0.35f));
            s.Add(RoundRect(new(x, y + 0.005f), new(0.06f * k, 0.09f * k), Rgb(255, 226, 140), roundness: 0.4f));
            s.Add(Rect(new(x, y + 0.085f * k), new(0.07f * k, 0.02f * k), Rgb(120, 60, 30)));
            s.Add(Ellipse(new(x, y - 0.16f * k - 0.04f), new(0.1f * k, 0.025f), Rgb(255, 170, 80, 110)));
        }
        return new Sprite("house-lantern") { Shapes = s };
    }

    /// <summary>
    /// The envelope's flaps share corners with its body: the body spans x ±0.28 and y -0.16 to 0.2,
    /// so moving or resizing it means moving both triangles. The lower flap comes second and covers
    /// the upper one where their tips overlap, between y -0.02 and 0.04.
    /// </summary>
    private static Sprite PostArt() => new("house-post",
        RoundRect(new(0, 0), new(1, 1), Rgb(150, 214, 236), roundness: 0.08f),
        Ellipse(new(0.3f, 0.32f), new(0.3f, 0.09f), Rgb(255, 255, 255, 220)),
        Ellipse(new(-0.28f, 0.24f), new(0.24f, 0.07f), Rgb(255, 255, 255, 200)),
        // Two hills, cut to the card: the far one on the left, the near one on the right.
        Ground(Rgb(104, 186, 96), x => Dome(x, -0.3f, -0.48f, 0.55f, 0.3f)),
        Ground(Rgb(70, 150, 76), x => Dome(x, 0.34f, -0.52f, 0.5f, 0.25f)),
        Poly(Rgb(170, 130, 96), Points(-0.08f, -0.2f, 0.08f, -0.2f, 0.05f, -0.5f, -0.05f, -0.5f)),
        Rect(new(0, 0.02f), new(0.56f, 0.36f), Rgb(252, 250, 244)),
        Poly(Rgb(226, 220, 206), Points(-0.28f, 0.2f, 0.28f, 0.2f, 0, -0.02f)),
        Poly(Rgb(236, 232, 220), Points(-0.28f, -0.16f, 0, 0.04f, 0.28f, -0.16f)),
        Rect(new(0.19f, 0.11f), new(0.09f, 0.1f), Rgb(230, 72, 72)),
        Rect(new(0.19f, 0.11f), new(0.05f, 0.06f), Rgb(255, 200, 200)),
        Ellipse(new(-0.36f, 0.06f), new(0.1f, 0.04f), Rgb(255, 255, 255, 160)),
        Ellipse(new(-0.4f, -0.04f), new(0.08f, 0.03f), Rgb(255, 255, 255, 120)));

    /// <summary>
    /// The grass ellipse follows the soil polygon to hide its flat upper edge at y -0.08, and is
    /// slightly wider than it (0.68 against 0.64). Trunk, crown and fruit follow in that order so
    /// that each covers the one before.
    /// </summary>
    private static Sprite OrchardArt() => new("house-orchard",
        RoundRect(new(0, 0), new(1, 1), Rgb(250, 190, 150), roundness: 0.08f),
        Circle(new(-0.28f, 0.3f), 0.22f, Rgb(255, 236, 170)),
        Ellipse(new(0.22f, 0.36f), new(0.36f, 0.1f), Rgb(255, 255, 255, 210)),
        Ellipse(new(-0.24f, -0.34f), new(0.5f, 0.12f), Rgb(255, 255, 255, 200)),
        Ellipse(new(0.27f, -0.4f), new(0.42f, 0.1f), Rgb(255, 255, 255, 180)),
        Poly(Rgb(130, 86, 60), Points(-0.32f, -0.08f, 0.32f, -0.08f, 0.1f, -0.3f, 0, -0.42f, -0.12f, -0.28f)),
        Ellipse(new(0, -0.07f), new(0.68f, 0.1f), Rgb(92, 176, 84)),
        Rect(new(0, 0.06f), new(0.06f, 0.22f), Rgb(120, 78, 50)),
        Circle(new(0, 0.22f), 0.34f, Rgb(70, 160, 80)),
        Circle(new(-0.12f, 0.16f), 0.2f, Rgb(84, 178, 90)),
        Circle(new(0.12f, 0.17f), 0.2f, Rgb(62, 146, 74)),
        Circle(new(-0.06f, 0.26f), 0.05f, Rgb(230, 60, 60)),
        Circle(new(0.08f, 0.3f), 0.05f, Rgb(230, 60, 60)),
        Circle(new(0.12f, 0.13f), 0.05f, Rgb(240, 90, 60)),
        Circle(new(-0.14f, 0.12f), 0.05f, Rgb(230, 60, 60)));

    private static Sprite MinesArt()
    {
        var bronze = Rgb(200, 140, 70);
        // The cave floor is three straight slopes that meet without a step: y goes from -0.1 at
        // the left edge to -0.2 at x -0.2, up to -0.05 at x 0.1, then down to -0.25 at the right
        // edge.
        var s = new List<Shape>
        {
            RoundRect(new(0, 0), new(1, 1), Rgb(24, 52, 60), roundness: 0.08f),
            Ground(Rgb(36, 70, 78), x => x < -0.2f ? -0.1f - (x + 0.5f) / 3 : x < 0.1f ? -0.2f + (x + 0.2f) / 2 : -0.05f - (x - 0.1f) / 2),
        };
        const float gx = -0.1f, gy = 0.1f;
        for (var i = 0; i < 8; i++)
        {
            // The position needs radians and the rotation degrees. For i = 1 the tooth sits 0.17
            // right of and above the hub, turned by 45.
            var a = i * MathF.PI / 4;
            s.Add(Rect(new(gx + MathF.Cos(a) * 0.24f, gy + MathF.Sin(a) * 0.24f), new(0.1f, 0.1f), bronze, rotation: i * 45));
        }
        // Added after the teeth, so the ring covers their inner ends and the gear looks like one
        // piece.
        s.Add(Ring(new(gx, gy), 0.44f, bronze, 0.1f));
        s.Add(Circle(new(gx, gy), 0.1f, Rgb(150, 100, 50)));
        s.Add(Poly(Rgb(200, 30, 60), Points(0.2f, -0.12f, 0.3f, -0.12f, 0.36f, -0.22f, 0.25f, -0.38f, 0.14f, -0.22f)));
        // A lighter left half over the gem, cut at x 0.25, where its bottom tip is.
        s.Add(Poly(Rgb(250, 110, 130), Points(0.2f, -0.12f, 0.25f, -0.12f, 0.25f, -0.38f, 0.14f, -0.22f)));
        s.Add(Circle(new(0.32f, 0.32f), 0.03f, Rgb(255, 220, 120)));
        s.Add(Circle(new(0.38f, 0.24f), 0.02f, Rgb(255, 220, 120)));
        return new Sprite("house-mines") { Shapes = s };
    }

    /// <summary>A round close control with a cross.</summary>
    public static readonly Sprite CloseIcon = new("ad-close",
        Circle(new(0, 0), 1, Rgb(255, 255, 255, 230)),
        Line(new(-0.2f, -0.2f), new(0.2f, 0.2f), Rgb(30, 30, 40), 0.1f),
        Line(new(-0.2f, 0.2f), new(0.2f, -0.2f), Rgb(30, 30, 40), 0.1f));

    // The card's corners are round by this much (0.08 of the half side), and the ground follows them.
    private const float Corner = 0.04f;

    /// <summary>Land or water filling the card below <paramref name="top"/>(x), inside the card's
    /// round bottom corners, so nothing spills outside the picture.</summary>
    private static Shape Ground(Color c, Func<float, float> top)
    {
        // The outline runs along the top from left to right, then clockwise round the bottom, 35
        // points in all. Keep that order, or the polygon crosses itself.
        var pts = new List<Vector2>();
        const int steps = 24;
        for (var i = 0; i <= steps; i++)
        {
            // The cast matters: whole-number division would give 0 for every step but the last.
            var x = -0.5f + i / (float)steps;
            // The lower limit of -0.46 is where the round corners begin. Where the height function
            // goes lower, a strip 0.04 high remains.
            pts.Add(new Vector2(x, Math.Clamp(top(x), -0.5f + Corner, 0.5f)));
        }
        // Down the right edge and round the two bottom corners.
        for (var i = 0; i <= 4; i++)
        {
            // Runs from (0.5, -0.46) to (0.46, -0.5) in quarter-circle steps.
            var a = i * MathF.PI / 8;
            pts.Add(new Vector2(0.5f - Corner + MathF.Cos(a) * Corner, -0.5f + Corner - MathF.Sin(a) * Corner));
        }
        for (var i = 4; i <= 8; i++)
        {
            // Continues the same angle from a quarter to a half turn, from (-0.46, -0.5) to (-0.5,
            // -0.46), directly below the first point.
            var a = i * MathF.PI / 8;
            pts.Add(new Vector2(-0.5f + Corner + MathF.Cos(a) * Corner, -0.5f + Corner - MathF.Sin(a) * Corner));
        }
        return Poly(c, pts.ToArray());
    }

    /// <summary>The top of an oval hill centred at (cx, cy) with half width w and half height h.</summary>
    private static float Dome(float x, float cx, float cy, float w, float h)
    {
        var k = (x - cx) / w;
        // Outside the hill the root would be of a negative number and give NaN, so the card's
        // bottom edge is returned. With cx -0.3, cy -0.48, w 0.55 and h 0.3, x -0.3 gives the peak
        // at -0.18 and x 0.3 gives -0.5.
        return k * k >= 1 ? -0.5f : cy + h * MathF.Sqrt(1 - k * k);
    }
}
