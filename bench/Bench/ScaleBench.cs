using System.Diagnostics;
using System.Text.Json;
using MergeBattle.Game;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Bench;

/// <summary>Battles from one against one to two hundred against two hundred, side by side: the
/// steady fight (nobody falls) and whole battles with their set-up, in battle seconds a second and
/// bytes a frame; then many whole battles at once on one thread and on every core. Each figure is
/// the median of a few short runs, as the machine may be shared.</summary>
public static class ScaleBench
{
    private static readonly int[] Sizes = [1, 5, 15, 50, 200];
    private const int Repeats = 5;
    // Steady fights step this many frames between looks at the clock.
    private const int ClockEvery = 16;
    private static readonly int[] AllyKinds = [3, 12, 4, 13, 5, 14, 6, 15, 7, 16, 10, 17, 18, 19, 20, 1, 11, 2, 8, 9];
    private static readonly int[] EnemyTemplates = [4, 12, 5, 13, 6, 14, 7, 15, 8, 16, 9, 17, 18, 19, 10, 0, 11, 1, 2, 3];

    public static int Run(string[] args)
    {
        var seconds = 0.4;
        var manyOnly = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--many") manyOnly = true;
            else if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;
            else { Console.Error.WriteLine("scale: unknown option " + args[i] + " (use --seconds S, the length of one run; --many, only the many-battle lines)"); return 2; }
        }
        var content = FighterContent.Load(ContentPaths.BuiltIn);
        Console.WriteLine($"battles at scale: medians of {Repeats} runs of {seconds:0.##} s; battle seconds a second, bytes a frame");
        var settled = WarmUp(content);
        Console.WriteLine($"  warmed up for {settled.TotalSeconds:0.0} s, until the runtime compiled nothing more for a second");
        if (!manyOnly)
        {
            // "cpu": the same rate over this thread's processor time, which a shared machine disturbs far less.
            Console.WriteLine($"  {"size",-9} {"steady",9} {"cpu",9} {"goal",7} {"bytes",6} {"whole",9} {"cpu",9} {"goal",7} {"bytes",6}");
            foreach (var n in Sizes)
            {
                var steady = Median(Repeats, () => Steady(content, n, seconds));
                var whole = Median(Repeats, () => Whole(content, n, seconds));
                var (steadyGoal, wholeGoal) = Goals(n);
                Console.WriteLine($"  {n + " v " + n,-9} {steady.rate,9:0} {steady.cpu,9:0} {steadyGoal,7} {steady.bytes,6:0.0} " +
                                  $"{whole.rate,9:0} {whole.cpu,9:0} {wholeGoal,7} {whole.bytes,6:0.0}");
            }
            Console.WriteLine("  goal for every steady fight: 0 bytes a frame");
        }

