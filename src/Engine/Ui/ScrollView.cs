using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A vertical scroll view: its content child moves up and down inside its rectangle, clipped.</summary>
public class ScrollView : Selectable
{
    public RectTransform? Content;
    /// <summary>How far the content is scrolled up, in canvas units.</summary>
    public float Offset;
    private float lastY;

    internal override void PointerDown(Vector2 local, Vector2 size) => lastY = local.Y;

    internal override void PointerDrag(Vector2 local, Vector2 size)
    {
        ScrollBy(local.Y - lastY, size);
        lastY = local.Y;
    }

    internal void ScrollBy(float dy, Vector2 size)
    {
        if (Content == null) return;
        var contentHeight = World.Ui.Layout(Content).size.Y;
        var max = Math.Max(0, contentHeight - size.Y);
        Offset = Mathf.Clamp(Offset + dy, 0, max);
    }
}
