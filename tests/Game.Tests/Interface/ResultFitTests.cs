using MergeBattle.Engine;

namespace MergeBattle.Game.Tests.Interface;

/// <summary>The result screen with its wheel, at any window shape: its title, the wheel and both
/// ways out stay inside the window (in a landscape window the title and "No, thanks" were cut off).</summary>
public class ResultFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(400, 600)]
    [InlineData(2000, 600)]
    [InlineData(720, 1600)]
    public void The_win_screen_and_its_wheel_fit_the_window(int width, int height)
    {
        using var s = WindowFit.Open(level: 0, width, height);
        s.Gc.StartGame();
        Assert.True(s.Host.StepUntil(() => s.Gc.canMove == 2, 60 * 120), "the opening battle has no result");
        s.Host.StepSeconds(3.2f);

        foreach (var name in new[] { "Banner", "Rim", "ClaimBtn", "NothanksBtn" })
        {
            var o = s.World.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && s.World.Ui.ScreenRectOf(o).Z > 0);
            Assert.True(o != null, $"{name} is not showing at {width}x{height}");
            WindowFit.AssertInside(name, s.World.Ui.ScreenRectOf(o!), width, height, slack: 0.5f);
        }
    }
}
