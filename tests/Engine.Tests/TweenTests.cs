/*
 * Checks tweens of transforms, sprites and plain values by running a headless world frame by
 * frame. A test starts its tweens, steps the host and compares the values reached with hand-worked
 * ones; a frame is 1/60 s, so Step(30) is half of a one-second tween. Several tests then step 31
 * more, not 30, so that rounding in the summed frame times can't leave a tween just short of an
 * end value that is compared exactly.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class TweenTests
{
    private const float Eps = 2e-3f;

    [Fact]
    public void Moves_world_and_local_positions_linearly_by_default()
    {
        using var host = Host();
        var w = host.World;
        var parent = w.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = w.CreateObject("a", parent.Transform);
        var b = w.CreateObject("b", parent.Transform);
        // World x goes from 10 to 12, so halfway is 11. The target of b is relative to the parent,
        // 0 to 2, so its halfway is 1, though both end at the same world point.
        a.Transform.DoMove(new Vector3(12, 4, 0), 1);
        b.Transform.DoLocalMove(new Vector3(2, 4, 0), 1);
        host.Step(30);
        Near(new Vector3(11, 2, 0), a.Transform.Position, Eps);
        Near(new Vector3(1, 2, 0), b.Transform.LocalPosition, Eps);
        host.Step(31);
        Assert.Equal(new Vector3(12, 4, 0), a.Transform.Position);
        Assert.Equal(new Vector3(2, 4, 0), b.Transform.LocalPosition);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    /// <summary>
    /// Angles are not wrapped: Fast from 350 to 10 goes 20 degrees forward through 360 and ends at
    /// 370, while Fast from 0 to 360 has no distance to cover. FastBeyond360 keeps whole turns, so
    /// 720 is at 360 halfway.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 0, 360, 180, 360)]
    [InlineData(RotateMode.FastBeyond360, 0, 720, 360, 720)]
    [InlineData(RotateMode.Fast, 0, 360, 0, 0)]
    [InlineData(RotateMode.Fast, 350, 10, 360, 370)]
    public void Rotation_takes_the_short_way_or_the_full_turns_asked_for(RotateMode mode, float from, float to, float half, float end)
    {
        using var host = Host();
        var o = host.World.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(0, 0, from);
        o.Transform.DoRotate(new Vector3(0, 0, to), 1, mode);
        host.Step(30);
        Near(half, o.Transform.EulerAngles.Z, 0.5f);
        host.Step(31);
        Near(end, o.Transform.EulerAngles.Z, Eps);
    }

    [Fact]
    public void Full_turn_of_a_child_really_turns_through_every_direction()
    {
        using var host = Host();
        var parent = host.World.CreateObject("p");
        var o = host.World.CreateObject("o", parent.Transform);
        o.Transform.DoLocalRotate(new Vector3(0, 0, 360), 1, RotateMode.FastBeyond360);
        var angles = new List<float>();
        // Samples each quarter, since a full turn starts and ends facing the same way. Rounding
        // absorbs small errors, as no spare frame runs before the last sample.
        for (var i = 0; i < 4; i++) { host.Step(15); angles.Add(o.Transform.LocalEulerAngles.Z); }
        Assert.Equal([90f, 180f, 270f, 360f], angles.Select(a => MathF.Round(a)));
    }

    [Fact]
    public void Scale_colour_and_setter_tweens_reach_their_targets_with_easing()
    {
        using var host = Host();
        var w = host.World;
        var o = w.CreateObject("o");
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Color = Color.Black;
        var f = 0f;
        var c = Color.White;
        o.Transform.DoScale(3, 1);
        sprite.DoColor(Color.White, 1);
        // OutQuad gives 1 − (1 − 0.5)² = 0.75 at half time, so f reads 7.5. Its tolerance is wider
        // because an error in progress is multiplied by the range of 10.
        w.Tweens.Float(() => f, v => f = v, 10, 1).SetEase(Ease.OutQuad);
        w.Tweens.Colour(() => c, v => c = v, Color.Red.WithAlpha(0), 1);
        host.Step(30);
        Near(2, o.Transform.LocalScale.X, Eps);
        Near(0.5f, sprite.Color.g, Eps);
        Near(7.5f, f, 0.02f);
        Near(0.5f, c.g, Eps);
        Near(0.5f, c.a, Eps);
        host.Step(31);
        Assert.Equal(new Vector3(3, 3, 3), o.Transform.LocalScale);
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(10, f);
        Assert.Equal(new Color(1, 0, 0, 0), c);
    }

    /// <summary>
    /// Besides its own point, each row checks both ends of the curve, since an ease that missed 0
    /// or 1 would make a tween jump as it starts or finishes.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 1, 1)]
    [InlineData(Ease.OutBounce, 1, 1)]
    [InlineData(Ease.OutElastic, 0, 0)]
    public void Easing_curves_start_at_0_end_at_1_and_bend_as_named(Ease ease, float t, float expected)
    {
        Near(expected, Easing.Evaluate(ease, t));
        Near(0, Easing.Evaluate(ease, 0));
        Near(1, Easing.Evaluate(ease, 1));
    }

    [Fact]
    public void Endless_restart_and_back_and_forth_loops_keep_going_and_counted_loops_complete_once()
    {
        using var host = Host();
        var w = host.World;
        float restart = 0, yoyo = 0, twice = 0;
        var done = 0;
        w.Tweens.Float(() => 0, v => restart = v, 1, 1).SetLoops(-1);
        w.Tweens.Float(() => 0, v => yoyo = v, 1, 1).SetLoops(-1, LoopType.Yoyo);
        w.Tweens.Float(() => 0, v => twice = v, 1, 1).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        float climb = 0;
        // The getter reads the value being driven, yet each loop climbs by the same 2 from where
        // the last one ended: 1.75 loops give 3.5.
        w.Tweens.Float(() => climb, v => climb = v, 2, 1).SetLoops(-1, LoopType.Incremental);
        var stairs = w.CreateObject("stairs");
        stairs.Transform.DoMove(new Vector3(1, 0, 0), 1).SetLoops(-1, LoopType.Incremental);
        // Here restart is halfway up and yoyo halfway back, so both read 0.5; only the check at
        // 1.75 loops tells them apart.
        host.Step(90); // 1.5 loops
        Near(0.5f, restart, Eps);
        Near(0.5f, yoyo, Eps);
        host.Step(15); // 1.75
        Near(0.75f, restart, Eps);
        Near(0.25f, yoyo, Eps);
        Near(0.25f, twice, Eps);
        Near(3.5f, climb, 0.01f);
        Near(new Vector3(1.75f, 0, 0), stairs.Transform.Position, 0.01f);
        host.Step(60 * 10);
        // Two endless Float loops and two incremental ones remain. The counted one ended after 2
        // s, back at 0, and called OnComplete once for both its loops.
        Assert.Equal(2 + 2, w.Tweens.ActiveCount);
        Assert.Equal(0, twice);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_stops_where_it_is_unless_asked_to_complete_and_delay_waits_first()
    {
        using var host = Host();
        var w = host.World;
        float a = 0, b = 0, d = 0;
        var calls = new List<string>();
        var ta = w.Tweens.Float(() => a, v => a = v, 1, 1).OnComplete(() => calls.Add("a"));
        var tb = w.Tweens.Float(() => b, v => b = v, 1, 1).OnComplete(() => calls.Add("b"));
        // The delay uses up the first 30 frames, so after 60 this one is only halfway.
        w.Tweens.Float(() => d, v => d = v, 1, 1).SetDelay(0.5f);
        host.Step(30);
        ta.Kill();
        tb.Kill(complete: true);
        // The second Kill meets a finished tween and must not call OnComplete again.
        tb.Kill(complete: true);
        host.Step(30);
        Near(0.5f, a, Eps);
        Assert.Equal(1, b);
        Assert.Equal(["b"], calls);
        Assert.False(ta.IsActive);
        Assert.False(ta.IsComplete);
        Near(0.5f, d, Eps);

        // Completed at once, before any frame: it still ends where it was going.
        var o = w.CreateObject("o");
        o.Transform.Position = new Vector3(1, 1, 0);
        o.Transform.DoMove(new Vector3(3, 1, 0), 1).Kill(complete: true);
        // Completing also skips the delay that has not yet run.
        o.Transform.DoRotate(new Vector3(0, 0, 90), 1).SetDelay(1).Kill(complete: true);
        Assert.Equal(new Vector3(3, 1, 0), o.Transform.Position);
        Near(90, o.Transform.EulerAngles.Z);
    }

    [Fact]
    public void A_tween_stops_by_itself_when_its_target_goes()
    {
        using var host = Host();
        var w = host.World;
        var o = w.CreateObject("o");
        var sprite = o.AddComponent<SpriteRenderer>();
        var linked = 0f;
        var completed = false;
        var move = o.Transform.DoMove(new Vector3(5, 0, 0), 1).OnComplete(() => completed = true);
        var fade = sprite.DoFade(0, 1);
        // A Float tween has only delegates, so SetLink ties it to o; the move and the fade stop
        // with the transform and sprite they drive.
        var value = w.Tweens.Float(() => linked, v => linked = v, 1, 1).SetLink(o);
        host.Step(10);
        w.Destroy(o);
        host.Step(100);
        Assert.False(move.IsActive || fade.IsActive || value.IsActive);
        Assert.False(completed);
        Assert.Equal(0, w.Tweens.ActiveCount);
        // Ten frames bring it to about 0.17, so a value below 0.3 shows that it did not run on to
        // 1.
        Assert.True(linked < 0.3f);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        using var host = Host();
        var w = host.World;
        float scaled = 0, real = 0;
        w.Tweens.Float(() => 0, v => scaled = v, 1, 1);
        w.Tweens.Float(() => 0, v => real = v, 1, 1).SetUnscaled();
        host.Clock.TimeScale = 0;
        host.Step(30);
        Assert.Equal(0, scaled);
        Near(0.5f, real, Eps);
    }
}
