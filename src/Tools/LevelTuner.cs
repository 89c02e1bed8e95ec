using System.Collections.Concurrent;
using System.Globalization;
using MergeBattle.Desktop;
using MergeBattle.Game.Levels;
using LevelType = MergeBattle.Game.Levels.Type;

namespace MergeBattle.Tools;

/// <summary>levels tune: authors levels to the difficulty curve. For every level asked, every
/// formation its band can build (each fixed type, and random formations over the budgets that can
/// matter against that level's army) is played by the bot; the field narrows in rounds, the closest
/// to the target is confirmed with runs of a fresh seed until its 95 % interval is within ±5 points,
/// and only a level whose confirmed rate lands inside the range near its target is written.
/// All the levels are searched at once, so every round fills every core; a battle already played
/// (the same formation, army and seed, as happens once the economy has capped every army) is not
/// played again.</summary>
public static class LevelTuner
{
    public const int DefaultScreenRuns = 6;
    private const int NarrowRuns = 24, CloseRuns = 96, Finalists = 12, Rounds = 10;
    /// <summary>A confirmed rate this near an end of the range is taken as outside: its interval reaches over.</summary>
    private const double Margin = 0.04;
    /// <summary>More room at the bottom: the last levels of the late blocks sit near it, and a rate
    /// there chosen as the best of many tries is a little lucky.</summary>
    private const double LowMargin = 0.05;
    /// <summary>Half the width of the 95 % interval a confirmed rate must have.</summary>
    public const double HalfWidth = 0.05;
    /// <summary>How far a confirmed rate may sit from the curve.</summary>
    public const double Tolerance = 0.10;

    private sealed class Candidate(Map formation, string key, int power, (int, float, float)[] enemies)
    {
        public Map Formation { get; } = formation;
        public string Key { get; } = key;
        public int Power { get; } = power;
        public (int template, float x, float y)[] Enemies { get; } = enemies;
    }

    private sealed class Search(int level, double target, List<Candidate> candidates)
    {
        public int Level { get; } = level;
        public double Target { get; } = target;
        public List<Candidate> Candidates { get; } = candidates;
        public List<int> Wins { get; } = candidates.Select(_ => 0).ToList();
        public List<int> Runs { get; } = candidates.Select(_ => 0).ToList();

        public void Add(Candidate c)
        {
            Candidates.Add(c);
            Wins.Add(0);
            Runs.Add(0);
        }
        public List<int> Ranked { get; set; } = new();
        public int Tried;
        public Candidate? Pick;
        public int PickWins, PickRuns;
        public double Rate(int c) => Runs[c] == 0 ? 0 : (double)Wins[c] / Runs[c];
    }

    /// <summary>The bot's armies for one stream of seeds, by level and run, made once.</summary>
    private sealed class Armies(int baseSeed, bool ownRuns)
    {
        private readonly ConcurrentDictionary<(int, int), (List<(int kind, int cell)> army, string key, int seed)> made = new();

        public (List<(int kind, int cell)> army, string key, int seed) Get(int level, int run) =>
            made.GetOrAdd((level, run), k =>
            {
                // Screening plays the same runs at every level: once the economy caps the army, a level
                // plays as the one before and its battles are not played again. A confirmation has runs of its own.
                var seed = LevelBot.SeedOf(baseSeed, ownRuns ? k.Item1 : 0, k.Item2);
                var army = LevelBot.Army(k.Item1, new Random(seed));
                return (army, string.Join(',', army.Select(a => a.kind * 100 + a.cell)), seed);
            });
    }

