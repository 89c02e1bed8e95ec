/*
 * Checks the ready-made widgets by building small interfaces in a headless world and measuring
 * where they land. Rect asks the interface for a component's screen rectangle, with x and y of the
 * top left corner in X and Y and the width and height in Z and W. Sizes passed to widgets are
 * canvas units and measured ones are window pixels, so expected values are halved. Layout is
 * brought up to date when a rectangle is asked for, so most tests measure without stepping a
 * frame. Taps go through host.Click, and drawing is checked by building a DrawList.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class UiKitTests
{
    /// <summary>
    /// The expected sizes below are worked out from this padding of 30 and spacing of 20, so
    /// changing either breaks the sums.
    /// </summary>
    private static readonly PanelStyle Card = new(Color.Black, 24, Color.White, 4, new Color(0, 0, 0, 0.3f), Padding: 30, Spacing: 20);
    private static readonly ButtonStyle Plain = new(Color.White, Color.Black, 40, new Vector2(400, 100), 50);
    private static readonly LabelStyle Heading = new(60, Color.White);

    // Screen rectangles are at half size (540 x 960 window, 1080 x 1920 canvas), y down.
    private static Vector4 Rect(World w, Component c) => w.Ui.ScreenRectOf(c.GameObject);

    [Fact]
    public void A_titled_panel_of_three_buttons_takes_a_few_lines_and_lays_itself_out()
    {
        using var host = Host();
        var w = host.World;
        var clicks = new List<string>();
        var canvas = Widgets.Canvas(w, "ui");

        var panel = Widgets.Panel(canvas.Transform, "Menu", Card);
        var title = Widgets.Label(panel.Transform, "Title", "Settings", Heading);
        var buttons = new[] { "Sound", "Music", "Close" }
            .Select(n => Widgets.TextButton(panel.Transform, n, n, Plain, () => clicks.Add(n))).ToArray();

        // The panel wraps its contents: padding 30, title line 78, three buttons of 100, gaps of 20.
        var p = Rect(w, panel);
        // Width is 400 + 60 = 460 units or 230 px; height is 498 units or 249 px.
        Assert.Equal(new Vector2((400 + 60) / 2f, (30 + 78 + 20 + 3 * 100 + 2 * 20 + 30) / 2f), new Vector2(p.Z, p.W));
        // 270 and 480 are the middle of the 540 x 960 window: an unplaced panel sits in the
        // centre.
        Assert.Equal(270, p.X + p.Z / 2, 2);
        Assert.Equal(480, p.Y + p.W / 2, 2);

        var t = Rect(w, title);
        Assert.Equal(p.Y + 15, t.Y, 2);
        var previousBottom = t.Y + t.W;
        foreach (var b in buttons)
        {
            var r = Rect(w, b);
            // Top down, 20 canvas units (10 px) apart, as wide as the panel inside its padding.
            Assert.Equal(previousBottom + 10, r.Y, 2);
            Assert.Equal(p.X + 15, r.X, 2);
            Assert.Equal(200, r.Z, 2);
            previousBottom = r.Y + r.W;
        }
        Assert.Equal(p.Y + p.W - 15, previousBottom, 2);

        // Clicking from top to bottom shows that each button runs its own action and that none
        // covers another.
        foreach (var b in buttons) host.Click(b.GameObject);
        Assert.Equal(new[] { "Sound", "Music", "Close" }, clicks);
    }

    [Fact]
    public void A_window_stacks_its_children_under_its_ribbon_and_regions_keep_their_share()
    {
        using var host = Host();
        var w = host.World;
        var overlay = Widgets.Overlay(w, "Dialogs", 50);
        // Asking again for an overlay of the same name returns the existing one, so dialogs can
        // share it.
        Assert.Same(overlay, Widgets.Overlay(w, "Dialogs", 50));
        var style = new WindowStyle(Card, Card with { Padding = 0 }, Heading, 120);
        var window = Widgets.Window(overlay, "Menu", style, "Settings", 800);
        var first = Widgets.TextButton(window.Transform, "Sound", "Sound", Plain);
        var second = Widgets.TextButton(window.Transform, "Close", "Close", Plain);

        // Padding 30 all round plus half the ribbon at the top; two buttons of 100, 20 apart.
        var r = Rect(w, window);
        // 800 units wide gives 400 px, and the height of 340 units gives 170 px.
        Assert.Equal(new Vector2(400, (30 + 60 + 100 + 20 + 100 + 30) / 2f), new Vector2(r.Z, r.W));
        var ribbon = Rect(w, window.Transform.Find("Ribbon")!.GameObject.GetComponent<Image>()!);
        // The ribbon's middle lies on the window's top edge, so half of its 120 units sticks out
        // and the other half is kept free inside.
        Assert.Equal(r.Y, ribbon.Y + ribbon.W / 2, 2);
        Assert.Equal(r.Y + (30 + 60) / 2f, Rect(w, first).Y, 2);
        // One button and one gap, 100 + 20 units, make 60 px.
        Assert.Equal(Rect(w, first).Y + 60, Rect(w, second).Y, 2);

        // The region covers the right half and a quarter of the height, less 10 units (5 px) on
        // each side: 200 - 10 = 190 px by 42.5 - 10 = 32.5 px. Floating keeps it out of the
        // window's stack of buttons.
        var foot = Widgets.Node(window.Transform, "Foot").Region(new Vector2(0.5f, 0), new Vector2(1, 0.25f), Padding.All(10)).Floating();
        foot.GameObject.AddComponent<Image>();
        var f = Rect(w, foot);
        Assert.Equal(r.X + r.Z / 2 + 5, f.X, 2);
        Assert.Equal(r.Z / 2 - 10, f.Z, 2);
        Assert.Equal(r.W / 4 - 10, f.W, 2);
    }

    /// <summary>
    /// The row is 200 x 100 px with its corner at (170, 430). Three children of 100 and two gaps of
    /// 20 fill 340 of 400 units, leaving 60: Start puts the first at 170, Center 15 px further and
    /// End 30 px further. Across, 100 free units give 430, 455 or 480. Sharing divides 400 - 40 by
    /// three, so each child is 120 wide.
    /// </summary>
    [Theory]
    // justify, cross, stretch, share: first child's x, y (px from the window's top left) and width
    [InlineData(Align.Start, Align.Center, false, false, 170, 455, 100)]
    [InlineData(Align.Center, Align.Center, false, false, 185, 455, 100)]
    [InlineData(Align.End, Align.Start, false, false, 200, 430, 100)]
    [InlineData(Align.Start, Align.End, false, true, 170, 480, 120)]
    [InlineData(Align.Start, Align.Center, true, false, 170, 430, 100)]
    public void A_row_places_children_left_to_right_by_its_justify_and_share(Align justify, Align cross, bool stretch, bool share, float x, float y, float width)
    {
        using var host = Host();
        var w = host.World;
        var canvas = Widgets.Canvas(w, "ui");
        var row = Widgets.Row(canvas.Transform, "Row", 20, Padding.All(0), share);
        row.Justify = justify;
        row.Cross = cross;
        row.StretchCross = stretch;
        row.GetComponent<RectTransform>()!.Pin(Anchor.Center, new Vector2(400, 200));
        var kids = Enumerable.Range(0, 3).Select(i => Widgets.Node(row.Transform, "c" + i).Sized(new Vector2(100, 100))).ToArray();
        foreach (var k in kids) k.GameObject.AddComponent<Image>();
        var first = Rect(w, kids[0]);
        Assert.Equal(x, first.X, 2);
        Assert.Equal(y, first.Y, 2);
        // The width in the table is in canvas units, unlike x and y, so it is halved here.
        Assert.Equal(width / 2, first.Z, 2);
        var second = Rect(w, kids[1]);
        Assert.Equal(first.X + first.Z + 10, second.X, 2);
    }

    [Fact]
    public void A_grown_child_takes_the_free_length_and_a_floating_one_is_left_alone()
    {
        using var host = Host();
        var w = host.World;
        var canvas = Widgets.Canvas(w, "ui");
        var column = Widgets.Column(canvas.Transform, "Col", 0, new Padding(0, 0, 0, 0));
        // The column measures 100 x 500 px with its corner at (220, 230), the middle of the
        // window.
        column.GetComponent<RectTransform>()!.Pin(Anchor.Center, new Vector2(200, 1000));
        var head = Widgets.Node(column.Transform, "head").Sized(new Vector2(200, 100));
        var body = Widgets.Node(column.Transform, "body").Sized(new Vector2(200, 100)).Grow();
        var close = Widgets.Node(column.Transform, "close").Pin(Anchor.TopRight, new Vector2(40, 40)).Floating();
        Assert.Equal(new Vector4(220, 230, 100, 50), Rect(w, head));
        // The body asked for 100 units but grows to the 900 the head leaves over, which is 450 px.
        Assert.Equal(new Vector4(220, 280, 100, 450), Rect(w, body));
        // Pinned to the column's top right corner: 320 - 20 = 300. It overlaps the head, and the
        // body's length is worked out as if it were not there.
        Assert.Equal(new Vector4(300, 230, 20, 20), Rect(w, close));
    }

    [Fact]
    public void A_grid_fills_rows_of_shared_width_from_the_top_left()
    {
        using var host = Host();
        var w = host.World;
        var canvas = Widgets.Canvas(w, "ui");
        // A cell size of zero leaves the size to the grid, which divides its inner width among
        // three columns and makes the cells square.
        var grid = Widgets.Grid(canvas.Transform, "Grid", 3, Vector2.Zero, 30);
        grid.Padding = Padding.All(20);
        grid.GetComponent<RectTransform>()!.Pin(Anchor.Top, new Vector2(700, 800));
        var cells = Enumerable.Range(0, 5).Select(i => Widgets.Node(grid.Transform, "c" + i)).ToArray();
        // Cells of (700 − 40 − 60) / 3 = 200 canvas units, 230 apart, from inside the padding.
        Assert.Equal(new Vector4(105, 10, 100, 100), Rect(w, cells[0]));
        Assert.Equal(new Vector4(335, 10, 100, 100), Rect(w, cells[2]));
        // The fourth cell starts the second row: 200 + 30 units further down is 115 px, so 10
        // becomes 125.
        Assert.Equal(new Vector4(105, 125, 100, 100), Rect(w, cells[3]));
    }

    [Fact]
    public void Badges_widen_with_their_text_and_labels_fit_theirs()
    {
        using var host = Host();
        var w = host.World;
        var canvas = Widgets.Canvas(w, "ui");
        var badge = Widgets.Badge(canvas.Transform, "Grade", "3", new BadgeStyle(Color.White, Color.Black, 40, 60));
        var narrow = Rect(w, badge).Z;
        badge.Text = "12345";
        var wide = Rect(w, badge).Z;
        // Four more characters at size 40 must add at least half that size each, 80 units or 40
        // px. The bound is loose because the exact width depends on the font.
        Assert.True(wide > narrow + 4 * 40 * 0.5f / 2, $"{narrow} -> {wide}");
        Assert.Equal(30, Rect(w, badge).W, 2);
    }

    [Fact]
    public void Toggles_flip_on_a_tap_and_tabs_choose_one_at_a_time()
    {
        using var host = Host();
        var w = host.World;
        var canvas = Widgets.Canvas(w, "ui");
        var column = Widgets.Column(canvas.Transform, "Col", 20, stretch: false);
        column.GetComponent<RectTransform>()!.Stretch();
        var seen = new List<bool>();
        var toggle = Widgets.Toggle(column.Transform, "Sound", new ToggleStyle(Color.White, Color.Black, Color.White, new Vector2(160, 80)), true, seen.Add);
        var chosen = new List<int>();
        var on = Plain with { Fill = new Color(1, 0.8f, 0.2f) };
        var tabs = Widgets.Tabs(column.Transform, "Tabs", new[] { "Melee", "Ranged", "All" }, on, Plain, chosen.Add);

        host.Click(toggle.GameObject);
        host.Click(toggle.GameObject);
        // The toggle starts on, so the first tap reports false and the second true.
        Assert.Equal(new[] { false, true }, seen);
        toggle.Interactable = false;
        host.Click(toggle.GameObject);
        Assert.True(toggle.IsOn);

        // The first tab is chosen from the start without a report, which is why 0 is missing from
        // the list below.
        Assert.Equal(0, tabs.Selected);
        host.Click(tabs.Tabs[2].GameObject);
        // Tapping the tab that is already chosen reports nothing.
        host.Click(tabs.Tabs[2].GameObject);
        host.Click(tabs.Tabs[1].GameObject);
        Assert.Equal(new[] { 2, 1 }, chosen);
        // The fill follows the choice: the new tab takes the chosen style and the one left goes
        // back to the plain one.
        Assert.Equal(on.Fill, ((Image)tabs.Tabs[1].TargetGraphic!).Color);
        Assert.Equal(Plain.Fill, ((Image)tabs.Tabs[2].TargetGraphic!).Color);
    }

    [Fact]
    public void A_held_button_sinks_and_text_on_a_switched_off_button_greys_out()
    {
        using var host = Host();
        var w = host.World;
        var canvas = Widgets.Canvas(w, "ui");
        // White ink is needed for the last check: with the plain black ink the red part would be
        // low whether or not the label greyed out.
        var button = Widgets.TextButton(canvas.Transform, "Go", "Go", Plain with { Ink = Color.White });
        var before = Rect(w, button);
        host.Press(w.Ui.ClickPointOf(button.GameObject));
        host.Step(1);
        var held = Rect(w, button);
        Assert.True(held.Z < before.Z && held.W < before.W);
        // The button shrinks about its own middle, so it does not slide away under the finger.
        Assert.Equal(before.X + before.Z / 2, held.X + held.Z / 2, 2);
        host.Release(w.Ui.ClickPointOf(button.GameObject));

        button.Interactable = false;
        var list = new DrawList();
        w.Rendering.Build(list);
        // Single also demands that the button's label is the one text drawn.
        var text = list.Interface.Single(i => i.Kind == DrawKind.Text);
        Assert.True(text.Tint.r < 0.7f, "the label greys out with its switched-off button");
    }

    [Fact]
    public void Progress_bars_hold_their_value_between_empty_and_full()
    {
        using var host = Host();
        var canvas = Widgets.Canvas(host.World, "ui");
        var bar = Widgets.Bar(canvas.Transform, "Hp", new BarStyle(Color.Black, Color.White, new Vector2(300, 30), 15));
        // Values past either end are held at 1 or 0. NaN needs care of its own, as comparisons
        // with it are false and a plain clamp would let it through.
        foreach (var (set, want) in new[] { (0.25f, 0.25f), (2f, 1f), (-1f, 0f), (float.NaN, 0f) })
        {
            bar.Value = set;
            Assert.Equal(want, bar.Fill!.FillAmount);
        }
    }

    [Fact]
    public void Shape_bounds_cover_turned_boxes_lines_and_outlines()
    {
        // Each shape sets a different edge. The circle of diameter 2 around (1, 1) reaches 2 on
        // both axes. The flat box, turned upright, spans -1 to 1 in height. The line starts at -3
        // and half its thickness of 0.5 takes it to -3.25.
        var sprite = new Sprite("t",
            Shapes.Circle(new Vector2(1, 1), 2, Color.White),
            Shapes.Rect(Vector2.Zero, new Vector2(2, 0), Color.White, rotation: 90),
            Shapes.Line(new Vector2(-3, 0), new Vector2(-2, 0), Color.White, 0.5f));
        var (min, max) = Shapes.Bounds(sprite);
        Assert.Equal(-3.25f, min.X, 4);
        Assert.Equal(-1f, min.Y, 4);
        Assert.Equal(2f, max.X, 4);
        Assert.Equal(2f, max.Y, 4);
    }
}
