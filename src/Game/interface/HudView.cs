using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using static MergeBattle.Game.Interface.Controls;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the battle scene's heads-up display in portrait: gold and level at the top,
/// settings and library at the side, the two buy buttons (or their advert variants) and the start
/// button under the board, the tutorial hands, and the result screen with its two dialogs.</summary>
public static class HudView
{
    public static GameGuiManager Build(World world)
    {
        var canvasObject = world.CreateObject("HUD");
        canvasObject.AddComponent<Canvas>();
        var gui = canvasObject.AddComponent<GameGuiManager>();
        var root = canvasObject.Transform;

        TopBar(world, root, gui);
        BuyButtons(world, root, gui);
        StartButton(world, root, gui);
        Hands(world, root, gui);
        ResultScreen(world, root, gui);
        return gui;
    }

    // ---- pieces ------------------------------------------------------------------------------

    private static RectTransform Panel(World world, Transform parent, string name, Color colour, float round, Color? edge = null, float edgeWidth = 6)
    {
        var rt = Node(world, name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Roundness = round;
        image.Outline = edge;
        image.OutlineWidth = edgeWidth;
        return rt;
    }

    private static RectTransform Icon(World world, Transform parent, string name, Sprite sprite)
    {
        var rt = Node(world, name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return rt;
    }

    private static Label Caption(World world, Transform parent, string name, string text, float size, Color colour, Color? outline = null)
    {
        var rt = Text(world, parent, name, text, size, colour);
        var label = rt.GetComponent<Label>()!;
        label.Outline = outline ?? HudArt.Outline;
        return label;
    }

    /// <summary>A chunky game button: a dark lip under a coloured face, pressed darker by the kit.</summary>
    private static (GameObject button, Transform face) GameButton(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color edge, Action click)
    {
        var lip = Panel(world, parent, name, edge, 0.35f);
        lip.Place(anchor, position, size);
        var top = Panel(world, lip.Transform, "Face", face, 0.35f, new Color(1, 1, 1, 0.35f), 5);
        top.Stretch(0, 12, 0, 0);
        var shine = Panel(world, top.Transform, "Shine", new Color(1, 1, 1, 0.16f), 1);
        shine.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(size.X - 48, size.Y * 0.22f), new Vector2(0.5f, 1));
        shine.GetComponent<Image>()!.RaycastTarget = false;
        var button = lip.GameObject.AddComponent<Button>();
        button.TargetGraphic = top.GetComponent<Image>();
        button.OnClick.AddListener(click);
        return (lip.GameObject, top.Transform);
    }

    private static GameObject RoundButton(World world, Transform parent, string name, Vector2 position, Sprite icon, string caption)
    {
        var (button, face) = GameButton(world, parent, name, new Vector2(1, 1), position, new Vector2(120, 132), HudArt.Round, HudArt.Hex("#1E2848"), () => { });
        Icon(world, face, "Icon", icon).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(84, 84));
        Caption(world, face, "Caption", caption, 26, HudArt.Ink).Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(132, 34), new Vector2(0.5f, 0));
        return button;
    }

    private static RectTransform Place(this Label l, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        l.GetComponent<RectTransform>()!.Place(anchor, position, size, pivot);

    private static RectTransform Stretch(this Label l, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        l.GetComponent<RectTransform>()!.Stretch(left, bottom, right, top);

    // ---- top bar -----------------------------------------------------------------------------

    private static void TopBar(World world, Transform root, GameGuiManager gui)
    {
        // Gold counter: a dark pill with the coin half outside it.
        var gold = Panel(world, root, "GoldCounter", HudArt.Panel, 1, HudArt.PanelEdge, 5);
        gold.Place(new Vector2(0, 1), new Vector2(70, -14), new Vector2(240, 84));
        Icon(world, gold.Transform, "Coin", HudArt.Coin).Place(new Vector2(0, 0.5f), new Vector2(-34, 0), new Vector2(100, 100));
        gui.TotalGold = Caption(world, gold.Transform, "TotalGold", "0", 52, HudArt.GoldText);
        gui.TotalGold.Stretch(70, 0, 16, 0);

        // Level ribbon in the middle, the camp's name under the number.
        var ribbon = Panel(world, root, "LevelRibbon", HudArt.Hex("#C8323C"), 0.5f, HudArt.Hex("#7E1820"), 8);
        ribbon.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(320, 100), new Vector2(0.5f, 1));
        gui.Leveltext = Caption(world, ribbon.Transform, "Leveltext", "", 52, HudArt.Ink, HudArt.Hex("#5A0E14"));
        gui.Leveltext.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(300, 60), new Vector2(0.5f, 1));
        gui.LevelText = Caption(world, ribbon.Transform, "LevelText", "Raiders' camp", 24, HudArt.Hex("#FFD8C8"), HudArt.Hex("#5A0E14"));
        gui.LevelText.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(300, 30), new Vector2(0.5f, 0));

        gui.SettingBtn = RoundButton(world, root, "SettingBtn", new Vector2(-16, -12), HudArt.Gear, "Settings");
        gui.SettingBtn.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);
        gui.LibBtn = RoundButton(world, root, "LibBtn", new Vector2(-16, -156), HudArt.Book, "Heroes");
        gui.LibBtn.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 1);

        // Gold earned while away: no operation writes it; the panel waits hidden.
        var away = Panel(world, root, "OffLineEarnPanel", HudArt.Panel, 0.3f, HudArt.PanelEdge, 5);
        away.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300));
        Caption(world, away.Transform, "Title", "While you were away", 46, HudArt.Ink).Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(600, 60), new Vector2(0.5f, 1));
        gui.GoldEarnOff = Caption(world, away.Transform, "GoldEarnOff", "0", 70, HudArt.GoldText);
        gui.GoldEarnOff.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(600, 90), new Vector2(0.5f, 0));
        root.GameObject.AddComponent<OffLineEarn>().OffLineEarnPanel = away.GameObject;
        away.GameObject.SetActive(false);
    }

    // ---- buying ------------------------------------------------------------------------------

    private static readonly Vector2 BuySize = new(320, 200);

    private static void BuyButtons(World world, Transform root, GameGuiManager gui)
    {
        var left = new Vector2(180, 186);
        var right = new Vector2(-180, 186);
        (gui.SpawnMlee, gui.MleeGold) = BuyButton(world, root, "SpawnMlee", new Vector2(0, 0), left, HudArt.Melee, HudArt.MeleeEdge, HudArt.Sword, "Warrior",
            () => GameManager.Instance?.SpawnMleeAtGrid());
        gui.MleeAdBtn = AdButton(world, root, "MleeAdBtn", new Vector2(0, 0), left, HudArt.Sword, () => GameManager.Instance?.Spawn2Mlee());
        (gui.SpawnRange, gui.RangeGold) = BuyButton(world, root, "SpawnRange", new Vector2(1, 0), right, HudArt.Ranged, HudArt.RangedEdge, HudArt.Bow, "Archer",
            () => GameManager.Instance?.SpawnRangeAtGrid());
        gui.RangeAdBtn = AdButton(world, root, "RangeAdBtn", new Vector2(1, 0), right, HudArt.Bow, () => GameManager.Instance?.Spawn2Range());
        gui.MleeAdBtn.SetActive(false);
        gui.RangeAdBtn.SetActive(false);

        // The summoned hero's button waits hidden until the summon comes.
        var (wanda, face) = GameButton(world, root, "WandaBtn", new Vector2(1, 0.5f), new Vector2(-24, 40), new Vector2(150, 150), HudArt.Hex("#F2A93A"), HudArt.Hex("#8A4A0A"), () => { });
        Icon(world, face, "Star", HudArt.Star).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(100, 100));
        Caption(world, face, "Caption", "Hero", 30, HudArt.Ink).Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(150, 38), new Vector2(0.5f, 0));
        wanda.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        gui.WandaBtn = wanda;
        wanda.SetActive(false);
    }

    private static (GameObject button, Label price) BuyButton(World world, Transform root, string name, Vector2 anchor, Vector2 position,
        Color colour, Color edge, Sprite icon, string kind, Action click)
    {
        var (button, face) = GameButton(world, root, name, anchor, position, BuySize, colour, edge, click);
        button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var badge = Panel(world, face, "IconBack", new Color(1, 1, 1, 0.22f), 1);
        badge.Place(new Vector2(0, 0.5f), new Vector2(18, 6), new Vector2(116, 116));
        badge.GetComponent<Image>()!.RaycastTarget = false;
        Icon(world, badge.Transform, "Icon", icon).Stretch(8, 8, 8, 8);
        Caption(world, face, "Kind", kind, 40, HudArt.Ink).Place(new Vector2(1, 1), new Vector2(-18, -22), new Vector2(180, 50), new Vector2(1, 1));
        var plate = Panel(world, face, "PricePlate", new Color(0, 0, 0, 0.3f), 1);
        plate.Place(new Vector2(1, 0), new Vector2(-16, 18), new Vector2(184, 64), new Vector2(1, 0));
        plate.GetComponent<Image>()!.RaycastTarget = false;
        Icon(world, plate.Transform, "Coin", HudArt.Coin).Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(54, 54));
        var price = Caption(world, plate.Transform, "Price", "100", 44, HudArt.GoldText);
        price.Stretch(58, 0, 6, 0);
        return (button, price);
    }

    /// <summary>The buy button's advert variant: two fighters for free after watching an ad.</summary>
    private static GameObject AdButton(World world, Transform root, string name, Vector2 anchor, Vector2 position, Sprite icon, Action click)
    {
        var (button, face) = GameButton(world, root, name, anchor, position, BuySize, HudArt.Advert, HudArt.AdvertEdge, click);
        button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var pair = Node(world, "Pair", face).Place(new Vector2(0, 0.5f), new Vector2(16, 8), new Vector2(130, 120));
        Icon(world, pair.Transform, "Back", icon).Place(new Vector2(0.5f, 0.5f), new Vector2(-18, 10), new Vector2(92, 92));
        Icon(world, pair.Transform, "Front", icon).Place(new Vector2(0.5f, 0.5f), new Vector2(20, -10), new Vector2(92, 92));
        Caption(world, face, "Free", "FREE", 46, HudArt.GoldText).Place(new Vector2(1, 1), new Vector2(-20, -18), new Vector2(170, 54), new Vector2(1, 1));
        Caption(world, face, "Times", "×2", 54, HudArt.Ink).Place(new Vector2(1, 0), new Vector2(-92, 22), new Vector2(90, 66), new Vector2(1, 0));
        var video = Icon(world, face, "Video", HudArt.Video);
        video.Place(new Vector2(1, 0), new Vector2(-20, 26), new Vector2(70, 56), new Vector2(1, 0));
        // The ad badge nods now and then so the free offer catches the eye.
        video.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        video.Transform.DoLocalRotate(new Vector3(0, 0, 8), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var tag = Panel(world, button.Transform, "AdTag", HudArt.Hex("#E2534A"), 1, HudArt.Hex("#FFFFFF"), 4);
        tag.Place(new Vector2(0, 1), new Vector2(-10, 14), new Vector2(84, 46), new Vector2(0, 1));
        tag.GetComponent<Image>()!.RaycastTarget = false;
        Caption(world, tag.Transform, "Text", "AD", 30, HudArt.Ink).Stretch();
        return button;
    }

    // ---- start -------------------------------------------------------------------------------

    private static void StartButton(World world, Transform root, GameGuiManager gui)
    {
        var (start, face) = GameButton(world, root, "StartBtn", new Vector2(0.5f, 0), new Vector2(0, 186), new Vector2(380, 200),
            HudArt.Start, HudArt.StartEdge, () => GameController.Instance?.StartGame());
        start.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        Icon(world, face, "Swords", HudArt.Sword).Place(new Vector2(0, 0.5f), new Vector2(22, 4), new Vector2(96, 96));
        Caption(world, face, "Text", "FIGHT!", 76, HudArt.Ink, HudArt.Hex("#7A3A00")).Stretch(96, 6, 12, 0);
        // A slow breath invites the first press.
        start.Transform.DoScale(new Vector3(1.05f, 1.05f, 1), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        gui.StartBtn = start;
    }

    // ---- tutorial ----------------------------------------------------------------------------

    private static void Hands(World world, Transform root, GameGuiManager gui)
    {
        // The pointing hand taps at the start button.
        var tap = Icon(world, root, "HandTutorial", HudArt.Hand);
        tap.Place(new Vector2(0.5f, 0), new Vector2(130, 170), new Vector2(170, 170));
        tap.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        tap.Transform.DoScale(new Vector3(0.86f, 0.86f, 1), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        gui.HandTutorial = tap.GameObject;

        // The drag demonstration hand; its own component moves it between the cells.
        var drag = Icon(world, root, "HandTutorial1", HudArt.Hand);
        drag.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(170, 170));
        gui.HandTutorial1 = drag.GameObject;
        tap.GameObject.SetActive(false);
        drag.GameObject.SetActive(false);
    }

    // ---- result ------------------------------------------------------------------------------

    private static void ResultScreen(World world, Transform root, GameGuiManager gui)
    {
        var shade = Panel(world, root, "EndGame", HudArt.Shade, 0);
        shade.Stretch(-20, -20, -20, -20);
        gui.EndGame = shade.GameObject;
        var end = shade.Transform;

        var rays = Icon(world, end, "BlingBling", HudArt.Rays);
        rays.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(1300, 1300));
        rays.Transform.DoRotate(new Vector3(0, 0, -360), 14, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        gui.BlingBling = rays.GameObject;

        gui.GameWinDialog = Dialog(world, end, "GameWinDialog", "VICTORY!", HudArt.Win, HudArt.Hex("#8A5A0A"), HudArt.StarSprite(HudArt.Hex("#FFE06A"), HudArt.Hex("#C88A1A")));
        gui.GameOverDidLog = Dialog(world, end, "GameOverDidLog", "DEFEAT", HudArt.Loss, HudArt.Hex("#6E1E18"), HudArt.BrokenShield);

        // The pay of the battle, shared by both dialogs.
        var pay = Panel(world, end, "Reward", new Color(0, 0, 0, 0.45f), 1, HudArt.PanelEdge, 5);
        pay.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(460, 120));
        Icon(world, pay.Transform, "Coin", HudArt.Coin).Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(100, 100));
        gui.EndGameEarn = Caption(world, pay.Transform, "EndGameEarn", "0", 76, HudArt.GoldText);
        gui.EndGameEarn.Stretch(130, 0, 20, 0);

        var (claim, face) = GameButton(world, end, "ClaimBtn", new Vector2(0.5f, 0.5f), new Vector2(0, -380), new Vector2(560, 170),
            HudArt.Ranged, HudArt.RangedEdge, () => { });
        Icon(world, face, "Video", HudArt.Video).Place(new Vector2(0, 0.5f), new Vector2(66, 4), new Vector2(90, 70));
        Caption(world, face, "Text", "CLAIM", 60, HudArt.Ink).Place(new Vector2(0.5f, 1), new Vector2(30, -14), new Vector2(360, 70), new Vector2(0.5f, 1));
        gui.EarnAd = Caption(world, face, "EarnAd", "0", 50, HudArt.GoldText);
        gui.EarnAd.Place(new Vector2(0.5f, 0), new Vector2(30, 12), new Vector2(360, 60), new Vector2(0.5f, 0));
        gui.ClaimBtn = claim;

        var no = Caption(world, end, "NothanksBtn", "No, thanks", 44, HudArt.Hex("#D8DCE8"));
        no.RaycastTarget = true;
        no.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -540), new Vector2(360, 80));
        no.GameObject.AddComponent<Button>().TargetGraphic = no;
        gui.NothanksBtn = no.GameObject;

        gui.BlingBling.SetActive(false);
        gui.GameWinDialog.SetActive(false);
        gui.GameOverDidLog.SetActive(false);
        gui.NothanksBtn.SetActive(false);
        shade.GameObject.SetActive(false);
    }

    private static GameObject Dialog(World world, Transform parent, string name, string title, Color colour, Color edge, Sprite emblem)
    {
        var panel = Node(world, name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(900, 760));
        var card = Panel(world, panel.Transform, "Card", HudArt.Hex("#2B3A67"), 0.12f, HudArt.PanelEdge, 10);
        card.Stretch(0, 0, 0, 80);
        var banner = Panel(world, panel.Transform, "Banner", colour, 0.5f, edge, 10);
        banner.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(700, 160), new Vector2(0.5f, 1));
        Caption(world, banner.Transform, "Title", title, 96, HudArt.Ink, edge).Stretch(0, 8, 0, 0);
        Icon(world, panel.Transform, "Emblem", emblem).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(300, 300));
        // The reward wheel sits here when it comes.
        Node(world, "WheelSlot", panel.Transform).Stretch(40, 40, 40, 200);
        return panel.GameObject;
    }
}