    public static int Tune(LevelWorkspace ws, int from, int to, int screenRuns, int seed, bool dryRun, TextWriter stdout, TextWriter stderr)
    {
        var data = ws.Data;
        var before = LevelEdits.Snapshot(ws);
        for (var level = data.map.Count; level <= to; level++)
        {
            data.map.Add(new Map { level = level <= 200 ? level : 200 });
            data.HandOver(data.map[level], level);
        }
        var screen = new Armies(seed, ownRuns: false);
        var confirm = new Armies(unchecked(seed * 31 + 0x5EED), ownRuns: true);
        var played = new ConcurrentDictionary<ulong, bool>();
        var pool = new CandidatePool(ws, seed);

        var searches = new List<Search>();
        for (var level = from; level <= to; level++)
            searches.Add(new Search(level, LevelBalanceCommand.Target(level), pool.For(level, screen)));

        // Every candidate a few runs; those near the target more; the closest many.
        Play(ws, played, stdout, "screening", searches.SelectMany(s => Enumerable.Range(0, s.Candidates.Count).Select(c => (s, c, 0, screenRuns))), screen);
        // New candidates for some levels, played for their first runs.
        void Extend(string title, IEnumerable<(Search s, Candidate c)> more, int runs)
        {
            var jobs = new List<(Search s, int c, int first, int end)>();
            foreach (var (s, c) in more.ToList())
            {
                s.Add(c);
                jobs.Add((s, s.Candidates.Count - 1, 0, runs));
            }
            Play(ws, played, stdout, title, jobs, screen);
        }
        // A level its own band cannot make hard enough (the army has outgrown it by the end of a block)
        // may take random formations of the next band.
        Extend("harder ones", searches.Where(s => Enumerable.Range(0, s.Candidates.Count).All(c => s.Rate(c) > s.Target - 0.05))
            .SelectMany(s => pool.Harder(s.Level, screen).Select(c => (s, c))), screenRuns);
        Play(ws, played, stdout, "narrowing", searches.SelectMany(s => Enumerable.Range(0, s.Candidates.Count)
            .Where(c => s.Rate(c) >= s.Target - 0.4 && s.Rate(c) <= s.Target + 0.25).Select(c => (s, c, screenRuns, NarrowRuns))), screen);
        // Where the win rate falls through the target between two budgets, random formations of the
        // budgets between: the rate drops steeply there.
        Extend("filling in", searches.SelectMany(s => pool.Between(s, NarrowRuns).ToList().Select(c => (s, c))), NarrowRuns);
        // Still nothing near the target: the fixed formations of the bands on either side as well.
        Extend("widening", searches.Where(s => !Enumerable.Range(0, s.Candidates.Count).Any(c => s.Runs[c] >= NarrowRuns && Math.Abs(s.Rate(c) - s.Target) <= 0.05))
            .SelectMany(s =>
            {
                var seen = s.Candidates.Select(c => c.Key).ToHashSet();
                return pool.Neighbours(s.Level).Where(c => seen.Add(c.Key)).Select(c => (s, c)).ToList();
            }), NarrowRuns);
        foreach (var s in searches)
        {
            // The closest to the target, and the closest to the middle of what a confirmation accepts,
            // so a level whose nearest candidates all fall just outside still has some well inside.
            var narrowed = Closest(s, s.Candidates.Count).Where(c => s.Runs[c] >= NarrowRuns).ToList();
            if (narrowed.Count == 0) narrowed = Closest(s, s.Candidates.Count).ToList();
            var middle = (Math.Max(LevelBalanceCommand.Lowest + LowMargin, s.Target - Tolerance) + Math.Min(LevelBalanceCommand.Highest - Margin, s.Target + Tolerance)) / 2;
            s.Ranked = narrowed.Take(Finalists - 4).Concat(narrowed.OrderBy(c => Math.Abs(s.Rate(c) - middle)).Take(4)).Distinct().ToList();
        }
        Play(ws, played, stdout, "closing in", searches.SelectMany(s => s.Ranked.Select(c => (s, c, NarrowRuns, CloseRuns))), screen);

        // Level order decides ties: a level avoids the formations of the ten before it where another does as well.
        var recent = new Queue<string>();
        foreach (var s in searches)
        {
            s.Ranked = s.Ranked.OrderBy(c => Score(s, c) + (recent.Contains(s.Candidates[c].Key) ? 0.04 : 0)).ToList();
            if (s.Ranked.Count > 0) recent.Enqueue(s.Candidates[s.Ranked[0]].Key);
            if (recent.Count > 10) recent.Dequeue();
        }

        // Confirmation on fresh seeds; a pick that fails gives way to the next finalist. Levels whose
        // players all hold their final army play alike, so what one of them learns of a formation
        // counts for all: a formation is judged on every fresh run it has played at any of them.
        var frozenFrom = LevelBot.FrozenFrom();
        string Alike(Search s, int c) => (s.Level >= frozenFrom ? "final" : s.Level.ToString(CultureInfo.InvariantCulture)) + "|" + s.Candidates[c].Key;
        var pooled = new Dictionary<string, (int wins, int runs)>();
        for (var round = 0; round < Rounds; round++)
        {
            var open = searches.Where(s => s.Pick == null && s.Tried < s.Ranked.Count).ToList();
            if (open.Count == 0) break;
            var jobs = open.Select(s => (s, c: s.Ranked[s.Tried], first: 0, end: RunsFor(s.Rate(s.Ranked[s.Tried])))).ToList();
            var first = Confirm(ws, played, stdout, jobs, confirm);
            // Runs enough for the interval asked, once the rate is known better.
            var more = jobs.Select(j => (j.s, j.c, first: j.end, end: RunsFor((double)first[j.s] / j.end, exact: true))).Where(j => j.end > j.first).ToList();
            var extra = Confirm(ws, played, stdout, more, confirm);
            foreach (var j in jobs)
            {
                var runs = Math.Max(j.end, more.Where(m => m.s == j.s).Select(m => m.end).DefaultIfEmpty(0).Max());
                var k = Alike(j.s, j.c);
                var p = pooled.GetValueOrDefault(k);
                pooled[k] = (p.wins + first[j.s] + extra.GetValueOrDefault(j.s), p.runs + runs);
            }
            foreach (var j in jobs)
            {
                var (wins, runs) = pooled[Alike(j.s, j.c)];
                var rate = (double)wins / runs;
                var s = j.s;
                s.Tried++;
                s.PickWins = wins;
                s.PickRuns = runs;
                if (Accepts(s, rate)) s.Pick = s.Candidates[j.c];
            }
        }

        // A level still open may take a formation another level that plays alike has confirmed.
        foreach (var s in searches.Where(s => s.Pick == null))
        {
            var best = Enumerable.Range(0, s.Candidates.Count)
                .Select(c => (c, known: pooled.TryGetValue(Alike(s, c), out var p) ? p : default))
                .Where(x => x.known.runs > 0 && LevelBalanceCommand.HalfWidthOf(x.known.wins, x.known.runs) <= HalfWidth && Accepts(s, (double)x.known.wins / x.known.runs))
                .OrderBy(x => Math.Abs((double)x.known.wins / x.known.runs - s.Target)).FirstOrDefault();
            if (best.known.runs == 0) continue;
            s.Pick = s.Candidates[best.c];
            (s.PickWins, s.PickRuns) = best.known;
        }

        var touched = new HashSet<int>();
        var failed = new List<Search>();
        var measured = new List<LevelBalanceCommand.Row>();
        foreach (var s in searches)
        {
            var entry = data.map[s.Level];
            if (s.Pick == null)
            {
                failed.Add(s);
                var closest = s.Ranked.Count > 0 ? s.Candidates[s.Ranked[0]] : null;
                stdout.WriteLine(closest == null
                    ? $"level {s.Level}: no formation can be built for band {Map.BandOf(entry.level)}; left as it was"
                    : string.Create(CultureInfo.InvariantCulture,
                        $"level {s.Level}: no formation confirmed inside {LevelBalanceCommand.Lowest * 100:0} % to {LevelBalanceCommand.Highest * 100:0} % within {Tolerance * 100:0} points of its target {s.Target * 100:0} % ({s.Candidates.Count} candidates; the last confirmed played {(s.PickRuns == 0 ? 0 : (double)s.PickWins / s.PickRuns) * 100:0} % over {s.PickRuns} runs); left as it was"));
                continue;
            }
            Apply(entry, s.Pick.Formation, s.Level);
            touched.Add(s.Level);
            measured.Add(LevelBalanceCommand.RowOf(ws, s.Level, s.PickWins, s.PickRuns));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {s.Level}: {Describe(entry)}, {Plural(entry.Enemiess.Count, "enemy")}, power {LevelWorkspace.TotalPower(entry)}: bot wins {(double)s.PickWins / s.PickRuns * 100:0} % ± {LevelBalanceCommand.HalfWidthOf(s.PickWins, s.PickRuns) * 100:0} over {s.PickRuns} fresh runs (target {s.Target * 100:0} %; {s.Candidates.Count} candidates, {s.Tried} confirmed)"));
        }
        // New entries past the old end are written only up to the first that found no formation:
        // an empty level would be won before it starts, and the entries must have no gap.
        var gap = Enumerable.Range(before.Count, Math.Max(0, data.map.Count - before.Count)).FirstOrDefault(i => !touched.Contains(i), -1);
        if (gap >= 0)
        {
            var dropped = touched.Where(i => i > gap).Order().ToList();
            if (dropped.Count > 0)
                stdout.WriteLine($"levels {dropped[0]} to {dropped[^1]} not written: entry {gap} before them has no formation");
            foreach (var i in dropped) touched.Remove(i);
            data.map.RemoveRange(gap, data.map.Count - gap);
        }
        var code = LevelEdits.Commit(ws, before, dryRun, "tune", stdout, stderr, written =>
        {
            stdout.WriteLine($"{played.Count} battles played; {Plural(touched.Count, "level")} set{(failed.Count > 0 ? $", {Plural(failed.Count, "level")} could not be brought into range: {string.Join(", ", failed.Select(f => f.Level))}" : "")}; {written}");
        });
        if (code == Program.Ok && !dryRun) LevelBalanceCommand.Remember(ws, measured, unchecked(seed * 31 + 0x5EED), stderr);
        return code != Program.Ok ? code : failed.Count > 0 ? Program.Failed : Program.Ok;
    }

