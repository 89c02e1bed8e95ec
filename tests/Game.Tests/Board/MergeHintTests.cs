using MergeBattle.Engine;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Tests.Board;

/// <summary>After the lesson, the first pair of equal fighters brings the merge hand once, and only
/// a pair that can merge does.</summary>
public class MergeHintTests
{
    private static int Hands(World w) => w.Objects.Count(o => o.Name.StartsWith("MergeHand", StringComparison.Ordinal) && !o.IsTemplate && o.ActiveInHierarchy);

    [Theory]
    [InlineData(1, 1, 1)]   // two recruits: shown
    [InlineData(1, 11, 0)]  // different kinds: nothing to merge
    [InlineData(10, 10, 0)] // top grades never merge
    public void Two_equal_fighters_bring_the_hand_once(int first, int second, int hands)
    {
        using var s = new BoardScene(level: 2, gold: 1000);
        var chain = s.Gm.draggableobject[0].MergeObjectChain().Concat(s.Gm.draggableobject[1].MergeObjectChain()).ToList();
        s.Gm.PlaceFighter(chain.First(d => d.Idendify == first), s.Gm.spawnPos[0]);
        s.Host.Step(2);
        Assert.Equal(0, Hands(s.World));
        s.Gm.PlaceFighter(chain.First(d => d.Idendify == second), s.Gm.spawnPos[4]);
        s.Host.Step(2);
        Assert.Equal(hands, Hands(s.World));
        Assert.Equal(hands, s.World.Preferences.GetInt(MergeHint.ShownKey));
        // Its strokes run out by themselves.
        s.Host.StepSeconds(MergeHint.Strokes * MergeHint.StrokeSeconds + 0.5f);
        Assert.Equal(0, Hands(s.World));
    }
}
