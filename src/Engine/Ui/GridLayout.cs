using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Children in rows of <see cref="Columns"/> cells, left to right and top down, from the
/// group's top, centred across it. A zero cell width shares the group's width between the columns.</summary>
public sealed class GridLayout : LayoutGroup
{
    public int Columns = 3;
    public Vector2 CellSize;
    /// <summary>Cell height when the width is shared: the width times this.</summary>
    public float CellAspect = 1;

    private readonly List<RectTransform> children = new();

    private Vector2 Cell(float innerWidth)
    {
        var cols = Math.Max(1, Columns);
        var w = CellSize.X > 0 ? CellSize.X : Math.Max(0, (innerWidth - Spacing * (cols - 1)) / cols);
        var h = CellSize.Y > 0 ? CellSize.Y : w * CellAspect;
        return new Vector2(w, h);
    }

    private int Rows(int n) => (n + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);

    internal override Vector2 Preferred()
    {
        var n = Collect(children);
        var cols = Math.Min(Math.Max(1, Columns), Math.Max(1, n));
        var cell = Cell(CellSize.X > 0 ? 0 : GameObject.GetComponent<RectTransform>()?.SizeDelta.X - Padding.Horizontal ?? 0);
        var rows = Rows(n);
        return new Vector2(cols * cell.X + (cols - 1) * Spacing + Padding.Horizontal,
            rows * cell.Y + Math.Max(0, rows - 1) * Spacing + Padding.Vertical);
    }

    internal override void Arrange(Vector2 size)
    {
        var n = Collect(children);
        if (n == 0) return;
        var cols = Math.Max(1, Columns);
        var cell = Cell(size.X - Padding.Horizontal);
        var used = Math.Min(cols, n);
        var blockW = used * cell.X + (used - 1) * Spacing;
        var innerCentre = new Vector2((Padding.Left - Padding.Right) / 2, (Padding.Bottom - Padding.Top) / 2);
        for (var i = 0; i < n; i++)
        {
            var c = i % cols;
            var r = i / cols;
            var x = -blockW / 2 + c * (cell.X + Spacing) + cell.X / 2;
            var y = (size.Y - Padding.Vertical) / 2 - r * (cell.Y + Spacing) - cell.Y / 2;
            Put(children[i], innerCentre + new Vector2(x, y), cell);
        }
    }
}
