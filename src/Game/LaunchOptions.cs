using MergeBattle.Engine;
using Tamsel.SDK;

namespace MergeBattle.Game;

/// <summary>What the host was asked for on its command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>Folder of the save, the log and the service settings.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Folder of the designer data; null finds the built-in content.</summary>
    public string? ContentDirectory { get; init; }
    public int? Seed { get; init; }
    /// <summary>An armies file to play in the battle sandbox.</summary>
    public string? BattleFile { get; init; }
    /// <summary>A scene to open instead of the game's first one.</summary>
    public string? Scene { get; init; }
    /// <summary>The advertisement and analytics settings file; null uses services.json in the data folder.</summary>
    public string? ServicesFile { get; init; }
    /// <summary>Start from a fresh save (the old one is kept aside).</summary>
    public bool NewGame { get; init; }
    /// <summary>Designer's level select: start at this level with a new game, the save untouched.</summary>
    public int? Level { get; init; }
    /// <summary>Puts the ads and analytics layer into a world (once a run; later calls find it).
    /// The host chooses the implementation: the local stand-in services unless it says otherwise.</summary>
    public Func<World, LaunchOptions, SDKTamselManager> Services { get; init; } = ServicesBootstrap.AddTo;
}
