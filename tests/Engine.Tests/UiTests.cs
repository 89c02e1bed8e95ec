/*
 * Checks how a canvas and its rectangles, buttons, sliders and scroll views are placed, drawn and
 * driven by a pointer. Tests build elements with Canvas and Element, then press, move and release
 * at points from At, which turns canvas units from the centre into pixels with y up; rectangles
 * read back have y down. Each press, move or release is followed by a Step, so the world handles
 * it in a frame of its own before the next one arrives.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class UiTests
{
    private static GameObject Canvas(World w)
    {
        var c = w.CreateObject("canvas");
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>
    /// The anchor also serves as the pivot, so pos runs from that point of the parent to the same
    /// point of the element: anchor (0, 1) with (20, -20) puts the top left corner 20 units in and
    /// 20 down.
    /// </summary>
    private static GameObject Element(World w, Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>Screen point (pixels, y up) of a canvas point measured from the canvas centre, at scale 0.5.</summary>
    private static Vector2 At(float x, float y) => new(270 + x * 0.5f, 480 + y * 0.5f);

    /// <summary>
    /// A match below zero stands for fitting: 1280 x 720 has ratios of 1.185 and 0.375 to the 1080
    /// x 1920 reference, and the smaller is used. Otherwise 0 takes the width's ratio, 1 the
    /// height's, and 0.5 their geometric mean: at 1080 x 960 the ratios 1 and 0.5 give √0.5 =
    /// 0.70711, not 0.75.
    /// </summary>
    [Theory]
    // Fitting the reference: the tighter of width and height.
    [InlineData(540, 960, -1f, 0.5f)]
    [InlineData(1280, 720, -1f, 0.375f)]
    [InlineData(400, 600, -1f, 0.3125f)]
    [InlineData(720, 1600, -1f, 0.66667f)]
    // Blending the two.
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 960, 0.5f, 0.70711f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    public void The_canvas_scales_its_reference_resolution_to_the_window(int width, int height, float match, float scale)
    {
        using var host = new HeadlessHost(new WorldOptions(), 1 / 60f, width, height);
        var c = Canvas(host.World).GetComponent<Canvas>()!;
        c.FitReference = match < 0;
        c.MatchWidthOrHeight = match;
        Near(scale, c.ScaleFactor);
        // The canvas size is the window divided by the scale, so it can exceed the reference on
        // one axis. The looser tolerance allows for the rounded scales in the rows.
        Near(width / scale, c.Size.X, 0.05f);
    }

    [Fact]
    public void Anchors_pivots_and_stretch_place_rectangles_inside_their_parents()
    {
        using var host = Host();
        var w = host.World;
        var canvas = Canvas(w);
        var corner = Element(w, canvas.Transform, "corner", new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 100));
        var bar = Element(w, canvas.Transform, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // These are insets from the four edges: 1080 − 10 − 30 = 1040 wide and 1920 − 1700 − 20 =
        // 200 high.
        bar.GetComponent<RectTransform>()!.Stretch(left: 10, bottom: 1700, right: 30, top: 20);
        // Hangs from the middle of the bar's right edge: 525 px less 5 for the offset and 50 for
        // the width gives x 470, and the bar's middle at 60 less half of 25 gives y 47.5.
        var inner = Element(w, bar.Transform, "inner", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(100, 50));
        // Screen pixels, y down: the 1080 x 1920 canvas at half size.
        Assert.Equal(new Vector4(10, 10, 100, 50), w.Ui.ScreenRectOf(corner));
        Assert.Equal(new Vector4(5, 10, 520, 100), w.Ui.ScreenRectOf(bar));
        Assert.Equal(new Vector4(470, 47.5f, 50, 25), w.Ui.ScreenRectOf(inner));
        Assert.Equal(new Vector2(1040, 200), bar.GetComponent<RectTransform>()!.RectSize);
    }

    [Fact]
    public void Buttons_click_on_release_inside_only_while_interactable()
    {
        using var host = Host();
        var w = host.World;
        var b = Element(w, Canvas(w).Transform, "b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var button = b.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Click(b);
        Assert.Equal(1, clicks);
        host.Press(At(0, 0));
        host.Step();
        host.Release(At(300, 0)); // let go outside: no click
        host.Step();
        // While off, neither a pointer click nor a call to Click counts; once on again, Click
        // works without a pointer.
        button.Interactable = false;
        host.Click(b);
        button.Click();
        Assert.Equal(1, clicks);
        button.Interactable = true;
        button.Click();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void An_interrupted_press_lets_go_of_the_button_without_a_click()
    {
        using var host = Host();
        var w = host.World;
        var b = Element(w, Canvas(w).Transform, "b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var button = b.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Press(At(0, 0));
        host.Step();
        Assert.True(button.IsPressed);

        // Takes effect at once, without a step. The later release has no press left to finish, so
        // it doesn't click.
        w.Input.Interrupt();
        Assert.False(button.IsPressed);
        Assert.False(w.Input.IsHeld);
        host.Release(At(0, 0));
        host.Step();
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The frame and the plate are separate draw items. The frame's shape has a clear fill and is
    /// tinted with the outline colour; tinted with the fill instead, it would vanish on the clear
    /// plate.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0.04f, 0.1f, 1f)] // a gold frame on a dark plate
    [InlineData(0f, 0f, 0f, 0f)]         // a frame alone, on a clear plate
    public void A_frame_is_drawn_in_its_own_colour_whatever_the_fill(float r, float g, float b, float a)
    {
        using var host = Host();
        var w = host.World;
        var image = Element(w, Canvas(w).Transform, "plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).GetComponent<Image>()!;
        image.Color = new Color(r, g, b, a);
        var gold = new Color(1, 0.8f, 0.25f);
        image.Outline = gold;
        var list = new DrawList();
        w.Rendering.Build(list);
        var frame = list.Interface.Single(i => i.Sprite!.Shapes[0].Outline != null);
        Assert.Equal(gold, frame.Tint);
        Assert.Equal(0, frame.Sprite!.Shapes[0].Color.a);
        Assert.Contains(list.Interface, i => i.Sprite!.Shapes[0].Outline == null && i.Tint == image.Color);
    }

    [Fact]
    public void A_button_greys_its_graphic_while_not_interactable_and_darkens_it_while_held()
    {
        using var host = Host();
        var w = host.World;
        var b = Element(w, Canvas(w).Transform, "b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var image = b.GetComponent<Image>()!;
        image.Color = new Color(1, 0.5f, 0, 1);
        var button = b.AddComponent<Button>();
        button.TargetGraphic = image;
        var list = new DrawList();
        // One list serves every build, so Build must replace what it held: leftovers would fail
        // Assert.Single.
        Color Drawn() { w.Rendering.Build(list); return Assert.Single(list.Interface).Tint; }
        Assert.Equal(image.Color, Drawn());
        host.Press(At(0, 0));
        host.Step();
        Assert.True(Drawn().r < 0.9f);
        host.Release(At(0, 0));
        host.Step();
        Assert.Equal(image.Color, Drawn());
        button.Interactable = false;
        var grey = Drawn();
        Assert.True(grey.r < 0.7f && grey.a < 1);
        // Darkening and greying touch only the drawn tint; the image's own colour must come
        // through unchanged.
        Assert.Equal(new Color(1, 0.5f, 0, 1), image.Color);
    }

    /// <summary>
    /// At rest the button covers ±100 by ±50 units. Turned by 90 degrees it covers ±50 by ±100, so
    /// (0, 80) is in and (80, 0) out; doubled it covers ±200 by ±100, so y 80 is in and 120 out.
    /// </summary>
    [Theory]
    [InlineData(90, 1, 0, 80, true)]    // turned: now tall
    [InlineData(90, 1, 80, 0, false)]
    [InlineData(0, 2, 150, 80, true)]    // doubled: 400 x 200
    [InlineData(0, 2, 150, 120, false)]
    [InlineData(0, -1, 90, 0, true)]     // mirrored still hits
    public void Hit_tests_follow_turned_and_scaled_controls(float turn, float scale, float x, float y, bool hit)
    {
        using var host = Host();
        var w = host.World;
        var b = Element(w, Canvas(w).Transform, "b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        b.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        b.Transform.LocalScale = new Vector3(scale, scale, 1);
        var clicks = 0;
        b.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Press(At(x, y));
        host.Step();
        host.Release(At(x, y));
        host.Step();
        Assert.Equal(hit ? 1 : 0, clicks);
        // The turned button is 100 x 200 units, so 50 x 100 px around (270, 480).
        if (turn != 0) Assert.Equal(new Vector4(245, 430, 50, 100), w.Ui.ScreenRectOf(b));
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_clamps()
    {
        using var host = Host();
        var w = host.World;
        var o = Element(w, Canvas(w).Transform, "s", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var slider = o.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // On a track of ±200, −80 is (200 − 80) / 400 = 0.3 of the way, so the value is 3. The
        // move to 500 passes the end and gives 10; the release there reports nothing new.
        host.Press(At(-80, 0));
        host.Step();
        host.MoveTo(At(500, 0));
        host.Step();
        host.Release(At(500, 0));
        host.Step();
        Assert.Equal([3f, 10f], seen);
        slider.Value = -4;
        Assert.Equal(0, slider.Value);
        Assert.Equal(0, slider.Normalized);
        // A slider whose Value was never set still reads within its range, at the minimum.
        var unset = o.AddComponent<Slider>();
        unset.MinValue = 2;
        unset.MaxValue = 5;
        Assert.Equal(2, unset.Value);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_by_drag_within_bounds_and_clips_presses()
    {
        using var host = Host();
        var w = host.World;
        var view = Element(w, Canvas(w).Transform, "view", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var scroll = view.AddComponent<ScrollView>();
        var content = Element(w, view.Transform, "content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 1000));
        content.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content.GetComponent<RectTransform>();
        // Covers 700 to 800 units below the content's top, while the view shows only the first 400
        // until it is scrolled.
        var below = Element(w, content.Transform, "below", new Vector2(0.5f, 1), new Vector2(0, -700), new Vector2(100, 100));
        var clicks = 0;
        below.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // Hidden below the view: a press there is clipped away.
        host.Click(below);
        Assert.Equal(0, clicks);
        host.Press(At(0, -150));
        host.Step();
        host.MoveTo(At(0, 150));
        host.Step();
        host.Release(At(0, 150));
        host.Step();
        Assert.Equal(300, scroll.Offset);
        host.Press(At(0, -150));
        host.Step();
        // The content is 1000 high in a view of 400, so the offset stops at 600 however far the
        // pointer goes. The item then lies 100 to 200 units below the view's top and can be
        // clicked.
        host.MoveTo(At(0, 2000));
        host.Step();
        host.Release(At(0, 2000));
        host.Step();
        Assert.Equal(600, scroll.Offset);
        host.Click(below);
        Assert.Equal(1, clicks);

        // A drag that starts on an item scrolls the list and does not click the item.
        var item = w.Ui.ClickPointOf(below);
        host.Press(item);
        host.Step();
        // Moving 50 px down the screen is 100 canvas units, which takes the offset from 600 back
        // to 500.
        host.MoveTo(item - new Vector2(0, 50));
        host.Step();
        host.Release(item - new Vector2(0, 50));
        host.Step();
        Assert.Equal(500, scroll.Offset);
        Assert.Equal(1, clicks);
        // A wheel step of 1 moves the list back by 80 units.
        w.Input.Scroll(At(0, 0), 1);
        host.Step();
        Assert.Equal(420, scroll.Offset);
    }
}
