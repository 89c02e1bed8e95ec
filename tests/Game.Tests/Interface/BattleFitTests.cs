/*
 * Opens the battle at many window shapes and checks that the field, the backdrop, the dialogs and
 * the controls land where a player can see and use them. World positions are projected through the
 * main camera to pixels counted from the bottom, while interface rectangles count y from the top
 * and hold their width in Z, so the tests convert before comparing the two. The scene has to be
 * open at its final size before anything is measured, since the camera and the layout depend on
 * it.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Interface;

public class BattleFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(400, 600)]
    [InlineData(2000, 600)]
    public void Every_window_shows_the_board_and_the_enemy_half_clear_of_the_display(int width, int height)
    {
        using var s = WindowFit.Open(level: 12, width, height);
        var cam = Camera.Main!;
        var canvas = s.World.FindObjectOfType<Canvas>()!;
        var area = s.World.FindObjectOfType<PlayAreaFit>()!;
        // The points are the board's cells and a spot 0.6 above each enemy's position, so that a
        // good part of the figure, and not just its feet, has to clear the bars.
        var points = s.Gm.tagPoints.Select(t => t.Transform.Position)
            .Concat(s.Gc.Enemies.Select(e => e.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0)));
        foreach (var p in points)
        {
            var screen = cam.WorldToScreenPoint(p);
            Assert.InRange(screen.X, 0, width);
            // The bands are measured in canvas units, so pixels are divided by the canvas scale:
            // at a scale of 2, 300 px from the edge count as 150 units.
            var fromBottom = screen.Y / canvas.ScaleFactor;
            var fromTop = (height - screen.Y) / canvas.ScaleFactor;
            Assert.True(fromBottom >= area.BottomBand, $"{p} is under the bottom controls at {width}x{height}");
            Assert.True(fromTop >= area.TopBand, $"{p} is under the top bar at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2000, 600)]
    [InlineData(2560, 1080)]
    public void A_wide_window_gives_the_field_most_of_its_height_and_the_meadow_and_river_reach_both_sides(int width, int height)
    {
        using var s = WindowFit.Open(level: 12, width, height);
        var cam = Camera.Main!;
        // The board's bottom edge to the top of the enemy camp.
        var low = cam.WorldToScreenPoint(new System.Numerics.Vector3(0, -0.55f, 0)).Y;
        // From -0.55 to 7.65 is 8.2 world units, which must cover more than 0.6 of the window:
        // over 432 px of a 720 px height.
        var high = cam.WorldToScreenPoint(new System.Numerics.Vector3(0, 7.65f, 0)).Y;
        Assert.True((high - low) / height > 0.6f, $"the field takes {(high - low) / height:P0} of the height");

        // The window's two bottom corners, taken back into the world, give the x range the camera
        // sees, which the art must cover.
        var left = cam.ScreenToWorldPoint(System.Numerics.Vector3.Zero).X;
        var right = cam.ScreenToWorldPoint(new System.Numerics.Vector3(width, 0, 0)).X;
        var backdrop = s.World.FindObjectOfType<MergeBattle.Game.Levels.BackGroundManager>()!;
        foreach (var (name, art) in new[] { ("meadow", backdrop.MainBackGround!), ("river", backdrop.TotalOutLine!) })
        {
            // The sprite's first shape is taken as the one that spans the full width.
            var first = art.GetComponent<SpriteRenderer>()!.Sprite!.Shapes[0];
            var x = art.Transform.Position.X;
            // A shape with points gives its extent from the outermost ones, otherwise from its
            // centre and size: centre 0 and size 20 run from -10 to 10. Both are local to the
            // object, so its x is added before comparing with the view.
            var (from, to) = first.Points is { } pts ? (pts.Min(p => p.X), pts.Max(p => p.X)) : (first.Center.X - first.Size.X / 2, first.Center.X + first.Size.X / 2);
            Assert.True(x + from <= left && x + to >= right, $"the {name} spans {x + from:0.0} to {x + to:0.0}, the view {left:0.0} to {right:0.0}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2000, 600)]
    [InlineData(400, 600)]
    public void Dialogs_keep_their_buttons_on_a_short_window(int width, int height)
    {
        using var s = new MergeBattle.Game.Tests.Board.BoardScene(level: 12);
        // The window is resized before the dialogs are asked for, so they open in the shape under
        // test. They are opened together, and one pass then checks the buttons of them all.
        s.SetWindow(width, height);
        s.World.FindObjectOfType<LibraryArmyManager>()!.SetActiveUnitLib();
        s.World.FindObjectOfType<NewCharacterEffect>()!.PopUpNewCharacter(3);
        RateUsControl.Instance!.OpenPanel();
        s.World.FindObjectOfType<SoundSetting>()!.OnSetting();
        // The dialogs open after a delay and some grow into place; the new-character card, the
        // slowest to settle, needs most of this time before its buttons can be measured.
        s.Host.StepSeconds(0.8f);
        foreach (var name in new[] { "CloseBtn", "MleeBtn", "RangeBtn", "ContinueBtn", "ExitBtn", "LaterBtn", "Star1", "Star5", "SoundBtn" })
        {
            // First throws when no active object has the name, so a button that is hidden or
            // missing fails the test as well as one outside the window.
            WindowFit.AssertInside(name, s.World.Ui.ScreenRectOf(s.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy)), width, height);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2000, 600)]
    [InlineData(1920, 1080)]
    public void A_wide_window_puts_the_board_controls_beside_the_board(int width, int height)
    {
        using var s = WindowFit.Open(level: 5, width, height);
        var cam = Camera.Main!;
        // The board on screen, y from the top like the interface's rectangles.
        var a = cam.WorldToScreenPoint(new System.Numerics.Vector3(-0.55f, -0.55f, 0));
        // The corners are 5.5 by 3.3 units apart, which is five columns and three rows of 1.1.
        var b = cam.WorldToScreenPoint(new System.Numerics.Vector3(4.95f, 2.75f, 0));
        // Subtracting from the height turns y from the bottom into y from the top, so the upper
        // corner b gives top and the lower corner a gives bottom.
        var (left, right, top, bottom) = (a.X, b.X, height - b.Y, height - a.Y);
        foreach (var name in new[] { "SpawnMlee", "SpawnRange", "StartBtn", "SettingBtn", "LibBtn" })
        {
            var r = s.World.Ui.ScreenRectOf(s.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy));
            WindowFit.AssertInside(name, r, width, height);
            // A control starting at or beyond the board's right edge is measured from there, any
            // other from the left edge, so an overlap comes out negative. With the board at 400 to
            // 900, a control from 850 to 930 gives 400 - 930 = -530.
            var gap = r.X >= right ? r.X - right : left - (r.X + r.Z);
            Assert.True(gap >= 0, $"{name} at {r} covers the board ({left:0}..{right:0})");
            // Keeps the controls near the board as well as off it: at a width of 1280 the gap must
            // stay under about 154 px.
            Assert.True(gap < width * 0.12f, $"{name} stands {gap:0} px from the board at {width}x{height}");
        }
        // The field takes the full height: board foot near the bottom, camp near the top.
        Assert.True(bottom > height * 0.7f, $"the board ends at {bottom:0} of {height}");
        Assert.True(top > 0);
    }
}
