/*
 * Drives an InterfacePlan frame by frame with made-up items and checks which stretches of them it
 * turns into pictures. Each Update takes one look number per item, a flag for whether the item may
 * be kept, and a number for the window's view. The plan carries its state from call to call, so
 * each test makes its own, and the order and count of its updates decide the result.
 */
namespace MergeBattle.Desktop.Tests;

public class InterfacePlanTests
{
    /// <summary>
    /// A run is half open: (0, 3) covers items 0, 1 and 2, and an item in no run is drawn directly.
    /// </summary>
    private static (int, int)[] Runs(InterfacePlan plan) => plan.Runs.Select(r => (r.Start, r.End)).ToArray();

    /// <summary>Feeds the same looks for <paramref name="frames"/> frames.</summary>
    private static void Hold(InterfacePlan plan, int[] looks, bool[] keepable, int frames)
    {
        for (var f = 0; f < frames; f++) plan.Update(looks, keepable, 1);
    }

    private static bool[] All(int n) => Enumerable.Repeat(true, n).ToArray();

    [Fact]
    public void A_resting_dialog_becomes_a_picture_once_it_has_held_still_and_is_not_drawn_again()
    {
        var plan = new InterfacePlan();
        int[] looks = [1, 2, 3, 4, 5];
        Hold(plan, looks, All(5), InterfacePlan.SettleFrames);
        Assert.Empty(plan.Runs);
        plan.Update(looks, All(5), 1);
        Assert.True(plan.Rebuild);
        Assert.Equal([(0, 5)], Runs(plan));
        Hold(plan, looks, All(5), 30);
        Assert.False(plan.Rebuild);
        Assert.Equal([(0, 5)], Runs(plan));
    }

    [Fact]
    public void Moving_items_split_the_pictures_and_a_change_leaves_the_picture_at_once()
    {
        var plan = new InterfacePlan();
        // Item 3 turns every frame (rays); the others rest.
        int[] Frame(int f, int label) => [1, 2, 3, 100 + f, 5, 6, label, 8, 9];
        var keep = All(9);
        for (var f = 0; f <= InterfacePlan.SettleFrames; f++) plan.Update(Frame(f, 7), keep, 1);
        Assert.Equal([(0, 3), (4, 9)], Runs(plan));
        // The number on a button changes: its picture is not laid with the old number even once.
        plan.Update(Frame(50, 70), keep, 1);
        Assert.True(plan.Rebuild);
        // Item 6 cuts the run 4 to 9 into items 4-5 and 7-8, two each and too short for a picture,
        // so nothing of that run is left.
        Assert.Equal([(0, 3)], Runs(plan));
        // Resting again, it joins its stretch again, but only after resting twice as long.
        for (var f = 0; f < InterfacePlan.SettleFrames; f++) plan.Update(Frame(51 + f, 70), keep, 1);
        Assert.Equal([(0, 3)], Runs(plan));
        for (var f = 0; f < InterfacePlan.SettleFrames; f++) plan.Update(Frame(71 + f, 70), keep, 1);
        Assert.Equal([(0, 3), (4, 9)], Runs(plan));
    }

    [Theory]
    [InlineData("an item opened", 6, 1)]
    [InlineData("the window resized", 5, 2)]
    public void When_items_come_or_go_or_the_window_changes_everything_is_drawn_directly_until_it_rests(string what, int count, int view)
    {
        var plan = new InterfacePlan();
        int[] looks = [1, 2, 3, 4, 5];
        Hold(plan, looks, All(5), InterfacePlan.SettleFrames + 1);
        Assert.NotEmpty(plan.Runs);
        // The count is read before the change, so any growth comes from the one update below.
        var resets = plan.Resets;
        var next = Enumerable.Range(1, count).ToArray();
        plan.Update(next, All(count), view);
        Assert.True(plan.Resets > resets, what);
        Assert.Empty(plan.Runs);
        for (var f = 0; f <= InterfacePlan.SettleFrames; f++) plan.Update(next, All(count), view);
        Assert.Equal([(0, count)], Runs(plan));
    }

    [Fact]
    public void Clipped_items_and_short_stretches_stay_direct()
    {
        var plan = new InterfacePlan();
        int[] looks = [1, 2, 3, 4, 5, 6, 7];
        bool[] keep = [true, true, false, true, true, true, true];
        // Frame 1 resets; then SettleFrames more frames settle every item.
        Hold(plan, looks, keep, InterfacePlan.SettleFrames + 1);
        // Item 2 may not be kept and cuts the row: items 0 and 1 are too few for a picture, while
        // 3 to 6 make one.
        Assert.Equal([(3, 7)], Runs(plan));
    }
}
