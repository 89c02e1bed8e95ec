using MergeBattle.Game;
using MergeBattle.Game.Content;

namespace MergeBattle.Tools;

/// <summary>The fighter files read on a second core while the first reads the command line, for the
/// commands that play on every core: about a tenth of a second of their start that nothing else
/// waited on. Only a head start: a read that fails is read again where it is needed, and its fault
/// is named there as always.</summary>
public static class ContentAhead
{
    private static Task<FighterContent>? reading;
    private static string? directory;

    /// <summary>Starts reading the folder the command line names with --content (else the command's
    /// default folder); called by the program's entry only.</summary>
    public static void Start(IReadOnlyList<string> args)
    {
        var dir = Option(args, "--content") ?? (args[0] == "levels" ? LevelWorkspace.DefaultContent() : ContentPaths.BuiltIn);
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { return; }
        directory = full;
        reading = Task.Run(() => FighterContent.Load(full));
    }

    /// <summary>What was read ahead from <paramref name="dir"/>, once it is read; null when nothing
    /// was, or the read failed.</summary>
    public static FighterContent? Take(string dir)
    {
        if (reading is not { } r || directory is not { } d) return null;
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { return null; }
        if (full != d) return null;
        try { r.Wait(); }
        catch (AggregateException) { return null; }
        return r.Result;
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
