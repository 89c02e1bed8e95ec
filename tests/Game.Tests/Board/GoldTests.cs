/*
 * Checks that Gold.Whole cuts fractions toward zero and that both it and Gold.Add stop at the int
 * limits.
 */
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Tests.Board;

public class GoldTests
{
    [Theory]
    [InlineData(117.49999f, 117)]
    [InlineData(-3.7f, -3)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(float.NaN, 0)]
    public void Prices_and_pays_truncate_and_stop_at_the_int_range(float v, int whole) => Assert.Equal(whole, Gold.Whole(v));

    /// <summary>
    /// In plain int arithmetic the first row would wrap to a negative sum, and the last to a
    /// positive one.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(400, -100, 300)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void Gold_saturates_instead_of_wrapping(int a, int b, int sum) => Assert.Equal(sum, Gold.Add(a, b));
}
