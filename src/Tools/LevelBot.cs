using MergeBattle.Game.Content;
using MergeBattle.Game.Levels;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Tools;

/// <summary>A plain player who has won every level so far: takes the free fighter of the tutorial,
/// spends all the gold each win pays on whichever fighter is affordable, leaning to melee, merges
/// every pair it can, puts melee in front and ranged behind where it likes, and never watches an ad. One seed
/// gives one board and one battle, so every figure it reports can be replayed.</summary>
public static class LevelBot
{
    public const int Cells = 15;
    public const float Spacing = 1.1f;
    /// <summary>Kinds that never merge: the top melee grade and the hero.</summary>
    private static bool Merges(int kind) => kind is not 10 and not 20;

    /// <summary>What the economy stands at when a level starts: the win pay, the gold left after
    /// buying and both prices. Pay and prices are floats that the game truncates to whole gold, so
    /// past the integer ceiling nothing grows: the pay stops at it, and a price above it can never
    /// be paid again.</summary>
    public readonly record struct Economy(long Pay, long Gold, float PriceMelee, float PriceRanged, int Bought, int LastBuy)
    {
        public bool PaySaturated => Pay >= int.MaxValue;
        public bool PricesSaturated => PriceMelee > int.MaxValue && PriceRanged > int.MaxValue;
    }

    /// <summary>The board the bot holds when it starts <paramref name="level"/> (1 or more): kinds and cells.</summary>
    public static List<(int kind, int cell)> Army(int level, Random rng) => Army(level, rng, out _);

    /// <summary>As <see cref="Army(int, Random)"/>, with where the economy stands at that level.</summary>
    public static List<(int kind, int cell)> Army(int level, Random rng, out Economy economy)
    {
        var bought = 0;
        var lastBuy = 0;
        var kinds = new List<int>();
        long gold = 400;
        float priceMelee = 100, priceRanged = 100, earn = 100;
        // Leaning to melee, as the front must hold while the archers shoot; each player leans a little differently.
        var meleeShare = 0.35 + 0.4 * rng.NextDouble();
        // Level 1 hands out one melee fighter; its board is the first one saved. Winning the opening
        // battle paid 100, and each win after it a quarter more than the one before.
        if (level >= 1)
        {
            kinds.Add(1);
            gold += 100;
        }
        for (var l = 2; l <= level; l++)
        {
            earn *= 1.25f;
            gold = Math.Min(int.MaxValue, gold + Truncate(earn));
            while (true)
            {
                var melee = priceMelee <= gold;
                var ranged = priceRanged <= gold;
                if (!melee && !ranged) break;
                if (kinds.Count >= Cells) break;
                var pickMelee = melee && (!ranged || rng.NextDouble() < meleeShare);
                if (pickMelee)
                {
                    gold -= Truncate(priceMelee);
                    priceMelee *= 1.175f;
                    kinds.Add(1);
                }
                else
                {
                    gold -= Truncate(priceRanged);
                    priceRanged *= 1.175f;
                    kinds.Add(11);
                }
                bought++;
                lastBuy = l;
                MergeAll(kinds);
            }
        }
        economy = new Economy(level >= 2 ? Truncate(earn) : 100, gold, priceMelee, priceRanged, bought, lastBuy);
        return Place(kinds, rng);
    }

    /// <summary>The level from which the bot's players, by a wide sample of them, buy nothing more:
    /// the pay and prices have passed the integer ceiling, so from there on a player holds the same
    /// army at every level.</summary>
    public static int FrozenFrom()
    {
        var last = 0;
        for (var r = 0; r < 400; r++)
        {
            Army(300, new Random(SeedOf(1, 0, r)), out var e);
            last = Math.Max(last, e.LastBuy);
        }
        return last + 1;
    }

    private static long Truncate(float v) => v >= int.MaxValue ? int.MaxValue : (long)v;

    /// <summary>Merges equal pairs until none is left, lowest grades first.</summary>
    public static void MergeAll(List<int> kinds)
    {
        while (true)
        {
            kinds.Sort();
            var merged = false;
            for (var i = 0; i + 1 < kinds.Count; i++)
            {
                if (kinds[i] != kinds[i + 1] || !Merges(kinds[i])) continue;
                var next = kinds[i] + 1;
                kinds.RemoveAt(i + 1);
                kinds[i] = next;
                merged = true;
                break;
            }
            if (!merged) return;
        }
    }

    /// <summary>Melee on the two front rows (nearest the enemy), ranged on the two back rows, each
    /// on cells the player happened to choose; a row further when a side has more than ten.</summary>
    private static List<(int kind, int cell)> Place(List<int> kinds, Random rng)
    {
        var taken = new bool[Cells];
        var result = new List<(int, int)>();
        foreach (var (ranged, rows) in new[] { (false, new[] { 2, 1, 0 }), (true, new[] { 0, 1, 2 }) })
        {
            var mine = kinds.Where(k => k > 10 == ranged).ToList();
            // The two preferred rows in a random order, then the last row.
            var preferred = rows.Take(2).SelectMany(r => Enumerable.Range(0, 5).Select(c => 3 * c + r)).OrderBy(_ => rng.Next()).ToList();
            var order = preferred.Concat(Enumerable.Range(0, 5).Select(c => 3 * c + rows[2]).OrderBy(_ => rng.Next())).ToList();
            foreach (var kind in mine)
            {
                var cell = order.First(c => !taken[c]);
                taken[cell] = true;
                result.Add((kind, cell));
            }
        }
        return result;
    }

    /// <summary>One battle of the bot against the formation of level <paramref name="level"/>; true when it wins.</summary>
    public static bool Play(FighterContent content, LevelFile file, int level, int seed) =>
        Battle(content, Army(level, new Random(seed)), Enemies(file, file.Data.map[file.Data.EntryIndexFor(level)]), seed);

    /// <summary>A formation as the simulator takes it: fighters.json template and position of each enemy.</summary>
    public static (int template, float x, float y)[] Enemies(LevelFile file, Map entry) =>
        entry.Enemiess.Select(p => (file.Templates[file.TemplateIndex(p.enemy)], p.IndexX, p.IndexY)).ToArray();

    /// <summary>One battle of <paramref name="army"/> against <paramref name="enemies"/>; true when the army wins.</summary>
    public static bool Battle(FighterContent content, IReadOnlyList<(int kind, int cell)> army, IReadOnlyList<(int template, float x, float y)> enemies, int seed)
    {
        var armies = new BattleArmies { Seed = seed, MaxSeconds = 150 };
        foreach (var (kind, cell) in army)
            armies.Allies.Add(new ArmyEntry { Id = kind, X = Spacing * (cell / 3), Y = Spacing * (cell % 3) });
        foreach (var (template, x, y) in enemies)
            armies.Enemies.Add(new ArmyEntry { Id = template, X = x, Y = y });
        using var sim = BattleSimulation.Prepare(armies, content);
        sim.Play();
        return sim.Outcome == "win";
    }

    /// <summary>The seed of one run of one level: the same level and run always fight the same battle.</summary>
    public static int SeedOf(int baseSeed, int level, int run)
    {
        // A fixed mix (the framework's hash changes from process to process).
        var x = (uint)baseSeed * 0x9E3779B1u ^ (uint)level * 0x85EBCA77u ^ (uint)run * 0xC2B2AE3Du;
        x ^= x >> 15;
        x *= 0x2C1B3C6Du;
        x ^= x >> 12;
        return (int)(x & int.MaxValue);
    }
}
