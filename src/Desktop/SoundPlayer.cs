/*
 * Carries out each frame's audio commands on small pools of Raylib voices, one pool per clip name,
 * filled from Synth's samples when a name is first played. The host calls Play once a frame: it
 * applies changed volumes, runs the commands in order, then restarts loops that ran out. bySource
 * links a source id to its voice so that later frames can stop, re-level or repeat it; one-shots
 * are started and not tracked.
 */
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop;

/// <summary>Plays the engine's sound commands through Raylib. Without an audio device it stays
/// silent: no errors per sound.</summary>
public sealed class SoundPlayer : IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Clip
    {
        public Raylib_cs.Sound Main;
        public readonly List<Raylib_cs.Sound> Aliases = new();
        /// <summary>
        /// Where the search for a free voice begins, and the voice taken when none is free.
        /// </summary>
        public int Next;
    }

    private readonly Dictionary<string, Clip> clips = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The voice each source last started with Play, so Stop and looping find it.</summary>
    private readonly Dictionary<long, (Raylib_cs.Sound sound, bool loop, AudioClip clip, float volume)> bySource = new();
    private AudioSystem? audio;
    /// <summary>
    /// Starting at -1 makes a first volume of 0 or more count as a change.
    /// </summary>
    private float effectsHeard = -1, musicHeard = -1;
    private readonly List<long> scratch = new();
    private readonly Action<string> log;
    private float masterVolume = -1;

    /// <summary>Opens the audio device; whether it opened is <see cref="Ready"/>, which the host logs.</summary>
    public SoundPlayer(Action<string> log)
    {
        this.log = log;
        // Has to precede InitAudioDevice, whose search for a device prints the lines this drops.
        QuietAlsa.Apply();
        RL.InitAudioDevice();
        Ready = RL.IsAudioDeviceReady();
    }

    public bool Ready { get; }

    /// <summary>Carries out the frame's commands; keeps looping sources going.</summary>
    public void Play(AudioSystem system)
    {
        if (!Ready) return;
        audio = system;
        var heard = system.ListenerVolume * system.MasterVolume;
        if (heard != masterVolume)
        {
            masterVolume = heard;
            RL.SetMasterVolume(Mathf.Clamp01(heard));
        }
        // A playing loop (the music) follows its channel's slider at once.
        if (system.EffectsVolume != effectsHeard || system.MusicVolume != musicHeard)
        {
            (effectsHeard, musicHeard) = (system.EffectsVolume, system.MusicVolume);
            // The stored volume is the command's own, before the channel's: 0.5 on a channel at
            // 0.4 plays at 0.2, whatever the slider was before.
            foreach (var (sound, _, clip, volume) in bySource.Values)
                RL.SetSoundVolume(sound, Mathf.Clamp01(volume * system.ChannelVolume(clip)));
        }
        var commands = system.Commands;
        for (var i = 0; i < commands.Count; i++) Run(commands[i]);
        // Runs after the commands, so a loop that ended and is stopped in the same frame is not
        // started again.
        KeepLoopsGoing();
    }

    private float Channel(AudioClip clip) => audio?.ChannelVolume(clip) ?? 1;

    private void Run(in AudioCommand c)
    {
        switch (c.Kind)
        {
            case AudioCommandKind.PlayOneShot:
                // Leaves before Voice, so a silent one-shot neither takes a voice nor synthesises
                // a clip.
                if (c.Clip == null || c.Volume <= 0) return;
                Start(Voice(c.Clip.Name), c.Volume * Channel(c.Clip));
                break;
            case AudioCommandKind.Play:
                // A source holds one voice at a time; with no clip, Play amounts to Stop.
                StopSource(c.Source);
                if (c.Clip == null) return;
                var sound = Voice(c.Clip.Name);
                Start(sound, c.Volume * Channel(c.Clip));
                bySource[c.Source] = (sound, c.Loop, c.Clip, c.Volume);
                break;
            case AudioCommandKind.Stop:
                StopSource(c.Source);
                break;
        }
    }

    private static void Start(Raylib_cs.Sound sound, float volume)
    {
        RL.SetSoundVolume(sound, Mathf.Clamp01(volume));
        RL.PlaySound(sound);
    }

    private void StopSource(long source)
    {
        if (!bySource.Remove(source, out var playing)) return;
        RL.StopSound(playing.sound);
    }

    private void KeepLoopsGoing()
    {
        if (bySource.Count == 0) return;
        scratch.Clear();
        foreach (var (source, (sound, loop, _, _)) in bySource)
        {
            if (RL.IsSoundPlaying(sound)) continue;
            // Looping is done by polling: the sound restarts at the first frame that finds it
            // ended, at the volume last set.
            if (loop) RL.PlaySound(sound);
            else scratch.Add(source);
        }
        foreach (var s in scratch) bySource.Remove(s);
    }

    /// <summary>A free voice of the named clip, synthesising the clip the first time it is asked for.</summary>
    private Raylib_cs.Sound Voice(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            clip = Load(name);
            clips[name] = clip;
        }
        // With four voices and Next at 2 the order is 2, 3, 0, 1; if 3 is free it is returned and
        // Next becomes 0.
        for (var i = 0; i < clip.Aliases.Count; i++)
        {
            var s = clip.Aliases[(clip.Next + i) % clip.Aliases.Count];
            if (!RL.IsSoundPlaying(s)) { clip.Next = (clip.Next + i + 1) % clip.Aliases.Count; return s; }
        }
        // All are sounding: the voice at Next is reused, and starting it cuts off what it was
        // playing.
        var oldest = clip.Aliases[clip.Next];
        clip.Next = (clip.Next + 1) % clip.Aliases.Count;
        return oldest;
    }

    private unsafe Clip Load(string name)
    {
        var recipe = Synth.RecipeFor(name, out var known);
        if (!known) log("Sound \"" + name + "\" has no recipe: playing the default blip");
        // The seed ignores case, as the clips dictionary does; string hashes vary between
        // processes, so noise repeats only within a run.
        var samples = Synth.Render(recipe, StringComparer.OrdinalIgnoreCase.GetHashCode(name));
        var clip = new Clip();
        // Pinned while Raylib reads it; LoadSoundFromWave makes its own copy, so the array may be
        // collected afterwards.
        fixed (short* data = samples)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = Synth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            clip.Main = RL.LoadSoundFromWave(wave);
        }
        clip.Aliases.Add(clip.Main);
        // Main is the first voice; the aliases share its samples but play independently.
        for (var i = 1; i < VoicesPerClip; i++) clip.Aliases.Add(RL.LoadSoundAlias(clip.Main));
        return clip;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var clip in clips.Values)
        {
            // Starts at 1 because slot 0 is Main, which is unloaded last since the aliases use its
            // samples.
            for (var i = 1; i < clip.Aliases.Count; i++) RL.UnloadSoundAlias(clip.Aliases[i]);
            RL.UnloadSound(clip.Main);
        }
        clips.Clear();
        RL.CloseAudioDevice();
    }
}
