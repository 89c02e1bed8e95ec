using MergeBattle.Engine;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Game;

/// <summary>Registers every scene the game has and names the one to open first.</summary>
public static class GameSetup
{
    public static void RegisterScenes(World world, LaunchOptions options)
    {
        BattlefieldScene.Register(world, options);
        BattleSandboxScene.Register(world, options);
        AdsDemoScene.Register(world, options);
        LoadingScreenScene.Register(world, options, BattlefieldScene.Name);
    }

    /// <summary>The scene a launch opens with.</summary>
    public static string FirstScene(LaunchOptions options)
    {
        if (options.Scene != null) return options.Scene;
        if (options.BattleFile != null) return BattleSandboxScene.Name;
        return LoadingScreenScene.Name;
    }
}
