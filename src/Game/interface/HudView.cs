/*
 * Creates the battle scene's canvas with a GameGuiManager on it, then fills that component's
 * fields piece by piece: top bar, buy buttons, start button, tutorial hands and result screen.
 * Build runs these steps in drawing order, since a later child of the canvas is drawn over an
 * earlier one. Controls that depend on the state of play start hidden, and other code shows them
 * through the fields. Buttons for buying and fighting look up their manager when pressed, so the
 * display can be built before those managers exist. Most buttons come from GameButton, which
 * BattlePaceView also uses.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the battle scene's heads-up display in portrait: gold and level at the top,
/// settings and library in the corner, the two buy buttons (or their advert variants) and the start
/// button under the board, the tutorial hands, and the result screen with its two dialogs.</summary>
public static class HudView
{
    private static readonly LabelStyle Caption = new(40, Theme.Ink, Theme.TextShadow);
    private static readonly LabelStyle Price = new(44, Theme.Cream, Theme.TextShadow);
    /// <summary>
    /// A copy of the theme's counter style with only the size changed, so its colours follow the
    /// theme.
    /// </summary>
    private static readonly LabelStyle Counter = Theme.Counter with { Size = 52 };
    private static readonly LabelStyle RibbonTitle = new(52, Theme.Ink, Color.FromBytes(90, 14, 20));
    private static readonly LabelStyle RibbonLine = new(30, Color.FromBytes(255, 216, 200), Color.FromBytes(90, 14, 20));
    private static readonly LabelStyle Free = new(46, Theme.Cream, Theme.TextShadow);
    private static readonly LabelStyle Times = new(54, Theme.Ink, Theme.TextShadow);

    /// <summary>Under the hero's button (its AD mark says how it comes): how long the hero stays.</summary>
    public const string SummonNote = "for 1 level";

    /// <summary>
    /// The component must exist before the pieces, because each of them stores its labels and
    /// buttons in it. The result screen comes after the controls so that its shade covers them.
    /// </summary>
    public static GameGuiManager Build(World world)
    {
        var canvas = Widgets.Canvas(world, "HUD");
        var gui = canvas.GameObject.AddComponent<GameGuiManager>();
        var root = canvas.Transform;

        TopBar(root, gui);
        BuyButtons(root, gui);
        StartButton(root, gui);
        Hands(root, gui);
        ResultScreen(root, gui);
        BattlePaceView.Build(root);
        return gui;
    }

    // ---- pieces ------------------------------------------------------------------------------

    /// <summary>A label in a fixed box (prices and counters change; their box does not).</summary>
    private static Label Fixed(Transform parent, string name, string text, LabelStyle style, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        // The box is given here and not measured from the text, so "9" and a long amount take the
        // same room and the neighbours never shift.
        var label = Widgets.Text(parent, name, text, style);
        label.Rect().Pin(anchor, size, offset);
        return label;
    }

    /// <summary>A game button: its plate is the style's, it sinks and darkens while held.</summary>
    internal static (GameObject button, Transform face) GameButton(Transform parent, string name, ButtonStyle style, Anchor anchor, Vector2 offset, Action click)
    {
        // The returned button and face are the same node: the first is for showing, hiding and
        // storing, the second is the parent for icons and captions. What is put on the face
        // therefore moves and scales with the button.
        var rt = Widgets.Node(parent, name).Pin(anchor, style.Size, offset);
        // Dress takes a panel style, so the button style's fill, frame and shadow are copied into
        // one.
        var plate = Widgets.Dress(rt.GameObject.AddComponent<Image>(),
            new PanelStyle(style.Fill, style.Radius, style.Frame, style.FrameWidth, style.Shadow, style.ShadowDrop));
        // The highlight is sized from the button: 40 narrower and a fifth of its height. A 150 by
        // 150 button gets a strip of 110 by 30.
        var shine = Widgets.Plate(rt.Transform, "Shine", new Color(1, 1, 1, 0.16f), style.Radius / 2);
        // A decoration must not catch the pointer in place of the plate that belongs to the
        // button.
        shine.RaycastTarget = false;
        shine.Rect().Pin(Anchor.Top, new Vector2(style.Size.X - 40, style.Size.Y * 0.2f), new Vector2(0, -12));
        // Clicks adds the sound's listener and hands the button back, so the sound stands ahead of
        // the action added below. Keep this order: the action may leave the scene.
        var button = AudioManager.Clicks(rt.GameObject.AddComponent<Button>());
        // The held look is applied to the target graphic, so it has to be the plate and not the
        // shine.
        button.TargetGraphic = plate;
        button.OnClick.AddListener(click);
        return (rt.GameObject, rt.Transform);
    }

    private static GameObject CornerButton(Transform parent, string name, Vector2 offset, Sprite icon, string caption)
    {
        // The action passed here is empty, so by itself a press only makes the click sound. What
        // the button opens has to be added as a listener on the returned object's Button.
        var (button, face) = GameButton(parent, name, Theme.Corner, Anchor.TopRight, offset, () => { });
        Widgets.Icon(face, "Icon", icon, new Vector2(84, 84)).Rect().Pin(Anchor.Center, new Vector2(84, 84), new Vector2(0, 12));
        Fixed(face, "Caption", caption, new LabelStyle(Theme.TinySize, Theme.Ink, Theme.TextShadow), Anchor.Bottom, new Vector2(120, 34), new Vector2(0, 6));
        return button;
    }

    // ---- top bar -----------------------------------------------------------------------------

    private static void TopBar(Transform root, GameGuiManager gui)
    {
        // Gold counter: a dark pill with the coin half outside it.
        var gold = Widgets.Node(root, "GoldCounter").Pin(Anchor.TopLeft, new Vector2(240, 84), new Vector2(70, -14));
        Widgets.Dress(gold.GameObject.AddComponent<Image>(), Theme.GoldPill);
        Widgets.Icon(gold.Transform, "Coin", HudArt.Coin, new Vector2(100, 100)).Rect().Pin(Anchor.Left, new Vector2(100, 100), new Vector2(-34, 0));
        // GameGuiManager writes the amount here, pops this label and floats each change off it.
        // CoinsView also takes its transform as the target of the flying coins, so moving the
        // counter moves the end of their flight.
        gui.TotalGold = Fixed(gold.Transform, "TotalGold", "0", Counter, Anchor.Right, new Vector2(170, 84), new Vector2(-12, 0));

        // Level ribbon in the middle, the camp's name under the number.
        var ribbon = Widgets.Node(root, "LevelRibbon").Pin(Anchor.Top, new Vector2(340, 110), new Vector2(0, -6));
        Widgets.Dress(ribbon.GameObject.AddComponent<Image>(), Theme.Ribbon);
        // Two fields differ only in the case of one letter. Leveltext is the large upper line,
        // which UpdateLevel sets to "Level 3" and the like; LevelText, below, is the small line
        // for the area's name. Swapping them would put each text in the other's style and box.
        gui.Leveltext = Fixed(ribbon.Transform, "Leveltext", "", RibbonTitle, Anchor.Top, new Vector2(300, 60), new Vector2(0, -6));
        gui.LevelText = Fixed(ribbon.Transform, "LevelText", "", RibbonLine, Anchor.Bottom, new Vector2(320, 38), new Vector2(0, 8));
        // AreaCaption writes its line in its first LateUpdate and then suspends itself, so the
        // label has to be handed over here, before a frame runs.
        ribbon.GameObject.AddComponent<AreaCaption>().Line = gui.LevelText;

        // These two places are shared with the speed and pause buttons of BattlePaceView, so one
        // pair must be hidden while the other shows.
        gui.SettingBtn = CornerButton(root, "SettingBtn", new Vector2(-16, -12), HudArt.Gear, "Settings");
        gui.LibBtn = CornerButton(root, "LibBtn", new Vector2(-16, -156), HudArt.Book, LibraryView.Title);

        // Gold earned while away: no operation writes it yet; the panel waits hidden.
        var away = Widgets.Panel(root, "OffLineEarnPanel", Theme.Dialog);
        Widgets.Label(away.Transform, "Title", "While you were away", Theme.Heading);
        gui.GoldEarnOff = Widgets.Label(away.Transform, "GoldEarnOff", "0", Theme.Headline);
        // The component sits on the canvas root and not on the panel, because the panel itself is
        // switched off next.
        root.GameObject.AddComponent<OffLineEarn>().OffLineEarnPanel = away.GameObject;
        away.GameObject.SetActive(false);
    }

    // ---- buying ------------------------------------------------------------------------------

    private static void BuyButtons(Transform root, GameGuiManager gui)
    {
        // Each offset serves both the buy button and the advert button of its kind. The two lie on
        // the same spot and ShowOffers shows one or the other, so they must keep a common place.
        // The height of 186 is also the start button's.
        var left = new Vector2(20, 186);
        var right = new Vector2(-20, 186);
        (gui.SpawnMlee, gui.MleeGold) = BuyButton(root, "SpawnMlee", Theme.BuyMelee, Anchor.BottomLeft, left, HudArt.Sword, "Warrior",
            () => GameManager.Instance?.SpawnMleeAtGrid());
        // The army manager is looked up at the press, not now; without one the press does nothing
        // but click.
        gui.MleeAdBtn = AdButton(root, "MleeAdBtn", Anchor.BottomLeft, left, HudArt.Sword, () => GameManager.Instance?.Spawn2Mlee());
        (gui.SpawnRange, gui.RangeGold) = BuyButton(root, "SpawnRange", Theme.BuyRanged, Anchor.BottomRight, right, HudArt.Bow, "Archer",
            () => GameManager.Instance?.SpawnRangeAtGrid());
        gui.RangeAdBtn = AdButton(root, "RangeAdBtn", Anchor.BottomRight, right, HudArt.Bow, () => GameManager.Instance?.Spawn2Range());
        // Until the first ShowOffers the gold variant is the one seen. After that an advert button
        // replaces it when OffersAdvert says so for that kind, separately for melee and ranged.
        gui.MleeAdBtn.SetActive(false);
        gui.RangeAdBtn.SetActive(false);

        // The summoned hero's button waits hidden until the summon comes.
        var heroStyle = Theme.Corner with { Fill = Color.FromBytes(242, 169, 58), Frame = Theme.Cream, Size = new Vector2(150, 150), Shadow = Color.FromBytes(138, 74, 10) };
        // Like the corner buttons, this one gets an empty action; the summon itself has to be
        // attached through gui.WandaBtn.
        var (wanda, face) = GameButton(root, "WandaBtn", heroStyle, Anchor.Right, new Vector2(-24, 40), () => { });
        Widgets.Icon(face, "Star", HudArt.Star, new Vector2(100, 100)).Rect().Pin(Anchor.Center, new Vector2(100, 100), new Vector2(0, 12));
        Fixed(face, "Caption", "Hero", new LabelStyle(30, Theme.Ink, Theme.TextShadow), Anchor.Bottom, new Vector2(150, 38), new Vector2(0, 6));
        // It plays an ad, and the hero stays for the level only: the button says both.
        var adTag = Widgets.Badge(wanda.Transform, "AdTag", "AD", Theme.AdMark with { Fill = Theme.Enemy, Ink = Theme.Ink, Height = 46, FontSize = 30, Frame = Theme.Ink });
        adTag.Rect().Pin(Anchor.TopLeft, default, new Vector2(-10, 14));
        // The negative offset of 42 puts the note below the button's lower edge. As a child of the
        // button it still hides and shows with it.
        Fixed(wanda.Transform, "Note", SummonNote, new LabelStyle(30, Theme.Ink, Theme.TextShadow), Anchor.Bottom, new Vector2(190, 40), new Vector2(0, -42));
        gui.WandaBtn = wanda;
        wanda.SetActive(false);
    }

    /// <summary>
    /// Returns the price label along with the button, because the display rewrites the price as it
    /// changes while the button only needs showing and hiding.
    /// </summary>
    private static (GameObject button, Label price) BuyButton(Transform root, string name, ButtonStyle style, Anchor anchor, Vector2 offset,
        Sprite icon, string kind, Action click)
    {
        var (button, face) = GameButton(root, name, style, anchor, offset, click);
        // The radius of 58 is half the side of 116, which makes the plate a full circle behind the
        // icon.
        var badge = Widgets.Plate(face, "IconBack", new Color(1, 1, 1, 0.22f), 58);
        badge.RaycastTarget = false;
        badge.Rect().Pin(Anchor.Left, new Vector2(116, 116), new Vector2(18, 6));
        Widgets.Icon(badge.Transform, "Icon", icon, new Vector2(100, 100)).Rect().Pin(Anchor.Center, new Vector2(100, 100));
        Fixed(face, "Kind", kind, Caption, Anchor.TopRight, new Vector2(180, 50), new Vector2(-18, -22));
        var plate = Widgets.Plate(face, "PricePlate", new Color(0, 0, 0, 0.3f), Theme.Pill);
        plate.RaycastTarget = false;
        plate.Rect().Pin(Anchor.BottomRight, new Vector2(184, 64), new Vector2(-16, 18));
        Widgets.Icon(plate.Transform, "Coin", HudArt.Coin, new Vector2(54, 54)).Rect().Pin(Anchor.Left, new Vector2(54, 54), new Vector2(4, 0));
        // The "100" is seen only until UpdateMleeGold or UpdateRangeGold writes the army's price.
        var price = Fixed(plate.Transform, "Price", "100", Price, Anchor.Right, new Vector2(124, 64), new Vector2(-4, 0));
        return (button, price);
    }

    /// <summary>The buy button's advert variant: two fighters for free after watching an ad.</summary>
    private static GameObject AdButton(Transform root, string name, Anchor anchor, Vector2 offset, Sprite icon, Action click)
    {
        // The same icon is drawn twice, slightly apart, to show a pair; "Front" is added second
        // and so overlaps "Back".
        var (button, face) = GameButton(root, name, Theme.BuyAdvert, anchor, offset, click);
        var pair = Widgets.Node(face, "Pair").Pin(Anchor.Left, new Vector2(130, 120), new Vector2(16, 8));
        Widgets.Icon(pair.Transform, "Back", icon, new Vector2(92, 92)).Rect().Pin(Anchor.Center, new Vector2(92, 92), new Vector2(-18, 10));
        Widgets.Icon(pair.Transform, "Front", icon, new Vector2(92, 92)).Rect().Pin(Anchor.Center, new Vector2(92, 92), new Vector2(20, -10));
        Fixed(face, "Free", "FREE", Free, Anchor.TopRight, new Vector2(170, 54), new Vector2(-20, -18));
        Fixed(face, "Times", "×2", Times, Anchor.BottomRight, new Vector2(90, 66), new Vector2(-96, 22));
        var video = Widgets.Icon(face, "Video", HudArt.Video, new Vector2(70, 56)).Rect();
        video.Pin(Anchor.BottomRight, new Vector2(70, 56), new Vector2(-22, 28));
        // The video mark nods now and then so the free offer catches the eye.
        video.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        // Swings between the -8 degrees set above and 8 degrees, 0.6 seconds each way, so a full
        // nod takes 1.2 seconds. The loop count of -1 repeats without end.
        video.Transform.DoLocalRotate(new Vector3(0, 0, 8), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var tag = Widgets.Badge(button.Transform, "AdTag", "AD", Theme.AdMark with { Fill = Theme.Enemy, Ink = Theme.Ink, Height = 46, FontSize = 30, Frame = Theme.Ink });
        tag.Rect().Pin(Anchor.TopLeft, default, new Vector2(-10, 14));
        return button;
    }

    // ---- start -------------------------------------------------------------------------------

    private static void StartButton(Transform root, GameGuiManager gui)
    {
        // The controller is looked up at the press, so a missing one leaves the button without
        // effect.
        var (start, face) = GameButton(root, "StartBtn", Theme.Fight, Anchor.Bottom, new Vector2(0, 186), () => GameController.Instance?.StartGame());
        Widgets.Icon(face, "Swords", HudArt.Sword, new Vector2(96, 96)).Rect().Pin(Anchor.Left, new Vector2(96, 96), new Vector2(22, 4));
        Widgets.Text(face, "Text", "FIGHT!", new LabelStyle(Theme.Fight.FontSize, Theme.Fight.Ink, Theme.Fight.TextOutline)).Rect().Stretch(96, 6, 12, 0);
        // A slow breath invites the first press.
        start.Transform.DoScale(new Vector3(1.05f, 1.05f, 1), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // CheckPosLV1 reads the Button component from this object to make it interactable, so the
        // field must hold the button's own node and not a wrapper around it.
        gui.StartBtn = start;
    }

    // ---- tutorial ----------------------------------------------------------------------------

    private static void Hands(Transform root, GameGuiManager gui)
    {
        // The pointing hand taps at the start button.
        var tap = Widgets.Icon(root, "HandTutorial", HudArt.Hand, new Vector2(170, 170)).Rect();
        // Shares the start button's bottom anchor, 130 to the right of its middle, so the hand
        // must be moved along with that button.
        tap.Pin(Anchor.Bottom, new Vector2(170, 170), new Vector2(130, 170));
        tap.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        // Shrinks to 0.86 and back, 0.45 seconds each way, which gives one tap every 0.9 seconds.
        tap.Transform.DoScale(new Vector3(0.86f, 0.86f, 1), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Despite the numbering this hand is the second stage: CheckPosLV1 hides HandTutorial1 and
        // shows HandTutorial once the first fighter stands on the right cell.
        gui.HandTutorial = tap.GameObject;

        // The drag demonstration hand; its own component moves it between the cells.
        var drag = Widgets.Icon(root, "HandTutorial1", HudArt.Hand, new Vector2(170, 170)).Rect();
        drag.Pin(Anchor.Center, new Vector2(170, 170), new Vector2(0, -200));
        gui.HandTutorial1 = drag.GameObject;
        tap.GameObject.SetActive(false);
        drag.GameObject.SetActive(false);
    }

    // ---- result ------------------------------------------------------------------------------

    private static void ResultScreen(Transform root, GameGuiManager gui)
    {
        // Everything of the result screen is a child of this shade, so switching one object shows
        // or hides the whole. It reaches 20 units past the canvas on each side, leaving no bright
        // rim.
        var shade = Widgets.Plate(root, "EndGame", Theme.Shade);
        shade.Rect().Stretch(-20, -20, -20, -20);
        // Must stay a direct child of the canvas root: CoinsView puts its coin layer under this
        // object's parent, so that the coins fly over the result screen.
        gui.EndGame = shade.GameObject;
        var end = shade.Transform;

        var rays = Widgets.Icon(end, "BlingBling", HudArt.Rays, new Vector2(1300, 1300)).Rect();
        rays.Pin(Anchor.Center, new Vector2(1300, 1300), new Vector2(0, 330));
        // A full turn ends in the pose it began with, so the restart after 14 seconds shows no
        // jump, and the linear ease keeps the speed even across it.
        rays.Transform.DoRotate(new Vector3(0, 0, -360), 14, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetDecorative();
        gui.BlingBling = rays.GameObject;

        // Both dialogs take the same place and start hidden, so only the one that fits the outcome
        // should be switched on. They are added after the rays and so lie in front of them.
        gui.GameWinDialog = Dialog(end, "GameWinDialog", "VICTORY!", Theme.Gold, Theme.GoldDeep, HudArt.Star);
        gui.GameOverDidLog = Dialog(end, "GameOverDidLog", "DEFEAT", Theme.Enemy, Color.FromBytes(110, 30, 24), HudArt.BrokenShield);

        // The pay of the battle, shared by both dialogs.
        var pay = Widgets.Node(end, "Reward").Pin(Anchor.Center, new Vector2(460, 120), new Vector2(0, -170));
        Widgets.Dress(pay.GameObject.AddComponent<Image>(), Theme.GoldPill);
        Widgets.Icon(pay.Transform, "Coin", HudArt.Coin, new Vector2(100, 100)).Rect().Pin(Anchor.Left, new Vector2(100, 100), new Vector2(20, 0));
        gui.EndGameEarn = Fixed(pay.Transform, "EndGameEarn", "0", Theme.Headline with { Size = 76 }, Anchor.Right, new Vector2(310, 120), new Vector2(-20, 0));

        // The empty action leaves the claim to be attached through gui.ClaimBtn. On closing with
        // the advert, the coins start from this button's centre, and it is hidden 0.1 seconds
        // later.
        var (claim, face) = GameButton(end, "ClaimBtn", Theme.BuyRanged with { Size = new Vector2(560, 170) }, Anchor.Center, new Vector2(0, -380), () => { });
        Widgets.Icon(face, "Video", HudArt.Video, new Vector2(90, 70)).Rect().Pin(Anchor.Left, new Vector2(90, 70), new Vector2(24, 4));
        Fixed(face, "Text", "CLAIM", new LabelStyle(60, Theme.Ink, Theme.TextShadow), Anchor.Top, new Vector2(360, 70), new Vector2(30, -14));
        gui.EarnAd = Fixed(face, "EarnAd", "0", Price with { Size = 50 }, Anchor.Bottom, new Vector2(360, 60), new Vector2(30, 14));
        gui.ClaimBtn = claim;

        // Only the click sound is attached here. Declining, which leads to Replaygame, has to be
        // added through gui.NothanksBtn; the coins then start from this button.
        var no = AudioManager.Clicks(Widgets.TextButton(end, "NothanksBtn", "No, thanks", Theme.Secondary));
        no.Rect().Pin(Anchor.Center, Theme.Secondary.Size, new Vector2(0, -540));
        gui.NothanksBtn = no.GameObject;

        // Watch the battle again; the result screen comes back after it.
        var world = root.GameObject.World;
        // The replay is looked up in the world at the press, and a world without one ignores it.
        var replay = AudioManager.Clicks(Widgets.TextButton(end, "ReplayBtn", "Replay", Theme.Secondary with { Size = new Vector2(300, 110) },
            () => BattleReplay.Of(world)?.Play()));
        replay.Rect().Pin(Anchor.Center, new Vector2(300, 110), new Vector2(0, -680));
        // The display has no field for this button, unlike its neighbours, so the code that shows
        // it has to find it in the tree.
        replay.GameObject.SetActive(false);

        // These are switched off one by one as well as with the shade, so that showing the shade
        // does not bring them all up at once. The pay and the claim button are left on and appear
        // together with it.
        gui.BlingBling.SetActive(false);
        gui.GameWinDialog.SetActive(false);
        gui.GameOverDidLog.SetActive(false);
        gui.NothanksBtn.SetActive(false);
        shade.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one outcome's dialog; victory and defeat differ only in title, colours and emblem.
    /// The panel is a bare node that holds the parts, and they are added from back to front: card,
    /// banner, emblem, then the slot.
    /// </summary>
    private static GameObject Dialog(Transform parent, string name, string title, Color colour, Color edge, Sprite emblem)
    {
        var panel = Widgets.Node(parent, name).Pin(Anchor.Center, new Vector2(900, 760), new Vector2(0, 300));
        var card = Widgets.Dress(Widgets.Node(panel.Transform, "Card").GameObject.AddComponent<Image>(), Theme.Dialog with { Fill = Theme.Royal });
        card.Rect().Stretch(0, 0, 0, 80);
        var banner = Widgets.Node(panel.Transform, "Banner").Pin(Anchor.Top, new Vector2(700, 160));
        // The edge colour frames the banner and is used again behind the title's letters, so one
        // argument keeps the two matched.
        Widgets.Dress(banner.GameObject.AddComponent<Image>(), new PanelStyle(colour, Theme.Pill, edge, 10, Theme.Shadow, 10));
        Fixed(banner.Transform, "Title", title, new LabelStyle(96, Theme.Ink, edge), Anchor.Center, new Vector2(700, 140), new Vector2(0, 4));
        Widgets.Icon(panel.Transform, "Emblem", emblem, new Vector2(300, 300)).Rect().Pin(Anchor.Center, new Vector2(300, 300), new Vector2(0, -30));
        // The reward wheel sits here when it comes.
        Widgets.Node(panel.Transform, "WheelSlot").Stretch(40, 40, 40, 200);
        return panel.GameObject;
    }
}
