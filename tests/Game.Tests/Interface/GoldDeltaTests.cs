/*
 * Buys one fighter of each sort by clicking and checks that the counter drops at once while a
 * label with the price floats off and vanishes.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Tests.Board;

namespace MergeBattle.Game.Tests.Interface;

public class GoldDeltaTests
{
    /// <summary>
    /// Leaves out objects already removed, which the world's list may still hold.
    /// </summary>
    private static List<string> Floating(BoardScene s) =>
        s.World.Objects.Where(o => !o.IsRemoved && o.Name == "GoldDelta").Select(o => o.GetComponent<Label>()!.Text).ToList();

    [Fact]
    public void A_purchase_floats_its_price_off_the_counter_which_shows_the_new_amount_at_once()
    {
        using var s = new BoardScene(level: 2);
        Assert.Empty(Floating(s));
        s.Host.Click(s.Gui.SpawnMlee!);
        // 400 less the price of 100; the second purchase leaves 200.
        Assert.Equal("300", s.Gui.TotalGold!.Text);
        Assert.Equal(["-100"], Floating(s));
        s.Host.Click(s.Gui.SpawnRange!);
        Assert.Equal(["-100", "-100"], Floating(s));
        // Gone once it has floated up and faded.
        s.Host.StepSeconds(GoldDelta.Seconds + 0.2f);
        Assert.Empty(Floating(s));
        Assert.Equal("200", s.Gui.TotalGold.Text);
    }
}
