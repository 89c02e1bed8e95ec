/*
 * Runs the real program on a script and checks its exit code, the JSON lines on its standard
 * output and the picture it saves.
 */
using System.Numerics;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Desktop.Tests;

public class ActionsWindowTests
{
    [DisplayFact]
    public void A_script_plays_in_the_window_and_takes_its_screenshots()
    {
        using var temp = new TempFolder();
        // The space in the name checks that the script's screenshot action keeps a path with
        // spaces whole.
        var shot = temp.File("step 1.png");
        var script = temp.File("play.txt");
        File.WriteAllText(script, $"state\nrun 0.5\nscreenshot {shot}\nstate\n");
        var run = ProgramRunner.Run(TimeSpan.FromSeconds(120), "--actions", script, "--data-dir", temp.File("data"), "--seed", "2");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var states = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, states.Count);
        // At 60 frames a second "run 0.5" covers 30 frames; the expected gap of 31 holds one more.
        Assert.Equal(31, states[1].GetProperty("frame").GetInt32() - states[0].GetProperty("frame").GetInt32());
        Assert.True(Screenshot.Read(shot).DistinctColours() > 100, "the screenshot is of the drawn game");
    }
}
