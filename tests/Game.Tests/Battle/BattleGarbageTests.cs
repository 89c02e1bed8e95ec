using System.Numerics;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>Once a battle is under way its frames make no garbage, the ones with deaths (a body
/// struck again dies again) and hit flashes included: with every core playing battles, the
/// collections that garbage causes hold all the threads up. Counted alone, after the tests that
/// run side by side: their collections would trim shared pools under this thread's feet.</summary>
[CollectionDefinition(nameof(BattleGarbageTests), DisableParallelization = true)]
[Collection(nameof(BattleGarbageTests))]
public class BattleGarbageTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);

    private sealed class Counter : IBattleObserver
    {
        public int Deaths, Flashes;
        public void ModeChanged(Unit unit, Unit.UnitFSM to) { }
        // Struck ranged enemies flash.
        public void Hit(Unit struck, Unit? striker, bool area, float amount, float hpLeft) { if (struck is EnemyRange) Flashes++; }
        public void Death(Unit unit) => Deaths++;
        public void Shot(Unit shooter, Unit target, bool special) { }
        public void Effect(string name, Vector3 position) { }
    }

    [Fact]
    public void Frames_with_deaths_and_hit_flashes_allocate_nothing()
    {
        var armies = BattleArmies.Load(TraceTests.PathOf("random-30v30-seed404.json"));
        long garbage = -1;
        var counter = new Counter();
        Exception? failure = null;
        // A thread of its own: its world and spare parts are warmed by the battles before.
        var thread = new Thread(() =>
        {
            try
            {
                for (var round = 0; round < 3; round++)
                {
                    using var sim = BattleSimulation.Prepare(armies, Shipped);
                    sim.Start();
                    if (round < 2)
                    {
                        sim.Play();
                        continue;
                    }
                    BattleTrace.Observer = counter;
                    garbage = 0;
                    var limit = (int)Math.Ceiling(armies.MaxSeconds / BattleSimulation.FrameTime);
                    while (!sim.Battle.Ended && sim.Frames < limit)
                    {
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        sim.StepFrame();
                        // The last frame pays out and shows the result: a one-off of the battle.
                        if (!sim.Battle.Ended) garbage += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                    sim.Finish();
                }
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.True(counter.Deaths > 60, $"{counter.Deaths} deaths");
        Assert.True(counter.Flashes > 0, $"{counter.Flashes} flashes");
        Assert.Equal(0, garbage);
    }
}
