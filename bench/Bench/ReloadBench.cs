/*
 * Plays 200 scripted battles in one headless world, fifty to a batch, and prints the managed heap
 * after each batch. A batch is written as script text, parsed, and run by a new ScriptPlayer that
 * is asked before each frame whether to go on. The world and its saved preferences carry over
 * between batches, so anything kept alive across reloads adds up in the heap figures. Those are
 * only printed; the exit code is 1 when a script fails, the stored record does not parse or the
 * world contained errors.
 */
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
/// managed heap after every fifty reloads: it must stay flat.</summary>
public static class ReloadBench
{
    private const int Battles = 200;
    private const int Report = 50;

    public static int Run(string[] args)
    {
        // A missing or non-numeric argument falls back to 2026. The seed goes to the launch
        // options, the world and the claim-or-decline draws.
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
            // Subscribed before the first LoadNow, so that load is counted too; the report
            // subtracts 1 to get reloads.
            world.Scenes.Loaded += _ => loads++;
            world.Scenes.LoadNow(GameSetup.FirstScene(launch));
            var enemies = HeadlessPlay.EnemyTemplates(launch);
            var random = new Random(seed);
            var errors = new StringWriter();
            var watch = Stopwatch.StartNew();
            var before = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine($"  start: managed heap {before / 1024} KiB");
            // Whole batches only, so Report must divide Battles: 200 by 50 gives four batches, but
            // a Report of 60 would play 240 battles.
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
                while (player.BeforeFrame()) host.Step();
                if (player.ExitCode != 0)
                {
                    Console.Error.WriteLine("reload: the script failed: " + errors);
                    return 1;
                }
                var gm = GameManager.Instance;
                // The forced full collection leaves out garbage not yet collected, so batches can
                // be compared by what is still reachable.
                var heap = GC.GetTotalMemory(forceFullCollection: true);
                Console.WriteLine($"  after {done + Report,3} battles ({loads - 1} reloads): level {gm?.Level}, gold {gm?.TotalGold}, " +
                    $"{world.Objects.Count} objects, managed heap {heap / 1024} KiB, {watch.Elapsed.TotalSeconds:0.0} s");
            }
            // Checked once after the last batch, so it tests the record as the whole run left it.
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
            // Runs after the host is disposed, on the early returns as well; a folder that cannot
            // be deleted does not change the exit code.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
