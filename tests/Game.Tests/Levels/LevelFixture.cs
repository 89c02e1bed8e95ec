using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Levels;
using LevelType = MergeBattle.Game.Levels.Type;

namespace MergeBattle.Game.Tests.Levels;

/// <summary>Level data built in code: twenty enemy templates whose only trait is their Power (melee
/// 0–9, ranged 10–19, as the shipped ladder), fifteen enemy-side cells and a seeded world.</summary>
public sealed class LevelFixture : IDisposable
{
    public static readonly int[] ShippedPowers = [10, 16, 26, 41, 66, 105, 168, 268, 429, 687, 9, 14, 23, 37, 59, 94, 151, 242, 387, 618];

    public readonly HeadlessHost Host;
    public readonly Datalv Data;

    public LevelFixture(int seed = 1, int cells = 15, int[]? powers = null)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        Data = new Datalv { World = Host.World };
        powers ??= ShippedPowers;
        for (var i = 0; i < powers.Length; i++) Data.DefaulEnemy.Add(Template(i, powers[i]));
        for (var c = 0; c < cells; c++) Data.Spawndata.Add(LevelFile.Cell(Host.World, c, CellAt(c)));
    }

    public World World => Host.World;

    /// <summary>Where the shipped file puts cell c: five columns of three, the back row last.</summary>
    public static Vector2 CellAt(int c) => new(1.1f * (c / 3), 4.95f + 1.1f * (c % 3));

    public Unit Template(int index, int power)
    {
        var t = World.CreateTemplate("enemy " + index);
        t.Tag = Const.ENEMY_TAG;
        if (index < 10) { var m = t.AddComponent<EnemyMlee>(); m.Power = power; return m; }
        var r = t.AddComponent<EnemyRange>();
        r.Power = power;
        return r;
    }

    /// <summary>A loaded entry, ready for the generator.</summary>
    public Map Entry(int level, LevelType type = LevelType.type_1, int power = 300)
    {
        var m = new Map { level = level, typeMap = type, TotalPower = power };
        Data.map.Add(m);
        Data.Load();
        return m;
    }

    /// <summary>The placements as (template index, cell index) pairs.</summary>
    public List<(int template, int cell)> Placements(Map m) =>
        m.Enemiess.Select(p => (Data.DefaulEnemy.IndexOf(p.enemy!), CellOf(p))).ToList();

    public int CellOf(InforEnemy p) =>
        Data.Spawndata.FindIndex(t => Vector2.DistanceSquared(t.Transform.Position.XY(), new Vector2(p.IndexX, p.IndexY)) < 1e-10f);

    public void Dispose() => Host.Dispose();
}
