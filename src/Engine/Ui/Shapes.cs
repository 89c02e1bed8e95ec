using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>The one set of builders for procedural art: fighters, fields, effects, house ads and
/// interface icons all draw with these. Sizes are in the sprite's own units; an ink colour gives
/// the shape an outline of <paramref name="thickness"/> units, drawn inward.</summary>
public static class Shapes
{
    /// <summary>Outline width of the small figures (units at size 1).</summary>
    public const float Ink = 0.022f;

    public static Shape Rect(Vector2 c, Vector2 size, Color fill, Color? ink = null, float thickness = Ink, float rotation = 0) =>
        new() { Kind = ShapeKind.Rect, Center = c, Size = size, Color = fill, Outline = ink, Thickness = thickness, Rotation = rotation };

    /// <summary>A rectangle with round corners; <paramref name="roundness"/> is the radius as a share of half the shorter side.</summary>
    public static Shape RoundRect(Vector2 c, Vector2 size, Color fill, Color? ink = null, float roundness = 0.3f, float thickness = Ink) =>
        new() { Kind = ShapeKind.RoundedRect, Center = c, Size = size, Color = fill, Outline = ink, Roundness = roundness, Thickness = thickness };

    public static Shape Circle(Vector2 c, float diameter, Color fill, Color? ink = null, float thickness = Ink) =>
        new() { Kind = ShapeKind.Circle, Center = c, Size = new Vector2(diameter, diameter), Color = fill, Outline = ink, Thickness = thickness };

    public static Shape Ellipse(Vector2 c, Vector2 size, Color fill, Color? ink = null, float thickness = Ink, float rotation = 0) =>
        new() { Kind = ShapeKind.Ellipse, Center = c, Size = size, Color = fill, Outline = ink, Thickness = thickness, Rotation = rotation };

    public static Shape Poly(Color fill, params Vector2[] points) =>
        new() { Kind = ShapeKind.Polygon, Points = points, Color = fill, Thickness = Ink };

    public static Shape Poly(Color fill, Color? ink, params Vector2[] points) =>
        new() { Kind = ShapeKind.Polygon, Points = points, Color = fill, Outline = ink, Thickness = Ink };

    public static Shape Line(Vector2 a, Vector2 b, Color color, float width) =>
        new() { Kind = ShapeKind.Line, Points = [a, b], Color = color, Thickness = width };

    /// <summary>A band <paramref name="width"/> wide inside a circle of <paramref name="diameter"/>.</summary>
    public static Shape Ring(Vector2 c, float diameter, Color color, float width) =>
        new() { Kind = ShapeKind.Ring, Center = c, Size = new Vector2(diameter, diameter), Color = color, Thickness = width };

    /// <summary>Points from flat x, y pairs (compact art tables).</summary>
    public static Vector2[] Points(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    /// <summary>The same colour darker (k below 1) or brighter, alpha kept.</summary>
    public static Color Dark(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA"; a typo shows white rather than failing a build of art.</summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    public static Color Rgb(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    /// <summary>A scene object drawing <paramref name="shapes"/> at <paramref name="at"/> with the given draw order.</summary>
    public static GameObject Place(World world, Transform? parent, string name, Vector2 at, int order, params Shape[] shapes)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, shapes);
        r.SortingOrder = order;
        return o;
    }

    /// <summary>The box (min, max) a sprite's shapes cover, outlines included, in its own units.</summary>
    public static (Vector2 min, Vector2 max) Bounds(Sprite sprite)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in sprite.Shapes)
        {
            var m = Matrix3x2.CreateRotation(s.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(s.Center);
            void Add(Vector2 p)
            {
                var q = Vector2.Transform(p, m);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
            switch (s.Kind)
            {
                case ShapeKind.Polygon:
                    foreach (var p in s.Points ?? []) Add(p);
                    break;
                case ShapeKind.Line:
                    foreach (var p in s.Points ?? [])
                    {
                        Add(p + new Vector2(s.Thickness / 2));
                        Add(p - new Vector2(s.Thickness / 2));
                    }
                    break;
                case ShapeKind.Circle:
                case ShapeKind.Ring:
                    var r = s.Size.X / 2;
                    Add(new Vector2(-r, -r));
                    Add(new Vector2(r, r));
                    break;
                default:
                    // Rectangles and ellipses: the corners of the box bound both, turned or not.
                    var h = s.Size / 2;
                    Add(-h);
                    Add(h);
                    Add(new Vector2(-h.X, h.Y));
                    Add(new Vector2(h.X, -h.Y));
                    break;
            }
        }
        return (min, max);
    }
}
