namespace MergeBattle.Tools.Tests;

/// <summary>The scripts of docs/playthrough, for the tests that play them.</summary>
public static class PlaythroughFiles
{
    public static string PathOf(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MergeBattle.slnx"))) return Path.Combine(dir.FullName, "docs", "playthrough", name);
        throw new FileNotFoundException("docs/playthrough not found above " + AppContext.BaseDirectory, name);
    }

    /// <summary>The script without its screenshots, which need the window.</summary>
    public static string Headless(string name) =>
        string.Join('\n', File.ReadAllLines(PathOf(name)).Where(l => !l.TrimStart().StartsWith("screenshot")));
}
