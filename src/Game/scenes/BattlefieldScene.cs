using MergeBattle.Engine;

namespace MergeBattle.Game;

/// <summary>The battlefield backdrop the game opens on.</summary>
public static class BattlefieldScene
{
    public const string Name = "battlefield";

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => { });
}