    private static bool Accepts(Search s, double rate) =>
        rate >= LevelBalanceCommand.Lowest + LowMargin && rate <= LevelBalanceCommand.Highest - Margin && Math.Abs(rate - s.Target) <= Tolerance;

    public static string Plural(int n, string word) =>
        n == 1 ? $"1 {word}" : word.EndsWith('y') && !word.EndsWith("ey", StringComparison.Ordinal) ? $"{n} {word[..^1]}ies" : $"{n} {word}s";

    private static string Describe(Map m) => m.typeMap == LevelType.type_random
        ? string.Create(CultureInfo.InvariantCulture, $"type_random budget {m.TotalPower}")
        : m.typeMap.ToString();

    private static IEnumerable<int> Closest(Search s, int count) =>
        Enumerable.Range(0, count).OrderBy(c => Score(s, c)).ThenBy(c => s.Candidates[c].Power);

    // Near the target, and inside the range before outside it.
    private static double Score(Search s, int c)
    {
        var r = s.Rate(c);
        // Ranked with a wider margin than confirmed with: the best of many estimates is a little lucky.
        return Math.Abs(r - s.Target) + (r < LevelBalanceCommand.Lowest + LowMargin + 0.02 || r > LevelBalanceCommand.Highest - Margin - 0.01 ? 0.5 : 0);
    }

