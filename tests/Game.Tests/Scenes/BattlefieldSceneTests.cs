/*
 * Runs the first scene on a headless host, through the loading screen into the battle and back, to
 * show that the ads manager is created once and outlives scene changes. The manager is held in a
 * static Instance, so it is reset before and after the run to keep other tests apart.
 */
using MergeBattle.Engine;
using Tamsel.SDK;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Game.Tests.Scenes;

public class BattlefieldSceneTests
{
    [Fact]
    public void The_first_scene_starts_the_ads_layer_once_and_keeps_it_across_reloads()
    {
        SDKTamselManager.ResetStatics();
        var dir = Path.Combine(Path.GetTempPath(), "mb-field-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var options = new LaunchOptions { DataDirectory = dir };
            using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir, Seed = 1 });
            GameSetup.RegisterScenes(host.World, options);
            host.World.Scenes.LoadNow(GameSetup.FirstScene(options));
            host.Step(5);

            // Kept to compare by reference later: a manager created anew by a scene would also be
            // non-null and alive.
            var root = SDKTamselManager.Instance;
            Assert.NotNull(root);
            Assert.True(root!.Alive());
            Assert.True(File.Exists(Path.Combine(dir, "services.json")));
            // A plain launch goes on from the loading screen to the game at level 0 with its opening army.
            Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == BattleScene.Name, 60 * 30));
            host.Step(2);
            Assert.Equal(0, MergeBattle.Game.Board.GameManager.Instance!.Level);
            Assert.Equal(7, MergeBattle.Game.Battle.GameController.Instance!.Allies.Count);
            Assert.Same(root, SDKTamselManager.Instance);

            host.World.Scenes.LoadScene(BattlefieldScene.Name);
            host.Step(5);

            Assert.Same(root, SDKTamselManager.Instance);
            Assert.True(root.Alive());
            Assert.Single(host.World.FindObjectsOfType<SDKTamselManager>());
        }
        finally
        {
            // The host is declared inside the try block and so is disposed before this cleanup. A
            // folder that cannot be deleted must not hide the test's own result.
            SDKTamselManager.ResetStatics();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
