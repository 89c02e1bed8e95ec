using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The game's look by name: colours, text sizes, corner radii and the styles built from
/// them. Screens ask for "the primary button" or "a card", never for numbers of their own.</summary>
public static class Theme
{
    // ---- colours ------------------------------------------------------------------------------
    public static readonly Color Ink = new(0.98f, 0.97f, 0.93f);
    /// <summary>
    /// The constructor takes parts from 0 to 1 while FromBytes takes 0 to 255, so the 0.8 here
    /// equals a byte value of 204.
    /// </summary>
    public static readonly Color Muted = new(0.68f, 0.71f, 0.8f);
    public static readonly Color Dark = Color.FromBytes(40, 26, 10);
    /// <summary>
    /// Reaches far: the counter, the headline, the primary button, several panel rims and the
    /// reward wheel's rim and hub take this colour, so a change here shows on all of them.
    /// </summary>
    public static readonly Color Gold = Color.FromBytes(255, 200, 70);
    public static readonly Color GoldDeep = Color.FromBytes(196, 132, 28);
    public static readonly Color Cream = Color.FromBytes(255, 231, 160);
    public static readonly Color Royal = Color.FromBytes(43, 58, 103);
    public static readonly Color RoyalDeep = Color.FromBytes(26, 34, 64);
    public static readonly Color Night = Color.FromBytes(18, 20, 34);
    public static readonly Color Slate = Color.FromBytes(30, 33, 52);
    public static readonly Color SlateLight = Color.FromBytes(46, 50, 74);
    /// <summary>
    /// The fourth value is opacity: at 0.78, about a fifth of what lies behind still shows through.
    /// </summary>
    public static readonly Color Shade = new(0.05f, 0.06f, 0.1f, 0.78f);
    public static readonly Color Shadow = new(0, 0, 0, 0.35f);
    public static readonly Color TextShadow = new(0, 0, 0, 0.7f);
    /// <summary>
    /// Also the fill of the BuyMelee button, so recolouring the side recolours that button.
    /// </summary>
    public static readonly Color Ally = Color.FromBytes(64, 140, 240);
    /// <summary>
    /// Also the fill of Ribbon, which changes along with it.
    /// </summary>
    public static readonly Color Enemy = Color.FromBytes(220, 64, 64);
    /// <summary>
    /// Close to Gold but separate: the ad badge and the progress bar use this one, and retuning
    /// Gold leaves them as they are.
    /// </summary>
    public static readonly Color Reward = Color.FromBytes(255, 204, 64);

    // ---- text sizes (canvas units) ------------------------------------------------------------
    public const float Huge = 120, TitleSize = 88, HeadingSize = 64, BodySize = 44, SmallSize = 34, TinySize = 30;

    // ---- corner radii (canvas units; Pill is rounder than any control is tall) -----------------
    public const float RadiusSmall = 16, RadiusCard = 40, Pill = 999;

    // ---- spacing ------------------------------------------------------------------------------
    public const float Gap = 24, Margin = 40;

    // ---- text ---------------------------------------------------------------------------------
    public static readonly LabelStyle Title = new(TitleSize, Ink, TextShadow);
    public static readonly LabelStyle Heading = new(HeadingSize, Ink, TextShadow);
    public static readonly LabelStyle Body = new(BodySize, Ink);
    /// <summary>
    /// Body with TextShadow added, for text that has no panel behind it, such as the sandbox's
    /// start hint.
    /// </summary>
    public static readonly LabelStyle BodyOnMap = new(BodySize, Ink, TextShadow);
    public static readonly LabelStyle Subtle = new(SmallSize, Muted);
    /// <summary>
    /// Works out at 34 - 2 = 32 units, so it follows SmallSize when that changes. The null skips
    /// the text shadow to reach the alignment argument.
    /// </summary>
    public static readonly LabelStyle Line = new(SmallSize - 2, Ink, null, TextAlign.Left);
    /// <summary>
    /// The size is a literal between BodySize (44) and HeadingSize (64), so changing those
    /// constants doesn't move it.
    /// </summary>
    public static readonly LabelStyle Counter = new(52, Gold, TextShadow);
    public static readonly LabelStyle Headline = new(Huge, Gold, new Color(0, 0, 0, 0.8f));

