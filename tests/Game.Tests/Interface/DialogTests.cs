/*
 * Drives the settings panel, the rating window, the loading screen and the audio manager in a
 * world without a display. Each dialog test makes a request, steps the clock by a chosen amount
 * and looks at the state between two delays, so the step lengths are part of what is being
 * checked. Requests are delayed and not cancelled by later ones, and several tests rest on that
 * order.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Interface;

public class DialogTests
{
    /// <summary>
    /// Frames of 0.01 s are fine enough to land between delays such as 0.08 and 0.13 s.
    /// </summary>
    private static HeadlessHost Host() => new(new WorldOptions()) { FrameTime = 0.01f };

    /// <summary>
    /// Builds the settings inside one BeginBuild and EndBuild pair, with the camera first because
    /// the view takes it. The reload test also uses this as its scene builder.
    /// </summary>
    private static (SoundSetting setting, Camera cam) Settings(World w)
    {
        w.BeginBuild();
        var cam = w.CreateObject("Main Camera").AddComponent<Camera>();
        var setting = SettingsView.Build(w, cam);
        w.EndBuild();
        return (setting, cam);
    }

    [Fact]
    public void The_sound_switch_silences_everything_and_a_second_press_brings_it_back()
    {
        using var host = Host();
        var (setting, _) = Settings(host.World);
        setting.OnOffSound();
        Assert.False(setting.IsSound);
        // Muting works on the listener, so it covers the whole world's sound and not one source.
        Assert.Equal(0, host.World.Audio.ListenerVolume);
        Assert.False(setting.OnImg!.ActiveSelf);
        Assert.True(setting.OffImf!.ActiveSelf);
        setting.OnOffSound();
        Assert.Equal(1, host.World.Audio.ListenerVolume);
        Assert.True(setting.OnImg.ActiveSelf);
        Assert.False(setting.OffImf.ActiveSelf);
    }

    [Fact]
    public void A_scene_reload_starts_with_sound_on()
    {
        using var host = Host();
        // The builder is registered, not run; each load of "battle" calls it and so makes a new
        // SoundSetting.
        host.World.Scenes.Register("battle", w => Settings(w));
        host.World.Scenes.LoadNow("battle");
        host.World.FindObjectOfType<SoundSetting>()!.OnOffSound();
        Assert.False(host.World.Audio.IsHeard);
        // Unlike LoadNow, this load is given a frame to take effect before the new scene is
        // examined.
        host.World.Scenes.LoadScene("battle");
        host.Step();
        Assert.True(host.World.Audio.IsHeard);
        Assert.True(host.World.FindObjectOfType<SoundSetting>()!.IsSound);
    }

    [Fact]
    public void The_panel_follows_the_last_request_008_seconds_after_it()
    {
        using var host = Host();
        var (setting, _) = Settings(host.World);
        // Opening is asked for at 0 s and acts at 0.08; closing is asked for at 0.05 and acts at
        // 0.13. The checks at 0.05, 0.10 and 0.15 s fall before, between and after the two.
        setting.OnSetting();
        host.StepSeconds(0.05f);
        Assert.False(setting.Setting!.ActiveSelf);
        setting.Continue();
        host.StepSeconds(0.05f);
        Assert.True(setting.Setting.ActiveSelf);    // the first request has shown it
        host.StepSeconds(0.05f);
        Assert.False(setting.Setting.ActiveSelf);   // the last one hides it again
    }

    [Fact]
    public void Opening_during_the_close_still_ends_hidden()
    {
        using var host = Host();
        var rate = RateUsView.Build(host.World);
        rate.OpenCycle();
        host.StepSeconds(0.5f);
        var window = rate.RateUsPanel!.Transform.GetChild(0);
        Assert.Equal(1f, window.LocalScale.X);

        rate.Close();
        host.StepSeconds(0.1f);
        // Closing first swells the window to about 1.1 before it shrinks, so after 0.1 s it is
        // larger than at rest.
        Assert.InRange(window.LocalScale.X, 1.09f, 1.1f);
        // Asked for while the close is running, the opening does not cancel it: the panel is still
        // up at 0.2 s and hidden by 0.35 s after Close.
        rate.OpenPanel();
        host.StepSeconds(0.1f);
        Assert.True(rate.RateUsPanel.ActiveSelf);
        host.StepSeconds(0.15f);
        Assert.False(rate.RateUsPanel.ActiveSelf);
    }

    [Fact]
    public void A_star_thanks_the_player_and_closes_and_the_next_opening_asks_again()
    {
        using var host = Host();
        var rate = RateUsView.Build(host.World);
        rate.OpenPanel();
        host.StepSeconds(0.4f);
        host.Click(rate.RateUsPanel!.Find("RateWindow/Stars/Star4")!);
        var question = rate.RateUsPanel.Find("RateWindow/Question")!.GetComponent<Label>()!;
        // The text changes at the click, while the window is still up, so the thanks can be read
        // during the close.
        Assert.Equal(RateUsView.Thanks, question.Text);
        host.StepSeconds(0.35f);
        Assert.False(rate.RateUsPanel.ActiveSelf);
        rate.OpenCycle();
        // The label outlives the close, so opening has to put the question back or the thanks
        // would still stand there.
        Assert.Equal(RateUsView.Question, question.Text);
        host.StepSeconds(0.4f);
        Assert.Equal(1f, rate.RateUsPanel.Transform.GetChild(0).LocalScale.X, 2);
    }

    /// <summary>
    /// The bar is the load divided by 0.9 and capped at 1: 0.45 gives 0.5, and both 0.9 and 1 give
    /// a full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_shows_the_load_up_to_nine_tenths_as_full(float progress, float bar) =>
        Assert.Equal(bar, LoadingScene.Progress(progress), 5);

    [Fact]
    public void The_loading_screen_fills_its_bar_and_then_opens_the_scene()
    {
        using var host = Host();
        var w = host.World;
        w.Scenes.Register("loading", world => LoadingView.Build(world));
        w.Scenes.Register("battle", world => world.CreateObject("Battle"));
        w.Scenes.LoadNow("loading");
        var loading = w.FindObjectOfType<LoadingScene>()!;
        // Index 1 is the second scene registered, counting from 0, which is "battle".
        loading.LoadLevel(1);
        var seen = new List<float>();
        // The limit of 100 frames makes a load that never finishes fail the assertion below
        // instead of hanging the run.
        for (var i = 0; i < 100 && w.Scenes.ActiveName == "loading"; i++)
        {
            host.Step();
            // The step that opens the battle also ends the loading scene, so the slider is read
            // only while its owner is alive.
            if (loading.Alive()) seen.Add(loading.slider!.Value);
        }
        Assert.Equal("battle", w.Scenes.ActiveName);
        Assert.NotNull(w.Find("Battle"));
        Assert.True(seen.Count >= 5, "the bar was up for a few frames");
        // A list equal to its own sorted copy never falls, so the bar may pause but not move back.
        Assert.Equal(seen.OrderBy(v => v), seen);
        // Full for a moment (frames of 0.01 s) before the scene opens.
        Assert.InRange(seen.Count(v => v == 1f) * host.FrameTime, loading.FullSeconds, loading.FullSeconds + 0.015f);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void The_audio_manager_binds_its_entries_to_one_source_and_plays_them_by_name()
    {
        using var host = Host();
        var audio = AudioView.Build(host.World);
        var source = audio.GetComponent<AudioSource>()!;
        Assert.All(audio.Sounds, s => Assert.Same(source, s.Source));
        // The entries share one source, and binding each sets its clip, so the last entry's clip
        // is the one left.
        Assert.Equal(audio.Sounds[^1].Clip, source.Clip);
        AudioManager.PlaySound("coin");
        // An unknown name is ignored without an exception and leaves no trace in the history.
        AudioManager.PlaySound("nothing");
        Assert.Equal(["coin"], host.World.Audio.History);
        Assert.Equal(0.8f, host.World.Audio.Commands[^1].Volume, 4);
    }
}
