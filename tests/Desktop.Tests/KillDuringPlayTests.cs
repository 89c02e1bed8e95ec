using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeBattle.Game.Progress;

namespace MergeBattle.Desktop.Tests;

/// <summary>The desktop game killed outright (SIGKILL, no chance to save) while the player buys and
/// drags on the board, again and again on one data folder: each start must find a whole record, at
/// most about a second behind what the player did, and put the board back exactly as recorded.
/// Six kills on a developer's run, a hundred on CI (see <see cref="KilledGame.Rounds"/>).</summary>
public class KillDuringPlayTests
{
    // The store writes at most once a second; the rest covers a slow frame and the pipe.
    private static readonly TimeSpan Behind = TimeSpan.FromSeconds(2.5);

    private static int Rounds => KilledGame.Rounds();

    /// <summary>Level 3 with gold for a full board, one fighter on cell 0.</summary>
    private const string Start =
        "{\"currentLevel\":3,\"check\":0,\"TotalGold\":20000,\"GoldEarn\":156.0,\"GoldMlee\":100.0,\"GoldRange\":100.0," +
        "\"TotalGoldEarn\":0,\"TotalGoldSpent\":0,\"PosUnitOnField\":[{\"x\":0.0,\"y\":0.0}],\"IdNewCharacter\":null,\"id\":[1.0]}";

    private sealed record Seen(DateTime At, JsonElement State);

    [DisplayFact]
    public void Killed_at_random_moments_of_the_preparation_the_game_comes_back_as_it_was()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var prefs = KilledGame.SeedPrefs(data, Start);
        var seed = Environment.TickCount;
        var random = new Random(seed);
        string? expected = Start;
        for (var round = 0; round < Rounds; round++)
        {
            var what = $"(seed {seed}, round {round})";
            var script = temp.File($"round{round}.txt");
            File.WriteAllText(script, Moves(random));
            var seen = new List<Seen>();
            var got = new SemaphoreSlim(0);
            using var game = ProgramRunner.Start("--actions", script, "--data-dir", data, "--seed", round.ToString(CultureInfo.InvariantCulture), "--window", "270x480");
            using var stop = new KilledGame.KillOnExit(game);
            game.OutputDataReceived += (_, e) =>
            {
                if (string.IsNullOrEmpty(e.Data) || !e.Data.StartsWith('{')) return;
                lock (seen) seen.Add(new Seen(DateTime.UtcNow, JsonDocument.Parse(e.Data).RootElement.Clone()));
                got.Release();
            };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(got.Wait(TimeSpan.FromSeconds(90)), "the game printed no state " + what);

            // The first state: the board the last kill left in the record.
            JsonElement first;
            lock (seen) first = seen[0].State;
            Assert.Equal(0, first.GetProperty("phase").GetInt32());
            Assert.Equal(Board(expected!), Board(first));

            Thread.Sleep(random.Next(100, 4000));
            var killedAt = DateTime.UtcNow;
            game.Kill();
            game.WaitForExit();

            var record = KilledGame.StoredRecord(prefs, what);
            Assert.True(DataSave.TryParse(record, out _, out var error), $"a broken record {what}: {error}\n{record}");
            List<Seen> states;
            lock (seen) states = seen.ToList();
            // Stale only if the game held a newer record for longer than the store may lag. Every
            // change is followed by a state line, so a record no line shows was made after the last one.
            var last = states.FindLastIndex(s => s.State.GetProperty("record").GetString() == record);
            if (last < 0)
                Assert.True(Spent(record) >= Spent(states[^1].State.GetProperty("record").GetString()!),
                    $"the record on disk is older than every state the game showed {what}\n{record}");
            var newer = last < 0 ? null : states.Skip(last + 1).FirstOrDefault(s => s.State.GetProperty("record").GetString() != record);
            if (newer != null)
                Assert.True(killedAt - newer.At < Behind,
                    $"the record on disk is {(killedAt - newer.At).TotalSeconds:0.0} s behind the game {what}\non disk: {record}\nin play: {newer.State.GetProperty("record").GetString()}");
            expected = record;
        }
        Assert.True(expected != Start, "no purchase or drag ever reached the record; the kills proved nothing");
    }

    private static int Spent(string record)
    {
        Assert.True(DataSave.TryParse(record, out var save, out var error), error);
        return save!.TotalGoldSpent;
    }

    /// <summary>Purchases and drags with a state after each, then a wait long past any kill.</summary>
    private static string Moves(Random random)
    {
        var s = new StringBuilder("run 0.5\nstate\n");
        for (var i = 0; i < 16; i++)
        {
            s.Append(KilledGame.RandomMove(random)).Append('\n');
            // A merge announces the new fighter; its panel would keep the board out of reach.
            s.Append("run 0.1\npress ContinueBtn\nrun 0.2\nstate\n");
        }
        return s.Append("run 120\n").ToString();
    }

    /// <summary>Kinds on their positions, in a fixed order: from a record or from a state line.</summary>
    private static string[] Board(string record)
    {
        Assert.True(DataSave.TryParse(record, out var save, out _));
        return Sorted(KilledGame.Pieces(save!));
    }

    private static string[] Board(JsonElement state) => Sorted(KilledGame.Pieces(state));

    private static string[] Sorted(List<(int kind, float x, float y)> pieces) =>
        pieces.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.kind}@{p.x:0.00},{p.y:0.00}")).Order(StringComparer.Ordinal).ToArray();
}