    // ---- panels -------------------------------------------------------------------------------
    /// <summary>A dark card for dialogs and lists.</summary>
    public static readonly PanelStyle Card = new(Slate, RadiusCard, Shadow: Shadow, Padding: Margin, Spacing: Gap);
    /// <summary>A see-through dark card over the battlefield, rimmed in gold.</summary>
    public static readonly PanelStyle Dialog = new(Shade, RadiusCard, Gold.WithAlpha(0.8f), 6, Shadow, 14, Margin + 10, Gap);
    /// <summary>The royal-blue plate of the game's name, rimmed in gold.</summary>
    public static readonly PanelStyle Banner = new(Royal, 60, Gold, 8, Shadow, 10, 22, 4);

    // ---- buttons ------------------------------------------------------------------------------
    public static readonly ButtonStyle Primary = new(Gold, Dark, 72, new Vector2(520, 150), Pill, GoldDeep, 6, Shadow, 10);
    /// <summary>
    /// White at 0.16 opacity, so the button takes its tone from whatever lies behind it. The text
    /// is 44 + 2 = 46 units.
    /// </summary>
    public static readonly ButtonStyle Secondary = new(new Color(1, 1, 1, 0.16f), Ink, BodySize + 2, new Vector2(370, 120), Pill);
    /// <summary>A wide test-bench button; the colour is given per button.</summary>
    public static readonly ButtonStyle Wide = new(Gold, Color.FromBytes(22, 20, 32), 56, new Vector2(800, 130), 60, Shadow: new Color(0, 0, 0, 0.3f), ShadowDrop: 8);
    /// <summary>
    /// Width and height are equal, so with the Pill radius the button becomes a disc; unequal sides
    /// would turn it into a capsule.
    /// </summary>
    public static readonly ButtonStyle Round = new(new Color(1, 1, 1, 0.9f), Color.FromBytes(30, 30, 40), BodySize, new Vector2(96, 96), Pill);

    // ---- small pieces -------------------------------------------------------------------------
    public static readonly BadgeStyle AdMark = new(Reward, Color.FromBytes(40, 30, 10), 36, 64);
    public static readonly BarStyle Progress = new(new Color(1, 1, 1, 0.15f), Reward, new Vector2(900, 26), Pill, 0);
    public static readonly ToggleStyle Switch = new(Color.FromBytes(110, 200, 110), SlateLight, Ink, new Vector2(150, 80));

