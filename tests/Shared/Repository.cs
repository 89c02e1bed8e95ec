namespace MergeBattle.Tests;

/// <summary>Files of the repository the tests read (the play-throughs, the sources, the build
/// settings), found from the test's own build folder upwards.</summary>
internal static class Repository
{
    /// <summary>The folder holding MergeBattle.slnx.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>A file of docs/playthrough.</summary>
    public static string Playthrough(string file) => Path.Combine(Root, "docs", "playthrough", file);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MergeBattle.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no MergeBattle.slnx above " + AppContext.BaseDirectory);
    }
}
