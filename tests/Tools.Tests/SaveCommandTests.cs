/*
 * Exercises the save show, export and import commands against a prefs.json in a temporary folder.
 * The saved game is a JSON text held as a string inside the store's JSON, so Store and Stored wrap
 * and unwrap that inner text while the tests compare it character by character. Each test prepares
 * the store, calls Run, then checks exit code, messages and the file on disk. Refused input gives
 * exit code 2, while a missing or unreadable store gives 1.
 */
using System.Text.Json;

namespace MergeBattle.Tools.Tests;

public class SaveCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-save-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A valid record in the form the export must reproduce exactly: fixed key order, no spaces,
    /// and a decimal part even on whole floats such as 100.0.
    /// </summary>
    private const string Record =
        "{\"currentLevel\":4,\"check\":1,\"TotalGold\":250,\"GoldEarn\":195.3125,\"GoldMlee\":138.0625,\"GoldRange\":100.0," +
        "\"TotalGoldEarn\":600,\"TotalGoldSpent\":355,\"PosUnitOnField\":[{\"x\":2.2,\"y\":1.1}],\"IdNewCharacter\":null,\"id\":[3.0]}";

    /// <summary>
    /// The folder must exist before a test writes into it, since File.WriteAllText does not create
    /// directories.
    /// </summary>
    public SaveCommandTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string Prefs => Path.Combine(dir, "prefs.json");
    /// <summary>
    /// This method hides the File class inside the test class, which is why the file calls here are
    /// written out as System.IO.File.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Serializing escapes the record's quotes, so it sits in the store as one string value and not
    /// as a nested object.
    /// </summary>
    private void Store(string record) =>
        System.IO.File.WriteAllText(Prefs, JsonSerializer.Serialize(new { ints = new { }, floats = new { }, strings = new Dictionary<string, string> { ["PREF_LEVEL_JSON"] = record } }));

    /// <summary>
    /// Gives null when the key is absent, but throws if the file is missing, is not JSON or has no
    /// strings section.
    /// </summary>
    private string? Stored()
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(Prefs));
        return doc.RootElement.GetProperty("strings").TryGetProperty("PREF_LEVEL_JSON", out var v) ? v.GetString() : null;
    }

    [Fact]
    public void ShowIndentsTheRecordAndExportWritesItAsStored()
    {
        Store(Record);
        var before = System.IO.File.ReadAllText(Prefs);

        var (code, stdout, stderr) = Run("save", "show", "--data-dir", dir);
        Assert.Equal((0, ""), (code, stderr));
        // Carriage returns are removed so that the check holds whichever line ending the platform
        // writes.
        Assert.Contains("\n  \"currentLevel\": 4,", stdout.Replace("\r", ""));
        Assert.Contains("\"GoldRange\": 100.0", stdout);

        Assert.Equal(0, Run("save", "export", "--data-dir", dir, File("out.json")).code);
        Assert.Equal(Record, System.IO.File.ReadAllText(File("out.json")));
        // Neither showing nor exporting may rewrite the store, not even its formatting.
        Assert.Equal(before, System.IO.File.ReadAllText(Prefs));
    }

    [Fact]
    public void ImportStoresACheckedRecordInTheGamesOwnFormat()
    {
        // Written by hand: integers where floats go, another key order, an unknown key.
        System.IO.File.WriteAllText(File("in.json"), """{ "TotalGold": 900, "currentLevel": 7, "GoldMlee": 162, "note": "from support" }""");

        var (code, stdout, stderr) = Run("save", "import", "--data-dir", dir, File("in.json"));

        Assert.Equal((0, ""), (code, stderr));
        Assert.Contains("level 7, gold 900", stdout);
        var stored = Stored()!;
        // The input puts TotalGold first and has no check key; the stored text starts with
        // currentLevel and fills check with 0.
        Assert.StartsWith("{\"currentLevel\":7,\"check\":0,\"TotalGold\":900,", stored);
        // The integer 162 from the input comes back as 162.0.
        Assert.Contains("\"GoldMlee\":162.0", stored);
        Assert.DoesNotContain("note", stored);
    }

    /// <summary>
    /// Array faults are reported with a zero-based index: in [1, 7] the 7 is refused as
    /// IdNewCharacter[1]. When the root is not an object, or the text is cut off, there is no key
    /// to name and (document) takes its place.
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
    public void ABadRecordIsRefusedNamingTheKeyAndTheStoreIsUntouched(string record, string key)
    {
        Store(Record);
        var before = System.IO.File.ReadAllText(Prefs);
        System.IO.File.WriteAllText(File("bad.json"), record);

        var (code, _, stderr) = Run("save", "import", "--data-dir", dir, File("bad.json"));

        Assert.Equal(2, code);
        Assert.Contains(key + ":", stderr);
        // The whole complaint fits on one line, so no stack trace or second message may follow it.
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.Equal(before, System.IO.File.ReadAllText(Prefs));
    }

    [Fact]
    public void AFolderWithoutASaveOrWithABrokenStoreSaysSoAndChangesNothing()
    {
        // The constructor has made the folder but nothing has written prefs.json yet, so this is
        // the case of an existing folder without a save.
        var (code, _, stderr) = Run("save", "show", "--data-dir", dir);
        Assert.Equal(1, code);
        Assert.Contains("no saved game", stderr);

        System.IO.File.WriteAllText(Prefs, "{ broken");
        // The record to import is valid, so the failure can only come from the broken store.
        System.IO.File.WriteAllText(File("in.json"), Record);
        (code, _, stderr) = Run("save", "import", "--data-dir", dir, File("in.json"));
        Assert.Equal(1, code);
        Assert.Contains("cannot be read", stderr);
        Assert.Equal("{ broken", System.IO.File.ReadAllText(Prefs));
        // Besides the untouched store, the refused import may leave no extra file, such as a
        // temporary or backup copy, in the folder.
        Assert.Equal(new[] { "in.json", "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }
}
