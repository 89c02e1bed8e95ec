using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Levels;

/// <summary>Puts the current level's enemy formation on the field when the battle scene starts,
/// and sets up the player's side of the first two levels: the opening army of level 0, the free
/// fighters of the tutorial level.</summary>
public class SpawnEnemyLv : Component
{
    public Datalv? data;
    private int level;

    /// <summary>The opening army: (template, cell) in the order it is placed.</summary>
    public static readonly (int template, int cell)[] OpeningArmy = [(2, 7), (3, 8), (4, 11), (4, 5), (6, 0), (8, 6), (7, 12)];

    /// <summary>The level number this scene was set up for.</summary>
    public int Level => level;

    // After the grid, the save load and the army manager's start-up (which would show the buy buttons again).
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        level = gm.Level;
        if (level == -1) level = 0;
        var entry = data == null ? null : EntryIndex(level, data.map.Count) is var i and >= 0 ? data.map[i] : null;
        if (level == 1)
        {
            gm.SpawnMleeAtGrid();
            var gui = GameGuiManager.Instance;
            if (gui != null)
            {
                if (gui.SpawnMlee.Alive()) gui.SpawnMlee.SetActive(false);
                if (gui.SpawnRange.Alive()) gui.SpawnRange.SetActive(false);
            }
            if (gm.check == 1) gm.SpawnRangeAtGrid();
        }
        if (level == 0)
            foreach (var (template, cell) in OpeningArmy) spawnAllies(template, cell);
        if (entry == null) return;
        var gc = GameController.Instance;
        for (var k = 0; k < entry.SumEnemy(); k++)
        {
            var placement = entry.Enemiess[k];
            if (!placement.enemy.Alive() || !gc.Alive()) continue;
            var copy = Instantiate(placement.enemy.GameObject);
            copy.Transform.Position = new Vector3(placement.IndexX, placement.IndexY, 0);
            var body = copy.GetComponent<MeshRenderer>();
            if (body != null) body.SortingOrder = Rules.DrawOrder(placement.IndexY);
            var unit = copy.GetComponent<Unit>();
            if (unit != null) gc.Enemies.Add(unit);
        }
    }

    /// <summary>Creates opening-army template <paramref name="allyLv"/> on board cell <paramref name="Pos"/>.</summary>
    public void spawnAllies(int allyLv, int Pos)
    {
        var gm = GameManager.Instance;
        if (gm == null || Pos < 0 || Pos >= gm.spawnPos.Count || allyLv < 0 || allyLv >= gm.draggableobject.Count) return;
        var template = gm.draggableobject[allyLv];
        if (template.Alive()) gm.PlaceFighter(template, gm.spawnPos[Pos]);
    }

    /// <summary>The entry a level plays: its own while the data has one; past the last entry the
    /// last ten come round again in turn (fewer when the data holds fewer), so the spawner never
    /// reads outside the list while the level number keeps counting. −1 when there are no entries.</summary>
    public static int EntryIndex(int level, int count)
    {
        if (count <= 0) return -1;
        if (level < 0) return 0;
        if (level < count) return level;
        var last = count - 1;
        var first = Math.Max(0, last - 9);
        return first + (int)(((long)level - last - 1) % (last - first + 1));
    }
}
