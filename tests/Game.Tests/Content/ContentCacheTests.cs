/*
 * Pins down when ContentCache reads a file again, and that level data built for separate worlds is
 * equal but not shared. The first test counts the calls of its own reader to tell a kept result
 * from a new read. Both tests change a file afterwards and expect the next request to see it.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Content;
using MergeBattle.Game.Levels;

namespace MergeBattle.Game.Tests.Content;

public class ContentCacheTests
{
    [Fact]
    public void A_file_is_read_once_again_when_it_changes_and_a_failed_read_is_not_kept()
    {
        using var copy = new ContentCopy();
        var path = Path.Combine(copy.Dir, "note.txt");
        File.WriteAllText(path, "one");
        // The path in the key keeps this entry apart from others in the static cache.
        var key = "test:" + path;
        var reads = 0;
        string Read() { reads++; return File.ReadAllText(path); }

        var first = ContentCache.Get(key, [path], Read);
        Assert.Same(first, ContentCache.Get(key, [path], Read));
        Assert.Equal(1, reads);

        // The new text differs in length as well as in write time.
        File.WriteAllText(path, "three");
        Assert.Equal("three", ContentCache.Get(key, [path], Read));
        Assert.Equal(2, reads);

        File.Delete(path);
        Assert.Throws<FileNotFoundException>(() => ContentCache.Get(key, [path], Read));
        // Asked twice on purpose: the failure must be thrown anew, with neither the old "three"
        // returned nor the error remembered once the file is back.
        Assert.Throws<FileNotFoundException>(() => ContentCache.Get(key, [path], Read));
        File.WriteAllText(path, "back");
        Assert.Equal("back", ContentCache.Get(key, [path], Read));
    }

    [Fact]
    public void Each_scene_gets_its_own_level_data_from_the_file_read_once()
    {
        using var copy = new ContentCopy();
        Datalv Build()
        {
            var world = new World();
            return LevelFile.Load(world, FighterCatalog.Load(world, copy.Dir), copy.Dir);
        }
        var (a, b) = (Build(), Build());
        Assert.NotSame(a.map[3], b.map[3]);
        Assert.NotSame(a.Spawndata[0], b.Spawndata[0]);
        Assert.Equal(a.map.Select(m => (m.level, m.typeMap, m.TotalPower, m.Enemiess.Count)), b.map.Select(m => (m.level, m.typeMap, m.TotalPower, m.Enemiess.Count)));
        // Each names its own catalog's templates.
        Assert.All(b.map.SelectMany(m => m.Enemiess), e => Assert.Contains(e.enemy!, b.DefaulEnemy));

        // A designer's edit while the game runs is read at the next build.
        copy.Edit(LevelFile.FileName, root => root["map"]![3]!["TotalPower"] = 4321);
        Assert.Equal(4321, Build().map[3].TotalPower);
    }
}
