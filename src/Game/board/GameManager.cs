using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Shared;
using Tamsel.SDK;

namespace MergeBattle.Game.Board;

/// <summary>The army manager: gold, prices, the level and the tutorial stage, the fighter
/// templates, the board cells, buying fighters onto free cells and the board side of a drag.</summary>
public partial class GameManager : Component
{
    public const string SaveKey = "PREF_LEVEL_JSON";
    private const float PriceGrowth = 1.175f;

    public List<Tile> tagPoints = new();
    /// <summary>Fighter templates: 0 the melee fighter that is bought, 1 the ranged one, 2–8 the opening army.</summary>
    public List<Draggable> draggableobject = new();
    public List<Tile> spawnPos = new();
    private float tagRange = 1;
    /// <summary>Position i holds kind i + 1 until that kind is first merged, then 0.</summary>
    public List<int> ListIdNumber = new();
    public GameObject? MergeEffect;
    public int InWheel;
    /// <summary>Tutorial stage of level 1: 1 once the player has lost it.</summary>
    public int check { get => State.Check.Value; set => State.Check.Value = value; }
    /// <summary>Where the dragged fighter was picked up.</summary>
    public Vector3 tempPos;
    /// <summary>Gold, prices, pays, totals, level and tutorial stage, each telling its listeners when it changes.</summary>
    public readonly ArmyState State = new();
    public Tile? currentSnappoint;
    public Tile? preSnappoint;
    public Tile? closestSnappoint;
    private int IndexDis;
    private int PreIndex;
    public float GoldEarnLose;
    public float TimePerBattle;

    /// <summary>The army manager of the world running on this thread.</summary>
    public static GameManager? Instance => World.CurrentOrNull?.Single<GameManager>();

    public int TotalGold { get => State.Gold.Value; set => State.Gold.Value = value; }
    public float GOldEarn { get => State.WinPay.Value; set => State.WinPay.Value = value; }
    public float GOldMlee { get => State.MeleePrice.Value; set => State.MeleePrice.Value = value; }
    public float GOldRange { get => State.RangedPrice.Value; set => State.RangedPrice.Value = value; }
    public int TotalGoldEarn { get => State.Earned.Value; set => State.Earned.Value = value; }
    public int TotalGoldSpent { get => State.Spent.Value; set => State.Spent.Value = value; }
    /// <summary>0 the opening battle, 1 the tutorial, 2 and above normal play.</summary>
    public int Level { get => State.Level.Value; set => State.Level.Value = value; }

    /// <summary>Adds gold (a pay, a reward) without ever wrapping past the int maximum.</summary>
    public void AddGold(int amount) => TotalGold = Gold.Add(TotalGold, amount);

    /// <summary>The one way gold comes in: the battle's pay, added to the gold and to the total
    /// earned (neither wraps past the int maximum).</summary>
    public void Pay(int amount)
    {
        AddGold(amount);
        TotalGoldEarn = Gold.Add(TotalGoldEarn, amount);
        State.AnnouncePaid(amount);
    }

    /// <summary>A kind is offered for an advert instead of gold while its price is above the gold.</summary>
    public bool OffersAdvert(bool ranged) => (ranged ? GOldRange : GOldMlee) > TotalGold;

    /// <summary>Marks kind <paramref name="index"/> + 1 as announced (its first merge, or the summon).</summary>
    public void Discover(int index)
    {
        if (index >= 0 && index < ListIdNumber.Count) ListIdNumber[index] = 0;
    }

    protected override void Awake()
    {
        World.SetSingle(this);
        // The services layer reads the level through its link, never this class.
        GameLink.Of(World).ArmyLevel = () => this.Alive() ? Level : null;
        InWheel = 0;
        ListIdNumber = new List<int>(20);
        for (var k = 1; k <= 20; k++) ListIdNumber.Add(k);
        TotalGoldEarn = 0;
        TotalGoldSpent = 0;
        TotalGold = 400;
        GOldEarn = 100;
        GOldMlee = 100;
        GOldRange = 100;
        Level = 0;
        check = 0;
        tagPoints = new List<Tile>();
        spawnPos = new List<Tile>();
    }

    protected override void OnDestroy() => World.ClearSingle(this);

