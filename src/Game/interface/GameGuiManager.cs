using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Interface;

/// <summary>The heads-up display: the labels, buttons and panels of the battle scene, the gold
/// format they show, and the level-1 tutorial hint. Other parts show and hide its controls.</summary>
public partial class GameGuiManager : Component
{
    public Label? LevelText;
    public Label? TotalGold;
    public Label? Leveltext;
    public Label? GoldEarnOff;
    public Label? MleeGold;
    public Label? RangeGold;
    public Label? EndGameEarn;
    public Label? EarnAd;
    public GameObject? WandaBtn;
    public GameObject? HandTutorial;
    public GameObject? HandTutorial1;
    public GameObject? NothanksBtn;
    public GameObject? ClaimBtn;
    public GameObject? StartBtn;
    public GameObject? MleeAdBtn;
    public GameObject? RangeAdBtn;
    public GameObject? SettingBtn;
    public GameObject? LibBtn;
    public GameObject? EndGame;
    public GameObject? BlingBling;
    public GameObject? GameOverDidLog;
    public GameObject? GameWinDialog;
    public GameObject? SpawnMlee;
    public GameObject? SpawnRange;
    public int Levelnext;
    public bool IsInHandMove;
    public bool IsInAdBtn;

    /// <summary>The heads-up display of the world running on this thread.</summary>
    public static GameGuiManager? Instance => World.CurrentOrNull?.Single<GameGuiManager>();

    protected override void Awake()
    {
        World.SetSingle(this);
        IsInHandMove = false;
        IsInAdBtn = false;
    }

    protected override void OnDestroy() => World.ClearSingle(this);

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.Level == 1 && gm.check == 1 && !IsInHandMove) CheckPosLV1();
    }

    public void UpdateLevel(int level)
    {
        if (Leveltext.Alive()) Leveltext.Text = "Level " + level;
    }

    public void UpdateTotalGold(int gold)
    {
        if (!TotalGold.Alive()) return;
        var before = TotalGold.Text;
        Write(TotalGold, gold);
        // The counter pops when the amount changes in play, so a purchase or a pay-out is felt,
        // and the change itself floats off it: what a fighter cost, what the coins brought.
        if (before != TotalGold.Text && Time.TimeAsDouble > 0)
        {
            Pop(TotalGold.Transform);
            if (shownGold is { } was && was != gold) GoldDelta.Float(TotalGold, gold - (long)was);
        }
        shownGold = gold;
    }

    // The amount the counter last showed, so its change can be told.
    private int? shownGold;

    private Tween? pop;

    private void Pop(Transform t)
    {
        pop?.Kill(complete: false);
        t.LocalScale = Vector3.One;
        pop = t.DoScale(new Vector3(1.2f, 1.2f, 1), 0.08f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }
    public void UpdateMleeGold(int gold) => Write(MleeGold, gold);
    public void UpdateRangeGold(int gold) => Write(RangeGold, gold);
    public void UpdateEndGameEarn(int gold) => Write(EndGameEarn, gold);
    public void UpdateGoldEarnAd(int gold) => Write(EarnAd, gold);

    private static void Write(Label? label, int gold)
    {
        if (label.Alive()) label.Text = Rules.FormatGold(gold);
    }

    /// <summary>From the army manager's start-up on, the level, the gold, the prices and the buy or
    /// advert buttons follow the army's values while the board is being arranged. Once the battle
    /// has begun they hold still: the buttons are gone, and the battle's pay reaches the counter
    /// with the coins of the closing sequence.</summary>
    public void Follow(GameManager gm)
    {
        var state = gm.State;
        UpdateLevel(gm.Level);
        state.Gold.Bind(gold =>
        {
            if (!Arranging()) return;
            UpdateTotalGold(gold);
            ShowOffers(gm);
        });
        state.MeleePrice.Bind(price =>
        {
            if (!Arranging()) return;
            UpdateMleeGold(Gold.Whole(price));
            ShowOffers(gm);
        });
        state.RangedPrice.Bind(price =>
        {
            if (!Arranging()) return;
            UpdateRangeGold(Gold.Whole(price));
            ShowOffers(gm);
        });
    }

    private bool Arranging()
    {
        var gc = GameController.Instance;
        return this.Alive() && (!gc.Alive() || gc.canMove == 0);
    }

    /// <summary>Each kind's buy button, or its advert button where the price is above the gold.</summary>
    public void ShowOffers(GameManager gm)
    {
        ShowMleeAdBtn(gm.OffersAdvert(ranged: false) ? 1 : 0);
        ShowRangeAdBtn(gm.OffersAdvert(ranged: true) ? 1 : 0);
    }

    /// <summary>1 offers the melee fighter for an ad instead of gold; anything else the reverse.</summary>
    public void ShowMleeAdBtn(int i) => ShowPair(MleeAdBtn, SpawnMlee, i == 1);

    public void ShowRangeAdBtn(int i) => ShowPair(RangeAdBtn, SpawnRange, i == 1);

    private static void ShowPair(GameObject? ad, GameObject? buy, bool showAd)
    {
        if (ad.Alive()) ad.SetActive(showAd);
        if (buy.Alive()) buy.SetActive(!showAd);
    }

    /// <summary>Second tutorial stage: once the first fighter stands on cell 8 the start button works.</summary>
    public void CheckPosLV1()
    {
        var gc = GameController.Instance;
        var gm = GameManager.Instance;
        if (!gc.Alive() || gm == null || gc.Allies.Count < 2 || gm.tagPoints.Count <= 8) return;
        if (!Rules.SamePosition(gc.Allies[0].Transform.Position, gm.tagPoints[8].Transform.Position)) return;
        if (HandTutorial1.Alive()) HandTutorial1.SetActive(false);
        var start = StartBtn.Alive() ? StartBtn.GetComponent<Button>() : null;
        if (start != null) start.Interactable = true;
        if (HandTutorial.Alive()) HandTutorial.SetActive(true);
        IsInHandMove = true;
    }
}
