using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game.Progress;

/// <summary>How the player set the game up for their eyes and ears: volumes and music, the size
/// of the interface, colour-safe sides, reduced motion, full screen and the battle speed. Kept in
/// <c>settings.json</c> in the data folder, apart from the saved game, so neither can spoil the
/// other. Read leniently (a wrong value keeps its default and is named in one log line; a file
/// that cannot be read gives every default and one line), written whole through the atomic write.</summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    public const float MinInterfaceScale = 0.75f, MaxInterfaceScale = 2f;
    /// <summary>The battle speeds a player can pick.</summary>
    public static readonly int[] Speeds = [1, 2, 4];

    private static readonly ConditionalWeakTable<World, PlayerSettings> ByWorld = new();

    public float MasterVolume = 1;
    public float EffectsVolume = 1;
    public float MusicVolume = 0.6f;
    public bool Music = true;
    /// <summary>1 is the interface at the size the window gives it; 0.75 to 2.</summary>
    public float InterfaceScale = 1;
    /// <summary>Allies and enemies marked by shape as well as colour, in colours told apart with
    /// the common colour-vision deficiencies.</summary>
    public bool ColourSafe;
    /// <summary>Shorter tweens, no turning rays.</summary>
    public bool ReducedMotion;
    public bool Fullscreen;
    public int BattleSpeed = 1;

    private string? path;
    private DebugLog? log;

    /// <summary>Raised after any change is stored, so what depends on a setting follows it.</summary>
    public event Action<PlayerSettings>? Changed;

    /// <summary>The settings of the world's data folder, read on first use. Without a data folder
    /// they live in memory only; with the save kept in memory (the designer's level select) they
    /// are read but not written.</summary>
    public static PlayerSettings For(World world) => ByWorld.GetValue(world, w =>
    {
        var dir = w.Options.DataDirectory;
        var store = dir == null ? new PlayerSettings() : Load(Path.Combine(dir, FileName), w.Log);
        // The designer's level select writes nothing into the player's folder; it still plays as
        // the player set the game up.
        if (w.Options.PreferencesInMemory) store.path = null;
        store.log = w.Log;
        store.Apply(w);
        store.Changed += s => s.Apply(w);
        return store;
    });

    /// <summary>Reads the file; a missing file is a fresh player's defaults.</summary>
    public static PlayerSettings Load(string file, DebugLog? log)
    {
        var s = new PlayerSettings { path = file, log = log };
        if (!File.Exists(file) && !Directory.Exists(file)) return s;
        try
        {
            var reader = SettingsReader.Read(file, scope =>
            {
                double master = s.MasterVolume, effects = s.EffectsVolume, music = s.MusicVolume, scale = s.InterfaceScale;
                scope.Number("masterVolume", ref master, 0, 1);
                scope.Number("effectsVolume", ref effects, 0, 1);
                scope.Number("musicVolume", ref music, 0, 1);
                scope.Bool("music", ref s.Music);
                scope.Number("interfaceScale", ref scale, MinInterfaceScale, MaxInterfaceScale);
                scope.Bool("colourSafe", ref s.ColourSafe);
                scope.Bool("reducedMotion", ref s.ReducedMotion);
                scope.Bool("fullscreen", ref s.Fullscreen);
                var speed = s.BattleSpeed;
                scope.Int("battleSpeed", ref speed, 1, 4);
                if (Array.IndexOf(Speeds, speed) < 0) scope.Problem("battleSpeed", "must be 1, 2 or 4");
                else s.BattleSpeed = speed;
                (s.MasterVolume, s.EffectsVolume, s.MusicVolume, s.InterfaceScale) = ((float)master, (float)effects, (float)music, (float)scale);
            });
            if (reader.Summary() is { } problems) log?.Write(problems);
        }
        catch (ContentError e)
        {
            log?.Write($"{FileName} cannot be read ({DebugLog.Escape(e.Message)}): the settings are the defaults; the file is left as it is until a setting changes");
        }
        return s;
    }

    /// <summary>Stores a change: the file is written whole and the game follows at once.</summary>
    public void Change(Action<PlayerSettings> edit)
    {
        Preview(edit);
        SaveIfChanged();
    }

    /// <summary>A change the game follows at once but that is written later (a slider being
    /// dragged would otherwise write the file every frame): <see cref="SaveIfChanged"/> stores it.</summary>
    public void Preview(Action<PlayerSettings> edit)
    {
        edit(this);
        Clamp();
        unsaved = true;
        Changed?.Invoke(this);
    }

    public bool Unsaved => unsaved;
    private bool unsaved;

    public void SaveIfChanged()
    {
        if (!unsaved) return;
        unsaved = false;
        Save();
    }

    private void Clamp()
    {
        MasterVolume = Mathf.Clamp01(MasterVolume);
        EffectsVolume = Mathf.Clamp01(EffectsVolume);
        MusicVolume = Mathf.Clamp01(MusicVolume);
        InterfaceScale = Math.Clamp(InterfaceScale, MinInterfaceScale, MaxInterfaceScale);
        if (Array.IndexOf(Speeds, BattleSpeed) < 0) BattleSpeed = 1;
    }

    public string ToJson() =>
        JsonSerializer.Serialize(new SettingsFile(Round(MasterVolume), Round(EffectsVolume), Round(MusicVolume), Music,
            Round(InterfaceScale), ColourSafe, ReducedMotion, Fullscreen, BattleSpeed), PlayerSettingsJson.Default.SettingsFile) + "\n";

    private static double Round(float v) => Math.Round(v, 3);

    private void Save()
    {
        if (path == null) return;
        try { AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(ToJson())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the change; only the next start will not have it.
            log?.Write($"{FileName} could not be written ({DebugLog.Escape(e.Message)}): the change holds until the game closes");
        }
    }

    /// <summary>Hands the engine what it carries out itself: the volumes and the interface size.</summary>
    public void Apply(World world)
    {
        world.Audio.MasterVolume = MasterVolume;
        world.Audio.EffectsVolume = EffectsVolume;
        world.Audio.MusicVolume = Music ? MusicVolume : 0;
        world.Ui.InterfaceScale = InterfaceScale;
        world.Tweens.DurationScale = ReducedMotion ? ReducedMotionTweens : 1;
        world.Tweens.StillDecorations = ReducedMotion;
    }

    /// <summary>Tweens take this share of their time with reduced motion.</summary>
    public const float ReducedMotionTweens = 0.5f;
}

/// <summary>settings.json as it is written (read back field by field, leniently, by <see cref="PlayerSettings.Load"/>).</summary>
internal sealed record SettingsFile(double MasterVolume, double EffectsVolume, double MusicVolume, bool Music,
    double InterfaceScale, bool ColourSafe, bool ReducedMotion, bool Fullscreen, int BattleSpeed);

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SettingsFile))]
internal sealed partial class PlayerSettingsJson : JsonSerializerContext;
