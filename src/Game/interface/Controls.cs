using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The first builders the screens used, kept for code written against them; new screens
/// build with <see cref="Widgets"/> and <see cref="Theme"/>.</summary>
public static class Controls
{
    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform Node(World world, string name, Transform parent) => Widgets.Node(parent, name);

    /// <summary>An element showing one line of text, in a box its parent gives it.</summary>
    public static RectTransform Text(World world, Transform parent, string name, string text, float size, Color colour)
    {
        return Widgets.Text(parent, name, text, new LabelStyle(size, colour)).Rect();
    }
}
