/*
 * Drives the command-line tool in-process through Program.Run while pipes, devices, links, endless
 * input, odd path names or a failing output stand where it expects plain files. The constructor
 * lays out a temporary root holding a data folder and, beside it, a victim file whose text must
 * survive. A test plants its obstacle first, then calls Run, which captures the exit code and both
 * outputs under a time limit. The assertions compare those with what is left on disk, so a wrong
 * message and a stray write both show up.
 */
using System.Text.Json;

namespace MergeBattle.Tools.Tests;

/// <summary>Whatever stands in the data folder or is handed to a tool (a pipe, a device, a planted
/// link, a folder that cannot be one): the game and the tools answer at once, write through nothing,
/// and say what is wrong in one line.</summary>
public sealed class PlantedFileTests : IDisposable
{
    /// <summary>
    /// Upper bound for one run. A read that blocks on a pipe or loops on a device ends in a
    /// TimeoutException instead of hanging the whole test run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a root of its
    /// own and nothing planted by one is met by another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "mb-planted-" + Guid.NewGuid().ToString("N"));
    private readonly string dir;
    private readonly string victim;

    public PlantedFileTests()
    {
        dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        // Kept outside the data folder, so the game has no reason of its own to touch it. Changed
        // text means something wrote through a planted path.
        victim = Path.Combine(root, "victim.txt");
        File.WriteAllText(victim, "keep me");
    }

