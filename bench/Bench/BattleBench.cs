/*
 * Times the battle simulation in two passes and prints the figures; the exit code does not depend
 * on them. The first pass warms up one endless battle, then steps it frame by frame and sorts each
 * frame by whether the CreationCounter saw a shot or an effect in it. The second plays twenty
 * finite battles, set-up included. Armies builds the line-ups for both, differing only in the
 * health override. The counter hangs on the static BattleTrace.Observer, so it is set after the
 * warm-up and cleared before the second pass.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using MergeBattle.Game;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Bench;

/// <summary>Fifteen against fifteen, melee and ranged, with projectiles in flight: time and bytes
/// per frame, and battle seconds simulated per second of wall clock.</summary>
public static class BattleBench
{
    private const int WarmUpFrames = 600;
    private const double WarmUpSeconds = 3;
    private const int MeasuredFrames = 6000;

    public static int Run(string[] args)
    {
        var content = FighterContent.Load(ContentPaths.BuiltIn);
        Console.WriteLine("battle: 15 against 15 (6 melee and 9 ranged a side), 1/60 s frames");

        // Endless: nobody can fall, so every frame is the thick of the fight.
        using (var sim = BattleSimulation.Prepare(Armies(endless: true), content))
        {
            var counter = new CreationCounter();
            sim.Start();
            // Long enough for the runtime to finish compiling the hot paths with full optimisation.
            var warm = Stopwatch.StartNew();
            // The loop goes on while either limit is unmet, so a fast machine steps far more than
            // 600 frames and a slow one runs past three seconds.
            for (var i = 0; i < WarmUpFrames || warm.Elapsed.TotalSeconds < WarmUpSeconds; i++) sim.StepFrame();
            // Attached only now, so that Created starts from zero and the total printed at the end
            // covers the measured frames alone.
            BattleTrace.Observer = counter;
            long quietBytes = 0, busyBytes = 0, quietTicks = 0, busyTicks = 0, idleBytes = 0;
            int quietFrames = 0, busyFrames = 0, idleFrames = 0;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var created = counter.Created;
                var objects = sim.World.Objects.Count;
                // Read last before the clock, so the other readings stay out of the figure. It
                // counts this thread's allocations only.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                sim.StepFrame();
                var ticks = Stopwatch.GetTimestamp() - t0;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (counter.Created == created)
                {
                    quietBytes += bytes; quietFrames++; quietTicks += ticks;
                    // Neither made nor removed anything: the pure cost of fighting.
                    if (sim.World.Objects.Count == objects) { idleBytes += bytes; idleFrames++; }
                }
                else { busyBytes += bytes; busyFrames++; busyTicks += ticks; }
            }
            watch.Stop();
            BattleTrace.Observer = null;
            // This wall time includes the loop's own readings, while quietTicks and busyTicks hold
            // the steps alone, so the steady figure comes out slightly higher than those two would
            // give.
            var perFrame = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
            // 6000 frames of 1/60 s are 100 battle seconds, so the goal of 1000 means getting
            // through them in a tenth of a second.
            var simulated = MeasuredFrames * BattleSimulation.FrameTime / watch.Elapsed.TotalSeconds;
            Console.WriteLine($"  steady fight: {perFrame * 1000:0.0} µs a frame, {simulated:0} battle seconds a second (goal 1000)");
            Console.WriteLine($"  frames creating nothing: {quietFrames}, {Micro(quietTicks, quietFrames):0.0} µs and {Per(quietBytes, quietFrames):0.0} bytes a frame (goal 0 bytes)");
            Console.WriteLine($"    of which removing nothing either: {idleFrames}, {Per(idleBytes, idleFrames):0.0} bytes a frame");
            Console.WriteLine($"  frames creating shots or effects: {busyFrames}, {Micro(busyTicks, busyFrames):0.0} µs and {Per(busyBytes, busyFrames):0} bytes a frame, {counter.Created} objects made");
        }

        // Whole battles from the start button to the last fighter, as the simulator plays them.
        var runs = 20;
        var frames = 0;
        var total = Stopwatch.StartNew();
        for (var r = 0; r < runs; r++)
        {
            // Armies are built afresh with the same seed in each run, and the simulation is
            // disposed before the next one is prepared.
            using var sim = BattleSimulation.Prepare(Armies(endless: false), content);
            sim.Play();
            frames += sim.Frames;
        }
        total.Stop();
        Console.WriteLine($"  whole battles: {runs} in {total.Elapsed.TotalMilliseconds:0} ms, {frames / runs} frames each, " +
                          $"{frames * BattleSimulation.FrameTime / total.Elapsed.TotalSeconds:0} battle seconds a second (set-up included)");
        return 0;
    }

    private static double Per(long total, int frames) => frames == 0 ? 0 : total / (double)frames;
    /// <summary>
    /// Stopwatch ticks have a machine-dependent length. At 10,000,000 ticks a second, 600 ticks
    /// over 2 frames are 60 µs in all, so 30 µs a frame.
    /// </summary>
    private static double Micro(long ticks, int frames) => frames == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / frames;

    private static BattleArmies Armies(bool endless)
    {
        var a = new BattleArmies { Seed = 5, MaxSeconds = 600 };
        int[] allyKinds = [3, 4, 5, 6, 7, 10, 12, 13, 14, 15, 16, 17, 18, 19, 20];
        int[] enemyTemplates = [4, 5, 6, 7, 8, 9, 12, 13, 14, 15, 16, 17, 18, 19, 19];
        for (var i = 0; i < 15; i++)
        {
            // Rows of six, five and four. The offsets centre each row on x = 0: columns run from
            // -2.5 to 2.5, from -2 to 2 and from -1.5 to 1.5 before the 1.1 spacing.
            var row = i < 6 ? 0 : i < 11 ? 1 : 2;
            var col = i < 6 ? i - 2.5f : i < 11 ? i - 8f : i - 12.5f;
            // Rows step away from the enemy: allies stand at y 1.2, 0 and -1.2, enemies at 5.2,
            // 6.4 and 7.6, so the front rows start 4 apart.
            a.Allies.Add(Entry(allyKinds[i], col * 1.1f, 1.2f - row * 1.2f, endless ? "MAXHPAlly" : null));
            a.Enemies.Add(Entry(enemyTemplates[i], col * 1.1f, 5.2f + row * 1.2f, endless ? "MaxHPEnemy" : null));
        }
        return a;
    }

    private static ArmyEntry Entry(int id, float x, float y, string? healthField)
    {
        var e = new ArmyEntry { Id = id, X = x, Y = y };
        // Clone detaches the number from its JsonDocument, so it stays valid after the document is
        // gone. A null field name adds no override.
        if (healthField != null) e.Set[healthField] = JsonDocument.Parse("1000000000").RootElement.Clone();
        return e;
    }

    private sealed class CreationCounter : IBattleObserver
    {
        public int Created;
        public void ModeChanged(Unit unit, Unit.UnitFSM to) { }
        public void Hit(Unit struck, Unit? striker, bool area, float amount, float hpLeft) { }
        public void Death(Unit unit) { }
        public void Shot(Unit shooter, Unit target, bool special) => Created++;
        public void Effect(string name, Vector3 position) => Created++;
    }
}
