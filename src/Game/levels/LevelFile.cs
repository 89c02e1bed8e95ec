using System.Globalization;
using System.Numerics;
using System.Text;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Levels;

/// <summary>content/levels.json: the level data as the designer stores it. Templates are indices
/// into the enemy templates of fighters.json, cells are the fifteen enemy-side positions, and every
/// entry keeps its formation as template (an index into this file's template list) and position.
/// Read checks every value, so a wrong index stops start-up naming the entry and field; writing
/// keeps the text of every entry the caller did not touch exactly as it was.</summary>
public sealed class LevelFile
{
    public const string FileName = "levels.json";
    public const int CellCount = 15;
    /// <summary>Past the last entry the game repeats the last ten, so there must be ten.</summary>
    public const int MinEntries = 10;
    /// <summary>Formation types run 0 to 114.</summary>
    public const int TypeCount = 115;

    private readonly List<string?> sources;

    private LevelFile(string path, Datalv data, List<int> templates, List<string?> sources)
    {
        Path = path;
        Data = data;
        Templates = templates;
        this.sources = sources;
    }

    public string Path { get; }
    public Datalv Data { get; }
    /// <summary>For each position of <see cref="Datalv.DefaulEnemy"/>, its enemy template in fighters.json.</summary>
    public IReadOnlyList<int> Templates { get; }

