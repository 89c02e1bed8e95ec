using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Levels;

/// <summary>One level entry: the designer's level number, formation type and budget, and the
/// finished formation the game spawns. The lists below the stored fields are handed over by
/// <see cref="Datalv.Load"/> for the formation generator; play reads only <see cref="Enemiess"/>.</summary>
public sealed partial class Map
{
    /// <summary>Chooses the template band and the enemy count range; play picks entries by position instead.</summary>
    public int level;
    /// <summary>One placement per enemy, in spawn order.</summary>
    public List<InforEnemy> Enemiess = new();
    /// <summary>What a random formation may spend.</summary>
    public int TotalPower = 300;
    public Type typeMap = Type.type_1;
    private int halfNumOfEnemy = 10;
    private int EnemyLv;
    public List<Unit> defaulEnemy = new();
    public List<Tile> spawnData = new();
    /// <summary>The first two cells of each group of three: the front rows.</summary>
    public List<Tile> spawnMlee = new();
    /// <summary>The third cell of each group: the back row.</summary>
    public List<Tile> spawnRange = new();
    // The engine's random source and log, handed over with the lists.
    internal World? world;

    /// <summary>The template band the last derivation (or stepwise formation) left.</summary>
    public int Band => EnemyLv;
    public int HalfNumOfEnemy => halfNumOfEnemy;

    private World EngineWorld => world ?? World.Current;

    public int SumEnemy() => Enemiess.Count;

    public int NumOfEnemy() => EngineWorld.Random.Range(6, 9);

    public int RandomNumEnemy(int min, int max) => EngineWorld.Random.Range(min, max);

    /// <summary>Band from the level number: up to 10 is band 0, each ten above one more, 91 to 200
    /// all band 9; above 200 the band stays as it was.</summary>
    internal void LoadLevel()
    {
        EnemyLv = BandOf(level, EnemyLv);
        halfNumOfEnemy = 10;
    }

    /// <summary>The band a level number gives; above 200 the band is left at <paramref name="previous"/>
    /// (0 for an entry never generated before).</summary>
    public static int BandOf(int level, int previous = 0)
    {
        for (var b = 10; b <= 200; b += 10)
            if (level <= b) return Math.Min(b / 10, 10) - 1;
        return previous;
    }

    /// <summary>How many enemies a random formation places and how its budget splits between melee and ranged.</summary>
    public InforCombat inForCombat()
    {
        int min = 6, max = 10;
        if (level >= 11)
        {
            min = 7;
            max = 11;
        }
        EngineWorld.Log.Write("min = " + min + "max = " + max);
        var random = EngineWorld.Random;
        var total = random.Range(min, max);
        var melee = random.Range(total / 2 - 1, total / 2 + 2);
        var a = (int)(TotalPower * 0.55f);
        var b = (int)(TotalPower * 0.9f);
        var power = random.Range(a, b);
        return new InforCombat
        {
            NumOfMlee = melee,
            NumOfRange = total - melee,
            MleePower = power,
            RangePower = TotalPower - power,
        };
    }

    internal void SetTileFalse()
    {
        foreach (var t in spawnMlee) t.Checker = false;
        foreach (var t in spawnRange) t.Checker = false;
    }
}
