using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Progress;
using MergeBattle.Game.Tests.TamselSdk;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.Progress;

/// <summary>The end of a battle and the way to the next one, in a small battle scene built in code:
/// army manager, battle controller, heads-up display with the result screen, the reward wheel, the
/// coins and the save cycle, on scripted ads and analytics and a temporary data folder. The scene is
/// registered, so the closing sequence reloads it as the game does.</summary>
internal sealed class ProgressFixture : IDisposable
{
    public const string SceneName = "battle-test";
    /// <summary>Kind ids of the ally templates the save cycle re-creates from.</summary>
    public static readonly int[] Kinds = [1, 2, 11, 12, 20];
    private readonly int[] kinds;

    public readonly ServiceRig Rig;
    public readonly string DataDir;
    private readonly List<Unit> templates = new();
    private GameObject enemyTemplate = null!;

    /// <param name="kinds">Kinds of the ally templates (all twenty for records of any board).</param>
    /// <param name="prepare">Fills the data folder before the game opens it.</param>
    public ProgressFixture(string? storedRecord = null, bool ads = true, int seed = 7, int[]? kinds = null, Action<string>? prepare = null)
    {
        this.kinds = kinds ?? Kinds;
        DataDir = Path.Combine(Path.GetTempPath(), "mb-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepare?.Invoke(DataDir);
        Rig = new ServiceRig(new WorldOptions { DataDirectory = DataDir, Seed = seed });
        if (ads)
        {
            Rig.Started();
            Rig.Mediation.Ready.Add(MediationFormat.Rewarded);
            Rig.Mediation.Ready.Add(MediationFormat.Interstitial);
        }
        foreach (var kind in this.kinds) templates.Add(AllyTemplate(kind));
        enemyTemplate = World.CreateTemplate("enemy");
        enemyTemplate.AddComponent<Unit>();
        if (storedRecord != null) World.Preferences.SetString(SaveData.PREF_LEVEL_JSON, storedRecord);
        World.Scenes.Register(SceneName, Build);
        World.Scenes.LoadNow(SceneName);
        Step();
    }

    public HeadlessHost Host => Rig.Host;
    public World World => Rig.World;
    public GameManager Gm => GameManager.Instance!;
    public GameController Gc => GameController.Instance!;
    public GameGuiManager Gui => GameGuiManager.Instance!;
    public SpinningControl Wheel { get; private set; } = null!;
    public CoinsManager Coins { get; private set; } = null!;
    public SaveData Save { get; private set; } = null!;
    public int Loads { get; private set; }
    public string Stored => World.Preferences.GetString(SaveData.PREF_LEVEL_JSON);

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float s) => Host.StepSeconds(s);

    private Unit AllyTemplate(int kind)
    {
        var t = World.CreateTemplate("ally " + kind);
        t.Tag = kind > 10 ? "Archer" : "Hero";
        t.AddComponent<Draggable>().idendify = kind;
        return t.AddComponent<Unit>();
    }

    private void Build(World w)
    {
        Loads++;
        var canvasObj = w.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var hud = w.CreateObject("Hud");
        var gui = hud.AddComponent<GameGuiManager>();
        gui.TotalGold = Label(w, canvasObj.Transform, "TotalGold", new Vector2(300, 850));
        gui.EndGameEarn = Label(w, canvasObj.Transform, "EndGameEarn", new Vector2(0, 600));
        gui.EndGame = Panel(w, canvasObj.Transform, "EndGame");
        gui.BlingBling = Panel(w, gui.EndGame.Transform, "BlingBling");
        gui.GameWinDialog = Panel(w, gui.EndGame.Transform, "GameWinDialog");
        gui.GameOverDidLog = Panel(w, gui.EndGame.Transform, "GameOverDidLog");
        gui.ClaimBtn = ButtonAt(w, gui.EndGame.Transform, "ClaimBtn", new Vector2(0, -380));
        gui.EarnAd = Label(w, gui.ClaimBtn.Transform, "EarnAd", Vector2.Zero);
        gui.NothanksBtn = ButtonAt(w, gui.EndGame.Transform, "NothanksBtn", new Vector2(0, -540));
        foreach (var o in new[] { gui.BlingBling, gui.GameWinDialog, gui.GameOverDidLog, gui.NothanksBtn, gui.EndGame }) o.SetActive(false);
        Wheel = WheelView.Build(w, gui);
        Coins = CoinsView.Build(w, gui);

        var scene = w.CreateObject("Scene");
        scene.AddComponent<GameManager>();
        var gc = scene.AddComponent<GameController>();
        scene.AddComponent<TestGrid>();
        Save = scene.AddComponent<SaveData>();
        Save.TypeOfAllies.AddRange(templates);
        var enemy = w.Instantiate(enemyTemplate, new Vector3(2, 6, 0), Vector3.Zero);
        gc.Enemies.Add(enemy.GetComponent<Unit>()!);
    }

