using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The heads-up display, as far as the battle needs it: the board controls it hides.</summary>
[ExecutionOrder(-300)]
public partial class GameGuiManager : Component
{
    private static GameGuiManager? instance;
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

    public static GameGuiManager? Instance => instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
