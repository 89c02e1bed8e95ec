using System.Numerics;

namespace MergeBattle.Engine;

public enum ShapeKind { Rect, RoundedRect, Circle, Ellipse, Polygon, Line, Ring }

/// <summary>One procedural drawing primitive in a sprite's local units.</summary>
public sealed class Shape
{
    public ShapeKind Kind;
    public Vector2 Center;
    /// <summary>Width and height (circle: diameter in X).</summary>
    public Vector2 Size = Vector2.One;
    /// <summary>Degrees about z.</summary>
    public float Rotation;
    public Color Color = Color.White;
    /// <summary>Polygon corners, or the two ends of a line.</summary>
    public Vector2[]? Points;
    /// <summary>Line and ring width, outline width.</summary>
    public float Thickness = 0.05f;
    /// <summary>Corner radius share of the shorter side, for rounded rectangles.</summary>
    public float Roundness = 0.3f;
    public Color? Outline;

    public Shape Clone() => (Shape)MemberwiseClone();
}

/// <summary>A procedural image: shapes drawn back to front.</summary>
public sealed class Sprite
{
    public string Name { get; init; } = "";
    public List<Shape> Shapes { get; init; } = new();

    public Sprite() { }
    public Sprite(string name, params Shape[] shapes) { Name = name; Shapes = shapes.ToList(); }
}

/// <summary>A material with named colour properties, shared between renderers.</summary>
public sealed class Material
{
    private readonly Dictionary<int, Color> colors = new();

    public Material(string name = "Default") { Name = name; }
    public string Name { get; }

    public Color GetColor(string name) => GetColor(PropertyIds.Of(name));
    public Color GetColor(int id) => colors.TryGetValue(id, out var c) ? c : DefaultFor(id);
    public void SetColor(string name, Color c) => colors[PropertyIds.Of(name)] = c;
    public void SetColor(int id, Color c) => colors[id] = c;
    public bool HasProperty(string name) => colors.ContainsKey(PropertyIds.Of(name));

    internal static Color DefaultFor(int id) => id == PropertyIds.Black ? Color.Black : Color.White;

    /// <summary>The skeleton material: a "_Color" tint and a "_Black" dark tint.</summary>
    public static Material Skeleton()
    {
        var m = new Material("Skeleton");
        m.SetColor(PropertyIds.Color, Color.White);
        m.SetColor(PropertyIds.Black, Color.Black);
        return m;
    }
}

/// <summary>Ids of colour property names.</summary>
public static class PropertyIds
{
    // Looked up by every fighter that flashes as it wakes, on every thread running battles: a known
    // name is read without a lock (a shared lock taken that often keeps the cores waiting on each other).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> ids = new();
    private static readonly List<string> names = new();
    public static readonly int Color = Of("_Color");
    public static readonly int Black = Of("_Black");

    public static int Of(string name)
    {
        if (ids.TryGetValue(name, out var id)) return id;
        lock (names)
        {
            if (ids.TryGetValue(name, out id)) return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (names) return id >= 0 && id < names.Count ? names[id] : "";
    }
}

/// <summary>Per-renderer colour overrides of a shared material.</summary>
public sealed class MaterialPropertyBlock
{
    // A block holds one or two colours (the tint, the dark tint) and is copied in and out on every
    // flash of a struck fighter: a short pair of arrays is looked along and copied whole.
    private int[] ids = new int[2];
    private Color[] values = new Color[2];
    private int count;

    public void SetColor(string name, Color c) => SetColor(PropertyIds.Of(name), c);

    public void SetColor(int id, Color c)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            if (count == ids.Length) Grow(count * 2);
            i = count++;
            ids[i] = id;
        }
        values[i] = c;
    }

    public Color GetColor(string name) => GetColor(PropertyIds.Of(name));

    public Color GetColor(int id)
    {
        var i = IndexOf(id);
        return i < 0 ? default : values[i];
    }

    public bool Has(int id) => IndexOf(id) >= 0;
    public bool IsEmpty => count == 0;
    public void Clear() => count = 0;

    private int IndexOf(int id)
    {
        for (var i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    private void Grow(int size)
    {
        Array.Resize(ref ids, size);
        Array.Resize(ref values, size);
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (ids.Length < other.count) Grow(other.count);
        Array.Copy(other.ids, ids, other.count);
        Array.Copy(other.values, values, other.count);
        count = other.count;
    }
}

/// <summary>Anything drawn in the world; sorted by layer, then sorting order, then creation order.</summary>
public abstract class Renderer : Component
{
    public int SortingLayer;
    public int SortingOrder;
    internal int renderSlot = -1;

    internal override void OnRegistered() => World.Rendering.Add(this);
    internal override void OnUnregistered() => World.Rendering.Remove(this);

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Adds this renderer's draw items.</summary>
    internal abstract void Emit(DrawList list);
}

public class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;

    internal override void Emit(DrawList list)
    {
        if (Sprite == null) return;
        var m = Transform.WorldMatrix;
        if (FlipX || FlipY) m = Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1) * m;
        list.AddSprite(Sprite, m, Color, Color.Black, SortingLayer, SortingOrder, Sequence);
    }
}