    /// <summary>Runs for a 95 % interval of ±5 points at rate <paramref name="p"/>; a rate from few runs is
    /// taken a little nearer one half first, so the estimate does not fall short.</summary>
    private static int RunsFor(double p, bool exact = false)
    {
        if (!exact) p += (0.5 - p) * 0.25;
        var n = (int)Math.Ceiling(1.96 * 1.96 * Math.Max(p * (1 - p), 0.02) / (HalfWidth * HalfWidth));
        return Math.Clamp(n, 60, 400);
    }

    private static void Apply(Map entry, Map from, int level)
    {
        // A formation of another band keeps the level number it was built with: the generator reads the band from it.
        var own = Math.Min(level, 200);
        entry.level = Map.BandOf(from.level) != Map.BandOf(own) ? from.level : own;
        entry.typeMap = from.typeMap;
        entry.TotalPower = from.TotalPower;
        entry.Enemiess.Clear();
        entry.Enemiess.AddRange(from.Enemiess);
    }

    // ---- playing ---------------------------------------------------------------------------------

    private static void Play(LevelWorkspace ws, ConcurrentDictionary<ulong, bool> played, TextWriter stdout, string title,
        IEnumerable<(Search s, int c, int first, int end)> work, Armies armies)
    {
        var jobs = work.ToList();
        var results = Run(ws, played, stdout, title, jobs.Select(j => (j.s, j.c, j.first, j.end)), armies);
        foreach (var ((s, c), wins) in results)
        {
            s.Wins[c] += wins.wins;
            s.Runs[c] += wins.runs;
        }
    }

    private static Dictionary<Search, int> Confirm(LevelWorkspace ws, ConcurrentDictionary<ulong, bool> played, TextWriter stdout,
        List<(Search s, int c, int first, int end)> jobs, Armies armies) =>
        Run(ws, played, stdout, "confirming", jobs, armies).ToDictionary(r => r.Key.Item1, r => r.Value.wins);

