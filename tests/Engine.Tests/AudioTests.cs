/*
 * Follows a sound from an AudioSource to the world's command list, which holds one frame's sounds
 * for the backend. Play calls add commands carrying a clip and a volume, and stepping the host
 * decides how long those commands stay visible.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class AudioTests
{
    [Fact]
    public void The_listener_volume_mutes_everything_and_sources_send_what_to_play()
    {
        using var host = Host();
        var w = host.World;
        var src = w.CreateObject("s").AddComponent<AudioSource>();
        src.Clip = new AudioClip("hit", 0.2f);
        host.Step();
        AudioListener.Volume = 0;
        Assert.Equal(0, w.Audio.ListenerVolume);
        // 3 is clamped to 1, so the clip below goes out at full volume.
        AudioListener.Volume = 3;
        Assert.Equal(1, w.Audio.ListenerVolume);
        src.Play();
        src.Mute = true;
        src.PlayOneShot(new AudioClip("coin"));
        Assert.True(src.IsPlaying);
        // "hit" was sent before Mute and keeps 1, while "coin" is still sent, but at 0.
        Assert.Equal([("hit", 1f), ("coin", 0f)], w.Audio.Commands.Select(c => (c.Clip!.Name, c.Volume)));
        // 20 frames at 60 a second last 0.33 s, which outruns the 0.2 s clip.
        host.Step(20);
        Assert.False(src.IsPlaying);
        Assert.Empty(w.Audio.Commands);
    }

    [Fact]
    public void A_sound_sent_between_frames_reaches_the_backend_once_after_the_next_frame()
    {
        using var host = Host();
        var w = host.World;
        var src = w.CreateObject("s").AddComponent<AudioSource>();
        host.Step();
        src.PlayOneShot(new AudioClip("between"));   // as a scene built at start-up does

        host.Step();
        Assert.Equal(["between"], w.Audio.Commands.Select(c => c.Clip!.Name));

        host.Step();
        Assert.Empty(w.Audio.Commands);
    }
}
