/*
 * Runs a DesktopHost in process with a scene whose builder throws, and checks the exit code and
 * the text written to the error writer. The failure table supplies one exception per case, and the
 * scene is registered through the host's world callback, so the normal start-up path meets the
 * exception.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop.Tests;

/// <summary>A first scene that cannot be built ends start-up with one line, before any window opens.</summary>
public class StartUpFailureTests
{
    /// <summary>
    /// Each row holds the exception, the exit code and the text after the program's prefix. The
    /// kind of exception picks both: an ArgumentException counts as wrong usage and its line break
    /// becomes a space, while an InvalidOperationException gets a general sentence in front.
    /// </summary>
    public static TheoryData<Exception, int, string> Failures => new()
    {
        { new MergeBattle.Engine.Content.ContentError("fighters.json", "fighters[2]", "hp", "must be above 0"), ExitCode.Failure, "fighters.json: fighters[2]: hp: must be above 0" },
        { new ArgumentException("armies file: line 3\nis not an army"), ExitCode.Usage, "armies file: line 3 is not an army" },
        { new InvalidOperationException("no army manager"), ExitCode.Failure, "the game failed to start (details in the log): no army manager" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Broken_first_scene_one_line_and_its_exit_code(Exception failure, int code, string message)
    {
        using var temp = new TempFolder();
        var options = new DesktopOptions { DataDirectory = temp.File("data"), Scene = "broken", Frames = 1 };
        var error = new StringWriter();
        var host = new DesktopHost(options, error, world => world.Scenes.Register("broken", _ => throw failure));
        Assert.Equal(code, host.Run());
        Assert.Equal("merge-battle: " + message, error.ToString().TrimEnd());
        Assert.False(File.Exists(Path.Combine(temp.File("data"), "prefs.json")), "a failed start writes no save");
    }
}
