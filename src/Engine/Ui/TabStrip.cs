namespace MergeBattle.Engine;

/// <summary>A row of tabs of which one is chosen; the chosen one wears the selected look.</summary>
public sealed class TabStrip : Component
{
    public readonly List<Button> Tabs = new();
    public readonly UiEvent<int> OnSelected = new();
    public ButtonStyle? SelectedStyle, IdleStyle;
    private int selected = -1;

    public int Selected => selected;

    /// <summary>Chooses tab <paramref name="index"/> (out of range is ignored) and tells the listeners.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= Tabs.Count || index == selected) return;
        selected = index;
        Refresh();
        OnSelected.Invoke(index);
    }

    private void Refresh()
    {
        for (var i = 0; i < Tabs.Count; i++)
        {
            var style = i == selected ? SelectedStyle : IdleStyle;
            if (style == null) continue;
            if (Tabs[i].TargetGraphic is Image plate) plate.Color = style.Fill;
            var label = Tabs[i].GameObject.GetComponentInChildren<Label>();
            if (label != null) label.Color = style.Ink;
        }
    }
}
