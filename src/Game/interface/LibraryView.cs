/*
 * Builds the fighter library as a tree of widgets under a new overlay and hands back the manager
 * that opens, closes and switches it. Build wires two components: LibraryArmyManager, which shows
 * and hides the panel and its tabs, and LibManager, which fills the rows. Only one template row
 * per tab is laid out here; LibManager copies it for each list entry the first time the panel is
 * enabled. The child order made in Tab, RowTemplate and Stat is a contract, because both managers
 * find highlights, pictures and labels by child index, not by name.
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
    /// <summary>The panel's title and its button's caption: one name for both.</summary>
    public const string Title = "Library";
    private static readonly Vector2 RowSize = new(860, 210);


    public static LibraryArmyManager Build(World world, FighterContent content, Button? openButton = null)
    {
        var overlay = Dialogs.Overlay(world);
        // Placed beside the panel rather than inside it, so hiding the panel leaves the manager's
        // own object active to run the delayed show and hide.
        var manager = Widgets.Node(overlay, "LibraryArmyManager").GameObject.AddComponent<LibraryArmyManager>();
        var panel = Widgets.Dimmer(overlay, "CharacterLib", Theme.Dim);
        manager.CharacterLib = panel.GameObject;
        // Sits on the panel itself, so showing the panel is what triggers the one-time building of
        // the rows.
        var lib = panel.GameObject.AddComponent<LibManager>();
        // The panel starts hidden, so the library cannot register itself on waking.
        world.SetSingle(lib);
        // Read on each call, so the marks are current when the rows are built. With no live game
        // manager it gives null, and LibManager falls back to marks 1 to 20, which leave just the
        // first row of each tab open.
        lib.MarksSource = () => GameManager.Instance is { } gm && gm.Alive() ? gm.ListIdNumber : null;
        var holder = DialogFit.Holder(panel.Transform, "LibFit", new Vector2(1020, 1640));
        var window = Widgets.Window(holder, "LibWindow", Theme.Window with { Plate = Theme.Window.Plate with { Spacing = Theme.Gap } }, Title, 980, 1560);
        window.GameObject.AddComponent<PopupTween>();
        Dialogs.Button(window.Transform, "CloseBtn", "X", Theme.CloseButton, manager.ExitCharacterLib).Rect().Pin(Anchor.TopRight).Floating();

        var tabs = Widgets.Row(window.Transform, "Tabs", Theme.Gap + 6).Rect().Fit();
        manager.MleeBtn = Tab(tabs.Transform, "MleeBtn", "Melee", manager.SetActiveMlee);
        manager.RangeBtn = Tab(tabs.Transform, "RangeBtn", "Ranged", manager.SetActiveRange);
        (manager.ScrollArmy, lib.ScrollViewMlee) = Scroll(window.Transform, "ScrollArmy");
        (manager.ScrollRange, lib.ScrollViewRange) = Scroll(window.Transform, "ScrollRange");
        // Must be the first child of the content: LibManager copies child 0 and then removes it,
        // so that row k ends up as child k.
        lib.itemLibMlee = RowTemplate(lib.ScrollViewMlee);
        lib.itemLibRange = RowTemplate(lib.ScrollViewRange);

        // Allies must hold at least twenty entries, the ten melee fighters first. Lock pictures
        // stay in one list of twenty while the items split in two: fighter 13 becomes ranged item
        // 3, and LibManager finds its outline again at 3 + 10.
        for (var i = 0; i < 20; i++)
        {
            var f = content.Allies[i];
            // The casts drop any fraction, so 12.9 hit points are listed as 12.
            var item = new LibManager.LibItem { Img = Portraits.Framed(Portraits.Of(f), Theme.RoyalDeep), Hp = (int)f.MaxHp, Atk = (int)f.Damage, Name = f.Name };
            (i < 10 ? lib.LibMleeList : lib.LibRangeList).Add(item);
            lib.LockImg.Add(Portraits.Framed(Portraits.Silhouette(f), Theme.Muted));
        }
        // Both tabs are created visible; this leaves just the melee one showing. Opening the
        // library selects melee again.
        manager.SetActiveMlee();
        openButton?.OnClick.AddListener(manager.SetActiveUnitLib);
        panel.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>A tab button whose first child is its highlight: a gold frame and underline.</summary>
    private static GameObject Tab(Transform parent, string name, string text, Action onClick)
    {
        var size = new Vector2(400, 120);
        var plate = Widgets.Plate(parent, name, Theme.Royal, 24);
        plate.Outline = Theme.Frame;
        plate.OutlineWidth = 6;
        plate.Rect().Sized(size);
        var button = AudioManager.Clicks(plate.GameObject.AddComponent<Button>());
        button.TargetGraphic = plate;
        button.OnClick.AddListener(onClick);
        // Created before the label because the manager toggles the tab's child 0 as its highlight.
        // The underline hangs below it and so shows and hides with it.
        var glow = Widgets.Plate(plate.Transform, "Highlight", Color.Clear, 29);
        glow.Outline = Theme.Gold;
        glow.OutlineWidth = 10;
        glow.RaycastTarget = false;
        glow.Rect().Stretch(-9, -9, -9, -9);
        var underline = Widgets.Plate(glow.Transform, "Underline", Theme.Gold, Theme.Pill);
        underline.RaycastTarget = false;
        underline.Rect().Region(new Vector2(0.2f, 0.08f), new Vector2(0.8f, 0.15f));
        Widgets.Text(plate.Transform, "Label", text, Theme.Caption).Rect().Stretch();
        return plate.GameObject;
    }

    /// <summary>A scroll view that takes the window's free height, its rows stacked in its content.</summary>
    private static (GameObject view, Transform content) Scroll(Transform parent, string name)
    {
        var back = Widgets.Plate(parent, name, new Color(0, 0, 0, 0.12f), 22);
        back.Rect().Sized(new Vector2(900, 0)).Grow();
        var view = back.GameObject.AddComponent<ScrollView>();
        var column = Widgets.Column(back.Transform, "Content", 18, Padding.Symmetric(0, 18), stretch: false);
        // Pinned at the top centre and as tall as its rows: ten rows of 210 already need 2100
        // units, more than the window's 1560, hence the scrolling.
        view.Content = column.Rect().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowSize.X, 0)).Fit(width: false, height: true);
        return (back.GameObject, column.Transform);
    }

    /// <summary>The row every library entry is copied from: picture, hit points, attack, name, in
    /// regions of the row so the parts keep their shares.</summary>
    private static GameObject RowTemplate(Transform content)
    {
        var row = Widgets.Plate(content, "Row", Theme.Leather, 19);
        row.Outline = Theme.LeatherEdge;
        row.OutlineWidth = 5;
        row.RaycastTarget = false;
        row.Rect().Sized(RowSize);
        var t = row.Transform;
        // The four children must stay in this order: picture, hit points, attack, name. Anything
        // added to the row has to come after them.
        var picture = Widgets.Plate(t, "Picture", Color.White);
        picture.Sprite = Portraits.Backing(Theme.RoyalDeep);
        picture.RaycastTarget = false;
        // A quarter of the 860 width is 215; less 20 and 15 that is 180, the same as the height of
        // 210 less 15 twice, so the picture is square.
        picture.Rect().Region(Vector2.Zero, new Vector2(0.25f, 1), new Padding(20, 15, 15, 15));
        // Drawn over the picture the library fills in.
        var frame = Widgets.Plate(picture.Transform, "Frame", Color.Clear, 18);
        frame.Outline = Theme.GoldDeep;
        frame.OutlineWidth = 6;
        frame.RaycastTarget = false;
        frame.Rect().Stretch();
        Stat(t, "HpBox", new Vector2(0.39f, 0.1f), new Vector2(0.65f, 0.5f), Theme.Heart, HeartIcon());
        Stat(t, "AtkBox", new Vector2(0.67f, 0.1f), new Vector2(0.93f, 0.5f), Theme.Blade, BladeIcon());
        // The label needs this box around it, since the library writes to the first child of the
        // row's fourth child.
        var nameBox = Widgets.Node(t, "NameBox").Region(new Vector2(0.28f, 0.5f), new Vector2(0.98f, 0.92f));
        Widgets.Text(nameBox.Transform, "Name", "", new LabelStyle(52, Theme.Cream, Theme.TextOutline, TextAlign.Left)).Rect().Stretch();
        return row.GameObject;
    }

    /// <summary>A stat box: its number first (the library writes the box's first child), its icon at the left.</summary>
    private static void Stat(Transform row, string name, Vector2 min, Vector2 max, Color colour, Sprite icon)
    {
        var box = Widgets.Node(row, name).Region(min, max);
        // The inset of 75 keeps the number clear of the 64-wide icon.
        Widgets.Text(box.Transform, "Value", "", new LabelStyle(48, Color.White, Theme.TextOutline, TextAlign.Left)).Rect().Stretch(75, 0, 0, 0);
        var mark = Widgets.Icon(box.Transform, "Icon", icon, new Vector2(64, 64));
        mark.Color = colour;
        mark.Rect().Pin(Anchor.Left);
    }

    /// <summary>
    /// The triangle's upper corners lie on the circles' edges (0.24 across and 0.07 down from a
    /// centre, at radius 0.25), so the outline joins without a step. Stat supplies the colour.
    /// </summary>
    public static Sprite HeartIcon() => new("heart",
        new Shape { Kind = ShapeKind.Circle, Center = new Vector2(-0.2f, 0.12f), Size = new Vector2(0.5f, 0.5f) },
        new Shape { Kind = ShapeKind.Circle, Center = new Vector2(0.2f, 0.12f), Size = new Vector2(0.5f, 0.5f) },
        new Shape { Kind = ShapeKind.Polygon, Points = [new(-0.44f, 0.05f), new(0.44f, 0.05f), new(0, -0.45f)] });

    /// <summary>
    /// The parts meet edge to edge: the blade starts at -0.1, the guard spans -0.18 to -0.1 and the
    /// grip -0.46 to -0.18. Moving one opens a gap.
    /// </summary>
    public static Sprite BladeIcon() => new("blade",
        new Shape { Kind = ShapeKind.Polygon, Points = [new(-0.08f, -0.1f), new(0.08f, -0.1f), new(0.06f, 0.42f), new(0, 0.5f), new(-0.06f, 0.42f)] },
        new Shape { Kind = ShapeKind.Rect, Center = new Vector2(0, -0.14f), Size = new Vector2(0.44f, 0.08f) },
        new Shape { Kind = ShapeKind.Rect, Center = new Vector2(0, -0.32f), Size = new Vector2(0.08f, 0.28f) });
}
