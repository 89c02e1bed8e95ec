using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Levels;

/// <summary>An older way to field enemies: fixed layouts per level, no level data. The scene
/// carries it but nothing calls it, and its cells start empty.</summary>
public class DataGameLv : Component
{
    /// <summary>Enemy templates: 0–2 one group, 3–5 the heavier group of the same bands.</summary>
    public List<Unit> EnemiesSpawn = new();
    /// <summary>Enemy-side cells 0–14.</summary>
    public List<Tile> CenterPoint = new();

    /// <summary>The last one created in the world running on this thread.</summary>
    public static DataGameLv? Instance => World.CurrentOrNull?.Single<DataGameLv>();

    protected override void Awake()
    {
        World.SetSingle(this);
        CenterPoint = new List<Tile>();
    }

    protected override void OnDestroy() => World.ClearSingle(this);

    public void DataEnemy(int level)
    {
        switch (level)
        {
            case 1:
                var gui = GameGuiManager.Instance;
                if (gui != null)
                {
                    if (gui.SpawnMlee.Alive()) gui.SpawnMlee.SetActive(false);
                    if (gui.SpawnRange.Alive()) gui.SpawnRange.SetActive(false);
                }
                var gm = GameManager.Instance;
                if (gm != null)
                {
                    gm.SpawnMleeAtGrid();
                    World.Log.Write("DatagameLv check " + gm.check);
                    if (gm.check == 1) gm.SpawnRangeAtGrid();
                }
                At(0, 10); At(3, 5);
                break;
            case 2:
                At(3, 8); At(0, 4); At(0, 10);
                break;
            case 3:
                At(3, 5); At(3, 11); At(1, 7);
                break;
            default:
                StyleOfSpawn(Rules.RandomInt(0, 6), level);
                break;
        }
    }

    public void SpawnEnemy(Unit enemy, Vector3 position)
    {
        if (!enemy.Alive()) return;
        var copy = Instantiate(enemy.GameObject, position, Vector3.Zero).GetComponent<Unit>();
        var gc = GameController.Instance;
        if (copy != null && gc.Alive()) gc.Enemies.Add(copy);
    }

    /// <summary>The band of a level: 0 for levels up to 10, one more per ten up to 190, the level
    /// itself above that.</summary>
    public static int Band(int level)
    {
        for (var b = 10; b <= 190; b += 10)
            if (level <= b) return b / 10 - 1;
        return level;
    }

    /// <summary>The five fixed layouts: (template, cell) in spawn order; L the band's light template, H = L + 3.</summary>
    public static (int template, int cell)[] Layout(int n, int level)
    {
        var l = Band(level) % 3;
        var h = l + 3;
        return n switch
        {
            0 => [(l, 3), (l, 6), (l, 9), (h, 5), (h, 11)],
            1 => [(l, 0), (l, 6), (l, 12), (h, 5), (h, 8), (h, 11)],
            2 => [(l + 1, 4), (l + 1, 10), (h, 2), (h, 8), (h, 14)],
            3 => [(l, 0), (l, 3), (l, 9), (l, 12), (h, 5), (h, 11)],
            4 => [(h, 2), (h, 8), (h, 14), (l, 4), (h, 7), (l, 10)],
            _ => [],
        };
    }

    public void StyleOfSpawn(int n, int level)
    {
        foreach (var (template, cell) in Layout(n, level)) At(template, cell);
    }

    // A template or cell the scene does not have places nothing.
    private void At(int template, int cell)
    {
        if (template < 0 || template >= EnemiesSpawn.Count || cell < 0 || cell >= CenterPoint.Count) return;
        SpawnEnemy(EnemiesSpawn[template], CenterPoint[cell].Transform.Position);
    }
}
