/*
 * Checks how ResolutionManager fits an orthographic camera around an area given in pixels, and how
 * PopupTween, BtnEffect and UiEffectResize animate scale. The camera tests build their world
 * through Rig and can read the fit straight after it; they step the headless host only where later
 * frames matter. The animation tests make their own host with a fixed FrameTime, so elapsed time
 * is a known number of frames. Expected edges follow from size × width / height, with 100 area
 * pixels to a world unit.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Interface;

public class ScreenFitTests
{
    /// <summary>A camera of size 5 at the origin and a fitter whose area is centred there.</summary>
    private static (HeadlessHost host, Camera cam, ResolutionManager fit) Rig(int width, int height, Vector2 areaPixels)
    {
        var host = new HeadlessHost(new WorldOptions(), screenWidth: width, screenHeight: height);
        var w = host.World;
        // The camera, area and size must be set before EndBuild, because tests read the fitted
        // size right after Rig without stepping a frame.
        w.BeginBuild();
        var cam = w.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var fit = w.CreateObject("Resolution").AddComponent<ResolutionManager>();
        fit.camera = cam;
        fit.canvasScreenSize = fit.Transform;
        fit.renderCanvasSize = areaPixels;
        w.EndBuild();
        return (host, cam, fit);
    }

    [Fact]
    public void An_area_that_fits_exactly_is_visible_so_the_camera_shrinks_one_step()
    {
        // 540 x 960 at size 5 shows 5.625 x 10 world units: the area's corner sits on the view's corner.
        var (host, cam, fit) = Rig(540, 960, new Vector2(562.5f, 1000));
        using var _ = host;
        // One 0.01 step down from 5 leaves a half width of 4.99 × 540 / 960 = 2.807, just short of
        // the area's 2.8125.
        Assert.Equal(4.99f, cam.OrthographicSize, 4);
        Assert.Equal(5.625f, fit.CanvasWidth, 4);
        Assert.True(fit.ScreenBottomEdge > -5f, "the corner ends just outside the view");
    }

    [Fact]
    public void A_narrower_screen_grows_the_camera_until_the_corner_is_inside()
    {
        // 400 wide needs half a height of 2.8125 / (400 / 960) = 6.75 to show 5.625 units across.
        var (host, cam, fit) = Rig(400, 960, new Vector2(562.5f, 1000));
        using var _ = host;
        Assert.InRange(cam.OrthographicSize, 6.75f - 1e-4f, 6.76f);
        Assert.True(fit.ScreenLeftEdge <= -2.8125f);
        // One 0.01 step of size moves the side edge by 0.01 × 400 / 960, about 0.0042 units.
        Assert.True(fit.ScreenLeftEdge + 0.01f * 400 / 960 > -2.8125f, "one step less would crop the area");
    }

    [Fact]
    public void Points_on_the_edge_are_inside_and_offsets_widen_the_view()
    {
        var (host, _, fit) = Rig(540, 960, new Vector2(562.5f, 1000));
        using var _h = host;
        var left = new Vector2(fit.ScreenLeftEdge, 0);
        Assert.True(fit.IsPointInScreen(left, 0, 0));
        Assert.True(fit.IsPointInScreen(new Vector2(fit.ScreenRightEdge, fit.ScreenTopEdge), 0, 0));
        Assert.False(fit.IsPointInScreen(left - new Vector2(0.01f, 0), 0, 0));
        Assert.True(fit.IsPointInScreen(left - new Vector2(0.01f, 0), 0.02f, 0));
        // Only the vertical offset matters here: a point 0.5 above the edge is still outside with
        // 0.4 of slack.
        Assert.False(fit.IsPointInScreen(new Vector2(0, fit.ScreenTopEdge + 0.5f), 0.2f, 0.4f));
        Assert.Equal(Vector3.Zero, fit.ScreenCentre with { Z = 0 });
    }

    [Fact]
    public void Edges_follow_the_object_only_after_every_fifth_frame()
    {
        var (host, cam, fit) = Rig(540, 960, new Vector2(562.5f, 1000));
        using var _ = host;
        // From frame 3 this steps 2 frames and from frame 5 it steps 5, so it ends on a multiple
        // of five either way.
        host.Step(5 - host.Clock.FrameCount % 5);     // on a fifth frame
        var left = fit.ScreenLeftEdge;
        // Camera and fitter move together, so the edge should shift by exactly 1 with no change in
        // size.
        cam.Transform.Position = new Vector3(1, 0, 0);
        fit.Transform.Position = new Vector3(1, 0, 0);
        host.Step(4);
        Assert.Equal(left, fit.ScreenLeftEdge);
        host.Step();
        Assert.Equal(left + 1, fit.ScreenLeftEdge, 4);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_from_the_scene_sizes()
    {
        var (host, cam, fit) = Rig(540, 960, new Vector2(562.5f, 1000));
        using var _ = host;
        host.World.Screen.Width = 400;
        host.Step();
        Assert.InRange(cam.OrthographicSize, 6.75f - 1e-4f, 6.76f);
        Assert.Equal(5.625f, fit.CanvasWidth, 4);
        // Back at 540 the size equals a fresh rig's 4.99, which shows that the grown 6.75 is not
        // kept as the new starting size.
        host.World.Screen.Width = 540;
        host.Step();
        Assert.Equal(4.99f, cam.OrthographicSize, 4);
    }

    [Fact]
    public void A_closing_panel_grows_first_then_shrinks_away_in_the_same_time_as_it_opened()
    {
        using var host = new HeadlessHost(new WorldOptions()) { FrameTime = 0.01f };
        var panel = host.World.CreateObject("Panel").AddComponent<PopupTween>();
        panel.Duration = 0.3f;
        panel.LittleDuration = 0.1f;
        Assert.Equal(0f, panel.Transform.LocalScale.X);
        host.StepSeconds(0.15f);
        Assert.InRange(panel.Transform.LocalScale.X, 0.45f, 0.56f);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, panel.Transform.LocalScale.X);

        // Disabling starts the closing animation, which still advances while the component is
        // disabled: 0.1 s of growth towards 1.1, then a shrink in the 0.2 s left of Duration.
        panel.Enabled = false;
        host.StepSeconds(0.095f);
        Assert.InRange(panel.Transform.LocalScale.X, 1.09f, 1.1f);
        host.StepSeconds(0.1f);
        // About 0.095 s into a 0.2 s shrink from 1.1, an even pace gives 1.1 × 0.525 = 0.58; a 0.3
        // s shrink would still be near 0.75 and fail.
        Assert.InRange(panel.Transform.LocalScale.X, 0.45f, 0.62f);
        host.StepSeconds(0.115f);
        Assert.Equal(0f, panel.Transform.LocalScale.X);

        panel.Enabled = true;
        host.StepSeconds(0.31f);
        Assert.Equal(1f, panel.Transform.LocalScale.X);
    }

    [Fact]
    public void A_pressed_button_sinks_and_stays_and_a_pulse_swings_back_and_forth()
    {
        using var host = new HeadlessHost(new WorldOptions()) { FrameTime = 0.05f };
        var w = host.World;
        var btnObj = w.CreateObject("Btn");
        var button = btnObj.AddComponent<Button>();
        var effect = btnObj.AddComponent<BtnEffect>();
        effect.UIBtn = button;
        var pulse = w.CreateObject("Pulse").AddComponent<UiEffectResize>();
        pulse.FirstSize = 1;
        pulse.EndSize = 1.2f;
        pulse.Duration = 0.5f;
        host.Step();
        button.Click();
        host.StepSeconds(1);
        Assert.Equal(new Vector3(0.95f, 0.95f, 0), effect.Transform.LocalScale);
        host.StepSeconds(0.5f);     // 1.5 s of pulse: three half swings, back at the big end
        // Comparing to one decimal absorbs the extra frame stepped before the click, which moves
        // an even pulse by only 0.2 × 0.05 / 0.5 = 0.02.
        Assert.Equal(1.2f, pulse.Transform.LocalScale.X, 1);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, pulse.Transform.LocalScale.X, 1);
    }
}
