using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string dir = TempDir();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private PreferenceStore Reopen(DebugLog? log = null) => new(dir, log ?? new DebugLog(null, false));

    [Fact]
    public void Ints_floats_and_texts_survive_a_restart_and_a_key_keeps_only_its_last_type()
    {
        var p = Reopen();
        p.SetInt("level", 7);
        p.SetFloat("gold", 1234.5f);
        p.SetFloat("odd", float.PositiveInfinity);
        p.SetString("save", "{\"a\":[1,2]} ünï \n");
        p.SetString("swap", "text");
        p.SetInt("swap", 3);
        p.SetInt("gone", 1);
        p.DeleteKey("gone");
        p.Flush();
        var q = Reopen();
        Assert.Equal(7, q.GetInt("level"));
        Assert.Equal(1234.5f, q.GetFloat("gold"));
        Assert.Equal(float.PositiveInfinity, q.GetFloat("odd"));
        Assert.Equal("{\"a\":[1,2]} ünï \n", q.GetString("save"));
        Assert.Equal(3, q.GetInt("swap"));
        Assert.Equal("", q.GetString("swap"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal(-1, q.GetInt("missing", -1));
        Assert.Equal("none", q.GetString("missing", "none"));
    }

    [Fact]
    public void Changes_every_frame_reach_the_disk_about_once_a_second_and_nothing_changed_writes_nothing()
    {
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir });
        var p = host.World.Preferences;
        for (var i = 0; i < 180; i++)
        {
            p.SetString("PREF_LEVEL_JSON", "{\"gold\":" + i + "}");
            host.Step();
        }
        Assert.InRange(p.WriteCount, 3, 4);
        var writes = p.WriteCount;
        for (var i = 0; i < 180; i++)
        {
            p.SetString("PREF_LEVEL_JSON", "{\"gold\":179}");
            p.SetInt("level", 0);
            p.SetInt("level", 0);
            host.Step();
        }
        Assert.Equal(writes + 1, p.WriteCount); // only the new "level" key
        Assert.False(p.IsDirty);
        Assert.Equal("{\"gold\":179}", Reopen().GetString("PREF_LEVEL_JSON"));
    }

    [Fact]
    public void A_scene_load_and_the_exit_write_pending_changes_at_once()
    {
        var host = new HeadlessHost(new WorldOptions { DataDirectory = dir });
        host.World.Scenes.Register("battle", _ => { });
        var p = host.World.Preferences;
        p.SetInt("a", 1);
        host.Step();
        p.SetInt("a", 2);
        host.World.Scenes.LoadScene("battle");
        host.Step();
        Assert.Equal(2, Reopen().GetInt("a"));
        p.SetInt("a", 3);
        host.Dispose();
        Assert.Equal(3, Reopen().GetInt("a"));
        Assert.False(File.Exists(p.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"level\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"level\":\"seven\"}}")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_set_aside_reported_and_the_store_starts_empty(string content)
    {
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllText(path, "{\"ints\":{\"level\":1}, \"strings\":{\"x\":\"y\"}}");
        File.WriteAllText(path, content);
        var log = new DebugLog(null, false);
        var p = Reopen(log);
        Assert.False(p.HasKey("level"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("could not be read") && l.Contains(aside));

        // A second broken file in the same second gets a name of its own.
        File.WriteAllText(path, "broken again");
        Reopen(log);
        Assert.Equal(2, Directory.GetFiles(dir, "prefs.json.unreadable-*").Length);
        p.SetInt("level", 2);
        p.Flush();
        Assert.Equal(2, Reopen().GetInt("level"));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_never_written_through()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(dir, PreferenceStore.FileName + ".tmp"), victim);
        var p = Reopen();
        p.SetInt("level", 4);
        p.Flush();
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(4, Reopen().GetInt("level"));
    }

    [Fact]
    public void The_log_keeps_lines_for_tests_and_writes_them_to_the_data_folder_each_frame()
    {
        var host = new HeadlessHost(new WorldOptions { DataDirectory = dir });
        host.World.Log.Write("Level Lose = " + 3);
        host.Step();
        var file = Path.Combine(dir, DebugLog.FileName);
        using (var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            // In the file a run begins with a line of its own and each line carries its UTC time.
            var lines = new StreamReader(s).ReadToEnd().Split(Environment.NewLine);
            Assert.Equal(3, lines.Length);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ---- run started: .+, process \d+ ----$", lines[0]);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z Level Lose = 3$", lines[1]);
            Assert.Equal("", lines[2]);
        }
        Assert.Equal(["Level Lose = 3"], host.LogLines);
        host.Dispose();
        Assert.Empty(new HeadlessHost(new WorldOptions()).LogLines);
    }
}

