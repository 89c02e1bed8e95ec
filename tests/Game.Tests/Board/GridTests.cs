/*
 * Checks the board's cells, as a built battle scene holds them, and two grid classes set up by
 * hand in a bare headless world. The cell tests read GameManager's two lists, tagPoints and
 * spawnPos, which must hold the same objects in the same order, because other code addresses a
 * cell by its index. Everything placed between BeginBuild and EndBuild is wired first, so the grid
 * already has its template, field and camera when its start-up runs.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Tests.Board;

public class GridTests
{
    [Fact]
    public void The_grid_makes_fifteen_free_cells_in_column_order_shared_by_both_lists()
    {
        using var s = new BoardScene(level: 3);
        Assert.Equal(15, s.Gm.tagPoints.Count);
        for (var i = 0; i < 15; i++)
        {
            // Assert.Same compares references: a Checker flag set through one list must show in
            // the other.
            Assert.Same(s.Gm.tagPoints[i], s.Gm.spawnPos[i]);
            Assert.Equal(BoardCells.Centre(i), s.Cell(i));
            Assert.False(s.Gm.spawnPos[i].Checker);
            Assert.False(s.Gm.tagPoints[i]._highlight!.ActiveSelf);
        }
        Assert.Equal("Tile 1.1 1.1 0.1", s.Gm.tagPoints[4].Name);
        // Columns run along x and hold three cells each, 1.1 apart, so index = 3 * column + row.
        // Cell 8 is column 2, row 2, hence (2.2, 2.2).
        Assert.Equal(new Vector3(1.1f, 0, 0), s.Cell(3));
        Assert.Equal(new Vector3(2.2f, 0, 0), s.Cell(6));
        Assert.Equal(new Vector3(2.2f, 2.2f, 0), s.Cell(8));
        // The field sits over the board's middle (the screen fit moves the camera on from there).
        Assert.Equal(new Vector3(2.2f, 2.75f, -1), s.World.Find("BackGround")!.Transform.Position);
    }

    [Fact]
    public void A_grid_without_width_makes_no_cell_but_still_places_field_and_camera()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var w = host.World;
        w.BeginBuild();
        var gm = w.CreateObject("GameManager").AddComponent<GameManager>();
        var field = w.CreateObject("BackGround");
        var cam = w.CreateObject("Camera");
        var grid = w.CreateObject("GridManager").AddComponent<GridManager>();
        grid.tileTemplate = BoardView.CellTemplate(w);
        grid.width = 0;
        grid.BackGround = field;
        grid._cam = cam;
        w.EndBuild();
        Assert.Empty(gm.tagPoints);
        // The middle is width * 1.1 / 2 - 0.55, which gives 2.2 for five columns and -0.55 for
        // none.
        Assert.Equal(new Vector3(-0.55f, 2.75f, -1), field.Transform.Position);
        Assert.Equal(new Vector3(-0.55f, 2.75f, -10), cam.Transform.Position);
    }

    [Fact]
    public void The_development_grid_draws_two_lines_a_cell_and_the_closing_edges()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var grid = new Grid(host.World, 5, 3, 1.1f, Color.White);
        Assert.Equal((5, 3), (grid.gridArray.GetLength(0), grid.gridArray.GetLength(1)));
        var list = new DrawList();
        host.World.Rendering.Build(list);
        // 5 * 3 cells with two lines each make 30, and the two closing edges bring it to 32.
        Assert.Equal(32, list.World.Count(i => i.Kind == DrawKind.Line));
        host.StepSeconds(Grid.LineSeconds + 1);
        host.World.Rendering.Build(list);
        Assert.Equal(0, list.World.Count(i => i.Kind == DrawKind.Line));
    }
}
