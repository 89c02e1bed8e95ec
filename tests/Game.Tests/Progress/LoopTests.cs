/*
 * Plays 200 battles in one fixture, with wins and claims chosen at random, to show that reloading
 * the scene leaks no objects and keeps the save readable. Each round ends a battle, clicks one of
 * the two closing buttons, waits for the reload and compares gold and level with the test's own
 * tally.
 */
using MergeBattle.Game.Progress;
using Xunit.Abstractions;

namespace MergeBattle.Game.Tests.Progress;

public class LoopTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_hundred_battles_in_a_row_keep_the_scene_the_same_size_and_the_record_readable()
    {
        using var f = new ProgressFixture(seed: 11);
        // The fixed seed gives the same run of wins and claims each time, so a failure can be
        // repeated.
        var random = new Random(2026);
        var objects = new List<int>();
        // A long, so that adding the pay cannot overflow before the sum is cut to int.MaxValue.
        long gold = f.Gm.TotalGold;
        for (var battle = 1; battle <= 200; battle++)
        {
            if (f.Gc.Allies.Count == 0) f.AddAlly(1, 0);
            f.Step();
            var win = random.Next(2) == 0;
            var claim = random.Next(2) == 0;
            var level = f.Gm.Level;
            f.EndBattle(enemiesFall: win, alliesFall: !win);
            f.WaitForDecline();
            // Read before the reload, because a win raises the level and with it the later
            // rewards.
            var baseGold = win ? f.Gm.GOldEarn : f.Gm.GoldEarnLose;
            var pay = (int)baseGold;
            if (claim)
            {
                // At this needle position the wheel doubles the pay.
                f.NeedleAt(90);
                f.Host.Click(f.Gui.ClaimBtn!);
                f.RewardEarned();
                pay = (int)(baseGold * 2);
            }
            else f.Host.Click(f.Gui.NothanksBtn!);
            f.WaitForReload();
            // Twenty levels of growth pass the int range; gold then stays at its top.
            gold = Math.Min(int.MaxValue, gold + pay);
            Assert.Equal(gold, f.Gm.TotalGold);
            Assert.Equal(win ? level + 1 : level, f.Gm.Level);
            Assert.True(DataSave.TryParse(f.Stored, out _, out var error), error);
            // Samples after 50, 100, 150 and 200 battles, and all four object counts must be
            // equal.
            if (battle % 50 == 0)
            {
                objects.Add(f.World.Objects.Count);
                output.WriteLine($"after {battle} reloads: {f.World.Objects.Count} objects, level {f.Gm.Level}, gold {f.Gm.TotalGold}, " +
                    $"managed heap {GC.GetTotalMemory(forceFullCollection: true) / 1024} KiB");
            }
        }
        Assert.Single(objects.Distinct());
        Assert.Equal(0, f.World.ContainedErrors);
    }
}