/// <summary>The renderer of a skeleton: a shared material plus per-renderer colour overrides.</summary>
public class MeshRenderer : Renderer
{
    private MaterialPropertyBlock block = new();
    public Material Material = Material.Skeleton();

    public void SetPropertyBlock(MaterialPropertyBlock properties) => block.CopyFrom(properties);
    public void GetPropertyBlock(MaterialPropertyBlock into) => into.CopyFrom(block);

    /// <summary>The colour drawn for a property: the override when set, else the material's.</summary>
    public Color EffectiveColor(int id) => block.Has(id) ? block.GetColor(id) : Material.GetColor(id);

    protected internal override void OnCopied(Component source, CopyMap map)
    {
        // The field copy shares the block; give the copy its own.
        block = new MaterialPropertyBlock();
        block.CopyFrom(((MeshRenderer)source).block);
    }

    // A pooled copy keeps its own block and takes the template's colours again.
    internal override void CopyFieldsForReuse(Component source)
    {
        var mine = block;
        base.CopyFieldsForReuse(source);
        block = mine;
    }

    internal override void OnReusedCopy(Component source, CopyMap map) => block.CopyFrom(((MeshRenderer)source).block);

    internal override void Emit(DrawList list)
    {
        var skeleton = GameObject.GetComponent<SkeletonAnimation>();
        if (skeleton == null || skeleton.Skeleton == null) return;
        skeleton.Skeleton.Emit(list, Transform.WorldMatrix, EffectiveColor(PropertyIds.Color), EffectiveColor(PropertyIds.Black), SortingLayer, SortingOrder, Sequence);
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Text in the world, in world units.</summary>
public class TextRenderer : Renderer
{
    public string Text = "";
    public float Size = 0.4f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public Color? Outline = new Color(0, 0, 0, 0.8f);

    internal override void Emit(DrawList list) =>
        list.AddText(Text, Transform.WorldMatrix, Size, Color, Outline, Align, SortingLayer, SortingOrder, Sequence);
}

public enum DrawKind { Sprite, Text, Line }

/// <summary>One thing to draw. World items use world units; interface items use screen pixels.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Matrix3x2 Matrix;
    public Sprite? Sprite;
    public Color Tint;
    /// <summary>The dark tint ("_Black"): white turns the whole image white.</summary>
    public Color Dark;
    public string? Text;
    public float Size;
    public TextAlign Align;
    public Color? Outline;
    public Vector2 A, B;
    public int Layer;
    public int Order;
    public long Sequence;
    /// <summary>Position in the list when added: parts of one renderer keep their order through sorting.</summary>
    public int Index;
    /// <summary>Interface items only: clipping rectangle in screen pixels (x, y, w, h), y down; zero size means none.</summary>
    public Vector4 Clip;
}

/// <summary>What a backend draws in one frame: the world items in order, then the interface.</summary>
public sealed class DrawList
{
    public readonly List<DrawItem> World = new(256);
    public readonly List<DrawItem> Interface = new(128);
    public Color Background = new(0.1f, 0.1f, 0.12f, 1);
    /// <summary>The camera's world rectangle: centre and half height.</summary>
    public Vector2 CameraCenter;
    public float CameraHalfHeight = 5;
    public int ScreenWidth, ScreenHeight;
    /// <summary>How many world items at the start lie on the static layers (see <see cref="RenderRegistry.StaticLayer"/>).</summary>
    public int StaticCount;

    public void Clear() { World.Clear(); Interface.Clear(); StaticCount = 0; }

    public void AddSprite(Sprite sprite, Matrix3x2 m, Color tint, Color dark, int layer, int order, long seq) =>
        World.Add(new DrawItem { Index = World.Count, Kind = DrawKind.Sprite, Sprite = sprite, Matrix = m, Tint = tint, Dark = dark, Layer = layer, Order = order, Sequence = seq });

    public void AddText(string text, Matrix3x2 m, float size, Color color, Color? outline, TextAlign align, int layer, int order, long seq) =>
        World.Add(new DrawItem { Index = World.Count, Kind = DrawKind.Text, Text = text, Matrix = m, Size = size, Tint = color, Outline = outline, Align = align, Layer = layer, Order = order, Sequence = seq });

    public void AddLine(Vector2 a, Vector2 b, Color color, float width, int layer, int order, long seq) =>
        World.Add(new DrawItem { Index = World.Count, Kind = DrawKind.Line, A = a, B = b, Tint = color, Size = width, Layer = layer, Order = order, Sequence = seq, Matrix = Matrix3x2.Identity });

