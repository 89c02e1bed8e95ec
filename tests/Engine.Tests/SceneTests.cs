/*
 * Checks how the world swaps scenes: when a load takes effect, what outlives it, and in which
 * order the new scene's parts come to life. Scenes are registered as builder callbacks; those that
 * need watching add probes which write to a shared Journal, or bump a counter. host.Step then
 * drives the frames and the records are compared. LoadNow puts the first scene up without a step,
 * while LoadScene and LoadSceneAsync need steps before the new scene shows.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void A_load_by_name_or_index_takes_effect_at_the_end_of_the_frame_and_survivors_stay()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        var builds = new List<string>();
        w.Scenes.Register("menu", world => { builds.Add("menu"); Add<Probe>(world, j, "menu thing"); });
        w.Scenes.Register("battle", world =>
        {
            builds.Add("battle");
            Add<LateProbe>(world, j, "late");
            Add<EarlyProbe>(world, j, "early");
        });
        w.Scenes.LoadNow("menu");
        var keeper = Add<Probe>(w, j, "keeper");
        var kept = w.CreateObject("kept child", keeper.Transform);
        keeper.DontDestroyOnLoad(kept);
        var tween = keeper.Transform.DoMove(new Vector3(9, 0, 0), 100);
        // Unlike the tween above, this one belongs to no object, so nothing carries it over the
        // load and it must end with the old scene.
        var loose = w.Tweens.Float(() => 0, _ => { }, 1, 100);
        var menuThing = w.Find("menu thing")!;
        var seenDuringFrame = false;
        keeper.OnUpdate = _ =>
        {
            // Step(2) runs frames 1 and 2, so the load is asked for in the last frame and takes
            // effect before Step returns.
            if (w.Clock.FrameCount != 2) return;
            // Indexes follow the order of registration: "menu" is 0 and "battle" is 1.
            w.Scenes.LoadScene(1);
            seenDuringFrame = menuThing.Alive();
        };
        host.Step(2);
        Assert.True(seenDuringFrame);
        Assert.False(menuThing.Alive());
        Assert.True(keeper.Alive() && kept.Alive());
        Assert.True(tween.IsActive);
        Assert.False(loose.IsActive);
        Assert.Equal("battle", w.Scenes.ActiveName);
        Assert.Equal(1, w.Scenes.ActiveIndex);
        var awakes = j.Where(e => e.EndsWith(":Awake")).ToList();
        // The builder adds "late" before "early", yet the early probe must wake first: a scene's
        // parts wake in their execution order, not in the order they were added.
        Assert.Equal(["early:Awake", "late:Awake"], awakes.TakeLast(2));
        Assert.Contains("menu thing:OnDestroy", j);
        Assert.DoesNotContain("keeper:OnDestroy", j);

        // Loading the scene that is already active builds it again, hence the second "battle" in
        // the list.
        w.Scenes.LoadScene("battle");
        host.Step();
        Assert.Equal(["menu", "battle", "battle"], builds);
        Assert.Throws<ArgumentException>(() => w.Scenes.LoadScene("nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Scenes.LoadScene(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Scenes.LoadSceneAsync(5));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_that_loads_a_scene_is_drawn_with_the_scene_started_and_steps_it_from_the_next(bool async)
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        w.Scenes.Register("menu", _ => { });
        w.Scenes.Register("battle", world =>
        {
            var p = Add<Probe>(world, j, "board");
            // What the start-up makes in the scene starts with the scene's next frame, as usual.
            p.OnStart = _ => Add<Probe>(world, j, "made at start");
        });
        w.Scenes.LoadNow("menu");
        // An asynchronous load now takes two frames, which is why that case steps twice before the
        // scene is expected.
        w.Scenes.AsyncFrames = 2;
        if (async) w.Scenes.LoadSceneAsync("battle");
        else w.Scenes.LoadScene("battle");
        host.Step(async ? 2 : 1);
        Assert.Equal("battle", w.Scenes.ActiveName);
        // The board has started but not updated in the loading frame, and what it made while
        // starting is awake and enabled but not yet started.
        Assert.Equal(["board:Awake", "board:OnEnable", "board:Start", "made at start:Awake", "made at start:OnEnable"], j);
        j.Clear();
        host.Step();
        Assert.Equal(["made at start:Start", "board:Update", "made at start:Update", "board:LateUpdate", "made at start:LateUpdate"], j);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_over_several_frames_and_can_wait_to_activate()
    {
        using var host = Host();
        var w = host.World;
        var built = 0;
        w.Scenes.Register("a", _ => { });
        w.Scenes.Register("b", _ => built++);
        w.Scenes.LoadNow("a");
        w.Scenes.AsyncFrames = 4;
        var op = w.Scenes.LoadSceneAsync("b");
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;
        var progress = new List<float>();
        for (var i = 0; i < 6; i++) { host.Step(); progress.Add(op.Progress); }
        // Four frames share the span up to 0.9, so each adds 0.9 / 4 = 0.225. Progress then holds
        // at 0.9 until activation is allowed, and nothing is built meanwhile.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 3)));
        Assert.Equal(0, built);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, op.Progress);
        Assert.Equal(1, built);
        Assert.Equal(1, completed);
        // Further frames must not activate the finished load a second time.
        host.Step(5);
        Assert.Equal(1, built);
    }
}
