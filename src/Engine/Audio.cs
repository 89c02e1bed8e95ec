namespace MergeBattle.Engine;

/// <summary>A sound. Clips are procedural: the backend makes the samples from the recipe name.</summary>
public sealed class AudioClip(string name, float length = 0.3f)
{
    public string Name { get; } = name;
    /// <summary>Music is heard at the music volume, everything else at the effects volume.</summary>
    public bool IsMusic { get; init; }
    /// <summary>Seconds, for <see cref="AudioSource.IsPlaying"/>.</summary>
    public float Length { get; } = length;
    public override string ToString() => Name;
}

public enum AudioCommandKind { Play, PlayOneShot, Stop }

/// <summary>What the backend should do with a sound this frame.</summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, AudioClip? Clip, float Volume, bool Loop, long Source);

public class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;
    private double playingUntil = double.NegativeInfinity;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public bool IsPlaying => Loop ? !double.IsNegativeInfinity(playingUntil) : World.Clock.UnscaledTimeAsDouble < playingUntil;

    public void Play()
    {
        if (Clip == null) return;
        playingUntil = World.Clock.UnscaledTimeAsDouble + Clip.Length;
        World.Audio.Send(new AudioCommand(AudioCommandKind.Play, Clip, Mute ? 0 : Volume, Loop, Sequence));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip == null) return;
        World.Audio.Send(new AudioCommand(AudioCommandKind.PlayOneShot, clip, Mute ? 0 : Volume * volumeScale, false, Sequence));
    }

    public void Stop()
    {
        playingUntil = double.NegativeInfinity;
        World.Audio.Send(new AudioCommand(AudioCommandKind.Stop, Clip, 0, false, Sequence));
    }

    protected internal override void OnDisable()
    {
        if (Loop && IsPlaying) Stop();
    }
}

/// <summary>The listener: one volume for everything (0 mutes all sound). A scene whose every
/// listener is switched off plays nothing; a scene without one plays everything.</summary>
public class AudioListener : Component
{
    internal override void OnRegistered() => World.Audio.listeners.Add(this);
    internal override void OnUnregistered() => World.Audio.listeners.Remove(this);

    public static float Volume
    {
        get => World.Current.Audio.ListenerVolume;
        set => World.Current.Audio.ListenerVolume = value;
    }
}

/// <summary>Collects the frame's sound commands for the backend; headless hosts let them drop.</summary>
public sealed class AudioSystem
{
    private readonly World world;
    private readonly List<AudioCommand> commands = new(16);
    private float volume = 1;
    internal readonly List<AudioListener> listeners = new(2);

    internal AudioSystem(World world) => this.world = world;

    /// <summary>The volume everything is heard at: 0 while every listener is switched off.</summary>
    public float ListenerVolume
    {
        get => IsHeard ? volume : 0;
        set => volume = Mathf.Clamp01(value);
    }

    /// <summary>The player's volumes, 0 to 1: the master over everything, the effects over every
    /// clip that is not music, the music over the music. The listener's switch mutes on top of them.</summary>
    public float MasterVolume { get => master; set => master = Mathf.Clamp01(value); }
    public float EffectsVolume { get => effects; set => effects = Mathf.Clamp01(value); }
    public float MusicVolume { get => music; set => music = Mathf.Clamp01(value); }
    private float master = 1, effects = 1, music = 1;

    /// <summary>The channel volume a clip plays at.</summary>
    public float ChannelVolume(AudioClip? clip) => clip != null && clip.IsMusic ? music : effects;

    public bool IsHeard
    {
        get
        {
            if (listeners.Count == 0) return true;
            for (var i = 0; i < listeners.Count; i++)
                if (listeners[i].IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Commands of the last frame, oldest first, including those sent between frames
    /// (a scene built at start-up, application events). A backend reads them after each step.</summary>
    public IReadOnlyList<AudioCommand> Commands => commands;
    /// <summary>Every clip name played so far (for tests), most recent last; kept short.</summary>
    public readonly List<string> History = new();

    internal void Send(AudioCommand c)
    {
        commands.Add(c);
        if (c.Clip != null && c.Kind != AudioCommandKind.Stop)
        {
            History.Add(c.Clip.Name);
            if (History.Count > 200) History.RemoveAt(0);
        }
    }

    // Commands the backend could read after the previous step; the ones sent since stay for this frame.
    private int readable;

    internal void BeginFrame()
    {
        if (readable > 0) commands.RemoveRange(0, readable);
        readable = 0;
    }

    internal void EndFrame() => readable = commands.Count;
}
