/*
 * Draws the display's icons as static sprites, built once when the class is first used and then
 * shared, so the coin on the gold counter is the same sprite as the coin in the burst. A sprite is
 * a name and a list of shapes ordered from back to front: shadows come first, highlights last.
 * Coordinates have their origin in the middle and stay within half a unit of it. Small private
 * helpers forward to Shapes, while the gear and the rays are generated in loops because their
 * parts repeat around a circle.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The heads-up display's icons, drawn from shapes in a unit square (y up).</summary>
public static class HudArt
{
    private static Color Hex(string hex) => Shapes.Hex(hex);

    /// <summary>
    /// The size d is the full width of the disc, not its radius: the coin's 0.9 reaches 0.45 from
    /// the centre and stays inside the unit square.
    /// </summary>
    private static Shape Circle(Vector2 c, float d, Color color, Color? outline = null, float thickness = 0.05f) => Shapes.Circle(c, d, color, outline, thickness);

    private static Shape Box(Vector2 c, Vector2 size, Color color, float rotation = 0) => Shapes.Rect(c, size, color, null, Shapes.Ink, rotation);

    /// <summary>
    /// Shapes.RoundRect takes the outline before the roundness, the reverse of this signature, so
    /// the two change places on the way through.
    /// </summary>
    private static Shape Rounded(Vector2 c, Vector2 size, Color color, float roundness = 0.4f, Color? outline = null, float thickness = 0.04f) =>
        Shapes.RoundRect(c, size, color, outline, roundness, thickness);

    private static Shape Poly(Color color, params Vector2[] points) => Shapes.Poly(color, points);

    private static Shape Line(Vector2 a, Vector2 b, float width, Color color) => Shapes.Line(a, b, color, width);

    private static Vector2 V(float x, float y) => new(x, y);

    public static readonly Sprite Coin = new("coin",
        Circle(V(0.03f, -0.04f), 0.9f, new Color(0, 0, 0, 0.25f)),
        Circle(V(0, 0), 0.9f, Hex("#F4B630"), Hex("#9A6410"), 0.07f),
        Circle(V(0, 0), 0.62f, Hex("#FFD24A"), Hex("#C88A1A"), 0.05f),
        Rounded(V(0, 0), V(0.16f, 0.38f), Hex("#C88A1A"), 0.5f),
        Circle(V(-0.2f, 0.22f), 0.14f, new Color(1, 1, 1, 0.6f)));

    /// <summary>
    /// The parts overlap a little so no gap shows between them: the blade starts at -0.1, inside
    /// the guard (-0.16 to -0.08), and the grip's top at -0.15 reaches into the guard too.
    /// </summary>
    public static readonly Sprite Sword = new("sword",
        Poly(Hex("#E8EEF6"), V(-0.06f, -0.1f), V(0.06f, -0.1f), V(0.06f, 0.32f), V(0, 0.44f), V(-0.06f, 0.32f)),
        Line(V(0, -0.08f), V(0, 0.36f), 0.025f, Hex("#9AA8B8")),
        Rounded(V(0, -0.12f), V(0.36f, 0.08f), Hex("#E0A030"), 0.5f, Hex("#7A4A10"), 0.02f),
        Rounded(V(0, -0.26f), V(0.07f, 0.22f), Hex("#7A4A28"), 0.5f),
        Circle(V(0, -0.39f), 0.1f, Hex("#E0A030"), Hex("#7A4A10"), 0.02f));

    /// <summary>
    /// The string runs between the limb's two tips, the first and fifth points at x -0.1, y ±0.42;
    /// move a tip and the string's end must follow.
    /// </summary>
    public static readonly Sprite Bow = new("bow",
        Poly(Hex("#B8783A"), V(-0.1f, -0.42f), V(0.1f, -0.3f), V(0.2f, 0), V(0.1f, 0.3f), V(-0.1f, 0.42f), V(-0.02f, 0.3f), V(0.08f, 0), V(-0.02f, -0.3f)),
        Line(V(-0.1f, -0.42f), V(-0.1f, 0.42f), 0.02f, Hex("#F4F0E0")),
        Line(V(-0.34f, 0), V(0.34f, 0), 0.04f, Hex("#6A4A2A")),
        Poly(Hex("#E8EEF6"), V(0.3f, 0.06f), V(0.44f, 0), V(0.3f, -0.06f)),
        Poly(Hex("#E2534A"), V(-0.34f, 0), V(-0.42f, 0.08f), V(-0.28f, 0.08f), V(-0.22f, 0)),
        Poly(Hex("#E2534A"), V(-0.34f, 0), V(-0.42f, -0.08f), V(-0.28f, -0.08f), V(-0.22f, 0)));

    /// <summary>The video mark of the advert buttons: a screen with a play triangle.</summary>
    public static readonly Sprite Video = new("video",
        Rounded(V(0, 0), V(0.9f, 0.66f), Hex("#FFFFFF"), 0.3f, Hex("#4E1F82"), 0.06f),
        Poly(Hex("#E2534A"), V(-0.14f, -0.18f), V(-0.14f, 0.18f), V(0.2f, 0)));

    public static readonly Sprite Gear = GearSprite();

    private static Sprite GearSprite()
    {
        var shapes = new List<Shape>();
        for (var i = 0; i < 8; i++)
        {
            // Teeth stand 45 degrees apart, with the angle in radians for the position and in
            // degrees for the turn. For i = 2 the tooth sits at (0, 0.3) turned by 90, so its 0.2
            // side points outwards. It spans 0.2 to 0.4 from the centre, and the disc added later
            // covers it up to 0.31.
            var a = i * MathF.PI / 4;
            shapes.Add(Box(V(MathF.Cos(a), MathF.Sin(a)) * 0.3f, V(0.2f, 0.16f), Hex("#E6ECF4"), i * 45));
        }
        shapes.Add(Circle(V(0, 0), 0.62f, Hex("#E6ECF4"), Hex("#8A96A8"), 0.04f));
        // The hub is a painted disc, not a hole, so it stays Theme.Royal whatever colour lies
        // behind the icon.
        shapes.Add(Circle(V(0, 0), 0.24f, Theme.Royal, Hex("#8A96A8"), 0.05f));
        return new Sprite("gear", shapes.ToArray());
    }

    public static readonly Sprite Book = new("book",
        Rounded(V(0.02f, -0.03f), V(0.7f, 0.8f), new Color(0, 0, 0, 0.25f), 0.15f),
        Rounded(V(0, 0), V(0.68f, 0.8f), Hex("#C8463A"), 0.15f, Hex("#6E1E18"), 0.04f),
        Rounded(V(0.28f, 0), V(0.1f, 0.72f), Hex("#F4ECD8"), 0.2f),
        Rounded(V(-0.04f, 0.12f), V(0.36f, 0.3f), Hex("#F2C14E"), 0.3f, Hex("#8A5A10"), 0.03f),
        Circle(V(-0.04f, 0.12f), 0.12f, Hex("#FFF0B0")));

    /// <summary>The summoned hero's star.</summary>
    public static readonly Sprite Star = Icons.Star(Hex("#FFE06A"), Hex("#C88A1A"));

    /// <summary>A pointing hand, finger up.</summary>
    public static readonly Sprite Hand = new("hand",
        Rounded(V(0.02f, -0.14f), V(0.5f, 0.46f), new Color(0, 0, 0, 0.2f), 0.45f),
        Rounded(V(-0.04f, 0.2f), V(0.16f, 0.5f), Hex("#FFE2C4"), 1, Hex("#7A4A2A"), 0.03f),
        Rounded(V(0.1f, 0.02f), V(0.14f, 0.3f), Hex("#FFE2C4"), 1, Hex("#7A4A2A"), 0.03f),
        Rounded(V(0.22f, -0.02f), V(0.13f, 0.26f), Hex("#FFE2C4"), 1, Hex("#7A4A2A"), 0.03f),
        Rounded(V(0.02f, -0.17f), V(0.48f, 0.42f), Hex("#FFE2C4"), 0.45f, Hex("#7A4A2A"), 0.03f),
        Rounded(V(-0.2f, -0.08f), V(0.14f, 0.3f), Hex("#FFE2C4"), 1, Hex("#7A4A2A"), 0.03f, -35),
        Rounded(V(0.02f, -0.4f), V(0.4f, 0.1f), Hex("#3A6AC0"), 0.4f));

    private static Shape Rounded(Vector2 c, Vector2 size, Color color, float roundness, Color? outline, float thickness, float rotation)
    {
        // Six arguments select the other overload, so this does not call itself; the turn, in
        // degrees, is then set on the finished shape.
        var s = Rounded(c, size, color, roundness, outline, thickness);
        s.Rotation = rotation;
        return s;
    }

    /// <summary>Light rays behind the win dialog; turned slowly.</summary>
    public static readonly Sprite Rays = RaysSprite();

    private static Sprite RaysSprite()
    {
        var shapes = new List<Shape> { Circle(V(0, 0), 0.5f, new Color(1, 0.95f, 0.6f, 0.2f)) };
        for (var i = 0; i < 12; i++)
        {
            // A ray starts every 30 degrees and is π/14, about 12.9 degrees, wide, which leaves
            // gaps of about 17.1. For i = 3 it runs from 90 to about 102.9 degrees. The tips lie
            // 0.5 from the centre, so the sprite stays in its square's inner circle while it
            // turns.
            var a0 = i * MathF.PI / 6;
            var a1 = a0 + MathF.PI / 14;
            shapes.Add(Poly(new Color(1, 0.92f, 0.5f, 0.16f), V(0, 0), V(MathF.Cos(a0), MathF.Sin(a0)) * 0.5f, V(MathF.Cos(a1), MathF.Sin(a1)) * 0.5f));
        }
        return new Sprite("rays", shapes.ToArray());
    }

    /// <summary>A broken shield for the loss dialog.</summary>
    public static readonly Sprite BrokenShield = new("broken shield",
        Poly(Hex("#8A96A8"), V(-0.36f, 0.36f), V(0.36f, 0.36f), V(0.32f, -0.06f), V(0, -0.42f), V(-0.32f, -0.06f)),
        Poly(Hex("#C2CCD8"), V(-0.3f, 0.3f), V(-0.02f, 0.3f), V(0.06f, 0.1f), V(-0.06f, -0.04f), V(0.02f, -0.32f), V(-0.26f, -0.04f)),
        Poly(Hex("#A8B2C0"), V(0.06f, 0.3f), V(0.3f, 0.3f), V(0.26f, -0.04f), V(0.06f, -0.28f), V(0.12f, -0.02f), V(0.02f, 0.12f)));
}
