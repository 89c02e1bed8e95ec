/*
 * Runs scripts through the `game play` command and checks the JSON lines, the error lines and the
 * exit code. Play passes the script as standard input and gives each test its own data folder,
 * which Dispose removes. Three outcomes are told apart: an action a player could not do is skipped
 * and the exit code stays 0, a wait that runs out stops the script with 1, and a malformed script
 * or option gives 2.
 */
using System.Text.Json;

namespace MergeBattle.Tools.Tests;

public class GamePlayTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here, the folder is not created. A test that needs a save in place
    /// makes the folder first, and Dispose allows for a run that left none.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The closing "-" makes the command read its actions from the reader given to Program.Run.
    /// Options in extra go ahead of it.
    /// </summary>
    private (int code, string stdout, string stderr) Play(string script, params string[] extra)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var args = new List<string> { "game", "play", "--data-dir", dir };
        args.AddRange(extra);
        args.Add("-");
        var code = Program.Run(args.ToArray(), o, e, new StringReader(script));
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Compared as a sequence with the properties of each state, so the order counts as well as the
    /// names. A field added to the output has to be added here at the same place.
    /// </summary>
    private static readonly string[] Fields =
    [
        "frame", "time", "phase", "level", "check", "gold", "goldMlee", "goldRange", "goldEarn", "goldEarnLose",
        "totalGoldEarn", "totalGoldSpent", "listIdNumber", "allies", "taken", "enemies", "shown", "record",
        "wheel", "coinsInFlight", "panels", "library", "daysPlaying", "strip", "area", "log", "cursor", "focus", "settings", "speed", "paused", "replaying",
    ];

    [Fact]
    public void Each_state_is_one_json_line_with_the_fixed_fields_and_the_clock_at_60_frames_a_second()
    {
        var (code, stdout, stderr) = Play("state\nrun 2\nstate\nrun 0.5 # half a second\nstate\n", "--seed", "4");

        Assert.Equal((0, ""), (code, stderr));
        var lines = stdout.TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, lines.Count);
        foreach (var l in lines) Assert.Equal(Fields, l.EnumerateObject().Select(p => p.Name));
        var frames = lines.Select(l => l.GetProperty("frame").GetInt32()).ToArray();
        // At 60 frames a second, 2 seconds are 120 frames and half a second is 30. Differences are
        // compared because the first state need not be at frame 0.
        Assert.Equal(new[] { 120, 30 }, new[] { frames[1] - frames[0], frames[2] - frames[1] });
        Assert.Equal(2.0, lines[1].GetProperty("time").GetDouble() - lines[0].GetProperty("time").GetDouble(), 3);
        Assert.Equal(0, lines[0].GetProperty("phase").GetInt32()); // the script begins on the battle scene
    }

    /// <summary>
    /// The rows sit on the borders. Level 10 still lights 10 segments in area 0 and level 11 starts
    /// area 1 with one; level 0 has no strip at all, which is not the same as the 0 lit segments at
    /// level 150.
    /// </summary>
    [Theory]
    [InlineData(0, null, 0, "Meadow")]
    [InlineData(1, 1, 0, "Meadow")]
    [InlineData(9, 9, 0, "Meadow")]
    [InlineData(10, 10, 0, "Meadow")]
    [InlineData(11, 1, 1, "Desert")]
    [InlineData(150, 0, 10, "Haunted moor")]
    public void The_state_names_the_lit_segments_of_the_strip_and_the_area(int level, int? lit, int area, string name)
    {
        var (code, stdout, stderr) = Play("state\n", "--level", level.ToString());

        Assert.Equal((0, ""), (code, stderr));
        var state = JsonDocument.Parse(stdout).RootElement;
        var strip = state.GetProperty("strip");
        Assert.Equal(lit, strip.ValueKind == JsonValueKind.Null ? null : strip.GetInt32());
        Assert.Equal(area, state.GetProperty("area").GetProperty("index").GetInt32());
        Assert.Equal(name, state.GetProperty("area").GetProperty("name").GetString());
    }

    [Fact]
    public void What_a_player_could_not_do_is_skipped_with_one_line_and_the_script_goes_on()
    {
        var (code, stdout, stderr) = Play("press NoSuchButton\ndrag 14 0 0\nad watch\nstate\n");

        Assert.Equal(0, code);
        var errors = stderr.TrimEnd('\n').Split('\n');
        // The error lines come in script order and carry the script's line numbers, so each is
        // matched by its position.
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("line 1: skipped \"press NoSuchButton\": there is no control named NoSuchButton", errors[0]);
        Assert.StartsWith("line 2: skipped \"drag 14 0 0\": no piece on cell 14", errors[1]);
        Assert.StartsWith("line 3: skipped \"ad watch\": no full-screen ad is showing", errors[2]);
        // The one output line comes from the state on the script's fourth line, which shows that
        // three skipped actions did not stop it.
        Assert.Single(stdout.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_malformed_script_runs_nothing_and_exits_2_naming_the_line()
    {
        var (code, stdout, stderr) = Play("state\nrun 1\nrun fast\n");

        Assert.Equal(2, code);
        // The first two lines are valid, and the first would print a state. Empty output therefore
        // shows that the whole script is checked before its first action runs.
        Assert.Equal("", stdout);
        Assert.StartsWith("standard input line 3: ", stderr);
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_battle_that_never_ends_fails_the_script_after_300_game_seconds()
    {
        var (code, stdout, stderr) = Play("until result\nstate\n", "--level", "2");

        // Unlike a skipped action, a failed wait ends the script: the state after it prints
        // nothing. The limit is in game time, 300 s or 18000 frames, so the speed of the machine
        // does not matter.
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Equal("line 1: \"until result\" failed: no result after 300 s of game time", stderr.Trim());
    }

    [Theory]
    [InlineData(new string[0], "--data-dir is required")]
    [InlineData(new[] { "--data-dir", "D", "--level", "-1", "-" }, "--level: expected a whole number")]
    [InlineData(new[] { "--data-dir", "D", "--seed", "x", "-" }, "--seed: expected a whole number")]
    [InlineData(new[] { "--data-dir", "D", "/no/such/actions.txt" }, "no such actions file")]
    public void Bad_options_get_one_line_and_exit_2(string[] rest, string expected)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var args = new List<string> { "game", "play" };
        // Attribute arguments must be constants, so "D" stands in the rows for this test's own
        // folder and is replaced here.
        args.AddRange(rest.Select(r => r == "D" ? dir : r));
        // The row without arguments still gets a script source, leaving the absent data folder as
        // its only fault.
        if (rest.Length == 0) args.Add("-");
        var code = Program.Run(args.ToArray(), o, e, new StringReader("state\n"));
        Assert.Equal(2, code);
        Assert.Contains(expected, e.ToString());
        Assert.Single(e.ToString().TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_level_select_neither_reads_nor_writes_the_save()
    {
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "prefs.json");
        // The stored progress is JSON inside a JSON string and says level 7. With --level 5 on the
        // command line, a record starting at level 0 can have come from neither number.
        var saved = """{"ints":{},"floats":{},"strings":{"PREF_LEVEL_JSON":"{\"level\":7}"}}""";
        File.WriteAllText(prefs, saved);

        var (code, stdout, _) = Play("run 1\nstate\n", "--level", "5");

        Assert.Equal(0, code);
        var state = JsonDocument.Parse(stdout).RootElement;
        // The run keeps a record of its own in memory, started fresh: never the player's.
        var record = state.GetProperty("record");
        Assert.StartsWith("{\"currentLevel\":0,", record.GetString());
        // The text is compared whole, so even a rewrite with the same values in another layout
        // would fail.
        Assert.Equal(saved, File.ReadAllText(prefs));
    }
}
