/*
 * Checks how GameController runs a battle from StartGame to its end: targets, rosters, the result,
 * the HUD and the collider switches. A battle is decided either at 0.6 s, when one side is empty
 * from the start, or at once when the last fighter of a side dies. The tests read canMove, which
 * is 1 while the battle runs and 2 once it is over, together with the level and battle time on
 * GameManager. Most build their fighters first, since StartAndAssign already steps past the 0.6 s.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Tests.Battle;

public class ControllerTests
{
    [Fact]
    public void Battle_without_allies_is_lost_six_tenths_of_a_second_after_start()
    {
        using var f = new BattleFixture();
        f.Dummy(0, 5);
        f.Host.Step();
        f.Gc.StartGame();
        var start = f.Now;
        // The limit of 120 stops the wait if the battle does not end, and the next check then
        // reports it.
        f.Host.StepUntil(() => f.Gc.canMove == 2, 120);

        Assert.Equal(2, f.Gc.canMove);
        // Ended on the first frame at or after 0.6 s.
        Assert.InRange(f.Gm.TimePerBattle, 0.6f - 1e-4f, 0.6f + 1f / 60 + 1e-4f);
        // Compared without tolerance: the stored time must be the end time minus the start time,
        // not a sum of frame lengths.
        Assert.Equal(f.Gc.BattleEndTime - start, f.Gm.TimePerBattle);
        // A defeat leaves the level where it was, and the log line below carries that same number.
        Assert.Equal(0, f.Gm.Level);
        Assert.Contains("Level Lose = 0", f.Host.LogLines);
        Assert.Contains("TimeLose = " + f.Gm.TimePerBattle, f.Host.LogLines);
    }

    [Fact]
    public void Battle_without_enemies_is_won_and_the_level_goes_up_once()
    {
        using var f = new BattleFixture();
        f.Gm.Level = 4;
        f.AllyRange(0, 0);
        f.StartAndAssign();
        // Runs on for a second after the win, so a win counted again in a later frame would push
        // the level past 5.
        f.Host.StepSeconds(1);

        Assert.Equal(2, f.Gc.canMove);
        Assert.Equal(5, f.Gm.Level);
        Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith("Level Lose"));
    }

    [Fact]
    public void The_last_enemy_dying_ends_the_battle_and_later_deaths_change_nothing()
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0);
        var other = f.AllyRange(1, 0);
        var enemy = f.Dummy(0, 5, hp: 10);
        f.StartAndAssign();
        f.Host.StepSeconds(0.5f);
        // Taken before the blow. TakeDamage ends the battle within the call and no frame passes,
        // so the clock still shows this time afterwards.
        var battleTime = f.Now - f.Gc.BattleStartTime;
        enemy.TakeDamage(10);

        Assert.Equal(2, f.Gc.canMove);
        Assert.Equal(1, f.Gm.Level);
        Assert.Equal(battleTime, f.Gm.TimePerBattle, 4);

        f.Host.Step(3);
        // Empties the allied roster too, which would be a defeat if the battle were still running.
        ally.TakeDamage(1000);
        other.TakeDamage(1000);
        Assert.Equal(1, f.Gm.Level);
        Assert.Equal(battleTime, f.Gm.TimePerBattle, 4);
        Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith("Level Lose"));
    }

    [Fact]
    public void After_the_end_fighters_get_one_last_step_and_then_are_left_alone()
    {
        using var f = new BattleFixture();
        var ally = f.AllyMelee(0, 0);
        var enemy = f.Dummy(0, 10, hp: 10);
        f.StartAndAssign();
        f.Host.Step(5);
        Assert.Equal(Unit.UnitFSM.ChaseTarget, ally.Mode);
        enemy.TakeDamage(10);
        // The ally is 10 units away and still walking, so any further step shows up as a change of
        // y.
        var y = ally.Transform.Position.Y;

        // The final step shows "Idle" and, as the dead body is still near, walks once more.
        f.Host.Step();
        Assert.Equal("Idle", ally.currentAnimation);
        var afterFinal = ally.Transform.Position.Y;
        Assert.True(afterFinal > y);
        f.Host.Step(30);
        // Thirty more frames must not move it at all, hence the exact comparison.
        Assert.Equal(afterFinal, ally.Transform.Position.Y);
    }

    /// <summary>
    /// Distance counts, not the side: in the second row the distances are 2, 2 and 1.5, so index 2
    /// wins.
    /// </summary>
    public static TheoryData<float[], int> NearestCases => new()
    {
        // Ally x positions (all at y 0) for one enemy at the origin, and the index it targets.
        { [3, 2, 5], 1 },
        { [-2, 2, 1.5f], 2 },
        { [2, -2, 2], 0 },        // equal distance: the earlier one
        { [100, 150, 120], 0 },   // nobody within 100: the first
        { [150, 99.9f], 1 },
    };

    [Theory, MemberData(nameof(NearestCases))]
    public void Every_enemy_targets_its_nearest_ally(float[] xs, int expected)
    {
        using var f = new BattleFixture();
        var allies = xs.Select(x => f.AllyRange(x, 0)).ToList();
        var enemy = f.EnemyRange(0, 0);
        f.Host.Step();
        // Called directly, without StartGame, so nobody has moved and the distances are those in
        // the table.
        f.Gc.FindTarget();
        Assert.Same(allies[expected], enemy.AllyTarget);
        // With a single enemy, the allies beyond 100 get it as well, so they are not left without
        // a target.
        Assert.All(allies, a => Assert.Same(enemy, a.Enemytarget));
    }

    [Fact]
    public void Board_controls_are_hidden_once_in_the_first_frame_of_the_battle()
    {
        using var f = new BattleFixture(hud: true);
        f.AllyRange(0, 0);
        f.Dummy(0, 5);
        f.Host.Step();
        var controls = BattleFixture.HudFields.Select(h => (GameObject)h.GetValue(f.Gui)!).ToList();
        // The tutorial hands go as soon as the controller is made; the rest stay for the preparation.
        Assert.False(f.Gui!.HandTutorial!.ActiveSelf);
        Assert.False(f.Gui.HandTutorial1!.ActiveSelf);
        Assert.True(f.Gui.StartBtn!.ActiveSelf);

        f.Gc.StartGame();
        f.Host.Step();
        Assert.All(controls, c => Assert.False(c.ActiveSelf));

        // Switched on again by hand: if the controls were hidden in every frame, the button would
        // be off again after the next steps.
        f.Gui.StartBtn.SetActive(true);
        f.Host.Step(5);
        Assert.True(f.Gui.StartBtn.ActiveSelf);
    }

    [Fact]
    public void A_second_press_of_start_neither_restarts_the_clock_nor_revives_a_finished_battle()
    {
        using var f = new BattleFixture();
        f.AllyRange(0, 0);
        f.Host.Step();
        f.Gc.StartGame();
        var start = f.Gc.BattleStartTime;
        // Lets the clock move on, so that a second start taking the current time would differ from
        // the first.
        f.Host.Step(10);
        f.Gc.StartGame();
        Assert.Equal(start, f.Gc.BattleStartTime);

        f.Host.StepSeconds(1);
        Assert.Equal(2, f.Gc.canMove);
        f.Gc.StartGame();
        f.Host.StepSeconds(1);
        Assert.Equal(2, f.Gc.canMove);
        // There are no enemies, so the battle was won once, from level 0 to 1. A revived one would
        // be won again within the extra second and give 2.
        Assert.Equal(1, f.Gm.Level);
    }

    [Fact]
    public void A_dying_fighter_takes_only_itself_out_of_the_roster()
    {
        using var f = new BattleFixture();
        var a = f.AllyMelee(1, 1);
        // Stands on the same spot as the first, so removing by position or by equal values would
        // take out the wrong fighter or both.
        var b = f.AllyMelee(1, 1);
        var c = f.AllyMelee(2, 1);
        f.Dummy(0, 5);
        f.Host.Step();
        a.TakeDamage(1000);
        Assert.Equal(new Unit[] { b, c }, f.Gc.Allies);
    }

    [Fact]
    public void Collider_switches_leave_out_the_given_ally()
    {
        using var f = new BattleFixture();
        var allies = new[] { f.AllyMelee(0, 0), f.AllyMelee(1, 0), f.AllyMelee(2, 0) };
        bool On(int i) => allies[i].GetComponent<BoxCollider2D>()!.Enabled;

        // The argument is an index into the roster, and despite its name this call spares that
        // ally: with 1, only the middle collider stays on.
        f.Gc.DisableAllCollider(1);
        Assert.Equal([false, true, false], new[] { On(0), On(1), On(2) });
        f.Gc.DisableCollider(1);
        // Switches on just this one. Nothing else was on after the call above, so the state is
        // off, off, on.
        f.Gc.SetActiveCollider(2);
        Assert.Equal([false, false, true], new[] { On(0), On(1), On(2) });
        f.Gc.EnableAllCollider(2);
        Assert.Equal([true, true, true], new[] { On(0), On(1), On(2) });
        // This pair takes no index and covers the whole roster.
        f.Gc.DIsableALLLLColi();
        Assert.Equal([false, false, false], new[] { On(0), On(1), On(2) });
        f.Gc.EnableALLLLcoli();
        Assert.Equal([true, true, true], new[] { On(0), On(1), On(2) });
    }

    [Fact]
    public void A_chase_step_lands_on_the_target_instead_of_passing_it()
    {
        using var f = new BattleFixture();
        var ally = f.AllyMelee(0, 0);
        // The distance is the root of 1.44 + 0.81 = 2.25, so 1.5.
        var enemy = f.Dummy(1.2f, 0.9f);
        f.StartAndAssign();
        // One long frame: the step (2 units) is longer than the distance (1.5).
        f.Host.FrameTime = 1;
        f.Host.Step();
        Assert.Equal(Unit.UnitFSM.ChaseTarget, ally.Mode);
        var to = enemy.Transform.Position;
        // Compared exactly: the step must be cut to the target's own position, not merely end
        // close to it.
        Assert.Equal(new Vector3(to.X, to.Y, 0), ally.Transform.Position);
    }
}
