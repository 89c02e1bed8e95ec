/*
 * Runs the bot and the levels balance, validate, tune and preview commands in process against a
 * scratch copy of the content. xUnit builds a new instance per test, so the constructor gives each
 * test its own folder and Dispose removes it again. Most checks go through Run, which hands back
 * the exit code and both output streams; the test of the bot calls LevelBot directly. Seeds are
 * fixed, because the assertions compare win counts and whole outputs between runs.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeBattle.Game;
using MergeBattle.Game.Levels;

namespace MergeBattle.Tools.Tests;

/// <summary>The bot and the balance commands on a copy of the content.</summary>
public sealed class LevelBalanceTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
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
        // The content folder is appended here, so a test names just the command and its options.
        // Carriage returns are dropped below, so expected texts can use a bare \n on any platform.
        var code = Program.Run([.. args, "--content", dir], o, e);
        return (code, o.ToString().Replace("\r", ""), e.ToString().Replace("\r", ""));
    }

    [Fact]
    public void The_bot_follows_the_economy_and_merges_every_pair()
    {
        // Level 2: the free fighter plus 625 gold (400, 100 for the opening battle, 125 for the tutorial).
        var army = LevelBot.Army(2, new Random(1));
        var kinds = army.Select(a => a.kind).ToList();
        // Two fighters of one kind would be a pair the bot failed to merge, so the kinds must be
        // distinct.
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        Assert.Equal(kinds.Count, army.Select(a => a.cell).Distinct().Count());
        Assert.All(army, a => Assert.InRange(a.cell, 0, 14));
        // Melee on the two front rows, ranged on the two back ones.
        Assert.All(army, a => Assert.True(a.kind <= 10 ? a.cell % 3 != 0 : a.cell % 3 != 2));
        // Spending grows the army's worth with the level.
        static int Worth(List<(int kind, int cell)> a) => a.Sum(f => 1 << ((f.kind - 1) % 10));
        // Worth counts kind k as 2 to the power (k - 1) % 10: kinds 1 and 11 count 1, kind 3
        // counts 4. Merging keeps the sum, as two of kind 1 (1 + 1) become one of kind 2 (2), so a
        // higher worth means more was spent and not merely merged.
        Assert.True(Worth(LevelBot.Army(40, new Random(1))) > Worth(LevelBot.Army(10, new Random(1))));
        // The four 1s become two 2s and then one 3, so merging has to repeat until no pair is
        // left. Kinds 10 and 20 end their runs of ten and stay as pairs, and the single 11 has no
        // partner. The result is expected in ascending order.
        var merged = new List<int> { 1, 1, 1, 1, 10, 10, 20, 20, 11 };
        LevelBot.MergeAll(merged);
        Assert.Equal([3, 10, 10, 11, 20, 20], merged);
        // Past the ceiling nothing more is bought: the army of a late level is the army of a later one.
        var frozen = LevelBot.FrozenFrom();
        Assert.InRange(frozen, 80, 150);
        // Both calls get a fresh Random with the same seed, so a difference could come from the
        // level alone.
        Assert.Equal(LevelBot.Army(frozen, new Random(5)), LevelBot.Army(frozen + 40, new Random(5)));
        LevelBot.Army(frozen, new Random(5), out var e);
        Assert.True(e.PaySaturated && e.PricesSaturated);
    }

    [Fact]
    public void Balance_is_repeatable_for_a_seed_and_writes_a_table_json_lines_csv_and_the_plot()
    {
        var png = Path.Combine(dir, "plot.png");
        // Both ends of the range count: 2 to 6 gives the five rows expected below.
        var (code, stdout, _) = Run("levels", "balance", "--from", "2", "--to", "6", "--runs", "4", "--seed", "8", "--png", png);
        Assert.Equal(0, code);
        // Matches rows whose first cell is one number. The summary row "| 2–6 |" drops out,
        // because a dash follows its first digit.
        var rows = stdout.Split('\n').Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\|\s+\d+ \|")).ToList();
        Assert.Equal(5, rows.Count);
        Assert.Contains("| 2–6 |", stdout);
        Assert.Contains("(seed 8)", stdout);
        // The second run has no --png and so prints no plot line; cutting the first output at that
        // line leaves the text that must be identical.
        Assert.Equal(stdout.Split("plot written")[0], Run("levels", "balance", "--from", "2", "--to", "6", "--runs", "4", "--seed", "8").stdout);
        // These eight bytes are the PNG signature.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], File.ReadAllBytes(png)[..8]);

        // The output holds one JSON object per line. TrimEnd removes the last newline, which would
        // otherwise leave an empty string that cannot be parsed.
        var json = Run("levels", "balance", "--from", "2", "--to", "6", "--runs", "4", "--seed", "8", "--json").stdout.TrimEnd().Split('\n')
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([2, 3, 4, 5, 6], json.Select(r => r.GetProperty("level").GetInt32()));
        Assert.All(json, r => Assert.Equal(4, r.GetProperty("runs").GetInt32()));
        var csv = Run("levels", "balance", "--from", "2", "--to", "6", "--runs", "4", "--seed", "8", "--csv").stdout.TrimEnd().Split('\n');
        Assert.StartsWith("level,entry,type,band,budget,enemies,power,wins,runs,rate,", csv[0]);
        // A header and five levels. Counted from zero, wins is column 7 of that header, which is
        // where the comparison below reads it.
        Assert.Equal(6, csv.Length);
        // The same wins whatever the format.
        Assert.Equal(json.Select(r => r.GetProperty("wins").GetInt32()), csv[1..].Select(l => int.Parse(l.Split(',')[7])));
    }

    [Fact]
    public void Balance_shows_where_the_economy_reaches_the_integer_ceiling()
    {
        // One run per level is enough, since the assertions read the economy and not the win
        // rates.
        var (code, stdout, _) = Run("levels", "balance", "--from", "70", "--to", "100", "--runs", "1", "--seed", "2");
        Assert.Equal(0, code);
        Assert.Matches(@"the win pay reaches the integer ceiling at level \d+, both prices pass it at level \d+", stdout);
        var last = stdout.Split('\n').Last(l => l.StartsWith("|   100 |"));
        // At level 100 the last three columns have all passed the ceiling and print max instead of
        // a number.
        Assert.EndsWith("| max | max | max |", last);
    }

    [Fact]
    public void Validate_with_balance_takes_runs_and_a_seed_and_names_the_levels_outside_the_range()
    {
        // A lone weak enemy on a late level is far too easy for the bot.
        Assert.Equal(0, Run("levels", "set", "9", "--type", "type_10", "--level", "9").code);
        // Twelve runs cannot tell 100 % from 95 %: named, at the edge, and not yet a failure.
        var (code, stdout, _) = Run("levels", "validate", "--balance", "--runs", "12", "--seed", "5");
        // The interval of 100 ± 12 starts at 88, below the upper limit of 95, so the result is
        // reported but the exit code stays 0.
        Assert.Equal(0, code);
        Assert.Contains("level 9 (type_10, band 0): the bot wins 12 of 12 (100 % ± 12), outside 60 % to 95 %; at the edge: its interval reaches into the range", stdout);
        Assert.Contains("at the edge) (12 runs each, seed 5)", stdout);
        (code, stdout, _) = Run("levels", "validate", "--balance", "--runs", "100", "--seed", "5");
        // With 100 runs the interval is 100 ± 2. It starts at 98, clear of the 95 limit, and the
        // same level now fails the command.
        Assert.Equal(1, code);
        // The closing newline in the expected text proves that no "at the edge" remark follows.
        Assert.Contains("level 9 (type_10, band 0): the bot wins 100 of 100 (100 % ± 2), outside 60 % to 95 %\n", stdout);
        // Other levels of the copied content may fall outside too, so the pattern leaves the count
        // open.
        Assert.Matches(@"(1 level|\d+ levels) outside the win-rate range(, \d+ more at the edge)? \(100 runs each, seed 5\)", stdout);
    }

    [Fact]
    public void Tune_writes_only_the_levels_it_confirmed_in_range()
    {
        var levels = Path.Combine(dir, LevelFile.FileName);
        var before = File.ReadAllLines(levels);
        var (code, stdout, _) = Run("levels", "tune", "--from", "2", "--to", "4", "--runs", "4", "--seed", "3");
        // Either code is a valid end: whether each level finds a confirmed pick depends on the
        // simulation. The exact rule is checked after the loop.
        Assert.True(code is 0 or 1, stdout);
        var set = new HashSet<int>();
        for (var level = 2; level <= 4; level++)
        {
            // Single demands exactly one report line per level; the colon in the prefix keeps
            // level 2 from matching level 20.
            var line = stdout.Split('\n').Single(l => l.StartsWith($"level {level}: "));
            if (line.EndsWith("left as it was")) continue;
            set.Add(level);
            var m = System.Text.RegularExpressions.Regex.Match(line, @"bot wins (\d+) % ± \d+ over (\d+) fresh runs \(target (\d+) %");
            Assert.True(m.Success, line);
            Assert.InRange(int.Parse(m.Groups[1].Value), 64, 91);
            Assert.InRange(Math.Abs(int.Parse(m.Groups[1].Value) - int.Parse(m.Groups[3].Value)), 0, 10);
            // The confirming runs are counted apart from --runs 4, hence at least 60 here.
            Assert.InRange(int.Parse(m.Groups[2].Value), 60, 400);
        }
        // Exit code 0 must mean that all three levels were written, and 1 that at least one was
        // left alone.
        Assert.Equal(code == 0, set.Count == 3);
        // Only those entries changed, and what was written is what the types place.
        var after = File.ReadAllLines(levels);
        // Entries follow the "map" line one per line, so line k holds entry k - map - 1. With
        // "map" at index 1, a change at index 4 is entry 2. For this range, entry and level
        // numbers are taken as equal.
        var map = Array.FindIndex(before, l => l.Contains("\"map\""));
        Assert.All(Enumerable.Range(0, before.Length).Where(k => before[k] != after[k]), k => Assert.Contains(k - map - 1, set));
        Assert.Equal(0, Run("levels", "validate").code);
        // A range that starts at level 1 is refused as wrong usage.
        Assert.Equal(2, Run("levels", "tune", "--from", "1", "--to", "3").code);
        // A level's pick does not depend on the range it was tuned in.
        static string Line(string output, int level) => output.Split('\n').Single(l => l.StartsWith($"level {level}: "));
        // Level 3 tuned alone, with the same seed, must print the same line, even though the file
        // may by now hold the result of the first tuning. The dry run leaves that file alone.
        Assert.Equal(Line(stdout, 3), Line(Run("levels", "tune", "--from", "3", "--to", "3", "--runs", "4", "--seed", "3", "--dry-run").stdout, 3));
    }

    [Fact]
    public void Preview_draws_the_level_or_says_why_it_cannot()
    {
        var png = Path.Combine(dir, "preview.png");
        var (code, stdout, stderr) = Run("levels", "preview", "5", "--png", png);
        // Drawing needs a screen: either DISPLAY is set or xvfb-run can be found in a PATH folder.
        // Without both, the test checks the refusal instead of being skipped.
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
        // A file still held open must not fail a test that has passed, so the folder is then left
        // behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
