using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop;

/// <summary>Turns procedural shapes into screen-space outlines and triangles. Pure math, no window,
/// so the tricky parts (mirrored matrices, concave polygons, colour mixing) can be tested.</summary>
public static class Geometry
{
    /// <summary>The world-to-screen matrix of a camera: world y up, screen pixels y down.</summary>
    public static Matrix3x2 WorldToScreen(Vector2 cameraCenter, float halfHeight, int width, int height)
    {
        var k = height / (2 * MathF.Max(1e-4f, halfHeight));
        return Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(width / 2f - cameraCenter.X * k, height / 2f + cameraCenter.Y * k);
    }

    /// <summary>The shape's own placement inside its sprite.</summary>
    public static Matrix3x2 ShapeMatrix(Shape s) =>
        s.Rotation == 0 && s.Center == Vector2.Zero
            ? Matrix3x2.Identity
            : Matrix3x2.CreateRotation(s.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(s.Center);

    /// <summary>The final colour of a shape: dark + (1 − dark) × tint × colour; alpha from tint and colour.
    /// A white dark tint turns the whole image white (the hit flash).</summary>
    public static MergeBattle.Engine.Color Mix(MergeBattle.Engine.Color shape, MergeBattle.Engine.Color tint, MergeBattle.Engine.Color dark) => new(
        dark.r + (1 - dark.r) * tint.r * shape.r,
        dark.g + (1 - dark.g) * tint.g * shape.g,
        dark.b + (1 - dark.b) * tint.b * shape.b,
        tint.a * shape.a);

    public static Raylib_cs.Color ToRaylib(MergeBattle.Engine.Color c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255 + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255 + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255 + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255 + 0.5f));

    /// <summary>Average pixel size of one local unit under <paramref name="m"/>.</summary>
    public static float MeanScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    /// <summary>Pixel size of one local unit along the shorter axis (for stroke widths).</summary>
    public static float MinAxisScale(in Matrix3x2 m) =>
        MathF.Min(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>How far a segment may cut inside the true curve, in pixels: below what the eye sees.</summary>
    public const float CurveTolerancePx = 0.3f;

    /// <summary>Segments for an arc of <paramref name="radiusPx"/> pixels covering <paramref name="turn"/> of a circle:
    /// as few as keep every chord within <see cref="CurveTolerancePx"/> of the curve, so a pebble a few pixels
    /// across takes a handful of vertices and a large panel corner stays smooth.</summary>
    public static int Segments(float radiusPx, float turn = 1)
    {
        var r = MathF.Max(0, radiusPx);
        var min = Math.Max(1, (int)MathF.Ceiling(4 * turn));
        var max = (int)(128 * turn) + 1;
        if (r <= CurveTolerancePx) return min;
        // A chord of angle a sits r(1 − cos(a/2)) inside the circle.
        var step = 2 * MathF.Acos(1 - CurveTolerancePx / r);
        return Math.Clamp((int)MathF.Ceiling(MathF.Tau * turn / step), min, max);
    }

    /// <summary>Appends the boundary of an ellipse (local units) transformed to the screen.</summary>
    public static void Ellipse(List<Vector2> into, in Matrix3x2 m, Vector2 center, float rx, float ry)
    {
        var n = Segments(MathF.Max(rx, ry) * MeanScale(m));
        // Step round the circle by a fixed rotation instead of a sine and cosine per point.
        var (stepSin, stepCos) = MathF.SinCos(MathF.Tau / n);
        float cos = 1, sin = 0;
        for (var i = 0; i < n; i++)
        {
            into.Add(Vector2.Transform(center + new Vector2(cos * rx, sin * ry), m));
            (cos, sin) = (cos * stepCos - sin * stepSin, sin * stepCos + cos * stepSin);
        }
    }

    public static void Rect(List<Vector2> into, in Matrix3x2 m, Vector2 size)
    {
        var h = size / 2;
        into.Add(Vector2.Transform(new Vector2(-h.X, -h.Y), m));
        into.Add(Vector2.Transform(new Vector2(h.X, -h.Y), m));
        into.Add(Vector2.Transform(new Vector2(h.X, h.Y), m));
        into.Add(Vector2.Transform(new Vector2(-h.X, h.Y), m));
    }

    /// <summary>A rectangle with round corners; the radius is <paramref name="roundness"/> of half the shorter
    /// side. The corners are round on the screen even when the shape is stretched (wide buttons, bars).</summary>
    public static void RoundedRect(List<Vector2> into, in Matrix3x2 m, Vector2 size, float roundness)
    {
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2;
        var ax = new Vector2(m.M11, m.M12).Length();
        var ay = new Vector2(m.M21, m.M22).Length();
        var rPx = Mathf.Clamp01(roundness) * MathF.Min(h.X * ax, h.Y * ay);
        if (rPx <= 0.05f || ax <= 0 || ay <= 0) { Rect(into, m, size); return; }
        var rx = rPx / ax;
        var ry = rPx / ay;
        var n = Segments(rPx, 0.25f);
        Span<Vector2> corners = [new(h.X - rx, -h.Y + ry), new(h.X - rx, h.Y - ry), new(-h.X + rx, h.Y - ry), new(-h.X + rx, -h.Y + ry)];
        for (var c = 0; c < 4; c++)
        {
            var start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (var i = 0; i <= n; i++)
            {
                var (sin, cos) = MathF.SinCos(start + i * (MathF.PI / 2) / n);
                into.Add(Vector2.Transform(corners[c] + new Vector2(cos * rx, sin * ry), m));
            }
        }
    }

    // Drawing runs on one thread; these keep the per-frame work free of allocations.
    [ThreadStatic] private static List<int>? indexScratch;
    [ThreadStatic] private static List<Vector2>? outlineScratch;
    private static List<int> IndexScratch => indexScratch ??= new List<int>(64);
    private static List<Vector2> OutlineScratch => outlineScratch ??= new List<Vector2>(256);

    public static float SignedArea(List<Vector2> p)
    {
        var sum = 0f;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) sum += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return sum / 2;
    }