    // ---- dialogs: parchment windows with an orange ribbon (settings, rating, library, popup) ------
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.62f);
    public static readonly Color Parchment = Shapes.Hex("#FFF3D6");
    public static readonly Color Frame = Shapes.Hex("#6B4423");
    public static readonly Color Tangerine = Shapes.Hex("#E8772E");
    /// <summary>Dark brown writing on parchment.</summary>
    public static readonly Color Quill = Shapes.Hex("#3B2A1A");
    public static readonly Color Go = Shapes.Hex("#43A047");
    public static readonly Color Calm = Shapes.Hex("#3B82C4");
    public static readonly Color Ash = Shapes.Hex("#8C8C8C");
    public static readonly Color TextOutline = new(0.1f, 0.06f, 0.02f, 0.85f);
    public static readonly Color Heart = Color.FromBytes(232, 76, 76);
    public static readonly Color Blade = Color.FromBytes(206, 214, 226);
    /// <summary>The library's rows: dark leather with a lighter edge.</summary>
    public static readonly Color Leather = Color.FromBytes(58, 45, 32);
    public static readonly Color LeatherEdge = Color.FromBytes(120, 86, 48);

    public static readonly WindowStyle Window = new(
        new PanelStyle(Parchment, 36, Frame, 10, Padding: Margin + 20, Spacing: Gap + 16),
        new PanelStyle(Tangerine, 24, Frame, 8), new LabelStyle(HeadingSize, Color.White, TextOutline), 120);
    public static readonly LabelStyle Writing = new(HeadingSize - 6, Quill);
    /// <summary>A setting's name and value, on the parchment of the settings window.</summary>
    public static readonly LabelStyle SettingLabel = new(38, Quill, null, TextAlign.Left);
    public static readonly LabelStyle SettingValue = new(38, Quill, null, TextAlign.Right);
    public static readonly BarStyle SettingSlider = new(Quill.WithAlpha(0.25f), Calm, new Vector2(290, 28), Pill, 4);
    public static readonly LabelStyle Hint = new(38, Quill * 0.8f);
    public static readonly LabelStyle Caption = new(56, Color.White, TextOutline);

    /// <summary>A rounded dialog button in <paramref name="fill"/> with white writing.</summary>
    public static ButtonStyle DialogButton(Color fill, Vector2 size, float fontSize = 56) =>
        new(fill, Color.White, fontSize, size, 28, Frame, 6, TextOutline: TextOutline);

    /// <summary>A round red "X" that closes a dialog from its corner.</summary>
    public static readonly ButtonStyle CloseButton = new(Enemy, Color.White, 60, new Vector2(110, 110), Pill, Frame, 6, TextOutline: TextOutline);

    // ---- heads-up display of the battle ---------------------------------------------------------
    public static readonly ButtonStyle BuyMelee = new(Ally, Ink, 40, new Vector2(320, 200), RadiusCard, Color.FromBytes(23, 73, 126), 6, Color.FromBytes(16, 46, 82), 12, TextShadow);
    /// <summary>
    /// Text size, button size, radius, edge width and shadow drop repeat those of BuyMelee, and
    /// only the colours differ. Change the numbers in all three buy styles together, or the buttons
    /// stop matching.
    /// </summary>
    public static readonly ButtonStyle BuyRanged = new(Color.FromBytes(47, 170, 100), Ink, 40, new Vector2(320, 200), RadiusCard, Color.FromBytes(22, 100, 58), 6, Color.FromBytes(14, 64, 38), 12, TextShadow);
    public static readonly ButtonStyle BuyAdvert = new(Color.FromBytes(150, 77, 224), Ink, 40, new Vector2(320, 200), RadiusCard, Color.FromBytes(78, 31, 130), 6, Color.FromBytes(50, 20, 84), 12, TextShadow);
    /// <summary>
    /// Keeps the buy buttons' height of 200 but is 60 units wider, with text of 76 against their
    /// 40. It ends in its own dark brown instead of TextShadow.
    /// </summary>
    public static readonly ButtonStyle Fight = new(Color.FromBytes(255, 180, 46), Ink, 76, new Vector2(380, 200), RadiusCard, GoldDeep, 6, Color.FromBytes(120, 66, 8), 12, Color.FromBytes(122, 58, 0));
    /// <summary>
    /// The radius of 32 is its own literal, between RadiusSmall (16) and RadiusCard (40), and
    /// doesn't follow either.
    /// </summary>
    public static readonly ButtonStyle Corner = new(Royal, Ink, TinySize, new Vector2(120, 132), 32, Gold, 5, RoyalDeep, 8, TextShadow);
    /// <summary>
    /// Uses the same see-through fill as Dialog, but stops before the padding and spacing
    /// arguments, so those keep the defaults of PanelStyle.
    /// </summary>
    public static readonly PanelStyle GoldPill = new(Shade, Pill, Gold, 5, Shadow, 6);
    public static readonly PanelStyle Ribbon = new(Enemy, 50, Color.FromBytes(126, 24, 32), 8, Shadow, 8);
}
