namespace MergeBattle.Tools.Tests;

/// <summary>The scripts of docs/playthrough, for the tests that play them.</summary>
public static class PlaythroughFiles
{
    public static string PathOf(string name) => MergeBattle.Tests.Repository.Playthrough(name);

    /// <summary>The script without its screenshots, which need the window.</summary>
    public static string Headless(string name) =>
        string.Join('\n', File.ReadAllLines(PathOf(name)).Where(l => !l.TrimStart().StartsWith("screenshot")));
}
