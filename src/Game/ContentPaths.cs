using MergeBattle.Engine;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Game;

/// <summary>Where the designer data is found.</summary>
public static class ContentPaths
{
    /// <summary>The built-in content, copied beside the program at build time.</summary>
    public static string BuiltIn => Path.Combine(AppContext.BaseDirectory, "content");

    public static string Resolve(LaunchOptions options) => options.ContentDirectory ?? BuiltIn;
}
