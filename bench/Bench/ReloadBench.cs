/*
 * Measures what a scene reload costs, first without a window and then in a real one at two sizes.
 * Both ways play a generated script through a ScriptPlayer, frame by frame, and spot a reload by a
 * counter that the scene-loaded event raises during a frame. The headless way times only the
 * frames that reload and watches the heap; the windowed way follows each battle's end with a small
 * state machine and splits every frame of it into parts. Run sets the static options before either
 * starts. Goals are only printed: a missed one does not change the exit code.
 */
using System.Diagnostics;
using System.Text;
using MergeBattle.Desktop;
using MergeBattle.Engine;
using MergeBattle.Game;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Progress;
using MergeBattle.Game.Scripting;

using RL = Raylib_cs.Raylib;

namespace MergeBattle.Bench;

/// <summary>Two hundred battles of the real game in one process, each ending in a scene reload:
/// buy what the gold allows, fight, then claim (watching the ad) or decline at random. Prints the
/// managed heap after every fifty reloads (it must stay flat), how long the frames that reload
/// take and how often the content files were read, beside their goals.</summary>
public static class ReloadBench
{
    /// <summary>
    /// The headless run advances in steps of Report until it reaches Battles, so Battles should
    /// stay a multiple of it: 220 with steps of 50 would play 250.
    /// </summary>
    private const int Battles = 200;
    private const int Report = 50;

