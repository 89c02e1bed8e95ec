/*
 * Plays whole sessions of the game from a text script and checks what follows a battle: the reward
 * screen, the pay, the saved record and the next scene. Play runs the game play command with seed
 * 1 and returns one JSON state for each "state" command in the script, in script order. The game
 * also leaves a log and an analytics file in the data folder, which the last two tests read after
 * Play has returned. Waiting times in the scripts matter, because the states are taken at set
 * moments of the flow.
 */
using System.Text.Json;

namespace MergeBattle.Tools.Tests;

/// <summary>The way from a battle's end to the next battle, played through the real game.</summary>
public class OutcomePlayTests : IDisposable
{
    /// <summary>
    /// The test merely picks the name and does not create the folder, which is why Dispose first
    /// asks whether it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-outcome-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private List<JsonElement> Play(string script, params string[] extra)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var args = new List<string> { "game", "play", "--data-dir", dir, "--seed", "1" };
        args.AddRange(extra);
        // The dash comes last, after the extra options, and makes the command read its script from
        // the reader passed to Run.
        args.Add("-");
        var code = Program.Run(args.ToArray(), o, e, new StringReader(script));
        Assert.True(code == 0, e.ToString());
        // Clone detaches each element from its JsonDocument, so it can be kept after the document
        // itself is out of reach.
        return o.ToString().TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Kept as text, because the records are compared as strings.
    /// </summary>
    private const string Announced = "[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20]";

    [Fact]
    public void Winning_the_opening_battle_and_declining_reloads_at_level_1_with_500_gold_and_the_documented_record()
    {
        var states = Play("run 3\nstart\nuntil result\nstate\nrun 3.2\ndecline\nrun 0.1\nstate\nrun 2\nstate\n");
        var result = states[0];
        // Phase 2 is the result screen, and the level has already moved on to 1 before the player
        // answers.
        Assert.Equal(2, result.GetProperty("phase").GetInt32());
        Assert.Equal(1, result.GetProperty("level").GetInt32());
        Assert.Equal(100, result.GetProperty("goldEarn").GetDouble());

        // Right after the decline: the pay is in the record, the coins fly.
        var declined = states[1];
        // 400 gold from the start plus the 100 earned. The sum is booked at once, while the 30
        // coins are still flying, so closing the game during the animation loses nothing.
        Assert.Equal(500, declined.GetProperty("gold").GetInt32());
        Assert.Equal(30, declined.GetProperty("coinsInFlight").GetInt32());
        // Comparing strings pins the order of the keys and the number format, such as 100.0
        // against 100. The positions of the fighters are left out between this check and the next.
        Assert.StartsWith("{\"currentLevel\":1,\"check\":0,\"TotalGold\":500,\"GoldEarn\":100.0,\"GoldMlee\":100.0,\"GoldRange\":100.0," +
            "\"TotalGoldEarn\":100,\"TotalGoldSpent\":0,\"PosUnitOnField\":[", declined.GetProperty("record").GetString());
        // Seven ids for the seven fighters of the opening battle, which are still on the field at
        // this moment.
        Assert.EndsWith(",\"IdNewCharacter\":" + Announced + ",\"id\":[5.0,4.0,3.0,3.0,12.0,13.0,13.0]}", declined.GetProperty("record").GetString());

        var next = states[2];
        // Two seconds later the next scene is up, in phase 0.
        Assert.Equal(0, next.GetProperty("phase").GetInt32());
        Assert.Equal(1, next.GetProperty("level").GetInt32());
        Assert.Equal(500, next.GetProperty("gold").GetInt32());
        // The fighters of the opening battle are gone: the record now holds a single fighter with
        // id 1 at its place, and the gold is unchanged.
        Assert.Equal(
            "{\"currentLevel\":1,\"check\":0,\"TotalGold\":500,\"GoldEarn\":100.0,\"GoldMlee\":100.0,\"GoldRange\":100.0," +
            "\"TotalGoldEarn\":100,\"TotalGoldSpent\":0,\"PosUnitOnField\":[{\"x\":2.2,\"y\":0.0}],\"IdNewCharacter\":" + Announced + ",\"id\":[1.0]}",
            next.GetProperty("record").GetString());
    }

