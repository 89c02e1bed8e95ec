using System.Globalization;
using System.Numerics;
using System.Text.Json;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Progress;

/// <summary>One value of a save record that the game cannot play from. <see cref="Key"/> and
/// <see cref="Text"/> are what the import refuses with; <see cref="LoadNote"/> is what the game's
/// load did about it instead (a fresh game's value, a board entry left out).</summary>
public sealed record SaveProblem(string Key, string Text, string LoadNote, bool BoardEntry = false)
{
    public override string ToString() => Key + ": " + Text;
}

/// <summary>The ranges of a save record's values: whatever the game itself can reach, and nothing it
/// cannot play from. The game's load and `save import` use the same rules and the same words: the
/// import refuses a record with any problem, the load puts the value a fresh game has in place of
/// each bad one, leaves bad board entries out, and loads the rest.</summary>
public static class SaveRecordCheck
{
    public const int Kinds = 20;
    public const float FirstPrice = 100;
    public const float FirstWinPay = GameManager.FirstWinPay;
    public const int FreshGold = 400;

    /// <summary>A purchase is charged only while its price is within the gold, so no price the game
    /// writes passes the gold's maximum by more than one step of growth.</summary>
    public static readonly float PriceCeiling = int.MaxValue * 1.175f;

    /// <summary>The most the wins up to <paramref name="level"/> can have raised the win pay to: the
    /// first win pays 100, each later one a quarter more.</summary>
    public static float MostWinPay(int level)
    {
        if (level <= 1) return FirstWinPay;
        var most = FirstWinPay * Math.Pow(GameManager.WinPayGrowth, level - 1.0);
        return most >= float.MaxValue ? float.MaxValue : (float)most;
    }

    // The game multiplies in single precision, one win at a time: its pay may round a hair above the exact power.
    private const double Rounding = 1.001;

    /// <summary>Checks <paramref name="record"/>: every problem in key order, and a copy in which each
    /// bad value is replaced by a fresh game's and each bad board entry is left out. A sound record
    /// comes back equal, lists that were absent still absent.</summary>
    public static DataSave Check(DataSave record, List<SaveProblem> problems)
    {
        var r = new DataSave
        {
            currentLevel = record.currentLevel,
            check = record.check,
            TotalGold = record.TotalGold,
            GoldEarn = record.GoldEarn,
            GoldMlee = record.GoldMlee,
            GoldRange = record.GoldRange,
            TotalGoldEarn = record.TotalGoldEarn,
            TotalGoldSpent = record.TotalGoldSpent,
        };
        if (r.currentLevel < 0) Fresh(problems, "currentLevel", Show(r.currentLevel) + " is below 0", r.currentLevel = 0);
        if (r.check is not (0 or 1)) Fresh(problems, "check", Show(r.check) + " is not a tutorial stage (0 or 1)", r.check = 0);
        if (r.TotalGold < 0) Fresh(problems, "TotalGold", Show(r.TotalGold) + " is below 0", r.TotalGold = FreshGold);
        CheckWinPay(r, problems);
        r.GoldMlee = CheckPrice("GoldMlee", r.GoldMlee, r.currentLevel, problems);
        r.GoldRange = CheckPrice("GoldRange", r.GoldRange, r.currentLevel, problems);
        if (r.TotalGoldEarn < 0) Fresh(problems, "TotalGoldEarn", Show(r.TotalGoldEarn) + " is below 0", r.TotalGoldEarn = 0);
        if (r.TotalGoldSpent < 0) Fresh(problems, "TotalGoldSpent", Show(r.TotalGoldSpent) + " is below 0", r.TotalGoldSpent = 0);
        CheckBoard(record, r, problems);
        r.IdNewCharacter = CheckAnnounced(record.IdNewCharacter, problems);
        return r;
    }

    /// <summary>The import's reading of a file's text: strict JSON, each key once, every value given
    /// within its range. A key left out (or null) takes what the game's load would give it: its
    /// default, or a fresh game's value where the default is out of range (a price of 0), so the
    /// stored record is the one the game plays. Null with the record when it can be stored, else
    /// the one line that says why not.</summary>
    public static string? ForImport(string text, out DataSave? record) => ForImport(text, out record, out _);

    /// <summary>As above; <paramref name="ignored"/> names the keys the game does not know (readers skip
    /// them, so they do not refuse a record, but a misspelt key would otherwise reset its value unseen).</summary>
    public static string? ForImport(string text, out DataSave? record, out List<string> ignored)
    {
        ignored = new List<string>();
        record = null;
        DataSave parsed;
        try
        {
            parsed = DataSave.Parse(text);
        }
        catch (SaveFormatException e)
        {
            return e.Message;
        }
        var given = GivenKeys(text, out var twice);
        if (twice != null) return twice + ": given twice";
        foreach (var key in given)
            if (Array.IndexOf(DataSave.Keys, key) < 0) ignored.Add(key);
        var problems = new List<SaveProblem>();
        var played = Check(parsed, problems);
        foreach (var p in problems)
            if (given.Contains(p.Key) || !Scalar(p.Key)) return p.ToString();
        record = played;
        return null;
    }

    private static bool Scalar(string key) => Array.IndexOf(DataSave.Keys, key) is >= 0 and < 8;

    // ---- values ----------------------------------------------------------------------------

    private static void Fresh<T>(List<SaveProblem> problems, string key, string text, T fresh) =>
        problems.Add(new SaveProblem(key, text, key + ": " + text + "; using " + Show(fresh)));

