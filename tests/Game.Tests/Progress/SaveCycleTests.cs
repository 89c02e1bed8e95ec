/*
 * Plays the save record through its whole life: written during play, flushed to disk, loaded by
 * the next scene or the next run, and partly or wholly refused when it is damaged. The tests drive
 * a ProgressFixture, which starts either with no record or with the JSON text given to it, and
 * then add fighters, step frames and end battles. Results are read in two places: f.Stored is the
 * text the running game holds, while StoredOnDisk reads prefs.json, which can lag behind until a
 * scene load, a quit or a timed write. Many expectations compare exact text, so key order and
 * number format are part of what is tested.
 */
using System.Numerics;
using MergeBattle.Game.Board;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Tests.Progress;

public class SaveCycleTests
{
    /// <summary>
    /// The ids 1 to 20 without spaces, exactly as the record spells them. In the first-run records
    /// the list is still null; it appears once a battle has ended.
    /// </summary>
    private const string Announced = "[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20]";

    /// <summary>
    /// Joins the fields in the order the game writes them. Floats and lists come in as ready-made
    /// strings because the comparison is character by character: the record says "100.0" where C#
    /// would print 100, and a list may be the word null.
    /// </summary>
    private static string Record(int level, int check, int gold, string goldEarn, string mlee, string range, int earned, int spent,
        string pos, string ids, string kinds) =>
        "{\"currentLevel\":" + level + ",\"check\":" + check + ",\"TotalGold\":" + gold + ",\"GoldEarn\":" + goldEarn +
        ",\"GoldMlee\":" + mlee + ",\"GoldRange\":" + range + ",\"TotalGoldEarn\":" + earned + ",\"TotalGoldSpent\":" + spent +
        ",\"PosUnitOnField\":" + pos + ",\"IdNewCharacter\":" + ids + ",\"id\":" + kinds + "}";

    /// <summary>
    /// Follows one game through two battles. The win pays 100 (400 to 500) and raises the level to
    /// 1; the loss pays 39 (500 to 539), leaves the level at 1 and sets check to 1. TotalGoldEarn
    /// sums both payments, 100 + 39 = 139, while GoldEarn stays at 100.0 after the loss.
    /// </summary>
    [Fact]
    public void From_a_fresh_start_through_a_win_and_a_loss_the_record_is_exactly_the_documented_text()
    {
        using var f = new ProgressFixture();
        // First frame of the first run: the zero record, then the gold of the preparation phase.
        Assert.Equal(Record(0, 0, 400, "0.0", "100.0", "100.0", 0, 0, "null", "null", "null"), f.Stored);

        f.AddAlly(1, 0);
        f.Step();
        Assert.Equal(Record(0, 0, 400, "0.0", "100.0", "100.0", 0, 0, "[{\"x\":0.0,\"y\":0.0}]", "null", "[1.0]"), f.Stored);

        f.EndBattle(enemiesFall: true);
        f.WaitForDecline();
        Assert.Equal("100", f.Gui.EndGameEarn!.Text);
        f.Host.Click(f.Gui.NothanksBtn!);
        var afterWin = Record(1, 0, 500, "100.0", "100.0", "100.0", 100, 0, "[{\"x\":0.0,\"y\":0.0}]", Announced, "[1.0]");
        Assert.Equal(afterWin, f.Stored);

        // The decline leads to a scene reload, which empties the board: the level 1 record still
        // lists a fighter, but positions are not restored below level 2.
        f.WaitForReload();
        Assert.Equal(1, f.Gm.Level);
        Assert.Equal(500, f.Gm.TotalGold);
        Assert.Empty(f.Gc.Allies);
        Assert.Equal(afterWin, f.Stored);
        // The load flushed the store: the disk holds the same text.
        Assert.Equal(afterWin, StoredOnDisk(f));

        // Cells count up a column of three before moving right, so cell 3 is column 1, row 0,
        // which the record below stores as x 1.1, y 0.0.
        f.AddAlly(11, 3);
        f.Step();
        f.EndBattle(enemiesFall: false, alliesFall: true);
        Assert.Equal(1, f.Gm.check);
        Assert.Equal("39", f.Gui.EndGameEarn!.Text);
        f.WaitForDecline();
        f.Host.Click(f.Gui.NothanksBtn!);
        Assert.Equal(Record(1, 1, 539, "100.0", "100.0", "100.0", 139, 0, "[{\"x\":1.1,\"y\":0.0}]", Announced, "[11.0]"), f.Stored);
        f.WaitForReload();
        Assert.Equal(1, f.Gm.check);
        Assert.Equal(539, f.Gm.TotalGold);
    }

