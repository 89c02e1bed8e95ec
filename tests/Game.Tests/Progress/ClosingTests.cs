/*
 * Checks what happens after a battle is over: the coins that fly to the gold counter, the buttons
 * that vanish and the scene reload. The first two tests play a whole ending in a ProgressFixture
 * and follow it along a timeline. The others build a small scene through CoinScene and test the
 * coin pool alone, with a fixed seed and exact steps of time. Coins are pooled objects, so the
 * tests read their number and places from the manager's children.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Progress;

public class ClosingTests
{
    [Fact]
    public void Declining_flies_the_coins_ticks_the_gold_at_1_3_s_and_reloads_once_at_1_7_s()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.WaitForDecline();
        // Brings the counter in line with the present total, so the later change from 400 to 500
        // can come only from the coins landing.
        f.Gui.UpdateTotalGold(f.Gm.TotalGold);
        var loads = f.Loads;
        // Three ways of ending the battle are called in the same frame, yet the coins must fly
        // once and the scene must load once.
        f.Wheel.StopSpinNoAd();
        f.Gui.Replaygame();
        f.Gui.ReplaygameAd();
        f.Step();
        Assert.False(f.Gui.NothanksBtn!.ActiveSelf);
        Assert.False(f.Gui.ClaimBtn!.ActiveSelf);
        Assert.Equal(30, f.Coins.CoinsInFlight);
        // From here the steps add up to 1.2 s with the old gold, 1.35 s with the new, 1.65 s with
        // the pop over and no reload yet, and 1.75 s with the reload done. The last 2 s show that
        // no second one follows.
        f.StepSeconds(1.2f);
        Assert.Equal("400", f.Gui.TotalGold!.Text);
        f.StepSeconds(0.15f);
        Assert.Equal("500", f.Gui.TotalGold.Text);
        Assert.True(f.Gui.TotalGold.Transform.LocalScale.X > 1, "the counter pops as it takes the coins");
        f.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, f.Gui.TotalGold.Transform.LocalScale);
        Assert.Equal(loads, f.Loads);
        f.StepSeconds(0.1f);
        Assert.Equal(loads + 1, f.Loads);
        f.StepSeconds(2);
        Assert.Equal(loads + 1, f.Loads);
    }

    [Fact]
    public void Claiming_hides_the_claim_button_a_moment_after_the_coins_start()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.StepSeconds(1.1f);
        f.Wheel.StopSpin();
        f.RewardEarned();
        f.Step();
        // The button is still there in the frame in which the coins start, and must be gone 0.1 s
        // later.
        Assert.True(f.Gui.ClaimBtn!.ActiveSelf);
        Assert.Equal(30, f.Coins.CoinsInFlight);
        f.StepSeconds(0.1f);
        Assert.False(f.Gui.ClaimBtn.ActiveSelf);
    }

    /// <summary>
    /// With a pool of 30 and 5 asked, two calls put 10 in flight. With a pool of 20 and 30 asked,
    /// the first call takes all 20 and the second gets none.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 20)]
    [InlineData(30, 30, 30)]
    [InlineData(30, 5, 5)]
    public void Coins_come_from_the_pool_and_requests_beyond_it_are_dropped(int pool, int asked, int flying)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var coins = CoinScene(host.World, pool, spread: 50);
        var objects = host.World.Objects.Count;
        coins.AddCoins(new Vector3(100, -200, 0), asked);
        Assert.Equal(flying, coins.CoinsInFlight);
        coins.AddCoins(new Vector3(100, -200, 0), asked);
        Assert.Equal(Math.Min(pool, 2 * flying), coins.CoinsInFlight);
        host.StepSeconds(1.45f);
        Assert.Equal(0, coins.CoinsInFlight);
        Assert.Equal(pool, coins.coinsQueue.Count);
        Assert.All(coins.coinsQueue, c => Assert.False(c.ActiveSelf));
        // The same object count as before shows that coins are reused and never created on demand.
        Assert.Equal(objects, host.World.Objects.Count);
    }

    [Fact]
    public void Coins_start_within_the_spread_and_all_arrive_together_at_the_counter()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 5 });
        var coins = CoinScene(host.World, 30, spread: 40);
        var from = new Vector3(-120, -300, 0);
        coins.AddCoins(from, 30);
        var starts = coins.GetComponentsOf().Select(c => c.AnchoredPosition).ToList();
        Assert.All(starts, p => Assert.InRange(p.X - from.X, -40, 40));
        Assert.All(starts, p => Assert.InRange(p.Y - from.Y, -40, 40));
        // Guards against coins that share one start point, which would pass the range checks
        // above.
        Assert.True(starts.Distinct().Count() > 20);
        host.StepSeconds(1.3f);
        Assert.Equal(30, coins.CoinsInFlight);
        var end = new Vector2(coins.targetPosition.X, coins.targetPosition.Y);
        // All 30 still fly at 1.3 s and none at 1.41 s, so they land within about a tenth of a
        // second of each other.
        host.StepSeconds(0.11f);
        Assert.Equal(0, coins.CoinsInFlight);
        // Coins that have landed are inactive, so the idle ones must be included or there would be
        // nothing to check.
        Assert.All(coins.GetComponentsOf(includeIdle: true), c => Assert.Equal(end, c.AnchoredPosition));
    }

    [Fact]
    public void Without_spread_every_coin_starts_exactly_at_the_point()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 5 });
        var coins = CoinScene(host.World, 10, spread: 0);
        coins.AddCoins(new Vector3(7, 8, 0), 10);
        Assert.All(coins.GetComponentsOf(), c => Assert.Equal(new Vector2(7, 8), c.AnchoredPosition));
    }

    /// <summary>
    /// Builds a canvas, a counter and a pool between BeginBuild and EndBuild. The target can be
    /// checked only after EndBuild, and it lies slightly off the counter's own place of (300, 800).
    /// </summary>
    private static CoinsManager CoinScene(World world, int pool, float spread)
    {
        world.BeginBuild();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var counter = world.CreateObject("Counter", canvas.Transform);
        counter.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 800), new Vector2(100, 50));
        var coins = CoinsView.Build(world, canvas.Transform, counter.Transform, pool);
        coins.spread = spread;
        world.EndBuild();
        Assert.Equal(new Vector3(302.2f, 802.75f, 0), coins.targetPosition);
        return coins;
    }
}

internal static class CoinTestExtensions
{
    /// <summary>
    /// Walks the direct children lazily, so the active state is read when the result is enumerated
    /// and not when the method is called. Each child has to carry a RectTransform.
    /// </summary>
    public static IEnumerable<RectTransform> GetComponentsOf(this CoinsManager coins, bool includeIdle = false)
    {
        foreach (var child in coins.Transform.Children)
            if (includeIdle || child.GameObject.ActiveSelf) yield return child.GameObject.GetComponent<RectTransform>()!;
    }
}
