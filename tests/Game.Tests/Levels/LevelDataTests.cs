/*
 * Checks the arithmetic and random draws of a level entry: its band, the split of enemy count and
 * power between melee and ranged, its spawn cell lists, and the numbering of the formation enum.
 * Entries come from LevelFixture.Entry, which adds a Map to the fixture's Datalv and runs Load
 * again, so an entry is ready to use on return. Random draws are repeated many times on a seeded
 * world, which lets the tests demand the full set of possible values and not just a range.
 */
using MergeBattle.Game.Levels;
using LevelType = MergeBattle.Game.Levels.Type;

namespace MergeBattle.Game.Tests.Levels;

public class LevelDataTests
{
    /// <summary>
    /// From level 1 the band is (level - 1) / 10 in whole numbers, so 20 gives 1 and 21 gives 2.
    /// Zero and negative levels give 0, and from 91 to 200 it stays at 9.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(81, 8)]
    [InlineData(90, 8)]
    [InlineData(91, 9)]
    [InlineData(100, 9)]
    [InlineData(200, 9)]
    public void The_band_follows_the_level_in_blocks_of_ten_up_to_nine(int level, int band)
    {
        using var f = new LevelFixture();
        var m = f.Entry(level);
        m.LoadLevel();
        Assert.Equal(band, m.Band);
        Assert.Equal(10, m.HalfNumOfEnemy);
    }

    /// <summary>
    /// A new entry at 201 keeps its initial 0, while one already loaded at 45 keeps the 4 it got
    /// from (45 - 1) / 10.
    /// </summary>
    [Fact]
    public void Above_200_the_band_stays_as_it_was()
    {
        using var f = new LevelFixture();
        var fresh = f.Entry(201);
        fresh.LoadLevel();
        Assert.Equal(0, fresh.Band);
        var m = f.Entry(45);
        m.LoadLevel();
        m.level = 201;
        m.LoadLevel();
        Assert.Equal(4, m.Band);
    }

    /// <summary>
    /// The logged max is exclusive: level 10 logs 6 and 10 but draws totals of 6 to 9, and level
    /// 11, one band up, shifts both ends by one.
    /// </summary>
    [Theory]
    [InlineData(10, 6, 9, "min = 6max = 10")]
    [InlineData(11, 7, 10, "min = 7max = 11")]
    public void The_budget_split_draws_counts_and_power_in_their_ranges(int level, int fewest, int most, string log)
    {
        using var f = new LevelFixture(seed: 5);
        var m = f.Entry(level);
        var totals = new HashSet<int>();
        var melee = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var d = m.inForCombat();
            var total = d.NumOfMlee + d.NumOfRange;
            totals.Add(total);
            Assert.InRange(d.NumOfMlee, total / 2 - 1, total / 2 + 1);
            if (total == most) melee.Add(d.NumOfMlee);
            // Of a budget of 300, melee draws from 300 × 0.55 = 165 up to but not including 300 ×
            // 0.9 = 270, in whole numbers; ranged takes the rest.
            Assert.InRange(d.MleePower, 165, 269);
            Assert.Equal(300, d.MleePower + d.RangePower);
            Assert.Equal(MathF.Floor(d.MleePower), d.MleePower);
        }
        Assert.Equal(Enumerable.Range(fewest, most - fewest + 1), totals.Order());
        // For a total of 9 the melee share is 9 / 2 = 4, give or take one, so 3, 4 and 5 must turn
        // up.
        Assert.Equal(Enumerable.Range(most / 2 - 1, 3), melee.Order());
        Assert.Contains(log, f.Host.LogLines);
    }

    [Fact]
    public void A_budget_too_small_to_split_gives_the_lower_bound()
    {
        using var f = new LevelFixture();
        var d = f.Entry(3, power: 1).inForCombat();
        // 1 × 0.55 and 1 × 0.9 both truncate to 0.
        Assert.Equal((0f, 1f), (d.MleePower, d.RangePower));
    }

    /// <summary>
    /// Two cells of each group go to melee and the third to ranged; with 16 or 17 cells the
    /// leftover one or two land in neither list.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void Load_splits_whole_groups_of_three_and_shares_the_asset_lists(int cells)
    {
        using var f = new LevelFixture(cells: cells);
        var a = f.Entry(1);
        // This second Entry runs Load again over a, so the exact lists below also show that
        // reloading does not append duplicates.
        var b = f.Entry(2);
        Assert.Contains("Data Loaded", f.Host.LogLines);
        foreach (var m in new[] { a, b })
        {
            Assert.Same(f.Data.DefaulEnemy, m.defaulEnemy);
            Assert.Same(f.Data.Spawndata, m.spawnData);
            Assert.Equal([0, 1, 3, 4, 6, 7, 9, 10, 12, 13], m.spawnMlee.Select(t => f.Data.Spawndata.IndexOf(t)));
            Assert.Equal([2, 5, 8, 11, 14], m.spawnRange.Select(t => f.Data.Spawndata.IndexOf(t)));
        }
    }

    [Fact]
    public void Small_operations_count_and_draw_as_documented()
    {
        using var f = new LevelFixture(seed: 9);
        var m = f.Entry(4);
        Assert.Equal(0, m.SumEnemy());
        var drawn = Enumerable.Range(0, 300).Select(_ => m.NumOfEnemy()).ToHashSet();
        Assert.Equal([6, 7, 8], drawn.Order());
        // Equal bounds leave nothing to draw, and the lower bound comes back.
        Assert.Equal(3, m.RandomNumEnemy(3, 3));
        foreach (var t in m.spawnMlee.Concat(m.spawnRange)) t.Checker = true;
        m.SetTileFalse();
        Assert.All(f.Data.Spawndata, t => Assert.False(t.Checker));
    }

    /// <summary>
    /// Names do not follow values (7 is type_16, 8 is t2), so inserting or reordering a member
    /// would change what a stored typeMap number means.
    /// </summary>
    [Fact]
    public void The_formation_types_keep_their_names_and_values()
    {
        var names = Enum.GetNames<LevelType>();
        Assert.Equal(115, names.Length);
        Assert.Equal(Enumerable.Range(0, 115), Enum.GetValues<LevelType>().Select(v => (int)v));
        Assert.Equal(
            [(0, "type_random"), (1, "type_0"), (6, "type_5"), (7, "type_16"), (8, "t2"), (9, "tAd"), (10, "t17"), (12, "t19"),
             (13, "type_10"), (14, "type_20"), (15, "t21"), (99, "t105"), (100, "t016"), (101, "t107"), (114, "t120")],
            new[] { 0, 1, 6, 7, 8, 9, 10, 12, 13, 14, 15, 99, 100, 101, 114 }.Select(v => (v, ((LevelType)v).ToString())));
    }
}
