using System.Globalization;
using MergeBattle.Game.Levels;
using LevelType = MergeBattle.Game.Levels.Type;

namespace MergeBattle.Tools;

/// <summary>How hard the levels play: the bot fights each level many times on every core and the
/// win rates come out as a table, a plot, a list of levels outside the wanted range, or, for
/// authoring, the formation that brings each level closest to the difficulty curve.</summary>
public static class LevelBalanceCommand
{
    /// <summary>The win rate a plain player should have: between these, everywhere.</summary>
    public const double Lowest = 0.60, Highest = 0.95;
    public const int DefaultRuns = 20;
    public const int DefaultSeed = 1;

    /// <summary>The curve the levels are authored to: easy at the start of every block of ten
    /// (a new area), a little harder with each level of the block.</summary>
    public static double Target(int level) => 0.88 - 0.022 * ((level - 1) % 10);

    public sealed record Row(int Level, int Entry, LevelType Type, int Band, int Enemies, int Power, int Wins, int Runs)
    {
        public double Rate => Runs == 0 ? 0 : (double)Wins / Runs;
        public bool Inside => Rate >= Lowest && Rate <= Highest;
    }

    /// <summary>Plays every level of <paramref name="levels"/> <paramref name="runs"/> times, spread over all cores.</summary>
    public static List<Row> Measure(LevelWorkspace ws, IReadOnlyList<int> levels, int runs, int seed, TextWriter stdout)
    {
        var wins = new int[levels.Count];
        ConsoleProgress.Run(stdout, "playing", levels.Count * runs, step =>
            Parallel.For(0, levels.Count * runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
            {
                var k = job / runs;
                if (LevelBot.Play(ws.Catalog.Content, ws.File, levels[k], LevelBot.SeedOf(seed, levels[k], job % runs))) Interlocked.Increment(ref wins[k]);
                step();
            }));
        var rows = new List<Row>();
        for (var k = 0; k < levels.Count; k++)
        {
            var e = ws.Data.EntryIndexFor(levels[k]);
            var m = ws.Data.map[e];
            rows.Add(new Row(levels[k], e, m.typeMap, Map.BandOf(m.level), m.Enemiess.Count, LevelWorkspace.TotalPower(m), wins[k], runs));
        }
        return rows;
    }

