using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Levels;

// The formation generator: turns an entry's type, level and budget into its stored placements.
// Run while authoring only; the game spawns what was stored.
public sealed partial class Map
{
    /// <summary>Why the last generation left the entry as it was; null when it succeeded.</summary>
    public string? Fault { get; private set; }

    // Position in the level data, for messages; set by Load.
    internal int entry = -1;

    /// <summary>For each placement of the last generation, the kind of enemy the formation meant
    /// there: 'M' melee, 'R' ranged, '#' a template named outright. A band high enough pushes an
    /// M+k past the melee templates into the ranged ones; the check compares the two.</summary>
    public List<char> PlacedAs { get; } = new();

    /// <summary>A formation that cannot be built for this entry: an index outside a list, a template
    /// without the part whose Power is needed, or no free cell left.</summary>
    private sealed class FormationFault(string message) : InvalidOperationException(message);

    /// <summary>Builds the entry's formation. When it cannot be built the previous placements stay
    /// and <see cref="Fault"/> says which placement and index failed.</summary>
    public void RenderCloneData()
    {
        Fault = null;
        LoadLevel();
        if (Formations.KeepsPlacements(typeMap)) return;
        var previous = Enemiess.ToList();
        Enemiess.Clear();
        PlacedAs.Clear();
        try
        {
            if (spawnData.Count == 0 || defaulEnemy.Count == 0)
                throw new FormationFault("the entry has no templates or cells; run Load on the level data first");
            Build();
        }
        catch (FormationFault f)
        {
            Enemiess.Clear();
            Enemiess.AddRange(previous);
            PlacedAs.Clear();
            Fault = $"level entry {(entry >= 0 ? entry : level)} ({typeMap}, level {level}, band {EnemyLv}) not generated: {f.Message}";
        }
    }

    private void Build()
    {
        switch (typeMap)
        {
            case Type.type_random:
                SetTileFalse();
                var d = inForCombat();
                SolutionForMlee(defaulEnemy, d, EnemyLv);
                SolutionForRange(defaulEnemy, d, EnemyLv);
                EngineWorld.Log.Write("render level " + level + " theo style " + typeMap);
                return;
            case Type.t26:
                StepwiseT26();
                return;
            case Type.t27:
                StepwiseT27();
                return;
            case Type.t29:
                StepwiseT29();
                return;
        }
        if (typeMap == Type.t50) EngineWorld.Log.Write("enemylv = " + EnemyLv);
        var layout = Formations.Layout(typeMap);
        for (var k = 0; k < layout.Count; k++)
        {
            var p = layout[k];
            var template = p.Kind switch
            {
                'M' => EnemyLv + p.Offset,
                'R' => halfNumOfEnemy + EnemyLv + p.Offset,
                _ => p.Offset,
            };
            Place(template, p.Cell, $"placement {k + 1} ({p})", p.Kind);
        }
        if (typeMap is >= Type.type_0 and <= Type.type_5) EngineWorld.Log.Write("render level " + level + " Theo style " + typeMap);
    }

    // ---- stepwise formations: the band moves as they place ------------------------------------

    private int stepwisePlaced;

    private void StepM(int x, int cell) => Place(x, cell, $"placement {++stepwisePlaced} (melee {x} at cell {cell})", 'M');
    private void StepR(int x, int cell) => Place(halfNumOfEnemy + x, cell, $"placement {++stepwisePlaced} (ranged {halfNumOfEnemy + x} at cell {cell})", 'R');

    private void StepwiseT26()
    {
        stepwisePlaced = 0;
        foreach (var r in (ReadOnlySpan<int>)[4, 7, 10])
        {
            if (r == 7) EnemyLv += 2;
            StepM(EnemyLv, r);
            StepR(EnemyLv + 1, r + 1);
            if (EnemyLv == 4) EnemyLv = 2;
        }
        StepM(EnemyLv - 1, 6);
    }

    private void StepwiseT27()
    {
        stepwisePlaced = 0;
        foreach (var r in (ReadOnlySpan<int>)[4, 7, 10])
        {
            if (r == 7) EnemyLv += 3;
            StepM(EnemyLv, r);
            StepR(EnemyLv, r + 1);
            if (EnemyLv == 5) EnemyLv = 2;
        }
    }

    private void StepwiseT29()
    {
        stepwisePlaced = 0;
        foreach (var r in (ReadOnlySpan<int>)[5, 8, 11])
        {
            StepR(EnemyLv + 1, r);
            EnemyLv++;
        }
        EnemyLv = 2;
        foreach (var r in (ReadOnlySpan<int>)[3, 9])
        {
            StepM(EnemyLv + 1, r);
            StepM(EnemyLv, r + 1);
        }
        StepM(EnemyLv + 2, 7);
    }

    // ---- placing -------------------------------------------------------------------------------

    private void Place(int template, int cell, string placement, char kind)
    {
        Append(TemplateAt(template, placement + ": "), CellAt(cell, placement + ": "));
        PlacedAs[^1] = kind;
    }

