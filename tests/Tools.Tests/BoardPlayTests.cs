using System.Globalization;
using System.Text.Json;

namespace MergeBattle.Tools.Tests;

/// <summary>Boards a player can only reach after many battles, stored with `save import` and played
/// with `game play` on the same data folder, as support would reproduce a player's report.</summary>
public class BoardPlayTests : IDisposable
{
    /// <summary>Ads ready at once, so the rewarded double purchase can be scripted.</summary>
    private const string ReadyAds = """
        {
          "mediation": { "initDelaySeconds": 0 },
          "formats": { "rewarded": { "fillRate": 1, "loadDelaySeconds": 0, "countdownSeconds": 1 } },
          "analytics": { "dependencyDelaySeconds": 0 },
          "remoteSettings": { "fetchDelaySeconds": 0 }
        }
        """;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-board-" + Guid.NewGuid().ToString("N"));

    public BoardPlayTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "services.json"), ReadyAds);
    }

    public void Dispose()
    {
        if (Directory.Exists(dir)) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Stores a level-4 game with these pieces (kind, cell) and that much gold.</summary>
    private void Store(int gold, params (int kind, int cell)[] pieces)
    {
        static string F(float v) => v.ToString("0.0###", CultureInfo.InvariantCulture);
        var pos = string.Join(",", pieces.Select(p => $"{{\"x\":{F(p.cell / 3 * 1.1f)},\"y\":{F(p.cell % 3 * 1.1f)}}}"));
        var ids = string.Join(",", pieces.Select(p => F(p.kind)));
        var record = Path.Combine(dir, "record.json");
        File.WriteAllText(record, $"{{\"currentLevel\":4,\"check\":0,\"TotalGold\":{gold},\"GoldEarn\":195.0,\"GoldMlee\":100.0,\"GoldRange\":100.0," +
            $"\"TotalGoldEarn\":0,\"TotalGoldSpent\":0,\"PosUnitOnField\":[{pos}],\"IdNewCharacter\":null,\"id\":[{ids}]}}");
        var e = new StringWriter();
        Assert.True(Program.Run(["save", "import", "--data-dir", dir, record], new StringWriter(), e) == 0, e.ToString());
    }

    private (List<JsonElement> states, string errors) Play(string script)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(["game", "play", "--data-dir", dir, "--seed", "3", "-"], o, e, new StringReader("run 1\n" + script));
        Assert.True(code == 0, e.ToString());
        return (o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList(), e.ToString());
    }

    private static (int kind, int cell)[] Board(JsonElement s) =>
        s.GetProperty("allies").EnumerateArray().Select(a => (a.GetProperty("kind").GetInt32(), a.GetProperty("cell").GetInt32())).OrderBy(p => p.Item2).ToArray();

    [Theory]
    [InlineData(10, 10, "10@0 10@4")]   // the top melee grade does not merge: the two change places
    [InlineData(20, 20, "20@0 20@4")]   // nor does the top ranged grade
    [InlineData(9, 9, "10@4")]          // one grade below merges into the top one on the touched cell
    [InlineData(19, 19, "20@4")]
    [InlineData(10, 20, "20@0 10@4")]
    public void Dropping_a_piece_on_another_swaps_or_merges(int dragged, int touched, string after)
    {
        Store(0, (dragged, 0), (touched, 4), (1, 14));
        var (states, errors) = Play("drag 0 4\nrun 0.5\nstate\n");

        Assert.Equal("", errors);
        var board = Board(states[0]).Where(p => p.cell != 14).Select(p => $"{p.kind}@{p.cell}");
        Assert.Equal(after, string.Join(" ", board));
        Assert.Equal(after.Split(' ').Length + 1, states[0].GetProperty("taken").EnumerateArray().Count(t => t.GetBoolean()));
    }

    [Fact]
    public void Fourteen_pieces_and_a_rewarded_double_purchase_give_one_fighter_on_the_last_cell()
    {
        var pieces = Enumerable.Range(0, 14).Select(c => (kind: 1 + c % 3, cell: c == 9 ? 14 : c)).ToArray();
        Store(0, pieces);
        var (states, errors) = Play("state\nad melee\nad watch\nrun 1\nstate\nad melee\n");

        Assert.Contains("MleeAdBtn", states[0].GetProperty("shown").EnumerateArray().Select(e => e.GetString()));
        var after = Board(states[1]);
        Assert.Equal(15, after.Length);
        Assert.Equal((1, 9), Assert.Single(after, p => !pieces.Contains(p)));
        Assert.All(states[1].GetProperty("taken").EnumerateArray(), t => Assert.True(t.GetBoolean()));
        // A full board takes no more: the ad button is out of reach.
        Assert.Contains("line 7: skipped \"ad melee\"", errors);
    }
}