    private static GameObject Panel(World w, Transform parent, string name)
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    private static GameObject ButtonAt(World w, Transform parent, string name, Vector2 at)
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(300, 120));
        o.AddComponent<Button>().TargetGraphic = o.AddComponent<Image>();
        return o;
    }

    private static Label Label(World w, Transform parent, string name, Vector2 at)
    {
        var label = Widgets.Text(parent, name, "", new LabelStyle(48, Color.White));
        label.Rect().Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 80));
        return label;
    }

    /// <summary>Puts a fighter of <paramref name="kind"/> on board cell <paramref name="cell"/>, as buying does.</summary>
    public Unit AddAlly(int kind, int cell)
    {
        var template = templates[Array.IndexOf(kinds, kind)];
        var tile = Gm.spawnPos[cell];
        var copy = World.Instantiate(template.GameObject, tile.Transform.Position, Vector3.Zero);
        tile.Checker = true;
        var unit = copy.GetComponent<Unit>()!;
        Gc.Allies.Add(unit);
        Gc.IsSavePos = false;
        return unit;
    }

    /// <summary>Starts the battle and ends it at once: the enemies fall (a win), the allies (a loss), or both (a draw).</summary>
    public void EndBattle(bool enemiesFall, bool alliesFall = false)
    {
        Gc.StartGame();
        Step();
        if (enemiesFall) Gc.Enemies.Clear();
        if (alliesFall) Gc.Allies.Clear();
        Gc.FindTarget();
        Step();
    }

    /// <summary>Waits for the result screen and the decline button (3 s after the end).</summary>
    public void WaitForDecline() => StepSeconds(3.05f);

    /// <summary>The ad layer reports the reward of the rewarded ad it showed.</summary>
    public void RewardEarned() =>
        Rig.Events(MediationFormat.Rewarded).RaiseRewardReceived("rewarded-unit", FakeMediation.Info(0));

    /// <summary>Stops the needle at <paramref name="angle"/> degrees, as if it had come to rest there.</summary>
    public void NeedleAt(float angle)
    {
        Wheel.tween?.Kill();
        Wheel.rotateObj!.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    /// <summary>Waits until the closing sequence has loaded the scene again.</summary>
    public void WaitForReload()
    {
        var before = Loads;
        Assert.True(Host.StepUntil(() => Loads > before, 600), "the scene was not loaded again");
        Step();
    }

    public int CountEvents(string name) => Rig.AnalyticsService.Events.Count(e => e.name == name);

    public void Dispose()
    {
        Rig.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    /// <summary>The fifteen board cells, made after the army manager's creation as the grid does.</summary>
    [ExecutionOrder(-190)]
    private sealed class TestGrid : Component
    {
        protected override void Awake()
        {
            var gm = GameManager.Instance!;
            float x = 0;
            for (var c = 0; c < 5; c++, x += 1.1f)
            {
                float y = 0;
                for (var r = 0; r < 3; r++, y += 1.1f)
                {
                    var tile = World.CreateObject("Tile " + c + " " + r).AddComponent<Tile>();
                    tile.Transform.Position = new Vector3(x, y, 0);
                    gm.tagPoints.Add(tile);
                    gm.spawnPos.Add(tile);
                }
            }
        }
    }
}
