using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Board;

/// <summary>Probes placed between the start-up steps of the battle scene record what each step saw.</summary>
public class StartupOrderTests
{
    private static readonly List<string> Seen = new();

    private static string State()
    {
        var gm = GameManager.Instance!;
        var gc = GameController.Instance;
        var gui = GameGuiManager.Instance!;
        return $"cells {gm.tagPoints.Count}/{gm.spawnPos.Count}, taken {gm.spawnPos.Count(t => t.Checker)}, gold {gm.TotalGold}, level {gm.Level}, " +
               $"shown '{gui.Leveltext!.Text}', allies {gc?.Allies.Count ?? -1}, enemies {gc?.Enemies.Count ?? -1}, phase {gc?.canMove ?? -1}";
    }

    // Between the army manager's creation and the grid.
    [ExecutionOrder(-195)]
    private sealed class AfterCreation : Component
    {
        protected override void Awake() => Seen.Add("created: " + State());
    }

    // After the save load, before the army manager's start-up.
    [ExecutionOrder(-250)]
    private sealed class BeforeArmyStart : Component
    {
        protected override void Start() => Seen.Add("loaded: " + State());
    }

    // After the army start-up, before the spawner.
    [ExecutionOrder(-180)]
    private sealed class BeforeSpawner : Component
    {
        protected override void Start() => Seen.Add("army started: " + State());
    }

    [ExecutionOrder(-140)]
    private sealed class AfterSpawner : Component
    {
        protected override void Start() => Seen.Add("spawned: " + State());
    }

    [Fact]
    public void Each_start_up_step_sees_what_the_steps_before_it_made()
    {
        Seen.Clear();
        using var s = new BoardScene(level: 0, gold: 999, extra: w =>
        {
            var probes = w.CreateObject("Probes");
            probes.AddComponent<AfterCreation>();
            probes.AddComponent<BeforeArmyStart>();
            probes.AddComponent<BeforeSpawner>();
            probes.AddComponent<AfterSpawner>();
        });
        var enemies = s.Gc.Enemies.Count;
        Assert.Equal(new[]
        {
            // New-game values, empty cell lists; the controller (made after) is not there yet.
            "created: cells 0/0, taken 0, gold 400, level 0, shown '', allies -1, enemies -1, phase -1",
            // The grid and then the save (gold 999 here) have been applied; the display is not refreshed yet.
            "loaded: cells 15/15, taken 0, gold 999, level 0, shown '', allies 0, enemies 0, phase 0",
            "army started: cells 15/15, taken 0, gold 999, level 0, shown 'Level 0', allies 0, enemies 0, phase 0",
            $"spawned: cells 15/15, taken 7, gold 999, level 0, shown 'Level 0', allies 7, enemies {enemies}, phase 0",
        }, Seen);
        Assert.True(enemies > 0);
    }
}
