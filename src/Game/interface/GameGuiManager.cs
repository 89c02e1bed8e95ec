using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The heads-up display, as far as the battle needs it: the board controls it hides.</summary>
[ExecutionOrder(-300)]
public partial class GameGuiManager : Component
{
    public GameObject? SettingBtn;
    public GameObject? LibBtn;
    public GameObject? StartBtn;
    public GameObject? HandTutorial;
    public GameObject? HandTutorial1;
    public GameObject? SpawnMlee;
    public GameObject? MleeAdBtn;
    public GameObject? RangeAdBtn;
    public GameObject? SpawnRange;
    public GameObject? WandaBtn;

    /// <summary>The heads-up display of the world running on this thread.</summary>
    public static GameGuiManager? Instance => World.CurrentOrNull?.Single<GameGuiManager>();

    protected override void Awake() => World.SetSingle(this);

    protected override void OnDestroy() => World.ClearSingle(this);
}
