/*
 * Runs the tools' command line inside the test process and checks what a caller can see: exit
 * code, standard output and standard error. The tests go through Run, which hands the arguments to
 * Program.Run with two in-memory writers. Good input must end with 0, a refused command line or
 * file with 2 and a message naming the fault. Tests that need broken input write it under a fresh
 * GUID name in the temp folder, so they share no files and can run in any order.
 */
using System.Text.Json;
using MergeBattle.Game;
using MergeBattle.Game.Content;

namespace MergeBattle.Tools.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Both streams come back as text beside the exit code, so a test can check that a refusal
    /// leaves standard output empty. New writers per call keep one run's text out of the next,
    /// which matters where a test calls this several times.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    private static string Demo => Path.Combine(ContentPaths.BuiltIn, "battles", "demo.json");

    [Fact]
    public void Simulate_prints_one_json_object_and_the_trace_only_when_asked()
    {
        var (code, stdout, stderr) = Run("battle", "simulate", Demo);
        Assert.Equal((0, ""), (code, stderr));
        var r = JsonDocument.Parse(stdout).RootElement;
        // The names are compared as a sequence, so a renamed, added or reordered property fails
        // here, and so would an "events" property when --trace was not given.
        Assert.Equal(["outcome", "seconds", "frames", "allies", "enemies"], r.EnumerateObject().Select(p => p.Name));
        Assert.Equal(6, r.GetProperty("allies").GetArrayLength());
        var traced = JsonDocument.Parse(Run("battle", "simulate", Demo, "--trace").stdout).RootElement;
        Assert.True(traced.GetProperty("events").GetArrayLength() > 0);
    }

    /// <summary>
    /// X is only a placeholder for a battle file and is not created. The two cases using it expect
    /// the option's fault in the message, so the options must be judged before the file is looked
    /// for. The last three rows repeat an option with the same value kind, with another value and
    /// as a bare flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { "battle", "simulate" }, "missing argument")]
    [InlineData(new[] { "battle", "simulate", "/no/such.json" }, "such.json")]
    [InlineData(new[] { "battle", "simulate", "X", "--fast" }, "unknown option --fast")]
    [InlineData(new[] { "battle", "simulate", "X", "--content" }, "--content needs a value")]
    [InlineData(new[] { "battle", "fight" }, "battle has: simulate, report")]
    [InlineData(new[] { "levels" }, "levels has: generate")]
    [InlineData(new[] { "levels", "show" }, "levels show")]
    [InlineData(new[] { "levels", "set", "3", "--type", "t999" }, "not a formation type")]
    [InlineData(new[] { "levels", "generate", "--from", "500" }, "--from 500 is not an entry")]
    [InlineData(new[] { "game", "play", "--data-dir", "D1", "-", "--data-dir" }, "--data-dir: given more than once")]
    [InlineData(new[] { "levels", "set", "5", "--type", "t21", "--type", "t22" }, "--type: given more than once")]
    [InlineData(new[] { "levels", "generate", "--dry-run", "--from", "1", "--dry-run" }, "--dry-run: given more than once")]
    public void Bad_command_lines_and_files_get_one_line_and_exit_2(string[] args, string expected)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(expected, stderr);
        // Only the final line break is trimmed before the split, so a second line, such as a usage
        // hint or a stack trace, makes two parts and fails.
        Assert.Single(stderr.TrimEnd('\n', '\r').Split('\n'));
    }

    [Fact]
    public void A_battle_file_naming_an_unknown_kind_is_refused()
    {
        // The file is valid JSON with a kind that names no ally, so the refusal must come from
        // checking the values, not from parsing. The message has to give the place as list and
        // index, here allies[0].
        var path = Path.Combine(Path.GetTempPath(), "mb-cli-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, """{"allies":[{"kind":0,"x":0,"y":0}],"enemies":[]}""");
        var (code, _, stderr) = Run("battle", "simulate", path);
        Assert.Equal(2, code);
        Assert.Contains("allies[0]: kind", stderr);
    }

    [Fact]
    public void Content_check_passes_the_shipped_data_and_names_a_broken_file()
    {
        Assert.Equal(0, Run("content", "check").code);
        var dir = Path.Combine(Path.GetTempPath(), "mb-cli-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The folder gets a good effects.json and a fighters.json that parses but has empty lists.
        // StartsWith below therefore also requires the fighters fault to be the first thing
        // printed.
        File.Copy(Path.Combine(ContentPaths.BuiltIn, "effects.json"), Path.Combine(dir, "effects.json"));
        File.WriteAllText(Path.Combine(dir, "fighters.json"), """{"allies":[],"enemies":[]}""");
        var (code, _, stderr) = Run("content", "check", "--content", dir);
        Assert.Equal(2, code);
        Assert.StartsWith("fighters.json: (top level): allies:", stderr);
    }

    [Fact]
    public void Help_and_report_list_what_there_is()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        // The spaces around the name tie the match to an indented entry in the command list; the
        // same word inside a sentence with single spaces would not count.
        foreach (var group in new[] { "battle", "content", "game", "save", "levels", "completion" }) Assert.Contains("  " + group + " ", stdout);
        var (simulateCode, simulate, _) = Run("battle", "simulate", "--help");
        Assert.Equal(0, simulateCode);
        Assert.Contains("--jobs <N>", simulate);
        var report = Run("battle", "report");
        Assert.Equal(0, report.code);
        var content = FighterContent.Load(ContentPaths.BuiltIn);
        // The expected names are read from the shipped data itself, so a fighter added there must
        // appear in the report without a change to this test.
        foreach (var f in content.Allies.Concat(content.Enemies)) Assert.Contains(f.Name, report.stdout);
    }

    [Theory]
    [InlineData("merge-battle-tools lev", "levels")]
    [InlineData("merge-battle-tools levels se", "set")]
    [InlineData("merge-battle-tools save ex", "export")]
    public void The_shell_completes_commands_through_the_parser(string line, string expected)
    {
        // The number in the directive is the cursor position, set here to the end of the typed
        // text: "merge-battle-tools lev" has 22 characters, which gives [suggest:22] followed by
        // the whole line as one argument.
        var (code, stdout, _) = Run($"[suggest:{line.Length}]", line);
        Assert.Equal(0, code);
        // The whole list is compared, so a completion that offers anything besides the one
        // matching command fails.
        Assert.Equal([expected], stdout.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')));
        Assert.Contains("complete -o default -F", Run("completion", "bash").stdout);
    }

    /// <summary>
    /// Each row holds a label, the bytes for fighters.json and the start of the expected message.
    /// Null bytes mean that the file is deleted, while an empty array means that it exists with
    /// length zero; the two must give different messages.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BrokenFighters => new()
    {
        { "a missing file", null, "fighters.json: missing at " },
        { "a byte that is not UTF-8", [.. "{ \"allies\": [ { \"name\": \""u8.ToArray(), 0xFF, .. "\" } ] }"u8.ToArray()], "fighters.json: line 1: byte 0xFF is not UTF-8" },
        { "a syntax fault on line 2", "{\n  \"allies\": ]"u8.ToArray(), "fighters.json: line 2: not valid JSON" },
        { "an empty file", [], "fighters.json: is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenFighters))]
    public void Content_check_names_a_broken_file_in_one_line(string what, byte[]? fighters, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mb-cli-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // All the shipped files are copied first, so fighters.json is the only thing wrong in the
        // folder and the single error line can only be about it.
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        if (fighters == null) File.Delete(Path.Combine(dir, "fighters.json"));
        else File.WriteAllBytes(Path.Combine(dir, "fighters.json"), fighters);
        var (code, stdout, stderr) = Run("content", "check", "--content", dir);
        // The row's label is used as the failure message, because a byte array in the test's name
        // says little about which case failed.
        Assert.True((2, "") == (code, stdout), what);
        Assert.StartsWith(expected, Assert.Single(stderr.TrimEnd('\n', '\r').Split('\n')));
        // LineNumber is part of the text of System.Text.Json's own exceptions. Its absence shows
        // that the message was written for the user and not passed through.
        Assert.DoesNotContain("LineNumber", stderr);
    }

    /// <summary>
    /// The two rows fail at different stages. 3.4e38 still fits in a float, whose largest value is
    /// about 3.4028e38, so a range check must refuse it; 1e39 does not fit and is refused as not
    /// being a number.
    /// </summary>
    [Theory]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"MAXHPAlly":3.4e38}}],"enemies":[{"template":0,"x":0,"y":3}]}""", "allies[0].set: MAXHPAlly: must be between")]
    [InlineData("""{"allies":[],"enemies":[{"template":0,"x":0,"y":3,"set":{"MaxHPEnemy":1e39}}]}""", "enemies[0].set: MaxHPEnemy: must be a number")]
    public void Simulate_refuses_health_that_would_sum_to_infinity(string battle, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "mb-cli-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, battle);
        var (code, stdout, stderr) = Run("battle", "simulate", path);
        Assert.Equal((2, ""), (code, stdout));
        Assert.Contains(expected, Assert.Single(stderr.TrimEnd('\n', '\r').Split('\n')));
    }
}
