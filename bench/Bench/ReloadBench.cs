using System.Diagnostics;
using System.Text;
using MergeBattle.Engine;
using MergeBattle.Game;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Progress;
using MergeBattle.Game.Scripting;

namespace MergeBattle.Bench;

/// <summary>Two hundred battles of the real game in one process, each ending in a scene reload:
/// buy what the gold allows, fight, then claim (watching the ad) or decline at random. Prints the
/// managed heap after every fifty reloads (it must stay flat), how long the frames that reload
/// take and how often the content files were read, beside their goals.</summary>
public static class ReloadBench
{
    private const int Battles = 200;
    private const int Report = 50;

    public static int Run(string[] args)
    {
        var seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 2026;
        var dir = Directory.CreateTempSubdirectory("merge-battle-reload-bench-").FullName;
        Console.WriteLine($"reload: {Battles} battles of the battle scene with reloads, seed {seed}, data folder {dir}");
        try
        {
            var launch = new LaunchOptions { DataDirectory = dir, Seed = seed };
            using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir, Seed = seed }, 1f / ScriptPlayer.FramesPerSecond);
            var world = host.World;
            GameSetup.RegisterScenes(world, launch);
            var loads = 0;
            world.Scenes.Loaded += _ => loads++;
            world.Scenes.LoadNow(GameSetup.FirstScene(launch));
            var enemies = HeadlessPlay.EnemyTemplates(launch);
            var random = new Random(seed);
            var errors = new StringWriter();
            var watch = Stopwatch.StartNew();
            var reloads = new List<double>();
            var processor = new List<double>();
            var before = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine($"  start: managed heap {before / 1024} KiB");
            for (var done = 0; done < Battles; done += Report)
            {
                var script = new StringBuilder("run 3\n");
                for (var b = 0; b < Report; b++)
                {
                    script.Append("buy melee\nbuy ranged\nbuy melee\nstart\nuntil result\nrun 3.2\n");
                    script.Append(random.Next(2) == 0 ? "claim\nrun 0.5\nad watch\nrun 0.2\n" : "decline\nrun 0.4\nad watch\n");
                    script.Append("run 2\n");
                }
                var player = new ScriptPlayer(world, ScriptParser.Parse(script.ToString()), TextWriter.Null, errors, enemies);
                while (player.BeforeFrame())
                {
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
            var warmProcessor = processor.Skip(5).Order().ToList();
            Console.WriteLine($"  frames with a reload, after the first five: median {Percentile(warm, 0.5):0.00} ms, 90th {Percentile(warm, 0.9):0.00} ms, longest {(warm.Count > 0 ? warm[^1] : 0):0.00} ms " +
                              $"(processor time: median {Percentile(warmProcessor, 0.5):0.00} ms, 90th {Percentile(warmProcessor, 0.9):0.00} ms; goal 5 ms: {(Percentile(warmProcessor, 0.5) <= 5 ? "met" : "not met")})");
            Console.WriteLine($"  the first five: {string.Join(", ", reloads.Take(5).Select(r => r.ToString("0.0")))} ms");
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

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
