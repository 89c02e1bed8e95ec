/*
 * Checks the gold side of the board on a headless scene: starting values, purchases, growing
 * prices, which buttons show and what a full board refuses. The tests buy by calling the game
 * manager or by clicking the display's buttons, then compare gold, prices, fighters and labels.
 * The level given to BoardScene decides the rules: levels 0 and 1 charge nothing, so the tests of
 * charging use level 2 or higher. Non-public reward methods are reached by name through
 * reflection.
 */
using System.Reflection;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Tests.Board;

public class EconomyTests
{
    /// <summary>
    /// Finds non-public instance methods only and calls them without arguments. A method that is
    /// renamed or made public is not found, and the test then fails with a null reference.
    /// </summary>
    private static void Reward(GameManager gm, string name) =>
        typeof(GameManager).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(gm, null);

    [Fact]
    public void A_new_game_starts_with_its_values_and_an_empty_list_of_announced_kinds()
    {
        using var s = new BoardScene(level: 2);
        Assert.Equal(400, s.Gm.TotalGold);
        Assert.Equal(100, s.Gm.GOldMlee);
        Assert.Equal(100, s.Gm.GOldRange);
        Assert.Equal(100, s.Gm.GOldEarn);
        Assert.Equal(Enumerable.Range(1, 20), s.Gm.ListIdNumber);
        Assert.Equal(0, s.Gm.TotalGoldSpent);
    }

