using MergeBattle.Engine;
using MergeBattle.Game;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;
using MergeBattle.Game.Levels;

namespace MergeBattle.Tools;

/// <summary>The level data opened for authoring: a headless world (seeded when asked), the fighter
/// templates and the level file with every entry handed its lists, ready for the generator.</summary>
public sealed class LevelWorkspace : IDisposable
{
    private LevelWorkspace(string contentDirectory, int seed)
    {
        ContentDirectory = contentDirectory;
        Seed = seed;
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        Catalog = FighterCatalog.Build(Host.World, ContentAhead.Kept(contentDirectory));
        File = LevelFile.Read(Path.Combine(contentDirectory, LevelFile.FileName), Host.World, LevelFile.EnemyUnits(Catalog));
        File.Data.Load();
    }

    public string ContentDirectory { get; }
    public int Seed { get; }
    public HeadlessHost Host { get; }
    public FighterCatalog Catalog { get; }
    public LevelFile File { get; }
    public Datalv Data => File.Data;

    public static LevelWorkspace Open(string? contentDirectory, int? seed) =>
        new(contentDirectory ?? DefaultContent(), seed ?? Environment.TickCount);

    /// <summary>The designer works on the repository's content folder when run inside the repository;
    /// elsewhere on the copy beside the program.</summary>
    public static string DefaultContent()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "MergeBattle.slnx")) && System.IO.File.Exists(Path.Combine(content, LevelFile.FileName)))
                return content;
        }
        return ContentPaths.BuiltIn;
    }

    public int TemplateIndex(InforEnemy p) => Data.DefaulEnemy.IndexOf(p.enemy!);

    public string TemplateName(InforEnemy p) => p.enemy?.GameObject.Name ?? "(none)";

    public static int TotalPower(Map m) => m.Enemiess.Sum(p => LevelCheck.PowerOf(p.enemy));

    public void Dispose() => Host.Dispose();
}
