/*
 * Checks projectiles from launch to impact: whom they strike, when they hit an area, what happens
 * if shooter or target disappears, and how they turn. Most tests start a battle and step until
 * f.Trace shows a shot or a hit. Others instantiate a projectile and set its target, player and
 * owner by hand, so that its own rules run without a battle. Area damage depends on RateAoe and
 * radius, which must be set before the projectile strikes.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Tests.Battle;

public class ProjectileTests
{
    [Fact]
    public void A_projectile_passes_everyone_but_its_target()
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0);
        var inTheWay = f.Dummy(0, 3);
        var target = f.Dummy(0, 6);
        var friend = f.AllyDummy(0, 1.5f);
        f.StartAndAssign();
        // Set after StartAndAssign, which hands out targets itself and would otherwise leave the
        // nearer dummy as the target.
        ally.SetTarget(target);
        f.Host.StepUntil(() => f.Trace.HitsOn(target).Any(), 600);

        Assert.Empty(f.Trace.HitsOn(inTheWay));
        Assert.Empty(f.Trace.HitsOn(friend));
        var hit = Assert.Single(f.Trace.HitsOn(target));
        Assert.Same(ally, hit.by);
        Assert.Equal(10, hit.amount);
        Assert.Contains(f.Trace.Effects, e => e.name == "HitEffect" && e.at == target.Transform.Position + new Vector3(0, 0.5f, 0));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 15 for allies, 3.5 for enemies.
    /// </summary>
    public static TheoryData<bool, float, bool> AreaKinds => new()
    {
        // allied shooter?, kind id, strikes an area
        { true, 15, true },
        { true, 14, false },
        { false, 3.5f, true },
        { false, 3.49f, false },
    };

    [Theory, MemberData(nameof(AreaKinds))]
    public void High_kinds_strike_everything_around_the_impact(bool allied, float kind, bool area)
    {
        using var f = new BattleFixture();
        // These values go on the template before the battle starts, so the projectiles copied from
        // it carry them.
        var shot = f.PlainShot.GetComponent<Bullet>()!;
        (shot.RateAoe, shot.radius) = (0.5f, 1.5f);
        Unit shooter, target, near, far;
        if (allied)
        {
            shooter = f.AllyRange(0, 0, (int)kind);
            (target, near, far) = (f.Dummy(0, 6), f.Dummy(0.8f, 6.1f), f.Dummy(4, 6));
        }
        else
        {
            shooter = f.EnemyRange(0, 0, kind);
            (target, near, far) = (f.AllyDummy(0, 6), f.AllyDummy(0.8f, 6.1f), f.AllyDummy(4, 6));
        }
        f.StartAndAssign();
        f.Host.StepUntil(() => f.Trace.HitsOn(target).Any(h => !h.area), 600);

        // The area share is 10 × 0.5 = 5. The target takes it on top of the direct 10, making 15;
        // the neighbour, about 0.81 away and inside the radius of 1.5, takes only the 5. The one 4
        // away takes nothing.
        Assert.Equal(area ? 15 : 10, f.Trace.HitsOn(target).Sum(h => h.amount));
        Assert.Equal(area ? new[] { 5f } : [], f.Trace.HitsOn(near).Select(h => h.amount));
        Assert.Empty(f.Trace.HitsOn(far));
        Assert.All(f.Trace.Hits, h => Assert.Same(shooter, h.by));
    }

    /// <summary>
    /// Against a melee ally 3.46 is already enough for an area strike, while against another ally
    /// the id has to reach 3.5. The same 3.46 therefore appears with both outcomes.
    /// </summary>
    public static TheoryData<float, bool, bool> SpecialThresholds => new()
    {
        // enemy shooter's kind id, target is a melee ally, strikes an area
        { 3.45f, true, false },
        { 3.46f, true, true },
        { 3.46f, false, false },
        { 3.49f, false, false },
        { 3.5f, false, true },
    };

    [Theory, MemberData(nameof(SpecialThresholds))]
    public void An_enemy_special_projectile_catches_a_blade_more_readily_than_an_archer(float kind, bool melee, bool area)
    {
        using var f = new BattleFixture();
        var shooter = f.EnemyRange(0, 8, kind);
        shooter.BulletFake = null;
        Unit target = melee ? f.AllyMelee(0, 0) : f.AllyDummy(0, 0);
        var near = f.AllyDummy(0.8f, 0);
        f.Host.Step();
        // The battle is not started; this copy is placed 3 above the target and wired by hand,
        // leaving its impact as the source of the hits.
        var copy = f.World.Instantiate(f.SpecialShot, new Vector3(0, 3, 0), Vector3.Zero).GetComponent<BulletSpecial>()!;
        (copy.Target, copy.Player, copy.Owner, copy.Damage, copy.RateAoe, copy.radius) =
            (target.Transform, shooter.Transform, shooter.GameObject, 10, 0.5f, 1.5f);
        f.Host.StepSeconds(1);

        Assert.Equal(area ? 15 : 10, f.Trace.HitsOn(target).Sum(h => h.amount));
        Assert.Equal(area, f.Trace.HitsOn(near).Any());
        Assert.False(copy.GameObject.Alive());
        // The projectile's FirePos object has to disappear along with it.
        Assert.False(copy.FirePos.Alive());
    }

    [Theory]
    [InlineData(12)]
    [InlineData(19)]
    public void A_target_removed_in_flight_takes_the_projectile_with_it(int kind)
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0, kind);
        var target = f.Dummy(0, 15);
        f.StartAndAssign();
        f.Host.StepUntil(() => f.Trace.Shots.Count == 1, 600);
        // The object is destroyed outright instead of being damaged, so the projectile loses its
        // target without a death.
        f.World.Destroy(target.GameObject);
        f.Host.Step(2);

        Assert.DoesNotContain(f.World.FindObjectsOfType<Bullet>(), b => b.GameObject.Alive() && b.Owner == ally.GameObject);
        Assert.DoesNotContain(f.World.FindObjectsOfType<BulletSpecial>(), b => b.GameObject.Alive());
        Assert.Empty(f.Trace.HitsOn(target));
        // The special one leaves its fire ball behind.
        Assert.Equal(kind == 19, f.Trace.Effects.Any(e => e.name == "FireBall"));
        // The template is left out, as it may share the name and would count as a leftover.
        Assert.Equal(kind == 19, f.World.Objects.Any(o => o.Name.StartsWith("fireball") && o.Alive() && !o.IsTemplate));
    }

    [Fact]
    public void A_projectile_homes_in_on_a_dying_target_and_still_strikes_it()
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0);
        f.AllyRange(1, 0);
        var target = f.Dummy(0, 12);
        f.Dummy(5, 12);
        f.StartAndAssign();
        f.Host.StepUntil(() => f.Trace.Shots.Any(s => s.shooter == ally), 600);
        // The blow falls once the shot is in the air. It exceeds the dummy's health, so the target
        // is dying when the projectile arrives.
        target.TakeDamage(5000);
        f.Host.StepSeconds(1.4f);

        // Filtering by shooter and amount keeps the direct 5000 from passing as the projectile's
        // hit.
        Assert.Contains(f.Trace.HitsOn(target), h => h.by == ally && h.amount == 10);
    }

    [Fact]
    public void A_shooter_removed_before_impact_strikes_for_nothing()
    {
        using var f = new BattleFixture();
        var ally = f.AllyRange(0, 0);
        // At 19 the target is just within shooting range, and the long flight leaves time to
        // remove the shooter.
        var target = f.Dummy(0, 19);
        f.StartAndAssign();
        f.Host.StepUntil(() => f.Trace.Shots.Count == 1, 600);
        ally.TakeDamage(1000);
        f.Host.StepUntil(() => f.Trace.HitsOn(target).Any(), 600);

        var hit = Assert.Single(f.Trace.HitsOn(target));
        // Damage and striker are lost with the shooter, but the hit still reaches the target: it
        // is recorded once and brings up both bars.
        Assert.Equal(0, hit.amount);
        Assert.Null(hit.by);
        Assert.False(ally.GameObject.Alive());
        Assert.True(target.HearthBar!.ActiveSelf);
        Assert.True(target.BlackBar!.ActiveSelf);
    }

    [Fact]
    public void The_heading_follows_the_line_from_shooter_to_target()
    {
        using var f = new BattleFixture();
        var shot = f.World.Instantiate(f.PlainShot, Vector3.Zero, Vector3.Zero).GetComponent<Bullet>()!;
        // Angles match atan2 in degrees less 90, so straight up is 0. Left gives 180 − 90 = 90 and
        // down gives −90 − 90 = −180, not 180.
        Assert.Equal(0, shot.LookAtTarget(new Vector2(0, 1)).Z, 4);
        Assert.Equal(90, shot.LookAtTarget(new Vector2(-1, 0)).Z, 4);
        Assert.Equal(-180, shot.LookAtTarget(new Vector2(0, -1)).Z, 4);
    }

    [Fact]
    public void A_shot_in_flight_keeps_its_heading_along_the_line_as_shooter_or_spin_change_it()
    {
        using var f = new BattleFixture();
        var shooter = f.World.CreateObject("shooter");
        var mark = f.World.CreateObject("mark");
        mark.Transform.Position = new Vector3(0, 30, 0);
        var shot = f.World.Instantiate(f.PlainShot, Vector3.Zero, Vector3.Zero).GetComponent<Bullet>()!;
        (shot.Target, shot.Player, shot.Owner) = (mark.Transform, shooter.Transform, shooter);
        f.Host.Step(2);
        Assert.Equal(0, shot.Transform.EulerAngles.Z, 4);

        // The shooter steps aside: the line from it to the target turns the shot.
        shooter.Transform.Position = new Vector3(30, 0, 0);
        f.Host.Step();
        // From (30, 0) to (0, 30) the direction is 135 degrees, less 90 makes 45. A heading taken
        // from the projectile's own position would have stayed near 0.
        Assert.Equal(45, shot.Transform.EulerAngles.Z, 3);
        // Turned from outside with nothing else changed, it is set back along the line.
        shot.Transform.EulerAngles = new Vector3(0, 0, 10);
        // Neither shooter nor target has moved here, so a heading kept from the last step must
        // still be checked against the actual rotation.
        f.Host.Step();
        Assert.Equal(45, shot.Transform.EulerAngles.Z, 3);
    }
}
