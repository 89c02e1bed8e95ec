/*
 * Exercises showing, exporting and importing a saved game through the tool's entry point, on a
 * temporary folder. Store puts a record into the preference file and Stored takes it out again,
 * while Run returns the exit code and both outputs. Refusals are tested by keeping the preference
 * file's text from before the command and comparing it afterwards. A large table of bad records
 * covers what import must reject, and export is also tried on pipes, devices and links.
 */
using System.Text.Json;

namespace MergeBattle.Tools.Tests;

public class SaveCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-save-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Whole-valued floats are written as 100.0 and 3.0. The export test compares this text
    /// exactly, so the literal must stay in the form the store holds.
    /// </summary>
    private const string Record =
        "{\"currentLevel\":4,\"check\":1,\"TotalGold\":250,\"GoldEarn\":195.3125,\"GoldMlee\":138.0625,\"GoldRange\":100.0," +
        "\"TotalGoldEarn\":600,\"TotalGoldSpent\":355,\"PosUnitOnField\":[{\"x\":2.2,\"y\":1.1}],\"IdNewCharacter\":null,\"id\":[3.0]}";

    public SaveCommandTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string Prefs => Path.Combine(dir, "prefs.json");
    /// <summary>
    /// Hides System.IO.File throughout this class, which is why file calls here carry the full
    /// namespace.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    private void Store(string record) =>
        System.IO.File.WriteAllText(Prefs, JsonSerializer.Serialize(new { ints = new { }, floats = new { }, strings = new Dictionary<string, string> { ["PREF_LEVEL_JSON"] = record } }));

    /// <summary>
    /// Null means that the preference file has no saved game. A file without a "strings" object
    /// throws instead.
    /// </summary>
    private string? Stored()
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(Prefs));
        return doc.RootElement.GetProperty("strings").TryGetProperty("PREF_LEVEL_JSON", out var v) ? v.GetString() : null;
    }

    [Fact]
    public void Show_indents_the_record_and_export_writes_it_as_stored()
    {
        Store(Record);
        // Show and export only read, so the preference file must be the same text after both.
        var before = System.IO.File.ReadAllText(Prefs);

        var (code, stdout, stderr) = Run("save", "show", "--data-dir", dir);
        Assert.Equal((0, ""), (code, stderr));
        Assert.Contains("\n  \"currentLevel\": 4,", stdout.Replace("\r", ""));
        // The fraction must survive: a number parsed and printed again could come out as 100.
        Assert.Contains("\"GoldRange\": 100.0", stdout);

        Assert.Equal(0, Run("save", "export", "--data-dir", dir, File("out.json")).code);
        Assert.Equal(Record, System.IO.File.ReadAllText(File("out.json")));
        Assert.Equal(before, System.IO.File.ReadAllText(Prefs));
    }

    [Fact]
    public void Import_stores_a_checked_record_in_the_games_own_format()
    {
        // Written by hand: integers where floats go, another key order, an unknown key.
        System.IO.File.WriteAllText(File("in.json"), """{ "TotalGold": 900, "currentLevel": 7, "GoldMlee": 162, "note": "from support" }""");

        var (code, stdout, stderr) = Run("save", "import", "--data-dir", dir, File("in.json"));

        // A key the game does not know is stored without, and said so: a misspelt one would reset its value unseen.
        Assert.Equal(0, code);
        // The message opens with the input path, which differs on each run. The slice skips the
        // path and the two characters after it, leaving the fixed part to compare.
        Assert.Equal("key note not part of a saved game, ignored", Assert.Single(stderr.TrimEnd('\n').Split('\n'))[(File("in.json").Length + 2)..]);
        Assert.Contains("level 7, gold 900", stdout);
        var stored = Stored()!;
        // The input starts with TotalGold and has no "check". The stored record starts with
        // currentLevel and has check 0, so keys are put in the game's order and a missing one gets
        // a default.
        Assert.StartsWith("{\"currentLevel\":7,\"check\":0,\"TotalGold\":900,", stored);
        // The integer 162 of the input is stored in float form, as 162.0.
        Assert.Contains("\"GoldMlee\":162.0", stored);
        Assert.DoesNotContain("note", stored);
    }

    /// <summary>
    /// The error names the exact element, such as IdNewCharacter[1] for the 7 in [1, 7]. When the
    /// root is no object or the JSON is cut short there is no key to name, and "(document)" stands
    /// in its place.
    /// </summary>
    [Theory]
    [InlineData("{ \"TotalGold\": \"lots\" }", "TotalGold")]
    [InlineData("{ \"currentLevel\": -3 }", "currentLevel")]
    [InlineData("{ \"check\": 4 }", "check")]
    [InlineData("{ \"GoldMlee\": -1.5 }", "GoldMlee")]
    [InlineData("{ \"PosUnitOnField\": [1, 2] }", "PosUnitOnField[0]")]
    [InlineData("{ \"IdNewCharacter\": [1, 7] }", "IdNewCharacter[1]")]
    [InlineData("[1, 2]", "(document)")]
    [InlineData("{ \"currentLevel\": 2", "(document)")]
    public void A_bad_record_is_refused_naming_the_key_and_the_store_is_untouched(string record, string key)
    {
        Store(Record);
        // Taken as whole text so that a rewrite with equal values would also be noticed.
        var before = System.IO.File.ReadAllText(Prefs);
        System.IO.File.WriteAllText(File("bad.json"), record);

        var (code, _, stderr) = Run("save", "import", "--data-dir", dir, File("bad.json"));

        Assert.Equal(2, code);
        Assert.Contains(key + ":", stderr);
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.Equal(before, System.IO.File.ReadAllText(Prefs));
    }

    /// <summary>
    /// Only positions and kinds vary. The other values stay fixed, so a refusal of one of these
    /// records points at the board.
    /// </summary>
    private static string Board(string pos, string ids) =>
        "{\"currentLevel\":4,\"GoldEarn\":195.3125,\"GoldMlee\":100,\"GoldRange\":100,\"PosUnitOnField\":[" + pos + "],\"id\":[" + ids + "]}";

    // Each of these the game itself could not play from: before, the import stored them and the
    // game's load then dropped the fighters or played with the broken value.
    public static TheoryData<string, byte[], string> RefusedRecords => new()
    {
        { "kind 0", Bytes(Board("{\"x\":0,\"y\":0}", "0")), "id[0]" },
        { "kind 21", Bytes(Board("{\"x\":0,\"y\":0}", "21")), "id[0]" },
        { "kind 2.5", Bytes(Board("{\"x\":0,\"y\":0}", "2.5")), "id[0]" },
        { "kind -3", Bytes(Board("{\"x\":0,\"y\":0}", "-3")), "id[0]" },
        { "far off the board", Bytes(Board("{\"x\":0,\"y\":0},{\"x\":50,\"y\":50}", "1,2")), "PosUnitOnField[1]" },
        { "a sixth column", Bytes(Board("{\"x\":5.5,\"y\":0}", "1")), "PosUnitOnField[0]" },
        { "left of the board", Bytes(Board("{\"x\":-1.1,\"y\":0}", "1")), "PosUnitOnField[0]" },
        { "a fourth row", Bytes(Board("{\"x\":0,\"y\":3.3}", "1")), "PosUnitOnField[0]" },
        { "two on one cell", Bytes(Board("{\"x\":1.1,\"y\":0},{\"x\":1.1,\"y\":0}", "1,2")), "PosUnitOnField[1]" },
        { "two on one cell, nearly equal", Bytes(Board("{\"x\":1.1,\"y\":0},{\"x\":1.1000001,\"y\":0}", "1,2")), "PosUnitOnField[1]" },
        { "two positions, one kind", Bytes(Board("{\"x\":0,\"y\":0},{\"x\":1.1,\"y\":0}", "1")), "id" },
        { "sixteen fighters", Bytes(Board(string.Join(",", Enumerable.Range(0, 16).Select(i => $"{{\"x\":{i % 5 * 1.1},\"y\":{i / 5 % 3 * 1.1}}}")), string.Join(",", Enumerable.Repeat("1", 16)))), "PosUnitOnField" },
        { "a byte that is not UTF-8 in a key", [.. "{\"current"u8.ToArray(), 0xFF, .. "Level\":3}"u8.ToArray()], "line 1" },
        { "a key given twice", Bytes("{\"currentLevel\":3,\"currentLevel\":9}"), "currentLevel" },
        { "negative gold", Bytes("{\"TotalGold\":-1000}"), "TotalGold" },
        { "a free melee fighter", Bytes("{\"currentLevel\":4,\"GoldMlee\":0}"), "GoldMlee" },
        { "a price past any purchase", Bytes("{\"currentLevel\":4,\"GoldMlee\":3.4e38}"), "GoldMlee" },
        { "a win pay past the level's wins", Bytes("{\"currentLevel\":4,\"GoldEarn\":3.4e38}"), "GoldEarn" },
        { "a negative win pay", Bytes("{\"currentLevel\":4,\"GoldEarn\":-100}"), "GoldEarn" },
        { "tutorial stage 7", Bytes("{\"check\":7}"), "check" },
        { "an unknown kind announced", Bytes("{\"IdNewCharacter\":[1,99]}"), "IdNewCharacter[1]" },
        { "ten thousand kinds", Bytes("{\"IdNewCharacter\":[" + string.Join(",", Enumerable.Repeat("0", 10_000)) + "]}"), "IdNewCharacter" },
        { "a pipe's worth of nothing", [], "is empty" },
    };

    /// <summary>
    /// The cases are bytes and not strings because one of them contains 0xFF, which cannot occur in
    /// UTF-8 and so could not come from encoding a string.
    /// </summary>
    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Cells lie 1.1 apart, five across (x 0 to 4.4) and three deep (y 0 to 2.2), so 5.5 is a sixth
    /// column and 3.3 a fourth row. Positions are matched to cells with some tolerance: 1.1 and
    /// 1.1000001 count as the same one. Sixteen fighters are one more than the 15 cells, and the
    /// last, i = 15, wraps round to (0, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public void A_record_the_game_could_not_play_is_refused_naming_the_key(string what, byte[] file, string key)
    {
        Store(Record);
        var before = System.IO.File.ReadAllText(Prefs);
        System.IO.File.WriteAllBytes(File("bad.json"), file);

        var (code, stdout, stderr) = Run("save", "import", "--data-dir", dir, File("bad.json"));

        // The message carries the case name and both outputs, because the byte array in a test's
        // display name says little about which record failed.
        Assert.True(code == 2, what + ": " + stderr + stdout);
        // The key must follow the prefix directly, so a message that mentions it only later does
        // not pass. An expected "PosUnitOnField" still matches an indexed "PosUnitOnField[15]",
        // since it is only the beginning.
        Assert.Contains("not a saved game: " + key, stderr);
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.Equal(before, System.IO.File.ReadAllText(Prefs));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("link to a pipe")]
    public void Export_to_a_pipe_or_a_device_is_refused_and_leaves_it_there(string what)
    {
        Store(Record);
        var target = File("out");
        // In the link case the pipe is made as "fifo" and the link to it follows under "out", so
        // the export target is the link and not the pipe itself.
        var made = what == "device"
            ? Mknod(target)
            : System.Diagnostics.Process.Start("mkfifo", [what == "pipe" ? target : File("fifo")]) is { } p && p.WaitForExit(5000) && p.ExitCode == 0;
        // Returning here counts as a pass, so on a machine where the node cannot be made this case
        // checks nothing.
        if (!made) return; // no device nodes for this user: nothing to check
        if (what == "link to a pipe") System.IO.File.CreateSymbolicLink(target, File("fifo"));
        var before = new FileInfo(target).Attributes;

        var (code, stdout, stderr) = Run("save", "export", "--data-dir", dir, target);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(what == "device" ? "is a device" : "is a pipe", Assert.Single(stderr.TrimEnd('\n').Split('\n')));
        Assert.Equal(before, new FileInfo(target).Attributes);
        // An export that writes a temporary file and moves it over the target would replace the
        // link with a plain file. The link must still be one, and the other two kinds must not
        // have become one.
        Assert.Equal(what == "link to a pipe", new FileInfo(target).LinkTarget != null);
    }

    // A copy of /dev/null in the test's own folder, so no real device is ever named as an output.
    private static bool Mknod(string path)
    {
        try
        {
            // Making a device node usually needs root. Standard error is redirected so that the
            // expected refusal does not clutter the test output.
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mknod", ["-m", "666", path, "c", "1", "3"]) { RedirectStandardError = true })!;
            // A run that takes over five seconds or exits with an error counts as not made, and
            // the caller then skips its checks.
            return p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [Fact]
    public void A_folder_without_a_save_or_with_a_broken_store_says_so_and_changes_nothing()
    {
        var (code, _, stderr) = Run("save", "show", "--data-dir", dir);
        Assert.Equal(1, code);
        Assert.Contains("no saved game", stderr);

        System.IO.File.WriteAllText(Prefs, "{ broken");
        // The input is a valid record, so the failure can only come from the broken store.
        System.IO.File.WriteAllText(File("in.json"), Record);
        (code, _, stderr) = Run("save", "import", "--data-dir", dir, File("in.json"));
        Assert.Equal(1, code);
        Assert.Contains("cannot be read", stderr);
        Assert.Equal("{ broken", System.IO.File.ReadAllText(Prefs));
        // The exact listing shows that the import left no backup, log or renamed copy of the
        // broken store behind.
        Assert.Equal(new[] { "in.json", "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }
}
