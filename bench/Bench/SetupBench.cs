/*
 * Times battles frame by frame on the calling thread and prints one row of averages for each army
 * size. Run reads the options, loads the built-in content once, then either hands over to
 * SetUpsAlone or warms up by calling Measure and dropping its results. Measure fights battles back
 * to back until its time is spent, reading the clock and the thread's allocation counter at each
 * boundary, and returns the averages as Figures. The allocation and processor counters see one
 * thread only, so work moved to another thread would drop out of those columns.
 */
using System.Diagnostics;
using MergeBattle.Game;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Bench;

/// <summary>Where a whole battle's time goes, one battle after another on one thread: its set-up
/// (the world reset and the fighters placed), the preparation frame and the start, the battle's
/// frames in three stretches (the first second, while the armies close in; the fight; the last
/// second, as the last fighters fall) and its end. Each figure is in microseconds a battle, with
/// the whole battle's rate and bytes a frame, the median of a few runs. Runs a little first, so
/// the code is in its optimised form on a machine (or a pinned core) where that takes a while.</summary>
public static class SetupBench
{
    /// <summary>
    /// An odd count gives a true middle run: 5 / 2 is 2, the third of five sorted runs.
    /// </summary>
    private const int Repeats = 5;

    public static int Run(string[] args)
    {
        var seconds = 1.0;
        var warm = 3.0;
        int[] sizes = [1, 15, 50, 200];
        var only = false;
        for (var i = 0; i < args.Length; i++)
        {
            // A value is consumed by ++i before it is checked, so after a bad one the error below
            // names the value and not its option. Seconds must be above zero, while a warm-up of
            // zero is allowed and skips the warm-up loop.
            if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;
            else if (args[i] == "--warm" && i + 1 < args.Length && double.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out var w) && w >= 0) warm = w;
            else if (args[i] == "--sizes" && i + 1 < args.Length && TryParseSizes(args[++i], out var z)) sizes = z;
            else if (args[i] == "--setup-only") only = true;
            else
            {
                Console.Error.WriteLine("setup: unknown option " + args[i] + " (use --seconds S, one run; --warm S, the run before; --sizes 1,15,200; --setup-only, set-ups and starts alone, for a profiler)");
                return 2;
            }
        }
        var content = FighterContent.Load(ContentPaths.BuiltIn);
        if (only) return SetUpsAlone(content, sizes, seconds);
        var clock = Stopwatch.StartNew();
        // Each call gets at most 0.2 s, so every size has its turn early: with the default 3 s and
        // four sizes a pass takes at least 0.8 s. The limit is tested only between passes, so the
        // warm-up can run over.
        while (clock.Elapsed.TotalSeconds < warm)
            foreach (var n in sizes) Measure(content, n, Math.Min(0.2, warm / 4));
        Console.WriteLine($"whole battles, one thread: medians of {Repeats} runs of {seconds:0.##} s; microseconds a battle, battle seconds a second, bytes a frame");
        Console.WriteLine($"  {"size",-9} {"battles",7} {"frames",6} {"set-up",8} {"start",7} {"1st s",8} {"fight",9} {"last s",8} {"end",6} {"whole",8} {"cpu",8} {"bytes",7}   bytes a battle: {"set-up",7} {"start",6} {"frames",7} {"end",5}");
        foreach (var n in sizes)
        {
            var runs = new Figures[Repeats];
            for (var r = 0; r < Repeats; r++) runs[r] = Measure(content, n, seconds);
            // Sorting whole runs by rate keeps a row consistent: every column comes from the run
            // with the middle rate, not from a median of its own.
            Array.Sort(runs, (a, b) => a.Rate.CompareTo(b.Rate));
            var m = runs[Repeats / 2];
            Console.WriteLine($"  {n + " v " + n,-9} {m.Battles,7} {m.FramesPerBattle,6:0} {m.SetUp,8:0} {m.Start,7:0} {m.First,8:0} {m.Fight,9:0} {m.Last,8:0} {m.End,6:0} {m.Rate,8:0} {m.CpuRate,8:0} {m.Bytes,7:0.0}                   {m.SetUpBytes,7:0} {m.StartBytes,6:0} {m.FrameBytes,7:0} {m.EndBytes,5:0}");
        }
        return 0;
    }

    /// <summary>Battles set up and started, never fought: what a profiler should see of set-up.</summary>
    private static int SetUpsAlone(FighterContent content, int[] sizes, double seconds)
    {
        foreach (var n in sizes)
        {
            var armies = ScaleBench.Armies(n, endless: false);
            var count = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            do
            {
                // The armies are built once and only the seed changes, 1 for the first battle, so
                // building them stays out of the time and the bytes.
                armies.Seed = ++count;
                // The simulation is disposed at the end of each pass, before the clock is tested,
                // so disposal is part of the printed cost.
                using var sim = BattleSimulation.Prepare(armies, content);
                sim.Start();
            } while (watch.Elapsed.TotalSeconds < seconds);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"  {n} v {n}: {watch.Elapsed.TotalMilliseconds * 1e3 / count:0.0} microseconds and {bytes / (double)count:0} bytes a set-up and start, {count} of them");
        }
        return 0;
    }

    /// <summary>
    /// One bad piece refuses the whole list: "1,15,200" gives three sizes, "1,0" or "1,,5" gives
    /// none. Order and duplicates are kept, and each size must lie between 1 and
    /// BattleArmies.MaxPerSide.
    /// </summary>
    private static bool TryParseSizes(string s, out int[] sizes)
    {
        sizes = [];
        var parts = s.Split(',');
        var list = new List<int>();
        foreach (var p in parts)
        {
            if (!int.TryParse(p, out var n) || n < 1 || n > BattleArmies.MaxPerSide) return false;
            list.Add(n);
        }
        sizes = list.ToArray();
        return sizes.Length > 0;
    }

    /// <summary>
    /// The stretches from SetUp to End are microseconds a battle, Rate and CpuRate are battle
    /// seconds simulated per second, Bytes is per frame and the other byte counts are per battle.
    /// </summary>
    private readonly record struct Figures(int Battles, double FramesPerBattle, double SetUp, double Start, double First, double Fight, double Last, double End, double Rate, double CpuRate, double Bytes,
        double SetUpBytes, double StartBytes, double FrameBytes, double EndBytes);

    /// <summary>
    /// Time is tested only after a whole battle, so at least one is always fought and the divisions
    /// by battles hold even for a tiny limit.
    /// </summary>
    private static Figures Measure(FighterContent content, int n, double seconds)
    {
        const int Second = 60;
        var armies = ScaleBench.Armies(n, endless: false);
        // Microseconds in one Stopwatch tick; at a frequency of 1,000,000,000 that is 0.001.
        var tick = 1e6 / Stopwatch.Frequency;
        long setUp = 0, start = 0, first = 0, fight = 0, last = 0, end = 0, frames = 0;
        long setUpBytes = 0, startBytes = 0, frameBytes = 0, endBytes = 0;
        var battles = 0;
        // The last second's frames are told apart once the battle is over: a ring of the latest frame times.
        var recent = new long[Second];
        var seed = 1;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadClock.Milliseconds();
        var watch = Stopwatch.StartNew();
        do
        {
            armies.Seed = seed++;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            var sim = BattleSimulation.Prepare(armies, content);
            var t1 = Stopwatch.GetTimestamp();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            sim.Start();
            var t2 = Stopwatch.GetTimestamp();
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            setUpBytes += b1 - b0;
            startBytes += b2 - b1;
            setUp += t1 - t0;
            start += t2 - t1;
            // Caps a battle that does not end by itself; rounding up keeps a last partial frame.
            var limit = (int)Math.Ceiling(armies.MaxSeconds / BattleSimulation.FrameTime);
            var f = 0;
            // Each frame's end stamp is also the next one's start, so no time falls between
            // frames; the loop's own bookkeeping is counted with the following frame.
            var previous = t2;
            long frameTotal = 0;
            while (!sim.Battle.Ended && sim.Frames < limit)
            {
                sim.StepFrame();
                var now = Stopwatch.GetTimestamp();
                var d = now - previous;
                previous = now;
                if (f < Second) first += d;
                else frameTotal += d;
                recent[f % Second] = d;
                f++;
            }
            // Of the frames after the first second, the latest second's are the battle's end.
            if (f > Second)
            {
                // With 600 frames, the last 60 go to last and the 480 between to fight. With 90,
                // only the 30 after the first second go to last and fight gets none. A battle of
                // 60 frames or fewer counts wholly as first.
                var lastCount = Math.Min(Second, f - Second);
                long lastSum = 0;
                for (var k = 0; k < lastCount; k++) lastSum += recent[(f - 1 - k) % Second];
                last += lastSum;
                fight += frameTotal - lastSum;
            }
            var b3 = GC.GetAllocatedBytesForCurrentThread();
            frameBytes += b3 - b2;
            var t3 = Stopwatch.GetTimestamp();
            sim.Finish();
            sim.Dispose();
            end += Stopwatch.GetTimestamp() - t3;
            endBytes += GC.GetAllocatedBytesForCurrentThread() - b3;
            // Read after Dispose, so the frame count must outlive the simulation's disposal.
            frames += sim.Frames;
            battles++;
        } while (watch.Elapsed.TotalSeconds < seconds);
        watch.Stop();
        var cpuSeconds = (ThreadClock.Milliseconds() - cpu) / 1e3;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var battleSeconds = frames * BattleSimulation.FrameTime;
        double Each(long ticks) => ticks * tick / battles;
        // Bytes divides the whole run's allocations, set-up and end included, by the frames, so it
        // exceeds what stepping alone allocates. CpuRate is 0 where the thread clock gives no
        // reading.
        return new Figures(battles, frames / (double)battles, Each(setUp), Each(start), Each(first), Each(fight), Each(last), Each(end),
            battleSeconds / watch.Elapsed.TotalSeconds, cpuSeconds > 0 ? battleSeconds / cpuSeconds : 0, bytes / (double)frames,
            setUpBytes / (double)battles, startBytes / (double)battles, frameBytes / (double)battles, endBytes / (double)battles);
    }
}
