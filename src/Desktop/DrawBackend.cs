using System.Numerics;
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;
using EColor = MergeBattle.Engine.Color;

namespace MergeBattle.Desktop;

/// <summary>Draws the engine's draw list with Raylib: world items through the camera, then the
/// interface in screen pixels. Everything is transformed on the CPU and sent as screen-space
/// triangles, so any 2D matrix (rotation, mirrored scale) works the same for every shape.</summary>
public sealed class DrawBackend
{
    private readonly TextDrawer text;
    private readonly List<Vector2> points = new(256);
    private readonly List<Vector2> strip = new(512);
    private readonly List<int> triangles = new(256);
    private Vector2[] buffer = new Vector2[256];
    private Vector4 activeClip;
    private int width, height;

    public DrawBackend(TextDrawer text) => this.text = text;

    /// <summary>Shapes drawn in the last frame (for the verbose frame report).</summary>
    public int ShapesDrawn { get; private set; }

    public void Draw(DrawList list)
    {
        width = list.ScreenWidth;
        height = list.ScreenHeight;
        ShapesDrawn = 0;
        // Mirrored fighters flip the winding of their triangles; nothing here may be culled.
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        RL.ClearBackground(Geometry.ToRaylib(list.Background));
        var toScreen = Geometry.WorldToScreen(list.CameraCenter, list.CameraHalfHeight, width, height);
        foreach (var item in list.World) DrawItem(item, toScreen);
        foreach (var item in list.Interface)
        {
            SetClip(item.Clip);
            DrawItem(item, Matrix3x2.Identity);
        }
        SetClip(default);
    }

    private void SetClip(Vector4 clip)
    {
        if (clip == activeClip) return;
        if (activeClip.Z > 0 && activeClip.W > 0) RL.EndScissorMode();
        activeClip = clip;
        if (clip.Z > 0 && clip.W > 0)
            RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Z), (int)MathF.Ceiling(clip.W));
    }

    private void DrawItem(in DrawItem item, in Matrix3x2 toScreen)
    {
        switch (item.Kind)
        {
            case DrawKind.Sprite:
                if (item.Sprite == null) return;
                var m = item.Matrix * toScreen;
                foreach (var shape in item.Sprite.Shapes) DrawShape(shape, m, item.Tint, item.Dark);
                break;
            case DrawKind.Text:
                if (string.IsNullOrEmpty(item.Text)) return;
                text.Draw(item.Text, item.Matrix * toScreen, item.Size, item.A, item.Align, item.Tint, item.Outline);
                break;
            case DrawKind.Line:
                points.Clear();
                var a = Vector2.Transform(item.A, toScreen);
                var b = Vector2.Transform(item.B, toScreen);
                Geometry.Segment(points, a, b, item.Size * Geometry.MeanScale(toScreen));
                Fan(points, Geometry.ToRaylib(item.Tint));
                break;
        }
    }

    private void DrawShape(Shape shape, in Matrix3x2 itemMatrix, EColor tint, EColor dark)
    {
        var fill = Geometry.Mix(shape.Color, tint, dark);
        var hasOutline = shape.Outline is { } o && o.a > 0;
        if (fill.a <= 0.002f && !hasOutline) return;
        var m = Geometry.ShapeMatrix(shape) * itemMatrix;
        points.Clear();
        var size = shape.Size;
        switch (shape.Kind)
        {
            case ShapeKind.Rect:
                Geometry.Rect(points, m, size);
                break;
            case ShapeKind.RoundedRect:
                Geometry.RoundedRect(points, m, size, shape.Roundness);
                break;
            case ShapeKind.Circle:
                Geometry.Ellipse(points, m, Vector2.Zero, size.X / 2, size.X / 2);
                break;
            case ShapeKind.Ellipse:
                Geometry.Ellipse(points, m, Vector2.Zero, size.X / 2, size.Y / 2);
                break;
            case ShapeKind.Polygon:
                if (shape.Points is not { Length: >= 3 } pts) return;
                foreach (var p in pts) points.Add(Vector2.Transform(p, m));
                break;
            case ShapeKind.Line:
                DrawLineShape(shape, m, fill);
                return;
            case ShapeKind.Ring:
                DrawRing(shape, m, fill);
                return;
        }
        if (points.Count < 3 || Geometry.OffScreen(points, width, height)) return;
        ShapesDrawn++;
        if (fill.a > 0.002f)
        {
            var c = Geometry.ToRaylib(fill);
            if (shape.Kind != ShapeKind.Polygon || Geometry.IsConvex(points)) Fan(points, c);
            else FillConcave(c);
        }
        if (hasOutline)
        {
            strip.Clear();
            Geometry.InnerStroke(points, MathF.Max(1, shape.Thickness * Geometry.MinAxisScale(m)), strip);
            Strip(strip, Geometry.ToRaylib(Geometry.Mix(shape.Outline!.Value, tint, dark)));
        }
    }

    private void DrawLineShape(Shape shape, in Matrix3x2 m, EColor fill)
    {
        if (shape.Points is not { Length: >= 2 } pts) return;
        var c = Geometry.ToRaylib(fill);
        var w = shape.Thickness * Geometry.MeanScale(m);
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            points.Clear();
            Geometry.Segment(points, Vector2.Transform(pts[i], m), Vector2.Transform(pts[i + 1], m), w);
            if (points.Count == 4 && !Geometry.OffScreen(points, width, height)) Fan(points, c);
        }
        ShapesDrawn++;
    }

    private void DrawRing(Shape shape, in Matrix3x2 m, EColor fill)
    {
        // Outer edge on the shape's size; the band is Thickness wide, inward.
        var rx = shape.Size.X / 2;
        var ry = (shape.Size.Y > 0 ? shape.Size.Y : shape.Size.X) / 2;
        var t = MathF.Min(shape.Thickness, MathF.Min(rx, ry));
        var n = Geometry.Segments(MathF.Max(rx, ry) * Geometry.MeanScale(m));
        strip.Clear();
        for (var i = 0; i <= n; i++)
        {
            var a = i % n * MathF.Tau / n;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            strip.Add(Vector2.Transform(new Vector2(cos * rx, sin * ry), m));
            strip.Add(Vector2.Transform(new Vector2(cos * (rx - t), sin * (ry - t)), m));
        }
        if (Geometry.OffScreen(strip, width, height)) return;
        ShapesDrawn++;
        Strip(strip, Geometry.ToRaylib(fill));
    }

    private void FillConcave(Raylib_cs.Color c)
    {
        triangles.Clear();
        Geometry.Triangulate(points, triangles);
        for (var i = 0; i + 2 < triangles.Count; i += 3)
            RL.DrawTriangle(points[triangles[i]], points[triangles[i + 1]], points[triangles[i + 2]], c);
    }

    private void Fan(List<Vector2> outline, Raylib_cs.Color c)
    {
        if (outline.Count < 3) return;
        EnsureBuffer(outline.Count);
        for (var i = 0; i < outline.Count; i++) buffer[i] = outline[i];
        RL.DrawTriangleFan(buffer, outline.Count, c);
    }

    private void Strip(List<Vector2> s, Raylib_cs.Color c)
    {
        if (s.Count < 3) return;
        EnsureBuffer(s.Count);
        for (var i = 0; i < s.Count; i++) buffer[i] = s[i];
        RL.DrawTriangleStrip(buffer, s.Count, c);
    }

    private void EnsureBuffer(int n)
    {
        if (buffer.Length < n) buffer = new Vector2[Math.Max(n, buffer.Length * 2)];
    }
}