    // After the grid and the save load; before the level spawner, which hides the level-1 buy buttons again.
    protected override void Start()
    {
        // A level below 0 (a broken record) is the opening battle everywhere, not only for the
        // spawner: left negative it would show free buy buttons on a level that has none.
        if (Level < 0) Level = 0;
        var gui = GameGuiManager.Instance;
        // From here the display follows the values by itself.
        gui?.Follow(this);
        foreach (var t in draggableobject)
            if (t.Alive()) t.dragEndedCallBack = OnDragEnded;
        HideButtonsIfFull();
        if (Level == 0) DisAbleAllBtn();
        if (Level == 1 && gui != null)
        {
            Show(gui.SettingBtn, false);
            Show(gui.LibBtn, false);
            if (check == 0)
            {
                Show(gui.HandTutorial, true);
                Show(gui.HandTutorial1, false);
            }
            else if (check == 1)
            {
                Show(gui.HandTutorial1, true);
                if (gui.HandTutorial1.Alive()) StartHandDemo(gui.HandTutorial1!);
                Show(gui.HandTutorial, false);
                var start = gui.StartBtn.Alive() ? gui.StartBtn.GetComponent<Button>() : null;
                if (start != null) start.Interactable = false;
            }
        }
        SDKTamselManager.Instance?.AdsManager?.ShowBanner();
    }

