/*
 * Checks how BackGroundManager turns a level number into field art, tile sprites, area emblems and
 * a lit progress strip. The static AreaIndex and ArtArea are tested as plain mappings; the other
 * tests build a Scene, whose constructor assembles the views, sets the level and steps one frame
 * so that the manager's start-up has run. Most assertions then compare the sprites in use with
 * entries of the manager's own lists by reference. The level must be set before that first frame,
 * because the art is chosen from it there.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Levels;
using MergeBattle.Game.Tests.Battle;

namespace MergeBattle.Game.Tests.Levels;

public class BackGroundTests
{
    /// <summary>
    /// Up to 50 the rows follow (level - 1) / 10 in whole numbers, and from 51 to 200 the result is
    /// 4 less: 51 gives 5 - 4 = 1 and 200 gives 19 - 4 = 15. Level 0 also lands in area 0, and 201
    /// has no area and gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(41, 4)]
    [InlineData(50, 4)]
    [InlineData(51, 1)]
    [InlineData(60, 1)]
    [InlineData(61, 2)]
    [InlineData(90, 4)]
    [InlineData(91, 5)]
    [InlineData(100, 5)]
    [InlineData(191, 15)]
    [InlineData(200, 15)]
    [InlineData(201, -1)]
    public void Blocks_of_ten_levels_map_to_areas(int level, int area) => Assert.Equal(area, BackGroundManager.AreaIndex(level));

    /// <summary>The battle scene's pieces the manager talks to, the field and strip it builds, started at one level.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly BattleFixture F = new(hud: true);
        public readonly BackGroundManager Bg;
        public readonly RateUsControl Rate;
        public readonly List<Tile> Cells = new();

        public Scene(int level, Action<BackGroundManager>? change = null)
        {
            F.World.BeginBuild();
            Bg = BackGroundView.Build(F.World);
            Rate = RateUsView.Build(F.World);
            for (var i = 0; i < 15; i++)
            {
                var cell = BoardView.CellTemplate(F.World);
                var copy = F.World.Instantiate(cell.GameObject).GetComponent<Tile>()!;
                F.Gm.tagPoints.Add(copy);
                Cells.Add(copy);
            }
            F.World.EndBuild();
            // Changes to the lists come after the build but before the first step, so the manager
            // starts up with the altered lists.
            change?.Invoke(Bg);
            F.Gm.Level = level;
            F.Host.Step();
        }

        public int Lit => Bg.ProgressList.Count(s => s.ActiveSelf);
        public Sprite? Ground => Bg.MainBackGround!.GetComponent<SpriteRenderer>()!.Sprite;

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Columns are level, area, next emblem, strip visible, lit segments, hero button and rating
    /// prompt. Level 105 has area 104 / 10 - 4 = 6 and is the fifth of its block, so 5 segments
    /// light; in the rows from 150 on the strip shows with none lit. The next emblem in these rows
    /// is area + 1, except that area 4 is followed by 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false, 0, false, false)]
    [InlineData(10, 0, 1, true, 10, true, false)]
    [InlineData(15, 1, 2, true, 5, false, true)]
    [InlineData(45, 4, 0, true, 5, false, true)]
    [InlineData(55, 1, 2, true, 5, false, false)]
    [InlineData(80, 3, 4, true, 10, true, false)]
    [InlineData(90, 4, 0, true, 10, false, true)]
    [InlineData(105, 6, 7, true, 5, false, true)]
    [InlineData(150, 10, 11, true, 0, false, true)]
    [InlineData(195, 15, 16, true, 0, false, true)]
    [InlineData(199, 15, 16, true, 0, false, false)]
    public void The_start_dresses_the_field_for_the_level(int level, int area, int next, bool strip, int lit, bool hero, bool prompt)
    {
        using var s = new Scene(level);
        Assert.Same(s.Bg.BackGroundList[area], s.Ground);
        Assert.Same(s.Bg.SuperBGList[area], s.Bg.SuperBG!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(s.Bg.TotalOutLineList[area], s.Bg.TotalOutLine!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(s.Bg.SubBg[area], s.Bg.MainBackGround!.Transform.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite);
        Assert.All(s.Cells, c => Assert.Same(s.Bg.TilePrb[area], c._renderer!.Sprite));
        Assert.Same(s.Bg.MapContexts[area], s.Bg.CurrentArea!.Sprite);
        Assert.Same(s.Bg.MapContexts[next], s.Bg.NextArea!.Sprite);
        Assert.Equal(strip, s.Bg.LvProgress!.ActiveSelf);
        Assert.Equal(lit, s.Lit);
        // Lit segments are the first ones.
        Assert.All(s.Bg.ProgressList.Take(lit), g => Assert.True(g.ActiveSelf));
        Assert.Equal(hero, s.F.Gui!.WandaBtn!.ActiveSelf);
        Assert.Equal(prompt ? level % 15 == 0 : false, s.Rate.RateUsPanel!.ActiveSelf);
    }

    /// <summary>
    /// Lit segments run from 1 to 10 inside a block, as (level - 1) % 10 + 1: 100 gives 10 and 101
    /// gives 1. At 111 the strip is still visible but nothing is lit.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(11, 1)]
    [InlineData(100, 10)]
    [InlineData(101, 1)]
    [InlineData(110, 10)]
    [InlineData(111, 0)]
    public void The_strip_counts_the_levels_of_the_block(int level, int lit)
    {
        using var s = new Scene(level);
        Assert.True(s.Bg.LvProgress!.ActiveSelf);
        Assert.Equal(lit, s.Lit);
    }

    /// <summary>
    /// Above 200 the art repeats every 150 levels: 211 - 150 = 61 gives area 2, and 351 folds twice
    /// to 51, area 1.
    /// </summary>
    [Theory]
    [InlineData(51, 1)]
    [InlineData(200, 15)]
    [InlineData(201, 1)]
    [InlineData(210, 1)]
    [InlineData(211, 2)]
    [InlineData(350, 15)]
    [InlineData(351, 1)]
    public void Past_200_the_areas_from_51_on_come_round_again(int level, int area) => Assert.Equal(area, BackGroundManager.ArtArea(level));

    /// <summary>
    /// Level 345 folds to 195 and wears area 15, but its next emblem is 1, the start of the round,
    /// where 195 itself shows 16.
    /// </summary>
    [Theory]
    [InlineData(210, 1, 2)]
    [InlineData(345, 15, 1)]
    public void Above_200_the_field_and_its_cells_wear_the_art_of_the_round(int level, int area, int next)
    {
        using var s = new Scene(level);
        Assert.Same(s.Bg.BackGroundList[area], s.Ground);
        Assert.All(s.Cells, c => Assert.Same(s.Bg.TilePrb[area], c._renderer!.Sprite));
        Assert.Same(s.Bg.MapContexts[area], s.Bg.CurrentArea!.Sprite);
        Assert.Same(s.Bg.MapContexts[next], s.Bg.NextArea!.Sprite);
    }

    [Theory]
    [InlineData(1, 540, 960, 1)]
    [InlineData(9, 540, 960, 9)]
    [InlineData(10, 540, 960, 10)]
    [InlineData(1, 400, 600, 1)]
    [InlineData(9, 400, 600, 9)]
    [InlineData(10, 400, 600, 10)]
    [InlineData(10, 1280, 720, 10)]
    public void Every_lit_segment_is_seen_beside_the_emblems_not_under_them(int level, int width, int height, int seen)
    {
        using var s = new Scene(level);
        s.F.World.Screen.Width = width;
        s.F.World.Screen.Height = height;
        s.F.Host.Step();
        var ui = s.F.World.Ui;
        var emblems = new[] { ui.ScreenRectOf(s.Bg.CurrentArea!.GameObject), ui.ScreenRectOf(s.Bg.NextArea!.GameObject) };
        var strip = ui.ScreenRectOf(s.Bg.LvProgress!);
        // A segment counts as seen if it is wider than 4 pixels, lies within the strip's left and
        // right ends and overlaps neither emblem. Rectangles hold X, Y, width in Z and height in
        // W.
        var visible = s.Bg.ProgressList.Where(g => g.ActiveSelf).Select(g => ui.ScreenRectOf(g))
            .Count(r => r.Z > 4 && r.X >= strip.X && r.X + r.Z <= strip.X + strip.Z && !emblems.Any(e => Overlap(r, e)));
        Assert.Equal(seen, visible);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap.
    /// </summary>
    private static bool Overlap(System.Numerics.Vector4 a, System.Numerics.Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    [Fact]
    public void With_short_lists_the_field_keeps_what_it_has()
    {
        // Lists shorter than the area index are never read past their end.
        using var few = new Scene(95, bg =>
        {
            // Level 95 is area 5. That index is past the 3 grounds, so the ground stays at entry
            // 0; it is the last of the 6 emblems, so the next one falls back to 1; and the 5
            // segments due are cut to the 2 that exist.
            bg.BackGroundList.RemoveRange(3, bg.BackGroundList.Count - 3);
            bg.MapContexts.RemoveRange(6, bg.MapContexts.Count - 6);
            bg.ProgressList.RemoveRange(2, bg.ProgressList.Count - 2);
        });
        Assert.Same(few.Bg.BackGroundList[0], few.Ground);
        Assert.Same(few.Bg.MapContexts[5], few.Bg.CurrentArea!.Sprite);
        Assert.Same(few.Bg.MapContexts[1], few.Bg.NextArea!.Sprite);
        Assert.Equal(2, few.Lit);
    }

    [Fact]
    public void Every_area_has_its_own_look()
    {
        using var s = new Scene(5);
        var grounds = s.Bg.BackGroundList.Select(g => g.Shapes[0].Color).ToList();
        Assert.Equal(16, grounds.Distinct().Count());
        Assert.Equal(17, s.Bg.MapContexts.Distinct().Count());
        Assert.Equal(16, s.Bg.TilePrb.Select(t => t.Shapes[1].Color).Distinct().Count());
    }
}
