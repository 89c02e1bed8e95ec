using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Board;

/// <summary>The army manager, as far as the battle needs it: the level, the length of the last
/// battle, and the two outcomes. Gold, prices and the pay-out join it with the rewards.</summary>
[ExecutionOrder(-200)]
public partial class GameManager : Component
{
    public int level;
    public float TimePerBattle;

    /// <summary>The army manager of the world running on this thread.</summary>
    public static GameManager? Instance => World.CurrentOrNull?.Single<GameManager>();

    protected override void Awake()
    {
        World.SetSingle(this);
        // The services layer reads the level through its link, never this class.
        Tamsel.SDK.GameLink.Of(World).ArmyLevel = () => this.Alive() ? level : null;
    }

    protected override void OnDestroy() => World.ClearSingle(this);
}
