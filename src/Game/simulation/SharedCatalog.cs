using System.Runtime.CompilerServices;
using MergeBattle.Engine;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Simulation;

/// <summary>The fighter kinds, projectiles and effects of one set of content, built once a process.
/// The templates live in a world of their own that never steps; every battle world copies from them
/// and only reads them, so battles on many threads share one copy.</summary>
public static class SharedCatalog
{
    private static readonly ConditionalWeakTable<FighterContent, FighterCatalog> catalogs = new();
    private static readonly object gate = new();

    /// <summary>Call before creating the battle's world: a first build makes the templates' world,
    /// which becomes the thread's current world until the next one is made or stepped.</summary>
    public static FighterCatalog For(FighterContent content)
    {
        // Every battle asks; once built, the answer is read without taking the lock.
        if (catalogs.TryGetValue(content, out var built)) return built;
        lock (gate)
        {
            if (catalogs.TryGetValue(content, out var catalog)) return catalog;
            // Nobody watches a simulated battle: its fighters need not animate what is only drawn.
            catalog = FighterCatalog.Build(new World(), content, unwatched: true);
            // A battle world keeps its fallen and last standing fighters and resets them for its
            // next battle (see World.ResetForReuse). Only a finished battle lets go of them, and no
            // battle makes fighters while it runs, so no reference sees one come back.
            for (var kind = 1; kind <= 20; kind++) catalog.Ally(kind).PoolCopies = true;
            for (var template = 0; template < 20; template++) catalog.Enemy(template).PoolCopies = true;
            catalogs.Add(content, catalog);
            return catalog;
        }
    }
}