    /// <summary>
    /// The result is stored when the battle ends and the pay only after the wheel. A win on level 0
    /// is therefore kept as level 1 with check 0, and a loss on level 1 as level 1 with check 1,
    /// both with the 400 gold untouched.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, 0)]
    [InlineData(1, false, 1, 1)]
    public void Closing_the_game_on_the_result_screen_keeps_the_result(int level, bool win, int levelAfter, int checkAfter)
    {
        using var f = new ProgressFixture(Record(level, 0, 400, "100.0", "100.0", "100.0", 0, 0, "null", Announced, "null"));
        f.AddAlly(1, 0);
        f.Step();
        f.EndBattle(enemiesFall: win, alliesFall: !win);
        f.Step();
        // Closed before the wheel: nothing is paid, but the result is not lost.
        f.World.Quit();
        using var saved = System.Text.Json.JsonDocument.Parse(StoredOnDisk(f));
        var root = saved.RootElement;
        Assert.Equal((levelAfter, checkAfter, 400), (root.GetProperty("currentLevel").GetInt32(), root.GetProperty("check").GetInt32(), root.GetProperty("TotalGold").GetInt32()));
    }

    /// <summary>
    /// The reward grows by a quarter per win and the raised GoldEarn is saved with the result, even
    /// if the pay is not collected. A new game wins 100, then 125. From 156.25 the first win gives
    /// 195.3125, shown as 195, and the next 244.14, shown as 244.
    /// </summary>
    [Theory]
    [InlineData(null, 100, 125)]
    [InlineData("{\"currentLevel\":3,\"TotalGold\":700,\"GoldEarn\":156.25,\"GoldMlee\":100.0,\"GoldRange\":100.0,\"TotalGoldEarn\":381}", 195, 244)]
    public void A_game_closed_before_the_wheel_pays_the_next_battle_what_a_decline_would_have(string? record, int won, int next)
    {
        string stored;
        using (var f = new ProgressFixture(record))
        {
            f.AddAlly(1, 0);
            f.Step();
            f.EndBattle(enemiesFall: true);
            Assert.Equal(won.ToString(), f.Gui.EndGameEarn!.Text);
            f.StepSeconds(1.2f);
            f.World.Quit();
            // Taken while the first fixture still exists, then handed to a second one as the
            // record of the next run.
            stored = StoredOnDisk(f);
        }
        using var again = new ProgressFixture(stored);
        again.AddAlly(1, 0);
        again.Step();
        again.EndBattle(enemiesFall: true);
        Assert.Equal(next.ToString(), again.Gui.EndGameEarn!.Text);
    }

    /// <summary>
    /// Both ways off the wheel start from the same stored result and must add their pay to
    /// TotalGold and TotalGoldEarn exactly once. The win raises 156.25 to 195.3125, paid as 195 on
    /// a decline and three times that, 585, on a claim.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_reaches_the_disk_before_the_wheel_and_its_pay_is_added_once(bool claim)
    {
        using var f = new ProgressFixture(Record(3, 0, 700, "156.25", "100.0", "100.0", 381, 0, "null", Announced, "null"));
        f.AddAlly(1, 0);
        f.StepSeconds(1.1f);
        f.EndBattle(enemiesFall: true);
        // Killed on the wheel (no close, no further write): the disk already holds the level won.
        f.StepSeconds(1.1f);
        var onWheel = StoredOnDisk(f);
        // Level 4 and the new GoldEarn are on disk already, but the gold is still 700, so a run
        // that ends here loses the pay and not the level.
        Assert.StartsWith("{\"currentLevel\":4,\"check\":0,\"TotalGold\":700,\"GoldEarn\":195.3125,", onWheel);
        if (claim)
        {
            f.Wheel.StopSpin();
            // With the needle at 45 the multiplier is 3, which gives the 585 expected below.
            f.NeedleAt(45);
            f.RewardEarned();
        }
        else
        {
            f.WaitForDecline();
            f.Host.Click(f.Gui.NothanksBtn!);
        }
        var pay = claim ? 585 : 195;
        f.StepSeconds(0.2f);
        f.World.Quit();
        Assert.StartsWith($"{{\"currentLevel\":4,\"check\":0,\"TotalGold\":{700 + pay},\"GoldEarn\":195.3125,\"GoldMlee\":100.0,\"GoldRange\":100.0,\"TotalGoldEarn\":{381 + pay},", StoredOnDisk(f));
        // Loading the final text again must not pay a second time: level 4 with 895 gold after a
        // decline, or 1285 after a claim.
        using var again = new ProgressFixture(StoredOnDisk(f));
        Assert.Equal((4, 700 + pay), (again.Gm.Level, again.Gm.TotalGold));
    }

