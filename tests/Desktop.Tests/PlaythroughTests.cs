using System.Text.Json;

namespace MergeBattle.Desktop.Tests;

/// <summary>The new player's first minutes of docs/playthrough in the real window, for its pictures:
/// the game steps every frame and draws the frames its screenshots take. What the game reports on
/// the way is checked without a window (tests/Game.Tests, PlaythroughStateTests; the keyboard's and
/// the controller's states against the mouse's in tests/Tools.Tests, KeyboardPlayTests).</summary>
public class PlaythroughTests
{
    private static string Playthrough(string file) => MergeBattle.Tests.Repository.Playthrough(file);

    /// <summary>Plays the script in the window from a fresh folder; its state lines, and the
    /// screenshots it took, each checked to be a picture.</summary>
    private static List<JsonElement> PlayInTheWindow(string script, int shotsExpected)
    {
        using var temp = new TempFolder();
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(8), info => info.WorkingDirectory = temp.Path,
            "--actions", Playthrough(script), "--services", Playthrough("services.json"),
            "--data-dir", temp.File("data"), "--seed", "1", "--draw-shots-only");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("skipped"));
        var shots = Directory.GetFiles(temp.Path, "*.png");
        Assert.Equal(shotsExpected, shots.Length);
        foreach (var shot in shots)
            Assert.True(Screenshot.Read(shot).DistinctColours() > 100, Path.GetFileName(shot) + " is nearly blank");
        return run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [DisplayFact]
    public void The_first_minutes_of_a_new_player_are_pictured_in_the_window()
    {
        Assert.Equal(7, PlayInTheWindow("first-minutes.txt", 18).Count);
    }

    [DisplayFact]
    public void The_first_minutes_by_keys_alone_reach_level_three_in_the_window()
    {
        // The keys come through the window's own input; the game ends with the mouse's board.
        var states = PlayInTheWindow("keyboard.txt", 6);
        Assert.Equal(7, states.Count);
        var last = states[^1];
        Assert.Equal((3, 321), (last.GetProperty("level").GetInt32(), last.GetProperty("gold").GetInt32()));
        var board = last.GetProperty("allies").EnumerateArray().Select(a => (a.GetProperty("kind").GetInt32(), a.GetProperty("cell").GetInt32())).ToList();
        Assert.Equal([(2, 6), (11, 13), (12, 7), (2, 0)], board);
    }
}
