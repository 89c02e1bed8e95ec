/*
 * Checks what the end of a battle does to level, pay, result screen and analytics, in the scene
 * ProgressFixture builds. Most tests place a fighter with AddAlly and call EndBattle, which
 * empties one side or both and runs FindTarget so that the game itself settles the outcome.
 * StepSeconds then carries the clock on to the result screen and the decline button. The enemy the
 * fixture places keeps a battle open until a side is cleared, and each test has a fixture of its
 * own.
 */
using Tamsel.SDK;

namespace MergeBattle.Game.Tests.Progress;

public class OutcomeTests
{
    /// <summary>
    /// The pay grows with its fraction and only the label drops it: 100, 125, 156.25, 195.31,
    /// 244.14, 305.18. Cutting each pay to a whole number before the next raise would show 243 in
    /// fifth place.
    /// </summary>
    [Fact]
    public void Each_win_pays_a_quarter_more_than_the_last_through_the_reloads()
    {
        using var f = new ProgressFixture();
        var shown = new List<int>();
        for (var level = 0; level < 6; level++)
        {
            Assert.Equal(level, f.Gm.Level);
            // Level 1 starts with an empty board, so the fighter is placed again; from level 2 on
            // the save cycle restores it.
            if (f.Gc.Allies.Count == 0) f.AddAlly(1, 0);
            f.Step();
            f.EndBattle(enemiesFall: true);
            shown.Add(int.Parse(f.Gui.EndGameEarn!.Text));
            f.WaitForDecline();
            f.Host.Click(f.Gui.NothanksBtn!);
            f.WaitForReload();
        }
        Assert.Equal([100, 125, 156, 195, 244, 305], shown);
    }

    /// <summary>
    /// The loss starts from the pay of the next win: 125 * 1.25 / 3.2 = 48.83. The label shows 48,
    /// so it cuts the fraction instead of rounding.
    /// </summary>
    [Theory]
    [InlineData(100f, 39)]
    [InlineData(125f, 48)]
    [InlineData(156.25f, 61)]
    public void A_loss_pays_the_win_pay_times_1_25_over_3_2(float goldEarn, int shown)
    {
        using var f = new ProgressFixture();
        // Level 4 lies past the tutorial, so a loss leaves check at 0, whereas on level 1 it moves
        // to 1.
        f.Gm.Level = 4;
        f.Gm.GOldEarn = goldEarn;
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: false, alliesFall: true);
        Assert.Equal(goldEarn * 1.25f / 3.2f, f.Gm.GoldEarnLose);
        Assert.Equal(shown.ToString(), f.Gui.EndGameEarn!.Text);
        Assert.Equal(goldEarn, f.Gm.GOldEarn);
        Assert.Equal(4, f.Gm.Level);
        Assert.Equal(0, f.Gm.check);
    }

    [Fact]
    public void Losing_the_tutorial_level_moves_the_tutorial_on_and_is_logged_for_that_level()
    {
        using var f = new ProgressFixture();
        f.Gm.Level = 1;
        f.AddAlly(1, 6);
        f.Step();
        var time = 0f;
        f.Gc.StartGame();
        f.StepSeconds(2);
        f.Gc.Allies.Clear();
        f.Gc.FindTarget();
        // Read before any further step, so it is still the time that the outcome logged.
        time = f.Gm.TimePerBattle;
        Assert.Equal(1, f.Gm.check);
        Assert.Equal(1, f.Gm.Level);
        Assert.Equal("39", f.Gui.EndGameEarn!.Text);
        Assert.Contains("Level Lose = 1", f.Host.LogLines);
        Assert.Contains("TimeLose = " + time.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.LogLines);
        var lose = Assert.Single(f.Rig.AnalyticsService.Events, e => e.name == Analytics.level_lose);
        Assert.Equal(1L, lose.parameters[0].Value);
    }

    /// <summary>
    /// The event carries the level just fought, 0, while the user property already holds the next
    /// one, 1.
    /// </summary>
    [Fact]
    public void Winning_the_opening_battle_logs_level_0_and_sets_the_level_reached()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        var win = Assert.Single(f.Rig.AnalyticsService.Events, e => e.name == Analytics.level_win);
        Assert.Equal(0L, win.parameters[0].Value);
        Assert.Contains((Analytics.level_reach, "1"), f.Rig.AnalyticsService.Properties);
        Assert.Equal("100", f.Gui.EndGameEarn!.Text);
    }

    /// <summary>
    /// EndBattle has already run a frame after the outcome, so 0.9 s stays short of the first
    /// second and 0.15 s more crosses it.
    /// </summary>
    [Fact]
    public void The_result_shows_after_one_second_and_the_decline_button_two_seconds_later()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        Assert.False(f.Gui.EndGame!.ActiveSelf);
        f.StepSeconds(0.9f);
        Assert.False(f.Gui.EndGame.ActiveSelf);
        f.StepSeconds(0.15f);
        Assert.True(f.Gui.EndGame.ActiveSelf);
        Assert.True(f.Gui.BlingBling!.ActiveSelf);
        Assert.True(f.Gui.GameWinDialog!.ActiveSelf);
        Assert.False(f.Gui.GameOverDidLog!.ActiveSelf);
        Assert.False(f.Gui.NothanksBtn!.ActiveSelf);
        f.StepSeconds(2f);
        Assert.True(f.Gui.NothanksBtn.ActiveSelf);
    }

    [Fact]
    public void A_claim_within_three_seconds_keeps_the_decline_button_hidden()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.StepSeconds(1.1f);
        f.Wheel.StopSpin();
        f.RewardEarned();
        f.StepSeconds(1.5f);
        Assert.True(f.Gui.IsInAdBtn);
        Assert.False(f.Gui.NothanksBtn!.ActiveSelf);
    }

    /// <summary>
    /// With both sides empty the win takes precedence: the label reads 100, not the 39 of a loss.
    /// </summary>
    [Fact]
    public void A_draw_shows_one_result_the_win_with_the_win_pay()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true, alliesFall: true);
        f.StepSeconds(1.1f);
        Assert.Equal(1, f.Gm.Level);
        Assert.Equal("100", f.Gui.EndGameEarn!.Text);
        Assert.True(f.Gui.GameWinDialog!.ActiveSelf);
        Assert.False(f.Gui.GameOverDidLog!.ActiveSelf);
        Assert.Equal(0, f.CountEvents(Analytics.level_lose));
        f.Step();
        Assert.Equal(100f, f.Wheel.GOldEarn);
    }

    /// <summary>
    /// Both sides still have a fighter, so neither call takes effect; 3.5 s outlasts both delays of
    /// the result screen.
    /// </summary>
    [Fact]
    public void An_outcome_for_the_wrong_side_changes_nothing()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.Gm.GameWin();
        f.Gm.GameOver();
        f.StepSeconds(3.5f);
        Assert.Equal(100f, f.Gm.GOldEarn);
        Assert.Equal(0f, f.Gm.GoldEarnLose);
        Assert.Equal("", f.Gui.EndGameEarn!.Text);
        Assert.False(f.Gui.EndGame!.ActiveSelf);
        Assert.False(f.Gui.NothanksBtn!.ActiveSelf);
        Assert.Equal(0, f.CountEvents(Analytics.level_win) + f.CountEvents(Analytics.level_lose));
        Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith("Level Lose"));
    }
}
