/*
 * Strikes fighters with TakeDamage inside a BattleFixture and checks what follows: health, bars,
 * roster, traced deaths and how long the body stays. Each test builds its own fixture, places
 * fighters, steps the host so they are set up, and only then strikes. Timing is checked in host
 * time, just before and just after the expected moment.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Tests.Battle;

public class DamageTests
{
    /// <summary>
    /// Three strikes for each of four kinds, twelve cases. The bar's x scale is 0.015 per point of
    /// health here: 5 left gives 0.075 and 1 left gives 0.015. A strike of 9.5 would leave 0.5,
    /// which is below one, so health and bar are expected at 0.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Cases()
    {
        var data = new TheoryData<string, float, float, float, bool>();
        foreach (var kind in new[] { "ally-melee", "enemy-melee", "ally-range", "enemy-range" })
        {
            // damage to a fighter of 10 health, health left, bar x scale, still fighting
            data.Add(kind, 5, 5, 0.075f, true);
            data.Add(kind, 9, 1, 0.015f, true);
            data.Add(kind, 9.5f, 0, 0, false);
        }
        return data;
    }

    /// <summary>
    /// Allies and enemies keep their health in different members, so it comes back as a delegate
    /// that reads the value after the strike. The maximum is set before the caller's first step;
    /// the expected numbers hold only for a fighter that starts with 10.
    /// </summary>
    private static (Unit unit, Func<float> hp, GameObject hearth, GameObject black, List<Unit> roster) Make(BattleFixture f, string kind)
    {
        switch (kind)
        {
            case "ally-melee": { var u = f.AllyMelee(0, 0); u.MAXHPAlly = 10; return (u, () => u.HpAlly, u.HearthBar!, u.BlackBar!, f.Gc.Allies); }
            case "enemy-melee": { var u = f.EnemyMelee(0, 0); u.MaxHPEnemy = 10; return (u, () => u.HpEnemy, u.HearthBar!, u.BlackBar!, f.Gc.Enemies); }
            case "ally-range": { var u = f.AllyRange(0, 0); u.MAXHPAlly = 10; return (u, () => u.HpAlly, u.HearthBar!, u.BlackBar!, f.Gc.Allies); }
            default: { var u = f.EnemyRange(0, 0); u.MaxHPEnemy = 10; return (u, () => u.HpEnemy, u.HearthBar!, u.BlackBar!, f.Gc.Enemies); }
        }
    }

    [Theory, MemberData(nameof(Cases))]
    public void Health_below_one_is_death(string kind, float damage, float left, float bar, bool lives)
    {
        using var f = new BattleFixture();
        var (unit, hp, hearth, black, roster) = Make(f, kind);
        f.Host.Step();
        unit.TakeDamage(damage);

        Assert.Equal(left, hp(), 5);
        Assert.Equal(bar, hearth.Transform.LocalScale.X, 5);
        Assert.True(hearth.ActiveSelf);
        // Death switches off the black bar only; the hearth bar stays active, shrunk to zero
        // width.
        Assert.Equal(lives, black.ActiveSelf);
        Assert.Equal(lives, roster.Contains(unit));
        Assert.Equal(lives ? 0 : 1, f.Trace.Deaths.Count);

        // The body stays 1.5 s, then goes.
        f.Host.StepSeconds(1.45f);
        Assert.True(unit.GameObject.Alive());
        f.Host.StepSeconds(0.1f);
        Assert.Equal(lives, unit.GameObject.Alive());
    }

    [Fact]
    public void Damage_after_death_runs_the_death_again_without_harm()
    {
        using var f = new BattleFixture();
        var ally = f.AllyMelee(0, 0);
        var other = f.AllyMelee(3, 0);
        var enemy = f.Dummy(0, 5);
        f.StartAndAssign();
        ally.TakeDamage(1000);
        ally.TakeDamage(5);

        // The second strike leaves health at 0 yet is traced as another hit and another death. The
        // enemy stood 5 from the fallen ally and about 5.83 from the other, so its target has to
        // move on to the survivor.
        Assert.Equal(0, ally.HpAlly);
        Assert.Equal(2, f.Trace.Deaths.Count(d => d.unit == ally));
        Assert.Equal(2, f.Trace.HitsOn(ally).Count());
        Assert.Equal(new Unit[] { other }, f.Gc.Allies);
        Assert.Equal(1, f.Gc.canMove);
        Assert.Same(other, enemy.AllyTarget);
    }

    [Fact]
    public void A_body_goes_1_5_s_after_its_first_fall_and_one_switched_off_meanwhile_only_when_struck_again()
    {
        using var f = new BattleFixture();
        var first = f.AllyMelee(0, 0);
        var second = f.AllyMelee(3, 0);
        f.AllyMelee(6, 0);
        f.Dummy(0, 5);
        f.StartAndAssign();
        first.TakeDamage(1000);
        second.TakeDamage(1000);
        f.Host.StepSeconds(1);
        // Struck again a second into its fall. Were the wait to start over, the body would last
        // until 2.5 s; the checks around 1.5 s show that the first wait still counts.
        first.TakeDamage(5);
        second.GameObject.SetActive(false);
        f.Host.Step();
        second.GameObject.SetActive(true);
        f.Host.StepSeconds(0.45f);
        Assert.True(first.GameObject.Alive());
        f.Host.StepSeconds(0.1f);
        Assert.False(first.GameObject.Alive());

        // Switched off, its wait stopped: it lies there until struck again, then goes 1.5 s later.
        f.Host.StepSeconds(2);
        Assert.True(second.GameObject.Alive());
        second.TakeDamage(5);
        f.Host.StepSeconds(1.45f);
        Assert.True(second.GameObject.Alive());
        f.Host.StepSeconds(0.1f);
        Assert.False(second.GameObject.Alive());
    }

    [Fact]
    public void A_dead_melee_ally_keeps_walking_after_its_target_while_it_falls_but_an_enemy_lies_still()
    {
        using var f = new BattleFixture();
        var ally = f.AllyMelee(0, 0);
        f.AllyDummy(-5, 0);
        var enemy = f.EnemyMelee(0, 10);
        var dummy = f.Dummy(5, 10);
        f.StartAndAssign();
        f.Host.Step(5);
        // Each is the other's nearest opponent, 10 away against about 11.2 for the dummies, so
        // both are walking when struck.
        Assert.Equal(Unit.UnitFSM.ChaseTarget, ally.Mode);
        Assert.Equal(Unit.UnitFSM.ChaseTarget, enemy.Mode);
        ally.TakeDamage(1000);
        enemy.TakeDamage(1000);
        // Heights are read after the strikes, so only movement made while falling counts.
        var allyY = ally.Transform.Position.Y;
        var enemyY = enemy.Transform.Position.Y;
        f.Host.StepSeconds(1);

        Assert.Equal("Dead", ally.currentAnimation);
        Assert.Equal("Dead", enemy.currentAnimation);
        Assert.Equal(Unit.UnitFSM.Dead, enemy.Mode);
        Assert.True(ally.Transform.Position.Y > allyY + 1.5f);
        Assert.Equal(enemyY, enemy.Transform.Position.Y);
        _ = dummy;
    }
}
