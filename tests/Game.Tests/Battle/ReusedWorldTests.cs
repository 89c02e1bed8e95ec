using MergeBattle.Engine;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>A thread plays its battles one after another in one world, reset each time with the
/// fighters, shots and effects of the last battle kept for the next. Each battle must play exactly as
/// in a world of its own, whatever the one before left behind: a fight cut off midway with shots in
/// flight and effects playing, fighters fallen or standing, a trace hook set or not.</summary>
public class ReusedWorldTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);

    private static string Play(BattleArmies armies, bool trace, ref World? world)
    {
        using var sim = BattleSimulation.Prepare(armies, Shipped, trace);
        if (world != null) Assert.Same(world, sim.World);
        world = sim.World;
        sim.Play();
        return sim.ToJson();
    }

    [Fact]
    public void Every_battle_plays_after_another_as_it_does_in_a_new_world()
    {
        var table = TraceTests.Battles.Select(row => ((string)row[0], (string)row[1])).ToList();
        var got = new string[table.Count];
        Exception? failure = null;
        // A thread of its own, so the first battle is the one that makes the world.
        var thread = new Thread(() =>
        {
            try
            {
                World? world = null;
                for (var i = 0; i < table.Count; i++)
                {
                    var before = BattleArmies.Load(TraceTests.PathOf(table[(i + 5) % table.Count].Item1));
                    // Ended in the thick of the fight, or played out.
                    if (i % 3 != 2) before.MaxSeconds = 1.5f + i;
                    Play(before, trace: i % 2 == 0, ref world);
                    got[i] = TraceTests.Hash(Play(BattleArmies.Load(TraceTests.PathOf(table[i].Item1)), trace: true, ref world));
                }
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(table.Select(row => row.Item2), got);
    }
}
