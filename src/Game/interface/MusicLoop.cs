using MergeBattle.Engine;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Interface;

/// <summary>The game's tune, looping under everything while the player has music on. It plays at
/// the music volume; the sound switch mutes it with every other sound.</summary>
public sealed class MusicLoop : Component
{
    // The length is the desktop tune's round (9.6 s), so the source knows when it comes round.
    public static readonly AudioClip Tune = new("music", 9.6f) { IsMusic = true };
    private AudioSource? source;
    private PlayerSettings? settings;

    /// <summary>Adds the tune once; it stays across scene loads.</summary>
    public static MusicLoop AddTo(World world)
    {
        var o = world.CreateObject("MusicLoop");
        world.MarkSurvivor(o);
        return o.AddComponent<MusicLoop>();
    }

    protected override void Update()
    {
        // The world's settings never change object: looked up once, not every frame.
        settings ??= PlayerSettings.For(World);
        var wanted = settings.Music && settings.MusicVolume > 0;
        source ??= GameObject.AddComponent<AudioSource>();
        if (wanted && !source.IsPlaying)
        {
            source.Clip = Tune;
            source.Loop = true;
            source.Volume = 1;
            source.Play();
        }
        else if (!wanted && source.IsPlaying) source.Stop();
    }
}