    /// <summary>Appends template <paramref name="EnemyLv"/> (a plain index here) at cell <paramref name="Pos"/>;
    /// the cell's occupancy is neither read nor set, so two placements may share it.</summary>
    public void SaveEnemyPos(int EnemyLv, int Pos) => Append(TemplateAt(EnemyLv, ""), CellAt(Pos, ""));

    public void SaveEnemyMlee(int enemylv, Tile Pos) => Append(TemplateAt(enemylv, ""), Pos);

    public void SaveEnemyRange(int enemylv, Tile Pos) => Append(TemplateAt(enemylv, ""), Pos);

    // The index checks every placing path shares; where names the placement for the message.
    private Unit TemplateAt(int index, string where) =>
        index >= 0 && index < defaulEnemy.Count ? defaulEnemy[index]
        : throw new FormationFault($"{where}template index {index} is outside the template list (0 to {defaulEnemy.Count - 1})");

    private Tile CellAt(int index, string where) =>
        index >= 0 && index < spawnData.Count ? spawnData[index]
        : throw new FormationFault($"{where}cell index {index} is outside the cell list (0 to {spawnData.Count - 1})");

    private void Append(Unit template, Tile cell)
    {
        var at = cell.Transform.Position;
        Enemiess.Add(new InforEnemy { enemy = template, IndexX = at.X, IndexY = at.Y });
        PlacedAs.Add('#');
    }

    // ---- random formation -----------------------------------------------------------------------

    /// <summary>Spends the melee budget on melee templates of the band, strongest first.</summary>
    public void SolutionForMlee(List<Unit> enemies, InforCombat dataEnemy, int EnemyLv) => Solve(enemies, dataEnemy, EnemyLv, melee: true);

    /// <summary>Spends the ranged budget on ranged templates of the band, strongest first.</summary>
    public void SolutionForRange(List<Unit> enemies, InforCombat dataEnemy, int EnemyLv) => Solve(enemies, dataEnemy, EnemyLv + halfNumOfEnemy, melee: false);

    private void Solve(List<Unit> enemies, InforCombat d, int e, bool melee)
    {
        var budget = (int)(melee ? d.MleePower : d.RangePower);
        var left = melee ? d.NumOfMlee : d.NumOfRange;
        var cap = left;
        EngineWorld.Log.Write(melee
            ? "mleepower = " + budget + " numofMlee: " + cap + " total: " + (cap + d.NumOfRange)
            : "Rangepower = " + budget + " numofRange: " + cap + " total: " + (cap + d.NumOfMlee));
        if (left <= 0) return;
        var random = EngineWorld.Random;
        var c = e + 3;
        while (true)
        {
            var i = c < e ? e + 2 : c;
            var lim = c > e + 1 ? cap - 1 : cap;
            // Not even the weakest template of the band fits what is left.
            if (Power(enemies, e, melee) >= budget) return;
            var p = Power(enemies, i, melee);
            if (p > budget)
            {
                c = i - 1;
                continue;
            }
            var n = random.Range(0, lim);
            if (melee) EngineWorld.Log.Write("Difference = " + (budget - p) + " n = " + n);
            if ((long)n * p > budget)
            {
                cap--;
                if (cap <= 0)
                {
                    cap = left;
                    c = i - 1;
                }
                else c = i;
                continue;
            }
            if (n == 0) n = 1;
            left -= n;
            cap = left;
            for (var k = 0; k < n; k++)
            {
                var what = $"random {(melee ? "melee" : "ranged")} enemy (template {i})";
                if (melee) SaveEnemyMlee(i, RandomPosEnemyMlee() ?? throw new FormationFault(what + ": no free melee cell left"));
                else SaveEnemyRange(i, RandomPosEnemyRange() ?? throw new FormationFault(what + ": no free ranged cell left"));
                PlacedAs[^1] = melee ? 'M' : 'R';
            }
            budget -= n * p;
            c = i - 1;
            if (left < 1) return;
        }
    }

    private static int Power(List<Unit> enemies, int index, bool melee)
    {
        var part = melee ? "melee" : "ranged";
        if (index < 0 || index >= enemies.Count)
            throw new FormationFault($"random {part} enemies: template index {index} is outside the template list (0 to {enemies.Count - 1})");
        var t = enemies[index].GameObject;
        if (melee && t.GetComponent<EnemyMlee>() is { } m) return m.Power;
        if (!melee && t.GetComponent<EnemyRange>() is { } r) return r.Power;
        throw new FormationFault($"random {part} enemies: template index {index} ({t.Name}) has no enemy {part} part to read its Power from");
    }

    /// <summary>A random free front cell, now taken; null when every one is taken.</summary>
    private Tile? RandomPosEnemyMlee() => RandomFree(spawnMlee);

    /// <summary>A random free back cell, now taken; null when every one is taken.</summary>
    private Tile? RandomPosEnemyRange() => RandomFree(spawnRange);

    private Tile? RandomFree(List<Tile> cells)
    {
        var free = cells.Where(t => !t.Checker).ToList();
        if (free.Count == 0) return null;
        var k = EngineWorld.Random.Range(0, free.Count);
        free[k].Checker = true;
        return free[k];
    }
}
