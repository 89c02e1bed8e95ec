/*
 * Checks ranged fighters: walking into range, holding or giving up an attack, choosing the
 * projectile, keeping the shot interval across target changes, and facing. Each test places
 * fighters through BattleFixture, calls StartAndAssign and steps the host, then reads modes,
 * positions and the shots in f.Trace. Several tests afterwards move fighters or replace a target
 * by hand to reach an exact distance or moment.
 */
using System.Numerics;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Tests.Battle;

public class RangedTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void A_ranged_fighter_walks_at_two_units_a_second_until_within_twenty_then_shoots()
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0);
        var enemy = f.Dummy(0, 25);
        f.StartAndAssign();

        var ys = new List<float>();
        for (var i = 0; i < 60 * 4; i++)
        {
            // Recorded before the step, so neighbouring entries differ by one step's walk.
            ys.Add(ally.Transform.Position.Y);
            f.Host.Step();
        }
        // Both sides walk 2 units a second and together close 4/60 in a frame. The last frame can
        // overshoot by no more than that, so the gap ends between about 19.93 and 20.
        var gap = Vector3.Distance(ally.Transform.Position, enemy.Transform.Position);
        Assert.Equal(Unit.UnitFSM.Attack, ally.Mode);
        // Both walked toward each other until each was within 20, never further.
        Assert.InRange(gap, 20 - 4 * Frame - 1e-4f, 20);
        // Frames spent standing give a difference of 0 and are dropped, leaving walking steps of
        // about 0.033.
        var steps = ys.Zip(ys.Skip(1), (a, b) => b - a).Where(s => s > 0).ToList();
        Assert.All(steps, s => Assert.Equal(2 * Frame, s, 4));
        // The last entry predates the final step, so equality shows the fighter had stopped.
        Assert.Equal(ys[^1], ally.Transform.Position.Y);
        Assert.Contains(f.Trace.Shots, s => s.shooter == ally && s.target == enemy);
    }

    [Fact]
    public void At_exactly_twenty_an_attacking_fighter_stays_and_beyond_it_gives_up()
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0);
        var enemy = f.Dummy(0, 10);
        f.StartAndAssign();
        f.Host.Step(3);
        Assert.Equal(Unit.UnitFSM.Attack, ally.Mode);

        // Positions are written directly to make the distance exactly 20, which still counts as in
        // range; 20.01 does not.
        ally.Transform.Position = Vector3.Zero;
        enemy.Transform.Position = new Vector3(0, 20, 0);
        f.Host.Step();
        Assert.Equal(Unit.UnitFSM.Attack, ally.Mode);

        enemy.Transform.Position = new Vector3(0, 20.01f, 0);
        f.Host.Step();
        Assert.Equal(Unit.UnitFSM.Idle, ally.Mode);
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(15, false)]
    [InlineData(18, false)]
    [InlineData(19, true)]
    [InlineData(20, true)]
    public void Only_kinds_19_and_20_shoot_the_special_projectile(int kind, bool special)
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0, kind);
        f.Dummy(0, 5);
        f.StartAndAssign();
        f.Host.StepSeconds(1.5f);
        // 1.5 s leaves room for one shot but not for a second a full interval later.
        var shot = Assert.Single(f.Trace.Shots);
        Assert.Equal(special, shot.special);
        Assert.Equal(special, f.World.FindObjectsOfType<BulletSpecial>().Any(b => b.Owner == ally.GameObject));
    }

    /// <summary>
    /// The limit itself is excluded: 3.85 still shoots the plain projectile and 3.86 the special
    /// one.
    /// </summary>
    [Theory]
    [InlineData(3.2f, false)]
    [InlineData(3.85f, false)]
    [InlineData(3.86f, true)]
    public void Enemy_shooters_above_3_85_shoot_the_special_projectile(float kind, bool special)
    {
        using var f = new BattleFixture();
        f.EnemyRange(0, 5, kind);
        f.AllyDummy(0, 0);
        f.StartAndAssign();
        f.Host.StepSeconds(1.5f);
        Assert.Equal(special, Assert.Single(f.Trace.Shots).special);
    }

    [Fact]
    public void A_new_target_is_shot_on_the_running_interval()
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0);
        var first = f.Dummy(0, 5);
        var second = f.Dummy(3, 5);
        f.StartAndAssign();
        f.Host.StepUntil(() => f.Trace.Shots.Count == 1, 600);
        var t0 = f.Trace.Shots[0].t;
        // The target changes halfway through the one-second interval.
        f.Host.StepSeconds(0.5f);
        ally.SetTarget(second);
        Assert.Equal(Unit.UnitFSM.Attack, ally.Mode);
        f.Host.StepUntil(() => f.Trace.Shots.Count == 2, 600);

        Assert.Same(first, f.Trace.Shots[0].target);
        Assert.Same(second, f.Trace.Shots[1].target);
        // Measured from the first shot. Had the change restarted the interval, the second would
        // come about 1.5 s after it.
        Assert.InRange(f.Trace.Shots[1].t - t0, 1 - 1e-4f, 1 + Frame + 1e-4f);
    }

    [Fact]
    public void A_target_written_straight_into_the_field_is_faced_at_once_and_shot_next()
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0);
        // The first target is to the left, giving scale 1, and the second to the right, giving −1,
        // so the change of facing is visible.
        var first = f.Dummy(-1, 5);
        var second = f.Dummy(3, 5);
        f.StartAndAssign();
        ally.SetTarget(first);
        f.Host.StepUntil(() => f.Trace.Shots.Count == 1, 600);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(1, ally.Transform.LocalScale.X);
        // Everyone stands between two shots; the new target alone must wake its step.
        ally.Enemytarget = second;
        // One step is all it gets: the field is written without SetTarget, so the fighter must
        // notice the new value itself.
        f.Host.Step();
        Assert.Equal(-1, ally.Transform.LocalScale.X);
        f.Host.StepUntil(() => f.Trace.Shots.Count == 2, 600);

        Assert.Same(first, f.Trace.Shots[0].target);
        Assert.Same(second, f.Trace.Shots[1].target);
    }

    public static TheoryData<string, float> Facing => new()
    {
        // a target level in x: melee allies face left (1), the others right (−1)
        { "ally-melee", 1 },
        { "enemy-melee", -1 },
        { "ally-range", -1 },
        { "enemy-range", -1 },
    };

    [Theory, MemberData(nameof(Facing))]
    public void A_target_level_in_x_decides_the_facing_by_kind(string kind, float scaleX)
    {
        using var f = new BattleFixture();
        Unit u = kind switch
        {
            "ally-melee" => f.AllyMelee(0, 0),
            "enemy-melee" => f.EnemyMelee(0, 0),
            "ally-range" => f.AllyRange(0, 0),
            _ => f.EnemyRange(0, 0),
        };
        // The opponent shares x 0 with the fighter, so neither left nor right follows from its
        // position and the default for the kind decides.
        if (kind.StartsWith("ally")) f.Dummy(0, 10); else f.AllyDummy(0, 10);
        f.StartAndAssign();
        f.Host.Step(3);
        // The whole vector is compared: x carries the facing, y stays 1 and z is 0.
        Assert.Equal(new Vector3(scaleX, 1, 0), u.Transform.LocalScale);
    }
}
