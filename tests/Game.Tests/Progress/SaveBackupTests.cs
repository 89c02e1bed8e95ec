/*
 * Checks how saves of earlier levels are kept as numbered backups, listed newest first, restored
 * on request and used when the current save cannot be read. The first class works on SaveBackups
 * directly or plays battles through ProgressFixture; the second drives the settings panel by
 * script and reads the states it prints. Both prepare a data folder before the game opens it, then
 * judge the result by what is on disk, in the log and in the running game. A restore first keeps
 * the game it replaces, so going back and forward again is the central rule.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Tests.Progress;

/// <summary>The saves of earlier levels kept beside the preference file, brought back on request or
/// when the save itself cannot be read.</summary>
public class SaveBackupTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so backup numbers start afresh every
    /// time.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-backups-" + Guid.NewGuid().ToString("N"));

    public SaveBackupTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The board and kinds are passed as raw JSON and swapped in for the nulls that ToJson writes.
    /// With the default "null" the replacements change nothing. The result is compared as exact
    /// text, so the formatting of numbers such as 1.0 matters.
    /// </summary>
    private static string Record(int level, int gold, string board = "null", string kinds = "null") =>
        new DataSave { currentLevel = level, TotalGold = gold, GoldEarn = 100, GoldMlee = 100, GoldRange = 100 }.ToJson()
            .Replace("\"PosUnitOnField\":null", "\"PosUnitOnField\":" + board).Replace("\"id\":null", "\"id\":" + kinds);

    /// <summary>
    /// Writes the file without going through Keep, which lets a test choose the number and plant
    /// text that is no record.
    /// </summary>
    private static void Plant(string folder, int number, string text) =>
        File.WriteAllText(Path.Combine(folder, SaveBackups.Prefix + number + SaveBackups.Suffix), text);

    /// <summary>
    /// Keeps the order that List returns, so comparing with an array also checks newest first.
    /// </summary>
    private static string[] Numbers(string folder) =>
        new SaveBackups(folder, null).List().Select(b => b.Number.ToString()).ToArray();

    [Fact]
    public void A_won_battle_keeps_the_board_it_was_won_with_and_a_lost_one_keeps_nothing()
    {
        var before = Record(3, 700, "[{\"x\":0.0,\"y\":0.0}]", "[1.0]");
        // The record goes into the preferences before the scene is loaded, so the battle begins at
        // level 3 with one fighter on the board.
        using var f = new ProgressFixture(before);
        f.Step();
        Assert.Empty(Numbers(f.DataDir));

        f.EndBattle(enemiesFall: true);
        f.WaitForDecline();
        f.Host.Click(f.Gui.NothanksBtn!);
        f.WaitForReload();
        Assert.Equal(4, f.Gm.Level);
        var kept = Assert.Single(new SaveBackups(f.DataDir, null).List());
        // The level is already 4 by now, yet the backup equals the earlier record to the letter:
        // it holds the board as it stood before the win, not the state after it.
        Assert.Equal(before, File.ReadAllText(kept.Path));
        Assert.Contains("Level 3 save kept as backup 1", f.Host.LogLines);

        // Puts a fighter on the field again, so that clearing the allies in the next battle is a
        // real loss. The list of backups must then be unchanged.
        f.AddAlly(1, 0);
        f.Step();
        f.EndBattle(enemiesFall: false, alliesFall: true);
        f.WaitForDecline();
        f.Host.Click(f.Gui.NothanksBtn!);
        f.WaitForReload();
        Assert.Equal(["1"], Numbers(f.DataDir));
    }

    /// <summary>
    /// Twelve different records take the numbers 1 to 12, and keeping ten drops 1 and 2. Keeping
    /// level 12 a second time must not use number 13, or 3 would fall out as well. Level and number
    /// agree here, so the oldest backup left reads as level 3.
    /// </summary>
    [Fact]
    public void The_ten_newest_stay_and_the_same_record_is_not_kept_twice()
    {
        var backups = new SaveBackups(dir, null);
        for (var level = 1; level <= 12; level++) backups.Keep(Record(level, 10 * level));
        backups.Keep(Record(12, 120));
        // Names the game never writes are left alone and never counted.
        Plant(dir, 0, Record(99, 0));
        // A number with leading zeros is not a name the game writes, so this file must not show up
        // as backup 7. The same goes for number 0 and for the unfinished .tmp file.
        File.WriteAllText(Path.Combine(dir, "save-backup-007.json"), Record(99, 0));
        File.WriteAllText(Path.Combine(dir, "save-backup-13.json.tmp"), "half a");

        Assert.Equal(["12", "11", "10", "9", "8", "7", "6", "5", "4", "3"], Numbers(dir));
        Assert.Equal(Record(12, 120), SaveBackups.Read(backups.List()[0]).Text);
        Assert.Equal(3, SaveBackups.Read(backups.List()[^1]).Record!.currentLevel);
    }

    [Fact]
    public void A_restore_keeps_the_game_it_replaces_so_it_can_be_undone()
    {
        Plant(dir, 1, Record(4, 40));
        Plant(dir, 2, "{\"currentLevel\":");
        var log = new DebugLog(dir, false);
        var store = new PreferenceStore(dir, log);
        store.SetString(SaveData.PREF_LEVEL_JSON, Record(5, 50));
        var backups = new SaveBackups(dir, log);

        // Backup 2 is cut off and backup 9 does not exist. Both must fail before anything is
        // changed, so the stored game and the list of backups are checked right afterwards.
        Assert.Throws<SaveRestoreError>(() => backups.Restore(store, 2));
        Assert.Throws<SaveRestoreError>(() => backups.Restore(store, 9));
        Assert.Equal(Record(5, 50), store.GetString(SaveData.PREF_LEVEL_JSON));
        Assert.Equal(["2", "1"], Numbers(dir));

        var (restored, replaced) = backups.Restore(store, 1);
        Assert.Equal(4, restored.Record!.currentLevel);
        // The replaced level 5 game takes the number after the highest one present, 2, even though
        // that backup is unreadable.
        Assert.Equal(3, replaced!.Number);
        // Written out at once: a crash right after the restore keeps it.
        Assert.Equal(Record(4, 40), new PreferenceStore(dir, log).GetString(SaveData.PREF_LEVEL_JSON));

        // Restoring number 3 undoes the first restore. The level 4 game it replaces becomes the
        // newest backup, although backup 1 was planted with the same text.
        backups.Restore(store, 3);
        Assert.Equal(Record(5, 50), new PreferenceStore(dir, log).GetString(SaveData.PREF_LEVEL_JSON));
        Assert.Equal(Record(4, 40), File.ReadAllText(new SaveBackups(dir, null).List()[0].Path));
        // The log was opened on the test folder, so it is closed before Dispose deletes that
        // folder.
        log.Dispose();
    }

    /// <summary>
    /// A null text means that no record is passed to the fixture; the test then plants a cut-off
    /// preference file instead.
    /// </summary>
    public static TheoryData<string, string?> Unreadable => new()
    {
        // The record inside the preference file is broken; the file itself is sound.
        { "record", "{\"currentLevel\":7,\"TotalGold\":12" },
        // The whole preference file is broken: the store starts empty.
        { "preferences", null },
    };

    /// <summary>
    /// Backup 4 is newer but unreadable, so it is passed over with a log line and backup 3 is used.
    /// The test follows that choice through the running game, the stored record and the message to
    /// the player, and checks that the damaged data is set aside, not lost.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_gives_way_to_the_newest_backup_that_loads(string what, string? broken)
    {
        var good = Record(6, 900, "[{\"x\":1.1,\"y\":0.0}]", "[2.0]");
        // The planting runs inside the fixture's constructor, before the preferences are opened,
        // so start-up meets the files as a real launch would.
        using var f = new ProgressFixture(broken, prepare: d =>
        {
            Plant(d, 3, good);
            Plant(d, 4, "not a record");
            if (broken == null) File.WriteAllText(Path.Combine(d, PreferenceStore.FileName), "{\"strings\":{\"PREF_LEVEL_JSON\":");
        });

        Assert.Equal((6, 900), (f.Gm.Level, f.Gm.TotalGold));
        Assert.Equal([2], f.Gc.Allies.Select(a => a.GetComponent<MergeBattle.Game.Board.Draggable>()!.Idendify));
        Assert.StartsWith("{\"currentLevel\":6,\"check\":0,\"TotalGold\":900,", f.Stored);
        Assert.Single(f.Host.LogLines, l => l.StartsWith("Told the player: Save damaged: restored your level 6 save"));
        Assert.Contains(f.Host.LogLines, l => l.Contains("going on from backup 3 (level 6, 900 gold, 1 fighter"));
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("Save backup 4 passed over"));
        // A broken record is saved to a file of its own with its exact text. A broken preference
        // file is kept whole under its own name with a suffix.
        if (what == "record")
            Assert.Equal(broken, File.ReadAllText(Assert.Single(Directory.GetFiles(f.DataDir, "save-unreadable-*.json"))));
        else
            Assert.Single(Directory.GetFiles(f.DataDir, PreferenceStore.FileName + ".unreadable-*"));

        // Written out at once, and said once: the next scene loads the record it now holds.
        using (var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(f.DataDir, PreferenceStore.FileName))))
            Assert.Equal(good, prefs.RootElement.GetProperty("strings").GetProperty(SaveData.PREF_LEVEL_JSON).GetString());
        f.World.Scenes.LoadScene(ProgressFixture.SceneName);
        f.Step(2);
        Assert.Equal(6, f.Gm.Level);
        Assert.Single(f.Host.LogLines, l => l.StartsWith("Told the player"));
        // Recovery reads the backups without using them up: the unreadable one stays, and no new
        // one is made of the damaged save.
        Assert.Equal(["4", "3"], Numbers(f.DataDir));
    }
}

/// <summary>"Restore previous save" of the settings panel, played as a player would.</summary>
public class RestoreInPlayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-restore-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The SDK manager keeps static state for the whole process, so it is cleared before and after
    /// each test to stop one played session from leaking into the next.
    /// </summary>
    public RestoreInPlayTests()
    {
        Tamsel.SDK.SDKTamselManager.ResetStatics();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Tamsel.SDK.SDKTamselManager.ResetStatics();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds the record by hand, with one position and one kind for each fighter. Two fighters
    /// give x values 0.0 and 1.1 and the ids 1.0 and 1.0; the two lists must have equal length to
    /// describe the same fighters.
    /// </summary>
    private static string Record(int level, int gold, int fighters) =>
        "{\"currentLevel\":" + level + ",\"check\":0,\"TotalGold\":" + gold + ",\"GoldEarn\":195.3125,\"GoldMlee\":100.0,\"GoldRange\":100.0," +
        "\"TotalGoldEarn\":0,\"TotalGoldSpent\":0,\"PosUnitOnField\":[" +
        string.Join(",", Enumerable.Range(0, fighters).Select(i => $"{{\"x\":{1.1 * i:0.0},\"y\":0.0}}")) +
        "],\"IdNewCharacter\":null,\"id\":[" + string.Join(",", Enumerable.Repeat("1.0", fighters)) + "]}";

    /// <summary>
    /// Runs a whole game session on the prepared folder. The output is one JSON object per line,
    /// one for each "state" command, so states[n] belongs to the n-th such command counted from 0.
    /// Clone frees each element from the document it was parsed from.
    /// </summary>
    private List<System.Text.Json.JsonElement> Play(string script)
    {
        var output = new StringWriter();
        var code = MergeBattle.Game.Scripting.HeadlessPlay.Run(new LaunchOptions { DataDirectory = dir, Seed = 3 }, script, output, new StringWriter());
        Assert.Equal(0, code);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Reduces a state to what the player would notice. Open panels are joined by commas, so an
    /// empty string means that none is open.
    /// </summary>
    private static (int level, int gold, int allies, string panels) Seen(System.Text.Json.JsonElement s) =>
        (s.GetProperty("level").GetInt32(), s.GetProperty("gold").GetInt32(), s.GetProperty("allies").GetArrayLength(),
            string.Join(",", s.GetProperty("panels").EnumerateArray().Select(p => p.GetString())));

    [Fact]
    public void The_settings_panel_goes_back_to_the_previous_save_after_asking_and_can_go_forward_again()
    {
        var store = new PreferenceStore(dir, new DebugLog(dir, false));
        store.SetString(SaveData.PREF_LEVEL_JSON, Record(6, 900, 3));
        // The played session opens its own store on the folder, so the record must be on disk
        // before Play starts.
        store.Flush();
        new SaveBackups(dir, null).Keep(Record(5, 700, 2));

        // The five states show the question, the panel after cancelling, the game after
        // confirming, the question asked again, and the game after the second confirmation.
        var states = Play("run 1\nsettings\nrun 0.2\nrestore\nstate\nrestore cancel\nrun 0.2\nstate\nrestore\nrestore confirm\nrun 1\nstate\n" +
                          "settings\nrun 0.2\nrestore\nstate\nrestore confirm\nrun 1\nstate\n");

        Assert.Equal((6, 900, 3, "RestorePanel"), Seen(states[0]));
        Assert.Contains("offers backup 1 (level 5, 700 gold, 2 fighters)", Log(states[0]));
        Assert.Equal((6, 900, 3, "Setting"), Seen(states[1]));
        Assert.Equal((5, 700, 2, ""), Seen(states[2]));
        Assert.Contains("Told the player: Back to your level 5 save", states[2].GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        // The game left behind is the newest backup, and the same button offers it.
        Assert.Contains("offers backup 2 (level 6, 900 gold, 3 fighters)", Log(states[3]));
        Assert.Equal((6, 900, 3, ""), Seen(states[4]));
        // Each confirmed restore added the game it replaced: level 6 as number 2, then level 5 as
        // number 3. The cancelled one added nothing.
        Assert.Equal([3, 2, 1], new SaveBackups(dir, null).List().Select(b => b.Number));
    }

    /// <summary>
    /// With no backup to offer, the settings panel stays open and the question never appears; the
    /// player gets only a message.
    /// </summary>
    [Fact]
    public void Without_an_earlier_save_the_button_says_so_and_asks_nothing()
    {
        var store = new PreferenceStore(dir, new DebugLog(dir, false));
        store.SetString(SaveData.PREF_LEVEL_JSON, Record(6, 900, 3));
        store.Flush();

        var states = Play("run 1\nsettings\nrun 0.2\nrestore\nstate\n");

        Assert.Equal((6, 900, 3, "Setting"), Seen(states[0]));
        Assert.Contains("Told the player: " + SaveRestore.Nothing, states[0].GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }

    /// <summary>
    /// Joins the lines into one text, so a test can look for part of a line. Searching the separate
    /// entries, as the player messages are checked, needs the whole line to match.
    /// </summary>
    private static string Log(System.Text.Json.JsonElement state) =>
        string.Join("\n", state.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
}
