using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Scenes;

/// <summary>The scene a launch opens on: the loading screen, which loads the battle in the
/// background with its bar showing.</summary>
public static class LoadingScreenScene
{
    public const string Name = "loading";

    public static void Register(World world, LaunchOptions options, string target) =>
        world.Scenes.Register(Name, w =>
        {
            var loading = LoadingView.Build(w);
            loading.GameObject.AddComponent<LoadOnStart>().Target = target;
            // The ads and analytics layer lives from the first scene on (and survives reloads).
            ServicesBootstrap.AddTo(w, options);
        });
}
