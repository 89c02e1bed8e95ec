/*
 * Pins how board positions map to the fifteen cells, numbered as 3 × column + row at a pitch of
 * 1.1, so cell 7 is column 2, row 1. Nearest rounds, Truncating cuts, OffBoard tests the outer
 * rectangle and Centre goes back from index to position.
 */
using System.Numerics;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Tests.Board;

public class BoardCellsTests
{
    [Theory]
    [InlineData(0.5499f, 0f, 0)]
    [InlineData(0.55f, 0f, 3)]
    [InlineData(-0.55f, -0.55f, 0)]
    [InlineData(1.64f, 0.54f, 3)]
    [InlineData(1.65f, 0.55f, 7)]
    [InlineData(2.2f, 2.2f, 8)]
    [InlineData(3.3000002f, 1.1f, 10)]
    [InlineData(4.4f, 2.2f, 14)]
    [InlineData(3.84f, 2.74f, 11)]
    public void The_nearest_cell_takes_the_higher_cell_at_half_way(float x, float y, int cell)
    {
        Assert.Equal(cell, BoardCells.Nearest(new Vector3(x, y, 0)));
        // The step form and ⌊v / 1.1 + 0.5⌋ agree everywhere on the board.
        Assert.Equal(3 * (int)MathF.Floor(x / 1.1f + 0.5f) + (int)MathF.Floor(y / 1.1f + 0.5f), BoardCells.Nearest(new Vector3(x, y, 0)));
    }

    /// <summary>
    /// Truncation would put 1.99 in column 1 (1.99 / 1.1 ≈ 1.8), giving cell 4, where rounding
    /// gives cell 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(1.1f, 0f, 3)]
    [InlineData(2.2f, 0f, 6)]
    [InlineData(2.2f, 2.2f, 8)]
    [InlineData(3.3000002f, 2.2f, 11)]
    [InlineData(4.4f, 2.2f, 14)]
    [InlineData(1.99f, 1.99f, 4)]
    public void A_standing_piece_finds_its_cell_by_truncation(float x, float y, int cell) =>
        Assert.Equal(cell, BoardCells.Truncating(new Vector3(x, y, 0)));

    /// <summary>
    /// The edges themselves still count as on the board.
    /// </summary>
    [Theory]
    [InlineData(-0.55f, -0.55f, false)]
    [InlineData(4.95f, 2.75f, false)]
    [InlineData(5.0f, 1f, true)]
    [InlineData(-0.56f, 1f, true)]
    [InlineData(2f, 2.76f, true)]
    [InlineData(2f, -0.6f, true)]
    public void The_board_rectangle_reaches_half_a_cell_beyond_the_outer_cells(float x, float y, bool off) =>
        Assert.Equal(off, BoardCells.OffBoard(new Vector3(x, y, 0)));

    [Fact]
    public void Cell_centres_are_built_by_repeated_steps()
    {
        // Equality is exact here, so 3.3f in place of the stepped 3.3000002f would fail.
        Assert.Equal(new Vector3(3.3000002f, 2.2f, 0), BoardCells.Centre(11));
        Assert.Equal(new Vector3(1.1f, 0, 0), BoardCells.Centre(3));
    }
}
