using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Scenes;

/// <summary>The scene a launch opens on: the loading screen, which loads the battle in the
/// background with its bar showing.</summary>
public static class LoadingScreenScene
{
    public const string Name = "loading";

    public static void Register(World world, string target) =>
        world.Scenes.Register(Name, w => LoadingView.Build(w).GameObject.AddComponent<LoadOnStart>().Target = target);
}
