using MergeBattle.Engine;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Battle;

/// <summary>How fast the player watches the battle: ×1, ×2 or ×4 (kept in the player's settings), a
/// pause, and a short slow motion on the last blow. It only changes how many of the game's steps
/// a frame shows (the clock's pace); every step is the one it would be at ×1, so a battle ends the
/// same at every speed. Outside the battle the game runs at ×1.</summary>
public sealed class BattlePace : Component
{
    public static int[] Speeds => PlayerSettings.Speeds;
    /// <summary>The last blow: this many steps are shown at <see cref="SlowPace"/>.</summary>
    public const int SlowSteps = 12;
    public const float SlowPace = 0.5f;

    public GameObject? SpeedBtn;
    public GameObject? PauseBtn;
    public Label? SpeedText;
    public GameObject? PauseIcon;
    public GameObject? PlayIcon;
    public GameObject? PausedNote;

    private int slowLeft = -1;
    // A replay brings a controller of its own, and its own last blow.
    private GameController? watched;

    private PlayerSettings? settings;

    /// <summary>The chosen speed; a fresh player's settings play at ×1.</summary>
    public int Speed => settings?.BattleSpeed ?? 1;
    /// <summary>The player paused the battle.</summary>
    public bool Paused { get; private set; }

    public static BattlePace? Of(World world) => world.Single<BattlePace>();

    protected override void Awake()
    {
        World.SetSingle(this);
        settings = PlayerSettings.For(World);
    }

    protected override void OnDestroy()
    {
        World.ClearSingle(this);
        World.Clock.Pace = 1;
        World.Clock.Paused = false;
    }

    private static bool InBattle(World world) => GameController.Of(world) is { } gc && gc.canMove == 1;

    /// <summary>The speed button: ×1, ×2, ×4, then ×1 again.</summary>
    public void CycleSpeed()
    {
        if (!InBattle(World)) return;
        var next = Speeds[(Array.IndexOf(Speeds, Speed) + 1) % Speeds.Length];
        settings?.Change(s => s.BattleSpeed = next);
    }

    /// <summary>A controller's shoulder buttons: one speed faster (right) or slower (left), stopping
    /// at ×4 and ×1.</summary>
    public void StepSpeed(int direction)
    {
        if (!InBattle(World)) return;
        var at = Math.Clamp(Array.IndexOf(Speeds, Speed) + Math.Sign(direction), 0, Speeds.Length - 1);
        if (Speeds[at] != Speed) settings?.Change(s => s.BattleSpeed = Speeds[at]);
    }

    /// <summary>The pause button: holds the battle still, or lets it go on.</summary>
    public void TogglePause()
    {
        if (!InBattle(World)) return;
        Paused = !Paused;
    }

    protected override void Update()
    {
        var battle = InBattle(World);
        var input = World.Input;
        if (battle && input.WasKeyPressed("P")) TogglePause();
        if (battle && input.WasKeyPressed("Tab")) CycleSpeed();
        if (battle && input.Pad.WasPressed(PadButton.RightShoulder)) StepSpeed(+1);
        if (battle && input.Pad.WasPressed(PadButton.LeftShoulder)) StepSpeed(-1);
        if (!battle) Paused = false;
        var gc = GameController.Of(World);
        if (!ReferenceEquals(gc, watched)) { watched = gc; slowLeft = -1; }
        var phase = gc?.canMove ?? 0;
        // The first step of the result starts the slow motion; it runs out by itself.
        if (phase == 2 && slowLeft < 0) slowLeft = SlowSteps;
        var clock = World.Clock;
        clock.Paused = Paused;
        clock.Pace = phase == 1 ? Speed : slowLeft > 0 ? SlowPace : 1;
        if (slowLeft > 0) slowLeft--;
        Show(battle);
    }

    private void Show(bool battle)
    {
        Set(SpeedBtn, battle);
        Set(PauseBtn, battle);
        Set(PausedNote, battle && Paused);
        Set(PauseIcon, !Paused);
        Set(PlayIcon, Paused);
        if (SpeedText != null)
        {
            var text = SpeedCaption(Speed);
            if (!ReferenceEquals(SpeedText.Text, text)) SpeedText.Text = text;
        }
    }

    private static readonly string[] Captions = ["×1", "×2", "×4"];
    private static string SpeedCaption(int speed) => Captions[Math.Max(0, Array.IndexOf(Speeds, speed))];

    private static void Set(GameObject? o, bool on)
    {
        if (o.Alive() && o.ActiveSelf != on) o.SetActive(on);
    }
}
