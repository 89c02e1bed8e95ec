/*
 * Checks how melee fighters of both sides approach, time their blows and choose between area and
 * single strikes. A test places fighters through BattleFixture, calls StartAndAssign to begin and
 * hand out targets, then steps the host. Results are read from the fighters and from f.Trace,
 * which records mode changes, hits, effects and deaths with their times or places. Fighters must
 * be placed and adjusted before StartAndAssign, since targets are chosen there.
 */
using System.Numerics;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Tests.Battle;

public class MeleeTests
{
    /// <summary>
    /// Timed events show up only on a step, so the time windows below allow one frame of lateness.
    /// </summary>
    private const float Frame = 1f / 60;

    /// <summary>
    /// The offset is added to the target's x: a fighter coming from x 4 to a target at 2 ends at
    /// 2.75. Side matters only when both start level in x; otherwise the fighter stays on the side
    /// it came from.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float> StrikingPositions => new()
    {
        // side (ally?), fighter x, y, target x, y, expected x offset from the target
        { true, 0, 0, 2, 0, -0.75f },     // from the left: stands on the target's left
        { true, 4, 0, 2, 0, 0.75f },      // from the right
        { true, 0, 0, 0, 2, -0.75f },     // level in x: an ally takes the left
        { false, 0, 0, 0, 2, 0.75f },     // level in x: an enemy takes the right
        { false, 0, 0, 2, 0, -0.75f },
    };

    [Theory, MemberData(nameof(StrikingPositions))]
    public void A_melee_fighter_strikes_from_three_quarters_beside_its_target(bool ally, float x, float y, float tx, float ty, float offset)
    {
        using var f = new BattleFixture();
        Unit fighter = ally ? f.AllyMelee(x, y) : f.EnemyMelee(x, y);
        Unit target = ally ? f.Dummy(tx, ty) : f.AllyDummy(tx, ty);
        f.StartAndAssign();
        f.Host.StepSeconds(3);

        Assert.Equal(Unit.UnitFSM.Attack, fighter.Mode);
        var at = fighter.Transform.Position;
        var to = target.Transform.Position;
        Assert.Equal(to.X + offset, at.X, 5);
        // Level with the target it stands at the target's height; otherwise between the two heights.
        var chose = f.Trace.Modes.First(m => m.unit == fighter && m.to == Unit.UnitFSM.PreAttack).at;
        // A level fight allows an exact check. Otherwise the lower or upper bound is the height at
        // which the fighter entered PreAttack, not its starting height, because it may have walked
        // before choosing its spot.
        if (ty == y) Assert.Equal(to.Y, at.Y, 5);
        else Assert.InRange(at.Y, Math.Min(chose.Y, to.Y) - 1e-5f, Math.Max(chose.Y, to.Y) + 1e-5f);
    }

