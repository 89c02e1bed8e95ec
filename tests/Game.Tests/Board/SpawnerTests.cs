/*
 * Covers what stands on the board when a level opens. BoardScene runs the real start-up for a
 * given level and check value, and the tests compare the resulting rosters, cell flags and buttons
 * with expected cells. Separate tables pin the pure index arithmetic: SpawnEnemyLv.EntryIndex
 * picks the stored enemy entry, while DataGameLv.Band and Layout describe the fixed layouts. Cells
 * are indices from 0 to 14, and roster order matters because the assertions pair entries by
 * position.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Levels;

namespace MergeBattle.Game.Tests.Board;

public class SpawnerTests
{
    /// <summary>
    /// A negative level must open exactly like level 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Level_0_starts_with_the_opening_army_on_its_seven_cells(int level)
    {
        using var s = new BoardScene(level: level);
        // The two arrays run in parallel: the first ally comes from draggableobject[2] and stands
        // on cell 7, the second from draggableobject[3] on cell 8, and so on.
        int[] cells = [7, 8, 11, 5, 0, 6, 12];
        int[] templates = [2, 3, 4, 4, 6, 8, 7];
        Assert.Equal(7, s.Gc.Allies.Count);
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(s.Cell(cells[i]), s.Gc.Allies[i].Transform.Position);
            Assert.Equal(s.Gm.draggableobject[templates[i]].Idendify, s.Gc.Allies[i].GetComponent<Draggable>()!.Idendify);
            // The drop callback must be bound to this scene's GameManager, otherwise a dragged
            // fighter would report its drop to nobody or to another board.
            Assert.Same(s.Gm, ((Draggable.DragEndeDelegate)s.Gc.Allies[i].GetComponent<Draggable>()!.dragEndedCallBack!).Target);
        }
        Assert.Equal(Enumerable.Range(0, 15).Select(i => cells.Contains(i)), s.Taken());
        Assert.NotEmpty(s.Gc.Enemies);
        foreach (var name in new[] { "SpawnMlee", "MleeAdBtn", "RangeAdBtn", "SpawnRange", "SettingBtn", "LibBtn", "WandaBtn" })
            Assert.DoesNotContain(name, s.Shown());
        Assert.Contains("StartBtn", s.Shown());
        Assert.Equal("Level 0", s.Gui.Leveltext!.Text);
    }

    [Fact]
    public void The_opening_battle_is_won_by_pressing_start()
    {
        using var s = new BoardScene(level: 0);
        s.Host.Click(s.Gui.StartBtn!);
        // canMove reaches 2 when the battle has ended; the limit keeps a battle that never ends
        // from hanging the test.
        Assert.True(s.Host.StepUntil(() => s.Gc.canMove == 2, 60 * 120));
        Assert.Empty(s.Gc.Enemies);
        Assert.Equal(1, s.Gm.Level);
    }

    /// <summary>
    /// With check 0 one free fighter stands on cell 6 and start is open at once. With check 1 a
    /// second one joins on cell 3 and start stays locked until the tutorial is done.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 6 })]
    [InlineData(1, new[] { 6, 3 })]
    public void Level_1_gives_free_fighters_and_hides_both_buy_buttons(int check, int[] cells)
    {
        using var s = new BoardScene(level: 1, check: check);
        Assert.Equal(cells.Length, s.Gc.Allies.Count);
        for (var i = 0; i < cells.Length; i++) Assert.Equal(s.Cell(cells[i]), s.Gc.Allies[i].Transform.Position);
        var shown = s.Shown();
        Assert.DoesNotContain("SpawnMlee", shown);
        Assert.DoesNotContain("SpawnRange", shown);
        Assert.DoesNotContain("SettingBtn", shown);
        Assert.DoesNotContain("LibBtn", shown);
        Assert.Equal(check == 0, shown.Contains("HandTutorial"));
        Assert.Equal(check == 1, shown.Contains("HandTutorial1"));
        Assert.Equal(check == 0, s.Gui.StartBtn!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_second_tutorial_stage_frees_the_start_button_once_the_first_fighter_stands_on_cell_8()
    {
        using var s = new BoardScene(level: 1, check: 1);
        s.Drag(s.Cell(6), s.Cell(8));
        Assert.Equal(s.Cell(8), s.Gc.Allies[0].Transform.Position);
        // The tutorial looks at positions during a frame, so the drop needs one more step before
        // the button opens.
        s.Host.Step();
        Assert.True(s.Gui.IsInHandMove);
        Assert.True(s.Gui.StartBtn!.GetComponent<Button>()!.Interactable);
        Assert.Contains("HandTutorial", s.Shown());
        Assert.DoesNotContain("HandTutorial1", s.Shown());
    }

    [Fact]
    public void Enemies_join_the_roster_in_stored_order_at_their_stored_places()
    {
        using var s = new BoardScene(level: 3);
        // Level 3 lies within the stored data, so it is used directly as the index into map.
        var entry = s.World.FindObjectOfType<SpawnEnemyLv>()!.data!.map[3];
        Assert.Equal(entry.SumEnemy(), s.Gc.Enemies.Count);
        for (var i = 0; i < entry.SumEnemy(); i++)
        {
            Assert.Equal(entry.Enemiess[i].IndexX, s.Gc.Enemies[i].Transform.Position.X);
            Assert.Equal(entry.Enemiess[i].IndexY, s.Gc.Enemies[i].Transform.Position.Y);
        }
        Assert.Empty(s.Gc.Allies);
    }

    /// <summary>
    /// Below count the level is the index, and negative levels give 0. From count on, the result is
    /// count - 10 + (level - count) % 10: with 21 entries, level 30 gives 11 + 9 = 20 and level 31
    /// wraps to 11. With 5 entries the range starts at 0, so level 7 gives 2. An empty list gives
    /// -1, which callers must not use as an index.
    /// </summary>
    [Theory]
    [InlineData(0, 21, 0)]
    [InlineData(20, 21, 20)]
    [InlineData(21, 21, 11)]
    [InlineData(30, 21, 20)]
    [InlineData(31, 21, 11)]
    [InlineData(1000, 21, 11 + (1000 - 21) % 10)]
    [InlineData(7, 5, 2)]
    [InlineData(-3, 21, 0)]
    [InlineData(4, 0, -1)]
    [InlineData(int.MaxValue, 21, 11 + (int)((int.MaxValue - 21L) % 10))]
    public void Past_the_last_entry_the_last_ten_come_round_again(int level, int count, int entry) =>
        Assert.Equal(entry, SpawnEnemyLv.EntryIndex(level, count));

    [Fact]
    public void A_level_past_the_data_plays_a_late_entry_and_keeps_its_number()
    {
        using var s = new BoardScene(level: 500);
        var data = s.World.FindObjectOfType<SpawnEnemyLv>()!.data!;
        var entry = data.map[SpawnEnemyLv.EntryIndex(500, data.map.Count)];
        Assert.Equal(entry.SumEnemy(), s.Gc.Enemies.Count);
        Assert.Equal("Level 500", s.Gui.Leveltext!.Text);
    }

    /// <summary>
    /// Up to 190 the band is (level - 1) / 10 in whole numbers, so 10 gives 0, 11 gives 1 and 190
    /// gives 18. From 191 the level itself comes back.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(190, 18)]
    [InlineData(191, 191)]
    [InlineData(195, 195)]
    public void The_fixed_layouts_band_stops_at_190(int level, int band) => Assert.Equal(band, DataGameLv.Band(level));

    /// <summary>
    /// Each item reads template@cell, in placing order; an n of 5 has no layout and yields an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "0@3 0@6 0@9 3@5 3@11")]
    [InlineData(1, 15, "1@0 1@6 1@12 4@5 4@8 4@11")]
    [InlineData(2, 25, "3@4 3@10 5@2 5@8 5@14")]
    [InlineData(3, 35, "0@0 0@3 0@9 0@12 3@5 3@11")]
    [InlineData(4, 195, "3@2 3@8 3@14 0@4 3@7 0@10")]
    [InlineData(5, 5, "")]
    public void The_fixed_layouts(int n, int level, string layout) =>
        Assert.Equal(layout, string.Join(" ", DataGameLv.Layout(n, level).Select(p => p.template + "@" + p.cell)));

    [Fact]
    public void The_fixed_spawner_places_a_layout_once_it_has_cells_and_nothing_without()
    {
        using var s = new BoardScene(level: 2);
        var fixedSpawner = DataGameLv.Instance!;
        var before = s.Gc.Enemies.Count;
        fixedSpawner.StyleOfSpawn(0, 5);
        // CenterPoint is still empty here, so the call must leave the roster alone instead of
        // failing on a missing index.
        Assert.Equal(before, s.Gc.Enemies.Count);
        // Giving cell i the x value i lets the position reveal which cell was used.
        for (var i = 0; i < 15; i++) fixedSpawner.CenterPoint.Add(LevelFile.Cell(s.World, i, new System.Numerics.Vector2(i, 10)));
        fixedSpawner.StyleOfSpawn(0, 5);
        Assert.Equal(before + 5, s.Gc.Enemies.Count);
        // Layout 0 at level 5 begins with 0@3, so the first added enemy stands at x = 3.
        Assert.Equal(3f, s.Gc.Enemies[before].Transform.Position.X);
    }
}
