/*
 * Checks how a level entry turns its formation type and level into enemy placements, read as pairs
 * of template index and cell index. LevelFixture supplies templates, cells and a seeded random
 * source; a test creates an entry, calls RenderCloneData and reads Enemiess, Fault, Band and the
 * host's log. The level gives a band that shifts template indexes, with melee templates counted
 * from the band and ranged ones from ten above it. Fixed layouts are compared pair by pair in
 * order, random ones by their rules on budget, count and cells.
 */
using MergeBattle.Game.Levels;
using LevelType = MergeBattle.Game.Levels.Type;

namespace MergeBattle.Game.Tests.Levels;

public class GeneratorTests
{
    private static List<(int, int)> Generate(LevelFixture f, int level, LevelType type)
    {
        var m = f.Entry(level, type);
        m.RenderCloneData();
        // A refused formation keeps its old placements, so the fault is checked before they are
        // taken as the result.
        Assert.Null(m.Fault);
        return f.Placements(m);
    }

    [Fact]
    public void A_fixed_layout_counts_from_the_band()
    {
        using var f = new LevelFixture();
        // Level 25 is band 2, so the melee enemies use template 2 and the ranged ones 10 + 2 = 12.
        Assert.Equal([(2, 3), (2, 6), (2, 9), (12, 5), (12, 11)], Generate(f, 25, LevelType.type_1));
        // Two enemies on cell 6, in the written order.
        Assert.Equal([(10, 2), (13, 5), (13, 8), (13, 11), (10, 14), (0, 0), (2, 4), (3, 6), (0, 6), (0, 12), (3, 7)], Generate(f, 15, LevelType.t17));
        Assert.Equal([(0, 3), (0, 6), (0, 9), (0, 2), (2, 5), (0, 11), (2, 14), (4, 8), (3, 4), (2, 7), (3, 10)], Generate(f, 45, LevelType.t63));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(55)]
    [InlineData(150)]
    public void The_opening_and_ad_formations_ignore_the_band(int level)
    {
        using var f = new LevelFixture();
        // The three levels lie in different bands yet give the same pairs, so these template
        // indexes are absolute.
        Assert.Equal([(0, 8), (5, 5)], Generate(f, level, LevelType.type_0));
        Assert.Equal([(9, 7), (8, 6), (3, 4), (3, 10), (18, 8)], Generate(f, level, LevelType.tAd));
    }

    /// <summary>
    /// Each row holds the type, the level, the expected pairs in order and the band left at the
    /// end. For t26 at level 25 the band starts at 2 and gives templates 2 and 13; the middle pair
    /// uses band 4, giving 4 and 15; the rest is back at 2, so the last enemy, one below the band,
    /// is template 1.
    /// </summary>
    public static TheoryData<LevelType, int, (int, int)[], int> Stepwise => new()
    {
        { LevelType.t26, 5, [(0, 4), (11, 5), (2, 7), (13, 8), (2, 10), (13, 11), (1, 6)], 2 },
        { LevelType.t26, 25, [(2, 4), (13, 5), (4, 7), (15, 8), (2, 10), (13, 11), (1, 6)], 2 },
        { LevelType.t26, 45, [(4, 4), (15, 5), (4, 7), (15, 8), (2, 10), (13, 11), (1, 6)], 2 },
        { LevelType.t27, 5, [(0, 4), (10, 5), (3, 7), (13, 8), (3, 10), (13, 11)], 3 },
        { LevelType.t27, 25, [(2, 4), (12, 5), (5, 7), (15, 8), (2, 10), (12, 11)], 2 },
        { LevelType.t27, 55, [(5, 4), (15, 5), (5, 7), (15, 8), (2, 10), (12, 11)], 2 },
        { LevelType.t29, 5, [(11, 5), (12, 8), (13, 11), (3, 3), (2, 4), (3, 9), (2, 10), (4, 7)], 2 },
        { LevelType.t29, 65, [(17, 5), (18, 8), (19, 11), (3, 3), (2, 4), (3, 9), (2, 10), (4, 7)], 2 },
    };

    [Theory]
    [MemberData(nameof(Stepwise))]
    public void Stepwise_formations_move_the_band_as_they_place(LevelType type, int level, (int, int)[] expected, int bandAfter)
    {
        using var f = new LevelFixture();
        var m = f.Entry(level, type);
        m.RenderCloneData();
        Assert.Equal(expected, f.Placements(m));
        Assert.Equal(bandAfter, m.Band);
    }

