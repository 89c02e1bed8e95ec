using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeBattle.Desktop;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Levels;
using LevelType = MergeBattle.Game.Levels.Type;

namespace MergeBattle.Tools;

/// <summary>How hard the levels play: the bot fights each level many times on every core and the
/// win rates come out as a table (or JSON lines, or CSV), a plot, a check of the blocks of ten
/// against the curve, and the levels outside the wanted range. Each measurement is kept beside the
/// level file, so levels list can show it while the entry is unchanged.</summary>
public static class LevelBalanceCommand
{
    /// <summary>The win rate a plain player should have: between these, everywhere.</summary>
    public const double Lowest = 0.60, Highest = 0.95;
    public const int DefaultRuns = 200;
    /// <summary>How far a block of ten may sit from the curve, on average.</summary>
    public const double BlockTolerance = 0.08;
    public const string MeasuredFile = "levels.measured.json";

    /// <summary>The curve the levels are authored to: easy at the start of every block of ten
    /// (a new area), a little harder with each level of the block.</summary>
    public static double Target(int level) => 0.88 - 0.022 * ((level - 1) % 10);

    /// <summary>A seed nobody chose, for a measurement that does not replay an earlier one.</summary>
    public static int FreshSeed() => Random.Shared.Next(1, int.MaxValue);

    public sealed record Row(int Level, int Entry, LevelType Type, int Band, int Budget, int Enemies, int Power, int Wins, int Runs, LevelBot.Economy Economy)
    {
        public double Rate => Runs == 0 ? 0 : (double)Wins / Runs;
        public bool Inside => Rate >= Lowest && Rate <= Highest;
        public double HalfWidth => HalfWidthOf(Wins, Runs);
    }

    /// <summary>Half the width of the 95 % (Wilson) interval of <paramref name="wins"/> in <paramref name="runs"/>.</summary>
    public static double HalfWidthOf(int wins, int runs)
    {
        if (runs == 0) return 1;
        const double z = 1.96;
        var p = (double)wins / runs;
        return z / (1 + z * z / runs) * Math.Sqrt(p * (1 - p) / runs + z * z / (4.0 * runs * runs));
    }

    public static Row RowOf(LevelWorkspace ws, int level, int wins, int runs)
    {
        var e = ws.Data.EntryIndexFor(level);
        var m = ws.Data.map[e];
        LevelBot.Army(level, new Random(0), out var economy);
        return new Row(level, e, m.typeMap, Map.BandOf(m.level), m.TotalPower, m.Enemiess.Count, LevelWorkspace.TotalPower(m), wins, runs, economy);
    }

    /// <summary>Plays every level of <paramref name="levels"/> <paramref name="runs"/> times, spread over all cores.</summary>
    public static List<Row> Measure(LevelWorkspace ws, IReadOnlyList<int> levels, int runs, int seed, TextWriter stdout)
    {
        var wins = new int[levels.Count];
        // Each level's formation once, as the simulator takes it.
        var enemies = levels.Select(l => LevelBot.Enemies(ws.File, ws.Data.map[ws.Data.EntryIndexFor(l)])).ToArray();
        var content = ws.Catalog.Content;
        // The levels with the most fighters take longest: they go first, so the last battles are short ones.
        var size = levels.Select((l, k) => (long)enemies[k].Length + LevelBot.Army(l, new Random(0)).Count).ToArray();
        ConsoleProgress.Run(stdout, "playing", levels.Count * runs, step =>
            EveryCore.Run(levels.Count * runs, Environment.ProcessorCount, job =>
            {
                var k = job / runs;
                var s = LevelBot.SeedOf(seed, levels[k], job % runs);
                if (LevelBot.Battle(content, LevelBot.Army(levels[k], new Random(s)), enemies[k], s)) Interlocked.Increment(ref wins[k]);
                step();
            }, job => size[job / runs]));
        return levels.Select((l, k) => RowOf(ws, l, wins[k], runs)).ToList();
    }

