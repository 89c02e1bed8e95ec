/*
 * Assembles the library dialog once and hands back the LibraryArmyManager that opens, closes and
 * switches it. The hidden panel carries a LibManager, which Build supplies with fighter entries,
 * locked pictures, a source of marks and one template row per tab. When the panel is first shown,
 * LibManager copies the template for each entry, so all of these must be in place before then.
 * Both managers find parts by child index, which makes the order of creation in Tab, RowTemplate
 * and Stat part of the contract.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the fighter library (hidden until opened): two tabs of ten rows, each row the
/// fighter's portrait, hit points, attack and name, taken from the fighters' own data.</summary>
public static class LibraryView
{
    public const string Title = "Fighter Library";
    /// <summary>
    /// Shared by the template row and the scroll content, so that rows and column keep the same
    /// width.
    /// </summary>
    private static readonly Vector2 RowSize = new(860, 210);

    public static readonly Color Row = Color.FromBytes(58, 45, 32);
    public static readonly Color RowEdge = Color.FromBytes(120, 86, 48);
    public static readonly Color Heart = Color.FromBytes(232, 76, 76);
    public static readonly Color Blade = Color.FromBytes(206, 214, 226);

    public static LibraryArmyManager Build(World world, FighterContent content, Button? openButton = null)
    {
        var overlay = PanelParts.Overlay(world);
        var manager = PanelParts.Node(overlay, "LibraryArmyManager").GameObject.AddComponent<LibraryArmyManager>();
        var panel = PanelParts.Dimmer(overlay, "CharacterLib");
        var lib = panel.GameObject.AddComponent<LibManager>();
        // The panel starts hidden, so the library cannot register itself on waking.
        world.SetSingle(lib);
        // Looked up at each call, so the library sees the marks of the moment. Without a live game
        // manager it yields null, and LibManager then falls back to marks that leave just the
        // first row of each tab open.
        lib.MarksSource = () => GameManager.Instance is { } gm && gm.Alive() ? gm.ListIdNumber : null;
        var holder = DialogFit.Holder(panel.Transform, "LibFit", new Vector2(1020, 1640));
        var window = PanelParts.Window(holder, "LibWindow", new Vector2(980, 1560), Title);
        window.GameObject.AddComponent<PopupTween>();

        var close = PanelParts.TextButton(window.Transform, "CloseBtn", "X", new Vector2(440, 730), new Vector2(110, 110), Theme.Enemy, manager.ExitCharacterLib, 60);
        close.GetComponent<Image>()!.Roundness = 1;

        var mlee = Tab(window.Transform, "MleeBtn", "Melee", new Vector2(-215, 560), manager.SetActiveMlee);
        var range = Tab(window.Transform, "RangeBtn", "Ranged", new Vector2(215, 560), manager.SetActiveRange);
        var (armyView, armyContent) = Scroll(window.Transform, "ScrollArmy");
        var (rangeView, rangeContent) = Scroll(window.Transform, "ScrollRange");

        // Allies must hold at least twenty fighters, melee in 0 to 9 and ranged in 10 to 19.
        // Fighter 13 becomes ranged row 3, while its locked picture stays at index 13, where
        // LibManager looks for it as row plus 10.
        for (var i = 0; i < 20; i++)
        {
            var f = content.Allies[i];
            // The casts drop any fraction, so 12.9 hit points are listed as 12.
            var item = new LibManager.LibItem { Img = Portraits.Framed(Portraits.Of(f), Theme.RoyalDeep), Hp = (int)f.MaxHp, Atk = (int)f.Damage, Name = f.Name };
            (i < 10 ? lib.LibMleeList : lib.LibRangeList).Add(item);
            lib.LockImg.Add(Portraits.Framed(Portraits.Silhouette(f), Theme.Muted));
        }
        // The template has to be child 0 of each content: it is read back just below, and
        // LibManager takes child 0 as the row to copy, then removes it.
        RowTemplate(armyContent);
        RowTemplate(rangeContent);
        lib.ScrollViewMlee = armyContent;
        lib.ScrollViewRange = rangeContent;
        // These point at the templates only until the rows are built; then LibManager replaces
        // them with the last row of each tab.
        lib.itemLibMlee = armyContent.GetChild(0).GameObject;
        lib.itemLibRange = rangeContent.GetChild(0).GameObject;

        manager.CharacterLib = panel.GameObject;
        manager.MleeBtn = mlee;
        manager.RangeBtn = range;
        manager.ScrollArmy = armyView;
        manager.ScrollRange = rangeView;
        // Comes after the manager's fields are set, because switching tabs silently skips whatever
        // is still null. It leaves the melee list and highlight on and the ranged ones off.
        manager.SetActiveMlee();
        // Without a button the caller opens the library through the returned manager.
        openButton?.OnClick.AddListener(manager.SetActiveUnitLib);
        panel.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>A tab button whose first child is its highlight: a gold frame and underline.</summary>
    private static GameObject Tab(Transform parent, string name, string text, Vector2 at, Action onClick)
    {
        var size = new Vector2(400, 120);
        var plate = PanelParts.Box(parent, name, at, size, Theme.Royal, 0.4f, PanelParts.Frame, 6);
        // The plate is the surface that has to catch the press for the button.
        plate.RaycastTarget = true;
        var button = AudioManager.Clicks(plate.GameObject.AddComponent<Button>());
        button.TargetGraphic = plate;
        button.OnClick.AddListener(onClick);
        // Must be made before the label, since LibraryArmyManager switches child 0 of the tab on
        // and off. It is 418 by 138, 9 beyond the plate on each side, and the underline hangs
        // below it in the tree so that both vanish together.
        var glow = PanelParts.Box(plate.Transform, "Highlight", Vector2.Zero, size + new Vector2(18, 18), Color.Clear, 0.42f, Theme.Gold, 10);
        PanelParts.Box(glow.Transform, "Underline", new Vector2(0, -size.Y / 2 + 14), new Vector2(size.X * 0.6f, 10), Theme.Gold, 1);
        PanelParts.Text(plate.Transform, "Label", text, Vector2.Zero, size, 56, Color.White, PanelParts.TextOutline);
        return plate.GameObject;
    }

    /// <summary>
    /// Returns the outer view, which tab switching shows and hides, and the inner content, which
    /// receives the rows.
    /// </summary>
    private static (GameObject view, Transform content) Scroll(Transform parent, string name)
    {
        var rt = PanelParts.Node(parent, name).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(900, 1240));
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.12f);
        back.Roundness = 0.05f;
        var view = rt.GameObject.AddComponent<ScrollView>();
        // Anchored at the top centre with height 0, the content grows downwards as rows arrive.
        // Ten rows of 210 with nine gaps of 18 make 2262 before padding, well over the 1240 in
        // view, hence the scrolling.
        var content = PanelParts.Node(rt.Transform, "Content").Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowSize.X, 0), new Vector2(0.5f, 1)).Fit(width: false, height: true);
        var stack = content.GameObject.AddComponent<VerticalStack>();
        stack.Spacing = 18;
        stack.Padding = Padding.Symmetric(0, 18);
        view.Content = content;
        return (rt.GameObject, content.Transform);
    }

    /// <summary>The row every library entry is copied from: picture, hit points, attack, name.</summary>
    private static void RowTemplate(Transform content)
    {
        // LibManager fills children 0 to 3 by position, so picture, hit points, attack and name
        // must stay in this order, and extras such as the frame may only follow them.
        var row = PanelParts.Box(content, "Row", Vector2.Zero, RowSize, Row, 0.18f, RowEdge, 5);
        var t = row.Transform;
        PanelParts.Picture(t, "Picture", new Vector2(-320, 0), new Vector2(180, 180), Portraits.Backing(Theme.RoyalDeep));
        Stat(t, "HpBox", new Vector2(20, -42), Heart, HeartIcon());
        Stat(t, "AtkBox", new Vector2(260, -42), Blade, BladeIcon());
        // The name gets a box of its own because LibManager looks for each text in the first child
        // of its box, as with the two stats.
        var nameBox = PanelParts.Node(t, "NameBox").Place(new Vector2(0.5f, 0.5f), new Vector2(110, 45), new Vector2(600, 80));
        var name = PanelParts.Text(nameBox.Transform, "Name", "", Vector2.Zero, new Vector2(600, 80), 52, Theme.Cream, PanelParts.TextOutline, TextAlign.Left);
        name.Transform.GetComponent<RectTransform>()!.Stretch();
        // Drawn over the picture, after the four parts the library fills in.
        PanelParts.Box(t, "Frame", new Vector2(-320, 0), new Vector2(180, 180), Color.Clear, 0.2f, Theme.GoldDeep, 6);
    }

    private static void Stat(Transform row, string name, Vector2 at, Color colour, Sprite icon)
    {
        // The value must be created before the icon, as LibManager writes to the box's first
        // child. The icon covers x -102 to -38 and the text starts at -35, so they stay 3 apart.
        var box = PanelParts.Node(row, name).Place(new Vector2(0.5f, 0.5f), at, new Vector2(220, 80));
        var label = PanelParts.Text(box.Transform, "Value", "", new Vector2(40, 0), new Vector2(150, 80), 48, Color.White, PanelParts.TextOutline, TextAlign.Left);
        label.Color = Color.White;
        PanelParts.Picture(box.Transform, "Icon", new Vector2(-70, 0), new Vector2(64, 64), icon).Color = colour;
    }

    /// <summary>
    /// The circles reach 0.45 to either side and the triangle's top edge 0.44, so the point
    /// continues the lobes without jutting out. No colour is set here; Stat gives it to the
    /// picture.
    /// </summary>
    public static Sprite HeartIcon() => new("heart",
        new Shape { Kind = ShapeKind.Circle, Center = new Vector2(-0.2f, 0.12f), Size = new Vector2(0.5f, 0.5f) },
        new Shape { Kind = ShapeKind.Circle, Center = new Vector2(0.2f, 0.12f), Size = new Vector2(0.5f, 0.5f) },
        new Shape { Kind = ShapeKind.Polygon, Points = [new(-0.44f, 0.05f), new(0.44f, 0.05f), new(0, -0.45f)] });

    /// <summary>
    /// Blade, guard and grip meet exactly: the guard spans y -0.18 to -0.1, the blade starts at
    /// -0.1 and the grip ends at -0.18.
    /// </summary>
    public static Sprite BladeIcon() => new("blade",
        new Shape { Kind = ShapeKind.Polygon, Points = [new(-0.08f, -0.1f), new(0.08f, -0.1f), new(0.06f, 0.42f), new(0, 0.5f), new(-0.06f, 0.42f)] },
        new Shape { Kind = ShapeKind.Rect, Center = new Vector2(0, -0.14f), Size = new Vector2(0.44f, 0.08f) },
        new Shape { Kind = ShapeKind.Rect, Center = new Vector2(0, -0.32f), Size = new Vector2(0.08f, 0.28f) });
}