    [Fact]
    public void A_height_difference_under_a_tenth_keeps_the_fighters_own_height()
    {
        using var f = new BattleFixture();
        var ally = f.AllyMelee(0, 0);
        f.Dummy(3, 0.05f);
        f.StartAndAssign();
        f.Host.StepSeconds(3);
        var chose = f.Trace.Modes.First(m => m.unit == ally && m.to == Unit.UnitFSM.PreAttack).at;
        Assert.Equal(Unit.UnitFSM.Attack, ally.Mode);
        // The height is compared with the one held on entering PreAttack. Five decimals are fine
        // enough to notice if the fighter had moved to the target's 0.05 instead.
        Assert.Equal(chose.Y, ally.Transform.Position.Y, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_blow_comes_first_time_plus_first_delay_after_the_first_attack_step(bool ally)
    {
        using var f = new BattleFixture();
        Unit fighter;
        if (ally) fighter = f.AllyMelee(0, 0);
        else fighter = f.EnemyMelee(0, 0);
        if (ally) f.Dummy(2, 0); else f.AllyDummy(2, 0);
        f.StartAndAssign();

        var shown = new List<(float t, string anim)>();
        // The animation name is read from the two concrete classes, so the fighter is cast by
        // side.
        string Anim() => fighter is AlliesMlee a ? a.currentAnimation : ((EnemyMlee)fighter).currentAnimation;
        for (var i = 0; i < 60 * 6; i++)
        {
            f.Host.Step();
            if (fighter.Mode == Unit.UnitFSM.Attack) shown.Add((f.Now, Anim()));
        }

        var entered = f.Trace.Modes.First(m => m.unit == fighter && m.to == Unit.UnitFSM.Attack).t;
        // The mode changes in one frame and the first attack step runs in the next, so delays
        // count from one frame after the change.
        var firstStep = entered + Frame;
        var blows = f.HitsBy(fighter);
        // 1.2 s is the first time and first delay together. The blow may land up to one frame
        // later, about 1.217 s, but not earlier.
        Assert.InRange(blows[0].t, firstStep + 1.2f - 1e-4f, firstStep + 1.2f + Frame + 1e-4f);
        Assert.InRange(blows[1].t - blows[0].t, 1 - 1e-4f, 1 + Frame + 1e-4f);
        // "Idle" for FirstTimeAttack − PreTimeAtk = 0.6 s, then "Attack".
        var firstAttackAnim = shown.First(s => s.anim == "Attack").t;
        Assert.InRange(firstAttackAnim, firstStep + 0.6f - 1e-4f, firstStep + 0.6f + Frame + 1e-4f);
        // (The frame it arrives in still shows the walk.)
        Assert.All(shown.Where(s => s.t > firstStep - 1e-4f && s.t < firstStep + 0.6f - 1e-4f), s => Assert.Equal("Idle", s.anim));
    }

    [Fact]
    public void The_area_kind_strikes_everyone_within_three_and_shows_no_slash()
    {
        using var f = new BattleFixture();
        var hulk = f.AllyMelee(0, 0, kind: 10);
        var target = f.Dummy(2, 0);
        var near = f.Dummy(1.3f, 2.2f);
        var far = f.Dummy(1.3f, 4.5f);
        f.StartAndAssign();
        // Waiting for the full blow means the area blow before it is already in the trace.
        f.Host.StepUntil(() => f.HitsBy(hulk).Any(h => !h.area), 600);

        // The order counts too: the target takes the area blow of 3 first, then the full 10. The
        // striking spot is about (1.25, 0), so the neighbour 2.2 above is inside the radius of
        // three and the one at 4.5 is outside.
        Assert.Equal(new[] { (true, 3f), (false, 10f) }, f.HitsBy(hulk).Where(h => h.struck == target).Select(h => (h.area, h.amount)));
        Assert.Equal(new[] { (true, 3f) }, f.HitsBy(hulk).Where(h => h.struck == near).Select(h => (h.area, h.amount)));
        Assert.Empty(f.Trace.HitsOn(far));
        // The dummy starts with 1000 and loses 3 + 10.
        Assert.Equal(1000 - 13, target.HpEnemy, 4);
        Assert.Contains(f.Trace.Effects, e => e.name == "HulkEf");
        Assert.Contains(f.Trace.Effects, e => e.name == "BloodEf");
        Assert.DoesNotContain(f.Trace.Effects, e => e.name == "SlashEf");
    }

    public static TheoryData<float, bool, bool> EnemyKinds => new()
    {
        // kind id, strikes an area, shows a slash; 2.9 as a float lies just above 2.9
        { 2.9f, true, false },
        { 2.89f, false, true },
        { 1f, false, true },
        { 3.0f, false, false },
    };

    /// <summary>
    /// Widened to double, 2.9f is about 2.9000001 and passes a strict comparison with 2.9; compared
    /// as floats the two would be equal and the first row would fail. The 3.0 row shows that a
    /// higher id gets neither the area blow nor the slash.
    /// </summary>
    [Theory, MemberData(nameof(EnemyKinds))]
    public void Enemy_kind_ids_choose_the_area_blow_in_double_precision(float kind, bool area, bool slash)
    {
        using var f = new BattleFixture();
        var enemy = f.EnemyMelee(0, 0, kind);
        f.AllyDummy(2, 0);
        f.AllyDummy(1.3f, 2.2f);
        f.StartAndAssign();
        f.Host.StepUntil(() => f.HitsBy(enemy).Any(h => !h.area), 600);

        Assert.Equal(area, f.HitsBy(enemy).Any(h => h.area));
        Assert.Equal(area, f.Trace.Effects.Any(e => e.name == "HulkEf"));
        Assert.Equal(slash, f.Trace.Effects.Any(e => e.name == "SlashEf"));
    }

    [Fact]
    public void A_melee_ally_out_of_reach_approaches_again_and_strikes_soon_after_arriving()
    {
        using var f = new BattleFixture();
        var ally = f.AllyMelee(0, 0);
        // With 10 s between blows, a second one soon after arrival can only come from the wait
        // being shortened.
        ally.attackSpeed = 10;
        var target = f.Dummy(2, 0);
        f.StartAndAssign();
        f.Host.StepUntil(() => f.HitsBy(ally).Count == 1, 600);
        // Moving the target by hand from x 2 to 6 puts it out of reach, and a single step must be
        // enough to drop the attack.
        target.Transform.Position = new Vector3(6, 0, 0);
        f.Host.Step();
        Assert.Equal(Unit.UnitFSM.Idle, ally.Mode);
        f.Host.StepSeconds(4);

        Assert.Equal(Unit.UnitFSM.Attack, ally.Mode);
        Assert.Equal(6 - 0.75f, ally.Transform.Position.X, 4);
        // The blow due 10 s later is brought forward to PreTimeAtk after the new arrival.
        var arrived = f.Trace.Modes.Last(m => m.unit == ally && m.to == Unit.UnitFSM.Attack).t;
        var second = f.HitsBy(ally)[1].t;
        Assert.InRange(second, arrived + 0.4f - 1e-4f, arrived + 0.4f + Frame + 1e-4f);
    }

    [Fact]
    public void When_the_area_blow_kills_the_target_the_full_blow_lands_on_the_new_one()
    {
        using var f = new BattleFixture();
        var hulk = f.AllyMelee(0, 0, kind: 10);
        // Two hit points are fewer than the area blow's 3, so the target dies before the full blow
        // is dealt.
        var target = f.Dummy(2, 0, hp: 2);
        var next = f.Dummy(2, 12);
        f.StartAndAssign();
        f.Host.StepUntil(() => f.HitsBy(hulk).Any(h => !h.area), 600);

        var hit = f.HitsBy(hulk).First(h => !h.area);
        // The new target stands about 12 away, far outside the area, yet takes the full 10. The
        // target is therefore looked up again after the area blow, and its distance does not hold
        // the blow back.
        Assert.Same(next, hit.struck);
        Assert.Equal(10, hit.amount);
        Assert.Same(next, hulk.Enemytarget);
        Assert.Contains(f.Trace.Deaths, d => d.unit == target);
    }
}
