/*
 * Checks that an Observable reports real changes only, that Bind passes on the current value at
 * once, and that a listener may set the value again.
 */
namespace MergeBattle.Engine.Tests;

public class ObservableTests
{
    [Fact]
    public void A_value_tells_its_listeners_only_when_it_changes_and_a_binding_shows_it_at_once()
    {
        var gold = new Observable<int>(400);
        var changes = new List<(int, int)>();
        gold.Changed += (before, now) => changes.Add((before, now));
        var shown = new List<int>();
        var binding = gold.Bind(shown.Add);

        // Setting the same value is silent, so of these three lines only the step from 400 to 300
        // is told.
        gold.Value = 400;
        gold.Value = 300;
        gold.Value = 300;
        binding.Dispose();
        // A second Dispose must do no harm. The later change to 45 reaches Changed but not the
        // binding.
        binding.Dispose();
        gold.Value = 45;

        Assert.Equal([(400, 300), (300, 45)], changes);
        Assert.Equal([400, 300], shown);
    }

    [Fact]
    public void A_listener_that_sets_the_value_again_is_heard_in_order()
    {
        // A purchase lowers the gold and a listener reacts by changing it once more (a refund).
        var gold = new Observable<int>(10);
        var seen = new List<int>();
        gold.Changed += (_, now) =>
        {
            seen.Add(now);
            // Sets the value from inside its own notification; 0 is not negative, so this ends
            // after one round.
            if (now < 0) gold.Value = 0;
        };
        gold.Value = -5;
        Assert.Equal([-5, 0], seen);
        Assert.Equal(0, gold.Value);
    }
}
