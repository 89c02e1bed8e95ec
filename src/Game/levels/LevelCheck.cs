using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Levels;

/// <summary>The designer's check of the level data: every entry's type buildable for its band,
/// every stored formation the one its type places, every enemy on an enemy-side cell and none
/// sharing a cell unless the formation itself puts two there.</summary>
public static class LevelCheck
{
    /// <summary>The template's Power, from whichever enemy part it has; 0 with none.</summary>
    public static int PowerOf(Unit? template)
    {
        if (template == null) return 0;
        var o = template.GameObject;
        if (o.GetComponent<EnemyMlee>() is { } m) return m.Power;
        return o.GetComponent<EnemyRange>() is { } r ? r.Power : 0;
    }

    /// <summary>Every fault of the data, one line each, naming the entry, the placement and the index.</summary>
    public static List<string> Faults(Datalv data)
    {
        var faults = new List<string>();
        for (var i = 0; i < data.map.Count; i++) Check(data, i, faults);
        return faults;
    }

    /// <summary>The faults of one entry, appended to <paramref name="faults"/>.</summary>
    public static void Check(Datalv data, int i, List<string> faults)
    {
        var m = data.map[i];
        var band = Map.BandOf(m.level);
        var name = $"level entry {i} ({m.typeMap}, level {m.level}, band {band})";
        if (m.Enemiess.Count == 0) faults.Add($"{name}: has no enemies; the level would be won before it starts");

        var cells = new int[m.Enemiess.Count];
        for (var k = 0; k < m.Enemiess.Count; k++)
        {
            var p = m.Enemiess[k];
            cells[k] = data.CellIndex(p);
            if (cells[k] < 0) faults.Add($"{name}: placement {k + 1} at ({p.IndexX}, {p.IndexY}) stands on no enemy-side cell");
        }

        if (m.typeMap == Type.type_random) CheckRandom(data, m, band, name, cells, faults);
        else if (Formations.KeepsPlacements(m.typeMap)) CheckShared(m, name, cells, faults);
        else CheckAgainstType(data, i, name, faults);
    }

    // A fixed or stepwise type: build it afresh and compare, so an index out of range for the band
    // and a formation edited or left behind by a type change are both caught.
    private static void CheckAgainstType(Datalv data, int i, string name, List<string> faults)
    {
        var m = data.map[i];
        var scratch = new Map
        {
            level = m.level,
            typeMap = m.typeMap,
            TotalPower = m.TotalPower,
            defaulEnemy = data.DefaulEnemy,
            spawnData = data.Spawndata,
            world = data.World,
            entry = i,
        };
        scratch.RenderCloneData();
        if (scratch.Fault != null)
        {
            faults.Add(scratch.Fault);
            return;
        }
        faults.AddRange(Misplaced(data, scratch, name));
        var want = scratch.Enemiess;
        var have = m.Enemiess;
        for (var k = 0; k < Math.Max(want.Count, have.Count); k++)
        {
            if (k < want.Count && k < have.Count && want[k].enemy == have[k].enemy
                && Rules.SamePosition(new(want[k].IndexX, want[k].IndexY, 0), new(have[k].IndexX, have[k].IndexY, 0))) continue;
            var stored = k < have.Count ? $"template index {data.DefaulEnemy.IndexOf(have[k].enemy!)} at cell {data.CellIndex(have[k])}" : "nothing";
            var placed = k < want.Count ? $"template index {data.DefaulEnemy.IndexOf(want[k].enemy!)} at cell {data.CellIndex(want[k])}" : "nothing";
            faults.Add($"{name}: placement {k + 1} stores {stored} but the type places {placed}; run levels generate --from {i} --to {i}");
            return;
        }
    }

    /// <summary>The placements of a freshly generated entry whose template is not the kind of enemy
    /// the formation meant there: a melee slot given a ranged template or the reverse, as a high
    /// band pushes an offset past the end of the melee templates.</summary>
    public static List<string> Misplaced(Datalv data, Map generated, string name)
    {
        var faults = new List<string>();
        for (var k = 0; k < generated.Enemiess.Count && k < generated.PlacedAs.Count; k++)
        {
            var want = generated.PlacedAs[k];
            if (want == '#') continue;
            var t = generated.Enemiess[k].enemy;
            var isMelee = t.Alive() && t.GameObject.GetComponent<EnemyMlee>() != null;
            var isRanged = t.Alive() && t.GameObject.GetComponent<EnemyRange>() != null;
            if (want == 'M' ? isMelee : isRanged) continue;
            var index = data.DefaulEnemy.IndexOf(t!);
            faults.Add($"{name}: placement {k + 1} puts {(isRanged ? "ranged" : "melee")} template {index} ({t!.GameObject.Name}) on cell {data.CellIndex(generated.Enemiess[k])}, where the formation wants a {(want == 'M' ? "melee" : "ranged")} enemy");
        }
        return faults;
    }

    // A random formation: melee of the band's four weakest-to-strongest on front cells, ranged
    // likewise on back cells, one enemy a cell.
    private static void CheckRandom(Datalv data, Map m, int band, string name, int[] cells, List<string> faults)
    {
        for (var k = 0; k < 4; k++)
        {
            foreach (var (index, melee) in new[] { (band + k, true), (band + 10 + k, false) })
            {
                var ok = index < data.DefaulEnemy.Count && (melee
                    ? data.DefaulEnemy[index].GameObject.GetComponent<EnemyMlee>() != null
                    : data.DefaulEnemy[index].GameObject.GetComponent<EnemyRange>() != null);
                if (!ok)
                {
                    faults.Add($"{name}: a random formation reads template index {index}, which {(index < data.DefaulEnemy.Count ? $"has no enemy {(melee ? "melee" : "ranged")} part" : $"is outside the template list (0 to {data.DefaulEnemy.Count - 1})")}");
                    return;
                }
            }
        }
        for (var k = 0; k < m.Enemiess.Count; k++)
        {
            var t = data.DefaulEnemy.IndexOf(m.Enemiess[k].enemy!);
            var melee = t < 10;
            var lo = melee ? band : band + 10;
            if (t < lo || t > lo + 3) faults.Add($"{name}: placement {k + 1} has template index {t}, outside the band's {(melee ? "melee" : "ranged")} templates {lo} to {lo + 3}");
            if (cells[k] >= 0 && (cells[k] % 3 == 2) == melee) faults.Add($"{name}: placement {k + 1} puts a {(melee ? "melee" : "ranged")} enemy on cell {cells[k]}, a {(melee ? "back" : "front")} cell");
        }
        CheckShared(m, name, cells, faults);
    }

    private static void CheckShared(Map m, string name, int[] cells, List<string> faults)
    {
        for (var k = 0; k < cells.Length; k++)
            for (var j = 0; j < k; j++)
                if (cells[k] >= 0 && cells[k] == cells[j])
                    faults.Add($"{name}: placements {j + 1} and {k + 1} share cell {cells[k]}");
    }
}