    /// <summary>The level data of <paramref name="contentDirectory"/>, on the catalog's enemy templates.
    /// The file is read once a process (again when it changed); each call builds its own data.</summary>
    public static Datalv Load(World world, FighterCatalog catalog, string contentDirectory)
    {
        var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(contentDirectory, FileName));
        var enemies = EnemyUnits(catalog);
        var text = ContentCache.Get($"levels:{enemies.Count}:{path}", [path], () => Parse(path, enemies.Count));
        return Bind(text, path, world, enemies).Data;
    }

    /// <summary>The catalog's twenty enemy templates as the units the level data names.</summary>
    public static List<Unit> EnemyUnits(FighterCatalog catalog)
    {
        var list = new List<Unit>();
        for (var i = 0; i < catalog.Content.Enemies.Count; i++) list.Add(catalog.Enemy(i).GetComponent<Unit>()!);
        return list;
    }

    /// <summary>Reads and checks the file; cells become templates of <paramref name="world"/>.</summary>
    public static LevelFile Read(string path, World world, IReadOnlyList<Unit> enemies) =>
        Bind(Parse(path, enemies.Count), path, world, enemies);

    /// <summary>The file as read and checked, before it is put on any world's templates.</summary>
    private sealed record Parsed(List<int> Templates, List<Vector2> Cells, List<ParsedEntry> Entries);

    private sealed record ParsedEntry(int Level, Type Type, int Power, (int Enemy, float X, float Y)[] Placements, string Source);

    private static Parsed Parse(string path, int enemyCount)
    {
        using var file = ContentFile.Open(path);
        var root = file.Root;
        root.OnlyFields("templates", "cells", "map");

        var templates = new List<int>();
        var templateItems = root.Array("templates", minCount: 1);
        for (var i = 0; i < templateItems.Count; i++)
        {
            var el = templateItems[i].Element;
            if (el.ValueKind != System.Text.Json.JsonValueKind.Number || !el.TryGetInt32(out var t))
                throw root.Error($"templates[{i}]", "must be a whole number: an enemy template of fighters.json");
            if (t < 0 || t >= enemyCount)
                throw root.Error($"templates[{i}]", $"enemy template {t} is not in fighters.json (0 to {enemyCount - 1})");
            templates.Add(t);
        }

        var cells = root.Array("cells", (i, _) => $"cell {i}");
        if (cells.Count != CellCount) throw root.Error("cells", $"needs the {CellCount} enemy-side cells, has {cells.Count}");
        var at = new List<Vector2>(CellCount);
        foreach (var c in cells)
        {
            c.OnlyFields("x", "y");
            at.Add(new Vector2(c.Float("x"), c.Float("y")));
        }

        var parsed = new List<ParsedEntry>();
        var entries = root.Array("map", (i, _) => $"level entry {i}");
        if (entries.Count < MinEntries)
            throw root.Error("map", $"needs at least {MinEntries} entries (past the last one the game repeats the last ten), has {entries.Count}");
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.OnlyFields("level", "typeMap", "TotalPower", "Enemiess");
            var level = e.Int("level");
            var type = (Type)e.Int("typeMap", min: 0, max: TypeCount - 1);
            var power = e.Int("TotalPower", min: 0);
            var placements = e.Array("Enemiess", (j, _) => $"level entry {i}, Enemiess[{j}]");
            var list = new (int, float, float)[placements.Count];
            for (var j = 0; j < placements.Count; j++)
            {
                var p = placements[j];
                p.OnlyFields("enemy", "IndexX", "IndexY");
                var t = p.Int("enemy");
                if (t < 0 || t >= templates.Count)
                    throw p.Error("enemy", $"template {t} is not in the file's template list (0 to {templates.Count - 1})");
                list[j] = (t, p.Float("IndexX"), p.Float("IndexY"));
            }
            parsed.Add(new ParsedEntry(level, type, power, list, e.Element.GetRawText()));
        }
        return new Parsed(templates, at, parsed);
    }

    private static LevelFile Bind(Parsed parsed, string path, World world, IReadOnlyList<Unit> enemies)
    {
        var data = new Datalv { World = world };
        foreach (var t in parsed.Templates) data.DefaulEnemy.Add(enemies[t]);
        foreach (var at in parsed.Cells) data.Spawndata.Add(Cell(world, data.Spawndata.Count, at));
        var sources = new List<string?>(parsed.Entries.Count);
        foreach (var e in parsed.Entries)
        {
            var m = new Map { level = e.Level, typeMap = e.Type, TotalPower = e.Power };
            foreach (var (t, x, y) in e.Placements)
                m.Enemiess.Add(new InforEnemy { enemy = data.DefaulEnemy[t], IndexX = x, IndexY = y });
            data.map.Add(m);
            sources.Add(e.Source);
        }
        return new LevelFile(path, data, new List<int>(parsed.Templates), sources);
    }

    /// <summary>An enemy-side cell: a template, never in the scene, that only lends its position.</summary>
    public static Tile Cell(World world, int index, Vector2 at)
    {
        var o = world.CreateTemplate("Enemy cell " + index.ToString(CultureInfo.InvariantCulture));
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o.AddComponent<Tile>();
    }

    /// <summary>The whole file as text; entries outside <paramref name="touched"/> keep the text they were read with.</summary>
    public string Write(ISet<int>? touched = null)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"templates\": [");
        sb.Append(string.Join(", ", Templates.Select(t => t.ToString(CultureInfo.InvariantCulture))));
        sb.Append("],\n  \"cells\": [\n");
        for (var i = 0; i < Data.Spawndata.Count; i++)
        {
            var p = Data.Spawndata[i].Transform.Position;
            sb.Append("    {\"x\": ").Append(Number(p.X)).Append(", \"y\": ").Append(Number(p.Y)).Append('}');
            sb.Append(i + 1 < Data.Spawndata.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"map\": [\n");
        for (var i = 0; i < Data.map.Count; i++)
        {
            var keep = i < sources.Count && sources[i] != null && (touched == null || !touched.Contains(i));
            sb.Append("    ").Append(keep ? sources[i] : EntryJson(Data.map[i]));
            sb.Append(i + 1 < Data.map.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Writes the file whole or not at all, so a failed write leaves the old file as it was.</summary>
    public void Save(ISet<int>? touched = null, string? path = null)
    {
        path ??= Path;
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(Write(touched)));
        MarkSaved(touched);
    }

    /// <summary>After the file was written elsewhere: the touched entries' text is now the new one.</summary>
    public void MarkSaved(ISet<int>? touched = null)
    {
        for (var i = 0; i < Data.map.Count; i++)
            if (touched == null || touched.Contains(i) || i >= sources.Count)
            {
                while (sources.Count <= i) sources.Add(null);
                sources[i] = EntryJson(Data.map[i]);
            }
    }

    /// <summary>One entry on one line, fields in the order the designer reads them.</summary>
    public string EntryJson(Map m)
    {
        var sb = new StringBuilder();
        sb.Append("{\"level\": ").Append(m.level.ToString(CultureInfo.InvariantCulture));
        sb.Append(", \"typeMap\": ").Append(((int)m.typeMap).ToString(CultureInfo.InvariantCulture));
        sb.Append(", \"TotalPower\": ").Append(m.TotalPower.ToString(CultureInfo.InvariantCulture));
        sb.Append(", \"Enemiess\": [");
        for (var j = 0; j < m.Enemiess.Count; j++)
        {
            var p = m.Enemiess[j];
            if (j > 0) sb.Append(", ");
            sb.Append("{\"enemy\": ").Append(TemplateIndex(p.enemy).ToString(CultureInfo.InvariantCulture));
            sb.Append(", \"IndexX\": ").Append(Number(p.IndexX));
            sb.Append(", \"IndexY\": ").Append(Number(p.IndexY)).Append('}');
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>The placement's template as a position in the file's template list.</summary>
    public int TemplateIndex(Unit? enemy)
    {
        var i = enemy == null ? -1 : Data.DefaulEnemy.IndexOf(enemy);
        if (i < 0) throw new InvalidOperationException("A placement names a template that is not in the level data's template list.");
        return i;
    }

    private static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);
}
