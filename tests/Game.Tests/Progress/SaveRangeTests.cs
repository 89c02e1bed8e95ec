/*
 * Checks that a record with values outside their ranges, of the wrong type or given twice costs
 * the player just those values. Tables of odd JSON pairs are added one at a time to a sound
 * record; after loading, the tests look at the value in play, at the log line naming the key and
 * at the untouched neighbours. The text the game then stores is parsed and passed to Problems,
 * which must find nothing, so a bad value is not written back. A seeded random test finally
 * compares the import check with the loader: accepted records must be restored whole, and refused
 * ones must leave sound values in play.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using MergeBattle.Game.Board;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Tests.Progress;

public class SaveRangeTests
{
    /// <summary>
    /// Given to the fixture so that the ids 1 to 20 can all be placed, and used as the expected
    /// list of a fresh game.
    /// </summary>
    private static readonly int[] AllKinds = Enumerable.Range(1, 20).ToArray();
    /// <summary>
    /// Sound values that differ from a fresh game's (950 gold, not 400; melee 162, not 100), so a
    /// test can tell a loaded value from a fallback. It holds no lists or braces, which lets a test
    /// split it at the commas.
    /// </summary>
    private const string Good = "\"currentLevel\":5,\"TotalGold\":950,\"GoldEarn\":244.0,\"GoldMlee\":162.0,\"GoldRange\":117.5,\"TotalGoldEarn\":800,\"TotalGoldSpent\":250";

    /// <summary>
    /// Columns: the bad pair, the key the log must name, how to read the value in play, and its
    /// fresh value. Values are compared as objects, so the type must match too: 400 for an int,
    /// 100f for a float. In the id list a bad entry is replaced by its own place number, [1,99,3]
    /// becoming 1,2,3, while a list of 10,000 entries is replaced as a whole.
    /// </summary>
    public static TheoryData<string, string, Func<GameManager, object>, object> OutOfRange => new()
    {
        { "\"TotalGold\":-1000", "TotalGold", gm => gm.TotalGold, 400 },
        { "\"GoldMlee\":0", "GoldMlee", gm => gm.GOldMlee, 100f },
        { "\"GoldMlee\":-50", "GoldMlee", gm => gm.GOldMlee, 100f },
        { "\"GoldMlee\":3.4e38", "GoldMlee", gm => gm.GOldMlee, 100f },
        { "\"GoldRange\":0.5", "GoldRange", gm => gm.GOldRange, 100f },
        { "\"GoldEarn\":3.4e38", "GoldEarn", gm => gm.GOldEarn, 100f },
        { "\"GoldEarn\":-100", "GoldEarn", gm => gm.GOldEarn, 100f },
        { "\"TotalGoldEarn\":-1", "TotalGoldEarn", gm => gm.TotalGoldEarn, 0 },
        { "\"TotalGoldSpent\":-7", "TotalGoldSpent", gm => gm.TotalGoldSpent, 0 },
        { "\"check\":7", "check", gm => gm.check, 0 },
        { "\"IdNewCharacter\":[1,99,3]", "IdNewCharacter[1]", gm => string.Join(",", gm.ListIdNumber), "1,2,3" },
        { "\"IdNewCharacter\":[-1]", "IdNewCharacter[0]", gm => string.Join(",", gm.ListIdNumber), "1" },
        { "\"IdNewCharacter\":[" + string.Join(",", Enumerable.Repeat("0", 10_000)) + "]", "IdNewCharacter", gm => string.Join(",", gm.ListIdNumber), string.Join(",", AllKinds) },
    };

    /// <summary>
    /// Loads one bad value beside a sound record and a single fighter. The fallback must stay
    /// local: level 5 and the fighter on the board prove that the rest was not thrown away with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_its_range_loads_as_a_fresh_games_and_the_rest_loads(string bad, string key, Func<GameManager, object> read, object fresh)
    {
        // The bad value comes last, so it overrides the sound one of the same key.
        using var f = new ProgressFixture("{" + Good + ",\"PosUnitOnField\":[{\"x\":2.2,\"y\":1.1}],\"id\":[12]," + bad + "}", kinds: AllKinds);
        Assert.Equal(fresh, read(f.Gm));
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("Save: " + key + ": "));
        Assert.Equal(5, f.Gm.Level);
        Assert.Single(f.Gc.Allies);
        // The neighbours are skipped when they are the key under test, since they then hold the
        // fresh value and not the one from Good.
        if (key != "TotalGold") Assert.Equal(950, f.Gm.TotalGold);
        if (key != "GoldRange") Assert.Equal(117.5f, f.Gm.GOldRange);
        // The next write holds what the game plays with, not the broken value.
        Assert.Empty(Problems(DataSave.Parse(f.Stored)));
    }

    // What the store's reading finds before any range: a value of another type, a key twice, a key the game does not know.
    public static TheoryData<string, string, Func<GameManager, object>, object> Misread => new()
    {
        { "\"TotalGold\":\"lots\"", "TotalGold: not a number", gm => gm.TotalGold, 400 },
        { "\"GoldMlee\":true", "GoldMlee: ", gm => gm.GOldMlee, 100f },
        { "\"GoldRange\":1e300", "GoldRange: ", gm => gm.GOldRange, 100f },
        { "\"GoldEarn\":1e999", "GoldEarn: ", gm => gm.GOldEarn, 100f },
        { "\"check\":true", "check: ", gm => gm.check, 0 },
        { "\"IdNewCharacter\":[1,\"x\"]", "IdNewCharacter[1]: ", gm => string.Join(",", gm.ListIdNumber), string.Join(",", AllKinds) },
        { "\"TotalGold\":999999", "TotalGold: given twice", gm => gm.TotalGold, 999999 },
        { "\"che\\u0007ck\":1", "che\\u0007ck: not a key of the record; ignored", gm => gm.check, 0 },
    };

    /// <summary>
    /// These values fail before a range can be applied: 1e300 is too large for a float, 1e999 even
    /// for a double. Unlike an out-of-range id, one unreadable list entry replaces the whole list.
    /// A key given twice counts with its later value, here 999999.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misread))]
    public void A_value_of_the_wrong_type_a_key_twice_or_an_unknown_key_is_named_and_the_rest_loads(string odd, string line, Func<GameManager, object> read, object played)
    {
        // A key twice keeps the sound copy; otherwise the odd value is the key's only one.
        var key = odd[..(odd.IndexOf(':') + 1)];
        // The compared key includes its closing quote and colon, so dropping "TotalGold": leaves
        // "TotalGoldEarn": in place. Without the removal the log would also report the key as
        // given twice.
        var sound = line.Contains("twice") ? Good : string.Join(",", Good.Split(',').Where(kv => !kv.StartsWith(key)));
        using var f = new ProgressFixture("{" + sound + ",\"PosUnitOnField\":[{\"x\":2.2,\"y\":1.1}],\"id\":[12]," + odd + "}", kinds: AllKinds);
        Assert.Equal(played, read(f.Gm));
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("Save: " + line));
        Assert.Equal(5, f.Gm.Level);
        Assert.Single(f.Gc.Allies);
        if (!odd.Contains("TotalGold")) Assert.Equal(950, f.Gm.TotalGold);
        Assert.Empty(Problems(DataSave.Parse(f.Stored)));
    }

    /// <summary>
    /// The last column is the expected number of fighters; -1 skips the board and gold checks for
    /// the unreadable level. With one position and two ids the first pair is still placed and the
    /// surplus id dropped.
    /// </summary>
    [Theory]
    [InlineData("\"PosUnitOnField\":5,\"id\":[12]", "PosUnitOnField: ", 0)]
    [InlineData("\"PosUnitOnField\":[{\"x\":2.2,\"y\":1.1}],\"id\":[12,12]", "id: 1 board positions but 2 kind ids", 1)]
    [InlineData("\"currentLevel\":1.5", "currentLevel: ", -1)]
    public void A_board_or_level_that_does_not_read_is_named_and_the_gold_loads(string odd, string line, int allies)
    {
        using var f = new ProgressFixture("{" + Good + "," + odd + "}", kinds: AllKinds);
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("Save: " + line));
        if (allies >= 0)
        {
            Assert.Equal(allies, f.Gc.Allies.Count);
            Assert.Equal(950, f.Gm.TotalGold);
        }
        Assert.Empty(Problems(DataSave.Parse(f.Stored)));
    }

    /// <summary>
    /// Values at their limits must stay there and not wrap or become infinite. The level stays at
    /// int.MaxValue; GoldEarn 3.4e38 times 1.25 is beyond a float and is held at float.MaxValue;
    /// the payment is held at int.MaxValue. The same GoldEarn is refused on level 5, so its upper
    /// limit depends on the level.
    /// </summary>
    [Fact]
    public void A_won_battle_at_the_last_level_stays_there()
    {
        using var f = new ProgressFixture("{\"currentLevel\":2147483647,\"TotalGold\":5,\"GoldEarn\":3.4e38,\"GoldMlee\":100,\"GoldRange\":100," +
                                          "\"PosUnitOnField\":[{\"x\":0,\"y\":0}],\"id\":[1]}");
        Assert.Equal(int.MaxValue, f.Gm.Level);
        f.EndBattle(enemiesFall: true);
        Assert.Equal(int.MaxValue, f.Gm.Level);
        Assert.Equal(float.MaxValue, f.Gm.GOldEarn);
        f.WaitForDecline();
        f.Host.Click(f.Gui.NothanksBtn!);
        f.Step();
        Assert.StartsWith("{\"currentLevel\":2147483647,", f.Stored);
        Assert.Equal(int.MaxValue, f.Gm.TotalGold);
    }

    // ---- a record the import accepts is the record the game plays --------------------------

    [Fact]
    public void A_record_the_import_accepts_is_restored_whole_and_a_refused_one_loads_only_sound_values()
    {
        // The fixed seed repeats the same records in each run, so a failure can be reproduced.
        var random = new Random(2027);
        int accepted = 0, refused = 0;
        for (var round = 0; round < 160; round++)
        {
            // Even rounds build a sound record and odd rounds a bent one, 80 of each. The import
            // check, not this flag, decides which assertions follow.
            var text = RandomRecord(random, broken: round % 2 == 1);
            var problem = SaveRecordCheck.ForImport(text, out var record);
            if (problem == null)
            {
                accepted++;
                // The import stores the record in the game's own form.
                using var f = new ProgressFixture(record!.ToJson(), ads: false, kinds: AllKinds);
                AssertRestoredWhole(record, f, text);
                Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith("Save: "));
            }
            else
            {
                refused++;
                using var f = new ProgressFixture(text, ads: false, kinds: AllKinds);
                // A refused record is loaded as it stands, and the values in play are gathered
                // into a record and checked again. This covers the memory of the game, not just
                // the text it stores.
                Assert.Empty(Problems(Playing(f)));
                Assert.Contains(f.Host.LogLines, l => l.StartsWith("Save: "));
            }
        }
        // Both halves of the property were exercised.
        Assert.InRange(accepted, 40, 120);
        Assert.InRange(refused, 40, 120);
    }

    /// <summary>
    /// Compares a loaded game with its record, value by value. A level 0 record restores nothing
    /// but check, so the method stops early there. The record text serves as the failure message
    /// where a plain comparison would not show which round failed.
    /// </summary>
    private static void AssertRestoredWhole(DataSave r, ProgressFixture f, string text)
    {
        var gm = f.Gm;
        Assert.True(r.check == gm.check, text);
        if (r.currentLevel == 0)
        {
            Assert.Equal(0, gm.Level);
            Assert.Empty(f.Gc.Allies);
            return;
        }
        Assert.Equal((r.currentLevel, r.TotalGold, r.GoldEarn, r.GoldMlee, r.GoldRange, r.TotalGoldEarn, r.TotalGoldSpent),
            (gm.Level, gm.TotalGold, gm.GOldEarn, gm.GOldMlee, gm.GOldRange, gm.TotalGoldEarn, gm.TotalGoldSpent));
        if (r.IdNewCharacter is { Count: > 0 } marks) Assert.Equal(marks, gm.ListIdNumber);
        // Below level 2 the board must be empty. From level 2 on, each position is paired with the
        // id at the same index, and the order of the fighters must match as well.
        var expected = r.currentLevel < 2 || r.PosUnitOnField == null ? [] : r.PosUnitOnField.Zip(r.id!, (p, k) => (p, k)).ToList();
        var actual = f.Gc.Allies.Select(a => (new Vector2(a.Transform.Position.X, a.Transform.Position.Y), (float)a.GetComponent<Draggable>()!.Idendify)).ToList();
        // Exact float comparison: the coordinates must come back as stored, with no tolerance.
        Assert.True(expected.SequenceEqual(actual), text);
    }

    /// <summary>The army manager's values as a record, with the board it holds.</summary>
    private static DataSave Playing(ProgressFixture f) => new()
    {
        currentLevel = f.Gm.Level, check = f.Gm.check, TotalGold = f.Gm.TotalGold, GoldEarn = f.Gm.GOldEarn,
        GoldMlee = f.Gm.GOldMlee, GoldRange = f.Gm.GOldRange, TotalGoldEarn = f.Gm.TotalGoldEarn, TotalGoldSpent = f.Gm.TotalGoldSpent,
        IdNewCharacter = f.Gm.ListIdNumber,
        PosUnitOnField = f.Gc.Allies.Select(a => new Vector2(a.Transform.Position.X, a.Transform.Position.Y)).ToList(),
        id = f.Gc.Allies.Select(a => (float)a.GetComponent<Draggable>()!.Idendify).ToList(),
    };

    /// <summary>
    /// Collects the findings of the record check into a fresh list; an empty list means that the
    /// record is in range.
    /// </summary>
    private static List<SaveProblem> Problems(DataSave r)
    {
        var problems = new List<SaveProblem>();
        SaveRecordCheck.Check(r, problems);
        return problems;
    }

    /// <summary>A record as a player's game writes it, or one with a few values bent out of shape
    /// (out of range, off the board, two on a cell, lists of unequal length, keys left out).</summary>
    private static string RandomRecord(Random r, bool broken)
    {
        // A quarter of the records each for level 0, level 1, levels 2 to 59 and everything from
        // 60 up, so the levels with special loading rules come up often.
        var level = r.Next(4) switch { 0 => 0, 1 => 1, 2 => r.Next(2, 60), _ => r.Next(60, int.MaxValue) };
        // Follows the growth a real game can reach: at most level - 1 raises of a quarter, so
        // level 4 gives up to 100 * 1.25^3 = 195.3125. High powers exceed a float, hence the cap
        // before the cast.
        var earn = level == 0 ? (r.Next(2) == 0 ? 0f : 100f) : (float)Math.Min(float.MaxValue, 100 * Math.Pow(1.25, r.Next(0, Math.Min(level, 400))));
        var fields = new Dictionary<string, string>
        {
            ["currentLevel"] = Text(level),
            ["check"] = Text(r.Next(2)),
            ["TotalGold"] = Text(r.Next(0, int.MaxValue)),
            ["GoldEarn"] = Text(earn),
            ["GoldMlee"] = Text(100 * MathF.Pow(1.175f, r.Next(0, 100))),
            ["GoldRange"] = Text(100 * MathF.Pow(1.175f, r.Next(0, 100))),
            ["TotalGoldEarn"] = Text(r.Next(0, int.MaxValue)),
            ["TotalGoldSpent"] = Text(r.Next(0, int.MaxValue)),
        };
        // Shuffles the 15 cells and takes 0 to 15 of them, so no cell is used twice in a sound
        // record.
        var cells = Enumerable.Range(0, 15).OrderBy(_ => r.Next()).Take(r.Next(0, 16)).ToList();
        var pos = cells.Select(c => (x: BoardCells.Centre(c).X, y: BoardCells.Centre(c).Y)).ToList();
        var kinds = cells.Select(_ => (float)r.Next(1, 21)).ToList();
        // An entry is either its own place number or 0, with about one in three set to 0.
        var marks = Enumerable.Range(1, 20).Select(k => r.Next(3) == 0 ? 0 : k).ToList();
        // Applies one to three changes, which may hit the same field again. Positions and kinds
        // are extended together except where unequal lengths are wanted.
        if (broken)
            for (var n = r.Next(1, 4); n > 0; n--)
                switch (r.Next(10))
                {
                    case 0: fields[Pick(r, "TotalGold", "TotalGoldEarn", "TotalGoldSpent", "currentLevel")] = Text(-r.Next(1, 5000)); break;
                    case 1: fields["check"] = Text(r.Next(2, 9)); break;
                    case 2: fields[Pick(r, "GoldMlee", "GoldRange")] = Text(Pick(r, 0f, -50f, 99.5f, 3.4e38f)); break;
                    case 3: fields["GoldEarn"] = Text(Pick(r, -100f, 3.4e38f, 50f)); break;
                    case 4: fields.Remove(Pick(r, "GoldMlee", "GoldRange", "GoldEarn")); break;
                    // Sound cells run from x 0 to 4.4 and y 0 to 2.2, so 5.5, -1.1 and 3.3 lie one
                    // step outside.
                    case 5: pos.Add(Pick(r, (50f, 50f), (5.5f, 0f), (-1.1f, 0f), (0f, 3.3f))); kinds.Add(1); break;
                    case 6: kinds.Add(Pick(r, 0f, 21f, 2.5f, -3f)); pos.Add((1.1f * r.Next(5), 1.1f * r.Next(3))); break;
                    // Puts a second fighter on an occupied cell, exactly or off by a hair. On an
                    // empty board the guard fails and the default case runs, as there is no
                    // position to pick.
                    case 7 when pos.Count > 0: var (x, y) = pos[r.Next(pos.Count)]; pos.Add((x, y + Pick(r, 0f, 1e-7f))); kinds.Add(2); break;
                    // A position without a kind, which makes the two lists unequal in length.
                    case 8: pos.Add((0, 0)); break;
                    default: marks[r.Next(20)] = Pick(r, 99, -1, 30); break;
                }
        var json = new StringBuilder("{");
        // Each field may end with a comma because the three lists always follow.
        foreach (var (key, value) in fields) json.Append('"').Append(key).Append("\":").Append(value).Append(',');
        json.Append("\"PosUnitOnField\":[").AppendJoin(",", pos.Select(p => "{\"x\":" + Text(p.x) + ",\"y\":" + Text(p.y) + "}")).Append("],");
        json.Append("\"IdNewCharacter\":[").AppendJoin(",", marks).Append("],");
        json.Append("\"id\":[").AppendJoin(",", kinds.Select(Text)).Append("]}");
        return json.ToString();
    }

    private static T Pick<T>(Random r, params T[] items) => items[r.Next(items.Length)];
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// "R" writes digits that parse back to the same float, which the exact comparisons rely on,
    /// and the invariant culture keeps the decimal point a point.
    /// </summary>
    private static string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
