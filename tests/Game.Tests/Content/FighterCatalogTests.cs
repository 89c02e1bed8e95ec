/*
 * Builds the battle templates from the shipped content in a headless world and checks that each
 * kind carries the components, links and animations a fight relies on. The first test walks the
 * templates by kind and passes each one through CheckCommon for what both sides share. The second
 * instantiates copies, steps the host and looks at the draw list and at object lifetime. Each test
 * makes its own host and loads the catalog into that host's world.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Tests.Content;

public class FighterCatalogTests
{
    [Fact]
    public void Every_template_carries_what_the_battle_needs()
    {
        using var host = new HeadlessHost(new WorldOptions());
        var c = FighterCatalog.Load(host.World, ContentPaths.BuiltIn);
        for (var k = 1; k <= 20; k++)
        {
            var t = c.Ally(k);
            var piece = t.GetComponent<Draggable>()!;
            Assert.Equal(k, piece.Idendify);
            // The merge link holds the next kind's template itself: kind 9 points at Ally(10).
            // Kinds 10 and 20 end their lines, so their link is null and the melee line does not
            // run on into the ranged one.
            Assert.Equal(k is 10 or 20 ? null : c.Ally(k + 1), piece.MergeObject);
            Assert.Equal(k <= 10 ? "Hero" : "Archer", t.Tag);
            if (k <= 10) Assert.NotNull(t.GetComponent<AlliesMlee>());
            else
            {
                var r = t.GetComponent<AlliesRange>()!;
                Assert.True(r.FirePoint.Alive());
                // Kinds 19 and 20 must shoot the special projectile; 11 to 18 must lack
                // BulletSpecial.
                Assert.Equal(k >= 19, r.BulletFake!.GetComponent<BulletSpecial>() != null);
            }
            CheckCommon(t);
        }
        // Enemy templates are addressed from 0, unlike the allies' 1 to 20, so the melee ones are
        // 0 to 9.
        for (var i = 0; i < 20; i++)
        {
            var t = c.Enemy(i);
            Assert.Equal("Enemy", t.Tag);
            if (i < 10) Assert.NotNull(t.GetComponent<EnemyMlee>());
            else
            {
                Assert.NotNull(t.GetComponent<EnemyRange>());
                Assert.NotNull(t.GetComponent<FlashColor>());
            }
            CheckCommon(t);
        }
        // The special projectile's plain flight is off, or a copy without a target would remove itself.
        var special = c.SpecialProjectile;
        Assert.False(special.GetComponent<Bullet>()!.Enabled);
        Assert.True(special.GetComponent<BulletSpecial>()!.FireBall.Alive());
        foreach (var fx in c.Effects.Values) Assert.True(fx.GetComponent<Destroy>()!.time > 0);
    }

    private static void CheckCommon(GameObject t)
    {
        Assert.NotNull(t.GetComponent<BoxCollider2D>());
        var anim = t.GetComponent<SkeletonAnimation>()!;
        Assert.NotNull(t.GetComponent<MeshRenderer>());
        foreach (var a in new[] { "Idle", "Move", "Attack", "Dead" }) Assert.NotNull(anim.SkeletonData!.FindAnimation(a));
        foreach (var bar in new[] { "HearthBar", "BlackBar" })
        {
            var o = t.Find(bar)!;
            Assert.False(o.ActiveSelf);
            Assert.Equal(0.15f, o.Transform.LocalScale.X);
        }
        // A weapon is optional, but a template that has one must also have a live WeaponTransform.
        if (t.GetComponent<Weapon>() is { } w) Assert.True(w.WeaponTransform.Alive());
    }

    [Fact]
    public void A_fallen_fighter_fades_out_and_a_fire_ball_left_behind_burns_out()
    {
        using var host = new HeadlessHost(new WorldOptions());
        var c = FighterCatalog.Load(host.World, ContentPaths.BuiltIn);
        var fighter = host.World.Instantiate(c.Ally(5), System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        var ball = host.World.Instantiate(c.FireBalls.Values.First(), System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        host.Step();
        var list = new DrawList();
        host.World.Rendering.Build(list);
        Assert.True(list.World.Count > 10);
        fighter.GetComponent<SkeletonAnimation>()!.AnimationState.SetAnimation(0, "Dead", false);
        // This one wait has to cover both the Dead animation with its fade and the lone ball's
        // whole burn time.
        host.StepSeconds(1.5f);
        host.World.Rendering.Build(list);
        Assert.DoesNotContain(list.World, i => i.Layer == Layers.Fighters);
        // Nothing carried the ball, so it is gone by now.
        Assert.False(ball.Alive());
    }
}