    /// <summary>
    /// Reads the record as the next run would find it. The value in prefs.json is itself JSON held
    /// as a string, so GetString removes the outer escaping and returns the bare record text. A
    /// missing file or key throws and fails the test.
    /// </summary>
    private static string StoredOnDisk(ProgressFixture f)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(f.DataDir, "prefs.json")));
        return doc.RootElement.GetProperty("strings").GetProperty(SaveData.PREF_LEVEL_JSON).GetString()!;
    }

    /// <summary>
    /// Separates the held text from the disk: the record follows the board at once, but 180 changed
    /// frames may cause no more than 4 file writes, and at least 2 so that changes do not wait for
    /// the quit.
    /// </summary>
    [Fact]
    public void A_board_rearranged_every_frame_reaches_the_disk_about_once_a_second()
    {
        using var f = new ProgressFixture("{\"currentLevel\":2}");
        var ally = f.AddAlly(1, 0);
        var writes = f.World.Preferences.WriteCount;
        for (var frame = 0; frame < 180; frame++)
        {
            ally.Transform.Position = new Vector3(frame % 2 == 0 ? 1.1f : 0, 0, 0);
            // Clearing the flag asks for the positions to be saved again in the coming step. The
            // last frame, 179, is odd and leaves the fighter at x 0, the position expected in the
            // record.
            f.Gc.IsSavePos = false;
            f.Step();
        }
        Assert.EndsWith("\"PosUnitOnField\":[{\"x\":0.0,\"y\":0.0}],\"IdNewCharacter\":null,\"id\":[1.0]}", f.Stored);
        Assert.InRange(f.World.Preferences.WriteCount - writes, 2, 4);
    }

    /// <summary>
    /// The loader must accept what the game itself would not write: keys in another order, whole
    /// numbers for floats, an unknown key, a missing check and a coordinate with rounding noise.
    /// </summary>
    [Fact]
    public void A_hand_written_record_loads_level_gold_and_board()
    {
        using var f = new ProgressFixture("""
            {"TotalGold": 950, "id": [12, 2], "currentLevel": 6, "GoldEarn": 195, "GoldMlee": 162, "GoldRange": 117.49999,
             "TotalGoldEarn": 800, "TotalGoldSpent": 250, "nickname": "x",
             "PosUnitOnField": [{"x": 2.2, "y": 1.1}, {"x": 4.4000006, "y": 2.2}]}
            """);
        Assert.Equal(6, f.Gm.Level);
        Assert.Equal(950, f.Gm.TotalGold);
        Assert.Equal(195f, f.Gm.GOldEarn);
        Assert.Equal(162f, f.Gm.GOldMlee);
        Assert.Equal(117.49999f, f.Gm.GOldRange);
        Assert.Equal(800, f.Gm.TotalGoldEarn);
        Assert.Equal(250, f.Gm.TotalGoldSpent);
        Assert.Equal(2, f.Gc.Allies.Count);
        Assert.Equal(12, f.Gc.Allies[0].GetComponent<Draggable>()!.Idendify);
        Assert.Equal(new Vector3(2.2f, 1.1f, 0), f.Gc.Allies[0].Transform.Position);
        Assert.Equal(2, f.Gc.Allies[1].GetComponent<Draggable>()!.Idendify);
        // Cell = 3 * column + row, with cells 1.1 apart. (2.2, 1.1) is column 2, row 1, so cell 7;
        // (4.4000006, 2.2) is column 4, row 2, so cell 14.
        Assert.True(f.Gm.spawnPos[7].Checker);
        Assert.True(f.Gm.spawnPos[14].Checker);
        Assert.Equal(2, f.Gm.spawnPos.Count(t => t.Checker));
        // The next write is the documented form of what was loaded.
        Assert.StartsWith("{\"currentLevel\":6,\"check\":0,\"TotalGold\":950,\"GoldEarn\":195.0,", f.Stored);
        Assert.EndsWith("\"id\":[12.0,2.0]}", f.Stored);
    }

    /// <summary>
    /// The text is cut off in the middle, so nothing in it can be used. The player's data must
    /// still survive: one file beside the store holds it unchanged, the log names that file, and
    /// only then does a new zero-level record take its place.
    /// </summary>
    [Fact]
    public void A_broken_record_is_kept_aside_and_the_game_starts_fresh()
    {
        const string broken = "{\"currentLevel\":7,\"TotalGold\":12";
        using var f = new ProgressFixture(broken);
        Assert.Equal(0, f.Gm.Level);
        Assert.Equal(400, f.Gm.TotalGold);
        var kept = Assert.Single(Directory.GetFiles(f.DataDir, "save-unreadable-*.json"));
        Assert.Equal(broken, File.ReadAllText(kept));
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("Save record could not be read") && l.Contains(kept));
        Assert.StartsWith("{\"currentLevel\":0,", f.Stored);
    }

    [Fact]
    public void Board_entries_that_cannot_be_placed_safely_are_skipped_and_the_rest_restored()
    {
        // Off the board, a second fighter on cell 0, an unknown kind, and a position without a kind.
        using var f = new ProgressFixture(
            "{\"currentLevel\":3,\"TotalGold\":10,\"PosUnitOnField\":[{\"x\":0,\"y\":0},{\"x\":9,\"y\":0},{\"x\":0.2,\"y\":0.1},{\"x\":1.1,\"y\":0},{\"x\":2.2,\"y\":0},{\"x\":3.3,\"y\":0}]," +
            "\"id\":[1.0,2.0,11.0,7.0,12.0]}");
        // Entry 0 takes cell 0; entry 1 lies at x 9; entry 2 at (0.2, 0.1) rounds to cell 0,
        // already taken; entry 3 asks for kind 7, which this fixture does not offer; entry 4 is
        // placed as kind 12; entry 5 has no id. Kinds 1 and 12 remain.
        Assert.Equal([1, 12], f.Gc.Allies.Select(a => a.GetComponent<Draggable>()!.Idendify));
        Assert.Contains(f.Host.LogLines, l => l.Contains("entry 1 skipped, off the board"));
        Assert.Contains(f.Host.LogLines, l => l.Contains("entry 2 skipped, cell 0 is already taken"));
        Assert.Contains(f.Host.LogLines, l => l.Contains("6 board positions but 5 kind ids"));
        Assert.Equal(2, f.Gm.spawnPos.Count(t => t.Checker));
    }

    /// <summary>
    /// The first 15 entries fill the board, for example entry 7 at column 2, row 1. The last three
    /// all sit at (0.5, 0.5) and are reported together in one line, because the full board ends the
    /// restore before their positions matter.
    /// </summary>
    [Fact]
    public void A_record_with_more_fighters_than_cells_restores_fifteen()
    {
        var pos = string.Join(",", Enumerable.Range(0, 18).Select(i => i < 15
            ? $"{{\"x\":{1.1f * (i / 3)},\"y\":{1.1f * (i % 3)}}}"
            : "{\"x\":0.5,\"y\":0.5}"));
        var ids = string.Join(",", Enumerable.Repeat("1", 18));
        using var f = new ProgressFixture("{\"currentLevel\":2,\"PosUnitOnField\":[" + pos + "],\"id\":[" + ids + "]}");
        Assert.Equal(15, f.Gc.Allies.Count);
        Assert.All(f.Gm.spawnPos, t => Assert.True(t.Checker));
        Assert.Contains("Save: board entries 15 to 17 skipped, the board already holds 15 fighters", f.Host.LogLines);
    }

    /// <summary>
    /// Keeps a huge damaged record from flooding the log: the first 15 entries are named singly and
    /// the remaining 1000 - 15 = 985 share one line.
    /// </summary>
    [Fact]
    public void A_record_of_many_bad_entries_names_the_first_few_in_the_log()
    {
        var pos = string.Join(",", Enumerable.Repeat("{\"x\":99,\"y\":0}", 1000));
        var ids = string.Join(",", Enumerable.Repeat("1", 1000));
        using var f = new ProgressFixture("{\"currentLevel\":2,\"PosUnitOnField\":[" + pos + "],\"id\":[" + ids + "]}");
        Assert.Empty(f.Gc.Allies);
        Assert.Equal(15, f.Host.LogLines.Count(l => l.Contains("skipped, off the board")));
        Assert.Contains("Save: 985 more board entries skipped", f.Host.LogLines);
    }

    /// <summary>
    /// The same record is read at three levels. Check is restored in all of them; gold and the
    /// unannounced list from level 1 on; the board from level 2 on. At level 0 the 77 gold is
    /// ignored in favour of the new-game 400.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void Levels_0_and_1_never_restore_the_board_and_level_0_restores_only_the_tutorial_stage(int level, bool progress, bool board)
    {
        using var f = new ProgressFixture("{\"currentLevel\":" + level + ",\"check\":1,\"TotalGold\":77,\"IdNewCharacter\":[0,2]," +
            "\"PosUnitOnField\":[{\"x\":0,\"y\":0}],\"id\":[1]}");
        Assert.Equal(1, f.Gm.check);
        Assert.Equal(progress ? 77 : 400, f.Gm.TotalGold);
        Assert.Equal(progress ? level : 0, f.Gm.Level);
        Assert.Equal(board ? 1 : 0, f.Gc.Allies.Count);
        Assert.Equal(progress ? [0, 2] : Enumerable.Range(1, 20), f.Gm.ListIdNumber);
    }

    /// <summary>
    /// A lost opening battle leaves the level at 0, so the next start takes its gold from the
    /// new-game rules and not from the record. The list is written in full and must come back in
    /// full.
    /// </summary>
    [Fact]
    public void Losing_the_opening_battle_keeps_every_kind_unannounced_for_the_next_start()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.Step();
        f.EndBattle(enemiesFall: false, alliesFall: true);
        f.WaitForDecline();
        f.Host.Click(f.Gui.NothanksBtn!);
        Assert.StartsWith("{\"currentLevel\":0,", f.Stored);
        Assert.Contains("\"IdNewCharacter\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20]", f.Stored);
        f.WaitForReload();
        Assert.Equal(Enumerable.Range(1, 20), f.Gm.ListIdNumber);
        // The opening battle starts over with the new-game gold.
        Assert.Equal(400, f.Gm.TotalGold);
    }

    /// <summary>
    /// Kind 20 on cell 4 plays the summoned hero. On levels 10 and 40 it must be left out of the
    /// saved board while its neighbour of kind 2 is kept; on level 80 the same kind is saved like
    /// the rest.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(40, false)]
    [InlineData(80, true)]
    public void The_summoned_hero_is_not_saved_on_the_hero_levels(int level, bool saved)
    {
        using var f = new ProgressFixture("{\"currentLevel\":" + level + "}");
        f.AddAlly(2, 0);
        f.AddAlly(20, 4);
        f.Step();
        Assert.EndsWith(saved ? "\"id\":[2.0,20.0]}" : "\"id\":[2.0]}", f.Stored);
    }

    /// <summary>
    /// Zeroing an entry by hand and raising IsSaveMerge imitates what a merge leaves behind. The
    /// next step has to write the changed list, read it back, lower the request and raise
    /// JustSaveMerge.
    /// </summary>
    [Fact]
    public void A_merge_that_reveals_a_kind_writes_and_rebuilds_the_unannounced_list()
    {
        using var f = new ProgressFixture("{\"currentLevel\":3,\"IdNewCharacter\":[1,2,3]}");
        f.Gm.ListIdNumber[1] = 0;
        f.Gc.IsSaveMerge = true;
        f.Step();
        Assert.Equal([1, 0, 3], f.Gm.ListIdNumber);
        Assert.Contains("\"IdNewCharacter\":[1,0,3]", f.Stored);
        Assert.False(f.Gc.IsSaveMerge);
        Assert.True(f.Gc.JustSaveMerge);
    }

    /// <summary>
    /// The extra 99 shows whether the list was rebuilt: it would vanish if the list were read back
    /// from the record. The request flag must be lowered all the same, or it would stay pending.
    /// </summary>
    [Fact]
    public void On_level_0_a_merge_writes_nothing_and_keeps_the_list()
    {
        using var f = new ProgressFixture();
        var before = f.Stored;
        var list = f.Gm.ListIdNumber.ToList();
        f.Gm.ListIdNumber.Add(99);
        f.Gc.IsSaveMerge = true;
        f.Step();
        Assert.Equal(before, f.Stored);
        Assert.Equal(list.Append(99), f.Gm.ListIdNumber);
        Assert.False(f.Gc.IsSaveMerge);
    }
}
