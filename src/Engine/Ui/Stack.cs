using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Children one after another with <see cref="LayoutGroup.Spacing"/> between them:
/// top to bottom (<see cref="VerticalStack"/>) or left to right (<see cref="HorizontalStack"/>).</summary>
public abstract class Stack : LayoutGroup
{
    /// <summary>Where the row of children sits along the stack when it is shorter than the stack.</summary>
    public Align Justify = Align.Start;
    /// <summary>Where each child sits across the stack.</summary>
    public Align Cross = Align.Center;
    /// <summary>Children take the stack's whole breadth (a column of equal-width buttons).</summary>
    public bool StretchCross;
    /// <summary>Children share the stack's length equally (tabs, a row of equal buttons).</summary>
    public bool ShareLength;

    private readonly List<RectTransform> children = new();
    // Each child's asked-for size and grow share, measured once per arrange (a fitting child
    // measures its whole subtree).
    private readonly List<Vector2> wants = new();
    private readonly List<float> grows = new();

    protected abstract bool Vertical { get; }

    // Main-axis and cross-axis parts of a size.
    private float Main(Vector2 v) => Vertical ? v.Y : v.X;
    private float Across(Vector2 v) => Vertical ? v.X : v.Y;
    private Vector2 Make(float main, float across) => Vertical ? new Vector2(across, main) : new Vector2(main, across);

    internal override Vector2 Preferred()
    {
        var n = Collect(children);
        float main = 0, across = 0;
        for (var i = 0; i < n; i++)
        {
            var p = PreferredOf(children[i]);
            main += Main(p);
            across = Math.Max(across, Across(p));
        }
        main += Spacing * Math.Max(0, n - 1);
        var pad = Make(Vertical ? Padding.Vertical : Padding.Horizontal, Vertical ? Padding.Horizontal : Padding.Vertical);
        return Make(main, across) + pad;
    }

    internal override void Arrange(Vector2 size)
    {
        var n = Collect(children);
        if (n == 0) return;
        // The inner box, from the group's centre: padding moves it off-centre when uneven.
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var innerCentre = new Vector2((Padding.Left - Padding.Right) / 2, (Padding.Bottom - Padding.Top) / 2);
        var length = Main(inner);
        var breadth = Across(inner);

        wants.Clear();
        grows.Clear();
        float used = 0, grow = 0;
        for (var i = 0; i < n; i++)
        {
            var w = PreferredOf(children[i]);
            var gr = children[i].GameObject.GetComponent<LayoutElement>()?.Grow ?? 0;
            wants.Add(w);
            grows.Add(gr);
            used += Main(w);
            grow += gr;
        }
        var gaps = Spacing * (n - 1);
        var free = length - used - gaps;
        var share = ShareLength ? (length - gaps) / n : 0;
        var total = ShareLength ? length : Math.Min(length, used + gaps + (grow > 0 ? Math.Max(0, free) : 0));

        // Along the stack: vertical stacks run from the top down, horizontal ones from the left.
        var start = Justify switch { Align.Start => -length / 2, Align.End => length / 2 - total, _ => -total / 2 };
        var cursor = start;
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            var want = wants[i];
            var l = ShareLength ? share : Main(want);
            var g = grows[i];
            if (!ShareLength && grow > 0 && free > 0) l += free * g / grow;
            var b = StretchCross ? breadth : Across(want);
            var acrossPos = Cross switch
            {
                Align.Start => -breadth / 2 + b / 2,
                Align.End => breadth / 2 - b / 2,
                _ => 0f,
            };
            var along = cursor + l / 2;
            // Start is the top for a vertical stack (y up) and the left for a horizontal one.
            var centre = Vertical ? new Vector2(acrossPos, -along) : new Vector2(along, -acrossPos);
            Put(child, innerCentre + centre, Make(l, b));
            cursor += l + Spacing;
        }
    }
}
