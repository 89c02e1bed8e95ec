/*
 * Checks how Weapon and SubWeapon turn a part towards a target. The theories call LookAtTarget
 * directly after one frame, so they cover the angle rule alone: the direction's angle in degrees,
 * shifted by a half turn in cases that depend on the owner's side, kind and mirroring. The facts
 * let frames run and read the angle of the turned part. Those for Weapon take the expected angle
 * from LookAtTarget itself, so they prove when the weapon turns, not by how much.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Tests.Battle;

public class AimingTests
{
    /// <summary>
    /// Up (0, 1) is 90 degrees and left (-1, 0) is 180. A half turn shows up as 90 − 180 = -90 or
    /// 90 + 180 = 270; the two look the same on screen, but the tests compare the raw number, so
    /// the sign matters.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> WeaponCases => new()
    {
        // owner ("ally"/"enemy"/"none"), kind id, owner x scale, direction, expected turn
        { "ally", 12, 1, -1, 0, 0 },      // straight left, not mirrored: 180 − 180
        { "ally", 12, -1, -1, 0, 180 },
        { "ally", 11, 1, 0, 1, 90 },      // kind 11 the other way round
        { "ally", 11, -1, 0, 1, 270 },
        { "enemy", 3.1f, 1, 0, 1, 90 },
        { "enemy", 3.2f, 1, 0, 1, -90 },
        { "enemy", 3.2f, -1, 0, 1, 90 },
        { "none", 0, -1, 0, 1, 90 },
    };

    /// <summary>
    /// Gives back the transform that the aiming component will sit on. Allied kinds are whole
    /// numbers, so the kind is cut to int for them, while enemy kinds such as 3.1 keep their
    /// fraction.
    /// </summary>
    private static Transform Owner(BattleFixture f, string owner, float kind, float scale)
    {
        Unit? u = owner switch
        {
            "ally" => f.AllyRange(0, 0, (int)kind),
            "enemy" => f.EnemyRange(0, 0, kind),
            _ => null,
        };
        // "none" yields a bare object without a Unit, which covers a weapon that has no fighter to
        // ask for side or kind.
        var t = u?.Transform ?? f.World.CreateObject("post").Transform;
        // A negative x scale is how a fighter is mirrored. It has to be set before LookAtTarget is
        // called, because the expected turn depends on it.
        t.LocalScale = new Vector3(scale, 1, 0);
        return t;
    }

    [Theory, MemberData(nameof(WeaponCases))]
    public void The_weapon_turns_by_owner_kind_and_facing(string owner, float kind, float scale, float rx, float ry, float angle)
    {
        using var f = new BattleFixture();
        var weapon = Owner(f, owner, kind, scale).GameObject.AddComponent<Weapon>();
        f.Host.Step();
        Assert.Equal(angle, weapon.LookAtTarget(new Vector2(rx, ry)).Z, 3);
    }

    [Theory]
    [InlineData("enemy", 3.1f, 1, 90)]   // no exception for 3.1 here
    [InlineData("enemy", 3.2f, -1, 270)]
    [InlineData("ally", 11, 1, 90)]
    [InlineData("ally", 12, 1, -90)]
    public void The_simple_aimer_knows_only_the_allied_exception(string owner, float kind, float scale, float angle)
    {
        using var f = new BattleFixture();
        var aimer = Owner(f, owner, kind, scale).GameObject.AddComponent<SubWeapon>();
        f.Host.Step();
        Assert.Equal(angle, aimer.LookAtTarget(new Vector2(0, 1)).Z, 3);
    }

    // An archer at the origin whose bow is a part of its own that the weapon turns.
    private static (AlliesRange ally, GameObject part, Weapon weapon) ArcherWithBow(BattleFixture f)
    {
        // The weapon sits on the archer's own object, while the part it turns is a child. The
        // tests can therefore read the part's angle without the archer itself turning.
        var ally = f.AllyRange(0, 0);
        var part = f.World.CreateObject("bow", ally.Transform);
        var weapon = ally.GameObject.AddComponent<Weapon>();
        weapon.WeaponTransform = part.Transform;
        return (ally, part, weapon);
    }

    [Fact]
    public void The_weapon_follows_the_fighters_target_only_during_the_battle()
    {
        using var f = new BattleFixture();
        var (ally, part, weapon) = ArcherWithBow(f);
        var enemy = f.Dummy(-3, 3);
        // Frames pass before StartGame, so an exact 0 proves the part was not touched during the
        // preparation.
        f.Host.Step(3);
        Assert.Equal(0, part.Transform.EulerAngles.Z);

        f.StartAndAssign();
        f.Host.Step(2);
        Assert.Same(enemy.Transform, weapon.Target);
        var r = enemy.Transform.Position - ally.Transform.Position;
        Assert.Equal(weapon.LookAtTarget(new Vector2(r.X, r.Y)).Z, part.Transform.EulerAngles.Z, 3);

        // Once the battle is over the part keeps its last turn.
        enemy.TakeDamage(5000);
        var last = part.Transform.EulerAngles.Z;
        // The blow above exceeds the dummy's 1000 health and it was the only enemy, so the battle
        // is over. Moving the body to the opposite side would change the angle if the weapon still
        // followed it.
        enemy.Transform.Position = new Vector3(3, -3, 0);
        f.Host.Step(3);
        Assert.Equal(last, part.Transform.EulerAngles.Z);
    }

    [Fact]
    public void A_standing_weapon_turns_at_once_to_a_new_target_and_back_from_a_turn_from_outside()
    {
        using var f = new BattleFixture();
        var (ally, part, weapon) = ArcherWithBow(f);
        var first = f.Dummy(-3, 3);
        var second = f.Dummy(-4, 1);
        f.StartAndAssign();
        // Set by hand, so the test does not depend on which of the two enemies the controller
        // handed out.
        ally.SetTarget(first);
        f.Host.Step(3);
        float Expected(Unit t) => weapon.LookAtTarget(new Vector2(t.Transform.Position.X - ally.Transform.Position.X, t.Transform.Position.Y - ally.Transform.Position.Y)).Z;
        Assert.Equal(Expected(first), part.Transform.EulerAngles.Z, 3);

        // Nobody moves: only the new target, or the part turned by something else, can change the turn.
        ally.SetTarget(second);
        f.Host.Step();
        Assert.Same(second.Transform, weapon.Target);
        Assert.Equal(Expected(second), part.Transform.EulerAngles.Z, 3);
        // The target and both positions stay the same here, so a weapon that turned only when one
        // of those changed would leave the part at 33.
        part.Transform.LocalEulerAngles = new Vector3(0, 0, 33);
        f.Host.Step();
        Assert.Equal(Expected(second), part.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void The_simple_aimer_aims_in_every_phase_and_says_so()
    {
        using var f = new BattleFixture();
        var post = f.World.CreateObject("post");
        var part = f.World.CreateObject("gun", post.Transform);
        var mark = f.World.CreateObject("mark");
        mark.Transform.Position = new Vector3(0, 2, 0);
        // The part and the target are filled in before EndBuild, so the aimer is complete when the
        // build closes. StartGame is not called in this test.
        f.World.BeginBuild();
        var aimer = post.AddComponent<SubWeapon>();
        (aimer.WeaponTransform, aimer.Target) = (part.Transform, mark.Transform);
        f.World.EndBuild();
        f.Host.Step(2);

        Assert.Equal(90, part.Transform.EulerAngles.Z, 3);
        // Two frames give exactly two lines, one per frame. The text is compared letter by letter.
        Assert.Equal(2, f.Host.LogLines.Count(l => l == "vao dc Day"));
    }
}
