/*
 * Checks the battle screen's interface on a BoardScene that each test creates for itself and
 * disposes at the end. Some tests call the interface object directly and read back its labels and
 * active flags; others drive the host by clicks and steps and look at what is shown afterwards.
 * The level and check arguments given to the scene decide the starting point.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Board;

public class HudTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_1_offers_the_advert_instead_of_the_purchase(int i, bool advert)
    {
        // Only 1 swaps the buttons; 0, 2 and negative values must all leave the purchase button
        // showing.
        using var s = new BoardScene(level: 2);
        s.Gui.ShowMleeAdBtn(i);
        s.Gui.ShowRangeAdBtn(i);
        Assert.Equal(advert, s.Gui.MleeAdBtn!.ActiveSelf);
        Assert.Equal(!advert, s.Gui.SpawnMlee!.ActiveSelf);
        Assert.Equal(advert, s.Gui.RangeAdBtn!.ActiveSelf);
        Assert.Equal(!advert, s.Gui.SpawnRange!.ActiveSelf);
    }

    [Fact]
    public void Amounts_show_in_the_gold_format_and_a_missing_label_is_skipped()
    {
        using var s = new BoardScene(level: 2);
        s.Gui.UpdateEndGameEarn(1_999);
        s.Gui.UpdateGoldEarnAd(2_147_483_647);
        s.Gui.UpdateLevel(12);
        // Amounts are cut down, not rounded: 1,999 gives 1K rather than 2K, and int's largest
        // value, 2,147,483,647, gives 2B.
        Assert.Equal("1K", s.Gui.EndGameEarn!.Text);
        Assert.Equal("2B", s.Gui.EarnAd!.Text);
        Assert.Equal("Level 12", s.Gui.Leveltext!.Text);
        // With the labels gone, the calls below pass simply by not throwing.
        s.Gui.MleeGold = null;
        s.Gui.UpdateMleeGold(5);
        s.Gui.Leveltext = null;
        s.Gui.UpdateLevel(3);
    }

    [Fact]
    public void With_one_ally_the_tutorial_never_moves_on_even_on_cell_8()
    {
        using var s = new BoardScene(level: 1, check: 1);
        // Keep only the free melee fighter and put it on cell 8.
        var ranged = s.Gc.Allies[1];
        s.Gc.Allies.RemoveAt(1);
        s.World.Destroy(ranged.GameObject);
        s.Gc.Allies[0].Transform.Position = s.Cell(8);
        s.Host.Step(3);
        Assert.False(s.Gui.IsInHandMove);
        Assert.False(s.Gui.StartBtn!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_board_controls_go_when_the_battle_starts()
    {
        using var s = new BoardScene(level: 2);
        s.Host.Click(s.Gui.StartBtn!);
        s.Host.Step();
        foreach (var name in new[] { "SpawnMlee", "SpawnRange", "MleeAdBtn", "RangeAdBtn", "SettingBtn", "LibBtn", "StartBtn", "WandaBtn" })
            Assert.DoesNotContain(name, s.Shown());
        // canMove is 0 while the board is being arranged and 1 once the battle runs.
        Assert.Equal(1, s.Gc.canMove);
    }

    [Theory]
    [InlineData(0, "Meadow")]
    [InlineData(12, "Desert")]
    [InlineData(55, "Desert")]   // 51–60 is drawn in the second area again
    [InlineData(195, "Ashen waste")]
    public void The_ribbon_names_the_area_the_field_shows(int level, string area)
    {
        using var s = new BoardScene(level: level);
        s.Host.Step();
        Assert.Equal(area, s.Gui.LevelText!.Text);
    }
}
