using MergeBattle.Engine;

namespace MergeBattle.Game;

/// <summary>A battle between the armies of a file, for designers.</summary>
public static class BattleSandboxScene
{
    public const string Name = "battle-sandbox";

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => { });
}
