/*
 * Pins down the order of work inside a frame and how a host behaves on leaving, returning and
 * failing. Component callbacks and device calls are written to lists, and where both share one
 * list a single comparison shows how steps interleave with input, audio and drawing. The
 * background test goes through HeadlessHost, which can press and lose focus; the others call
 * FrameHost.Frame directly with 1/60 s.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Engine.Tests;

public class HostFrameTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Heard = new();
        protected override void Update() => Heard.Add("step");
        protected override void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);
        protected override void OnApplicationFocus(bool focused) => Heard.Add("focus " + focused);
    }

    /// <summary>
    /// Borrows the caller's list instead of keeping its own: handed the recorder's Heard, it puts
    /// device and component entries in one sequence.
    /// </summary>
    private sealed class Devices(List<string> heard) : IHostDevices
    {
        public void ReadInput(World world) => heard.Add("input");
        public void PlayAudio(World world) => heard.Add("audio");
        public void Draw(World world) => heard.Add("draw");
    }

    [Fact]
    public void A_frame_reads_input_steps_plays_and_draws_in_that_order()
    {
        var world = new World();
        var r = world.CreateObject("r").AddComponent<Recorder>();
        var host = new FrameHost(world, new Devices(r.Heard));
        host.Frame(1f / 60);
        host.Frame(1f / 60);
        Assert.Equal(["input", "step", "audio", "draw", "input", "step", "audio", "draw"], r.Heard);
    }

    [Fact]
    public void Going_away_lets_go_of_a_held_press_then_pauses_and_loses_focus_once()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var r = w.CreateObject("r").AddComponent<Recorder>();
        host.Press(new Vector2(100, 100));
        host.Step();
        Assert.True(w.Input.IsHeld);
        // Drops the entries of the press frame, so the comparison below starts at the switch to
        // the background.
        r.Heard.Clear();

        host.GoToBackground();
        host.GoToBackground();
        host.Step();
        Assert.False(w.Input.IsHeld);
        host.ReturnToForeground();
        host.ReturnToForeground();
        // Two calls each way leave one pause and focus pair each, and the lone step shows that
        // updates still run in the background.
        Assert.Equal(["pause True", "focus False", "step", "pause False", "focus True"], r.Heard);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_failed_step_goes_on_or_ends_the_frame_as_the_host_decides(bool goOn, bool drawn)
    {
        var world = new World();
        var heard = new List<string>();
        world.CreateObject("bad").AddComponent<Failing>();
        var host = new FrameHost(world, new Devices(heard)) { StepFailed = _ => goOn };
        Assert.Equal(goOn, host.Frame(1f / 60));
        Assert.Equal(drawn, heard.Contains("draw"));
        // With no StepFailed handler the exception leaves Frame itself.
        Assert.Throws<InvalidOperationException>(() => new FrameHost(world).Frame(1f / 60));
    }

    private sealed class Failing : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }
}
