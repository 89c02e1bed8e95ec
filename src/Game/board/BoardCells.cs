using System.Numerics;

namespace MergeBattle.Game.Board;

/// <summary>The board's layout and the two ways a world point finds its cell. The cells stand
/// 1.1 apart in 5 columns and 3 rows from the origin; index = 3 × column + row.</summary>
public static class BoardCells
{
    public const float Spacing = 1.1f;
    public const int Columns = 5, Rows = 3, Count = Columns * Rows;
    public const float MinX = -0.55f, MaxX = 4.95f, MinY = -0.55f, MaxY = 2.75f;

    /// <summary>Outside the board rectangle (half a spacing beyond the outer cells).</summary>
    public static bool OffBoard(Vector3 p) => p.X < MinX || p.X > MaxX || p.Y < MinY || p.Y > MaxY;

    /// <summary>The cell nearest a point of the board rectangle, as a dragged piece sees it: a
    /// point half-way between two columns (or rows) belongs to the higher one.</summary>
    public static int Nearest(Vector3 p) => 3 * NearestLine(p.X) + NearestLine(p.Y);

    /// <summary>The cell of a piece that stands on one: its coordinates truncated.</summary>
    public static int Truncating(Vector3 p) => 3 * (int)p.X + (int)p.Y;

    /// <summary>The adjustment of the step form of the nearest rule: x − (1.1 × i − i) for the
    /// first i in 0..5 whose column span holds <paramref name="index"/>, else 0.35.</summary>
    public static float FindDifference(float index, float x)
    {
        for (var i = 0; i <= 5; i++)
            if (Spacing * i > index && index >= Spacing * i - Spacing) return x - (Spacing * i - i);
        return 0.35f;
    }

    // Step form: add the span's adjustment (with x = 0.55) and truncate; equals ⌊v / 1.1 + 0.5⌋ on the board.
    private static int NearestLine(float v) => (int)(v + FindDifference(v, 0.55f));

    /// <summary>Centre of cell <paramref name="index"/>, built by repeated single-precision steps
    /// as the grid builds it (the fourth column lies at 3.3000002).</summary>
    public static Vector3 Centre(int index)
    {
        float x = 0, y = 0;
        for (var c = 0; c < index / Rows; c++) x += Spacing;
        for (var r = 0; r < index % Rows; r++) y += Spacing;
        return new Vector3(x, y, 0);
    }
}