public class RandomTests
{
    [Fact]
    public void A_seed_replays_the_same_draws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(7);
        b.Seed(42);
        for (var i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 3)]
    [InlineData(-4, -1)]
    [InlineData(9, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_are_half_open_and_an_empty_range_gives_its_start(int a, int b)
    {
        var r = new RandomSource(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(a, b);
            if (b <= a) Assert.Equal(a, v);
            else Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        if (b > a && (long)b - a <= 10) Assert.Equal((int)((long)b - a), seen.Count);
    }

    [Fact]
    public void Values_are_in_0_to_1_and_the_world_source_is_the_seeded_one()
    {
        var r = new RandomSource(1);
        for (var i = 0; i < 1000; i++) Assert.InRange(r.Value, 0f, 0.99999994f);
        using var h1 = new HeadlessHost(new WorldOptions { Seed = 9 });
        using var h2 = new HeadlessHost(new WorldOptions { Seed = 9 });
        Assert.Equal(h1.World.Random.NextUInt(), h2.World.Random.NextUInt());
    }
}

public class AudioTests
{
    [Fact]
    public void The_listener_volume_mutes_everything_and_sources_send_what_to_play()
    {
        using var host = Host();
        var w = host.World;
        var src = w.CreateObject("s").AddComponent<AudioSource>();
        src.Clip = new AudioClip("hit", 0.2f);
        host.Step();
        AudioListener.Volume = 0;
        Assert.Equal(0, w.Audio.ListenerVolume);
        AudioListener.Volume = 3;
        Assert.Equal(1, w.Audio.ListenerVolume);
        src.Play();
        src.Mute = true;
        src.PlayOneShot(new AudioClip("coin"));
        Assert.True(src.IsPlaying);
        Assert.Equal([("hit", 1f), ("coin", 0f)], w.Audio.Commands.Select(c => (c.Clip!.Name, c.Volume)));
        host.Step(20);
        Assert.False(src.IsPlaying);
        Assert.Empty(w.Audio.Commands);
    }

    [Fact]
    public void A_sound_sent_between_frames_reaches_the_backend_once_after_the_next_frame()
    {
        using var host = Host();
        var w = host.World;
        var src = w.CreateObject("s").AddComponent<AudioSource>();
        host.Step();
        src.PlayOneShot(new AudioClip("between"));   // as a scene built at start-up does

        host.Step();
        Assert.Equal(["between"], w.Audio.Commands.Select(c => c.Clip!.Name));

        host.Step();
        Assert.Empty(w.Audio.Commands);
    }
}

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
        var loose = w.Tweens.Float(() => 0, _ => { }, 1, 100);
        var menuThing = w.Find("menu thing")!;
        var seenDuringFrame = false;
        keeper.OnUpdate = _ =>
        {
            if (w.Clock.FrameCount != 2) return;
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
        Assert.Equal(["early:Awake", "late:Awake"], awakes.TakeLast(2));
        Assert.Contains("menu thing:OnDestroy", j);
        Assert.DoesNotContain("keeper:OnDestroy", j);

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
        w.Scenes.AsyncFrames = 2;
        if (async) w.Scenes.LoadSceneAsync("battle");
        else w.Scenes.LoadScene("battle");
        host.Step(async ? 2 : 1);
        Assert.Equal("battle", w.Scenes.ActiveName);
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
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 3)));
        Assert.Equal(0, built);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, op.Progress);
        Assert.Equal(1, built);
        Assert.Equal(1, completed);
        host.Step(5);
        Assert.Equal(1, built);
    }
}

public class ApplicationTests
{
    public class Listener : Component
    {
        public List<string> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);
        protected override void OnApplicationFocus(bool focused) => Heard.Add("focus " + focused);
        protected override void OnApplicationQuit()
        {
            Heard.Add("quit");
            World.Preferences.SetInt("saved on quit", 1);
        }
        protected override void OnDestroy()
        {
            World.Preferences.SetInt("saved on removal", 1);
            World.CreateObject("last effect");
        }
    }

    [Fact]
    public void Components_hear_background_focus_and_quit_and_what_they_save_then_reaches_the_disk()
    {
        var dir = TempDir();
        try
        {
            var host = new HeadlessHost(new WorldOptions { DataDirectory = dir });
            var w = host.World;
            w.Scenes.Register("battle", world => world.CreateObject("l").AddComponent<Listener>());
            w.Scenes.LoadNow("battle");
            var asleep = w.CreateObject("asleep").AddComponent<Listener>();
            asleep.GameObject.SetActive(false);
            var l = w.FindObjectOfType<Listener>()!;
            host.Step();
            host.GoToBackground();
            Assert.True(w.IsPaused);
            host.ReturnToForeground();
            Assert.False(w.IsPaused);
            Assert.Equal(["pause True", "focus False", "pause False", "focus True"], l.Heard);
            Assert.Empty(asleep.Heard);

            w.Scenes.LoadScene("battle");
            host.Step();
            Assert.Equal(1, new PreferenceStore(dir, new DebugLog(null, false)).GetInt("saved on removal"));
            Assert.Null(w.Find("last effect"));
            var next = w.FindObjectOfType<Listener>()!;
            host.Dispose();
            Assert.Equal(["quit"], next.Heard);
            Assert.Equal(1, new PreferenceStore(dir, new DebugLog(null, false)).GetInt("saved on quit"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
