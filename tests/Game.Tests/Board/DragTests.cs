/*
 * Drives the real battle scene headless with a pointer and checks what a press, a drag and a drop
 * do to the pieces on the board. Board sets up a level 2 scene with chosen kinds on chosen cells;
 * the tests then drag with BoardScene.Drag, or send press, move and release one by one, each
 * followed by a frame step so that the scene takes it in before it is read. The outcome is read
 * from several places that have to agree: the pieces' positions, the cells' taken flags, the
 * highlights, the colliders and the list of allies. PopupProbe records the announcements of new
 * kinds, and MergeChain finds the templates of the kinds to place.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Tests.Board;

public class DragTests
{
    /// <summary>Counts the new-fighter popup's requests, as the popup of the scene would receive them.</summary>
    private sealed class PopupProbe : Component, INewFighterPopup
    {
        /// <summary>
        /// Keeps repeats and their order, so comparing the whole list also catches a kind announced
        /// twice.
        /// </summary>
        public readonly List<int> Requests = new();
        public void PopUpNewCharacter(int n) => Requests.Add(n);
    }

    // Level 2 with the given kinds placed on cells, in order.
    private static BoardScene Board(params (int kind, int cell)[] pieces)
    {
        // The probe is created while the scene is being built, before its first frame. On level 2
        // the board starts empty, so the pieces listed are the ones a test finds.
        var s = new BoardScene(level: 2, gold: 1_000_000, extra: w => w.CreateObject("Popup").AddComponent<PopupProbe>());
        foreach (var (kind, cell) in pieces)
        {
            // Kinds are looked up by number through both merge chains, so it does not matter which
            // chain a kind belongs to. First throws for a kind in neither, which stops a mistyped
            // board at once.
            var template = s.Gm.draggableobject[0].MergeObjectChain().Concat(s.Gm.draggableobject[1].MergeObjectChain()).First(d => d.Idendify == kind);
            s.Gm.PlaceFighter(template, s.Gm.spawnPos[cell]);
        }
        s.Host.Step();
        return s;
    }

    [Fact]
    public void A_piece_dropped_on_an_empty_cell_sits_exactly_on_it()
    {
        using var s = Board((1, 0));
        var piece = s.PieceOn(0)!;
        // Let go 0.3 right of and 0.2 below the centre of cell 7, so the exact match below proves
        // the snap and not just the drop point.
        s.Drag(s.Cell(0), s.Cell(7) + new Vector3(0.3f, -0.2f, 0));
        Assert.Equal(s.Cell(7), piece.Transform.Position);
        Assert.False(s.Taken()[0]);
        Assert.True(s.Taken()[7]);
        Assert.Equal(-1, piece.Verdict);
        Assert.Equal(Rules.DrawOrder(s.Cell(7).Y), piece.GetComponent<MeshRenderer>()!.SortingOrder);
    }

    [Fact]
    public void The_piece_follows_the_pointer_from_the_first_frame_and_lights_its_merge_partners()
    {
        // Cell 14 holds the same kind as the held piece and has to light up; cell 4 holds another
        // kind and has to stay dark.
        using var s = Board((1, 0), (1, 14), (11, 4));
        var piece = s.PieceOn(0)!;
        var grip = s.Cell(0) + new Vector3(0, 0.3f, 0);
        s.Host.PressAt(grip);
        s.Host.Step();
        // The press is 0.3 above the feet. A piece that jumped to the pointer would have moved by
        // that much, so the position has to be exactly unchanged.
        Assert.Equal(s.Cell(0), piece.Transform.Position);
        s.Host.MoveToWorld(grip + new Vector3(1.0f, 0.4f, 0));
        s.Host.Step();
        // The feet move by the same 1.0 and 0.4 as the pointer, which keeps the grip offset. A
        // tolerance is allowed here because the position is reached through pointer movement.
        Assert.True(Vector3.Distance(s.Cell(0) + new Vector3(1.0f, 0.4f, 0), piece.Transform.Position) < 1e-4f);
        Assert.True(s.Gm.tagPoints[14]._highlight!.ActiveSelf);
        Assert.False(s.Gm.tagPoints[4]._highlight!.ActiveSelf);
        // The cell under the piece glows as the drop target.
        Assert.True(s.Gm.tagPoints[BoardCells.Nearest(piece.Transform.Position)]._highlight!.ActiveSelf);
        s.Host.ReleaseAt(grip + new Vector3(1.0f, 0.4f, 0));
        s.Host.Step();
        Assert.All(s.Gm.tagPoints, t => Assert.False(t._highlight!.ActiveSelf));
    }

    [Fact]
    public void Unequal_pieces_change_places()
    {
        using var s = Board((1, 0), (11, 7));
        var melee = s.PieceOn(0)!;
        var ranged = s.PieceOn(7)!;
        s.Drag(s.Cell(0), s.Cell(7));
        Assert.Equal(s.Cell(7), melee.Transform.Position);
        Assert.Equal(s.Cell(0), ranged.Transform.Position);
        // A swap frees neither cell: both flags stay set, although the dragged piece left cell 0.
        Assert.True(s.Taken()[0]);
        Assert.True(s.Taken()[7]);
        // The piece that was not dragged also needs a new draw order, since the order follows from
        // the height of the cell it now stands on.
        Assert.Equal(Rules.DrawOrder(s.Cell(0).Y), ranged.GetComponent<MeshRenderer>()!.SortingOrder);
        Assert.Equal(2, s.Gc.Allies.Count);
    }

    [Fact]
    public void Equal_pieces_merge_into_one_of_the_next_grade_on_the_touched_cell_and_announce_it_once()
    {
        // Two pairs of kind 1: the first merge is announced, and the second shows that the same
        // kind is not announced again.
        using var s = Board((1, 0), (1, 7), (1, 9), (1, 12));
        var popup = s.World.FindObjectOfType<PopupProbe>()!;
        s.Drag(s.Cell(0), s.Cell(7));
        Assert.Equal(3, s.Gc.Allies.Count);
        Assert.Equal(2, s.PieceOn(7)!.Idendify);
        Assert.Null(s.PieceOn(0));
        Assert.False(s.Taken()[0]);
        Assert.True(s.Taken()[7]);
        // The number requested is the merged kind less one: two of kind 1 request 0, and two of
        // kind 2, further down, request 1. The entry at that index in ListIdNumber, 1 in a new
        // game, becomes 0 once the kind is announced.
        Assert.Equal(new[] { 0 }, popup.Requests);
        Assert.Equal(0, s.Gm.ListIdNumber[0]);
        // The merge raised the flag; the save cycle takes it in the same frame.
        Assert.False(s.Gc.IsSaveMerge);
        // Accepts the effect under its clone name or any other name with that start, but not the
        // template, which exists without a merge.
        Assert.NotNull(s.World.Find("MergeEffect(Clone)") ?? s.World.Objects.FirstOrDefault(o => o.Name.StartsWith("MergeEffect") && !o.IsTemplate));

        // The second merge of the same kind is not announced again.
        s.Drag(s.Cell(9), s.Cell(12));
        Assert.Equal(new[] { 0 }, popup.Requests);
        Assert.Equal(2, s.PieceOn(12)!.Idendify);
        Assert.Equal(2, s.Gc.Allies.Count);

        // Two of the new grade merge on, once the announcement that covers the board is closed.
        s.Host.StepSeconds(0.3f);
        // The probe only records. The scene's own announcement is open as well and has to be
        // closed before the board can be dragged on again.
        s.World.FindObjectOfType<MergeBattle.Game.Interface.NewCharacterEffect>()!.ExitPopUp();
        s.Host.StepSeconds(1.05f);
        s.Drag(s.Cell(7), s.Cell(12));
        Assert.Equal(3, s.PieceOn(12)!.Idendify);
        Assert.Equal(new[] { 0, 1 }, popup.Requests);
    }

    /// <summary>
    /// 10 and 20 end the two merge chains, so an equal pair has no next grade and is treated like
    /// an unequal one.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    public void The_highest_grades_swap_instead_of_merging(int kind)
    {
        using var s = Board((kind, 0), (kind, 7));
        var a = s.PieceOn(0)!;
        var b = s.PieceOn(7)!;
        s.Drag(s.Cell(0), s.Cell(7));
        Assert.Equal(s.Cell(7), a.Transform.Position);
        Assert.Equal(s.Cell(0), b.Transform.Position);
        Assert.Equal(2, s.Gc.Allies.Count);
    }

    /// <summary>
    /// A point off the board is not snapped to the nearest cell: the piece returns to cell 4, the
    /// cell stays taken and no highlight is left on.
    /// </summary>
    [Fact]
    public void A_piece_released_off_the_board_goes_back()
    {
        using var s = Board((1, 4));
        var piece = s.PieceOn(4)!;
        s.Drag(s.Cell(4), new Vector3(5.0f, 1.1f, 0));
        Assert.Equal(s.Cell(4), piece.Transform.Position);
        Assert.True(s.Taken()[4]);
        Assert.All(s.Gm.tagPoints, t => Assert.False(t._highlight!.ActiveSelf));
    }

    [Fact]
    public void Merging_on_a_full_board_brings_the_buy_buttons_back_as_gold_allows()
    {
        using var s = Board();
        // Fifteen purchases fill the board with kind 1, so cells 0 and 1 hold an equal pair
        // whatever order the cells were filled in.
        for (var i = 0; i < 15; i++) s.Gm.SpawnMleeAtGrid();
        Assert.DoesNotContain("SpawnMlee", s.Shown());
        s.Drag(s.Cell(0), s.Cell(1));
        Assert.Equal(14, s.Gc.Allies.Count);
        var shown = s.Shown();
        Assert.Contains("SpawnMlee", shown);
        Assert.Contains("SpawnRange", shown);
        // The gold left is far above both prices, so the buttons that return are the ones paid in
        // gold and not the advert ones.
        Assert.DoesNotContain("MleeAdBtn", shown);
        Assert.DoesNotContain("RangeAdBtn", shown);
    }

    [Fact]
    public void On_level_0_a_press_and_release_leave_the_piece_where_it_is()
    {
        using var s = new BoardScene(level: 0);
        // Level 0 puts this piece on cell 7 itself. The drag aims at cell 9, which would be a
        // valid move on level 2.
        var piece = s.PieceOn(7)!;
        s.Drag(s.Cell(7), s.Cell(9));
        Assert.Equal(s.Cell(7), piece.Transform.Position);
        Assert.True(s.Taken()[7]);
    }

    [Fact]
    public void Once_the_battle_begins_the_pieces_keep_no_contacts_with_each_other()
    {
        using var s = Board((1, 0), (2, 1));
        var a = s.PieceOn(0)!;
        var b = s.PieceOn(1)!;
        // Set directly, without a drag, so that no release separates the two and the overlap lasts
        // until the battle starts.
        a.Transform.Position = b.Transform.Position;
        s.Host.Step();
        Assert.Equal(1, s.World.Physics.ContactCount);
        // Verdict is 1 while the piece touches one of another kind; with nothing touched, the
        // other tests here read -1.
        Assert.Equal(1, a.Verdict);
        s.Gc.StartGame();
        s.Host.Step();
        Assert.Equal(0, s.World.Physics.ContactCount);
    }

    [Fact]
    public void During_the_battle_a_press_on_a_fighter_does_nothing()
    {
        using var s = Board((1, 0), (1, 1));
        s.Gc.StartGame();
        s.Host.Step();
        // PieceOn matches a position on the cell almost exactly, so this also relies on the
        // fighter still standing on cell 0 after the battle's first frame.
        var a = s.PieceOn(0)!;
        var at = a.Transform.Position;
        s.Host.PressAt(at + new Vector3(0, 0.3f, 0));
        s.Host.Step();
        s.Host.ReleaseAt(at + new Vector3(0, 0.3f, 0));
        s.Host.Step();
        Assert.Equal(2, s.Gc.Allies.Count);
        Assert.True(s.Taken()[0]);
    }

    [Fact]
    public void A_release_half_way_between_two_cells_snaps_to_the_lower_index()
    {
        using var s = Board((1, 0));
        var piece = s.PieceOn(0)!;
        // 0.55 is half a cell's spacing, so the point is as far from cell 0 as from its neighbour.
        // The second position is half way in both directions and ties four cells. OnDragEnded is
        // called directly to keep pointer rounding from breaking the tie.
        piece.Transform.Position = new Vector3(0.55f, 0, 0);
        s.Gm.OnDragEnded(piece);
        Assert.Equal(s.Cell(0), piece.Transform.Position);
        piece.Transform.Position = new Vector3(0.55f, 0.55f, 0);
        s.Gm.OnDragEnded(piece);
        Assert.Equal(s.Cell(0), piece.Transform.Position);
    }

    [Fact]
    public void A_drag_step_over_a_taken_cell_without_a_fighter_arms_no_collider()
    {
        using var s = Board((1, 0), (1, 14));
        var held = s.PieceOn(0)!;
        var other = s.PieceOn(14)!.GetComponent<BoxCollider2D>()!;
        // Marks cell 7 as taken with no piece on it, so a search for the fighter standing there
        // finds none.
        s.Gm.spawnPos[7].Checker = true;
        s.Host.PressAt(s.Cell(0) + new Vector3(0, 0.3f, 0));
        s.Host.Step();
        // Holding a piece switches off the collider of the other one, even though the two could
        // merge.
        Assert.False(other.Enabled);
        s.Host.MoveToWorld(s.Cell(7) + new Vector3(0, 0.3f, 0));
        s.Host.Step();
        Assert.Equal(7, BoardCells.Nearest(held.Transform.Position));
        Assert.True(s.Gm.tagPoints[7]._highlight!.ActiveSelf);
        // With no fighter found on cell 7, the drag must not switch on some other piece's collider
        // instead. The release turns it back on.
        Assert.False(other.Enabled);
        Assert.Equal(-1, held.Verdict);
        s.Host.ReleaseAt(s.Cell(7) + new Vector3(0, 0.3f, 0));
        s.Host.Step();
        Assert.True(other.Enabled);
    }

    // The tallest and the shortest of each line among them, so heads rise over the cell above.
    private static readonly int[] FullBoard = [10, 20, 9, 19, 8, 18, 7, 17, 6, 16, 5, 15, 1, 11, 3];

    [Fact]
    public void On_a_full_board_a_press_anywhere_on_a_cell_takes_that_cells_piece()
    {
        // The index in FullBoard is the cell: kind 10 stands on cell 0, kind 20 on cell 1.
        using var s = Board(FullBoard.Select((kind, cell) => (kind, cell)).ToArray());
        for (var cell = 0; cell < BoardCells.Count; cell++)
        {
            var expected = s.PieceOn(cell)!.GameObject;
            // Points near the top, the bottom and two opposite corners of the cell. Near the
            // bottom the head of the piece below may be drawn as well, and the cell's own piece
            // still has to win.
            foreach (var at in new[] { new Vector3(0, 0.5f, 0), new Vector3(0, -0.5f, 0), new Vector3(-0.5f, 0.45f, 0), new Vector3(0.5f, -0.45f, 0) })
            {
                s.Host.PressAt(s.Cell(cell) + at);
                s.Host.Step();
                // Captured is read while the button is down. The release at the same point then
                // has to leave the piece in place, so the next press meets an unchanged board.
                Assert.True(ReferenceEquals(expected, s.World.Input.Captured), $"a press at {at} on cell {cell} took {s.World.Input.Captured?.Name ?? "nothing"}");
                s.Host.ReleaseAt(s.Cell(cell) + at);
                s.Host.Step();
                Assert.Equal(s.Cell(cell), expected.Transform.Position);
            }
        }
    }

    // Just over the top of the cell: where a head rises into the cell above.
    private static Vector3 OverHead(int kind)
    {
        var look = FighterContent.Load(ContentPaths.BuiltIn).Ally(kind).Look;
        // The stance shifts the head sideways, so x follows it. The height is 0.08 past the cell's
        // edge: 0.55 + 0.08 = 0.63 above the cell's centre.
        return new Vector3(RigBuilder.Stance(look).X, BoardCells.Spacing / 2 + 0.08f, 0);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(10)]
    public void Over_an_empty_cell_the_head_drawn_there_takes_the_press(int kind)
    {
        using var s = Board((kind, 0), (1, 6));
        var lower = s.PieceOn(0)!.GameObject;
        // Checks that the head really reaches past the point pressed: it has to rise more than 0.1
        // over the edge, and OverHead presses at 0.08.
        Assert.True(RigBuilder.DrawnHeadTop(FighterContent.Load(ContentPaths.BuiltIn).Ally(kind).Look) > BoardCells.Spacing / 2 + 0.1f);
        s.Host.PressAt(s.Cell(0) + OverHead(kind));
        s.Host.Step();
        Assert.Same(lower, s.World.Input.Captured);
        s.Host.ReleaseAt(s.Cell(0) + OverHead(kind));
        s.Host.Step();
        // Beside the head, over the empty cell, there is nothing to take.
        s.Host.PressAt(s.Cell(1) + new Vector3(0.45f, 0.3f, 0));
        s.Host.Step();
        Assert.Null(s.World.Input.Captured);
    }

    [Fact]
    public void A_piece_dragged_by_its_head_over_an_empty_cell_goes_where_it_is_dropped()
    {
        using var s = Board((10, 0), (11, 2));
        var lower = s.PieceOn(0)!;
        var top = s.PieceOn(2)!;
        var head = OverHead(10);
        // Both ends carry the head offset, so the feet travel from cell 0 to cell 6 while the
        // pointer ends over the cell above. Choosing the cell by the pointer would put the piece
        // one cell too high.
        s.Host.Drag(s.Cell(0) + head, s.Cell(6) + head, 12);
        s.Host.Step();
        Assert.Equal(s.Cell(6), lower.Transform.Position);
        Assert.Equal(s.Cell(2), top.Transform.Position);
        Assert.Equal(new[] { false, false, true, false, false, false, true }, s.Taken()[..7]);
    }
}

internal static class MergeChain
{
    /// <summary>A template and every grade it merges into.</summary>
    public static IEnumerable<Draggable> MergeObjectChain(this Draggable first)
    {
        // Yields the first template itself, then follows MergeObject until a grade has none. It is
        // lazy, so a search stops at its match, but a chain that led back to itself would not end.
        for (var d = first; d != null; d = d.MergeObject?.GetComponent<Draggable>())
            yield return d;
    }
}
