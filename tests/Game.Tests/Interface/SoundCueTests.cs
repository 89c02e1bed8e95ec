using MergeBattle.Game.Tests.Board;

namespace MergeBattle.Game.Tests.Interface;

public class SoundCueTests
{
    [Fact]
    public void BuyingMergingAndTheBattleSoundTheirNamedClips()
    {
        using var s = new BoardScene(level: 2, gold: 5000);
        var history = s.World.Audio.History;
        s.Gm.SpawnMleeAtGrid();
        s.Host.Step();
        Assert.Equal("buy", history[^1]);
        s.Gm.SpawnMleeAtGrid();
        s.Host.Step();
        var pieces = s.Gc.Allies.Select(a => a.Transform.Position).ToList();
        s.Drag(pieces[0], pieces[1]);
        s.Host.Step();
        Assert.Contains("merge", history);
        s.Host.Click(s.Gui.StartBtn!);
        Assert.True(s.Host.StepUntil(() => s.Gc.canMove == 2, 60 * 120));
        s.Host.Step();
        Assert.Contains("hit", history);
        Assert.True(history.Contains("win") || history.Contains("lose"));
    }
}
