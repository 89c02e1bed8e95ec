using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Simulation;

/// <summary>A battle set up in a world: its controller and the fighters in file order.</summary>
public sealed class PlacedBattle
{
    public PlacedBattle() : this(new(), new()) { }

    /// <summary>A battle placed into rosters already made (emptied first), as the last battle on a thread hands them on.</summary>
    internal PlacedBattle(List<Unit> allies, List<Unit> enemies)
    {
        allies.Clear();
        enemies.Clear();
        Allies = allies;
        Enemies = enemies;
    }

    public required GameController Controller { get; init; }
    /// <summary>Null in a simulated battle, which pays and counts nothing.</summary>
    public GameManager? Manager { get; init; }
    public List<Unit> Allies { get; }
    public List<Unit> Enemies { get; }

    public bool Ended => Controller.canMove == 2;
    public bool Started => Controller.canMove >= 1;

    /// <summary>"win", "loss" or "draw" once the battle has ended, else null.</summary>
    public string? Outcome => !Ended ? null
        : Controller.Enemies.Count == 0 && Controller.Allies.Count == 0 ? "draw"
        : Controller.Enemies.Count == 0 ? "win" : "loss";

    public static float Health(Unit u) => u is Fighter f ? f.HpLeft : 0;

    public static float MaxHealth(Unit u) => u is Fighter f ? f.FullHp : 0;

    public bool IsAlive(Unit u) => Controller.Allies.Contains(u) || Controller.Enemies.Contains(u);
}
