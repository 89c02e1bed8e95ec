using System.Numerics;
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using EColor = MergeBattle.Engine.Color;

namespace MergeBattle.Desktop;

/// <summary>Draws the engine's draw list with Raylib: world items through the camera, then the
/// interface in screen pixels. Everything is transformed on the CPU and sent as screen-space
/// triangles, so any 2D matrix (rotation, mirrored scale) works the same for every shape, and the
/// shapes of a frame share a few draw calls. The scenery on the static layers is kept as pictures
/// (see <see cref="SceneryPlan"/>).</summary>
public sealed class DrawBackend : IDisposable
{
    private const int GlTriangles = 0x0004, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private readonly TextDrawer text;
    private readonly List<Vector2> points = new(256);
    private readonly List<Vector2> strip = new(512);
    private readonly List<int> triangles = new(256);
    private Vector2[] buffer = new Vector2[256];
    private Vector4 activeClip;
    private int width, height;
    private readonly SceneryPlan scenery = new();
    private readonly int pictureScale;
    private Raylib_cs.RenderTexture2D[] pictures = [];
    private int pictureWidth, pictureHeight;
    private int[] looks = [], shapeCounts = [];
    // The last picture holds every stretch laid together; see ShowScenery.
    private int composed = -1;
    private readonly List<Raylib_cs.Rectangle> gaps = new(16);
    private bool measuring;
    private int framesDrawn;
    private Vector2 low, high;

    /// <param name="smoothScenery">Draws the scenery pictures at twice the size and scales them down,
    /// so they stay as smooth as shapes drawn with multisampling.</param>
    public DrawBackend(TextDrawer text, bool smoothScenery = false)
    {
        this.text = text;
        pictureScale = smoothScenery ? 2 : 1;
    }

    /// <summary>Keep the scenery as pictures (off draws every shape every frame, for comparisons).</summary>
    public bool KeepScenery { get; set; } = true;

    /// <summary>Lay the scenery's pictures composed into one where they can (off lays each over the
    /// whole window, for comparisons).</summary>
    public bool ComposeScenery { get; set; } = true;

    /// <summary>Keep the interface's resting stretches as pictures (off draws every item every frame,
    /// for comparisons). Only without multisampling: a picture would lose the smoothed edges.</summary>
    public bool KeepInterface { get; set; } = true;

    /// <summary>How many times a stretch of the interface was drawn into a picture.</summary>
    public int InterfacePicturesDrawn { get; private set; }

    /// <summary>When set, every Raylib call of the frames drawn is kept in it as it was sent, the
    /// laying of the kept pictures included (their drawing is not: a replay uses them as they are).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>How many times the scenery's pictures were drawn (anew).</summary>
    public int PicturesDrawn { get; private set; }

    /// <summary>Shapes drawn in the last frame (for the verbose frame report).</summary>
    public int ShapesDrawn { get; private set; }

    public void Draw(DrawList list)
    {
        width = list.ScreenWidth;
        height = list.ScreenHeight;
        ShapesDrawn = 0;
        // Mirrored fighters flip the winding of their triangles; nothing here may be culled.
        Rlgl.DisableBackfaceCulling();
        var toScreen = Geometry.WorldToScreen(list.CameraCenter, list.CameraHalfHeight, width, height);
        var runs = PrepareScenery(list, toScreen);
        PlanInterface(list);
        // The first frame goes out as soon as it can; what only pays over many frames starts after it.
        var wide = framesDrawn++ > 0;
        if (framesDrawn == 2) NativeHeap.KeepFreedTop();
        if (wide) WideView(true);
        var next = 0;
        var i = 0;
        if (runs.Count > 0 && runs[0].Start == 0)
        {
            // The first picture covers the window, background included.
            Recording?.BeginFrame(Geometry.ToRaylib(list.Background), cleared: false);
            next = ShowScenery(list, runs, toScreen);
            i = runs[next - 1].End;
        }
        else
        {
            Recording?.BeginFrame(Geometry.ToRaylib(list.Background), cleared: true);
            RL.ClearBackground(Geometry.ToRaylib(list.Background));
        }
        while (i < list.World.Count)
        {
            if (next < runs.Count && runs[next].Start == i)
            {
                ShowPicture(next, opaque: false);
                i = runs[next++].End;
                continue;
            }
            DrawItem(list.World[i++], toScreen);
        }
        DrawInterface(list);
        SetClip(default);
        if (wide) WideView(false);
    }

