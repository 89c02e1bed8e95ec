using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>Keeps the battle of this scene as it began, writes it to the data folder, and plays it
/// again from the result screen: the same fighters in the same places, made in the same order, on
/// a controller of their own that pays nothing and raises no level, so it goes exactly as it went.
/// Once it is over the result screen comes back as it was.</summary>
public sealed class BattleReplay : Component
{
    public GameController? Controller;
    public FighterCatalog? Catalog;
    /// <summary>The result screen's button; shown with the result, hidden while the replay plays.</summary>
    public GameObject? ReplayBtn;

    /// <summary>Steps the replay's end is shown before the result screen comes back (slow motion included).</summary>
    public const int EndSteps = 110;

    public KeptBattle? Kept { get; private set; }
    public bool Playing { get; private set; }

    private GameController? replay;
    private readonly List<GameObject> made = new();
    private readonly List<GameObject> hidden = new();
    private double sceneTime;
    private (uint, uint, uint, uint) randomBefore;
    private int endIn = -1;

    public static BattleReplay? Of(World world) => world.Single<BattleReplay>();

    protected override void Awake() => World.SetSingle(this);

    protected override void OnDestroy()
    {
        World.ClearSingle(this);
        // The tape belongs to this scene's battle.
        World.Shared<DrawTape>().Off();
    }

    protected override void Start()
    {
        if (Controller.Alive()) Controller.Started += Keep;
    }

    private void Keep(GameController gc)
    {
        var gm = GameManager.Instance;
        var kept = new KeptBattle
        {
            Level = gm?.Level ?? 0,
            Seed = World.Options.Seed ?? 0,
            Random = World.Random.State,
        };
        foreach (var u in gc.Allies)
            kept.Allies.Add(Fighter(u, u.GetComponent<Draggable>()?.Idendify ?? 0));
        foreach (var u in gc.Enemies)
            kept.Enemies.Add(Fighter(u, TemplateOf(u.GameObject)));
        // Made in the order the battle found them made in.
        var order = kept.Allies.Select((f, i) => (seq: gc.Allies[i].GameObject.Sequence, ally: true, i))
            .Concat(kept.Enemies.Select((f, i) => (seq: gc.Enemies[i].GameObject.Sequence, ally: false, i)))
            .OrderBy(e => e.seq).ToList();
        for (var m = 0; m < order.Count; m++)
        {
            var (_, ally, i) = order[m];
            var side = ally ? kept.Allies : kept.Enemies;
            side[i] = side[i] with { Made = m };
        }
        Kept = kept;
        World.Shared<DrawTape>().Record();
        Export(kept);
    }

    private static bool Active(GameObject? o) => o.Alive() && o.ActiveSelf;

    private static KeptFighter Fighter(Unit u, int id)
    {
        var t = u.Transform;
        return new KeptFighter(id, t.Position.X, t.Position.Y, t.LocalScale.X < 0, 0);
    }

    private int TemplateOf(GameObject o)
    {
        var name = o.Name.EndsWith("(Clone)", StringComparison.Ordinal) ? o.Name[..^7].TrimEnd() : o.Name;
        for (var i = 0; i < 20 && Catalog != null; i++)
            if (Catalog.Enemy(i).Name == name) return i;
        return 0;
    }

    // The battle file in the data folder, so it can be sent and played again elsewhere.
    private void Export(KeptBattle kept)
    {
        var dir = World.Options.DataDirectory;
        if (dir == null) return;
        var path = Path.Combine(dir, KeptBattle.FileName);
        try
        {
            File.WriteAllText(path + ".tmp", kept.ToJson());
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Write("Last battle not written to " + path + ": " + e.Message);
        }
    }

