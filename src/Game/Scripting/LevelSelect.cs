using MergeBattle.Engine;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Scripting;

/// <summary>The designer's level select: the first battle scene of the run starts at the chosen
/// level with the new-game economy. The host keeps the save in memory for such a run, so the
/// player's own save is neither read nor written.</summary>
public static class LevelSelect
{
    public const int MaxLevel = 1_000_000;

    public static void Install(World world, int level)
    {
        var applied = false;
        // After the scene's creation callbacks (the army manager has its new-game values) and
        // before its first frame, where the display and the level spawner read the level.
        world.Scenes.Loaded += _ =>
        {
            if (applied) return;
            var gm = GameManager.Instance;
            if (!gm.Alive()) return;
            gm.Level = level;
            applied = true;
            world.Log.Write("Level select: starting at level " + level);
        };
    }
}
