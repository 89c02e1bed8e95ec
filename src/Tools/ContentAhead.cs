using MergeBattle.Game;
using MergeBattle.Game.Content;

namespace MergeBattle.Tools;

/// <summary>The fighter files read on a second core while the first reads the command line, for the
/// commands that play on every core: about a tenth of a second of their start that nothing else
/// waited on. It only fills the process's content cache early: a read that fails is not kept, so
/// it is read again where it is needed and its fault is named there as always.</summary>
public static class ContentAhead
{
    private static Task? reading;

    /// <summary>Starts reading the folder the command line names with --content (else the command's
    /// default folder); called by the program's entry only.</summary>
    public static void Start(IReadOnlyList<string> args)
    {
        var dir = Option(args, "--content") ?? (args[0] == "levels" ? LevelWorkspace.DefaultContent() : ContentPaths.BuiltIn);
        reading = Task.Run(() =>
        {
            try { FighterContent.Kept(dir); }
            catch (Exception) { /* named where the content is needed */ }
        });
    }

    /// <summary>The fighter content of <paramref name="dir"/>, read once a process: what was read
    /// ahead when it was this folder.</summary>
    public static FighterContent Kept(string dir)
    {
        reading?.Wait();
        return FighterContent.Kept(dir);
    }

    private static string? Option(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == name && i + 1 < args.Count) return args[i + 1];
            if (args[i].Length > name.Length + 1 && args[i].StartsWith(name, StringComparison.Ordinal) && args[i][name.Length] is '=' or ':') return args[i][(name.Length + 1)..];
        }
        return null;
    }
}
