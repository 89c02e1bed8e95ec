using System.Reflection;

namespace MergeBattle.Engine;

/// <summary>The version of the running program, as the build stamped it (one place sets it for
/// every project), so the log, the command line and the settings panel never disagree.</summary>
public static class ProgramVersion
{
    private static string? text;

    /// <summary>"1.2.3" of the entry program, else of the engine (tests, tools hosting the game).</summary>
    public static string Text => text ??= Of(Assembly.GetEntryAssembly() ?? typeof(ProgramVersion).Assembly);

    public static string Of(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = informational ?? assembly.GetName().Version?.ToString(3) ?? "0";
        // A source revision, where a build adds one, is not part of what players read.
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
