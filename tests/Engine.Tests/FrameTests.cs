/*
 * Pins down the order of work within one frame and the arithmetic of the clock. Recorder and Noter
 * write into one shared list from their callbacks, so the list's order is the frame's order. The
 * clock tests step the host at 60 frames a second and compare scaled, unscaled and scene-relative
 * times, including those of a session that has already run for days.
 */
using System.Collections;
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class FrameTests
{
    /// <summary>Notes what happens in one chosen frame, whatever part of the frame it comes from.</summary>
    public class Recorder : Component
    {
        public List<string> Log = null!;
        public int Frame;
        public Action? InFrame;
        /// <summary>
        /// Limits the notes to the chosen frame, so the set-up frames leave the list empty.
        /// </summary>
        private bool Now => Time.FrameCount == Frame;
        private void Note(string s) { if (Now) Log.Add(s); }
        protected override void Start()
        {
            StartCoroutine(Loop());
            // Lasts 10 seconds, so it is still running in the recorded frame; its setter is what
            // leaves the note.
            World.Tweens.Float(() => 0, _ => Note("tween"), 1, 10);
        }
        private IEnumerator Loop() { while (true) { Note("sequence"); yield return null; } }
        protected override void Update() { Note("update"); if (Now) InFrame?.Invoke(); }
        protected override void LateUpdate() => Note("late");
        protected override void OnMouseDown() => Note("pointer");
        protected override void OnTriggerEnter2D(Collider2D other) => Note("contact");
    }

    public class Noter : Component
    {
        public List<string> Log = null!;
        /// <summary>
        /// Noter does not filter by frame, so a removal or contact end that came too early would
        /// also land in the list.
        /// </summary>
        protected override void OnDestroy() => Log.Add("removal");
        protected override void OnTriggerExit2D(Collider2D other) => Log.Add("contact end");
    }

    [Fact]
    public void One_frame_runs_pointer_contacts_steps_sequences_tweens_after_steps_removals_then_scene_load()
    {
        using var host = Host();
        var w = host.World;
        var log = new List<string>();
        w.Scenes.Register("next", _ => log.Add("scene"));
        Camera(w);
        var box = Box(w, "box", Vector3.Zero);
        var rec = box.GameObject.AddComponent<Recorder>();
        rec.Log = log;
        // Two steps go by first to start the sequence and the tween and to settle the contacts;
        // the third is the one recorded.
        rec.Frame = 3;
        var leaving = Box(w, "leaving", Vector3.Zero);
        leaving.GameObject.AddComponent<Noter>().Log = log;
        var other = Box(w, "other", new Vector3(5, 0, 0));
        // Both requests are made during update, yet "removal" and "scene" come after "late", which
        // shows that they are held back until the end of the frame.
        rec.InFrame = () => { w.Destroy(leaving.GameObject); w.Scenes.LoadScene("next"); };
        host.Step(2);
        Assert.Empty(log);
        leaving.Transform.Position = new Vector3(9, 0, 0); // the contact with box ends in frame 3
        other.Transform.Position = new Vector3(0.8f, 0, 0);
        host.PressAt(Vector3.Zero);
        host.Step();
        Assert.Equal(["pointer", "contact end", "contact", "update", "sequence", "tween", "late", "removal", "scene"], log);
    }

    [Fact]
    public void The_clock_is_scaled_and_keeps_real_time_beside_it()
    {
        using var host = Host();
        var c = host.Clock;
        host.Step(30);
        Assert.Equal(30, c.FrameCount);
        Near(0.5f, c.Now);
        c.TimeScale = 0.5f;
        host.Step(60);
        // 30 frames at full speed give 0.5 s, and 60 at half speed add another 0.5 s. Unscaled
        // time counts those 60 in full, giving 1.5 s.
        Near(1f, c.Now);
        Near(1.5f, c.UnscaledTime);
        Near(1 / 120f, c.DeltaTime);
        Near(1 / 60f, c.UnscaledDeltaTime);
        // A negative scale is clamped to 0, so time can stop but not run backwards.
        c.TimeScale = -3;
        Assert.Equal(0, c.TimeScale);
        host.Step();
        Assert.Equal(0, c.DeltaTime);
    }

    /// <summary>A session days old hands a new scene the very times a fresh one gets, while waits of the
    /// session's own double time still come due on the frame they should.</summary>
    [Fact]
    public void A_scene_loaded_days_into_the_session_reads_the_times_of_a_fresh_one()
    {
        static (List<float> now, int waitedFrames) Play(double age)
        {
            using var host = Host();
            var waited = -1;
            host.World.Scenes.Register("s", w =>
            {
                var thing = w.CreateObject("thing").AddComponent<Noter>();
                thing.Log = [];
                thing.Invoke(() => waited = host.Clock.FrameCount, 0.5f);
            });
            // Ages the session before the scene exists, so only the clock's starting point differs
            // between runs.
            host.Clock.Skip(age);
            host.Step(7);
            host.World.Scenes.LoadScene("s");
            // The requested load takes place at the end of this frame, and the new scene's time
            // then reads 0.
            host.Step();
            var now = new List<float> { host.Clock.Now };
            for (var i = 0; i < 600; i++)
            {
                host.Step();
                now.Add(host.Clock.Now);
            }
            return (now, waited);
        }

        var fresh = Play(0);
        Assert.Equal(0, fresh.now[0]);
        // Seven steps and the loading step make 8 frames, and a wait of 0.5 s adds 30.
        Assert.Equal(38, fresh.waitedFrames);
        // From 65,536 s on, neighbouring floats lie 1/128 s apart, and after 30 days a quarter of
        // a second, far more than one frame. Times taken from a float of the session's age would
        // therefore differ from the fresh run.
        foreach (var age in new[] { 65_536.0, 100_000, 86_400.0 * 30 })
        {
            var old = Play(age);
            // Compared exactly, without tolerance, over all 601 readings.
            Assert.Equal(fresh.now, old.now);
            Assert.Equal(fresh.waitedFrames, old.waitedFrames);
        }
    }
}
