/*
 * Tests reading, checking and writing the level file against the real content folder and against
 * temporary copies of it. Read builds the fighter catalog first, because the level file's template
 * numbers are resolved against the enemy units taken from it. Tests that alter the file work on a
 * ContentCopy, so the built-in content is left alone. Faulty values are expected to surface as a
 * ContentError that carries the file, entry and field.
 */
using System.Text.Json.Nodes;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Content;
using MergeBattle.Game.Levels;
using MergeBattle.Game.Tests.Content;

namespace MergeBattle.Game.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// The catalog and the level file must come from the same folder and the same world, since the
    /// placements end up pointing at the catalog's units.
    /// </summary>
    private static LevelFile Read(string dir, HeadlessHost host)
    {
        var catalog = FighterCatalog.Load(host.World, dir);
        return LevelFile.Read(Path.Combine(dir, LevelFile.FileName), host.World, LevelFile.EnemyUnits(catalog));
    }

    [Fact]
    public void The_shipped_file_loads_and_writes_back_unchanged()
    {
        using var host = new HeadlessHost();
        var file = Read(ContentPaths.BuiltIn, host);
        var data = file.Data;
        Assert.True(data.map.Count >= 21);
        // Melee from 0 and ranged from 10; the strongest may be repeated past 19 for the late bands.
        Assert.True(data.DefaulEnemy.Count >= 20);
        // The first twenty template slots must hold 0 to 19 in order; later slots are free to
        // repeat a unit.
        Assert.Equal(file.Templates.Take(20), Enumerable.Range(0, 20));
        Assert.Equal(15, data.Spawndata.Count);
        // Level 0 is the opening battle; every placement names a real template.
        Assert.NotEmpty(data.map[0].Enemiess);
        Assert.All(data.map.SelectMany(m => m.Enemiess), p => Assert.NotNull(p.enemy));
        // Reading and writing without a change must reproduce the text exactly, so any change to
        // the writer's layout shows up here.
        Assert.Equal(File.ReadAllText(file.Path), file.Write());
    }

    [Fact]
    public void Writing_keeps_untouched_entries_byte_for_byte()
    {
        using var copy = new ContentCopy();
        var path = Path.Combine(copy.Dir, LevelFile.FileName);
        var text = File.ReadAllText(path);
        // Odd spacing in entry 3 must survive a rewrite of entry 2.
        var lines = text.Split('\n');
        var three = Array.FindIndex(lines, l => l.Contains("\"level\": 3,"));
        lines[three] = lines[three].Replace("\"level\": 3,", "\"level\"  :3 ,");
        File.WriteAllText(path, string.Join('\n', lines));
        using var host = new HeadlessHost();
        var file = Read(copy.Dir, host);
        file.Data.map[2].TotalPower = 777;
        // The set holds the indices of the entries to write afresh; the others keep their text as
        // it stood on disk.
        file.Save(new HashSet<int> { 2 });
        var written = File.ReadAllText(path).Split('\n');
        Assert.Contains("\"level\"  :3 ,", written[three]);
        // The line just above entry 3 belongs to entry 2, and the equal line count below shows
        // that the rewrite did not spread it over more lines.
        Assert.Contains("\"TotalPower\": 777", written[three - 1]);
        Assert.Equal(lines.Length, written.Length);
        Assert.Equal(777, Read(copy.Dir, new HeadlessHost()).Data.map[2].TotalPower);
    }

    /// <summary>
    /// Each row gives a change to the JSON, then the entry label and field the error must name.
    /// Labels use the position in the array. Several rows sit right on a limit: an enemy equal to
    /// the template count or -1, a typeMap of 115 when the last value is 114, and 14 cells left of
    /// 15. A missing key and an unknown key are both refused.
    /// </summary>
    public static TheoryData<Action<JsonNode>, string, string> Faults => new()
    {
        { n => n["map"]![0]!["Enemiess"]![1]!["enemy"] = n["templates"]!.AsArray().Count, "level entry 0, Enemiess[1]", "enemy" },
        { n => n["map"]![0]!["Enemiess"]![1]!["enemy"] = -1, "level entry 0, Enemiess[1]", "enemy" },
        { n => n["map"]![6]!["typeMap"] = 115, "level entry 6", "typeMap" },
        { n => n["map"]![6]!["TotalPower"] = -3, "level entry 6", "TotalPower" },
        { n => n["map"]![2]!.AsObject().Remove("level"), "level entry 2", "level" },
        { n => n["map"]![2]!["lvl"] = 2, "level entry 2", "lvl" },
        { n => n["templates"]![3] = 20, "(top level)", "templates[3]" },
        { n => n["map"]![0]!["Enemiess"]![0]!["IndexY"] = "far", "level entry 0, Enemiess[0]", "IndexY" },
        { n => n["cells"]!.AsArray().RemoveAt(14), "(top level)", "cells" },
        { n => n["cells"]![5]!["y"] = "high", "cell 5", "y" },
        { n => n["map"] = new JsonArray(), "(top level)", "map" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_wrong_value_names_the_entry_and_field(Action<JsonNode> change, string entry, string field)
    {
        using var copy = new ContentCopy();
        // The change is applied to the copied file before reading, so the error has to come from
        // the reader itself.
        copy.Edit(LevelFile.FileName, change);
        using var host = new HeadlessHost();
        var e = Assert.Throws<ContentError>(() => Read(copy.Dir, host));
        Assert.Equal((LevelFile.FileName, entry, field), (e.File, e.Entry, e.Field));
    }
}
