/*
 * Drives the battle sandbox scene through a headless host, from the opening wait through a fight
 * to the replay, and checks that a malformed battle file is refused. Open registers the scenes and
 * loads the first one at once, so load errors come out of Open itself. The fight test depends on
 * its order, since the replay is offered on the banner that ends the fight.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Scenes;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Content;

public class SandboxTests
{
    private static (HeadlessHost host, Func<BattleSandbox> sandbox) Open(string file)
    {
        var host = new HeadlessHost(new WorldOptions());
        var options = new LaunchOptions { BattleFile = file };
        GameSetup.RegisterScenes(host.World, options);
        host.World.Scenes.LoadNow(GameSetup.FirstScene(options));
        // The sandbox is looked up on each call, so after a replay the test reads the one then in
        // the scene.
        return (host, () => host.World.FindObjectOfType<BattleSandbox>()!);
    }

    [Fact]
    public void Space_starts_the_battle_and_the_result_offers_a_replay()
    {
        var (host, sandbox) = Open(Path.Combine(ContentPaths.BuiltIn, "battles", "duel.json"));
        using var _ = host;
        host.Step(30);
        var battle = sandbox().Battle!;
        Assert.Equal(0, battle.Controller.canMove);
        Assert.Equal(2, battle.Controller.Allies.Count + battle.Controller.Enemies.Count);
        host.World.Input.KeyDown("Space");
        // The key is held over one step, so a frame sees it down before it is released.
        host.Step();
        host.World.Input.KeyUp("Space");
        Assert.Equal(1, battle.Controller.canMove);
        Assert.False(sandbox().StartControl!.ActiveSelf);
        // The cap of 60 * 90 = 5400 steps makes a fight that does not end fail instead of hanging.
        Assert.True(host.StepUntil(() => sandbox().Banner!.ActiveSelf, 60 * 90));
        Assert.Equal("Victory!", sandbox().Headline!.Text);
        host.Click(sandbox().Banner!.Find("Replay")!);
        host.Step();
        Assert.NotSame(battle, sandbox().Battle);
        Assert.Equal(0, sandbox().Battle!.Controller.canMove);
        // The start control works as well as the key.
        host.Click(sandbox().StartControl!);
        Assert.Equal(1, sandbox().Battle!.Controller.canMove);
    }

    [Fact]
    public void A_bad_battle_file_stops_the_scene_with_an_argument_error()
    {
        var path = Path.Combine(Path.GetTempPath(), "mb-sandbox-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, """{"allies":[{"kind":1,"x":0,"y":0}],"enemies":[{"template":3,"x":0,"y":"far"}]}""");
        var e = Assert.ThrowsAny<ArgumentException>(() => Open(path));
        Assert.Contains("enemies[0]: y", e.Message);
    }
}
