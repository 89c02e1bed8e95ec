/*
 * Puts pipes, devices and an empty script where the window game expects ordinary files, and sends
 * it a hang-up while it starts. Tests of the parser and of the content check run in-process under
 * a 20 second limit, because a wrong read there would hang instead of failing. The display tests
 * start the whole program and judge it by its exit code and its picture.
 */
using System.Diagnostics;
using MergeBattle.Engine.Content;

namespace MergeBattle.Desktop.Tests;

/// <summary>The window game against what stands where it reads: a device for a script, a script
/// over before its picture, a signal while it starts, a pipe for a cache record.</summary>
public class BrokenPlacesTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly Func<string, string?> NoEnvironment = name => name == "HOME" ? "/home/player" : null;

    /// <summary>
    /// Waits for mkfifo to end, so the pipe stands before the caller uses the path.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mk.WaitForExit();
    }

    [Theory]
    [InlineData("/dev/null", "is a device")]
    [InlineData("/dev/zero", "is a device")]
    [InlineData("pipe", "is a pipe")]
    public async Task An_actions_file_that_is_no_file_is_one_line_when_the_command_line_is_read(string where, string said)
    {
        using var temp = new TempFolder();
        var path = where == "pipe" ? temp.File("actions.txt") : where;
        if (where == "pipe") MakePipe(path);

        // Opening a pipe that has no writer blocks, and /dev/zero has no end. Running the parse on
        // another thread lets WaitAsync turn such a hang into a failed test.
        var r = await Task.Run(() => CommandLineParser.Parse(["--actions", path, "--screenshot", temp.File("shot.png")], NoEnvironment)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(r.Options);
        Assert.Contains(said, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [DisplayFact]
    public void A_script_over_before_the_pictures_frame_still_gives_the_picture()
    {
        using var temp = new TempFolder();
        var script = temp.File("empty.txt");
        File.WriteAllText(script, "# nothing to do\n");
        var shot = temp.File("shot.png");

        var run = ProgramRunner.Run(Timeout, "--actions", script, "--screenshot", shot, "--data-dir", temp.File("data"), "--level", "3");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(shot), "exit 0 without the picture");
        Assert.True(Screenshot.Read(shot).DistinctColours() > 5, "the picture is blank");
    }

    [DisplayFact]
    public void A_hang_up_while_the_game_starts_is_a_clean_exit()
    {
        using var temp = new TempFolder();
        // At 60 frames a second 100000 frames last about 28 minutes, far beyond the two minute
        // Timeout, so an exit in time comes from the signal and not from the frame count.
        using var p = ProgramRunner.Start("--data-dir", temp.File("data"), "--frames", "100000");
        // Reading starts at once so that a full stderr pipe cannot block the game.
        var stderr = p.StandardError.ReadToEndAsync();
        // Well inside the start: before the window is up and the world is built.
        Thread.Sleep(150);
        Process.Start("kill", ["-HUP", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

        Assert.True(p.WaitForExit(Timeout), "still running after the hang-up");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    public async Task A_checked_content_record_that_is_no_file_only_means_the_check_runs(string kind)
    {
        using var s = new CheckedContentTests.Setup();
        Directory.CreateDirectory(s.Cache);
        var record = Path.Combine(s.Cache, CheckedContent.RecordName(s.Content));
        if (kind == "pipe") MakePipe(record);
        else File.CreateSymbolicLink(record, "/dev/zero");

        // True means the check ran: the pipe or device was not accepted as a record. The second
        // call below returns false because it finds the record this one wrote.
        Assert.True(await Task.Run(() => s.Check()).WaitAsync(TimeSpan.FromSeconds(20)));
        // The check's record replaced what stood there, whole.
        Assert.Equal(FileKind.Regular, FileGuard.KindOf(record, followLinks: false));
        Assert.False(s.Check());
    }
}
