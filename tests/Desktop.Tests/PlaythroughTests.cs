namespace MergeBattle.Desktop.Tests;

/// <summary>The new player's first minutes of docs/playthrough in the real window, for its pictures:
/// the game steps every frame and draws the eighteen its screenshots take. What the game reports on
/// the way is checked without a window (tests/Game.Tests, PlaythroughStateTests).</summary>
public class PlaythroughTests
{
    private static string Playthrough(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MergeBattle.slnx")))
                return Path.Combine(dir.FullName, "docs", "playthrough", file);
        throw new FileNotFoundException("docs/playthrough not found above " + AppContext.BaseDirectory);
    }

    [DisplayFact]
    public void The_first_minutes_of_a_new_player_are_pictured_in_the_window()
    {
        using var temp = new TempFolder();
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(8), info => info.WorkingDirectory = temp.Path,
            "--actions", Playthrough("first-minutes.txt"), "--services", Playthrough("services.json"),
            "--data-dir", temp.File("data"), "--seed", "1", "--draw-shots-only");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("skipped"));
        Assert.Equal(7, run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        var shots = Directory.GetFiles(temp.Path, "*.png");
        Assert.Equal(18, shots.Length);
        foreach (var shot in shots)
            Assert.True(Screenshot.Read(shot).DistinctColours() > 100, Path.GetFileName(shot) + " is nearly blank");
    }
}