    private static void CheckWinPay(DataSave r, List<SaveProblem> problems)
    {
        var v = r.GoldEarn;
        // A record of the opening battle holds no pay yet (0) or the first one.
        if (r.currentLevel == 0)
        {
            if (v is < 0 or > FirstWinPay) Fresh(problems, "GoldEarn", Show(v) + " is not a pay of the opening battle (0 to 100)", r.GoldEarn = FirstWinPay);
            return;
        }
        var most = MostWinPay(r.currentLevel);
        if (v < FirstWinPay) Fresh(problems, "GoldEarn", Show(v) + " is below the first win's pay 100", r.GoldEarn = FirstWinPay);
        else if (v > most * Rounding) Fresh(problems, "GoldEarn", Show(v) + " is more than the wins up to level " + Show(r.currentLevel) + " pay (" + Show(most) + ")", r.GoldEarn = FirstWinPay);
    }

    private static float CheckPrice(string key, float v, int level, List<SaveProblem> problems)
    {
        // The first record of a new game holds 0 until its first frame writes the prices; level 0 never loads them.
        if (v == 0 && level == 0) return v;
        if (v < FirstPrice) Fresh(problems, key, Show(v) + " is below the first price 100", v = FirstPrice);
        else if (v > PriceCeiling) Fresh(problems, key, Show(v) + " is above " + Show(PriceCeiling) + ", more than any purchase raises a price to", v = FirstPrice);
        return v;
    }

    private static List<int>? CheckAnnounced(List<int>? marks, List<SaveProblem> problems)
    {
        if (marks == null) return null;
        var fresh = Enumerable.Range(1, Kinds).ToList();
        if (marks.Count > Kinds)
        {
            problems.Add(new SaveProblem("IdNewCharacter", Show(marks.Count) + " entries, there are " + Kinds + " kinds",
                "IdNewCharacter: " + Show(marks.Count) + " entries, there are " + Kinds + " kinds; using the new-game list"));
            return fresh;
        }
        var list = new List<int>(marks);
        for (var i = 0; i < list.Count; i++)
            if (list[i] != 0 && list[i] != i + 1)
            {
                var key = "IdNewCharacter[" + i + "]";
                Fresh(problems, key, Show(list[i]) + " is neither 0 nor the kind " + (i + 1), i + 1);
                list[i] = i + 1;
            }
        return list;
    }

    // ---- the board -------------------------------------------------------------------------

    private static void CheckBoard(DataSave source, DataSave r, List<SaveProblem> problems)
    {
        if (source.PosUnitOnField == null && source.id == null) return;
        var pos = source.PosUnitOnField ?? new List<Vector2>();
        var ids = source.id ?? new List<float>();
        var pairs = Math.Min(pos.Count, ids.Count);
        if (pos.Count != ids.Count)
        {
            var text = pos.Count + " board positions but " + ids.Count + " kind ids";
            problems.Add(new SaveProblem("id", text, "id: " + text + "; restoring the first " + pairs));
        }
        r.PosUnitOnField = source.PosUnitOnField == null ? null : new List<Vector2>(Math.Min(pairs, BoardCells.Count));
        r.id = source.id == null ? null : new List<float>(Math.Min(pairs, BoardCells.Count));
        var takenBy = new int[BoardCells.Count];
        Array.Fill(takenBy, -1);
        var placed = 0;
        for (var k = 0; k < pairs; k++)
        {
            if (placed == BoardCells.Count)
            {
                problems.Add(new SaveProblem("PosUnitOnField", pairs + " fighters, the board has " + BoardCells.Count + " cells",
                    "board entries " + k + " to " + (pairs - 1) + " skipped, the board already holds " + BoardCells.Count + " fighters"));
                break;
            }
            var p = pos[k];
            var kind = ids[k];
            string? key = null, text = null;
            if (!OnBoard(p))
                (key, text) = ("PosUnitOnField[" + k + "]", "off the board at (" + Show(p.X) + ", " + Show(p.Y) + ")");
            else if (!IsKind(kind))
                (key, text) = ("id[" + k + "]", "kind " + Show(kind) + " is not a fighter kind (a whole number from 1 to " + Kinds + ")");
            else if (takenBy[BoardCells.Truncating(new Vector3(p, 0))] is var other and >= 0)
                (key, text) = ("PosUnitOnField[" + k + "]", "cell " + BoardCells.Truncating(new Vector3(p, 0)) + " is already taken (by entry " + other + ")");
            if (key != null)
            {
                problems.Add(new SaveProblem(key, text!, "board entry " + k + " skipped, " + text, BoardEntry: true));
                continue;
            }
            takenBy[BoardCells.Truncating(new Vector3(p, 0))] = k;
            r.PosUnitOnField?.Add(p);
            r.id?.Add(kind);
            placed++;
        }
    }

    public static bool OnBoard(Vector2 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && !BoardCells.OffBoard(new Vector3(p, 0));

    private static bool IsKind(float kind) => kind >= 1 && kind <= Kinds && kind == MathF.Floor(kind);

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>The keys the record gives a value (not null), and the first one written twice (the
    /// game would take the last one silently).</summary>
    private static HashSet<string> GivenKeys(string text, out string? twice)
    {
        twice = null;
        using var doc = JsonDocument.Parse(text);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!seen.Add(p.Name)) twice ??= p.Name;
            if (p.Value.ValueKind != JsonValueKind.Null) given.Add(p.Name);
        }
        return given;
    }

    private static string Show<T>(T v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v?.ToString() ?? "null",
    };
}