    [Fact]
    public void Melee_prices_grow_by_the_factor_and_show_truncated()
    {
        using var s = new BoardScene(level: 2, gold: 100_000);
        var charged = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            var before = s.Gm.TotalGold;
            s.Gm.SpawnMleeAtGrid();
            charged.Add(before - s.Gm.TotalGold);
        }
        // The charges fit a factor of about 1.175 on a price that keeps its fraction. 117.5 is
        // charged as 117, yet the next price is 138.06 and charged as 138; growing from the cut
        // 117 would give 137. The label already shows the ninth price, 363.
        Assert.Equal(new[] { 100, 117, 138, 162, 190, 223, 263, 309 }, charged);
        Assert.Equal(charged.Sum(), s.Gm.TotalGoldSpent);
        Assert.Equal("363", s.Gui.MleeGold!.Text);
        Assert.Equal(100, s.Gm.GOldRange);
        Assert.Equal(8, s.Gc.Allies.Count);
    }

    [Fact]
    public void Three_purchases_from_400_leave_45_and_offer_the_advert()
    {
        using var s = new BoardScene(level: 2);
        Assert.Contains("SpawnMlee", s.Shown());
        s.Host.Click(s.Gui.SpawnMlee!);
        Assert.Equal(300, s.Gm.TotalGold);
        Assert.Equal("117", s.Gui.MleeGold!.Text);
        s.Host.Click(s.Gui.SpawnMlee!);
        s.Host.Click(s.Gui.SpawnMlee!);
        // 400 - 100 - 117 - 138 = 45, which is below the next melee price of 162, so the advert
        // button takes the place of the gold one.
        Assert.Equal(45, s.Gm.TotalGold);
        Assert.Equal("45", s.Gui.TotalGold!.Text);
        Assert.Equal("162", s.Gui.MleeGold.Text);
        var shown = s.Shown();
        Assert.Contains("MleeAdBtn", shown);
        Assert.DoesNotContain("SpawnMlee", shown);
        // The ranged price (100) is above 45 too.
        Assert.Contains("RangeAdBtn", shown);
        Assert.Equal(3, s.Gc.Allies.Count);
        Assert.Equal(3, s.Taken().Count(t => t));
    }

    [Fact]
    public void Gold_equal_to_the_price_pays_and_leaves_nothing()
    {
        // The boundary case: a price of 100 is met by exactly 100, so the purchase goes through
        // and both lines then fall back to adverts.
        using var s = new BoardScene(level: 2, gold: 100);
        s.Gm.SpawnRangeAtGrid();
        Assert.Equal(0, s.Gm.TotalGold);
        Assert.Contains("MleeAdBtn", s.Shown());
        Assert.Contains("RangeAdBtn", s.Shown());
        Assert.Equal(11, s.Gc.Allies[0].GetComponent<Draggable>()!.Idendify);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Levels_0_and_1_give_fighters_for_nothing(int level)
    {
        using var s = new BoardScene(level: level);
        // Counted first because a level may place fighters of its own, as level 0 does.
        var allies = s.Gc.Allies.Count;
        // A marker instead of a number: rewriting the label with an unchanged 400 would otherwise
        // go unnoticed.
        s.Gui.TotalGold!.Text = "untouched";
        s.Gm.SpawnMleeAtGrid();
        Assert.Equal(400, s.Gm.TotalGold);
        Assert.Equal(100, s.Gm.GOldMlee);
        Assert.Equal(0, s.Gm.TotalGoldSpent);
        Assert.Equal("untouched", s.Gui.TotalGold.Text);
        Assert.Equal("100", s.Gui.MleeGold!.Text);
        Assert.Equal(allies + 1, s.Gc.Allies.Count);
    }

    [Theory]
    [InlineData(false, "SpawnMleeAtGrid")]
    [InlineData(false, "SpawnRangeAtGrid")]
    [InlineData(true, "SpawnMleeAtGrid")]
    [InlineData(true, "SpawnRangeAtGrid")]
    [InlineData(true, "OnReward2Mlee")]
    public void A_full_board_hides_the_board_buttons_and_a_purchase_then_takes_no_gold(bool heroFillsIt, string purchase)
    {
        using var s = new BoardScene(level: 10, gold: 1_000_000);
        // With the hero, one cell is left free and the summon fills it, so the buttons have to
        // react to a board filled by something other than a purchase.
        for (var i = 0; i < (heroFillsIt ? 14 : 15); i++) s.Gm.SpawnMleeAtGrid();
        if (heroFillsIt)
        {
            Assert.Contains("SpawnMlee", s.Shown());
            s.World.FindObjectOfType<SummonWanda>()!.OnSummon();
            s.Host.StepSeconds(0.5f);
        }
        Assert.Equal(15, s.Gc.Allies.Count);
        Assert.All(s.Taken(), Assert.True);
        foreach (var name in new[] { "SpawnMlee", "MleeAdBtn", "RangeAdBtn", "SpawnRange", "SettingBtn", "LibBtn" })
            Assert.DoesNotContain(name, s.Shown());

        var before = (s.Gm.TotalGold, s.Gm.GOldMlee, s.Gm.GOldRange, s.Gm.TotalGoldSpent);
        // Looks for public and non-public methods, as the purchases listed include both kinds.
        typeof(GameManager).GetMethod(purchase, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.Invoke(s.Gm, null);
        Assert.Equal(15, s.Gc.Allies.Count);
        Assert.Equal(before, (s.Gm.TotalGold, s.Gm.GOldMlee, s.Gm.GOldRange, s.Gm.TotalGoldSpent));
        Assert.Contains("Purchase refused: no free cell on the board, nothing charged", s.Host.LogLines);
    }

    [Theory]
    [InlineData(13, 15)]
    [InlineData(14, 15)]
    [InlineData(0, 2)]
    public void The_rewarded_double_purchase_gives_two_fighters_while_there_is_room(int before, int after)
    {
        using var s = new BoardScene(level: 2, gold: 1_000_000);
        for (var i = 0; i < before; i++) s.Gm.SpawnRangeAtGrid();
        // Emptied after the board is filled, so the reward has to work without any gold. From 13
        // fighters both fit; from 14 only one does.
        s.Gm.TotalGold = 0;
        Reward(s.Gm, "OnReward2Mlee");
        Assert.Equal(after, s.Gc.Allies.Count);
        Assert.Equal(0, s.Gm.TotalGold);
    }

    [Fact]
    public void Totals_prices_and_gold_stop_at_the_int_maximum_instead_of_wrapping()
    {
        using var s = new BoardScene(level: 2, gold: int.MaxValue);
        // Adding the price of 100 would pass the maximum by 50, so the total has to stop there.
        s.Gm.TotalGoldSpent = int.MaxValue - 50;
        s.Gm.SpawnMleeAtGrid();
        Assert.Equal(int.MaxValue - 100, s.Gm.TotalGold);
        Assert.Equal(int.MaxValue, s.Gm.TotalGoldSpent);

        // A price far past the int range shows (and would charge) the int maximum.
        s.Gm.GOldMlee = 5e12f;
        // The gold is 100 short of even the capped price, so nothing is bought. The label shows
        // 2,147,483,647 shortened to 2B.
        s.Gm.SpawnMleeAtGrid();
        Assert.Equal("2B", s.Gui.MleeGold!.Text);
        Assert.Equal(int.MaxValue - 100, s.Gm.TotalGold);

        s.Gm.AddGold(1000);
        Assert.Equal(int.MaxValue, s.Gm.TotalGold);
    }

    [Fact]
    public void Level_1_puts_the_free_melee_fighter_on_cell_6_and_the_ranged_on_cell_3()
    {
        // Both values are set before the army starts up, which places the two fighters; no
        // purchase is made.
        using var s = new BoardScene(level: 1, check: 1);
        Assert.Equal(1, s.PieceOn(6)!.Idendify);
        Assert.Equal(11, s.PieceOn(3)!.Idendify);
        Assert.True(s.Taken()[6]);
        Assert.True(s.Taken()[3]);
    }

    [Fact]
    public void Forgetting_the_save_changes_nothing_in_the_running_game()
    {
        using var s = new BoardScene(level: 2);
        // A save has to exist first, or its absence after the reset would prove nothing.
        s.World.Preferences.SetString(GameManager.SaveKey, "{}");
        s.Gm.ResetData();
        Assert.False(s.World.Preferences.HasKey(GameManager.SaveKey));
        Assert.Equal(400, s.Gm.TotalGold);
        Assert.Equal(2, s.Gm.Level);
    }
}
