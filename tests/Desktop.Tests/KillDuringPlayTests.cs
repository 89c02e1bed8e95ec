using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeBattle.Game.Progress;

namespace MergeBattle.Desktop.Tests;

/// <summary>The desktop game killed outright (SIGKILL, no chance to save) at random moments of every
/// part of play, again and again on one data folder: while the board is arranged (buying, dragging),
/// in the battle, on the wheel, around the scene's reload and in the middle of a restore. The record
/// on the disk is never broken and never more than about a second behind the game (or it is the
/// newest backup), and each start plays on from exactly that record. Six kills on a developer's
/// run, a hundred on CI (see <see cref="KilledGame.Rounds"/>).</summary>
public class KillDuringPlayTests
{
    // The store writes at most once a second of play (60 frames); the rest covers the frames between
    // two state lines and the guess of the frame the kill came in.
    private const int BehindFrames = 90;

    private static int Rounds => KilledGame.Rounds();

    public enum Phase { Preparation, Battle, Wheel, Reload, Restore }

    /// <summary>Level 3 with gold for a full board, one fighter on cell 0; a level 2 save kept before it.</summary>
    private const string Start =
        "{\"currentLevel\":3,\"check\":0,\"TotalGold\":20000,\"GoldEarn\":156.0,\"GoldMlee\":100.0,\"GoldRange\":100.0," +
        "\"TotalGoldEarn\":0,\"TotalGoldSpent\":0,\"PosUnitOnField\":[{\"x\":0.0,\"y\":0.0}],\"IdNewCharacter\":null,\"id\":[1.0]}";
    private const string Before =
        "{\"currentLevel\":2,\"check\":0,\"TotalGold\":9000,\"GoldEarn\":125.0,\"GoldMlee\":100.0,\"GoldRange\":100.0," +
        "\"TotalGoldEarn\":0,\"TotalGoldSpent\":0,\"PosUnitOnField\":[{\"x\":1.1,\"y\":0.0}],\"IdNewCharacter\":null,\"id\":[11.0]}";

    private sealed record Seen(DateTime At, JsonElement State);

