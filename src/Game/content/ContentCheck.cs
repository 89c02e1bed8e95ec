using MergeBattle.Engine;
using MergeBattle.Game.Levels;

namespace MergeBattle.Game.Content;

/// <summary>Every data file of a content folder, read, checked and built once, whichever scene opens
/// first: a fault stops start-up with one line naming file, entry and field, instead of showing up
/// later in a scene that happens to use the file.</summary>
public static class ContentCheck
{
    public sealed record Summary(FighterContent Fighters, int LevelEntries);

    /// <summary>The files <see cref="All"/> reads, by name inside the content folder.</summary>
    public static readonly string[] Files = [FighterContent.EffectsFile, FighterContent.FightersFile, LevelFile.FileName];

    /// <summary>Throws <see cref="Engine.Content.ContentError"/> for the first fault.</summary>
    public static Summary All(string contentDirectory)
    {
        // A world of its own: the templates built here never reach the game's scene.
        using var host = new HeadlessHost(new WorldOptions());
        var catalog = FighterCatalog.Load(host.World, contentDirectory);
        var levels = LevelFile.Load(host.World, catalog, contentDirectory);
        return new Summary(catalog.Content, levels.map.Count);
    }
}
