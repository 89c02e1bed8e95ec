using System.Diagnostics;
using MergeBattle.Desktop;
using MergeBattle.Engine;
using MergeBattle.Game;
using MergeBattle.Game.Scenes;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Bench;

/// <summary>The game's window on whatever driver the display has (the virtual display draws on the
/// processor), at 540 × 960 and 1080 × 1920: a fifteen-against-fifteen battle frame against a bare
/// Raylib program replaying the very calls the game sent (the same batched strips, texts and kept
/// pictures); start to first frame against a bare window; native and managed memory over many scene
/// replays. The machine is shared, so each figure is the median of paired rounds run back to back.</summary>
public static class WindowBench
{
    private const int Width = 540, Height = 960;
    private const float Step = 1f / 60f;
    /// <summary>The frame goals: milliseconds a frame at each size.</summary>
    private static readonly (int Width, int Height, double Goal)[] Sizes = [(540, 960, 8.3), (1080, 1920, 16.7)];
    private const double FairGoal = 1.15;

    /// <summary>Off draws every interface item every frame (the comparison for its kept pictures).</summary>
    private static bool keptInterface = true;

    public static int Run(string[] args)
    {
        int rounds = 3, frames = 120, replays = 50, starts = 5;
        string? game = null;
        var part = "all";
        (int, int)? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--bare-window") return BareWindow();
            if (i + 1 >= args.Length) return Usage(args[i]);
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--rounds" when int.TryParse(value, out var r) && r > 0: rounds = r; break;
                case "--frames" when int.TryParse(value, out var f) && f > 0: frames = f; break;
                case "--replays" when int.TryParse(value, out var p) && p >= 10: replays = p; break;
                case "--starts" when int.TryParse(value, out var s) && s > 0: starts = s; break;
                case "--game" when File.Exists(value): game = Path.GetFullPath(value); break;
                case "--part" when value is "all" or "start" or "frame" or "memory": part = value; break;
                case "--size" when TryParseSize(value, out var size): only = size; break;
                case "--interface" when value is "kept" or "direct": keptInterface = value == "kept"; break;
                default: return Usage(args[i - 1]);
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped, no display (run under xvfb-run -a)");
            return 0;
        }
        var folder = Directory.CreateTempSubdirectory("merge-battle-window-bench-").FullName;
        try
        {
            var battle = Path.Combine(folder, "fifteen.json");
            File.WriteAllText(battle, FifteenAgainstFifteen());
            Console.WriteLine($"window: 15 against 15, medians of {rounds} paired rounds of {frames} frames");
            // Child processes first, before this one holds a window of its own.
            if (part is "all" or "start")
            {
                var start = StartUp(game ?? Path.Combine(AppContext.BaseDirectory, "merge-battle.dll"), folder, starts);
                if (start != 0 || part == "start") return start;
            }
            if (part is "all" or "memory")
            {
                var memory = InWindow(battle, folder, (Width, Height, 0), 0, frames, replays);
                if (memory != 0 || part == "memory") return memory;
            }
            foreach (var size in Sizes)
            {
                if (only is { } o && o != (size.Width, size.Height)) continue;
                var result = InWindow(battle, folder, size, rounds, frames, 0);
                if (result != 0) return result;
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Usage(string option)
    {
        Console.Error.WriteLine("window: bad option " + option + " (use --part all|start|frame|memory, --size 540x960|1080x1920, --rounds N, --frames N, --replays N (10 or more), --starts N, --game merge-battle.dll, --interface kept|direct)");
        return 2;
    }

    private static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)) return false;
        var wanted = (w, h);
        size = wanted;
        return Sizes.Any(s => (s.Width, s.Height) == wanted);
    }

    // ---- frames ------------------------------------------------------------------------------

    /// <summary>The game's world with its own scenes, stepped and drawn like the desktop host does.</summary>
    private sealed class Session : IHostDevices
    {
        private readonly DrawList list = new();
        private readonly DrawBackend backend;
        public readonly World World;
        public readonly FrameHost Host;

        public double Stepped, Submitted;

        public Session(DrawBackend backend, string battle, string folder, int width, int height)
        {
            this.backend = backend;
            World = new World(new WorldOptions { DataDirectory = Path.Combine(folder, "data"), PreferencesInMemory = true });
            World.Screen.Width = width;
            World.Screen.Height = height;
            GameSetup.RegisterScenes(World, new LaunchOptions { DataDirectory = Path.Combine(folder, "data"), BattleFile = battle, Scene = BattleSandboxScene.Name });
            Host = new FrameHost(World, this);
        }

        public void Replay(int warmUp)
        {
            World.Scenes.LoadNow(BattleSandboxScene.Name);
            for (var i = 0; i < warmUp; i++) Frame();
        }

        /// <summary>One frame as the desktop host runs it; also adds the milliseconds of its step
        /// and of its drawing before the picture is presented to <see cref="Stepped"/> and <see cref="Submitted"/>.</summary>
        public void Frame()
        {
            var t0 = Stopwatch.GetTimestamp();
            if (!Host.Frame(Step)) throw new InvalidOperationException("a frame failed: see the log");
            Submitted += Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            Stepped += Stopwatch.GetElapsedTime(t0).TotalMilliseconds - Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            RL.EndDrawing();
        }

        private long drawStart;

        void IHostDevices.ReadInput(World w) { }
        void IHostDevices.PlayAudio(World w) { }
        void IHostDevices.Draw(World w)
        {
            drawStart = Stopwatch.GetTimestamp();
            w.Rendering.Build(list);
            RL.BeginDrawing();
            backend.Draw(list);
        }
    }

    private static int InWindow(string battle, string folder, (int Width, int Height, double Goal) size, int rounds, int frames, int replays)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        var (smooth, renderer) = WindowOpener.Open(size.Width, size.Height, "Window bench", Multisampling.Auto);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("window: no window could be opened");
            return 1;
        }
        try
        {
            RL.SetTargetFPS(0);
            Console.WriteLine($"  {size.Width}x{size.Height}, driver: {renderer ?? "unknown"}, multisampling {(smooth ? "on" : "off")}");
            using var text = new TextDrawer();
            using var backend = new DrawBackend(text, smooth) { KeepInterface = keptInterface };
            var session = new Session(backend, battle, folder, size.Width, size.Height);
            if (rounds > 0) Frames(session, backend, text, rounds, frames, size.Goal);
            if (replays > 0) Memory(session, replays);
            return 0;
        }
        finally { RL.CloseWindow(); }
    }

    /// <summary>Paired rounds: the game's frame; the same frames recorded (untimed) and replayed by
    /// bare Raylib calls, the very ones the game sent; the game's frame with every shape drawn every
    /// frame (what the kept pictures save). Its own method, so the recordings are gone before the
    /// memory is read.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Frames(Session session, DrawBackend backend, TextDrawer text, int rounds, int frames, double goal)
    {
        // The fight is under way (armies met, shots in the air) from about two seconds on.
        const int warmUp = 150;
        var kept = new List<double>();
        var steps = new List<double>();
        var submits = new List<double>();
        var whole = new List<double>();
        var layered = new List<double>();
        var bare = new List<double>();
        // Processor time a frame, all threads: the wall clock of a shared machine wanders far more.
        var (cpuKept, cpuBare, cpuLayered, cpuWhole) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
        var ratios = new List<double>();
        long points = 0, frameCount = 0;
        for (var r = 0; r < rounds; r++)
        {
            backend.KeepScenery = true;
            session.Replay(warmUp);
            session.Stepped = session.Submitted = 0;
            var k = Time(frames, _ => session.Frame(), cpuKept);
            steps.Add(session.Stepped / frames);
            submits.Add(session.Submitted / frames);

            session.Replay(warmUp);
            var recording = new DrawRecording();
            backend.Recording = text.Recording = recording;
            for (var i = 0; i < frames; i++) session.Frame();
            backend.Recording = text.Recording = null;
            points += recording.Points;
            frameCount += recording.Frames;
            var font = text.Font;
            var b = Time(frames, i =>
            {
                RL.BeginDrawing();
                recording.Replay(i, font);
                RL.EndDrawing();
            }, cpuBare);

            backend.ComposeScenery = false;
            session.Replay(warmUp);
            layered.Add(Time(frames, _ => session.Frame(), cpuLayered));
            backend.ComposeScenery = true;

            backend.KeepScenery = false;
            session.Replay(warmUp);
            var w = Time(frames, _ => session.Frame(), cpuWhole);
            backend.KeepScenery = true;
            kept.Add(k); whole.Add(w); bare.Add(b); ratios.Add(k / b);
        }
        var frame = Median(kept);
        Console.WriteLine($"    game frame: {frame:0.0} ms ({1000 / frame:0} a second; goal {goal} ms: {(frame <= goal ? "met" : "not met")}); " +
                          $"of it step {Median(steps):0.00} ms, drawing sent {Median(submits):0.00} ms, the rest presenting; processor time {Median(cpuKept):0.0} ms a frame, all threads");
        Console.WriteLine($"    bare Raylib replay of the same calls: {Median(bare):0.0} ms ({1000 / Median(bare):0} a second), {points / Math.Max(1, frameCount)} points a frame; processor time {Median(cpuBare):0.0} ms");
        Console.WriteLine($"    game against the replay, median of the rounds' ratios: {Median(ratios):0.00}x (goal {FairGoal}x: {(Median(ratios) <= FairGoal ? "met" : "not met")}); in processor time {Median(cpuKept) / Math.Max(1e-9, Median(cpuBare)):0.00}x");
        Console.WriteLine($"    game frame with the scenery's pictures laid one by one over the window: {Median(layered):0.0} ms ({1000 / Median(layered):0} a second), processor time {Median(cpuLayered):0.0} ms");
        Console.WriteLine($"    game frame with every shape drawn each frame: {Median(whole):0.0} ms ({1000 / Median(whole):0} a second), processor time {Median(cpuWhole):0.0} ms");
    }

    /// <summary>Median milliseconds of one frame over <paramref name="frames"/> frames.</summary>
    private static double Time(int frames, Action<int> frame, List<double>? processor = null)
    {
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        processor?.Add((Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames);
        return Median(times);
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    // ---- memory ------------------------------------------------------------------------------

    private static void Memory(Session session, int replays)
    {
        Console.WriteLine($"  memory over {replays} scene replays of 60 frames (MB; native is the process's memory outside the managed heap):");
        Console.WriteLine("    replay   native  (anonymous  file-backed)  managed   compiled methods");
        var marks = new SortedSet<int> { 1, 2, 3, 5, 10, 15, 20, 30, 40, replays };
        (double native, double managed) at10 = default, last = default;
        for (var r = 1; r <= replays; r++)
        {
            session.Replay(60);
            if (!marks.Contains(r)) continue;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var (anonymous, file) = Resident();
            var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
            var native = anonymous + file - committed;
            var managed = GC.GetTotalMemory(false) / 1048576.0;
            Console.WriteLine($"    {r,6} {native,8:0.0}  ({anonymous - committed,9:0.0}  {file,11:0.0})  {managed,8:0.00}   {System.Runtime.JitInfo.GetCompiledMethodCount(),8}");
            if (r == 10) at10 = (native, managed);
            last = (native, managed);
        }
        Console.WriteLine($"    10th to {replays}th replay: native {last.native - at10.native:+0.0;-0.0;0.0} MB, managed {last.managed - at10.managed:+0.00;-0.00;0.00} MB (goal: flat within a few MB)");
    }

    /// <summary>Resident memory in MB: anonymous (heaps, compiled code) and file-backed (libraries' pages).</summary>
    private static (double anonymous, double file) Resident()
    {
        double anonymous = 0, file = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:")) anonymous = Kilobytes(line) / 1024;
                else if (line.StartsWith("RssFile:")) file = Kilobytes(line) / 1024;
            }
        }
        catch (IOException) { }
        if (anonymous == 0 && file == 0) anonymous = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
        return (anonymous, file);
    }

    private static double Kilobytes(string line) =>
        double.TryParse(line.Split(':')[1].Trim().Split(' ')[0], out var kb) ? kb : 0;

    // ---- start-up ----------------------------------------------------------------------------

    /// <summary>Paired starts in turn (the order alternates), with the same window and the same cache
    /// folder (so the graphics driver's shader cache is as warm for both): the bare window; the game
    /// as a player starts it again (its start records from the last run in place); the game's first
    /// start without them.</summary>
    private static int StartUp(string game, string folder, int starts)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        var cache = Path.Combine(folder, "cache");
        var cacheFolder = StartProfile.Folder(n => n == "XDG_CACHE_HOME" ? cache : null)!;
        var record = Path.Combine(cacheFolder, StartProfile.FileName(Path.GetDirectoryName(game) + Path.DirectorySeparatorChar));
        // What a start after a fresh install lacks besides: the record of the checked data files.
        var contentRecord = Path.Combine(cacheFolder, CheckedContent.RecordName(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(game))!, "content")));
        // The bare window runs inside Bench.dll, whose collector settings (a heap per core, no
        // background pass) start slower than the game's defaults: it gets the game's for the start.
        (double shown, double exit)? Bare() => Launch(bench, ["window", "--bare-window"], folder, folder, cache, runtime: GameRuntime);
        // Started as a player starts it, without options (the note of the first frame asked for in the
        // environment), and told to close once its first frame is up; its save stays for the next start.
        (double shown, double exit)? Game() => Launch(game, [], folder, Path.Combine(folder, "player"), cache, close: true);
        // One unmeasured round fills the caches (and leaves the game its start records).
        if (Bare() == null || Game() == null) return 1;
        var bare = new List<(double shown, double exit)>();
        var again = new List<(double shown, double exit)>();
        var first = new List<double>();
        for (var i = 0; i < starts; i++)
        {
            (double shown, double exit)? b = null, g = null, f = null;
            var runs = new Action[]
            {
                () => b = Bare(),
                () => g = Game(),
                () => { File.Delete(record); File.Delete(contentRecord); f = Game(); },
            };
            for (var k = 0; k < runs.Length; k++) runs[(i + k) % runs.Length]();
            if (b is not { } bt || g is not { } gt || f is not { } ft) return 1;
            bare.Add(bt);
            again.Add(gt);
            first.Add(ft.shown);
        }
        var (gs, bs, fs) = (Median(again.Select(o => o.shown)), Median(bare.Select(o => o.shown)), Median(first));
        var (ge, be) = (Median(again.Select(o => o.exit)), Median(bare.Select(o => o.exit)));
        Console.WriteLine($"  start to first frame, {Build(game)}: game {gs:0} ms, bare window {bs:0} ms, {gs / bs:0.00}x (goal within 1.2x; {starts} rounds of paired starts in turn; both with the game's runtime settings: workstation collector, background collection on)");
        Console.WriteLine($"    the game's first start, no start records yet: {fs:0} ms, {fs / bs:0.00}x");
        Console.WriteLine($"  start to exit, closed at the first frame: game {ge:0} ms (saves first), bare window {be:0} ms, {ge / be:0.00}x");
        return 0;
    }

    /// <summary>Which build of the game a start measures: compiled ahead (ReadyToRun) or compiled as it runs.</summary>
    private static string Build(string dll)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(dll));
        var ahead = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        return (ahead ? "ReadyToRun build " : "build compiled as it runs ") + Path.GetRelativePath(Environment.CurrentDirectory, dll);
    }

    /// <summary>Milliseconds from starting the program to the line saying its first frame is shown
    /// (the exit when it never says so) and to its exit after that frame, or null when it fails.
    /// <paramref name="close"/> asks it to close (as the window's close button does) once it says so.</summary>
    private static (double shown, double exit)? Launch(string dll, string[] args, string folder, string data, string cache, bool close = false, IReadOnlyDictionary<string, string>? runtime = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = data;
        info.Environment["XDG_CACHE_HOME"] = cache;
        // Only the first frame's note: --verbose would also turn on the window's and the sound's own
        // notes, which a player's start does not print.
        info.Environment[CommandLineParser.StartNoteVariable] = "1";
        foreach (var (name, value) in runtime ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var shown = double.NaN;
        var watch = Stopwatch.StartNew();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !e.Data.Contains("First frame shown") || !double.IsNaN(shown)) return;
            shown = watch.Elapsed.TotalMilliseconds;
            if (close) Terminate(p.Id, 15);
        };
        p.Start();
        p.BeginOutputReadLine();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"window: {Path.GetFileName(dll)} did not finish");
            return null;
        }
        var exit = watch.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"window: {Path.GetFileName(dll)} exited with {p.ExitCode}: {error.Result.Trim()}");
            return null;
        }
        return (double.IsNaN(shown) ? exit : shown, exit);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);

    /// <summary>The game's runtime settings (the defaults: one heap, collected in the background),
    /// given in the environment, which the runtime reads before Bench's own settings.</summary>
    private static readonly Dictionary<string, string> GameRuntime = new()
    {
        ["DOTNET_gcServer"] = "0",
        ["DOTNET_gcConcurrent"] = "1",
        ["DOTNET_GCRetainVM"] = "0",
    };

    /// <summary>The least a Raylib program does to show a frame: open the window, clear it, show it.</summary>
    private static int BareWindow()
    {
        // A comparison with other settings than the game's would not be fair: refuse it.
        if (System.Runtime.GCSettings.IsServerGC || System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.Interactive)
        {
            Console.Error.WriteLine("bare window: not running with the game's collector settings");
            return 1;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(Width, Height, "Bare window");
        if (!RL.IsWindowReady()) return 1;
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.DarkGreen);
        RL.EndDrawing();
        Console.WriteLine("First frame shown");
        RL.CloseWindow();
        return 0;
    }

    /// <summary>Fifteen a side in three rows, melee in front, nobody able to fall: every frame is the thick of it.</summary>
    private static string FifteenAgainstFifteen()
    {
        int[] allyKinds = [3, 4, 5, 6, 7, 10, 12, 13, 14, 15, 16, 17, 18, 19, 20];
        int[] enemyTemplates = [4, 5, 6, 7, 8, 9, 12, 13, 14, 15, 16, 17, 18, 19, 19];
        var allies = new List<string>();
        var enemies = new List<string>();
        for (var i = 0; i < 15; i++)
        {
            var row = i < 6 ? 0 : i < 11 ? 1 : 2;
            var col = i < 6 ? i - 2.5f : i < 11 ? i - 8f : i - 12.5f;
            var x = (col * 1.1f).ToString(System.Globalization.CultureInfo.InvariantCulture);
            allies.Add($$"""{ "kind": {{allyKinds[i]}}, "x": {{x}}, "y": {{(1.2f - row * 1.2f).ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "set": { "MAXHPAlly": 1000000000 } }""");
            enemies.Add($$"""{ "template": {{enemyTemplates[i]}}, "x": {{x}}, "y": {{(5.2f + row * 1.2f).ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "set": { "MaxHPEnemy": 1000000000 } }""");
        }
        return $$"""{ "seed": 5, "maxSeconds": 600, "autoStart": 0.5, "allies": [{{string.Join(", ", allies)}}], "enemies": [{{string.Join(", ", enemies)}}] }""";
    }
}
