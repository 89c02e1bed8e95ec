namespace MergeBattle.Engine;

/// <summary>How a host sets up a world.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder for the preference file and the log; null keeps both in memory only.</summary>
    public string? DataDirectory { get; init; }
    public bool LogToConsole { get; init; }
    /// <summary>Seed of the shared random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Keep the preferences in memory only: the data folder's save is neither read nor written.</summary>
    public bool PreferencesInMemory { get; init; }
    /// <summary>A failing callback is logged and the frame goes on (the player's game keeps running
    /// and keeps saving). Off, failures end the step, as tests and scripted runs want.</summary>
    public bool ContainErrors { get; init; }
}

/// <summary>Screen size in pixels, as the host reports it.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
}
