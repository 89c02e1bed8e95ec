using System.Text.Json;
using MergeBattle.Game.Progress;

namespace MergeBattle.Desktop.Tests;

/// <summary>What the tests that kill the game mid-play share: a data folder seeded with a record,
/// the record read back after the kill, the board a record or a state line holds, and the random
/// purchases and drags the scripts are made of.</summary>
public static class KilledGame
{
    /// <summary>A positive whole number from the variable, else the fallback.</summary>
    /// <summary>The variable that sets how many times the kill tests kill the game.</summary>
    public const string RoundsVariable = "MERGE_BATTLE_CRASH_ROUNDS";

    /// <summary>How many kills a kill test makes: the variable's count, else a hundred on CI
    /// (CI=true) and a handful on a developer's run, as a hundred take minutes.</summary>
    public static int Rounds() =>
        int.TryParse(Environment.GetEnvironmentVariable(RoundsVariable), out var n) && n > 0 ? n
        : Environment.GetEnvironmentVariable("CI") == "true" ? 100 : 6;

    /// <summary>Writes the preference file of <paramref name="data"/> holding only this record; returns its path.</summary>
    public static string SeedPrefs(string data, string record)
    {
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, JsonSerializer.Serialize(new { ints = new { }, floats = new { }, strings = new Dictionary<string, string> { [SaveData.PREF_LEVEL_JSON] = record } }));
        return prefs;
    }

    /// <summary>The record the killed game left in its preference file.</summary>
    public static string StoredRecord(string prefs, string what)
    {
        Assert.True(File.Exists(prefs), "no preference file " + what);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
        return doc.RootElement.GetProperty("strings").GetProperty(SaveData.PREF_LEVEL_JSON).GetString()!;
    }

    /// <summary>The fighters a record keeps on the board, in the record's order.</summary>
    public static List<(int kind, float x, float y)> Pieces(DataSave d)
    {
        var list = new List<(int, float, float)>();
        var n = Math.Min(d.PosUnitOnField?.Count ?? 0, d.id?.Count ?? 0);
        for (var i = 0; i < n; i++) list.Add(((int)d.id![i], d.PosUnitOnField![i].X, d.PosUnitOnField[i].Y));
        return list;
    }

    /// <summary>The allies a state line shows, in its order.</summary>
    public static List<(int kind, float x, float y)> Pieces(JsonElement state) =>
        state.GetProperty("allies").EnumerateArray()
            .Select(a => (a.GetProperty("kind").GetInt32(), a.GetProperty("x").GetSingle(), a.GetProperty("y").GetSingle())).ToList();

    /// <summary>One script line: a melee or ranged purchase, or a drag between two random cells.</summary>
    public static string RandomMove(Random random) => random.Next(3) switch
    {
        0 => "buy melee",
        1 => "buy ranged",
        _ => $"drag {random.Next(15)} {random.Next(15)}",
    };

    /// <summary>Ends a game a failed assertion left running, so it does not outlive its round.</summary>
    public sealed class KillOnExit(System.Diagnostics.Process game) : IDisposable
    {
        public void Dispose()
        {
            try { if (!game.HasExited) game.Kill(); } catch (InvalidOperationException) { }
        }
    }
}
