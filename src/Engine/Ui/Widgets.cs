using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Builders for the pieces a screen is made of. Each makes a child of <c>parent</c> with its
/// look taken from a style; stacks and grids place them, so a screen names no coordinates.</summary>
public static class Widgets
{
    /// <summary>A screen-space canvas on a new root object; its layout fits any window whole.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Expand = true;
        return canvas;
    }

    /// <summary>The canvas a scene's dialogs share, above its heads-up display: made on first asking.</summary>
    public static Transform Overlay(World world, string name, int sortOrder)
    {
        var existing = world.Find(name);
        if (existing != null && existing.GetComponent<Canvas>() != null) return existing.Transform;
        return Canvas(world, name, sortOrder).Transform;
    }

    /// <summary>A full-screen shade that also keeps presses from what lies under a dialog.</summary>
    public static Image Dimmer(Transform parent, string name, Color shade)
    {
        var image = Node(parent, name).Stretch().GameObject.AddComponent<Image>();
        image.Color = shade;
        return image;
    }

    /// <summary>A framed dialog window of <paramref name="width"/> whose children stack from the top
    /// down under a ribbon with the title across its top edge. A zero <paramref name="height"/> grows
    /// it to fit its children; it sits in the middle of its parent.</summary>
    public static RectTransform Window(Transform parent, string name, WindowStyle style, string title, float width, float height = 0)
    {
        var rt = Node(parent, name).Sized(new Vector2(width, height));
        Dress(rt.GameObject.AddComponent<Image>(), style.Plate);
        var stack = rt.GameObject.AddComponent<VerticalStack>();
        var pad = style.Plate.Padding;
        stack.Padding = new Padding(pad, pad, pad, pad + style.RibbonHeight / 2);
        stack.Spacing = style.Plate.Spacing;
        if (height <= 0) rt.Fit(width: false, height: true);
        var ribbon = Node(rt.Transform, "Ribbon").Straddle(Anchor.Top, new Vector2(width * style.RibbonShare, style.RibbonHeight)).Floating();
        Dress(ribbon.GameObject.AddComponent<Image>(), style.Ribbon).RaycastTarget = false;
        Text(ribbon.Transform, "Title", title, style.Title).Rect().Stretch();
        return rt;
    }

    /// <summary>A line of text in the box its parent or a stack gives it (a counter whose box stays
    /// put while its number changes).</summary>
    public static Label Text(Transform parent, string name, string text, LabelStyle style)
    {
        var label = Node(parent, name).GameObject.AddComponent<Label>().Styled(style);
        label.Text = text;
        label.Rect().SizeDelta = new Vector2(label.Rect().SizeDelta.X, style.LineHeight);
        return label;
    }

    /// <summary>An empty element (a group, a slot).</summary>
    public static RectTransform Node(Transform parent, string name) =>
        parent.GameObject.World.CreateObject(name, parent).AddComponent<RectTransform>();

    /// <summary>A plain filled rectangle with round corners (a backdrop, a dimmer, a strip).</summary>
    public static Image Plate(Transform parent, string name, Color fill, float radius = 0)
    {
        var image = Node(parent, name).GameObject.AddComponent<Image>();
        image.Color = fill;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A framed, shadowed panel whose children stack from the top down and which grows to fit them.
    /// It sits in the middle of its parent until pinned elsewhere.</summary>
    public static RectTransform Panel(Transform parent, string name, PanelStyle style)
    {
        var rt = Node(parent, name);
        Dress(rt.GameObject.AddComponent<Image>(), style);
        var stack = rt.GameObject.AddComponent<VerticalStack>();
        stack.Padding = Padding.All(style.Padding);
        stack.Spacing = style.Spacing;
        stack.StretchCross = true;
        return rt.Fit();
    }

    /// <summary>Gives an image a panel's look.</summary>
    public static Image Dress(Image image, PanelStyle style)
    {
        image.Color = style.Fill;
        image.CornerRadius = style.Radius;
        image.Outline = style.Frame;
        image.OutlineWidth = style.FrameWidth;
        image.Shadow = style.Shadow;
        image.ShadowOffset = new Vector2(0, -style.ShadowDrop);
        return image;
    }

    /// <summary>Children top down, <paramref name="spacing"/> apart.</summary>
    public static VerticalStack Column(Transform parent, string name, float spacing, Padding padding = default, bool stretch = true)
    {
        var stack = Stack<VerticalStack>(parent, name, spacing, padding);
        stack.StretchCross = stretch;
        return stack;
    }

    /// <summary>Children left to right, <paramref name="spacing"/> apart.</summary>
    public static HorizontalStack Row(Transform parent, string name, float spacing, Padding padding = default, bool share = false)
    {
        var stack = Stack<HorizontalStack>(parent, name, spacing, padding);
        stack.ShareLength = share;
        return stack;
    }

    private static T Stack<T>(Transform parent, string name, float spacing, Padding padding) where T : Stack, new()
    {
        var stack = Node(parent, name).GameObject.AddComponent<T>();
        stack.Spacing = spacing;
        stack.Padding = padding;
        return stack;
    }

    /// <summary>Children in rows of <paramref name="columns"/>; a zero cell width shares the grid's width.</summary>
    public static GridLayout Grid(Transform parent, string name, int columns, Vector2 cell, float spacing)
    {
        var grid = Node(parent, name).GameObject.AddComponent<GridLayout>();
        grid.Columns = columns;
        grid.CellSize = cell;
        grid.Spacing = spacing;
        return grid;
    }

    /// <summary>A line of text that sizes itself to the text.</summary>
    public static Label Label(Transform parent, string name, string text, LabelStyle style)
    {
        var rt = Node(parent, name);
        var label = rt.GameObject.AddComponent<Label>().Styled(style);
        label.Text = text;
        rt.SizeDelta = label.MeasuredSize();
        rt.Fit();
        return label;
    }

    /// <summary>A button with a word on it. Held, it sinks a little and darkens; switched off, it greys out.</summary>
    public static Button TextButton(Transform parent, string name, string text, ButtonStyle style, Action? onClick = null)
    {
        var button = Plain(parent, name, style, onClick);
        Text(button.Transform, "Text", text, new LabelStyle(style.FontSize, style.Ink, style.TextOutline)).Rect().Stretch(12, 0, 12, 0);
        return button;
    }

    /// <summary>A button showing a picture (drawn in a unit square) on its plate.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, ButtonStyle style, Action? onClick = null, float iconShare = 0.62f)
    {
        var button = Plain(parent, name, style, onClick);
        var image = Node(button.Transform, "Icon").GameObject.AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;
        var side = Math.Min(style.Size.X, style.Size.Y) * iconShare;
        image.Rect().Pin(Anchor.Center, new Vector2(side, side));
        return button;
    }

    private static Button Plain(Transform parent, string name, ButtonStyle style, Action? onClick)
    {
        var rt = Node(parent, name).Sized(style.Size);
        var plate = Dress(rt.GameObject.AddComponent<Image>(), new PanelStyle(style.Fill, style.Radius, style.Frame, style.FrameWidth, style.Shadow, style.ShadowDrop));
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A track with a fill from the left; set <see cref="ProgressBar.Value"/>.</summary>
    public static ProgressBar Bar(Transform parent, string name, BarStyle style, float value = 0)
    {
        var rt = Node(parent, name).Sized(style.Size);
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = style.Track;
        track.CornerRadius = style.Radius;
        track.Outline = style.Frame;
        track.RaycastTarget = false;
        var fill = Node(rt.Transform, "Fill").Stretch(style.Inset, style.Inset, style.Inset, style.Inset).GameObject.AddComponent<Image>();
        fill.Color = style.Fill;
        fill.CornerRadius = Math.Max(0, style.Radius - style.Inset);
        fill.RaycastTarget = false;
        var bar = rt.GameObject.AddComponent<ProgressBar>();
        bar.Fill = fill;
        bar.Value = value;
        return bar;
    }

    /// <summary>A slider: the bar's track and fill, and a round handle that follows the value.
    /// A press anywhere on the track sets the value there; dragging follows the pointer.</summary>
    public static Slider Slider(Transform parent, string name, BarStyle style, Color handle, float min, float max, float value,
        Action<float>? changed = null, bool whole = false)
    {
        var rt = Node(parent, name).Sized(style.Size);
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = style.Track;
        track.CornerRadius = style.Radius;
        track.Outline = style.Frame;
        var fill = Node(rt.Transform, "Fill").Stretch(style.Inset, style.Inset, style.Inset, style.Inset).GameObject.AddComponent<Image>();
        fill.Color = style.Fill;
        fill.CornerRadius = Math.Max(0, style.Radius - style.Inset);
        fill.RaycastTarget = false;
        var side = style.Size.Y * 1.9f;
        var knob = Knob(rt.Transform, "Handle", side, handle, new Color(0, 0, 0, 0.3f), 4);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Handle = knob;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = value;
        if (changed != null) slider.OnValueChanged.AddListener(changed);
        return slider;
    }

    /// <summary>The round, shadowed knob of a slider or a switch, at its track's left end.</summary>
    private static RectTransform Knob(Transform track, string name, float side, Color colour, Color shadow, float drop)
    {
        var knob = Node(track, name).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(side, side));
        var image = knob.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Roundness = 1;
        image.Shadow = shadow;
        image.ShadowOffset = new Vector2(0, -drop);
        image.RaycastTarget = false;
        return knob;
    }

    /// <summary>An on/off switch.</summary>
    public static Toggle Toggle(Transform parent, string name, ToggleStyle style, bool on = false, Action<bool>? changed = null)
    {
        var rt = Node(parent, name).Sized(style.Size);
        var track = rt.GameObject.AddComponent<Image>();
        track.Roundness = 1;
        var knobSide = style.Size.Y - 12;
        var knob = Knob(rt.Transform, "Knob", knobSide, style.Knob, new Color(0, 0, 0, 0.25f), 3);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Track = track;
        toggle.Knob = knob;
        toggle.OnColor = style.On;
        toggle.OffColor = style.Off;
        toggle.KnobInset = 6;
        toggle.IsOn = on;
        if (changed != null) toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }

    /// <summary>A row of equal tabs; the first is chosen.</summary>
    public static TabStrip Tabs(Transform parent, string name, IReadOnlyList<string> names, ButtonStyle selected, ButtonStyle idle, Action<int>? chosen = null)
    {
        var row = Row(parent, name, 8, share: true);
        var rt = row.Rect().Sized(new Vector2(idle.Size.X * names.Count + 8 * (names.Count - 1), idle.Size.Y));
        var strip = rt.GameObject.AddComponent<TabStrip>();
        strip.SelectedStyle = selected;
        strip.IdleStyle = idle;
        for (var i = 0; i < names.Count; i++)
        {
            var index = i;
            var tab = TextButton(rt.Transform, names[i], names[i], idle, () => strip.Select(index));
            strip.Tabs.Add(tab);
        }
        strip.Select(0);
        if (chosen != null) strip.OnSelected.AddListener(chosen);
        return strip;
    }

    /// <summary>A pill with a short text that widens with it.</summary>
    public static Badge Badge(Transform parent, string name, string text, BadgeStyle style)
    {
        var row = Row(parent, name, 0, Padding.Symmetric(style.Height * 0.4f, 0));
        row.Justify = Align.Center;
        var rt = row.Rect().Sized(new Vector2(style.Height, style.Height)).Fit(width: true, height: false);
        var pill = rt.GameObject.AddComponent<Image>();
        pill.Color = style.Fill;
        pill.Roundness = 1;
        pill.Outline = style.Frame;
        pill.RaycastTarget = false;
        var badge = rt.GameObject.AddComponent<Badge>();
        badge.Label = Label(rt.Transform, "Text", text, new LabelStyle(style.FontSize, style.Ink));
        return badge;
    }

    /// <summary>A picture in a box of <paramref name="size"/>.</summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 size)
    {
        var image = Node(parent, name).Sized(size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }
}
