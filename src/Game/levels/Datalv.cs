using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Levels;

/// <summary>The level data: enemy templates (melee from 0, ranged from 10, each stronger than the
/// one before), the fifteen enemy-side cells in groups of three, and one entry per level.</summary>
public sealed class Datalv
{
    public List<Unit> DefaulEnemy = new();
    public List<Tile> Spawndata = new();
    /// <summary>Entry i is the formation of level i.</summary>
    public List<Map> map = new();
    /// <summary>The world whose random source and log the authoring operations use.</summary>
    public World? World;

    /// <summary>Hands the shared template and cell lists to every entry, so the generator can run on it.</summary>
    public void Load()
    {
        (World ?? World.Current).Log.Write("Data Loaded");
        foreach (var m in map)
        {
            m.defaulEnemy = DefaulEnemy;
            m.world = World;
        }
        foreach (var m in map)
        {
            m.spawnMlee.Clear();
            m.spawnRange.Clear();
            m.spawnData = Spawndata;
            // Whole groups only: a trailing cell or two belong to neither list.
            for (var i = 0; i < Spawndata.Count - 2; i += 3)
            {
                m.spawnMlee.Add(Spawndata[i]);
                m.spawnMlee.Add(Spawndata[i + 1]);
                m.spawnRange.Add(Spawndata[i + 2]);
            }
        }
    }
}