    public static int Run(string[] args)
    {
        var seed = 2026;
        var part = "all";
        string? size = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Each option is matched together with its value, so a missing or unlisted value falls
            // through to the last branch and returns 2: `--part fast` is reported as the unknown
            // option `--part`.
            if (args[i] == "--part" && i + 1 < args.Length && args[i + 1] is "all" or "headless" or "window") part = args[++i];
            else if (args[i] == "--size" && i + 1 < args.Length && args[i + 1] is "540x960" or "1080x1920") size = args[++i];
            else if (args[i] == "--verbose") verbose = true;
            else if (args[i] == "--interface" && i + 1 < args.Length && args[i + 1] is "kept" or "direct") keptInterface = args[++i] == "kept";
            else if (args[i] == "--battles" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 2) { windowBattles = n; i++; }
            else if (int.TryParse(args[i], out var s)) seed = s;
            else { Console.Error.WriteLine("reload: unknown option " + args[i] + " (use a seed, --part all|headless|window, --size 540x960|1080x1920, --battles N (2 or more, in the window), --interface kept|direct, --verbose)"); return 2; }
        }
        // A window-only run counts the headless part as passed. Otherwise a headless failure is
        // returned at once and no window is opened.
        var headless = part == "window" ? 0 : Headless(seed);
        if (headless != 0 || part == "headless") return headless;
        return InWindow(seed, size);
    }

    /// <summary>Prints every battle end's frames over 8 ms, taken apart.</summary>
    private static bool verbose;

    /// <summary>Off draws every interface item every frame (the comparison for its kept pictures).</summary>
    private static bool keptInterface = true;

    /// <summary>The script of <paramref name="battles"/> battles: buy, fight, claim or decline at random.</summary>
    private static string Script(Random random, int battles)
    {
        // Each battle takes one draw from the random source, so the same seed and count give the
        // same script, and a caller that keeps its source gets fresh choices in the next call.
        var script = new StringBuilder("run 3\n");
        for (var b = 0; b < battles; b++)
        {
            script.Append("buy melee\nbuy ranged\nbuy melee\nstart\nuntil result\nrun 3.2\n");
            script.Append(random.Next(2) == 0 ? "claim\nrun 0.5\nad watch\nrun 0.2\n" : "decline\nrun 0.4\nad watch\n");
            script.Append("run 2\n");
        }
        return script.ToString();
    }

    /// <summary>
    /// Returns 1 when the script fails, the stored record does not parse or the world contained
    /// errors. The last two are checked after the figures are printed, so a failed run can still
    /// show them.
    /// </summary>
    private static int Headless(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("merge-battle-reload-bench-").FullName;
        Console.WriteLine($"reload: {Battles} battles of the battle scene with reloads, seed {seed}, data folder {dir}");
        try
        {
            var launch = new LaunchOptions { DataDirectory = dir, Seed = seed };
            using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir, Seed = seed }, 1f / ScriptPlayer.FramesPerSecond);
            var world = host.World;
            GameSetup.RegisterScenes(world, launch);
            // Subscribed before the first load, so that load is counted too; the report takes it
            // off again with `loads - 1`.
            var loads = 0;
            world.Scenes.Loaded += _ => loads++;
            world.Scenes.LoadNow(GameSetup.FirstScene(launch));
            var enemies = HeadlessPlay.EnemyTemplates(launch);
            // One source serves all the script's portions, so each fifty battles get their own run
            // of claims and declines.
            var random = new Random(seed);
            var errors = new StringWriter();
            var watch = Stopwatch.StartNew();
            var reloads = new List<double>();
            var processor = new List<double>();
            // A forced full collection comes before each heap reading, so the readings compare
            // what is still referenced and not garbage that happens to be waiting.
            var before = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine($"  start: managed heap {before / 1024} KiB");
            for (var done = 0; done < Battles; done += Report)
            {
                // Each portion gets a new player but the same world, so level, gold and anything
                // leaked carry over into the next reading.
                var player = new ScriptPlayer(world, ScriptParser.Parse(Script(random, Report)), TextWriter.Null, errors, enemies);
                while (player.BeforeFrame())
                {
                    // The load count is noted before the step and compared after it: if it has not
                    // moved, the frame held no reload and its times are dropped.
                    var (t0, c0, loaded) = (Stopwatch.GetTimestamp(), ThreadClock.Milliseconds(), loads);
                    host.Step();
                    if (loads == loaded) continue;
                    reloads.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    processor.Add(ThreadClock.Milliseconds() - c0);
                }
                if (player.ExitCode != 0)
                {
                    Console.Error.WriteLine("reload: the script failed: " + errors);
                    return 1;
                }
                var gm = GameManager.Instance;
                var heap = GC.GetTotalMemory(forceFullCollection: true);
                Console.WriteLine($"  after {done + Report,3} battles ({loads - 1} reloads): level {gm?.Level}, gold {gm?.TotalGold}, " +
                    $"{world.Objects.Count} objects, managed heap {heap / 1024} KiB, {watch.Elapsed.TotalSeconds:0.0} s");
            }
            // The first reloads compile the scene's code; the goal is for the ones after.
            var warm = reloads.Skip(5).Order().ToList();
            // Sorted because Percentile expects ascending values. The goal is judged on this
            // processor time, not on the wall time printed before it, which other work on the
            // machine can stretch.
            var warmProcessor = processor.Skip(5).Order().ToList();
            Console.WriteLine($"  frames with a reload, after the first five: median {Percentile(warm, 0.5):0.00} ms, 90th {Percentile(warm, 0.9):0.00} ms, longest {(warm.Count > 0 ? warm[^1] : 0):0.00} ms " +
                              $"(processor time: median {Percentile(warmProcessor, 0.5):0.00} ms, 90th {Percentile(warmProcessor, 0.9):0.00} ms; goal 5 ms: {(Percentile(warmProcessor, 0.5) <= 5 ? "met" : "not met")})");
            Console.WriteLine($"  the first five: {string.Join(", ", reloads.Take(5).Select(r => r.ToString("0.0")))} ms");
            // Met only when the number of reads equals the number of kinds cached; any second read
            // of a kind makes Reads the larger.
            Console.WriteLine($"  content read {ContentCache.Reads} times in the process for {ContentCache.Count} kinds (goal: once each: {(ContentCache.Reads == ContentCache.Count ? "met" : "not met")})");
            var record = world.Preferences.GetString(SaveData.PREF_LEVEL_JSON);
            if (!DataSave.TryParse(record, out _, out var error))
            {
                Console.Error.WriteLine("reload: the stored record does not read back: " + error);
                return 1;
            }
            if (world.ContainedErrors > 0)
            {
                Console.Error.WriteLine($"reload: {world.ContainedErrors} failures were contained");
                return 1;
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // ---- in the window ---------------------------------------------------------------------

    private static int windowBattles = 12;

    /// <summary>The game's world drawn in a window as the desktop host draws it.</summary>
    private sealed class Drawn(DrawBackend backend) : IHostDevices
    {
        /// <summary>
        /// One list serves all frames, so the drawing measured here does not include creating a new
        /// list each time.
        /// </summary>
        private readonly DrawList list = new();
        /// <summary>When the last frame's list build and drawing began (timestamps).</summary>
        public long BuildStart, DrawStart;
        /// <summary>
        /// Input and sound do nothing here: the script drives the game, and neither adds to the
        /// frame's time.
        /// </summary>
        void IHostDevices.ReadInput(World w) { }
        void IHostDevices.PlayAudio(World w) { }
        void IHostDevices.Draw(World w)
        {
            BuildStart = Stopwatch.GetTimestamp();
            w.Rendering.Build(list);
            DrawStart = Stopwatch.GetTimestamp();
            // Drawing is begun here but ended by the frame loop, which calls EndDrawing itself so
            // that presenting can be timed apart from drawing.
            RL.BeginDrawing();
            backend.Draw(list);
        }
    }

    /// <summary>One frame of a battle's end, taken apart: what it cost and what happened in it.</summary>
    private readonly record struct EndFrame(double Ms, double Step, double Build, double Draw, double Present, int Compiled, int Collections, int Glyphs, double Processor)
    {
        /// <summary>
        /// Counts of zero are left out, so a plain frame shows only its times. Step, Build, Draw
        /// and Present share their border timestamps and add up to Ms; Processor covers all threads
        /// and may exceed it.
        /// </summary>
        public override string ToString() =>
            $"{Ms:0.0} ms (step {Step:0.0}, list {Build:0.0}, drawing {Draw:0.0}, presenting {Present:0.0}" +
            (Compiled > 0 ? $"; {Compiled} methods compiled" : "") + (Collections > 0 ? $"; {Collections} collections" : "") +
            (Glyphs > 0 ? $"; atlas grew by {Glyphs} glyphs" : "") + ")";
    }

    /// <summary>Battles of the real game in a window at both sizes: the longest frame from the result
    /// screen to the first frame of the next battle's preparation, and how often the scenery's
    /// pictures were drawn.</summary>
    private static int InWindow(int seed, string? only)
    {
        // Having no display is a skip and returns 0, so it does not fail the benchmark.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("reload in the window: skipped, no display (run under xvfb-run -a)");
            return 0;
        }
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            if (only != null && only != $"{w}x{h}") continue;
            var result = InWindow(seed, w, h);
            // A failure at the first size is returned without trying the second.
            if (result != 0) return result;
        }
        return 0;
    }

    private static int InWindow(int seed, int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("merge-battle-reload-bench-").FullName;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        var (smooth, renderer) = WindowOpener.Open(width, height, "Reload bench", Multisampling.Auto);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("reload: no window could be opened");
            return 1;
        }
        try
        {
            // Zero turns off raylib's own frame limiter; with a limit, EndDrawing would wait and
            // the wait would be counted as presenting.
            RL.SetTargetFPS(0);
            // Both drawers are disposed when the try block ends, before the finally closes the
            // window, so they let go of their graphics resources while the window still exists.
            using var text = new TextDrawer();
            using var backend = new DrawBackend(text, smooth) { KeepInterface = keptInterface };
            var launch = new LaunchOptions { DataDirectory = dir, Seed = seed };
            var world = new World(new WorldOptions { DataDirectory = dir, Seed = seed });
            world.Screen.Width = width;
            world.Screen.Height = height;
            var drawn = new Drawn(backend);
            var host = new FrameHost(world, drawn);
            GameSetup.RegisterScenes(world, launch);
            var loads = 0;
            world.Scenes.Loaded += _ => loads++;
            world.Scenes.LoadNow(GameSetup.FirstScene(launch));
            var errors = new StringWriter();
            // The random source is made anew from the seed for each size, so both windows play the
            // same script.
            var player = new ScriptPlayer(world, ScriptParser.Parse(Script(new Random(seed), windowBattles)), TextWriter.Null, errors, HeadlessPlay.EnemyTemplates(launch));
            // From the result screen to the first frame after the reload; the first battle's end
            // compiles the code of the way there, so it is shown apart.
            var spans = new List<EndFrame>();
            // These lists, with `dropped`, `worst` and `where`, gain one entry per finished battle
            // end, in playing order. That is why Skip(1) in the report leaves out the first battle
            // in each.
            var (resultWall, resultProcessor, resultPresent) = (new List<double>(), new List<double>(), new List<double>());
            var dropped = new List<double>();
            var worst = new List<EndFrame>();
            // Fighting (or preparing), on the result screen, or reloaded and waiting for the new battle.
            var state = 0;
            var reloadsSeen = 0;
            var picturesBefore = -1;
            var reloadAt = 0;
            var where = new List<int>();
            while (player.BeforeFrame())
            {
                // All baselines are read before the frame, so the differences taken after
                // EndDrawing cover the whole of it.
                var t0 = Stopwatch.GetTimestamp();
                var loaded = loads;
                var (compiled, collections, glyphs) = (System.Runtime.JitInfo.GetCompiledMethodCount(), GC.CollectionCount(0), text.GlyphCount);
                var cpu0 = Environment.CpuUsage.TotalTime;
                // The game's time moves by a fixed step however long the frame really took, so a
                // slow machine does not change how far each frame advances the battle.
                if (!host.Frame(1f / ScriptPlayer.FramesPerSecond)) { Console.Error.WriteLine("reload: a frame failed"); return 1; }
                var t3 = Stopwatch.GetTimestamp();
                RL.EndDrawing();
                var t4 = Stopwatch.GetTimestamp();
                static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
                // With t0 at 0 ms, BuildStart 3, DrawStart 4, t3 6 and t4 16, this gives step 3,
                // list 1, drawing 2, presenting 10 and 16 in all.
                var ms = new EndFrame(Ms(t0, t4), Ms(t0, drawn.BuildStart), Ms(drawn.BuildStart, drawn.DrawStart), Ms(drawn.DrawStart, t3), Ms(t3, t4),
                    (int)(System.Runtime.JitInfo.GetCompiledMethodCount() - compiled), GC.CollectionCount(0) - collections, text.GlyphCount - glyphs,
                    (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds);
                var gc = MergeBattle.Game.Battle.GameController.Instance;
                var result = gc.Alive() && gc.canMove == 2;
                if (state == 0 && result) { state = 1; spans.Clear(); }
                // A separate `if`, not an `else`, so the very frame that brings up the result is
                // already recorded.
                if (state == 1)
                {
                    spans.Add(ms);
                    if (loads != loaded)
                    {
                        // The picture count is taken at the end of the first reload's frame, so
                        // pictures drawn up to then stay out of the scenery figure.
                        if (reloadsSeen++ == 0) picturesBefore = backend.PicturesDrawn;
                        reloadAt = spans.Count - 1;
                        state = 2;
                    }
                }
                else if (state == 2)
                {
                    // The first frame of the new battle's preparation.
                    spans.Add(ms);
                    var longest = spans.MaxBy(f => f.Ms);
                    // What a frame of the result screen costs at rest, apart from its peaks.
                    var screen = spans.Take(reloadAt).ToList();
                    resultWall.Add(Median(screen.Select(f => f.Ms)));
                    resultProcessor.Add(screen.Sum(f => f.Processor) / Math.Max(1, screen.Count));
                    resultPresent.Add(Median(screen.Select(f => f.Present)));
                    dropped.Add(spans.Count(f => f.Ms > 16.7));
                    worst.Add(longest);
                    // Where the longest frame fell, counted from the reload's frame.
                    where.Add(spans.IndexOf(longest) - reloadAt);
                    if (verbose)
                    {
                        Console.WriteLine($"    battle end {worst.Count}: {spans.Count} frames, reload at {reloadAt}; the frames over 8 ms:");
                        for (var f = 0; f < spans.Count; f++)
                            if (spans[f].Ms > 8) Console.WriteLine($"      {f - reloadAt,5}: {spans[f]}");
                    }
                    // State 3 waits for the result flag to clear, so a flag still set after the
                    // reload cannot open a second span for the same battle end.
                    state = 3;
                }
                else if (state == 3 && !result) state = 0;
            }
            if (player.ExitCode != 0)
            {
                Console.Error.WriteLine("reload: the script failed: " + errors);
                return 1;
            }
            // Sorted for Percentile in a new list; `worst` keeps its playing order, so worst[0] is
            // still the first battle's end.
            var later = worst.Skip(1).Select(f => f.Ms).Order().ToList();
            var longestLater = later.Count > 0 ? later[^1] : 0;
            Console.WriteLine($"  window {width}x{height} ({renderer ?? "unknown driver"}): longest frame from the result to the next battle's first frame, over {later.Count} battle ends after the first: " +
                              $"{longestLater:0.0} ms, median of the battle ends {Percentile(later, 0.5):0.0} ms (goal: none over 16.7 ms: {(longestLater <= 16.7 ? "met" : "not met")}); the first: {(worst.Count > 0 ? worst[0].Ms : 0):0.0} ms");
            Console.WriteLine($"    a result screen's frame (median of the battle ends after the first): {Median(resultWall.Skip(1)):0.0} ms, of it presenting {Median(resultPresent.Skip(1)):0.0} ms; processor time {Median(resultProcessor.Skip(1)):0.0} ms a frame, all threads; frames over 16.7 ms in a battle end: median {Median(dropped.Skip(1)):0}, most {(dropped.Count > 1 ? dropped.Skip(1).Max() : 0):0}");
            Console.WriteLine($"    where each battle end's longest frame fell, in frames from the reload's own: {string.Join(", ", where.Skip(1))}");
            var redrawn = backend.PicturesDrawn - picturesBefore;
            Console.WriteLine($"    interface pictures drawn {backend.InterfacePicturesDrawn} times in {host.World.Clock.FrameCount} frames (interface {(keptInterface ? "kept in pictures where it rests" : "drawn directly")})");
            Console.WriteLine($"    scenery pictures drawn {redrawn} times over the {Math.Max(0, reloadsSeen - 1)} reloads after the first (goal: only when the area changes)");
            return 0;
        }
        finally
        {
            // Runs on the early returns as well, so a failure at one size does not leave its
            // window open.
            RL.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// An empty sequence gives 0; an even count gives the mean of the middle two, so 1, 2, 4, 9
    /// gives 3.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// Needs ascending input and picks an element without interpolating: of ten values, 0.5 takes
    /// index 5, the upper of the middle two, and 0.9 takes index 9, the largest. The cap keeps p =
    /// 1 inside the list.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
