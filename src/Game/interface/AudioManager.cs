using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The scene's named sounds, all on the manager's one source (left set to the last entry).
/// Other parts of the game play an entry by its name.</summary>
public class AudioManager : Component
{
    public Sound[] Sounds = [];
    /// <summary>The manager of the running scene, or null.</summary>
    public static AudioManager? Instance => World.CurrentOrNull?.Single<AudioManager>() is { } a && a.Alive() ? a : null;

    protected override void Awake()
    {
        World.SetSingle(this);
        var source = GetComponent<AudioSource>();
        foreach (var s in Sounds)
        {
            s.Source = source;
            if (source == null) continue;
            source.Clip = s.Clip;
            source.Volume = s.volume;
        }
    }

    protected override void OnDestroy() => World.ClearSingle(this);

    /// <summary>Plays the entry called <paramref name="soundName"/> at its own volume; an unknown name plays nothing.</summary>
    public void Play(string soundName)
    {
        foreach (var s in Sounds)
        {
            if (s.name != soundName || s.Source == null || !s.Source.Alive()) continue;
            var scale = s.Source.Volume > 0 ? s.volume / s.Source.Volume : 0;
            s.Source.PlayOneShot(s.Clip, scale);
            return;
        }
    }

    /// <summary>Plays a named sound of the running scene, if it has an audio manager.</summary>
    public static void PlaySound(string soundName) => Instance?.Play(soundName);

    /// <summary>The sound every button of the game makes when clicked.</summary>
    public const string ButtonSound = "button";

    /// <summary>Makes <paramref name="button"/> click audibly, once per click (a key that clicks it
    /// too), before its own action: an action that changes the scene still gets its sound.</summary>
    public static Button Clicks(Button button)
    {
        button.OnClick.AddListener(static () => PlaySound(ButtonSound));
        return button;
    }
}