    // The hand's drag demonstration belongs to the hand's own component, whichever it is.
    private static void StartHandDemo(GameObject hand)
    {
        foreach (var c in hand.Components)
            c.GetType().GetMethod("MoveHand", Type.EmptyTypes)?.Invoke(c, null);
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o.Alive()) o.SetActive(on);
    }

    // ---- buying ------------------------------------------------------------------------------

    public void SpawnMleeAtGrid() => Buy(ranged: false);

    public void SpawnRangeAtGrid() => Buy(ranged: true);

    // One purchase rule for both kinds; the table of differences is the `ranged` switch. The cell is
    // found before anything is charged: a full board refuses the purchase instead of taking the gold.
    private void Buy(bool ranged)
    {
        if (draggableobject.Count == 0) return;
        var template = ranged ? (draggableobject.Count > 1 ? draggableobject[1] : null) : draggableobject[0];
        var cell = Level == 1 ? FixedCell(ranged ? 3 : 6) : RandomFreeCell();
        if (cell == null || !template.Alive())
        {
            World.Log.Write("Purchase refused: " + (cell == null ? "no free cell on the board" : "no fighter to buy") + ", nothing charged");
            HideButtonsIfFull();
            return;
        }
        var price = ranged ? GOldRange : GOldMlee;
        // Only paid purchases cost gold and raise the price; without the gold (the advert's gift,
        // the free fighters of levels 0 and 1) the fighter comes for nothing.
        if (Level >= 2 && price <= TotalGold)
        {
            var whole = Gold.Whole(price);
            TotalGold -= whole;
            Analytics.LogCoinSpent(whole, ranged ? "RangeButton" : "MleeButton", ranged ? "Range" : "Mlee");
            TotalGoldSpent = Gold.Add(TotalGoldSpent, whole);
            if (ranged) GOldRange = price * PriceGrowth; else GOldMlee = price * PriceGrowth;
        }
        PlaceFighter(template, cell);
        State.AnnounceBought();
        State.AnnounceBoardChanged();
        HideButtonsIfFull();
    }

    /// <summary>A board with a fighter on every cell offers no purchase (after a purchase, the hero's
    /// summon and at start-up).</summary>
    public void HideButtonsIfFull()
    {
        var gc = GameController.Instance;
        if (gc.Alive() && gc.Allies.Count >= tagPoints.Count) DisAbleAllBtn();
    }

    // Level 1 always uses its cell, but only while the board has one free: a full board gets nothing.
    private Tile? FixedCell(int index)
    {
        if (FreeCellCount() == 0 || index >= spawnPos.Count) return null;
        return spawnPos[index];
    }

    private int FreeCellCount()
    {
        var n = 0;
        foreach (var t in spawnPos)
            if (!t.Checker) n++;
        return n;
    }

    private Tile? RandomFreeCell()
    {
        var free = FreeCellCount();
        if (free == 0) return null;
        var pick = Rules.RandomInt(0, free);
        foreach (var t in spawnPos)
        {
            if (t.Checker) continue;
            if (pick-- == 0) return t;
        }
        return null;
    }

    /// <summary>A copy of a board template on a cell: the cell taken, the drop handler set, the
    /// fighter in the allies' roster (once per fighter component it carries).</summary>
    public Draggable PlaceFighter(Draggable template, Tile cell)
    {
        var p = cell.Transform.Position;
        var piece = Instantiate(template.GameObject, new Vector3(p.X, p.Y, 0), Vector3.Zero).GetComponent<Draggable>()!;
        cell.Checker = true;
        piece.dragEndedCallBack = OnDragEnded;
        JoinAllies(piece.GameObject);
        return piece;
    }

    /// <summary>Appends a new board fighter's melee component, then its ranged one, to the allies.</summary>
    public static void JoinAllies(GameObject fighter)
    {
        var gc = GameController.Instance;
        if (!gc.Alive()) return;
        var mlee = fighter.GetComponent<AlliesMlee>();
        if (mlee != null) gc.Allies.Add(mlee);
        var range = fighter.GetComponent<AlliesRange>();
        if (range != null) gc.Allies.Add(range);
    }

    public void Spawn2Mlee()
    {
        RewardedVideo.Show(OnReward2Mlee, "Spawn2Mlee");
        Analytics.LogRewardedVideoShow(Level, "Spawn2Mlee");
    }

    public void Spawn2Range()
    {
        RewardedVideo.Show(Onreward2Range, "Spawn2Range");
        Analytics.LogRewardedVideoShow(Level, "Spawn2Range");
    }

    private void OnReward2Mlee()
    {
        // The reward can arrive after the scene has gone; a dead manager gives nothing.
        if (!this.Alive()) return;
        SpawnMleeAtGrid();
        if (HasRoomForOneMore()) SpawnMleeAtGrid();
    }

    private void Onreward2Range()
    {
        if (!this.Alive()) return;
        SpawnRangeAtGrid();
        if (HasRoomForOneMore()) SpawnRangeAtGrid();
    }

    private bool HasRoomForOneMore()
    {
        var gc = GameController.Instance;
        return gc.Alive() && tagPoints.Count - 1 >= gc.Allies.Count;
    }

    public void DisAbleAllBtn()
    {
        var gui = GameGuiManager.Instance;
        if (gui == null) return;
        ShowSpawnButtons(gui, false);
        Show(gui.SettingBtn, false);
        Show(gui.LibBtn, false);
    }

    public void EnableAllBtn()
    {
        var gui = GameGuiManager.Instance;
        if (gui == null) return;
        ShowSpawnButtons(gui, true);
    }

    private static void ShowSpawnButtons(GameGuiManager gui, bool on)
    {
        Show(gui.SpawnMlee, on);
        Show(gui.MleeAdBtn, on);
        Show(gui.RangeAdBtn, on);
        Show(gui.SpawnRange, on);
    }

    // ---- the board side of a drag -----------------------------------------------------------

    /// <summary>Each drag step inside the board: lights the cell under the piece and arms the
    /// collider of the fighter standing there, so the piece can touch it.</summary>
    public void OnDrag(Draggable character)
    {
        var index = BoardCells.Nearest(character.Transform.Position);
        preSnappoint = currentSnappoint;
        if (index < 0 || index > 14 || index >= tagPoints.Count) return;
        closestSnappoint = currentSnappoint = tagPoints[index];
        closestSnappoint.SetHighlight(true);
        PreIndex = IndexDis;
        var gc = GameController.Instance;
        if (closestSnappoint.Checker && gc.Alive())
        {
            var at = closestSnappoint.Transform.Position;
            for (var k = 0; k < gc.Allies.Count; k++)
            {
                if (!Rules.SamePosition(gc.Allies[k].Transform.Position, at)) continue;
                IndexDis = k;
                gc.SetActiveCollider(k);
            }
        }
        if (preSnappoint.Alive() && Rules.SamePosition(preSnappoint.Transform.Position, closestSnappoint.Transform.Position)) return;
        if (preSnappoint.Alive())
        {
            if (preSnappoint.Checker && gc.Alive() && PreIndex >= 0 && PreIndex < gc.Allies.Count) gc.DisableCollider(PreIndex);
            preSnappoint.SetHighlight(false);
        }
    }

    /// <summary>Drop: onto the nearest cell within snap range (ties go to the lower index).</summary>
    public void OnDragEnded(Draggable draggable)
    {
        var p = draggable.Transform.Position;
        var own = new Vector2(p.X, p.Y);
        Tile? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in tagPoints)
        {
            var q = t.Transform.Position;
            var d = Vector2.Distance(own, new Vector2(q.X, q.Y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        if (best != null && bestDistance <= tagRange) draggable.Transform.Position = best.Transform.Position;
    }

    /// <summary>The released fighter takes the other's place; the other goes where the first was picked up.</summary>
    public void Swap(Draggable a, Draggable b)
    {
        a.Transform.Position = b.Transform.Position;
        b.Transform.Position = tempPos;
    }

    /// <summary>Forgets the save: the next scene load starts a new game unless play saves again first.</summary>
    public void ResetData() => World.Preferences.DeleteKey(SaveKey);
}
