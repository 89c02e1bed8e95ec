using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Small builders for interface elements, shared by the game's screens.</summary>
public static class Controls
{
    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform Node(World world, string name, Transform parent) =>
        world.CreateObject(name, parent).AddComponent<RectTransform>();

    /// <summary>An element showing one line of text.</summary>
    public static RectTransform Text(World world, Transform parent, string name, string text, float size, Color colour)
    {
        var rt = Node(world, name, parent);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        return rt;
    }
}
