using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A rectangle with anchors inside its parent's rectangle (the canvas at the top).
/// Local units are canvas units, y up; the object's local scale and z rotation apply about the pivot.</summary>
public class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Sets anchors and pivot to one point and the size; position relative to it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Pins the element to one of the parent's nine points, with its own matching point
    /// there (a top-right pin keeps the element's top-right corner in the corner), moved by <paramref name="offset"/>.
    /// A zero <paramref name="size"/> keeps the element's own (a badge's, a fitted group's).</summary>
    public RectTransform Pin(Anchor anchor, Vector2 size = default, Vector2 offset = default)
    {
        var p = PointOf(anchor);
        return Place(p, offset, size == default ? SizeDelta : size, p);
    }

    /// <summary>Centres the element on one of the parent's nine points, so it sits across that edge
    /// or corner (a ribbon over a window's top, a close button on its corner).</summary>
    public RectTransform Straddle(Anchor anchor, Vector2 size = default) =>
        Place(PointOf(anchor), Vector2.Zero, size == default ? SizeDelta : size, new Vector2(0.5f, 0.5f));

    /// <summary>A strip along one edge of the parent (Top, Bottom, Left or Right), as long as the edge
    /// and <paramref name="thickness"/> deep; other anchors pin a square of that side.</summary>
    public RectTransform Dock(Anchor edge, float thickness)
    {
        Pin(edge, new Vector2(thickness, thickness));
        switch (edge)
        {
            case Anchor.Top or Anchor.Bottom:
                AnchorMin = new Vector2(0, AnchorMin.Y);
                AnchorMax = new Vector2(1, AnchorMax.Y);
                SizeDelta = new Vector2(0, thickness);
                break;
            case Anchor.Left or Anchor.Right:
                AnchorMin = new Vector2(AnchorMin.X, 0);
                AnchorMax = new Vector2(AnchorMax.X, 1);
                SizeDelta = new Vector2(thickness, 0);
                break;
        }
        return this;
    }

    /// <summary>Fills the part of the parent between two fractional corners (0 to 1 each way),
    /// inset by <paramref name="inset"/>: a region of a card that keeps its share at any size.</summary>
    public RectTransform Region(Vector2 min, Vector2 max, Padding inset = default)
    {
        AnchorMin = min;
        AnchorMax = max;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((inset.Left - inset.Right) / 2, (inset.Bottom - inset.Top) / 2);
        SizeDelta = new Vector2(-inset.Horizontal, -inset.Vertical);
        return this;
    }

    /// <summary>Sets the size and keeps the anchors.</summary>
    public RectTransform Sized(Vector2 size)
    {
        SizeDelta = size;
        return this;
    }

    /// <summary>Sizes the element to what it holds (its stack, grid or text).</summary>
    public RectTransform Fit(bool width = true, bool height = true)
    {
        var fit = GameObject.GetComponent<FitContent>() ?? GameObject.AddComponent<FitContent>();
        fit.Width = width;
        fit.Height = height;
        return this;
    }

    /// <summary>Kept out of the parent's stack or grid (placed by hand instead).</summary>
    public RectTransform Floating()
    {
        (GameObject.GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>()).Ignore = true;
        return this;
    }

    /// <summary>Takes a share of the free length of the parent's stack.</summary>
    public RectTransform Grow(float share = 1)
    {
        (GameObject.GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>()).Grow = share;
        return this;
    }

    public static Vector2 PointOf(Anchor a) => a switch
    {
        Anchor.TopLeft => new Vector2(0, 1),
        Anchor.Top => new Vector2(0.5f, 1),
        Anchor.TopRight => new Vector2(1, 1),
        Anchor.Left => new Vector2(0, 0.5f),
        Anchor.Right => new Vector2(1, 0.5f),
        Anchor.BottomLeft => new Vector2(0, 0),
        Anchor.Bottom => new Vector2(0.5f, 0),
        Anchor.BottomRight => new Vector2(1, 0),
        _ => new Vector2(0.5f, 0.5f),
    };

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 RectSize => World.Ui.Layout(this).size;
}