    [Theory]
    [InlineData(95)]
    [InlineData(100)]
    [InlineData(114)]
    public void Types_without_a_formation_leave_the_stored_one(int value)
    {
        using var f = new LevelFixture();
        var m = f.Entry(30, LevelType.type_2);
        m.RenderCloneData();
        // A copy is needed, since comparing the entry's list with itself would pass whatever the
        // second call did.
        var stored = m.Enemiess.ToList();
        var logged = f.Host.LogLines.Count;
        m.typeMap = (LevelType)value;
        m.RenderCloneData();
        Assert.Equal(stored, m.Enemiess);
        Assert.Null(m.Fault);
        Assert.Equal(logged, f.Host.LogLines.Count);
    }

    [Fact]
    public void Only_the_named_types_write_a_log_line()
    {
        using var f = new LevelFixture();
        // Returns only the lines added by one generation, leaving out "Data Loaded", which does
        // not depend on the formation type.
        string[] Lines(int level, LevelType t)
        {
            var before = f.Host.LogLines.Count;
            f.Entry(level, t).RenderCloneData();
            return f.Host.LogLines.Skip(before).Where(l => l != "Data Loaded").ToArray();
        }
        Assert.Equal(["render level 12 Theo style type_3"], Lines(12, LevelType.type_3));
        Assert.Equal(["render level 3 Theo style type_0"], Lines(3, LevelType.type_0));
        // The number in this line is the band: level 44 gives 4.
        Assert.Equal(["enemylv = 4"], Lines(44, LevelType.t50));
        Assert.Empty(Lines(44, LevelType.t21));
        Assert.Empty(Lines(44, LevelType.t26));
        var random = Lines(44, LevelType.type_random);
        // Only the first two lines and the last are pinned; what lies between them is left open.
        Assert.Equal("min = 7max = 11", random[0]);
        Assert.StartsWith("mleepower = ", random[1]);
        Assert.Equal("render level 44 theo style type_random", random[^1]);
    }

    [Fact]
    public void A_formation_that_cannot_be_built_keeps_the_previous_placements_and_says_why()
    {
        using var f = new LevelFixture();
        var m = f.Entry(25, LevelType.type_1);
        m.RenderCloneData();
        var stored = m.Enemiess.ToList();
        // M-4 in band 2 would be template -2.
        m.typeMap = LevelType.t55;
        m.RenderCloneData();
        Assert.Equal(stored, m.Enemiess);
        // The message names the placement by its position from 1, then the template as written,
        // here four below the band, and after the colon the cell.
        Assert.Equal("level entry 0 (t55, level 25, band 2) not generated: placement 3 (M-4:4): template index -2 is outside the template list (0 to 19)", m.Fault);
        // Beyond the last template: tAd reaches template 18.
        using var few = new LevelFixture(powers: LevelFixture.ShippedPowers[..15]);
        var t = few.Entry(5, LevelType.tAd);
        t.RenderCloneData();
        Assert.Contains("placement 5 (#18:8): template index 18 is outside the template list (0 to 14)", t.Fault);
        // The four placements before the failing one were valid, yet none is kept: a formation is
        // stored whole or not at all.
        Assert.Empty(t.Enemiess);
        // A cell the list does not have.
        using var small = new LevelFixture(cells: 12);
        var c = small.Entry(5, LevelType.type_2);
        c.RenderCloneData();
        Assert.Contains("placement 3 (M+0:12): cell index 12 is outside the cell list (0 to 11)", c.Fault);
        // A generated entry clears the fault.
        m.typeMap = LevelType.type_1;
        m.RenderCloneData();
        Assert.Null(m.Fault);
    }

    [Fact]
    public void A_random_formation_with_no_cell_left_or_a_template_without_power_is_not_generated()
    {
        using var cramped = new LevelFixture(cells: 3);
        var m = cramped.Entry(5, LevelType.type_random, power: 100000);
        m.RenderCloneData();
        // The huge power rules out the budget as the reason to stop, so the three cells run out
        // first.
        Assert.Contains("no free", m.Fault);
        Assert.Empty(m.Enemiess);

        using var f = new LevelFixture();
        // A ranged template where the band's melee ones should be.
        f.Data.DefaulEnemy[3] = f.Template(12, 50);
        var r = f.Entry(5, LevelType.type_random);
        r.RenderCloneData();
        // Level 5 is band 0, whose melee candidates are templates 0 to 3, so the swapped entry 3
        // is among them.
        Assert.Contains("template index 3 (enemy 12) has no enemy melee part", r.Fault);
    }

