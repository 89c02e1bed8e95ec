using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Places its children inside its own rectangle (stacks and grids). Children are laid out
/// before they are drawn or hit-tested, so a screen never names coordinates of its own.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    public float Spacing;

    /// <summary>Sets the children's rectangles for a group of <paramref name="size"/>.</summary>
    internal abstract void Arrange(Vector2 size);

    /// <summary>The size the children need, padding included.</summary>
    internal abstract Vector2 Preferred();

    /// <summary>Active children that take part in the layout, in order.</summary>
    protected int Collect(List<RectTransform> into)
    {
        into.Clear();
        var list = Transform.children;
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i].GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.Ignore) continue;
            into.Add(rt);
        }
        return into.Count;
    }

    /// <summary>Puts a child's centre at <paramref name="centre"/> (from the group's centre) with the given size.</summary>
    protected void Put(RectTransform child, Vector2 centre, Vector2 size)
    {
        // Anchored to the group's middle, so the group's own pivot does not matter.
        child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0.5f);
        child.Pivot = new Vector2(0.5f, 0.5f);
        child.AnchoredPosition = centre;
        child.SizeDelta = size;
    }

    /// <summary>The size a child asks for: its own, or what it holds when it fits its content.</summary>
    internal static Vector2 PreferredOf(RectTransform rt)
    {
        var fit = rt.GameObject.GetComponent<FitContent>();
        if (fit == null || !fit.Enabled) return rt.SizeDelta;
        var want = ContentSize(rt);
        return new Vector2(fit.Width ? want.X : rt.SizeDelta.X, fit.Height ? want.Y : rt.SizeDelta.Y);
    }

    /// <summary>What an element holds: its group's children, or its label's text.</summary>
    internal static Vector2 ContentSize(RectTransform rt)
    {
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null) return group.Preferred();
        var label = rt.GameObject.GetComponent<Label>();
        if (label != null) return label.MeasuredSize();
        return rt.SizeDelta;
    }
}