    // A sort given a comparer object wraps it in a new delegate each time; a cached one costs nothing.
    private static readonly Comparison<DrawItem> WorldComparison = WorldOrder.Instance.Compare;
    internal void SortWorld() => World.Sort(WorldComparison);

    private sealed class WorldOrder : IComparer<DrawItem>
    {
        public static readonly WorldOrder Instance = new();
        public int Compare(DrawItem a, DrawItem b)
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = a.Sequence.CompareTo(b.Sequence);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }
}

/// <summary>Keeps the world's renderers, cameras, skeletons and particles; builds the draw list on request.
/// Headless hosts never ask, so drawing costs them nothing.</summary>
public sealed class RenderRegistry
{
    private readonly World world;
    private readonly SlotList<Renderer> renderers = new(r => ref r.renderSlot, 128);
    internal readonly SlotList<SkeletonAnimation> skeletons = new(s => ref s.skeletonSlot, 64);
    internal readonly List<Camera> cameras = new(2);

    internal RenderRegistry(World world) => this.world = world;

    public IReadOnlyList<Renderer> Renderers => renderers.Live;

    /// <summary>Layers up to this one hold scenery that rarely changes: a window may keep their picture
    /// and redraw it only when something on them changes. None by default.</summary>
    public int StaticLayer = int.MinValue;

    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The playing tracks of the active skeletons.</summary>
    internal readonly TrackClock trackClock = new();

    internal void AdvanceAnimations(float dt) => trackClock.Advance(dt);

    /// <summary>Fills <paramref name="list"/> with this frame's world and interface items.</summary>
    public void Build(DrawList list)
    {
        list.Clear();
        list.ScreenWidth = world.Screen.Width;
        list.ScreenHeight = world.Screen.Height;
        var cam = MainCamera;
        if (cam != null)
        {
            list.Background = cam.BackgroundColor;
            var p = cam.Transform.Position;
            list.CameraCenter = new Vector2(p.X, p.Y);
            list.CameraHalfHeight = cam.OrthographicSize;
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r != null && r.IsVisible) r.Emit(list);
        }
        world.Debug.Emit(list);
        list.SortWorld();
        var statics = 0;
        while (statics < list.World.Count && list.World[statics].Layer <= StaticLayer) statics++;
        list.StaticCount = statics;
        world.Ui.Emit(list);
    }
}

/// <summary>Lines drawn for a while, for debugging and designer overlays.</summary>
public sealed class DebugDraw
{
    private readonly World world;
    private readonly List<(Vector2 a, Vector2 b, Color c, double until)> lines = new();

    internal DebugDraw(World world) => this.world = world;

    public void DrawLine(Vector3 a, Vector3 b, Color color, float duration = 0) =>
        lines.Add((new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), color, world.Clock.TimeAsDouble + duration));

    internal void Emit(DrawList list)
    {
        var now = world.Clock.TimeAsDouble;
        var w = 0;
        for (var r = 0; r < lines.Count; r++)
            if (lines[r].until >= now) lines[w++] = lines[r];
        if (w < lines.Count) lines.RemoveRange(w, lines.Count - w);
        foreach (var l in lines) list.AddLine(l.a, l.b, l.c, 0.03f, 100, 0, 0);
    }
}

/// <summary>The orthographic camera. Screen y grows upward in every conversion here.</summary>
public class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 5;
    public Color BackgroundColor = new(0.1f, 0.1f, 0.12f, 1);

    internal override void OnRegistered() => World.Rendering.cameras.Add(this);
    internal override void OnUnregistered() => World.Rendering.cameras.Remove(this);

    public static Camera? Main => World.Current.Rendering.MainCamera;

    public float Aspect => World.Screen.Aspect;
    public float HalfWidth => OrthographicSize * Aspect;

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var p = Transform.Position;
        return new Vector3(p.X + (v.X - 0.5f) * 2 * HalfWidth, p.Y + (v.Y - 0.5f) * 2 * OrthographicSize, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 w)
    {
        var p = Transform.Position;
        return new Vector3((w.X - p.X) / (2 * HalfWidth) + 0.5f, (w.Y - p.Y) / (2 * OrthographicSize) + 0.5f, w.Z - p.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s) =>
        new(s.X / Math.Max(1, World.Screen.Width), s.Y / Math.Max(1, World.Screen.Height), s.Z);

    public Vector3 ViewportToScreenPoint(Vector3 v) =>
        new(v.X * World.Screen.Width, v.Y * World.Screen.Height, v.Z);

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));
    public Vector3 WorldToScreenPoint(Vector3 w) => ViewportToScreenPoint(WorldToViewportPoint(w));
}