    /// <summary>
    /// Each row holds the enemy count, the power to spend and the templates expected in the order
    /// they are placed. Template 3 costs 41 and template 0 costs 10; a power of 30 is too little
    /// for 3 but buys 2, and 20 buys only 1.
    /// </summary>
    public static TheoryData<int, float, int[]> Budgets => new()
    {
        // One enemy: the batch is drawn from [0, 0), so one of the strongest candidate is placed.
        { 1, 1000, [3] },
        // The strongest offset is only the first candidate: the next one is E + 2.
        { 2, 1000, [3, 2] },
        // Too strong candidates are skipped toward the weakest.
        { 1, 30, [2] },
        { 1, 20, [1] },
        // After one enemy of 41 the 4 left do not buy even the weakest (10).
        { 3, 45, [3] },
        // The weakest costing exactly the budget places nothing.
        { 3, 10, [] },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void The_random_melee_spend_follows_the_candidate_order_and_stops_on_the_budget(int count, float power, int[] templates)
    {
        using var f = new LevelFixture(seed: 3);
        var m = f.Entry(5, LevelType.type_random);
        m.SolutionForMlee(f.Data.DefaulEnemy, new Map.InforCombat { NumOfMlee = count, MleePower = power, NumOfRange = 2 }, 0);
        Assert.Equal(templates, f.Placements(m).Select(p => p.Item1));
        Assert.Contains($"mleepower = {power} numofMlee: {count} total: {count + 2}", f.Host.LogLines);
        // The cell itself is random, so only the allowed set is checked: cells 2, 5, 8, 11 and 14
        // are missing because they are kept for ranged enemies.
        Assert.All(f.Placements(m), p => Assert.Contains(p.Item2, new[] { 0, 1, 3, 4, 6, 7, 9, 10, 12, 13 }));
    }

    [Fact]
    public void With_no_melee_enemies_only_the_opening_line_is_written()
    {
        using var f = new LevelFixture();
        var m = f.Entry(5, LevelType.type_random);
        // Counted after the entry is made, so lines written while creating it are not compared.
        var before = f.Host.LogLines.Count;
        m.SolutionForMlee(f.Data.DefaulEnemy, new Map.InforCombat { NumOfMlee = 0, MleePower = 200, NumOfRange = 3 }, 0);
        Assert.Equal(["mleepower = 200 numofMlee: 0 total: 3"], f.Host.LogLines.Skip(before));
        Assert.Empty(m.Enemiess);
    }

    [Fact]
    public void Random_formations_stay_inside_their_counts_budgets_and_cells()
    {
        var faults = 0;
        for (var seed = 1; seed <= 60; seed++)
        {
            using var f = new LevelFixture(seed);
            // Seeds 1 to 60 give levels 2 to 61, and the power rises with them from 237 to 2420,
            // so several bands and budgets are covered.
            var level = 1 + seed % 70;
            var m = f.Entry(level, LevelType.type_random, power: 200 + seed * 37);
            var before = f.Host.LogLines.Count;
            m.RenderCloneData();
            if (m.Fault != null)
            {
                // Six ranged enemies do not fit the five back cells.
                Assert.Contains("no free ranged cell left", m.Fault);
                faults++;
                continue;
            }
            var log = f.Host.LogLines.Skip(before).ToList();
            var band = m.Band;
            var placed = f.Placements(m);
            // No two enemies of a random formation share a cell, unlike the fixed layouts, which
            // may place two on one.
            Assert.Equal(placed.Count, placed.Select(p => p.Item2).Distinct().Count());
            foreach (var (melee, opening, e) in new[] { (true, "mleepower = ", band), (false, "Rangepower = ", band + 10) })
            {
                // Split at spaces, "mleepower = 200 numofMlee: 0 total: 3" has the budget as word
                // 2 and the count as word 4, counted from 0. The ranged line is read at the same
                // positions.
                var words = log.First(l => l.StartsWith(opening)).Split(' ');
                var budget = int.Parse(words[2]);
                var count = int.Parse(words[4]);
                // The comparison with 10 is evaluated first, so this keeps templates below 10 for
                // melee and those from 10 up for ranged.
                var mine = placed.Where(p => p.Item1 >= 10 != melee).ToList();
                Assert.All(mine, p => Assert.InRange(p.Item1, e, e + 3));
                // A cell whose index leaves 2 when divided by 3 is a ranged cell; melee enemies
                // must be on the others.
                Assert.All(mine, p => Assert.Equal(melee, p.Item2 % 3 != 2));
                var spent = mine.Sum(p => LevelFixture.ShippedPowers[p.Item1]);
                Assert.True(spent <= budget, $"seed {seed}: spent {spent} of {budget}");
                Assert.True(mine.Count <= count);
                // It stops only with every enemy placed or the weakest of the band out of reach.
                Assert.True(mine.Count == count || LevelFixture.ShippedPowers[e] >= budget - spent, $"seed {seed}: stopped early");
            }
        }
        // Most draws fit; the check above must not pass by skipping them all.
        Assert.InRange(faults, 0, 20);
    }
}