        // Many 15 v 15 battles in one process, on one thread and then on every core: the steady fight
        // (one endless battle a thread) beside whole battles with their set-up, so what set-up and
        // battle ends cost the scaling shows as the gap between the two.
        var cores = Environment.ProcessorCount;
        foreach (var steady in new[] { true, false })
        {
            // One thread and every core take turns, so the machine's drift weighs on both alike.
            var ones = new (double rate, double paused)[Repeats];
            var alls = new (double rate, double paused)[Repeats];
            for (var r = 0; r < Repeats; r++)
            {
                ones[r] = Many(content, 1, seconds, steady);
                alls[r] = Many(content, cores, seconds, steady);
            }
            var one = MedianOf(ones).rate;
            var (all, paused) = MedianOf(alls);
            var what = steady ? "steady fights" : "battles";
            Console.WriteLine($"  many 15 v 15 {what}: 1 thread {one:0}, {cores} threads {all:0} battle seconds a second ({all / Math.Max(1, one):0.0}×, " +
                              $"goal {0.75 * cores:0.#}×), collections held them {paused:0} ms a second");
        }
        return 0;
    }

    // The figures the battle core is held to, by size (steady, whole); blank where none is set.
    private static (string steady, string whole) Goals(int n) => n switch
    {
        15 => ("20000", "12000"),
        200 => ("", "500"),
        _ => ("", ""),
    };

    /// <summary>Steady fights and whole battles of a few sizes until the runtime has compiled nothing
    /// new for a second (at most half a minute): pinned to one core, the runtime's compiler shares it
    /// with the battles and the short runs would otherwise time code not yet in its optimised form.</summary>
    private static TimeSpan WarmUp(FighterContent content)
    {
        var watch = Stopwatch.StartNew();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = watch.Elapsed;
        while (watch.Elapsed.TotalSeconds < 30)
        {
            foreach (var n in Sizes)
            {
                if (n > 50) continue;
                Steady(content, n, 0.05);
                Whole(content, n, 0.05);
            }
            Whole(content, 200, 0);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quietSince = watch.Elapsed; }
            else if ((watch.Elapsed - quietSince).TotalSeconds >= 1) break;
        }
        return watch.Elapsed;
    }

    /// <summary>Only the steady fight of one size (or whole battles of it, with --whole), for a profiler to
    /// watch: one fight of the given length, or with --warm, after the warm-up, fresh fights of the
    /// length `scale` times.</summary>
    public static int Profile(string[] args)
    {
        var n = args.Length > 0 && int.TryParse(args[0], out var a) ? a : 15;
        var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var b) ? b : 5;
        using var sampler = args.Contains("--allocations") ? new AllocationSampler() : null;
        var whole = args.Contains("--whole");
        var content = FighterContent.Load(ContentPaths.BuiltIn);
        if (args.Contains("--warm"))
        {
            // As `scale` times them: settled code, then fresh fights as long as its runs.
            Console.WriteLine($"warmed up for {WarmUp(content).TotalSeconds:0.0} s");
            var runs = new List<(double rate, double cpu, double bytes)>();
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds) runs.Add(whole ? Whole(content, n, 0.4) : Steady(content, n, 0.4));
            var (rate, cpu, bytes) = (runs.Average(r => r.rate), runs.Average(r => r.cpu), runs.Average(r => r.bytes));
            Console.WriteLine($"{n} v {n} {(whole ? "whole battles" : "steady")}, {runs.Count} runs: {rate:0} battle seconds a second ({cpu:0} a second of processor time), {bytes:0.0} bytes a frame");
        }
        else
        {
            var r = whole ? Whole(content, n, seconds) : Steady(content, n, seconds);
            Console.WriteLine($"{n} v {n} {(whole ? "whole battles" : "steady")}: {r.rate:0} battle seconds a second ({r.cpu:0} a second of processor time), {r.bytes:0.0} bytes a frame");
        }
        sampler?.Print();
        return 0;
    }

    /// <summary>A battle of <paramref name="n"/> a side in a grid, the kinds mixed; endless health makes every frame the thick of the fight.</summary>
    public static BattleArmies Armies(int n, bool endless, int seed = 5)
    {
        var a = new BattleArmies { Seed = seed, MaxSeconds = 120 };
        var columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(n * 2.0)));
        for (var i = 0; i < n; i++)
        {
            var row = i / columns;
            var x = (i % columns - (Math.Min(n, columns) - 1) / 2f) * 1.1f;
            a.Allies.Add(Entry(AllyKinds[i % AllyKinds.Length], x, 1.2f - row * 1.2f, endless ? "MAXHPAlly" : null));
            a.Enemies.Add(Entry(EnemyTemplates[i % EnemyTemplates.Length], x, 5.2f + row * 1.2f, endless ? "MaxHPEnemy" : null));
        }
        return a;
    }

    private static ArmyEntry Entry(int id, float x, float y, string? healthField)
    {
        var e = new ArmyEntry { Id = id, X = x, Y = y };
        if (healthField != null) e.Set[healthField] = JsonDocument.Parse("1000000000").RootElement.Clone();
        return e;
    }

    private static (double rate, double cpu, double bytes) Steady(FighterContent content, int n, double seconds)
    {
        using var sim = BattleSimulation.Prepare(Armies(n, endless: true), content);
        sim.Start();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < seconds / 2 || sim.Frames < 120) sim.StepFrame();
        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadClock.Milliseconds();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds || frames < 60)
        {
            // The clock is read between runs of frames: read every frame it is a few per cent of one.
            for (var k = 0; k < ClockEvery; k++) sim.StepFrame();
            frames += ClockEvery;
        }
        watch.Stop();
        cpu = ThreadClock.Milliseconds() - cpu;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var simulated = frames * BattleSimulation.FrameTime;
        return (simulated / watch.Elapsed.TotalSeconds, PerProcessorSecond(simulated, cpu), bytes / (double)frames);
    }

    private static (double rate, double cpu, double bytes) Whole(FighterContent content, int n, double seconds)
    {
        var frames = 0L;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadClock.Milliseconds();
        var watch = Stopwatch.StartNew();
        // The armies are written once; each battle only takes the next seed. Whole rounds of the same
        // few seeds are played, so a faster build times the same battles, not more of them: battles
        // differ in length and cost, and a large one takes a good part of a run.
        var armies = Armies(n, endless: false);
        var round = n >= 50 ? 4 : 8;
        do
        {
            for (var seed = 1; seed <= round; seed++)
            {
                armies.Seed = seed;
                using var sim = BattleSimulation.Prepare(armies, content);
                sim.Play();
                frames += sim.Frames;
            }
        } while (watch.Elapsed.TotalSeconds < seconds);
        watch.Stop();
        cpu = ThreadClock.Milliseconds() - cpu;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var simulated = frames * BattleSimulation.FrameTime;
        return (simulated / watch.Elapsed.TotalSeconds, PerProcessorSecond(simulated, cpu), bytes / (double)frames);
    }

    // 0 where the thread's processor clock is missing.
    private static double PerProcessorSecond(double simulated, double milliseconds) => milliseconds > 0 ? simulated * 1000 / milliseconds : 0;

    /// <summary>15 v 15 battles on <paramref name="threads"/> threads for about the given time: whole
    /// ones one after another, or one steady fight a thread. Also how long collections paused the
    /// threads, in milliseconds a second.</summary>
    private static (double rate, double paused) Many(FighterContent content, int threads, double seconds, bool steady)
    {
        var frames = 0L;
        var pausedBefore = GC.GetTotalPauseDuration();
        var watch = Stopwatch.StartNew();
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            var seed = t * 1000;
            workers[t] = new Thread(() =>
            {
                long mine = 0;
                if (steady)
                {
                    using var sim = BattleSimulation.Prepare(Armies(15, endless: true, seed), content);
                    sim.Start();
                    do
                    {
                        for (var k = 0; k < ClockEvery; k++) sim.StepFrame();
                        mine += ClockEvery;
                    } while (watch.Elapsed.TotalSeconds < seconds);
                }
                else
                {
                    var armies = Armies(15, endless: false);
                    do
                    {
                        armies.Seed = seed++;
                        using var sim = BattleSimulation.Prepare(armies, content);
                        sim.Play();
                        mine += sim.Frames;
                    } while (watch.Elapsed.TotalSeconds < seconds);
                }
                Interlocked.Add(ref frames, mine);
            });
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();
        watch.Stop();
        var paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        return (frames * BattleSimulation.FrameTime / watch.Elapsed.TotalSeconds, paused / watch.Elapsed.TotalSeconds);
    }

    // Each figure's own median over the runs.
    private static (double rate, double cpu, double bytes) Median(int runs, Func<(double rate, double cpu, double bytes)> run)
    {
        var results = new (double rate, double cpu, double bytes)[runs];
        for (var i = 0; i < runs; i++) results[i] = run();
        double Of(Func<(double rate, double cpu, double bytes), double> pick) => results.Select(pick).Order().ElementAt(runs / 2);
        return (Of(r => r.rate), Of(r => r.cpu), Of(r => r.bytes));
    }

    private static (double rate, double other) MedianOf((double rate, double other)[] results)
    {
        Array.Sort(results, (a, b) => a.rate.CompareTo(b.rate));
        return results[results.Length / 2];
    }
}