    /// <summary>A shape reaching past the window's edge sends the whole batch of triangles it is in
    /// through the software renderer's clipping path, which costs a good part of the frame; with the
    /// view reaching far past the window, nothing is clipped (what falls outside is never filled).
    /// Off restores the window's own view.</summary>
    internal static void WideView(bool wide)
    {
        Rlgl.DrawRenderBatchActive();
        var (w, h) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        // The driver's views go up to 16384 pixels a side.
        var m = wide ? Math.Clamp((16384 - Math.Max(w, h)) / 2, 0, 4096) : 0;
        Rlgl.Viewport(-m, -m, w + 2 * m, h + 2 * m);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(-m, w + m, h + m, -m, 0, 1);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
    }

    private void SetClip(Vector4 clip)
    {
        if (clip == activeClip) return;
        if (activeClip.Z > 0 && activeClip.W > 0)
        {
            RL.EndScissorMode();
            Recording?.EndClip();
        }
        activeClip = clip;
        if (clip.Z > 0 && clip.W > 0)
        {
            Recording?.BeginClip(clip);
            RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Z), (int)MathF.Ceiling(clip.W));
        }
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
        if (measuring) { Measure(points); return; }
        triangles.Clear();
        Geometry.Triangulate(points, triangles);
        if (Recording != null)
        {
            strip.Clear();
            foreach (var t in triangles) strip.Add(points[t]);
            Recording.Shape(DrawRecording.CallKind.Triangles, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(strip), c);
        }
        Begin(c);
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            Vertex(points[triangles[i]]);
            Vertex(points[triangles[i + 1]]);
            Vertex(points[triangles[i + 2]]);
        }
        Rlgl.End();
    }

    private void Fan(List<Vector2> outline, Raylib_cs.Color c)
    {
        var n = outline.Count;
        if (n < 3) return;
        if (measuring) { Measure(outline); return; }
        // A convex outline zig-zagged into a strip covers the same pixels with as many triangles,
        // and goes to Raylib in one call instead of one per corner.
        EnsureBuffer(n);
        int low = 0, high = n - 1;
        for (var k = 0; k < n; k++) buffer[k] = k % 2 == 0 ? outline[low++] : outline[high--];
        Recording?.Shape(DrawRecording.CallKind.Strip, buffer.AsSpan(0, n), c);
        RL.DrawTriangleStrip(buffer, n, c);
    }

    private void Strip(List<Vector2> s, Raylib_cs.Color c)
    {
        if (s.Count < 3) return;
        if (measuring) { Measure(s); return; }
        EnsureBuffer(s.Count);
        s.CopyTo(buffer);
        Recording?.Shape(DrawRecording.CallKind.Strip, buffer.AsSpan(0, s.Count), c);
        RL.DrawTriangleStrip(buffer, s.Count, c);
    }

    private void Measure(List<Vector2> outline)
    {
        foreach (var p in outline)
        {
            low = Vector2.Min(low, p);
            high = Vector2.Max(high, p);
        }
    }

    private void EnsureBuffer(int n)
    {
        if (buffer.Length < n) buffer = new Vector2[Math.Max(n, buffer.Length * 2)];
    }

    // Every shape goes out as triangles (Raylib's strips are triangles too), so consecutive shapes
    // share one draw call; mixing kinds would start a new call each time.
    private static void Begin(Raylib_cs.Color c)
    {
        Rlgl.Begin(GlTriangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    // ---- interface pictures ----------------------------------------------------------------

    private readonly InterfacePlan ui = new();
    private int[] uiLooks = [];
    private bool[] uiKeepable = [];
    private readonly Raylib_cs.RenderTexture2D[] uiPictures = new Raylib_cs.RenderTexture2D[InterfacePlan.MaxRuns];
    // What each picture holds: the stretch of items and where it lies on the window (zero width:
    // nothing, or a stretch that is cheaper drawn directly).
    private readonly (int Start, int End, Raylib_cs.Rectangle At)[] uiHeld = new (int, int, Raylib_cs.Rectangle)[InterfacePlan.MaxRuns];
    // The picture each of this frame's runs is laid from, -1 for drawn directly.
    private readonly int[] uiRunPicture = new int[InterfacePlan.MaxRuns];
    private int uiResets;

    private bool KeepingInterface => KeepInterface && pictureScale == 1;

    /// <summary>Reads this frame's interface and draws the pictures its new plan needs, before
    /// anything else of the frame is drawn: laid later in the frame, a picture only waits for its
    /// own drawing, not for the whole frame's before it.</summary>
    private void PlanInterface(DrawList list)
    {
        if (!KeepingInterface) return;
        var items = list.Interface;
        var n = items.Count;
        if (uiLooks.Length < n) { uiLooks = new int[n * 2]; uiKeepable = new bool[n * 2]; }
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            uiLooks[i] = HashCode.Combine(Look(item), item.Clip);
            // A clipped item (a scrolled list) stays direct: its clip is in window pixels.
            uiKeepable[i] = item.Clip.Z <= 0 || item.Clip.W <= 0;
        }
        ui.Update(uiLooks.AsSpan(0, n), uiKeepable.AsSpan(0, n), HashCode.Combine(width, height));
        if (ui.Rebuild && MatchPictures()) DrawInterfacePictures(items);
        ReleaseIdlePictures();
    }

    private void DrawInterface(DrawList list)
    {
        var items = list.Interface;
        if (!KeepingInterface)
        {
            foreach (var item in items)
            {
                SetClip(item.Clip);
                DrawItem(item, Matrix3x2.Identity);
            }
            return;
        }
        var n = items.Count;
        var runs = ui.Runs;
        var next = 0;
        for (var i = 0; i < n;)
        {
            if (next < runs.Count && runs[next].Start == i)
            {
                var k = uiRunPicture[next++];
                if (k >= 0)
                {
                    SetClip(default);
                    ShowInterfacePicture(k);
                    i = uiHeld[k].End;
                    continue;
                }
            }
            var item = items[i++];
            SetClip(item.Clip);
            DrawItem(item, Matrix3x2.Identity);
        }
    }

    /// <summary>Frames a picture may lie unused before its memory goes back (the result screen's
    /// pictures are not needed again until the next battle's end).</summary>
    private const int IdleFrames = 300;
    private readonly int[] uiIdle = new int[InterfacePlan.MaxRuns];

    private void ReleaseIdlePictures()
    {
        for (var k = 0; k < uiPictures.Length; k++)
        {
            if (uiPictures[k].Id == 0 || uiHeld[k].At.Width > 0) { uiIdle[k] = 0; continue; }
            if (++uiIdle[k] < IdleFrames) continue;
            RL.UnloadRenderTexture(uiPictures[k]);
            uiPictures[k] = default;
            uiIdle[k] = 0;
        }
    }

    private const int Pending = -1, Direct = -2;

    /// <summary>Gives each run of the new plan the picture it already has (a run that did not change
    /// keeps its picture); true when some run has none yet.</summary>
    private bool MatchPictures()
    {
        var runs = ui.Runs;
        if (ui.Resets != uiResets)
        {
            uiResets = ui.Resets;
            Array.Clear(uiHeld);
        }
        Span<bool> used = stackalloc bool[InterfacePlan.MaxRuns];
        var pending = false;
        for (var r = 0; r < runs.Count; r++)
        {
            uiRunPicture[r] = Pending;
            for (var k = 0; k < uiHeld.Length; k++)
                if (!used[k] && uiHeld[k].Start == runs[r].Start && uiHeld[k].End == runs[r].End && uiHeld[k].At.Width > 0)
                {
                    used[k] = true;
                    uiRunPicture[r] = k;
                    break;
                }
            pending |= uiRunPicture[r] == Pending;
        }
        // Nothing else holds a picture now.
        for (var k = 0; k < uiHeld.Length; k++)
            if (!used[k]) uiHeld[k] = default;
        return pending;
    }

    /// <summary>Draws each run that has no picture yet into one of the window area it covers. A run
    /// whose area would cost more to lay than its items cost to draw (a corner badge and a banner
    /// far apart) stays direct.</summary>
    private void DrawInterfacePictures(List<DrawItem> items)
    {
        var runs = ui.Runs;
        var (recording, textRecording) = (Recording, text.Recording);
        (Recording, text.Recording) = (null, null);
        for (var r = 0; r < runs.Count; r++)
        {
            if (uiRunPicture[r] != Pending) continue;
            var (start, end) = runs[r];
            uiRunPicture[r] = Direct;
            if (!MeasureRun(items, start, end, out var at)) continue;
            var k = 0;
            while (uiHeld[k].At.Width > 0) k++;
            uiRunPicture[r] = k;
            uiHeld[k] = (start, end, at);
            ref var picture = ref uiPictures[k];
            var (w, h) = ((int)at.Width, (int)at.Height);
            if (picture.Texture.Width < w || picture.Texture.Height < h)
            {
                if (picture.Id != 0) RL.UnloadRenderTexture(picture);
                // Rounded up, so a stretch that grows a little keeps its picture.
                picture = PictureTarget.Load(Math.Max(w + 63 & ~63, picture.Texture.Width), Math.Max(h + 63 & ~63, picture.Texture.Height));
                RL.SetTextureFilter(picture.Texture, Raylib_cs.TextureFilter.Point);
            }
            InterfacePicturesDrawn++;
            RL.BeginTextureMode(picture);
            Rlgl.DisableBackfaceCulling();
            // Kept premultiplied over a clear picture, as the scenery's are: laid over the window,
            // it gives what drawing the items there would have.
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
            var (screenW, screenH) = (width, height);
            (width, height) = (w, h);
            var m = Matrix3x2.CreateTranslation(-at.X, -at.Y);
            for (var i = start; i < end; i++) DrawItem(items[i], m);
            (width, height) = (screenW, screenH);
            RL.EndBlendMode();
            RL.EndTextureMode();
        }
        (Recording, text.Recording) = (recording, textRecording);
    }

    /// <summary>The window rectangle (whole pixels, with a margin for the rasterizer's edge rules) a
    /// run of items covers; false when laying it would not pay.</summary>
    private bool MeasureRun(List<DrawItem> items, int start, int end, out Raylib_cs.Rectangle at)
    {
        at = default;
        var shapes = ShapesDrawn;
        var (runLow, runHigh) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        var area = 0f;
        measuring = true;
        try
        {
            for (var i = start; i < end; i++)
            {
                var item = items[i];
                low = new Vector2(float.MaxValue);
                high = new Vector2(float.MinValue);
                if (item.Kind == DrawKind.Text)
                {
                    if (!string.IsNullOrEmpty(item.Text))
                        area += text.Bounds(item.Text, item.Matrix, item.Size, item.A, item.Align, item.Tint, item.Outline, ref low, ref high);
                }
                else
                {
                    DrawItem(item, Matrix3x2.Identity);
                    if (low.X <= high.X) area += (high.X - low.X) * (high.Y - low.Y);
                }
                if (low.X > high.X) continue;
                runLow = Vector2.Min(runLow, low);
                runHigh = Vector2.Max(runHigh, high);
            }
        }
        finally
        {
            measuring = false;
            ShapesDrawn = shapes;
        }
        var x0 = Math.Max(0, (int)MathF.Floor(runLow.X) - 2);
        var y0 = Math.Max(0, (int)MathF.Floor(runLow.Y) - 2);
        var x1 = Math.Min(width, (int)MathF.Ceiling(runHigh.X) + 2);
        var y1 = Math.Min(height, (int)MathF.Ceiling(runHigh.Y) + 2);
        if (x1 <= x0 || y1 <= y0) return false;
        at = new Raylib_cs.Rectangle(x0, y0, x1 - x0, y1 - y0);
        // One pass over the run's area against the pixels its items fill, layered; and each picture
        // laid costs the window's thread two sends of the batch (its blending differs), which only a
        // large saving repays: a small badge or a bar of the battle's display stays direct.
        var laid = at.Width * at.Height;
        return laid < 0.8f * area && area - laid >= 0.08f * width * height;
    }

    private void ShowInterfacePicture(int k)
    {
        var at = uiHeld[k].At;
        var t = uiPictures[k].Texture;
        RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        // Pictures are stored bottom row first; the stretch sits in the picture's top left corner.
        var source = new Raylib_cs.Rectangle(0, t.Height - at.Height, at.Width, -at.Height);
        Recording?.Picture(false, t, source, at);
        RL.DrawTexturePro(t, source, at, Vector2.Zero, 0, Raylib_cs.Color.White);
        RL.EndBlendMode();
    }

    // ---- scenery pictures ------------------------------------------------------------------

    private List<(int Start, int End)> PrepareScenery(DrawList list, in Matrix3x2 toScreen)
    {
        var n = KeepScenery ? list.StaticCount : 0;
        if (looks.Length < n) { looks = new int[n * 2]; shapeCounts = new int[n * 2]; }
        for (var i = 0; i < n; i++)
        {
            var item = list.World[i];
            looks[i] = Look(item);
            shapeCounts[i] = item.Sprite?.Shapes.Count ?? 1;
        }
        var view = HashCode.Combine(list.CameraCenter, list.CameraHalfHeight, width, height, list.Background);
        scenery.Update(looks.AsSpan(0, n), shapeCounts.AsSpan(0, n), view);
        if (scenery.Rebuild) DrawPictures(list, toScreen);
        return scenery.Runs;
    }

    /// <summary>Everything that decides how an item looks, folded into one number.</summary>
    private static int Look(in DrawItem item)
    {
        var h = new HashCode();
        h.Add(item.Kind);
        h.Add(item.Sprite == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(item.Sprite));
        h.Add(item.Matrix);
        h.Add(item.Tint);
        h.Add(item.Dark);
        h.Add(item.Text);
        h.Add(item.Size);
        h.Add(item.Align);
        h.Add(item.Outline);
        h.Add(item.A);
        h.Add(item.B);
        return h.ToHashCode();
    }

    /// <summary>Lays the scenery's pictures, starting with the first (which covers the window) and
    /// returns how many runs it covered. Several pictures with live items between them would each
    /// blend over the whole window; instead the picture of them all laid together covers it once,
    /// and only around the live items are the pictures laid again one by one, with those items
    /// drawn between them.</summary>
    private int ShowScenery(DrawList list, List<(int Start, int End)> runs, in Matrix3x2 toScreen)
    {
        if (runs.Count == 1 || composed < 0 || !ComposeScenery || !MeasureGaps(list, runs, toScreen))
        {
            ShowPicture(0, opaque: true);
            return 1;
        }
        ShowPicture(composed, opaque: true);
        ShowPicture(0, opaque: true, gaps);
        for (var k = 1; k < runs.Count; k++)
        {
            for (var i = runs[k - 1].End; i < runs[k].Start; i++) DrawItem(list.World[i], toScreen);
            ShowPicture(k, opaque: false, gaps);
        }
        return runs.Count;
    }

    /// <summary>The window areas the items between the pictures cover, as rectangles that do not
    /// overlap (each is laid once per picture); false when they cover too much for the composed
    /// picture to pay.</summary>
    private bool MeasureGaps(DrawList list, List<(int Start, int End)> runs, in Matrix3x2 toScreen)
    {
        gaps.Clear();
        var shapes = ShapesDrawn;
        measuring = true;
        try
        {
            for (var k = 1; k < runs.Count; k++)
                for (var i = runs[k - 1].End; i < runs[k].Start; i++)
                {
                    var item = list.World[i];
                    // Text is not measured here: its glyphs are laid by Raylib.
                    if (item.Kind == DrawKind.Text) return false;
                    low = new Vector2(float.MaxValue);
                    high = new Vector2(float.MinValue);
                    DrawItem(item, toScreen);
                    if (low.X > high.X) continue;
                    // A pixel's margin on every side for the rasterizer's edge rules.
                    var x0 = Math.Max(0, (int)MathF.Floor(low.X) - 2);
                    var y0 = Math.Max(0, (int)MathF.Floor(low.Y) - 2);
                    var x1 = Math.Min(width, (int)MathF.Ceiling(high.X) + 2);
                    var y1 = Math.Min(height, (int)MathF.Ceiling(high.Y) + 2);
                    if (x1 > x0 && y1 > y0) AddGap(new Raylib_cs.Rectangle(x0, y0, x1 - x0, y1 - y0));
                }
        }
        finally
        {
            measuring = false;
            ShapesDrawn = shapes;
        }
        var area = 0f;
        foreach (var g in gaps) area += g.Width * g.Height;
        return area < 0.4f * width * height;
    }

    /// <summary>Adds a rectangle, merging it with every one it overlaps until none overlap.</summary>
    private void AddGap(Raylib_cs.Rectangle r)
    {
        for (var k = 0; k < gaps.Count; k++)
        {
            var g = gaps[k];
            if (r.X >= g.X + g.Width || g.X >= r.X + r.Width || r.Y >= g.Y + g.Height || g.Y >= r.Y + r.Height) continue;
            var x0 = MathF.Min(r.X, g.X);
            var y0 = MathF.Min(r.Y, g.Y);
            var x1 = MathF.Max(r.X + r.Width, g.X + g.Width);
            var y1 = MathF.Max(r.Y + r.Height, g.Y + g.Height);
            gaps.RemoveAt(k);
            AddGap(new Raylib_cs.Rectangle(x0, y0, x1 - x0, y1 - y0));
            return;
        }
        gaps.Add(r);
    }

    private void DrawPictures(DrawList list, in Matrix3x2 toScreen)
    {
        PicturesDrawn++;
        var runs = scenery.Runs;
        var (w, h) = (width * pictureScale, height * pictureScale);
        if (w != pictureWidth || h != pictureHeight || pictures.Length < runs.Count + 1)
        {
            UnloadPictures();
            pictures = new Raylib_cs.RenderTexture2D[SceneryPlan.MaxRuns + 1];
            for (var k = 0; k < pictures.Length; k++)
            {
                pictures[k] = PictureTarget.Load(w, h);
                RL.SetTextureFilter(pictures[k].Texture, pictureScale > 1 ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
            }
            (pictureWidth, pictureHeight) = (w, h);
        }
        // The pictures are not part of any frame's recorded calls: a replay uses them as they are.
        var recording = Recording;
        Recording = null;
        var (screenW, screenH) = (width, height);
        (width, height) = (w, h);
        var m = toScreen * Matrix3x2.CreateScale(pictureScale);
        for (var k = 0; k < runs.Count; k++)
        {
            var (start, end) = runs[k];
            RL.BeginTextureMode(pictures[k]);
            Rlgl.DisableBackfaceCulling();
            if (start == 0) RL.ClearBackground(Geometry.ToRaylib(list.Background));
            else
            {
                // Over a clear picture the colours are kept premultiplied, so laying the picture
                // over the window later gives what drawing the shapes there would have.
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
            }
            for (var i = start; i < end; i++) DrawItem(list.World[i], m);
            if (start != 0) RL.EndBlendMode();
            RL.EndTextureMode();
        }
        composed = -1;
        if (runs.Count > 1 && runs[0].Start == 0)
        {
            // Every run together, drawn straight over the background.
            composed = SceneryPlan.MaxRuns;
            RL.BeginTextureMode(pictures[composed]);
            Rlgl.DisableBackfaceCulling();
            RL.ClearBackground(Geometry.ToRaylib(list.Background));
            foreach (var (start, end) in runs)
                for (var i = start; i < end; i++) DrawItem(list.World[i], m);
            RL.EndTextureMode();
        }
        (width, height) = (screenW, screenH);
        Recording = recording;
    }

    private void ShowPicture(int k, bool opaque, List<Raylib_cs.Rectangle>? areas = null)
    {
        // An opaque picture replaces what is there: without blending the window's pixels are not read.
        if (opaque) Blending(false);
        else RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        var t = pictures[k].Texture;
        if (areas == null) Lay(t, opaque, new Raylib_cs.Rectangle(0, 0, width, height));
        else foreach (var a in areas) Lay(t, opaque, a);
        if (opaque) Blending(true);
        else RL.EndBlendMode();
    }

    /// <summary>Switches blending off or back on, after sending what was drawn with the old setting.</summary>
    internal static void Blending(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>The part of a picture under a window rectangle, laid there.</summary>
    private void Lay(Raylib_cs.Texture2D t, bool opaque, Raylib_cs.Rectangle at)
    {
        // Pictures are stored bottom row first (the negative height turns them over).
        var s = pictureScale;
        var source = new Raylib_cs.Rectangle(at.X * s, (height - at.Y - at.Height) * s, at.Width * s, -at.Height * s);
        Recording?.Picture(opaque, t, source, at);
        RL.DrawTexturePro(t, source, at, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    private void UnloadPictures()
    {
        foreach (var p in pictures) RL.UnloadRenderTexture(p);
        pictures = [];
        pictureWidth = pictureHeight = 0;
        composed = -1;
    }

    public void Dispose()
    {
        UnloadPictures();
        for (var k = 0; k < uiPictures.Length; k++)
            if (uiPictures[k].Id != 0) RL.UnloadRenderTexture(uiPictures[k]);
    }
}
