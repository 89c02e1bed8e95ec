/*
 * Copies the program's content folder to a temporary one, damages one value in one file and runs
 * the real program on the copy. The run must end with exit code 1 and a single error line that
 * starts with the file, the entry and the problem.
 */
using System.Text.RegularExpressions;

namespace MergeBattle.Desktop.Tests;

/// <summary>Every data file is checked at start-up, whichever scene opens first.</summary>
public class StartupContentTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("fighters.json", "\"TimeScale\"\\s*:\\s*[0-9.]+", "\"TimeScale\": 0", "fighters.json: ally 1.stats: TimeScale: must be between")]
    [InlineData("effects.json", "\"look\"\\s*:\\s*\"orb\"", "\"look\": \"bolt\"", "effects.json: (top level): projectiles:")]
    public void A_broken_data_file_stops_the_default_launch_with_one_line_and_exit_1(string file, string pattern, string replacement, string expected)
    {
        using var temp = new TempFolder();
        var content = temp.File("content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*.json"))
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        var path = Path.Combine(content, file);
        // Only the first match is replaced, so one entry is wrong and the message can name it. If
        // the pattern matched nothing, the content would stay unbroken and the exit code check
        // would fail.
        File.WriteAllText(path, new Regex(pattern).Replace(File.ReadAllText(path), replacement, 1));

        var run = ProgramRunner.Run(Timeout, "--content", content, "--frames", "1", "--data-dir", temp.File("data"));

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("merge-battle: " + expected, Assert.Single(run.ErrorLines));
    }
}