    [DisplayFact]
    public void Killed_at_random_moments_of_every_phase_the_game_comes_back_from_a_whole_recent_record()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var prefs = KilledGame.SeedPrefs(data, Start);
        File.WriteAllText(Path.Combine(data, SaveBackups.Prefix + "1" + SaveBackups.Suffix), Before);
        // Rewarded ads always there, no interstitial: a decline goes straight to the coins and the reload.
        File.WriteAllText(Path.Combine(data, "services.json"),
            """{ "formats": { "interstitial": { "fillRate": 0 }, "rewarded": { "fillRate": 1, "loadDelaySeconds": 0, "countdownSeconds": 1 } } }""");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var expected = Start;
        var hit = new Dictionary<Phase, int>();
        for (var round = 0; round < Rounds; round++)
        {
            var phase = (Phase)(round % 5);
            var what = $"(seed {seed}, round {round}, {phase})";
            var script = temp.File($"round{round}.txt");
            Assert.True(DataSave.TryParse(expected, out var last, out _));
            File.WriteAllText(script, Script(phase, random, KilledGame.Pieces(last!).Count));
            var seen = new List<Seen>();
            var first = new SemaphoreSlim(0);
            var reached = new ManualResetEventSlim();
            // Undrawn frames play the same game many times faster: a hundred kills take minutes, not a quarter hour.
            using var game = ProgramRunner.Start("--actions", script, "--data-dir", data, "--seed", round.ToString(CultureInfo.InvariantCulture),
                "--window", "270x480", "--draw-shots-only");
            using var stop = new KilledGame.KillOnExit(game);
            var errors = new StringBuilder();
            game.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            Exception? unread = null;
            game.OutputDataReceived += (_, e) =>
            {
                if (string.IsNullOrEmpty(e.Data) || !e.Data.StartsWith('{')) return;
                // A failure here would end the whole test run: it is handed to the test instead.
                try
                {
                    var state = JsonDocument.Parse(e.Data).RootElement.Clone();
                    lock (seen)
                    {
                        seen.Add(new Seen(DateTime.UtcNow, state));
                        if (seen.Count == 1) first.Release();
                        if (Reached(phase, seen)) reached.Set();
                    }
                }
                catch (JsonException)
                {
                    // The last line, cut off by the kill.
                }
                catch (Exception x)
                {
                    unread ??= new InvalidOperationException("state line " + e.Data, x);
                    first.Release();
                    reached.Set();
                }
            };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(first.Wait(TimeSpan.FromSeconds(90)), "the game printed no state " + what + "\n" + errors);

            // The first state: the game plays on from the record the last kill left.
            JsonElement start;
            lock (seen) start = seen[0].State;
            Assert.Equal(0, start.GetProperty("phase").GetInt32());
            Assert.Equal(Summary(expected), Summary(start));

            // A script step the game skipped (a panel in the way) may keep the moment from coming.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!reached.Wait(100) && !game.HasExited && DateTime.UtcNow < until) { }
            if (reached.IsSet) hit[phase] = hit.GetValueOrDefault(phase) + 1;
            double pace;
            lock (seen) pace = RealPerFrame(seen);
            Thread.Sleep(TimeSpan.FromSeconds(KillDelay(phase, random) * pace));
            var killedAt = DateTime.UtcNow;
            game.Kill();
            game.WaitForExit();
            // Lines the game wrote before it died may still be on their way to the handler.
            Thread.Sleep(50);
            if (unread != null) throw unread;

            var record = KilledGame.StoredRecord(prefs, what);
            Whole(record, "the record " + what);
            List<Seen> states;
            lock (seen) states = seen.ToList();
            Recent(record, states, FrameAt(states, killedAt), Newest(data), what);
            NothingBroken(data, what);
            expected = record;
        }
        // Each kind of moment was reached before its kill, or the rounds proved less than they say.
        foreach (var phase in Enum.GetValues<Phase>().Take(Math.Min(Rounds, 5)))
            Assert.True(hit.GetValueOrDefault(phase) > 0, $"no round reached the {phase} before its kill (seed {seed})");
    }

    /// <summary>The moment the round's kill is aimed at has come.</summary>
    private static bool Reached(Phase phase, List<Seen> seen)
    {
        var s = seen[^1].State;
        var p = s.GetProperty("phase").GetInt32();
        return phase switch
        {
            Phase.Preparation => seen.Count >= 3 && p == 0,
            Phase.Battle => p == 1,
            Phase.Wheel => p == 2 && s.GetProperty("shown") is { ValueKind: JsonValueKind.Array } shown && shown.EnumerateArray().Any(n => n.GetString() == "ClaimBtn"),
            Phase.Reload => p == 2 && s.GetProperty("coinsInFlight") is { ValueKind: JsonValueKind.Number } coins && coins.GetInt32() > 0,
            _ => s.GetProperty("panels") is { ValueKind: JsonValueKind.Array } panels && panels.EnumerateArray().Any(n => n.GetString() == "RestorePanel"),
        };
    }

    // How many frames after that moment the kill comes: over the board's moves, the fight, the
    // wheel's seconds, the coins and the reload 1.7 s after the pay, the restore and the scene it loads.
    private static int KillDelay(Phase phase, Random random) => phase switch
    {
        Phase.Preparation => random.Next(0, 100),
        Phase.Battle => random.Next(0, 300),
        Phase.Wheel => random.Next(0, 130),
        Phase.Reload => random.Next(40, 220),
        _ => random.Next(0, 30),
    };

    /// <summary>Real seconds a frame takes at the game's pace, over the round so far (lines that come
    /// in bunches on a busy machine would make a short stretch look faster than the game runs).</summary>
    private static double RealPerFrame(List<Seen> seen)
    {
        var from = seen[0];
        var to = seen[^1];
        var frames = to.State.GetProperty("frame").GetInt32() - from.State.GetProperty("frame").GetInt32();
        return frames > 0 ? (to.At - from.At).TotalSeconds / frames : 1 / 60.0;
    }

    /// <summary>The frame the game had reached at <paramref name="at"/>, from its last state line and its pace.</summary>
    private static int FrameAt(List<Seen> seen, DateTime at)
    {
        // Lines still in the pipe at the kill came in after it, but were written before.
        var before = seen.Where(s => s.At <= at).ToList();
        var last = seen[^1].State.GetProperty("frame").GetInt32();
        if (before.Count == 0) return last;
        var guess = before[^1].State.GetProperty("frame").GetInt32() + (int)((at - before[^1].At).TotalSeconds / Math.Max(RealPerFrame(before), 1e-5));
        return Math.Max(last, guess);
    }

    /// <summary>The round's play: a few moves on the board (and for a restore round, the settings
    /// panel's restore), the battle, the wheel (declined, or claimed through an ad), the coins and
    /// the reload, more moves; a state line after nearly every step, then a wait past any kill.</summary>
    private static string Script(Phase phase, Random random, int pieces)
    {
        var s = new StringBuilder("run 0.3\nstate\n");
        void States(int n, string step)
        {
            for (var i = 0; i < n; i++) s.Append("run ").Append(step).Append("\nstate\n");
        }
        void Moves(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // A full board hides every button, the settings too: purchases stop well before.
                var move = KilledGame.RandomMove(random);
                if (move.StartsWith("buy", StringComparison.Ordinal) && ++pieces > 11) move = $"drag {random.Next(15)} {random.Next(15)}";
                s.Append(move).Append('\n');
                // A merge announces the new fighter and some levels ask for a rating: either panel
                // would keep the board out of reach.
                s.Append("run 0.05\npress ContinueBtn\nrate close\nrun 0.05\nstate\n");
            }
        }
        // A new fighter's popup shows its button a moment after it opens.
        const string closePanels = "run 1\npress ContinueBtn\nrate close\nrun 0.6\npress ContinueBtn\nrate close\nrun 0.6\n";
        if (phase == Phase.Restore) s.Append(closePanels).Append("settings\nrun 0.2\nrestore\nrun 0.1\nstate\nrestore confirm\n");
        Moves(phase == Phase.Preparation ? 16 : 4);
        s.Append(closePanels).Append("start\n");
        States(phase == Phase.Battle ? 60 : 3, "0.1");
        // The wheel comes after the last blow's slow motion, the decline button seconds later:
        // declined at the first chance (a decline the wheel is not ready for is skipped).
        s.Append("until result\nstate\nrun 1.1\n");
        States(10, "0.2");
        if (random.Next(3) == 0) s.Append("claim\nad watch\n");
        for (var i = 0; i < 6; i++) s.Append("decline\nrun 0.4\nstate\n");
        States(25, "0.1");
        Moves(4);
        return s.Append("run 600\n").ToString();
    }

    /// <summary>What a start must restore from a record, as the state line shows it: level, gold, board.</summary>
    private static string Summary(string record)
    {
        Assert.True(DataSave.TryParse(record, out var save, out var error), error);
        var board = save!.currentLevel >= 2 ? Sorted(KilledGame.Pieces(save)) : [];
        return $"level {save.currentLevel}, gold {save.TotalGold}, board [{string.Join(" ", board)}]";
    }

    private static string Summary(JsonElement state)
    {
        var level = state.GetProperty("level").GetInt32();
        var board = level >= 2 ? Sorted(KilledGame.Pieces(state)) : [];
        return $"level {level}, gold {state.GetProperty("gold").GetInt32()}, board [{string.Join(" ", board)}]";
    }

    private static string[] Sorted(List<(int kind, float x, float y)> pieces) =>
        pieces.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.kind}@{p.x:0.00},{p.y:0.00}")).Order(StringComparer.Ordinal).ToArray();

    /// <summary>A record the game can play from as it is: it parses and no value is out of its range.</summary>
    private static void Whole(string record, string what)
    {
        Assert.True(DataSave.TryParse(record, out var save, out var error), $"{what} is broken: {error}\n{record}");
        var problems = new List<SaveProblem>();
        SaveRecordCheck.Check(save!, problems);
        Assert.True(problems.Count == 0, $"{what} holds {string.Join("; ", problems)}\n{record}");
    }

    /// <summary>The record on the disk is one the game held at most about a second before the kill,
    /// one made after the last state line, or the newest backup.</summary>
    private static void Recent(string record, List<Seen> states, int killedInFrame, string? newestBackup, string what)
    {
        static string Held(Seen s) => s.State.GetProperty("record").GetString() ?? "";
        static int Frame(Seen s) => s.State.GetProperty("frame").GetInt32();
        // Stale only if the game held a newer record for longer than the store may lag. Every
        // change is followed by a state line soon, so a record no line shows was made after the last one.
        var last = states.FindLastIndex(s => Held(s) == record);
        if (last < 0)
        {
            Assert.True(record == newestBackup || killedInFrame - Frame(states[^1]) < BehindFrames,
                $"the record on disk is none the game showed, and its last state line (frame {Frame(states[^1])}) came {killedInFrame - Frame(states[^1])} frames before the kill {what}\n" +
                $"on disk: {record}\nfirst shown (frame {Frame(states[0])}): {Held(states[0])}\nlast shown: {Held(states[^1])}");
            return;
        }
        var newer = states.Skip(last + 1).FirstOrDefault(s => Held(s) != record);
        if (newer != null && record != newestBackup)
            Assert.True(killedInFrame - Frame(newer) < BehindFrames,
                $"the record on disk is {killedInFrame - Frame(newer)} frames behind the game {what}\non disk: {record}\nin play: {Held(newer)}");
    }

    private static string? Newest(string data) =>
        new SaveBackups(data, null).List() is { Count: > 0 } list ? SaveBackups.Read(list[0]).Text : null;

    /// <summary>No file was ever found unreadable (none set aside), and every backup is whole.</summary>
    private static void NothingBroken(string data, string what)
    {
        Assert.Empty(Directory.GetFiles(data, "save-unreadable-*"));
        Assert.Empty(Directory.GetFiles(data, "prefs.json.unreadable-*"));
        var backups = new SaveBackups(data, null).List();
        Assert.InRange(backups.Count, 1, SaveBackups.Kept);
        foreach (var b in backups) Whole(SaveBackups.Read(b).Text, $"backup {b.Number} {what}");
    }
}
