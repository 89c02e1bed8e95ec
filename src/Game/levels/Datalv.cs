using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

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
        for (var i = 0; i < map.Count; i++) HandOver(map[i], i);
    }

    /// <summary>What <see cref="Load"/> does for one entry: the shared template and cell lists, and
    /// the front and back cells split from whole groups of three (a trailing cell or two belong to neither).</summary>
    public void HandOver(Map m, int index)
    {
        m.defaulEnemy = DefaulEnemy;
        m.world = World;
        m.entry = index;
        m.spawnMlee.Clear();
        m.spawnRange.Clear();
        m.spawnData = Spawndata;
        for (var i = 0; i < Spawndata.Count - 2; i += 3)
        {
            m.spawnMlee.Add(Spawndata[i]);
            m.spawnMlee.Add(Spawndata[i + 1]);
            m.spawnRange.Add(Spawndata[i + 2]);
        }
    }

    /// <summary>The entry a level plays, by the spawner's own rule: its own while there is one,
    /// past the end the last ten again in turn.</summary>
    public int EntryIndexFor(int level) => SpawnEnemyLv.EntryIndex(level, map.Count);

    /// <summary>The enemy-side cell a placement stands on, or −1 when it stands on none.</summary>
    public int CellIndex(InforEnemy p)
    {
        var at = new System.Numerics.Vector3(p.IndexX, p.IndexY, 0);
        for (var i = 0; i < Spawndata.Count; i++)
        {
            var c = Spawndata[i].Transform.Position;
            if (Rules.SamePosition(new System.Numerics.Vector3(c.X, c.Y, 0), at)) return i;
        }
        return -1;
    }
}
