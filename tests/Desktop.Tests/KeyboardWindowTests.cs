using System.Text.Json;

namespace MergeBattle.Desktop.Tests;

/// <summary>The first minutes by keys alone in the real window: the keys come through the window's
/// own input, the game reaches level 3 with the board the mouse's play-through ends with (the
/// states are compared with the mouse's in tests/Tools.Tests, KeyboardPlayTests).</summary>
public class KeyboardWindowTests
{
    [DisplayFact]
    public void The_keyboard_play_through_reaches_level_three_in_the_window()
    {
        string Playthrough(string file)
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "MergeBattle.slnx"))) return Path.Combine(dir.FullName, "docs", "playthrough", file);
            throw new FileNotFoundException(file);
        }
        using var temp = new TempFolder();
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(6), info => info.WorkingDirectory = temp.Path,
            "--actions", Playthrough("keyboard.txt"), "--services", Playthrough("services.json"),
            "--data-dir", temp.File("data"), "--seed", "1", "--draw-shots-only");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("skipped"));
        var states = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(7, states.Count);
        var last = states[^1];
        Assert.Equal((3, 321), (last.GetProperty("level").GetInt32(), last.GetProperty("gold").GetInt32()));
        var board = last.GetProperty("allies").EnumerateArray().Select(a => (a.GetProperty("kind").GetInt32(), a.GetProperty("cell").GetInt32())).ToList();
        Assert.Equal([(2, 6), (11, 13), (12, 7), (2, 0)], board);
        Assert.Equal(6, Directory.GetFiles(temp.Path, "*.png").Length);
    }
}
