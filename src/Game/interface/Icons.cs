/*
 * Builds the sprites for the sound buttons, a star and the emblem from plain shapes whose points
 * are computed or written out here. The sprite methods put their shapes together through Poly and
 * Line, and the two sound pictures share Speaker. No state is kept besides one colour, and each
 * call makes a new sprite.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Small drawn pictures of the dialogs, in unit space (-0.5 to 0.5, y up).</summary>
public static class Icons
{
    private static Shape Poly(Color c, params Vector2[] points) => new() { Kind = ShapeKind.Polygon, Points = points, Color = c };
    private static Shape Line(Color c, Vector2 a, Vector2 b, float width) => new() { Kind = ShapeKind.Line, Points = [a, b], Color = c, Thickness = width };

    private static readonly Color Body = Color.White;

    /// <summary>
    /// The box ends at x -0.21 and the cone starts at -0.24, so the two overlap by 0.03 and no gap
    /// shows between them.
    /// </summary>
    private static Shape[] Speaker() =>
    [
        new Shape { Kind = ShapeKind.RoundedRect, Center = new Vector2(-0.3f, 0), Size = new Vector2(0.18f, 0.3f), Roundness = 0.2f, Color = Body },
        Poly(Body, new(-0.24f, -0.15f), new(0.02f, -0.36f), new(0.02f, 0.36f), new(-0.24f, 0.15f)),
    ];

    public static Sprite SoundOn() => new("sound_on",
    [
        .. Speaker(),
        .. Arc(0.2f),
        .. Arc(0.36f),
    ]);

    // A sound wave: a short arc right of the speaker, made of straight pieces.
    private static Shape[] Arc(float radius)
    {
        const int pieces = 6;
        var arc = new Shape[pieces];
        for (var i = 0; i < pieces; i++)
        {
            // The float 100f keeps the division from truncating. With six pieces, piece 0 runs
            // from -50 to -33.3 degrees, and each piece ends at the angle where the next begins,
            // so the wave has no breaks.
            var a0 = (-50 + 100f * i / pieces) * Mathf.Deg2Rad;
            var a1 = (-50 + 100f * (i + 1) / pieces) * Mathf.Deg2Rad;
            arc[i] = Line(Body, new Vector2(0.06f + MathF.Cos(a0) * radius, MathF.Sin(a0) * radius),
                new Vector2(0.06f + MathF.Cos(a1) * radius, MathF.Sin(a1) * radius), 0.065f);
        }
        return arc;
    }

    public static Sprite SoundOff() => new("sound_off",
    [
        .. Speaker(),
        Line(Body, new(0.14f, -0.16f), new(0.42f, 0.16f), 0.08f),
        Line(Body, new(0.14f, 0.16f), new(0.42f, -0.16f), 0.08f),
    ]);

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(Color fill, Color edge)
    {
        // Even points are tips at radius 0.5 and odd ones notches at 0.21, 36 degrees apart from
        // straight up. The shift of 0.04 evens out the height: the top tip lies at 0.46 and the
        // lowest two at about -0.445.
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 0.5f : 0.21f;
            points[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r - 0.04f);
        }
        return new Sprite("star", new Shape { Kind = ShapeKind.Polygon, Points = points, Color = fill, Outline = edge, Thickness = 0.04f });
    }

    /// <summary>Crossed swords over a shield, the game's emblem.</summary>
    public static Sprite Emblem()
    {
        var steel = Color.TryParseHex("#D9E2EC", out var s) ? s : Color.White;
        var hilt = Color.TryParseHex("#8D5A2B", out var h) ? h : Color.White;
        var shield = Color.TryParseHex("#C0392B", out var r) ? r : Color.Red;
        var rim = Color.TryParseHex("#FFC83D", out var g) ? g : Color.Yellow;
        // The first five-cornered plate is 0.26 wide to either side and the one listed after it
        // 0.21, which leaves a border 0.05 wide at the top corners.
        return new Sprite("emblem",
            Line(steel, new(-0.42f, -0.4f), new(0.4f, 0.42f), 0.07f),
            Line(steel, new(0.42f, -0.4f), new(-0.4f, 0.42f), 0.07f),
            Line(hilt, new(-0.44f, -0.28f), new(-0.3f, -0.42f), 0.06f),
            Line(hilt, new(0.44f, -0.28f), new(0.3f, -0.42f), 0.06f),
            Poly(rim, new(-0.26f, 0.26f), new(0.26f, 0.26f), new(0.24f, -0.06f), new(0, -0.34f), new(-0.24f, -0.06f)),
            Poly(shield, new(-0.21f, 0.21f), new(0.21f, 0.21f), new(0.19f, -0.05f), new(0, -0.27f), new(-0.19f, -0.05f)),
            Poly(rim, new(0, 0.15f), new(0.05f, 0.02f), new(0, -0.14f), new(-0.05f, 0.02f)));
    }
}
