using MergeBattle.Engine;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Game;

/// <summary>Registers every scene the game has and names the one to open first.</summary>
public static class GameSetup
{
    /// <summary>The scenes that run with the ads and analytics layer (the sandbox plays without it).</summary>
    public static readonly IReadOnlyList<string> ServiceScenes = [LoadingScreenScene.Name, BattleScene.Name, BattlefieldScene.Name, AdsDemoScene.Name];

    public static void RegisterScenes(World world, LaunchOptions options)
    {
        BattleScene.Register(world, options);
        BattlefieldScene.Register(world, options);
        BattleSandboxScene.Register(world, options);
        AdsDemoScene.Register(world, options);
        Levels.LevelPreviewScene.Register(world, options);
        world.Rendering.StaticLayer = Content.Layers.Backdrop;
        LoadingScreenScene.Register(world, BattleScene.Name);
        if (options.Level is { } level) Scripting.LevelSelect.Install(world, level);
        // The player's own set-up (volumes, interface size, motion) holds from the first frame on.
        Progress.PlayerSettings.For(world);
        Interface.MusicLoop.AddTo(world);
        Battle.SideMarkers.AddTo(world);
        // The layer lives from the first such scene on and survives later loads.
        world.Scenes.Built += scene =>
        {
            if (ServiceScenes.Contains(scene.Name)) options.Services(world, options);
        };
    }

    /// <summary>The scene a launch opens with.</summary>
    public static string FirstScene(LaunchOptions options)
    {
        if (options.Scene != null) return options.Scene;
        if (options.BattleFile != null) return BattleSandboxScene.Name;
        return LoadingScreenScene.Name;
    }
}