    [Fact]
    public void A_claim_with_the_needle_on_a_x3_sector_pays_three_times_the_base_once()
    {
        var states = Play("run 3\nstart\nuntil result\nrun 3.2\nclaim\nrun 0.1\nstate\nrun 0.4\nad watch\nstate\nclaim\nrun 3\nstate\n");
        var stopped = states[0].GetProperty("wheel");
        Assert.Equal(3, stopped.GetProperty("multiplier").GetInt32());
        // The claim alone pays nothing; the gold stays at 400 until the ad has been watched.
        Assert.Equal(400, states[0].GetProperty("gold").GetInt32());
        // 400 + 3 × 100 = 700.
        Assert.Equal(700, states[1].GetProperty("gold").GetInt32());
        Assert.Equal(300, states[1].GetProperty("totalGoldEarn").GetInt32());
        // The next scene: paid once, and the record carries it.
        Assert.Equal(700, states[2].GetProperty("gold").GetInt32());
        // The script claims a second time after the payment; level and gold show that this had no
        // effect.
        Assert.Equal(1, states[2].GetProperty("level").GetInt32());
        Assert.Contains("\"TotalGold\":700,", states[2].GetProperty("record").GetString());
    }

    [Fact]
    public void The_log_tells_a_session_that_wins_claims_wins_declines_loses_and_closes()
    {
        Play("run 3\nstart\nuntil result\nrun 3.2\nclaim\nrun 0.5\nad watch\nrun 3\n" +
             "start\nuntil result\nrun 3.2\ndecline\nrun 3\n" +
             "start\nuntil result\nrun 1.5\nstate\nquit\n");
        // Each line after its time stamp; the story lines in the order they happened.
        var log = File.ReadAllLines(Path.Combine(dir, "log.txt")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        // The entries are prefixes, so those that stop before a duration match whatever time the
        // battle took. The gold adds up along the way: 400 + 300 = 700, then + 125 = 825, with 300
        // + 125 = 425 earned in all.
        string[] story =
        [
            "No saved game yet: a new game starts",
            "Battle started: level 0, 7 fighters against 6",
            "Battle won: level 0 in ",
            "Saved the win: level 1 is next",
            "Reward claimed: x3, 300 gold",
            "Saved the battle's pay: 700 gold, 300 earned in all",
            "Save loaded: level 1, 700 gold, 0 fighters on the board",
            "Battle started: level 1, 1 fighter against 1",
            "Battle won: level 1 in ",
            "Saved the win: level 2 is next",
            "Reward declined: 125 gold",
            "Saved the battle's pay: 825 gold, 425 earned in all",
            "Save loaded: level 2, 825 gold, 1 fighter on the board",
            "Battle lost: level 2 after ",
            "Saved the loss: level 2 is played again",
            "Closing: progress saved at level 2 with 825 gold",
        ];
        // The search resumes just behind the last hit, so the lines must come in this order while
        // others may stand between them. After a hit on the last line it equals log.Count, which
        // FindIndex accepts and answers with -1.
        var at = 0;
        foreach (var line in story)
        {
            var found = log.FindIndex(at, l => l.StartsWith(line, StringComparison.Ordinal));
            Assert.True(found >= 0, $"\"{line}\" not found after line {at} of:\n{string.Join("\n", log)}");
            at = found + 1;
        }
        // The loss keeps the lines other tools read.
        Assert.Contains("Level Lose = 2", log);
    }

    // Started without fighters the battle is lost at once and the level stays where it was.
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Declining_requests_the_interstitial_from_level_3_on(int levelPlayed, bool interstitial)
    {
        // The start level reaches the game through Play's extra arguments.
        Play("run 3\nstart\nuntil result\nrun 3.2\ndecline\nrun 1\nstate\n", "--level", levelPlayed.ToString());
        var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var shows = events.Where(e => e.GetProperty("name").GetString() == "Interstitial_show").ToList();
        // An exact count, so a second request for the same decline would fail as well.
        Assert.Equal(interstitial ? 1 : 0, shows.Count);
        if (interstitial)
        {
            Assert.Equal("NoThanks", shows[0].GetProperty("params").GetProperty("placement").GetString());
            Assert.Equal(levelPlayed, shows[0].GetProperty("params").GetProperty("level").GetInt32());
            // The match is on the end of the line, because each log line begins with a time stamp.
            Assert.Contains(File.ReadAllLines(Path.Combine(dir, "log.txt")), l => l.EndsWith(" Level on Noad = " + levelPlayed));
        }
    }
}
