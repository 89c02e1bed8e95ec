using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

/// <summary>What the engine carries out of a player's set-up: shorter one-shot tweens and still
/// decorations, an interface size that never pushes the layout out of the window, volumes per channel.</summary>
public class ComfortTests
{
    [Fact]
    public void Reduced_motion_shortens_one_shot_tweens_keeps_loops_at_their_pace_and_holds_decorations()
    {
        using var host = Host();
        var w = host.World;
        float once = 0, looping = 0, rays = 0;
        w.Tweens.Float(() => once, v => once = v, 1, 1);
        w.Tweens.Float(() => looping, v => looping = v, 1, 1).SetLoops(-1);
        w.Tweens.Float(() => rays, v => rays = v, 1, 1).SetLoops(-1).SetDecorative();
        w.Tweens.DurationScale = 0.5f;
        w.Tweens.StillDecorations = true;
        for (var i = 0; i < 15; i++) host.Step(); // a quarter of a second at 60 a second
        Near(0.5f, once, 0.02f);
        Near(0.25f, looping, 0.02f);
        Assert.Equal(0, rays);
        w.Tweens.StillDecorations = false;
        host.Step();
        Assert.True(rays > 0);
    }

    [Theory]
    [InlineData(540, 960, 0.75f, 0.375f)]   // smaller at will
    [InlineData(540, 960, 2f, 0.5f)]        // the portrait layout already fills the window
    [InlineData(1280, 720, 1.5f, 0.375f)]   // the height is what binds
    [InlineData(2160, 1920, 1.5f, 1.5f)]    // room to spare: taken when the layout's least size still fits
    public void The_interface_size_grows_only_as_far_as_the_layout_still_fits(int width, int height, float wanted, float expected)
    {
        using var host = Host();
        var w = host.World;
        (w.Screen.Width, w.Screen.Height) = (width, height);
        var canvas = w.CreateObject("c").AddComponent<Canvas>();
        canvas.Expand = true;
        if (width == 2160) canvas.MinimumSize = new Vector2(1080, 1280);
        w.Ui.InterfaceScale = wanted;
        Near(expected, canvas.ScaleFactor, 1e-3f);
    }

    [Fact]
    public void Music_and_effects_have_their_own_volume()
    {
        using var host = Host();
        var a = host.World.Audio;
        a.EffectsVolume = 0.2f;
        a.MusicVolume = 0.7f;
        Assert.Equal(0.7f, a.ChannelVolume(new AudioClip("tune") { IsMusic = true }));
        Assert.Equal(0.2f, a.ChannelVolume(new AudioClip("hit")));
        a.MasterVolume = 3;
        Assert.Equal(1, a.MasterVolume);
    }
}
