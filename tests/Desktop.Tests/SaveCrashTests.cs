using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using MergeBattle.Game.Progress;

namespace MergeBattle.Desktop.Tests;

/// <summary>The game killed outright while the player arranges the board, again and again on one
/// data folder: every restart finds a whole record, at most about a second old, and the board it holds.</summary>
public class SaveCrashTests
{
    private static int Rounds => KilledGame.Rounds();

    /// <summary>The board restored at the start of a round must be the one on the disk when the last round died.</summary>
    [DisplayFact]
    public async Task Killed_while_arranging_the_board_every_restart_loads_a_whole_record_and_the_board_it_holds()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // Level 3 with gold to spend: the board is restored from level 2 on.
        var start = new DataSave { currentLevel = 3, TotalGold = 1_000_000, GoldEarn = 156.25f, GoldMlee = 100, GoldRange = 100 };
        var prefs = KilledGame.SeedPrefs(data, start.ToJson());

        var seed = Environment.TickCount;
        var random = new Random(seed);
        var expected = KilledGame.Pieces(start);
        var script = temp.File("actions.txt");
        for (var round = 0; round < Rounds; round++)
        {
            var what = $"(seed {seed}, round {round})";
            File.WriteAllText(script, Script(random));
            // Undrawn frames: the same game, its start and its moves done sooner.
            using var game = ProgramRunner.Start("--data-dir", data, "--actions", script, "--window", "270x480", "--draw-shots-only");
            using var stop = new KilledGame.KillOnExit(game);
            var first = await ReadState(game, what);
            Assert.True(Same(expected, KilledGame.Pieces(first)), $"restored {Show(KilledGame.Pieces(first))}, the disk held {Show(expected)} {what}");
            var arranged = await ReadState(game, what);
            // Undrawn, the game plays many seconds in one real second: a second of real time is well
            // past the store's second of play.
            var wait = random.Next(0, 1500);
            await Task.Delay(wait);
            game.Kill();
            await game.WaitForExitAsync();

            var stored = KilledGame.StoredRecord(prefs, what);
            Assert.True(DataSave.TryParse(stored, out var record, out var error), $"{error} {what}");
            // Past the store's second, the disk has the board as the player left it.
            if (wait >= 1000) Assert.True(Same(KilledGame.Pieces(arranged), KilledGame.Pieces(record!)), $"the disk holds {Show(KilledGame.Pieces(record!))} {wait} ms after {Show(KilledGame.Pieces(arranged))} {what}");
            expected = KilledGame.Pieces(record!);
        }
    }

    // A few purchases and moves, then the player idles over the board until the kill.
    private static string Script(Random random)
    {
        var lines = new List<string> { "run 0.5", "state" };
        for (var i = random.Next(1, 4); i > 0; i--)
        {
            lines.Add(KilledGame.RandomMove(random));
            lines.Add("run 0." + random.Next(1, 4));
        }
        lines.Add("state");
        lines.Add("run 600");
        return string.Join('\n', lines) + "\n";
    }

    private static async Task<JsonElement> ReadState(Process game, string what)
    {
        while (true)
        {
            var line = await game.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            if (line == null) Assert.Fail("the game ended before its state line " + what + ": " + await game.StandardError.ReadToEndAsync());
            if (line!.StartsWith('{')) return JsonDocument.Parse(line).RootElement.Clone();
        }
    }

    // The state line rounds positions to thousandths.
    private static bool Same(List<(int kind, float x, float y)> a, List<(int kind, float x, float y)> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.kind == p.Second.kind
            && MathF.Abs(p.First.x - p.Second.x) < 0.002f && MathF.Abs(p.First.y - p.Second.y) < 0.002f);

    private static string Show(List<(int kind, float x, float y)> board) =>
        "[" + string.Join(" ", board.Select(p => p.kind + "@" + p.x.ToString(CultureInfo.InvariantCulture) + "," + p.y.ToString(CultureInfo.InvariantCulture))) + "]";
}
