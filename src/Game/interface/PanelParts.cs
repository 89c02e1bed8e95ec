using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The pieces the game's dialog panels share: an overlay canvas, a dimmer, a framed window
/// with a ribbon title, and labelled buttons. One look for settings, rating, library and popup.</summary>
public static class PanelParts
{
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.62f);
    public static readonly Color Parchment = Hex("#FFF3D6");
    public static readonly Color Frame = Hex("#6B4423");
    public static readonly Color Ribbon = Hex("#E8772E");
    public static readonly Color Ink = Hex("#3B2A1A");
    public static readonly Color Go = Hex("#43A047");
    public static readonly Color Calm = Hex("#3B82C4");
    public static readonly Color Muted = Hex("#8C8C8C");
    public static readonly Color Gold = Hex("#FFC83D");
    public static readonly Color TextOutline = new(0.1f, 0.06f, 0.02f, 0.85f);

    private static Color Hex(string hex) => Shapes.Hex(hex);

    /// <summary>The canvas the dialogs sit on, above the heads-up display; made once per scene.</summary>
    public static Transform Overlay(World world)
    {
        var existing = world.Find("Dialogs");
        if (existing != null && existing.GetComponent<Canvas>() != null) return existing.Transform;
        var canvas = world.CreateObject("Dialogs").AddComponent<Canvas>();
        canvas.SortOrder = 50;
        canvas.Expand = true;
        return canvas.Transform;
    }

    public static RectTransform Node(Transform parent, string name) =>
        parent.GameObject.World.CreateObject(name, parent).AddComponent<RectTransform>();

    /// <summary>A full-screen dimmer that also keeps presses from what lies under the dialog.</summary>
    public static Image Dimmer(Transform parent, string name = "Dimmer")
    {
        var rt = Node(parent, name).Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = Dim;
        return image;
    }

    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color fill, float roundness = 0.12f, Color? outline = null, float outlineWidth = 6)
    {
        var rt = Node(parent, name).Place(new Vector2(0.5f, 0.5f), position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = fill;
        image.Roundness = roundness;
        image.Outline = outline;
        image.OutlineWidth = outlineWidth;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A framed window centred in its parent, with a ribbon carrying the title at the top.</summary>
    public static RectTransform Window(Transform parent, string name, Vector2 size, string title)
    {
        var window = Box(parent, name, Vector2.Zero, size, Parchment, 0.08f, Frame, 10);
        window.RaycastTarget = true;
        var ribbon = Box(window.Transform, "Ribbon", new Vector2(0, size.Y / 2 - 10), new Vector2(size.X * 0.72f, 120), Ribbon, 0.35f, Frame, 8);
        Text(ribbon.Transform, "Title", title, Vector2.Zero, new Vector2(size.X * 0.7f, 110), 64, Color.White, TextOutline);
        return window.GetComponent<RectTransform>()!;
    }

    public static Label Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color colour, Color? outline = null, TextAlign align = TextAlign.Center)
    {
        var rt = Node(parent, name).Place(new Vector2(0.5f, 0.5f), position, size);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Outline = outline;
        label.Align = align;
        return label;
    }

    /// <summary>A rounded button with a label, calling <paramref name="onClick"/> when pressed.</summary>
    public static Button TextButton(Transform parent, string name, string text, Vector2 position, Vector2 size, Color fill, Action? onClick, float fontSize = 56)
    {
        var image = Box(parent, name, position, size, fill, 0.4f, Frame, 6);
        image.RaycastTarget = true;
        var button = AudioManager.Clicks(image.GameObject.AddComponent<Button>());
        button.TargetGraphic = image;
        if (onClick != null) button.OnClick.AddListener(onClick);
        Text(image.Transform, "Label", text, Vector2.Zero, size, fontSize, Color.White, TextOutline);
        return button;
    }

    /// <summary>A picture drawn from shapes in unit space (-0.5 to 0.5), scaled to the element.</summary>
    public static Image Picture(Transform parent, string name, Vector2 position, Vector2 size, Sprite sprite)
    {
        var rt = Node(parent, name).Place(new Vector2(0.5f, 0.5f), position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }
}