    /// <summary>Plays runs [first, end) of each candidate, every battle not played before once, on every core.</summary>
    private static Dictionary<(Search, int), (int wins, int runs)> Run(LevelWorkspace ws, ConcurrentDictionary<ulong, bool> played, TextWriter stdout,
        string title, IEnumerable<(Search s, int c, int first, int end)> jobs, Armies armies)
    {
        var battles = new List<(Search s, int c, ulong key)>();
        var fresh = new Dictionary<ulong, ((int, float, float)[] enemies, List<(int, int)> army, int seed)>();
        foreach (var (s, c, first, end) in jobs)
            for (var run = first; run < end; run++)
            {
                var (army, armyKey, seed) = armies.Get(s.Level, run);
                // A battle by its formation, army and seed, folded to 64 bits: half a million of them stay small.
                var key = Fnv.Hash(seed.ToString(CultureInfo.InvariantCulture), Fnv.Hash(armyKey, Fnv.Hash(s.Candidates[c].Key)));
                battles.Add((s, c, key));
                if (!played.ContainsKey(key)) fresh.TryAdd(key, (s.Candidates[c].Enemies, army, seed));
            }
        var todo = fresh.ToList();
        ConsoleProgress.Run(stdout, title, todo.Count, step =>
            EveryCore.Run(todo.Count, Environment.ProcessorCount, i =>
            {
                var (enemies, army, seed) = todo[i].Value;
                played[todo[i].Key] = LevelBot.Battle(ws.Catalog.Content, army, enemies, seed);
                step();
            }, i => todo[i].Value.enemies.Length + todo[i].Value.army.Count));
        var results = new Dictionary<(Search, int), (int wins, int runs)>();
        foreach (var (s, c, key) in battles)
        {
            results.TryGetValue((s, c), out var r);
            results[(s, c)] = (r.wins + (played[key] ? 1 : 0), r.runs + 1);
        }
        return results;
    }

    // ---- the candidates -----------------------------------------------------------------------------

    /// <summary>Every formation a level's band can build, made once a band and shared by its levels.</summary>
    private sealed class CandidatePool(LevelWorkspace ws, int seed)
    {
        private readonly Dictionary<int, List<Candidate>> fixedByBand = new();
        private readonly Dictionary<(int band, int budget, int draw), Candidate?> random = new();
        // Budgets of random formations: a tenth more each step.
        private static readonly int[] Grid = Enumerable.Range(0, 90).Select(k => (int)Math.Round(20 * Math.Pow(1.1, k))).Distinct().ToArray();
        private const int Draws = 2;

        /// <summary>More random formations where the win rate falls through the target: new draws of
        /// the budgets whose formations played between won and lost (over <paramref name="runs"/> runs),
        /// and of budgets between the two next to each other whose rates fall through it.</summary>
        public IEnumerable<Candidate> Between(Search s, int runs)
        {
            var seen = s.Candidates.Select(x => x.Key).ToHashSet();
            var made = 0;
            foreach (var inBand in Enumerable.Range(0, s.Candidates.Count)
                .Where(c => s.Runs[c] >= runs && s.Candidates[c].Formation.typeMap == LevelType.type_random)
                .GroupBy(c => Map.BandOf(s.Candidates[c].Formation.level)))
            {
                var band = inBand.Key;
                var randoms = inBand.GroupBy(c => s.Candidates[c].Formation.TotalPower).OrderBy(g => g.Key)
                    .Select(g => (budget: g.Key, rate: g.Average(c => s.Rate(c)))).ToList();
                var budgets = new List<int>();
                budgets.AddRange(randoms.Where(r => r.rate is > 0.2 and < 0.98).Select(r => r.budget));
                for (var k = 0; k + 1 < randoms.Count; k++)
                    if (randoms[k].rate >= s.Target && randoms[k + 1].rate < s.Target)
                        for (var b = 1; b <= 4; b++) budgets.Add(randoms[k].budget + (randoms[k + 1].budget - randoms[k].budget) * b / 5);
                foreach (var b in budgets.Distinct().OrderBy(b => b))
                    for (var d = 0; d < 4 && made < 48; d++)
                        if (Random(band, b, 10 + d, s.Level) is { } c && seen.Add(c.Key))
                        {
                            made++;
                            yield return c;
                        }
            }
        }

