/*
 * Checks listing and restoring of numbered save backups by running the tool on a temporary data
 * folder. Record builds a saved game as text, Store wraps it in a preference file and Plant writes
 * it as a backup. Run then executes a command, and Stored reads back what the preference file
 * holds. The tests compare whole texts, so even a reformatted record would count as a change.
 */
using System.Text.Json;

namespace MergeBattle.Tools.Tests;

/// <summary>`save backups` and `save restore` on a data folder, as support or a player uses them.</summary>
public class SaveBackupCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-backup-" + Guid.NewGuid().ToString("N"));

    public SaveBackupCommandTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The fighters argument drives both lists, which keeps positions and kinds equal in number.
    /// With 2 it gives x 0.0 and 1.1 on row 0.0, and ids 1.0 and 1.0.
    /// </summary>
    private static string Record(int level, int gold, int fighters) =>
        "{\"currentLevel\":" + level + ",\"check\":0,\"TotalGold\":" + gold + ",\"GoldEarn\":100.0,\"GoldMlee\":100.0,\"GoldRange\":100.0," +
        "\"TotalGoldEarn\":0,\"TotalGoldSpent\":0,\"PosUnitOnField\":[" +
        string.Join(",", Enumerable.Range(0, fighters).Select(i => $"{{\"x\":{1.1 * i:0.0},\"y\":0.0}}")) +
        "],\"IdNewCharacter\":null,\"id\":[" + string.Join(",", Enumerable.Repeat("1.0", fighters)) + "]}";

    private string Prefs => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// The record is JSON held as a string inside JSON. The serializer escapes its quotes and
    /// GetString in Stored undoes that, so the same text comes back for comparison.
    /// </summary>
    private void Store(string record) =>
        File.WriteAllText(Prefs, JsonSerializer.Serialize(new { ints = new { }, floats = new { }, strings = new Dictionary<string, string> { ["PREF_LEVEL_JSON"] = record } }));

    private string Stored()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Prefs));
        return doc.RootElement.GetProperty("strings").GetProperty("PREF_LEVEL_JSON").GetString()!;
    }

    /// <summary>
    /// A backup holds the bare record without the preference wrapper, and the number in its name is
    /// the one given to restore.
    /// </summary>
    private void Plant(int n, string text) => File.WriteAllText(Path.Combine(dir, $"save-backup-{n}.json"), text);

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(args, o, e);
        // Carriage returns are dropped from stdout so that the patterns ending in $ match on every
        // platform.
        return (code, o.ToString().Replace("\r", ""), e.ToString());
    }

    [Fact]
    public void Backups_lists_each_with_its_level_gold_and_fighters_and_restore_can_be_undone()
    {
        // Level, gold and fighter count differ between the three playable records, so a row
        // showing the wrong one cannot match.
        Store(Record(9, 5000, 3));
        Plant(1, Record(7, 1200, 2));
        Plant(2, Record(8, 2500, 1));
        Plant(3, "\"currentLevel\": what");

        var (code, stdout, stderr) = Run("save", "backups", "--data-dir", dir);
        Assert.Equal((0, ""), (code, stderr));
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("now: level 9, 5000 gold, 3 fighters", lines[0]);
        // Rows run from the highest number down: 3, 2, 1. Backup 3 is not valid JSON, yet it is
        // listed with a reason and does not hide the other two.
        Assert.Matches(@"^\s+3  \d{4}-\d\d-\d\d \d\d:\d\d:\d\d  cannot be played from: ", lines[3]);
        Assert.Matches(@"^\s+2  \S+ \S+\s+8\s+2500\s+1$", lines[4]);
        Assert.Matches(@"^\s+1  \S+ \S+\s+7\s+1200\s+2$", lines[5]);

        (code, stdout, _) = Run("save", "restore", "--data-dir", dir, "1");
        Assert.Equal(0, code);
        Assert.Equal(Record(7, 1200, 2), Stored());
        Assert.Contains("backup 1 restored", stdout);
        // Restoring first keeps the current level 9 record under the next free number, 4 after the
        // highest existing 3. That is what lets the next restore undo this one.
        Assert.Contains("kept as backup 4", stdout);

        Assert.Equal(0, Run("save", "restore", "--data-dir", dir, "4").code);
        Assert.Equal(Record(9, 5000, 3), Stored());
    }

    /// <summary>
    /// Exit 1 means a proper number that cannot be served, exit 2 an argument that is no number.
    /// "-1" belongs to the second group.
    /// </summary>
    [Theory]
    [InlineData("3", 1, "backup 3 cannot be played from")]
    [InlineData("5", 1, "there is no backup 5")]
    [InlineData("x1", 2, "\"x1\" is not a backup number")]
    [InlineData("-1", 2, "is not a backup number")]
    public void A_restore_that_cannot_be_done_says_why_and_changes_nothing(string number, int exit, string why)
    {
        Store(Record(9, 5000, 3));
        Plant(3, "{\"currentLevel\":");
        // Compares contents in path order, so a changed file, or an extra backup made before the
        // refusal, breaks the equality.
        var before = Directory.GetFiles(dir).Order().Select(File.ReadAllText).ToList();

        var (code, _, stderr) = Run("save", "restore", "--data-dir", dir, number);

        Assert.Equal(exit, code);
        Assert.Contains(why, stderr);
        Assert.Equal(before, Directory.GetFiles(dir).Order().Select(File.ReadAllText).ToList());
    }

    [Fact]
    public void An_unreadable_preference_file_is_left_as_it_is()
    {
        File.WriteAllText(Prefs, "{ broken");
        Plant(1, Record(7, 1200, 2));

        // Backup 1 is playable, so the refusal is due to the broken preference file alone.
        var (code, _, stderr) = Run("save", "restore", "--data-dir", dir, "1");

        Assert.Equal(1, code);
        Assert.Contains("nothing was restored", stderr);
        Assert.Equal("{ broken", File.ReadAllText(Prefs));
        Assert.Contains("cannot be read", Run("save", "backups", "--data-dir", dir).stdout);
    }
}
