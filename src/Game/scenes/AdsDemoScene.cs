using MergeBattle.Engine;

namespace MergeBattle.Game;

/// <summary>The test screen of the advertisement layer.</summary>
public static class AdsDemoScene
{
    public const string Name = "ads-demo";

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => { });
}
