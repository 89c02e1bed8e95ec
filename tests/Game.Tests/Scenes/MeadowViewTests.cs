/*
 * Checks the layout MeadowView gives the battlefield, once around varying army bounds and once for
 * the fixed board. The river runs midway between the armies if the gap allows it; otherwise RiverY
 * is NaN and no River object exists.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Game.Tests.Scenes;

public class MeadowViewTests
{
    [Theory]
    // ally top, enemy bottom → river line (NaN: no room for one)
    [InlineData(1.2f, 4.4f, 2.8f)]
    [InlineData(0.6f, 1.9f, 1.25f)]
    [InlineData(0.6f, 1.8f, float.NaN)]
    [InlineData(3f, 1f, float.NaN)]
    public void The_river_runs_between_the_armies_only_where_they_leave_room(float allyTop, float campBottom, float river)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var view = MeadowView.BuildAround(host.World, new Vector2(-2, -1), new Vector2(2, allyTop), new Vector2(-2, campBottom), new Vector2(2, 7));
        // For the first row (1.2 + 4.4) / 2 = 2.8. A gap of 1.3 still gets a river, one of 1.2
        // doesn't.
        Assert.Equal(river, view.RiverY, 3);
        Assert.Equal(!float.IsNaN(river), host.World.Find("River").Alive());
        Assert.True(host.World.Find("Enemy camp").Alive());
    }

    [Fact]
    public void The_board_field_keeps_its_fifteen_cells_and_its_camp_above_the_river()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var view = MeadowView.BuildForBoard(host.World, BattlefieldScene.Columns, BattlefieldScene.Rows, BattlefieldScene.RiverY, BattlefieldScene.EnemyBottom, BattlefieldScene.EnemyTop);
        // Cells are recognised by their name prefix, so renaming those sprites breaks the count.
        Assert.Equal(15, host.World.FindObjectsOfType<SpriteRenderer>().Count(r => r.Name.StartsWith("Cell ")));
        Assert.True(view.AllyMax.Y < view.RiverY && view.RiverY < view.CampMin.Y);
    }
}