    public enum Format { Table, Json, Csv }

    public static int Balance(LevelWorkspace ws, int from, int to, int runs, int seed, string? png, Format format, TextWriter stdout, TextWriter stderr)
    {
        var levels = Enumerable.Range(from, to - from + 1).ToList();
        var rows = Measure(ws, levels, runs, seed, stdout);
        Remember(ws, rows, seed, stderr);
        switch (format)
        {
            case Format.Json:
                foreach (var r in rows) stdout.WriteLine(Json(r));
                break;
            case Format.Csv:
                stdout.WriteLine(CsvHeader);
                foreach (var r in rows) stdout.WriteLine(Csv(r));
                break;
            default:
                WriteTable(rows, stdout);
                stdout.WriteLine();
                WriteSummary(rows, seed, stdout);
                break;
        }
        if (png != null)
        {
            BalancePlot.Save(rows, png);
            (format == Format.Table ? stdout : stderr).WriteLine("plot written to " + png);
        }
        return Program.Ok;
    }

    // ---- the report -------------------------------------------------------------------------------

    public static void WriteTable(IEnumerable<Row> rows, TextWriter o)
    {
        o.WriteLine("| level | entry | type | band | budget | enemies | power | wins | win rate | pay | melee price | ranged price |");
        o.WriteLine("|------:|------:|:-----|-----:|-------:|--------:|------:|-----:|---------:|----:|------------:|-------------:|");
        foreach (var r in rows)
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level,5} | {r.Entry,5} | {r.Type,-11} | {r.Band,4} | {r.Budget,6} | {r.Enemies,7} | {r.Power,5} | {r.Wins}/{r.Runs} | {r.Rate * 100,3:0} ± {r.HalfWidth * 100:0} %{(r.Inside ? "" : " !")} | {Gold(r.Economy.Pay)} | {Price(r.Economy.PriceMelee)} | {Price(r.Economy.PriceRanged)} |"));
    }

    // The economy as the game shows it; "max" where it has reached the integer ceiling.
    private static string Gold(long v) => v >= int.MaxValue ? "max" : v.ToString(CultureInfo.InvariantCulture);
    private static string Price(float v) => v > int.MaxValue ? "max" : ((long)v).ToString(CultureInfo.InvariantCulture);

    public static void WriteSummary(IReadOnlyList<Row> rows, int seed, TextWriter o)
    {
        var inside = rows.Count(r => r.Inside);
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels {rows[0].Level} to {rows[^1].Level}, {rows[0].Runs} runs each (seed {seed}): mean win rate {rows.Average(r => r.Rate) * 100:0.0} %, " +
            $"{inside} of {rows.Count} ({100.0 * inside / rows.Count:0.0} %) inside {Lowest * 100:0} % to {Highest * 100:0} %, {rows.Count - inside} outside (marked !)"));
        o.WriteLine();
        o.WriteLine("| levels | mean win rate | authored curve | difference | slope a level |");
        o.WriteLine("|:-------|--------------:|---------------:|-----------:|--------------:|");
        var bad = 0;
        foreach (var b in Blocks(rows))
        {
            var off = Math.Abs(b.Rate - b.Target) > BlockTolerance;
            if (off) bad++;
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {b.First}–{b.Last} | {b.Rate * 100:0.0} % | {b.Target * 100:0.0} % | {(b.Rate - b.Target) * 100:+0.0;-0.0;0.0} {(off ? "!" : "")} | {b.Slope * 100:+0.0;-0.0;0.0} |"));
        }
        o.WriteLine();
        o.WriteLine(bad == 0
            ? $"every block of ten within {BlockTolerance * 100:0} points of the curve"
            : $"{LevelTuner.Plural(bad, "block")} of ten more than {BlockTolerance * 100:0} points off the curve (marked !)");
        // Where the economy stops growing, for the designer of the late levels.
        var pay = rows.FirstOrDefault(r => r.Economy.PaySaturated);
        var prices = rows.FirstOrDefault(r => r.Economy.PricesSaturated);
        if (pay != null)
            o.WriteLine($"the win pay reaches the integer ceiling at level {pay.Level}" +
                        (prices != null ? $", both prices pass it at level {prices.Level}: from there a plain player can buy nothing more, every army is the one it has, and a formation plays the same at every later level" : ""));
    }

    public sealed record Block(int First, int Last, double Rate, double Target, double Slope);

    /// <summary>The levels by block of ten (1–10, 11–20, ...): mean rate, mean target and the fitted slope.</summary>
    public static List<Block> Blocks(IReadOnlyList<Row> rows) =>
        rows.GroupBy(r => (r.Level - 1) / 10).Select(g =>
        {
            var list = g.ToList();
            var mx = list.Average(r => (double)r.Level);
            var my = list.Average(r => r.Rate);
            var sxx = list.Sum(r => (r.Level - mx) * (r.Level - mx));
            var slope = sxx == 0 ? 0 : list.Sum(r => (r.Level - mx) * (r.Rate - my)) / sxx;
            return new Block(list[0].Level, list[^1].Level, my, list.Average(r => Target(r.Level)), slope);
        }).ToList();

    private const string CsvHeader = "level,entry,type,band,budget,enemies,power,wins,runs,rate,half_width,inside,pay,melee_price,ranged_price,pay_at_ceiling,prices_at_ceiling";

    private static string Csv(Row r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Level},{r.Entry},{r.Type},{r.Band},{r.Budget},{r.Enemies},{r.Power},{r.Wins},{r.Runs},{r.Rate:0.####},{r.HalfWidth:0.####},{(r.Inside ? "true" : "false")},{r.Economy.Pay},{(long)Math.Min(r.Economy.PriceMelee, 9.2e18f)},{(long)Math.Min(r.Economy.PriceRanged, 9.2e18f)},{(r.Economy.PaySaturated ? "true" : "false")},{(r.Economy.PricesSaturated ? "true" : "false")}");

    private static string Json(Row r)
    {
        using var w = new DataWriter();
        w.StartObject().Int("level", r.Level).Int("entry", r.Entry).String("type", r.Type.ToString()).Int("band", r.Band).Int("budget", r.Budget)
            .Int("enemies", r.Enemies).Int("power", r.Power).Int("wins", r.Wins).Int("runs", r.Runs).Double("rate", Math.Round(r.Rate, 4))
            .Double("halfWidth", Math.Round(r.HalfWidth, 4)).Bool("inside", r.Inside).Int("pay", r.Economy.Pay)
            .Int("meleePrice", (long)Math.Min(r.Economy.PriceMelee, 9.2e18f)).Int("rangedPrice", (long)Math.Min(r.Economy.PriceRanged, 9.2e18f))
            .Bool("payAtCeiling", r.Economy.PaySaturated).Bool("pricesAtCeiling", r.Economy.PricesSaturated).EndObject();
        return w.ToText();
    }

    /// <summary>For levels validate --balance: names every level whose win rate is outside the range.
    /// It fails for the levels whose whole 95 % interval is outside; one measured outside whose
    /// interval still reaches into the range is named as at the edge (more runs tell which it is),
    /// so a sound file does not fail by the luck of the draw.</summary>
    public static bool Validate(LevelWorkspace ws, int runs, int seed, TextWriter stdout, TextWriter stderr)
    {
        var levels = Enumerable.Range(2, ws.Data.map.Count - 2).ToList();
        var rows = Measure(ws, levels, runs, seed, stdout);
        Remember(ws, rows, seed, stderr);
        var outside = rows.Where(r => !r.Inside).ToList();
        foreach (var r in outside)
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {r.Level} ({r.Type}, band {r.Band}): the bot wins {r.Wins} of {r.Runs} ({r.Rate * 100:0} % ± {r.HalfWidth * 100:0}), outside {Lowest * 100:0} % to {Highest * 100:0} %{(Certain(r) ? "" : "; at the edge: its interval reaches into the range")}"));
        var bad = outside.Count(Certain);
        var edge = outside.Count - bad;
        stdout.WriteLine(bad == 0
            ? $"every level from 2 to {ws.Data.map.Count - 1} plays between {Lowest * 100:0} % and {Highest * 100:0} % for the bot" +
              (edge > 0 ? $" within its interval ({LevelTuner.Plural(edge, "level")} at the edge)" : "") + $" ({runs} runs each, seed {seed})"
            : $"{LevelTuner.Plural(bad, "level")} outside the win-rate range" + (edge > 0 ? $", {edge} more at the edge" : "") + $" ({runs} runs each, seed {seed})");
        return bad == 0;
    }

    /// <summary>Outside the range with its whole 95 % interval.</summary>
    private static bool Certain(Row r)
    {
        // The Wilson interval sits around a centre drawn a little toward one half.
        const double z2 = 1.96 * 1.96;
        var centre = (r.Rate + z2 / (2.0 * r.Runs)) / (1 + z2 / r.Runs);
        return centre + r.HalfWidth < Lowest || centre - r.HalfWidth > Highest;
    }

    // ---- measurements kept beside the file --------------------------------------------------------

    /// <summary>The entry's text as a short fingerprint: a kept measurement counts while it matches.</summary>
    private static string Fingerprint(LevelWorkspace ws, int entry) => Fnv.Hash(ws.File.EntryJson(ws.Data.map[entry])).ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>Keeps the rates just measured (replacing older ones of the same levels); a folder that
    /// cannot be written only loses the record, with one line saying so.</summary>
    public static void Remember(LevelWorkspace ws, IEnumerable<Row> rows, int seed, TextWriter stderr)
    {
        var path = Path.Combine(ws.ContentDirectory, MeasuredFile);
        var kept = ReadMeasured(path);
        foreach (var r in rows) kept[r.Level] = (Fingerprint(ws, r.Entry), r.Wins, r.Runs, seed);
        var sb = new StringBuilder("{\"levels\": [\n");
        var first = true;
        foreach (var (level, m) in kept.OrderBy(k => k.Key))
        {
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"  {{\"level\": {level}, \"entry\": \"{m.fingerprint}\", \"wins\": {m.wins}, \"runs\": {m.runs}, \"seed\": {m.seed}}}"));
        }
        sb.Append("\n]}\n");
        try { AtomicFile.Write(path, Encoding.UTF8.GetBytes(sb.ToString())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"the measured rates could not be kept in {path}: {Program.OneLine(e.Message)}");
        }
    }

    /// <summary>Measured wins and runs by level, for the levels whose entry is still the one measured.</summary>
    public static Dictionary<int, (int wins, int runs)> Known(LevelWorkspace ws)
    {
        var result = new Dictionary<int, (int, int)>();
        foreach (var (level, m) in ReadMeasured(Path.Combine(ws.ContentDirectory, MeasuredFile)))
        {
            if (level < 0) continue;
            var e = ws.Data.EntryIndexFor(level);
            if (e < ws.Data.map.Count && Fingerprint(ws, e) == m.fingerprint) result[level] = (m.wins, m.runs);
        }
        return result;
    }

    private static Dictionary<int, (string fingerprint, int wins, int runs, int seed)> ReadMeasured(string path)
    {
        var kept = new Dictionary<int, (string, int, int, int)>();
        if (!File.Exists(path)) return kept;
        try
        {
            using var doc = DataFile.Read(path);
            foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray())
                kept[e.GetProperty("level").GetInt32()] = (e.GetProperty("entry").GetString() ?? "", e.GetProperty("wins").GetInt32(), e.GetProperty("runs").GetInt32(), e.GetProperty("seed").GetInt32());
        }
        // A record that cannot be read is only a cache of measurements: it starts again.
        catch (Exception e) when (e is ContentError or JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { kept.Clear(); }
        return kept;
    }
}