    /// <summary>The result screen's "Replay".</summary>
    public void Play()
    {
        if (Playing || Kept == null || Catalog == null || !Controller.Alive() || Controller.canMove != 2) return;
        Playing = true;
        endIn = -1;
        sceneTime = World.Clock.SceneTimeAsDouble;
        randomBefore = World.Random.State;
        HideTheResult();

        var o = World.CreateObject("ReplayController");
        replay = o.AddComponent<GameController>();
        replay.Replaying = true;
        replay.ShowsBarsFromStart = true;
        Catalog.Equip(replay);

        var all = Kept.Allies.Select(f => (f, ally: true)).Concat(Kept.Enemies.Select(f => (f, ally: false))).OrderBy(e => e.f.Made);
        var allies = new Unit?[Kept.Allies.Count];
        var enemies = new Unit?[Kept.Enemies.Count];
        foreach (var (f, ally) in all)
        {
            var copy = World.Instantiate(ally ? Catalog.Ally(f.Id) : Catalog.Enemy(f.Id), new Vector3(f.X, f.Y, 0), Vector3.Zero);
            copy.Transform.LocalScale = new Vector3(f.FacesRight ? -1 : 1, 1, 0);
            var body = copy.GetComponent<MeshRenderer>();
            if (body != null) body.SortingOrder = Rules.DrawOrder(f.Y);
            made.Add(copy);
            var side = ally ? allies : enemies;
            side[(ally ? Kept.Allies : Kept.Enemies).IndexOf(f)] = copy.GetComponent<Unit>();
        }
        foreach (var u in allies) if (u != null) replay.Allies.Add(u);
        foreach (var u in enemies) if (u != null) replay.Enemies.Add(u);
        // The random source as it stood when the battle began (striking places are drawn from it).
        World.Random.State = Kept.Random;
        World.Shared<DrawTape>().Play(Kept.Draws);
        replay.StartGame();
    }

    protected override void Update()
    {
        // Offered with the result, once the result screen is up.
        var gui = GameGuiManager.Instance;
        if (!ReplayBtn.Alive() && gui.Alive()) ReplayBtn = gui.EndGame.Alive() ? gui.EndGame.Transform.Find("ReplayBtn")?.GameObject : null;
        // Until the wheel is claimed or declined: the closing sequence that follows reloads the scene.
        var offer = !Playing && Kept != null && Controller.Alive() && Controller.canMove == 2 && gui.Alive()
            && (Active(gui.ClaimBtn) || Active(gui.NothanksBtn));
        if (ReplayBtn.Alive() && ReplayBtn.ActiveSelf != offer) ReplayBtn.SetActive(offer);
        var tape = World.Shared<DrawTape>();
        if (!Playing && Kept != null && tape.State == DrawTape.Mode.Recording && Controller.Alive() && Controller.canMove == 2)
        {
            // The battle is over: its draws go with it.
            Kept.Draws = tape.Stop();
            Export(Kept);
        }
        if (!Playing || !replay.Alive()) return;
        if (replay.canMove == 2 && endIn < 0) endIn = EndSteps;
        if (endIn > 0 && --endIn == 0) Finish();
    }

    private void Finish()
    {
        foreach (var o in made)
            if (o.Alive()) Destroy(o);
        made.Clear();
        if (replay.Alive()) Destroy(replay.GameObject);
        replay = null;
        if (Controller.Alive()) World.SetSingle(Controller);
        World.Clock.ReturnToSceneTime(sceneTime);
        World.Random.State = randomBefore;
        World.Shared<DrawTape>().Off();
        foreach (var o in hidden)
            if (o.Alive()) o.SetActive(true);
        hidden.Clear();
        Playing = false;
    }

    // The result screen and the fighters left standing step aside while the replay plays.
    private void HideTheResult()
    {
        var gui = GameGuiManager.Instance;
        if (gui.Alive())
            foreach (var o in new[] { gui.EndGame, gui.BlingBling, gui.GameWinDialog, gui.GameOverDidLog })
                Hide(o);
        foreach (var u in World.FindObjectsOfType<Unit>()) Hide(u.GameObject);
    }

    private void Hide(GameObject? o)
    {
        if (!o.Alive() || !o.ActiveSelf) return;
        o.SetActive(false);
        hidden.Add(o);
    }
}
