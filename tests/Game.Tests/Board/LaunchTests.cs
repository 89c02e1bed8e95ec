/*
 * Runs the whole start-up path, from registering the scenes through the first scene to the battle
 * scene, in a headless host with an empty data directory. The host steps until the battle scene is
 * active, and then the level, the army and the ads manager are checked.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Scenes;
using Tamsel.SDK;

namespace MergeBattle.Game.Tests.Board;

public class LaunchTests
{
    [Fact]
    public void A_plain_launch_reaches_the_game_at_level_0_with_the_ads_layer_running()
    {
        // The manager's static state outlives a test, so it is reset before the launch and again
        // in the finally block.
        SDKTamselManager.ResetStatics();
        // A fresh GUID directory holds no save, which is why the game opens at level 0.
        var dir = Path.Combine(Path.GetTempPath(), "mb-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var options = new LaunchOptions { DataDirectory = dir };
            using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir, Seed = 1 });
            GameSetup.RegisterScenes(host.World, options);
            host.World.Scenes.LoadNow(GameSetup.FirstScene(options));
            Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == BattleScene.Name, 60 * 30));
            host.Step(2);
            Assert.Equal(0, GameManager.Instance!.Level);
            Assert.Equal(7, MergeBattle.Game.Battle.GameController.Instance!.Allies.Count);
            Assert.NotNull(SDKTamselManager.Instance);
        }
        finally
        {
            SDKTamselManager.ResetStatics();
            // The host is disposed on leaving the try block, before this delete; a failed delete
            // is ignored so that it cannot hide the test result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
