/*
 * Starts the whole program as a separate process and judges it from outside, by exit code, error
 * lines and standard output. Code 2 means the command line or data folder was refused, 1 that no
 * display was found, and 0 that the help was printed. Where a run could reach the data folder, it
 * gets one inside a temporary folder that goes away with the test.
 */
using System.Numerics;
using MergeBattle.Game.Scenes;
using MergeBattle.Tests;

namespace MergeBattle.Desktop.Tests;

/// <summary>Bad command lines end at once with one line and exit code 2, before any window opens.</summary>
public class CommandLineExitTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "12x")]
    [InlineData("--seed", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "picture.jpg")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--content", "/no/such/folder")]
    public void Bad_option_prints_one_line_and_exits_2(params string[] args)
    {
        using var temp = new TempFolder();
        // The data folder comes after the bad option, so the refusal must come from the option
        // under test, and the player's own folder stays untouched.
        var run = ProgramRunner.Run(Timeout, [.. args, "--data-dir", temp.File("data")]);
        Assert.Equal(2, run.ExitCode);
        // Single fails on silence as well as on a second line, such as a stack trace.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("merge-battle: ", line);
        Assert.Equal("", run.Output.Trim());
    }

    [Fact]
    public void Unknown_scene_is_told_before_the_window_opens()
    {
        using var temp = new TempFolder();
        // With --verbose the graphics library notes its start on standard output: none may appear.
        var run = ProgramRunner.Run(Timeout, "--scene", "nowhere", "--verbose", "--data-dir", temp.File("data"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("unknown scene \"nowhere\"", run.Error);
        Assert.DoesNotContain("Initializing raylib", run.Output);
    }

    [Fact]
    public void Data_folder_that_is_a_file_exits_2()
    {
        using var temp = new TempFolder();
        var file = temp.File("not-a-folder");
        File.WriteAllText(file, "");
        // One frame keeps the run short should the folder be accepted after all.
        var run = ProgramRunner.Run(Timeout, "--data-dir", file, "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("data folder", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void No_display_says_so_and_exits_1()
    {
        // Only Linux finds its display through this variable, so elsewhere the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        // The variable is removed from the child's environment only; the test process keeps its
        // own.
        var run = ProgramRunner.Run(Timeout, info => info.Environment.Remove("DISPLAY"), "--frames", "1", "--data-dir", temp.File("data"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("DISPLAY", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var run = ProgramRunner.Run(Timeout, "--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir", "--window", "--fullscreen", "--seed", "--screenshot", "--frames", "--scene", "--battle", "--services", "--new-game", "--content", "--verbose" })
            Assert.Contains(option, run.Output);
    }
}
