using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>The fighter steps its bars and held weapon itself and skips those that only follow its
/// draw order while that order stands still: after every frame they must still show what a step of
/// their own would, through moves, hits, hidden and shown bars and deaths. And none of what is only
/// drawn changes the fight: a simulated battle, which leaves it out, plays as the watched one.</summary>
public class FighterPartTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);

    /// <summary>A battle on the templates a watched battle has (a simulated one's fighters have no
    /// bars or drawn weapons), set up and started as the simulator does.</summary>
    private static (HeadlessHost host, PlacedBattle battle) Watched(BattleArmies armies)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = armies.Seed }, BattleSimulation.FrameTime);
        var battle = BattleSetup.Place(host.World, FighterCatalog.Build(host.World, Shipped), armies, armyManager: false);
        host.Step();
        battle.Controller.StartGame();
        return (host, battle);
    }

    private static BattleArmies File(string name) => BattleArmies.Load(Path.Combine(ContentPaths.BuiltIn, "battles", name));

    // Every fighter's health and place, in file order.
    private static string Frame(PlacedBattle b) =>
        string.Join(";", b.Allies.Concat(b.Enemies).Select(u => $"{PlacedBattle.Health(u)},{u.Transform.Position.X},{u.Transform.Position.Y}"));

    [Theory]
    [InlineData("demo.json")]
    [InlineData("archers.json")]
    [InlineData("giants.json")]
    public void A_simulated_battle_plays_frame_by_frame_as_the_same_battle_watched(string file)
    {
        var armies = File(file);
        var watched = new List<string>();
        var (host, battle) = Watched(armies);
        using (host)
            for (var frame = 0; frame < 2400 && !battle.Ended; frame++)
            {
                host.Step();
                watched.Add(Frame(battle));
            }
        var simulated = new List<string>();
        using (var sim = BattleSimulation.Prepare(armies, Shipped))
        {
            sim.Start();
            while (simulated.Count < 2400 && !sim.Battle.Ended)
            {
                sim.StepFrame();
                simulated.Add(Frame(sim.Battle));
            }
        }
        Assert.True(battle.Ended, "the watched battle ends");
        Assert.Equal(watched.Count, simulated.Count);
        for (var i = 0; i < watched.Count; i++) Assert.True(watched[i] == simulated[i], $"frame {i}: {watched[i]} against {simulated[i]}");
    }

    [Fact]
    public void Bars_and_weapons_match_their_fighter_after_every_frame_of_a_battle()
    {
        var (host, battle) = Watched(File("demo.json"));
        using var _ = host;
        var world = host.World;
        var checkedBars = 0;
        var checkedWeapons = 0;
        for (var frame = 0; frame < 1200 && !battle.Ended; frame++)
        {
            host.Step();
            foreach (var bar in world.FindObjectsOfType<BarOrder>())
            {
                if (!bar.Body.Alive() || !bar.Own.Alive()) continue;
                Assert.Equal(bar.Body!.SortingOrder * 2 + bar.Step, bar.Own!.SortingOrder);
                checkedBars++;
            }
            foreach (var held in world.FindObjectsOfType<SortWithFighter>())
            {
                if (!held.Body.Alive() || !held.Own.Alive()) continue;
                Assert.Equal(held.Body!.SortingOrder, held.Own!.SortingOrder);
                checkedWeapons++;
            }
            foreach (var aim in world.FindObjectsOfType<MirrorAim>())
            {
                if (!aim.Pivot.Alive() || !aim.Fighter.Alive()) continue;
                var z = aim.Fighter!.LocalScale.X < 0 ? -2 * aim.Pivot!.LocalEulerAngles.Z : 0;
                Assert.Equal(z, aim.Transform.LocalEulerAngles.Z);
            }
        }
        Assert.True(checkedBars > 100 && checkedWeapons > 100, $"bars {checkedBars}, weapons {checkedWeapons}");
    }
}