        public List<Candidate> For(int level, Armies armies)
        {
            var own = Math.Min(level, 200);
            var band = Map.BandOf(own);
            var list = new List<Candidate>(Fixed(band, level));
            // The random type reads templates three above its band, so past band 6 it is built in band 6.
            list.AddRange(Randoms(Math.Min(band, 6), level, armies));
            return list;
        }

        /// <summary>The fixed formations of the bands next to the level's own, built with a level number of that band.</summary>
        public IEnumerable<Candidate> Neighbours(int level)
        {
            var band = Map.BandOf(Math.Min(level, 200));
            foreach (var b in new[] { band - 2, band - 1, band + 1 })
                if (b is >= 0 and <= 9)
                    foreach (var c in Fixed(b, b == 0 ? 10 : b * 10 + 5)) yield return c;
        }

        /// <summary>Random formations of the band above the level's own.</summary>
        public List<Candidate> Harder(int level, Armies armies)
        {
            var band = Map.BandOf(Math.Min(level, 200));
            return band >= 6 ? [] : Randoms(band + 1, level, armies);
        }

        private List<Candidate> Randoms(int randomBand, int level, Armies armies)
        {
            var list = new List<Candidate>();
            var cap = Cap(randomBand);
            var army = ArmyPower(level, armies);
            var budgets = Grid.Where(b => b >= army / 4 && b <= army * 4 && b <= cap).ToList();
            if (budgets.Count < 12) budgets = Grid.Where(b => b <= cap).TakeLast(12).ToList();
            foreach (var b in budgets)
                for (var d = 0; d < Draws; d++)
                    if (Random(randomBand, b, d, level) is { } c) list.Add(c);
            return list;
        }

        // A typical army's worth in Power, from a few of the bot's players.
        private double ArmyPower(int level, Armies armies)
        {
            var content = ws.Catalog.Content;
            var worth = Enumerable.Range(0, 5).Select(r => armies.Get(level, r).army.Sum(a => (double)content.Allies[a.kind - 1].Power)).Order().ToList();
            return Math.Max(20, worth[2]);
        }

        // Past this a random formation of the band buys the same: its strongest, on every cell.
        private int Cap(int band)
        {
            var t = ws.Data.DefaulEnemy;
            var strongest = Math.Max(LevelCheck.PowerOf(t[Math.Min(band + 3, t.Count - 1)]), LevelCheck.PowerOf(t[Math.Min(band + 13, t.Count - 1)]));
            return 2 * 10 * strongest;
        }

        private IEnumerable<Candidate> Fixed(int band, int level)
        {
            if (!fixedByBand.TryGetValue(band, out var list))
            {
                list = new List<Candidate>();
                foreach (var t in Enum.GetValues<LevelType>())
                {
                    if (Formations.KeepsPlacements(t) || t is LevelType.tAd or LevelType.type_random) continue;
                    // Built for one level of the band, kept for all of them: the level number says the band.
                    if (Build(new Map { level = Math.Min(level, 200), typeMap = t }, level) is { } c) list.Add(c);
                }
                fixedByBand[band] = list;
            }
            return list;
        }

        private Candidate? Random(int band, int budget, int draw, int level)
        {
            if (random.TryGetValue((band, budget, draw), out var c)) return c;
            // A level of the band: the generator reads no more than the band and whether the level is past ten.
            var genLevel = band == 0 ? 10 : band * 10 + 5;
            ws.Host.World.Random.Seed(unchecked(seed * 7919 + band * 104729 + budget * 31 + draw));
            c = Build(new Map { level = genLevel, typeMap = LevelType.type_random, TotalPower = budget }, level);
            return random[(band, budget, draw)] = c;
        }

        private Candidate? Build(Map m, int level)
        {
            ws.Data.HandOver(m, level);
            m.RenderCloneData();
            if (m.Fault != null || m.Enemiess.Count == 0 || LevelCheck.Misplaced(ws.Data, m, "").Count > 0) return null;
            var key = string.Join(' ', m.Enemiess.Select(p => ws.TemplateIndex(p) + "@" + ws.Data.CellIndex(p)));
            return new Candidate(m, key, LevelWorkspace.TotalPower(m), LevelBot.Enemies(ws.File, m));
        }
    }
}
