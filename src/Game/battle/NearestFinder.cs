using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Finds each fighter's nearest opponent with the answer a walk over the whole roster gives
/// (strictly nearer replaces, so ties keep the earlier fighter; nobody within 100 gives the first),
/// but for large rosters looks only at the opponents in the grid cells around it.</summary>
internal sealed class NearestFinder
{
    /// <summary>Below this many opponents the plain walk is quicker than building the grid.</summary>
    public const int GridFrom = 48;
    /// <summary>Nobody nearer than this: the first of the roster is the answer.</summary>
    public const float Reach = 100f;

    private Vector2[] points = new Vector2[64];
    private int[] cellStart = new int[65];
    private int[] items = new int[64];
    private int count, columns, rows;
    private float minX, minY, cell;
    private bool grid;

    /// <summary>After <see cref="Nearest"/>: the distance to the answer (<see cref="Reach"/> when
    /// nobody was within it), and one no other opponent is nearer than (at most <see cref="Reach"/>;
    /// equal to the first on a tie), which tells the caller how far things may move before the
    /// answer could change.</summary>
    public float Best { get; private set; }
    public float Second { get; private set; }

    /// <summary>Takes the positions of the roster searched in, in roster order.</summary>
    public void Build(ReadOnlySpan<Vector3> others)
    {
        count = others.Length;
        if (points.Length < count) points = new Vector2[Math.Max(count, points.Length * 2)];
        for (var i = 0; i < count; i++)
        {
            var q = others[i];
            points[i] = new Vector2(q.X, q.Y);
        }
        grid = count >= GridFrom && BuildGrid();
    }

    private bool BuildGrid()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var finite = 0;
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            finite++;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (finite == 0) return false;
        // About one opponent a cell.
        var w = MathF.Max(x1 - x0, 1e-3f);
        var h = MathF.Max(y1 - y0, 1e-3f);
        cell = MathF.Max(MathF.Sqrt(w * h / finite), 0.25f);
        columns = Math.Min((int)(w / cell) + 1, 1024);
        rows = Math.Min((int)(h / cell) + 1, 1024);
        cell = MathF.Max(w / columns, h / rows) * 1.0001f;
        columns = (int)(w / cell) + 1;
        rows = (int)(h / cell) + 1;
        minX = x0;
        minY = y0;
        var cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        Array.Clear(cellStart, 0, cells + 1);
        if (items.Length < count) items = new int[Math.Max(count, items.Length * 2)];
        for (var i = 0; i < count; i++)
            if (CellOf(points[i]) is var c && c >= 0) cellStart[c + 1]++;
        for (var c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        // Filled in roster order, so each cell lists its fighters by ascending index.
        Span<int> fill = cells <= 4096 ? stackalloc int[cells] : new int[cells];
        cellStart.AsSpan(0, cells).CopyTo(fill);
        for (var i = 0; i < count; i++)
            if (CellOf(points[i]) is var c && c >= 0) items[fill[c]++] = i;
        return true;
    }

    private int CellOf(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return -1;
        var cx = Math.Clamp((int)((p.X - minX) / cell), 0, columns - 1);
        var cy = Math.Clamp((int)((p.Y - minY) / cell), 0, rows - 1);
        return cy * columns + cx;
    }

