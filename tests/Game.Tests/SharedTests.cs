/*
 * Pins the small static helpers in Rules with fixed inputs: gold text, draw order, position
 * comparison and random integers.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Tests;

public class SharedTests
{
    /// <summary>
    /// Amounts are cut down to whole units, never rounded: 1999 gives 1K and 1,500,000 gives 1M.
    /// Below 1000, negatives included, the number is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1999, "1K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_500_000, "1M")]
    [InlineData(1_000_000_000, "1B")]
    [InlineData(2_147_483_647, "2B")]
    public void Gold_format(long amount, string shown) => Assert.Equal(shown, Rules.FormatGold(amount));

    /// <summary>
    /// The order is y times -10 with the fraction dropped: 1.25 gives -12.5 and then -12, where
    /// rounding down would give -13.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.25f, -12)]
    [InlineData(-0.35f, 3)]
    [InlineData(-0.05f, 0)]
    [InlineData(4.99f, -49)]
    public void Draw_order_truncates_toward_zero(float y, int order) => Assert.Equal(order, Rules.DrawOrder(y));

    [Fact]
    public void Positions_match_within_tiny_distance()
    {
        Assert.True(Rules.SamePosition(new Vector3(1, 2, 0), new Vector3(1, 2, 0)));
        Assert.True(Rules.SamePosition(new Vector3(1, 2, 0), new Vector3(1 + 5e-6f, 2, 0)));
        Assert.False(Rules.SamePosition(new Vector3(1, 2, 0), new Vector3(1.001f, 2, 0)));
    }

    [Fact]
    public void Random_int_stays_in_half_open_range()
    {
        // Built only for its effect on the random source, which RandomInt uses without being given
        // a world; the seed makes the draws repeatable.
        _ = new World(new WorldOptions { Seed = 3 });
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            var v = Rules.RandomInt(2, 6);
            Assert.InRange(v, 2, 5);
            seen.Add(v);
        }
        // Four distinct values prove that 2 and 5 both occur while 6 stays excluded.
        Assert.Equal(4, seen.Count);
        // An empty range returns its bound instead of failing.
        Assert.Equal(7, Rules.RandomInt(7, 7));
    }
}
