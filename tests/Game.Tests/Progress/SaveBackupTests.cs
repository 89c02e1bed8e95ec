using MergeBattle.Engine;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Tests.Progress;

/// <summary>The saves of earlier levels kept beside the preference file, brought back on request or
/// when the save itself cannot be read.</summary>
public class SaveBackupTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-backups-" + Guid.NewGuid().ToString("N"));

    public SaveBackupTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string Record(int level, int gold, string board = "null", string kinds = "null") =>
        new DataSave { currentLevel = level, TotalGold = gold, GoldEarn = 100, GoldMlee = 100, GoldRange = 100 }.ToJson()
            .Replace("\"PosUnitOnField\":null", "\"PosUnitOnField\":" + board).Replace("\"id\":null", "\"id\":" + kinds);

    private static void Plant(string folder, int number, string text) =>
        File.WriteAllText(Path.Combine(folder, SaveBackups.Prefix + number + SaveBackups.Suffix), text);

    private static string[] Numbers(string folder) =>
        new SaveBackups(folder, null).List().Select(b => b.Number.ToString()).ToArray();

    [Fact]
    public void A_won_battle_keeps_the_board_it_was_won_with_and_a_lost_one_keeps_nothing()
    {
        var before = Record(3, 700, "[{\"x\":0.0,\"y\":0.0}]", "[1.0]");
        using var f = new ProgressFixture(before);
        f.Step();
        Assert.Empty(Numbers(f.DataDir));

        f.EndBattle(enemiesFall: true);
        f.WaitForDecline();
        f.Host.Click(f.Gui.NothanksBtn!);
        f.WaitForReload();
        Assert.Equal(4, f.Gm.Level);
        var kept = Assert.Single(new SaveBackups(f.DataDir, null).List());
        Assert.Equal(before, File.ReadAllText(kept.Path));
        Assert.Contains("Level 3 save kept as backup 1", f.Host.LogLines);

        f.AddAlly(1, 0);
        f.Step();
        f.EndBattle(enemiesFall: false, alliesFall: true);
        f.WaitForDecline();
        f.Host.Click(f.Gui.NothanksBtn!);
        f.WaitForReload();
        Assert.Equal(["1"], Numbers(f.DataDir));
    }

    [Fact]
    public void The_ten_newest_stay_and_the_same_record_is_not_kept_twice()
    {
        var backups = new SaveBackups(dir, null);
        for (var level = 1; level <= 12; level++) backups.Keep(Record(level, 10 * level));
        backups.Keep(Record(12, 120));
        // Names the game never writes are left alone and never counted.
        Plant(dir, 0, Record(99, 0));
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

        Assert.Throws<SaveRestoreError>(() => backups.Restore(store, 2));
        Assert.Throws<SaveRestoreError>(() => backups.Restore(store, 9));
        Assert.Equal(Record(5, 50), store.GetString(SaveData.PREF_LEVEL_JSON));
        Assert.Equal(["2", "1"], Numbers(dir));

        var (restored, replaced) = backups.Restore(store, 1);
        Assert.Equal(4, restored.Record!.currentLevel);
        Assert.Equal(3, replaced!.Number);
        // Written out at once: a crash right after the restore keeps it.
        Assert.Equal(Record(4, 40), new PreferenceStore(dir, log).GetString(SaveData.PREF_LEVEL_JSON));

        backups.Restore(store, 3);
        Assert.Equal(Record(5, 50), new PreferenceStore(dir, log).GetString(SaveData.PREF_LEVEL_JSON));
        Assert.Equal(Record(4, 40), File.ReadAllText(new SaveBackups(dir, null).List()[0].Path));
        log.Dispose();
    }

    public static TheoryData<string, string?> Unreadable => new()
    {
        // The record inside the preference file is broken; the file itself is sound.
        { "record", "{\"currentLevel\":7,\"TotalGold\":12" },
        // The whole preference file is broken: the store starts empty.
        { "preferences", null },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_gives_way_to_the_newest_backup_that_loads(string what, string? broken)
    {
        var good = Record(6, 900, "[{\"x\":1.1,\"y\":0.0}]", "[2.0]");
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
        Assert.Equal(["4", "3"], Numbers(f.DataDir));
    }
}