    public static bool IsConvex(List<Vector2> p)
    {
        if (p.Count < 4) return true;
        var sign = 0;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            var c = p[(i + 2) % p.Count];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Splits a simple polygon (either winding, convex or not) into triangles by ear clipping.
    /// Appends index triples into <paramref name="triangles"/>.</summary>
    public static void Triangulate(List<Vector2> p, List<int> triangles)
    {
        var n = p.Count;
        if (n < 3) return;
        var idx = IndexScratch;
        idx.Clear();
        for (var i = 0; i < n; i++) idx.Add(i);
        var orientation = SignedArea(p) >= 0 ? 1 : -1;
        var guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                var ia = idx[(i + idx.Count - 1) % idx.Count];
                var ib = idx[i];
                var ic = idx[(i + 1) % idx.Count];
                var a = p[ia]; var b = p[ib]; var c = p[ic];
                var cross = ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * orientation;
                if (cross <= 1e-9f) continue;
                var inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(p[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A self-touching outline has no ear left: finish with a fan rather than drop the rest.
            if (!clipped) break;
        }
        for (var i = 1; i + 1 < idx.Count; i++) { triangles.Add(idx[0]); triangles.Add(idx[i]); triangles.Add(idx[i + 1]); }
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>A stroke inside a closed outline: a triangle strip whose outer edge is the outline and
    /// whose inner edge lies <paramref name="width"/> pixels inward (mitred, with a limit on sharp corners).</summary>
    public static void InnerStroke(List<Vector2> input, float width, List<Vector2> strip)
    {
        // Coincident neighbours (where rounded corners meet) have no direction and would notch the stroke.
        var outline = OutlineScratch;
        outline.Clear();
        foreach (var p in input)
            if (outline.Count == 0 || Vector2.DistanceSquared(outline[^1], p) > 1e-4f) outline.Add(p);
        while (outline.Count > 1 && Vector2.DistanceSquared(outline[0], outline[^1]) <= 1e-4f) outline.RemoveAt(outline.Count - 1);
        var n = outline.Count;
        if (n < 3 || width <= 0) return;
        var inward = SignedArea(outline) >= 0 ? 1f : -1f;
        for (var i = 0; i <= n; i++)
        {
            var k = i % n;
            var prev = outline[(k + n - 1) % n];
            var cur = outline[k];
            var next = outline[(k + 1) % n];
            var n0 = Normal(prev, cur) * inward;
            var n1 = Normal(cur, next) * inward;
            var miter = n0 + n1;
            var len = miter.Length();
            Vector2 offset;
            if (len < 1e-5f) offset = n1 * width;
            else
            {
                miter /= len;
                var d = Vector2.Dot(miter, n1);
                offset = miter * MathF.Min(width / MathF.Max(0.2f, d), width * 3);
            }
            strip.Add(cur);
            strip.Add(cur + offset);
        }
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var l = d.Length();
        return l < 1e-6f ? Vector2.Zero : new Vector2(-d.Y, d.X) / l;
    }

    /// <summary>The four corners of a thick segment.</summary>
    public static void Segment(List<Vector2> into, Vector2 a, Vector2 b, float widthPx)
    {
        var d = b - a;
        var l = d.Length();
        if (l < 1e-5f) return;
        var n = new Vector2(-d.Y, d.X) / l * (MathF.Max(1, widthPx) / 2);
        into.Add(a + n); into.Add(b + n); into.Add(b - n); into.Add(a - n);
    }

    /// <summary>True when the points' bounding box misses the screen.</summary>
    public static bool OffScreen(List<Vector2> p, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in p)
        {
            if (v.X < x0) x0 = v.X;
            if (v.X > x1) x1 = v.X;
            if (v.Y < y0) y0 = v.Y;
            if (v.Y > y1) y1 = v.Y;
        }
        return x1 < 0 || y1 < 0 || x0 > width || y0 > height;
    }

    /// <summary>Rotation (degrees, screen) and pixel size of text under a matrix. Mirroring is undone
    /// so text under a flipped fighter still reads left to right.</summary>
    public static (float rotation, float scale) TextFrame(in Matrix3x2 m)
    {
        var x = new Vector2(m.M11, m.M12);
        var y = new Vector2(m.M21, m.M22);
        // Screen y points down, so an unmirrored frame has a negative determinant.
        if (m.GetDeterminant() > 0) x = -x;
        return (MathF.Atan2(x.Y, x.X) * Mathf.Rad2Deg, y.Length());
    }
}
