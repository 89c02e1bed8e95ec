/*
 * Checks how a SceneryPlan splits a list of items into runs kept as pictures, with the remaining
 * items drawn live. Each test passes successive Update calls a look number and a shape count per
 * item plus a view number, then reads Runs and Rebuild. The plan remembers earlier calls, so the
 * order of updates within a test decides what it must answer.
 */
using System.Numerics;
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop.Tests;

public class SceneryPlanTests
{
    /// <summary>
    /// Ten shapes per item, sliced to the number of looks; two steady neighbours then total 20,
    /// which is enough for a picture.
    /// </summary>
    private static readonly int[] Ten = Enumerable.Repeat(10, 8).ToArray();

    private static (int, int)[] Runs(SceneryPlan plan) => plan.Runs.Select(r => (r.Start, r.End)).ToArray();

    [Fact]
    public void Steady_scenery_is_one_picture_built_once_after_the_view_held_still()
    {
        var plan = new SceneryPlan();
        int[] looks = [1, 2, 3, 4];
        plan.Update(looks, Ten.AsSpan(0, 4), 7);
        Assert.Empty(plan.Runs);
        plan.Update(looks, Ten.AsSpan(0, 4), 7);
        Assert.True(plan.Rebuild);
        Assert.Equal([(0, 4)], Runs(plan));
        plan.Update(looks, Ten.AsSpan(0, 4), 7);
        Assert.False(plan.Rebuild);
        Assert.Equal([(0, 4)], Runs(plan));
    }

    [Fact]
    public void An_item_that_changes_is_drawn_live_from_then_on_and_splits_the_picture()
    {
        var plan = new SceneryPlan();
        plan.Update([1, 2, 3, 4, 5], Ten.AsSpan(0, 5), 7);
        plan.Update([1, 2, 3, 4, 5], Ten.AsSpan(0, 5), 7);
        // Only item 2 changes, from 3 to 9, so the run 0 to 5 breaks around it. Ends are
        // exclusive: (0, 2) holds items 0 and 1.
        plan.Update([1, 2, 9, 4, 5], Ten.AsSpan(0, 5), 7);
        Assert.True(plan.Rebuild);
        Assert.Equal([(0, 2), (3, 5)], Runs(plan));
        // Back to its first look: still live, nothing redrawn.
        plan.Update([1, 2, 3, 4, 5], Ten.AsSpan(0, 5), 7);
        Assert.False(plan.Rebuild);
        Assert.Equal([(0, 2), (3, 5)], Runs(plan));
    }

    [Theory]
    [InlineData("view", 8)]
    [InlineData("count", 7)]
    public void A_moving_view_or_other_scenery_draws_directly_until_it_holds_still(string what, int view)
    {
        var plan = new SceneryPlan();
        int[] looks = [1, 2, 3];
        plan.Update(looks, Ten.AsSpan(0, 3), 7);
        plan.Update(looks, Ten.AsSpan(0, 3), 7);
        Assert.NotEmpty(plan.Runs);
        int[] next = what == "count" ? [1, 2, 3, 4] : looks;
        plan.Update(next, Ten.AsSpan(0, next.Length), view);
        Assert.Empty(plan.Runs);
        plan.Update(next, Ten.AsSpan(0, next.Length), view);
        Assert.True(plan.Rebuild);
        Assert.Equal([(0, next.Length)], Runs(plan));
    }

    [Fact]
    public void Small_stretches_are_drawn_live_and_only_the_largest_few_become_pictures()
    {
        var plan = new SceneryPlan();
        // Steady stretches of 1, 20, 30, 9 and 40 shapes between items that keep changing.
        int[] shapes = [1, 0, 20, 0, 30, 0, 9, 0, 40];
        int[] a = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        int[] b = [1, 20, 3, 40, 5, 60, 7, 80, 9];
        plan.Update(a, shapes, 7);
        plan.Update(a, shapes, 7);
        plan.Update(b, shapes, 7);
        // Items 1, 3, 5 and 7 changed, which leaves five stretches of one item. Those with 1 and 9
        // shapes drop out; 20, 30 and 40 stay, in list order rather than by size.
        Assert.Equal([(2, 3), (4, 5), (8, 9)], Runs(plan));
    }
}