    public void Dispose()
    {
        // Cleanup is best effort: an IOException, such as a file still in use, must not turn a
        // passed test into a failed one.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private void Plant(string kind, string path) => MergeBattle.Tests.SpecialFiles.Plant(kind, path, victim);

    private static async Task<(int code, string stdout, string stderr)> Run(string[] args, TextReader? stdin = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // Program.Run is synchronous, so it goes to a pool thread and only the waiting is bounded:
        // WaitAsync gives up after Patience but does not stop the run itself. Without a given
        // stdin an empty reader is passed, so a script read from "-" ends at once.
        var code = await Task.Run(() => Program.Run(args, o, e, stdin ?? new StringReader(""))).WaitAsync(Patience);
        return (code, o.ToString(), e.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("zero")]
    public async Task The_game_plays_on_past_planted_files_and_writes_through_none(string kind)
    {
        // The names are taken before the game starts, so it meets the planted entries on first use
        // and not after making its own files.
        foreach (var name in new[] { "log.txt", "analytics.jsonl", "attribution.jsonl", "device-id.txt" })
            Plant(kind, Path.Combine(dir, name));

        var (code, stdout, _) = await Run(["game", "play", "--data-dir", dir, "-"], new StringReader("run 3\nbuy melee\nrun 1\nstate\nquit\n"));

        Assert.Equal(0, code);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The script asks for the state last, so the final output line is its JSON. Lines drops
        // the empty piece after the closing newline; otherwise [^1] would be an empty string and
        // fail to parse.
        var log = JsonDocument.Parse(Lines(stdout)[^1]).RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        // Each recording file is named once, however many events it missed.
        Assert.Single(log, l => l.StartsWith("analytics.jsonl is not written", StringComparison.Ordinal));
        Assert.Single(log, l => l.StartsWith("attribution.jsonl is not written", StringComparison.Ordinal));
        // The install's identifier is made anew and replaces what stood there whole.
        Assert.True(Guid.TryParse(File.ReadAllText(Path.Combine(dir, "device-id.txt")).Trim(), out _));
        // Reading the file follows a link, so the GUID check alone would also pass for an
        // identifier written through one. A null LinkTarget shows that the entry itself was
        // replaced.
        Assert.Null(new FileInfo(Path.Combine(dir, "device-id.txt")).LinkTarget);
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("file")]
    [InlineData("long")]
    public async Task A_data_folder_that_cannot_be_one_is_one_line_and_changes_nothing(string where)
    {
        // Three ways to be no folder: a device, a plain file, and a path that is too long. The
        // long one has 20 segments of 250 characters plus a slash, 5020 in all. Each segment fits
        // the usual 255 limit for a name, while the whole exceeds the 4096 of a Linux path.
        var path = where switch
        {
            "file" => victim,
            "long" => Path.Combine(root, string.Concat(Enumerable.Repeat(new string('p', 250) + "/", 20))),
            _ => where,
        };

        var (code, stdout, stderr) = await Run(["game", "play", "--data-dir", path, "-"], new StringReader("state\n"));

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(Lines(stderr));
        Assert.StartsWith("cannot use the data folder", line);
        // The long case has a path of over 5000 characters, so this bound fails if the message
        // repeats it whole.
        Assert.True(line.Length < 400, line);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The exact listing catches a folder left half made, for instance the first "ppp…" segment
        // of the long path.
        Assert.Equal(["data", "victim.txt"], Directory.GetFileSystemEntries(root).Select(p => Path.GetFileName(p)!).Order().ToArray());
    }

    [Theory]
    [InlineData("pipe", "is a pipe")]
    [InlineData("zero", "is a device")]
    [InlineData("urandom", "is a device")]
    public async Task A_script_that_is_no_file_is_refused_with_exit_2(string kind, string said)
    {
        // The script stands in root while the data folder is a good one, so exit code 2 can only
        // be about the script.
        var script = Path.Combine(root, "actions.txt");
        Plant(kind, script);

        var (code, stdout, stderr) = await Run(["game", "play", "--data-dir", dir, script]);

        Assert.Equal((2, ""), (code, stdout));
        Assert.Contains(said, Assert.Single(Lines(stderr)));
    }

    /// <summary>Standard input from a device: characters without end.</summary>
    private sealed class Endless : TextReader
    {
        /// <summary>
        /// Claims a full buffer each time without filling it, and so never gives the 0 that means
        /// end of input. TextReader's own ReadToEnd and ReadBlock come through this overload, but
        /// its single-character Read returns -1, so a reader going character by character would see
        /// an empty input instead.
        /// </summary>
        public override int Read(char[] buffer, int index, int count) => count;
    }

    [Fact]
    public async Task Standard_input_without_end_is_refused_at_the_limit()
    {
        var (code, _, stderr) = await Run(["game", "play", "--data-dir", dir, "-"], new Endless());
        Assert.Equal(2, code);
        Assert.StartsWith("standard input is more than", Assert.Single(Lines(stderr)));
    }

    [Theory]
    [InlineData("prefs", "pipe")]
    [InlineData("prefs", "zero")]
    [InlineData("import", "pipe")]
    [InlineData("import", "zero")]
    public async Task Save_commands_never_wait_on_or_read_without_end_a_special_file(string which, string kind)
    {
        var prefs = Path.Combine(dir, "prefs.json");
        var input = Path.Combine(root, "in.json");
        // Only one path is planted per case: the store that show and export read, or the file that
        // import is given.
        if (which == "prefs") Plant(kind, prefs);
        else Plant(kind, input);

        var runs = which == "prefs"
            ? new[] { new[] { "save", "show", "--data-dir", dir }, ["save", "export", "--data-dir", dir, Path.Combine(root, "out.json")] }
            : [["save", "import", "--data-dir", dir, input]];
        foreach (var args in runs)
        {
            var (code, _, stderr) = await Run(args);
            Assert.NotEqual(0, code);
            Assert.Contains(kind == "pipe" ? "pipe" : "device", Assert.Single(Lines(stderr)));
        }
        // A refused export must not leave an output file behind, not even an empty one.
        Assert.False(File.Exists(Path.Combine(root, "out.json")));
        // No store existed before the import, so its absence afterwards proves that nothing was
        // saved.
        if (which == "import") Assert.False(File.Exists(prefs));
    }

    [Theory]
    [InlineData("\r")]
    [InlineData("\u2028")]
    [InlineData("\u001b[31m")]
    public async Task A_file_name_never_forges_a_line_on_the_console_or_in_the_log(string forge)
    {
        // Printed raw, the break would put "Level Lose = 3.json" at the start of a line of its
        // own, where it reads like an entry of the log.
        var input = Path.Combine(root, "in" + forge + "Level Lose = 3.json");
        File.WriteAllText(input, """{ "currentLevel": 3, "TotalGold": 500 }""");

        var (code, stdout, stderr) = await Run(["save", "import", "--data-dir", dir, input]);
        // This path does not exist, so the failure message is checked for the same characters as
        // the success message. Its exit code is not looked at.
        var (_, _, missing) = await Run(["save", "import", "--data-dir", dir, input + forge + ".missing"]);

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        foreach (var text in new[] { stdout, stderr, missing, log })
            Assert.DoesNotContain(text, c => c is '\r' or '\u2028' or '\u001b');
        Assert.Contains("Saved game imported from ", log);
    }

    [Theory]
    [InlineData("\r")]
    [InlineData("\u2028")]
    [InlineData("\n")]
    public async Task A_data_folder_path_never_forges_a_line_of_the_log(string forge)
    {
        var data = Path.Combine(root, "play" + forge + "Level Lose = 3");
        Directory.CreateDirectory(data);
        // An unreadable preference file is set aside and named in the log with its new path.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ not json");

        // The broken preference file is what makes the game log a path containing the forged text.
        // Play still goes on and ends with 0.
        var (code, _, stderr) = await Run(["game", "play", "--data-dir", data, "-"], new StringReader("run 1\nstate\n"));

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        // Guards the checks below against passing on a log that never mentioned the path.
        Assert.Contains("Preferences file could not be read", log);
        // Every line of the file is one entry with its time, or the indented rest of one.
        foreach (var line in log.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(char.IsAsciiDigit(line[0]) || line.StartsWith("    ", StringComparison.Ordinal), line);
        // A line feed cannot be checked this way because it also ends each real entry. The "\n"
        // case relies on the line check above: a forged line would begin with "L", neither a digit
        // nor the indent.
        Assert.DoesNotContain(log, c => c is '\r' or '\u2028');
        Assert.DoesNotContain(stderr, c => c is '\r' or '\u2028');
    }

    /// <summary>Standard output on a full disk.</summary>
    private sealed class FullOutput : StringWriter
    {
        /// <summary>
        /// Single characters, strings and whole lines all fail, so the error comes up whichever of
        /// these calls the state line goes through.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public async Task State_lines_that_cannot_be_written_end_the_script_with_one_line()
    {
        var e = new StringWriter();
        // Calls Program.Run directly because Run supplies its own working output writer. The same
        // time limit applies.
        var code = await Task.Run(() => Program.Run(["game", "play", "--data-dir", dir, "-"], new FullOutput(), e, new StringReader("state\nrun 1\nstate\n"))).WaitAsync(Patience);

        Assert.Equal(1, code);
        Assert.Equal("line 1: \"state\" failed: the state line cannot be written: No space left on device", Assert.Single(Lines(e.ToString())));
        // The game itself closed as it does at the end of a script: its save is there.
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
    }
}
