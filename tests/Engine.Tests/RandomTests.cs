/*
 * Checks random draws by sampling: equal seeds must give equal sequences, integer ranges must
 * leave out their end, and two worlds built with the same seed must agree on their first draw.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void A_seed_replays_the_same_draws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(7);
        b.Seed(42);
        for (var i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 3)]
    [InlineData(-4, -1)]
    [InlineData(9, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_are_half_open_and_an_empty_range_gives_its_start(int a, int b)
    {
        var r = new RandomSource(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(a, b);
            if (b <= a) Assert.Equal(a, v);
            else Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        // The width is taken in long because int.MaxValue minus int.MinValue overflows an int.
        // Narrow ranges must also show every value: 0 to 3 gives exactly 3 distinct ones.
        if (b > a && (long)b - a <= 10) Assert.Equal((int)((long)b - a), seen.Count);
    }

    [Fact]
    public void Values_are_in_0_to_1_and_the_world_source_is_the_seeded_one()
    {
        var r = new RandomSource(1);
        // InRange includes both ends, so the upper bound is the largest float below 1.
        for (var i = 0; i < 1000; i++) Assert.InRange(r.Value, 0f, 0.99999994f);
        using var h1 = new HeadlessHost(new WorldOptions { Seed = 9 });
        using var h2 = new HeadlessHost(new WorldOptions { Seed = 9 });
        Assert.Equal(h1.World.Random.NextUInt(), h2.World.Random.NextUInt());
    }
}
