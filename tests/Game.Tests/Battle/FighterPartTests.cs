using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>The fighter steps its bars and held weapon itself and skips those that only follow its
/// draw order while that order stands still: after every frame they must still show what a step of
/// their own would, through moves, hits, hidden and shown bars and deaths.</summary>
public class FighterPartTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);

    [Fact]
    public void Bars_and_weapons_match_their_fighter_after_every_frame_of_a_battle()
    {
        var armies = BattleArmies.Load(Path.Combine(ContentPaths.BuiltIn, "battles/demo.json"));
        using var sim = BattleSimulation.Prepare(armies, Shipped);
        sim.Start();
        var checkedBars = 0;
        var checkedWeapons = 0;
        for (var frame = 0; frame < 1200 && sim.Outcome == "timeout"; frame++)
        {
            sim.StepFrame();
            foreach (var bar in sim.World.FindObjectsOfType<BarOrder>())
            {
                if (!bar.Body.Alive() || !bar.Own.Alive()) continue;
                Assert.Equal(bar.Body!.SortingOrder * 2 + bar.Step, bar.Own!.SortingOrder);
                checkedBars++;
            }
            foreach (var held in sim.World.FindObjectsOfType<SortWithFighter>())
            {
                if (!held.Body.Alive() || !held.Own.Alive()) continue;
                Assert.Equal(held.Body!.SortingOrder, held.Own!.SortingOrder);
                checkedWeapons++;
            }
            foreach (var aim in sim.World.FindObjectsOfType<MirrorAim>())
            {
                if (!aim.Pivot.Alive() || !aim.Fighter.Alive()) continue;
                var z = aim.Fighter!.LocalScale.X < 0 ? -2 * aim.Pivot!.LocalEulerAngles.Z : 0;
                Assert.Equal(z, aim.Transform.LocalEulerAngles.Z);
            }
        }
        Assert.True(checkedBars > 100 && checkedWeapons > 100, $"bars {checkedBars}, weapons {checkedWeapons}");
    }
}
