using System.Text.Json;
using System.Text.Json.Nodes;
using MergeBattle.Game;
using MergeBattle.Game.Levels;

namespace MergeBattle.Tools.Tests;

/// <summary>The bot and the balance commands on a copy of the content.</summary>
public sealed class LevelBalanceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-balance-" + Guid.NewGuid().ToString("N"));

    public LevelBalanceTests()
    {
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run([.. args, "--content", dir], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_bot_follows_the_economy_and_merges_every_pair()
    {
        // Level 2: the free fighter plus 625 gold (400, 100 for the opening battle, 125 for the tutorial).
        var army = LevelBot.Army(2, new Random(1));
        var kinds = army.Select(a => a.kind).ToList();
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        Assert.Equal(kinds.Count, army.Select(a => a.cell).Distinct().Count());
        Assert.All(army, a => Assert.InRange(a.cell, 0, 14));
        // Melee on the two front rows, ranged on the two back ones.
        Assert.All(army, a => Assert.True(a.kind <= 10 ? a.cell % 3 != 0 : a.cell % 3 != 2));
        // Spending grows the army's worth with the level.
        static int Worth(List<(int kind, int cell)> a) => a.Sum(f => 1 << ((f.kind - 1) % 10));
        Assert.True(Worth(LevelBot.Army(40, new Random(1))) > Worth(LevelBot.Army(10, new Random(1))));
        var merged = new List<int> { 1, 1, 1, 1, 10, 10, 20, 20, 11 };
        LevelBot.MergeAll(merged);
        Assert.Equal([3, 10, 10, 11, 20, 20], merged);
    }

    [Fact]
    public void Balance_is_repeatable_prints_a_row_a_level_and_draws_the_plot()
    {
        var png = Path.Combine(dir, "plot.png");
        var (code, stdout, _) = Run("levels", "balance", "--from", "2", "--to", "6", "--runs", "4", "--png", png);
        Assert.Equal(0, code);
        var rows = stdout.Split('\n').Where(l => l.StartsWith("| ") && char.IsDigit(l.Trim('|', ' ')[0])).ToList();
        Assert.Equal(5, rows.Count);
        Assert.Equal(stdout.Split("plot written")[0], Run("levels", "balance", "--from", "2", "--to", "6", "--runs", "4").stdout);
        var head = File.ReadAllBytes(png)[..8];
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
    }

    [Fact]
    public void Validate_with_balance_names_the_levels_outside_the_range()
    {
        // A lone weak enemy on a late level is far too easy for the bot.
        Assert.Equal(0, Run("levels", "set", "9", "--type", "type_10", "--level", "9").code);
        var (code, stdout, _) = Run("levels", "validate", "--balance");
        Assert.Equal(1, code);
        Assert.Contains("outside 60 % to 95 %", stdout);
        Assert.Contains("level 9 (type_10, band 0): the bot wins 20 of 20 (100 %)", stdout);
    }

    [Fact]
    public void Tune_sets_each_level_to_a_buildable_formation_near_the_curve()
    {
        var (code, stdout, _) = Run("levels", "tune", "--from", "2", "--to", "3", "--runs", "4", "--seed", "3");
        Assert.Equal(0, code);
        Assert.Matches(@"level 2: [a-z_0-9A-Z]+ budget \d+, \d+ enemies, power \d+: bot wins \d+ % \(target 86 %", stdout);
        Assert.Contains("2 levels set", stdout);
        // What it wrote is what the types place, on the cells they name.
        Assert.Equal(0, Run("levels", "validate").code);
        Assert.Equal(2, Run("levels", "tune", "--from", "1", "--to", "3").code);
    }

    [Fact]
    public void Preview_draws_the_level_or_says_why_it_cannot()
    {
        var png = Path.Combine(dir, "preview.png");
        var (code, stdout, stderr) = Run("levels", "preview", "5", "--png", png);
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));
        if (!hasDisplay)
        {
            Assert.Equal(1, code);
            Assert.Contains("no display", stderr);
            return;
        }
        Assert.True(code == 0, stderr);
        Assert.Contains("level 5 drawn", stdout);
        Assert.Equal(0x89, File.ReadAllBytes(png)[0]);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