    public static void WriteTable(IEnumerable<Row> rows, TextWriter o)
    {
        o.WriteLine("| level | entry | type | band | enemies | power | wins | win rate |");
        o.WriteLine("|------:|------:|:-----|-----:|--------:|------:|-----:|---------:|");
        foreach (var r in rows)
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level,5} | {r.Entry,5} | {r.Type,-11} | {r.Band,4} | {r.Enemies,7} | {r.Power,5} | {r.Wins,2}/{r.Runs,-2} | {r.Rate * 100,6:0} % {(r.Inside ? " " : "!")}|"));
    }

    public static int Balance(LevelWorkspace ws, int from, int to, int runs, int seed, string? png, TextWriter stdout)
    {
        var levels = Enumerable.Range(from, to - from + 1).ToList();
        var rows = Measure(ws, levels, runs, seed, stdout);
        WriteTable(rows, stdout);
        var outside = rows.Count(r => !r.Inside);
        stdout.WriteLine();
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels {from} to {to}, {runs} runs each (seed {seed}): mean win rate {rows.Average(r => r.Rate) * 100:0} %, {outside} outside {Lowest * 100:0} % to {Highest * 100:0} % (marked !)"));
        if (png != null)
        {
            BalancePlot.Save(rows, png);
            stdout.WriteLine("plot written to " + png);
        }
        return Program.Ok;
    }

    /// <summary>For levels validate --balance: names every level whose win rate is outside the range.</summary>
    public static bool Validate(LevelWorkspace ws, TextWriter stdout)
    {
        var levels = Enumerable.Range(2, ws.Data.map.Count - 2).ToList();
        var rows = Measure(ws, levels, DefaultRuns, DefaultSeed, stdout);
        foreach (var r in rows.Where(r => !r.Inside))
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {r.Level} ({r.Type}, band {r.Band}): the bot wins {r.Wins} of {r.Runs} ({r.Rate * 100:0} %), outside {Lowest * 100:0} % to {Highest * 100:0} %"));
        var bad = rows.Count(r => !r.Inside);
        stdout.WriteLine(bad == 0
            ? $"every level from 2 to {ws.Data.map.Count - 1} plays between {Lowest * 100:0} % and {Highest * 100:0} % for the bot ({DefaultRuns} runs each)"
            : $"{bad} level{(bad == 1 ? "" : "s")} outside the win-rate range");
        return bad == 0;
    }

    // ---- authoring to the curve -------------------------------------------------------------------

    // Budgets a random formation is tried with: a twelfth more each step, two draws of each.
    private static readonly int[] Budgets = Enumerable.Range(0, 45).Select(k => (int)(60 * Math.Pow(1.12, k))).SelectMany(b => new[] { b, b }).ToArray();

    /// <summary>For each level, the formation (fixed type, or random with a budget) whose bot win rate
    /// comes closest to <see cref="Target"/>; found by a search over the candidates ordered by power.</summary>
    public static int Tune(LevelWorkspace ws, int from, int to, int runs, int seed, TextWriter stdout)
    {
        var data = ws.Data;
        // Formations that played inside the range at an earlier level are tried again: once the
        // economy has capped the army, what suits one late level suits the next.
        var pool = new List<Map>();
        var touched = new HashSet<int>();
        var previous = LevelType.type_random;
        for (var level = from; level <= to; level++)
        {
            if (level == data.map.Count)
            {
                data.map.Add(new Map { level = level <= 200 ? level : 200 });
                data.HandOver(data.map[level], level);
            }
            var entry = data.map[level];
            var candidates = Candidates(ws, entry, level);
            candidates.AddRange(pool.TakeLast(24));
            candidates.Sort((x, y) => LevelWorkspace.TotalPower(x).CompareTo(LevelWorkspace.TotalPower(y)));
            if (candidates.Count == 0)
            {
                stdout.WriteLine($"level {level}: no formation can be built for band {Map.BandOf(entry.level)}; left as it was");
                continue;
            }
            var target = Target(level);
            var tried = new Dictionary<int, double>();
            double Rate(int i)
            {
                if (tried.TryGetValue(i, out var r)) return r;
                Apply(entry, candidates[i]);
                r = Measure(ws, [level], runs, seed, TextWriter.Null)[0].Rate;
                tried[i] = r;
                return r;
            }
            // Win rates fall, roughly, as formations grow stronger: try a spread over the whole range,
            // then the neighbours of the closest, since one formation plays harder than its power says.
            var spread = Math.Min(candidates.Count, 18);
            for (var k = 0; k < spread; k++) Rate(spread == 1 ? 0 : k * (candidates.Count - 1) / (spread - 1));
            // Between the strongest formation tried that meets the target and the next one tried
            // above it, every candidate is tried: the win rate drops steeply somewhere in there.
            // When none of them lands in range, fresh random draws around that power are added.
            for (var round = 0; round < 4; round++)
            {
                var order = tried.Keys.Order().ToList();
                var gap = order.Zip(order.Skip(1)).Where(p => tried[p.First] >= target && tried[p.Second] < target).Select(p => (lo: p.First, hi: p.Second)).LastOrDefault();
                if (gap.hi - gap.lo > 1)
                {
                    for (var k = gap.lo + 1; k < gap.hi; k++) Rate(k);
                    continue;
                }
                if (tried.Values.Any(r => r >= Lowest && r <= Highest) || round == 3 || gap.hi == 0) break;
                var more = RandomAround(ws, entry, level, candidates[gap.lo], candidates[gap.hi]);
                if (more.Count == 0) break;
                var keep = tried.ToDictionary(t => candidates[t.Key], t => t.Value);
                candidates.AddRange(more);
                candidates.Sort((x, y) => LevelWorkspace.TotalPower(x).CompareTo(LevelWorkspace.TotalPower(y)));
                tried.Clear();
                foreach (var (m, r) in keep) tried[candidates.IndexOf(m)] = r;
            }
            // Inside the range before outside it, then closest to the target, then a different type from the level before.
            var best = tried.OrderBy(t => (t.Value >= Lowest && t.Value <= Highest ? 0 : 1) + Math.Abs(t.Value - target) + (candidates[t.Key].typeMap == previous ? 0.03 : 0)).First().Key;
            Apply(entry, candidates[best]);
            foreach (var (k, r) in tried)
                if (r >= Lowest && r <= Highest && !pool.Contains(candidates[k])) pool.Add(candidates[k]);
            previous = entry.typeMap;
            touched.Add(level);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: {entry.typeMap} budget {entry.TotalPower}, {entry.Enemiess.Count} enemies, power {LevelWorkspace.TotalPower(entry)}: bot wins {tried[best] * 100:0} % (target {target * 100:0} %, {tried.Count} tried of {candidates.Count})"));
            if (touched.Count % 10 == 0) ws.File.Save(touched);
        }
        ws.File.Save(touched);
        stdout.WriteLine($"{touched.Count} levels set; {ws.File.Path} written");
        return Program.Ok;
    }

    private static void Apply(Map entry, Map from)
    {
        entry.level = from.level;
        entry.typeMap = from.typeMap;
        entry.TotalPower = from.TotalPower;
        entry.Enemiess.Clear();
        entry.Enemiess.AddRange(from.Enemiess);
    }

    /// <summary>Random formations with budgets around those of two neighbouring candidates.</summary>
    private static List<Map> RandomAround(LevelWorkspace ws, Map entry, int level, Map weaker, Map stronger)
    {
        var list = new List<Map>();
        var lo = Math.Max(40, LevelWorkspace.TotalPower(weaker));
        var hi = Math.Max(lo + 10, 2 * LevelWorkspace.TotalPower(stronger));
        for (var k = 0; k < 40; k++)
        {
            var m = new Map { level = Map.BandOf(entry.level) <= 6 ? entry.level : 65, typeMap = LevelType.type_random, TotalPower = lo + (hi - lo) * k / 40 };
            ws.Data.HandOver(m, level);
            m.RenderCloneData();
            if (m.Fault == null && m.Enemiess.Count > 0) list.Add(m);
        }
        return list;
    }

    /// <summary>Every formation the entry's band can build, weakest first by total power.</summary>
    private static List<Map> Candidates(LevelWorkspace ws, Map entry, int level)
    {
        var list = new List<Map>();
        var own = level <= 200 ? level : 200;
        // The random type reads templates four above the band, so past band 6 it is built as
        // band 6 (level 65): there its budget still buys the strongest templates.
        var randomLevel = Map.BandOf(own) <= 6 ? own : 65;
        foreach (var t in Enum.GetValues<LevelType>())
        {
            if (Formations.KeepsPlacements(t) || t == LevelType.tAd) continue;
            var budgets = t == LevelType.type_random ? Budgets : [300];
            foreach (var b in budgets)
            {
                var m = new Map { level = t == LevelType.type_random ? randomLevel : own, typeMap = t, TotalPower = b };
                ws.Data.HandOver(m, level);
                m.RenderCloneData();
                if (m.Fault == null && m.Enemiess.Count > 0) list.Add(m);
            }
        }
        return list.OrderBy(LevelWorkspace.TotalPower).ToList();
    }
}
