/*
 * Tests what an exception thrown by a component does to the frame around it. Scene builds a world
 * with a probe that throws in both Update and LateUpdate, a healthy probe added after it, and a
 * plain object to remove. With ContainErrors on, failures are logged and counted while the frame
 * goes on; with it off, the exception leaves Step. The tests dispose of the host that Scene hands
 * back.
 */
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class ErrorTests
{
    private static (HeadlessHost host, Probe broken, Probe healthy, GameObject doomed) Scene(bool contain)
    {
        var dir = TempDir();
        var host = new HeadlessHost(new WorldOptions { DataDirectory = dir, Seed = 1, ContainErrors = contain });
        var w = host.World;
        var journal = new Journal();
        var broken = Add<Probe>(w, journal, "broken");
        broken.OnUpdate = _ => throw new InvalidOperationException("boom");
        broken.OnLate = _ => throw new InvalidOperationException("late boom");
        var healthy = Add<Probe>(w, journal, "healthy");
        var doomed = w.CreateObject("doomed");
        return (host, broken, healthy, doomed);
    }

    [Fact]
    public void A_contained_failure_is_logged_and_the_rest_of_the_frame_still_runs_and_saves()
    {
        var (host, _, healthy, doomed) = Scene(contain: true);
        using (host)
        {
            var w = host.World;
            var updates = 0;
            var lates = 0;
            healthy.OnUpdate = _ => updates++;
            healthy.OnLate = _ => lates++;
            w.Preferences.SetInt("gold", 450);
            w.Destroy(doomed);

            host.Step(70);   // more than a second: the store is due to be written

            // The healthy probe comes after the broken one, so full counts show that both passes
            // carried on beyond the throw.
            Assert.Equal((70, 70), (updates, lates));
            Assert.False(doomed.Alive());
            Assert.Equal(1, w.Preferences.WriteCount);
            // Two failures a frame over 70 frames: a part that has thrown goes on being called.
            Assert.Equal(140, w.ContainedErrors);
            Assert.Contains(w.Log.Lines, l => l.StartsWith("Error in Probe.Update on broken: System.InvalidOperationException: boom"));
            Assert.Contains(w.Log.Lines, l => l.StartsWith("Error in Probe.LateUpdate on broken: System.InvalidOperationException: late boom"));
        }
    }

    [Fact]
    public void Without_containment_a_failure_ends_the_step()
    {
        var (host, _, _, _) = Scene(contain: false);
        using (host)
            Assert.Throws<InvalidOperationException>(() => host.Step());
    }
}