    /// <summary>Index of the opponent nearest to <paramref name="from"/>. <paramref name="guess"/>, the
    /// index of one likely near (its opponent so far) or −1, only lets the search stop sooner.</summary>
    public int Nearest(Vector3 from, int guess = -1)
    {
        var own = new Vector2(from.X, from.Y);
        if (!grid || !float.IsFinite(own.X) || !float.IsFinite(own.Y)) return Walk(own);
        var best = Reach;
        var second = Reach;
        var index = 0;
        var found = false;
        if (guess >= 0 && guess < count && Vector2.Distance(own, points[guess]) is var g && g < Reach)
        {
            best = g;
            index = guess;
            found = true;
        }
        // The cell it stands in, counted from the grid's corner: outside the grid (a fighter facing
        // the other army) it lies off the edge, and the rings around it reach into the grid only as
        // far as they must. Each ring is cut to the grid, so no empty cell is looked at.
        var cx = (int)MathF.Floor(Math.Clamp((own.X - minX) / cell, -1e6f, 1e6f));
        var cy = (int)MathF.Floor(Math.Clamp((own.Y - minY) / cell, -1e6f, 1e6f));
        var rings = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - columns + 1)), Math.Max(Math.Abs(cy), Math.Abs(cy - rows + 1)));
        for (var r = 0; r <= rings; r++)
        {
            // Everything in this ring is at least r - 1 cells away; stop once that is past the second
            // best (with a margin for rounding, so an equal distance at a lower index is never missed).
            var bound = (r - 1) * cell;
            if (r > 0 && bound > WithMargin(second)) break;
            var top = cy - r;
            var bottom = cy + r;
            var left = cx - r;
            var right = cx + r;
            var x0 = Math.Max(left, 0);
            var x1 = Math.Min(right, columns - 1);
            for (var y = Math.Max(top, 0); y <= Math.Min(bottom, rows - 1); y++)
            {
                if (y == top || y == bottom)
                {
                    for (var x = x0; x <= x1; x++) Look(x, y, own, ref best, ref second, ref index, ref found);
                    continue;
                }
                if (left >= 0 && left < columns) Look(left, y, own, ref best, ref second, ref index, ref found);
                if (r > 0 && right >= 0 && right < columns) Look(right, y, own, ref best, ref second, ref index, ref found);
            }
        }
        Best = best;
        Second = second;
        return index;
    }

    // A cell wholly farther than the second best so far (by the same margin as the rings) is passed by.
    private void Look(int x, int y, Vector2 own, ref float best, ref float second, ref int index, ref bool found)
    {
        var c = y * columns + x;
        if (cellStart[c] == cellStart[c + 1]) return;
        var left = minX + x * cell;
        var bottom = minY + y * cell;
        var dx = MathF.Max(MathF.Max(left - own.X, own.X - (left + cell)), 0);
        var dy = MathF.Max(MathF.Max(bottom - own.Y, own.Y - (bottom + cell)), 0);
        // Squared on both sides: the margin dwarfs the rounding, and no root is drawn per cell.
        var limit = WithMargin(second);
        if (dx * dx + dy * dy > limit * limit) return;
        Visit(c, own, ref best, ref second, ref index, ref found);
    }

    // Rings and cells are passed by only beyond this, so an equal distance at a lower index is never missed.
    private static float WithMargin(float distance) => distance * 1.0001f + 1e-4f;

    // The guess is met again in its own cell: it is not its own runner-up.
    private void Visit(int c, Vector2 own, ref float best, ref float second, ref int index, ref bool found)
    {
        var beyond = Beyond(second);
        for (var k = cellStart[c]; k < cellStart[c + 1]; k++)
        {
            var i = items[k];
            if (Vector2.DistanceSquared(own, points[i]) > beyond) continue;
            var d = Vector2.Distance(own, points[i]);
            if (d < best || (found && d == best && i < index))
            {
                if (found) second = best;
                best = d;
                index = i;
                found = true;
            }
            else if (i != index && d < second) second = d;
            else continue;
            beyond = Beyond(second);
        }
    }

    /// <summary>A squared distance above this has a root above <paramref name="best"/> whatever the
    /// rounding, so it can neither beat nor tie it: most fighters are passed by without a root, and
    /// only the few near the best are measured exactly as before. (Below 1e-10 the squares lose
    /// their precision, so there everyone is measured.)</summary>
    public static float Beyond(float best) => best > 1e-10f ? best * best * 1.00001f : float.MaxValue;

    // The walk over the whole roster.
    private int Walk(Vector2 own)
    {
        var best = Reach;
        var second = Reach;
        var beyond = Beyond(second);
        var index = 0;
        for (var i = 0; i < count; i++)
        {
            if (Vector2.DistanceSquared(own, points[i]) > beyond) continue;
            var d = Vector2.Distance(own, points[i]);
            if (d < best)
            {
                second = best;
                best = d;
                index = i;
            }
            else if (d < second) second = d;
            else continue;
            beyond = Beyond(second);
        }
        Best = best;
        Second = second;
        return index;
    }
}
