/*
 * Checks the fighter library with its two tabs of ten rows, and the announcement of a new fighter.
 * Both follow a list of marks, one per ally, in which 0 means that kind has been merged; melee row
 * r stands for position r and ranged row r for position 10 + r. Rig builds the two views in one
 * world and hands the announcement the same LibManager, so announcing a fighter also reveals its
 * row. Row contents are read after the library has been opened, because the rows are filled at the
 * first opening.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Interface;

public class LibraryTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);

    /// <summary>
    /// Position i holds i + 1, so no mark is 0 and nothing counts as merged.
    /// </summary>
    private static List<int> Fresh() => Enumerable.Range(1, 20).ToList();

    /// <summary>
    /// Takes positions in the list, not kind numbers: With(0, 10) marks the first melee and the
    /// first ranged fighter as merged.
    /// </summary>
    private static List<int> With(params int[] merged)
    {
        var marks = Fresh();
        foreach (var k in merged) marks[k] = 0;
        return marks;
    }

    /// <summary>
    /// One world holding the library and the announcement, with time in frames of 0.01 s. Dispose
    /// ends the world with the test.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new WorldOptions()) { FrameTime = 0.01f };
        public readonly LibraryArmyManager Library;
        public readonly LibManager Lib;
        public readonly NewCharacterEffect Popup;
        public List<int> Marks = Fresh();

        public Rig(List<int>? marks = null)
        {
            if (marks != null) Marks = marks;
            var w = Host.World;
            w.BeginBuild();
            Library = LibraryView.Build(w, Shipped);
            Lib = Library.CharacterLib!.GetComponent<LibManager>()!;
            // The callback reads the Marks field when it is called, so the rows see the list as it
            // stands at that moment, not as it was here.
            Lib.MarksSource = () => Marks;
            Popup = NewCharacterView.Build(w, Shipped, Lib);
            w.EndBuild();
        }

        /// <summary>
        /// The library appears a short delay after the request, within 0.09 s, so 0.1 s is enough
        /// for the rows to be there.
        /// </summary>
        public void Open()
        {
            Library.SetActiveUnitLib();
            Host.StepSeconds(0.1f);
        }

        /// <summary>
        /// Reads the name by position in the row's tree, fourth child then its first, so reordering
        /// a row's parts breaks this helper.
        /// </summary>
        public string Name(bool ranged, int row)
        {
            var container = ranged ? Lib.ScrollViewRange! : Lib.ScrollViewMlee!;
            return container.GetChild(row).GetChild(3).GetChild(0).GameObject.GetComponent<Label>()!.Text;
        }

        /// <summary>
        /// Reads the health text from the row's second child, as a string because a locked row
        /// shows a placeholder there.
        /// </summary>
        public string Hp(bool ranged, int row)
        {
            var container = ranged ? Lib.ScrollViewRange! : Lib.ScrollViewMlee!;
            return container.GetChild(row).GetChild(1).GetChild(0).GameObject.GetComponent<Label>()!.Text;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The cases fit one rule: a row is open if it is the first of its tab, or if its own mark or
    /// the one before it is 0. With position 19 merged, ranged row 9 is position 19 and opens,
    /// while row 8 looks at 18 and 17, both unmerged, and stays locked.
    /// </summary>
    public static TheoryData<int[], bool, int, bool> LockCases => new()
    {
        // merged kinds (mark positions set to 0), tab, row, locked
        { [], false, 0, false },
        { [], false, 1, true },
        { [], false, 9, true },
        { [], true, 0, false },
        { [], true, 1, true },
        { [0], false, 1, false },      // grade 1 merged reveals grade 2
        { [0], false, 2, true },
        { [3], false, 3, false },      // its own mark is 0
        { [3], false, 4, false },
        { [3], false, 5, true },
        { [9], true, 0, false },
        { [10], true, 1, false },
        { [19], true, 9, false },      // the summoned hero, with ranged row 8 still locked
        { [19], true, 8, true },
        { [18], true, 9, false },
    };

    [Theory]
    [MemberData(nameof(LockCases))]
    public void A_row_is_revealed_once_the_grade_below_has_been_merged(int[] merged, bool ranged, int row, bool locked) =>
        Assert.Equal(locked, LibManager.IsLocked(With(merged), row, ranged));

    [Fact]
    public void A_short_list_of_marks_counts_the_missing_ones_as_not_merged()
    {
        // Ranged row 5 is position 15, past the end of a three-item list, and counts as not merged
        // instead of throwing. Melee row 1 finds the 0 at position 0 and is open.
        Assert.True(LibManager.IsLocked([0, 2, 3], 5, ranged: true));
        Assert.False(LibManager.IsLocked([0, 2, 3], 1, ranged: false));
    }

    [Fact]
    public void A_fresh_game_shows_the_first_row_of_each_tab_and_locked_rows_from_the_real_fighters()
    {
        using var rig = new Rig();
        rig.Open();
        Assert.True(rig.Library.CharacterLib!.ActiveSelf);
        Assert.Equal(10, rig.Lib.ScrollViewMlee!.ChildCount);
        Assert.Equal(10, rig.Lib.ScrollViewRange!.ChildCount);
        Assert.Equal(Shipped.Allies[0].Name, rig.Name(false, 0));
        // The library shows whole health points, with a fraction cut off and not rounded.
        Assert.Equal(((int)Shipped.Allies[0].MaxHp).ToString(), rig.Hp(false, 0));
        Assert.Equal(Shipped.Allies[10].Name, rig.Name(true, 0));
        // Starts at 1 because the first row of each tab is open from the beginning.
        for (var i = 1; i < 10; i++)
        {
            Assert.Equal(LibManager.Locked, rig.Name(false, i));
            Assert.Equal(LibManager.Unknown, rig.Hp(true, i));
        }
        var picture = rig.Lib.ScrollViewMlee.GetChild(3).GetChild(0).GameObject.GetComponent<Image>()!.Sprite;
        // Each locked row has its own picture, and Same demands the very object at that row's
        // index, not just an equal one.
        Assert.Same(rig.Lib.LockImg[3], picture);
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], rig.Lib.RevealedRows(ranged: false));
    }

    [Fact]
    public void Rows_are_built_from_the_marks_as_they_stand_when_the_library_first_opens()
    {
        using var rig = new Rig(With(0, 1, 10));
        // Answers from the marks before the library has been opened. Rows 1 and 2 follow from the
        // zeros at 0 and 1; row 3 looks at positions 3 and 2, both unmerged, and stays locked.
        Assert.Equal([true, true, true, false, false, false, false, false, false, false], rig.Lib.RevealedRows(false));
        rig.Open();
        Assert.Equal(Shipped.Allies[2].Name, rig.Name(false, 2));
        Assert.Equal(LibManager.Locked, rig.Name(false, 3));
        // Ranged row 1 is position 11, opened by the 0 at position 10.
        Assert.Equal(Shipped.Allies[11].Name, rig.Name(true, 1));
    }

    [Fact]
    public void The_last_of_quick_open_and_close_requests_wins()
    {
        using var rig = new Rig();
        rig.Library.SetActiveUnitLib();
        rig.Host.Step(2);
        // The close is asked for at 0.02 s and runs after its own delay. It does not cancel the
        // pending opening, so the library shows briefly before it hides.
        rig.Library.ExitCharacterLib();
        rig.Host.Step(7);       // 0.09 s: the opening has happened
        Assert.True(rig.Library.CharacterLib!.ActiveSelf);
        rig.Host.Step(3);       // 0.12 s: and the closing after it
        Assert.False(rig.Library.CharacterLib.ActiveSelf);
    }

    [Fact]
    public void Tabs_show_one_list_and_its_highlight()
    {
        using var rig = new Rig();
        rig.Open();
        rig.Host.Click(rig.Library.RangeBtn!);
        Assert.False(rig.Library.ScrollArmy!.ActiveSelf);
        Assert.True(rig.Library.ScrollRange!.ActiveSelf);
        // The highlight is the first child of each tab button, and switching must turn one on and
        // the other off.
        Assert.True(rig.Library.RangeBtn!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(rig.Library.MleeBtn!.Transform.GetChild(0).GameObject.ActiveSelf);
        rig.Library.SetActiveMlee();
        Assert.True(rig.Library.ScrollArmy.ActiveSelf);
        Assert.True(rig.Library.MleeBtn.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_list_scrolls_by_wheel_and_by_dragging()
    {
        using var rig = new Rig();
        rig.Open();
        var view = rig.Library.ScrollArmy!.GetComponent<ScrollView>()!;
        // Uses the list's own click point so that the wheel and the drag land on the view wherever
        // the layout puts it.
        var at = rig.Host.World.Ui.ClickPointOf(view.GameObject);
        rig.Host.World.Input.Scroll(at, -2);
        rig.Host.Step();
        Assert.True(view.Offset > 0, "the wheel scrolls down the list");
        var before = view.Offset;
        // Press, move and release each get their own frame, so the view sees a drag with a
        // distance and not one jump.
        rig.Host.Press(at);
        rig.Host.Step();
        rig.Host.MoveTo(at + new System.Numerics.Vector2(0, 60));
        rig.Host.Step();
        rig.Host.Release(at + new System.Numerics.Vector2(0, 60));
        rig.Host.Step();
        Assert.True(view.Offset > before, "dragging up moves the list up");
    }

    [Theory]
    [InlineData(0, false, 1, 1)]    // first melee merge: card of kind 2, melee row 1
    [InlineData(9, true, 0, 10)]    // position 9: card 10 (the first ranged kind), ranged row 0
    [InlineData(18, true, 9, 19)]   // the summon: card 19 (the hero), ranged row 9
    public void The_announcement_shows_the_next_kind_and_reveals_its_row(int n, bool ranged, int row, int card)
    {
        using var rig = new Rig();
        rig.Open();
        rig.Popup.PopUpNewCharacter(n);
        // The window appears between 0.20 and 0.26 s after the request, so these two looks sit on
        // either side of the delay.
        rig.Host.StepSeconds(0.2f);
        Assert.False(rig.Popup.PanelNewcharacter!.ActiveSelf);
        rig.Host.StepSeconds(0.06f);
        Assert.True(rig.Popup.PanelNewcharacter.ActiveSelf);
        Assert.True(rig.Popup.NewCharacterPanel!.ActiveSelf);
        // The card is the ally at n + 1: position 9 merged announces ally 10, the first of the
        // ranged tab.
        Assert.Equal(Shipped.Allies[card].Name, rig.Popup.ShownName);
        Assert.Equal(Shipped.Allies[card].Name, rig.Name(ranged, row));
        // The summon opens the hero's row alone and leaves the ranged row before it locked.
        if (n == 18) Assert.Equal(LibManager.Locked, rig.Name(true, 8));
        // Card, continue and exit are fresh copies, still in that order.
        var view = rig.Popup.ViewNewCharacter!;
        rig.Host.Step();
        Assert.Equal(["Card", "ContinueBtn", "ExitBtn"], Enumerable.Range(0, view.ChildCount).Select(i => view.GetChild(i).GameObject.Name));
    }

    [Fact]
    public void Closing_fades_the_backdrop_at_03_and_hides_everything_at_1_ready_to_pop_again()
    {
        using var rig = new Rig();
        rig.Popup.PopUpNewCharacter(2);
        rig.Host.StepSeconds(0.7f);
        var shine = rig.Popup.BlingRotate1!;
        Assert.NotEqual(0f, shine.LocalEulerAngles.Z);
        // The two shines turn at the same speed in opposite directions, so their angles cancel
        // out.
        Assert.Equal(-shine.LocalEulerAngles.Z, rig.Popup.BlingRotate2!.LocalEulerAngles.Z, 2);

        rig.Host.Click(rig.Popup.ViewNewCharacter!.Find("ContinueBtn")!.GameObject);
        // Taken right after the click: the same angle 0.31 s later shows that closing stops the
        // turning at once.
        var stopped = shine.LocalEulerAngles.Z;
        rig.Host.StepSeconds(0.31f);
        Assert.Equal(stopped, shine.LocalEulerAngles.Z);
        // At 0.3 s the backdrop's image is switched off while its object stays active until
        // everything is hidden.
        Assert.False(rig.Popup.NewCharacterPanel!.GetComponent<Image>()!.Enabled);
        rig.Host.StepSeconds(0.05f);    // the window's own close takes its 0.35 s
        // The window has shrunk to nothing by 0.36 s but is still active, as hiding waits for the
        // full second.
        Assert.Equal(0f, rig.Popup.PanelNewcharacter!.Transform.LocalScale.X, 3);
        Assert.True(rig.Popup.PanelNewcharacter.ActiveSelf);
        // Brings the time since the click to 1.01 s, just past the moment of hiding.
        rig.Host.StepSeconds(0.65f);
        Assert.False(rig.Popup.PanelNewcharacter.ActiveSelf);
        Assert.False(rig.Popup.NewCharacterPanel.ActiveSelf);
        // The image is switched back on during hiding, or the next announcement would come up
        // without its backdrop.
        Assert.True(rig.Popup.NewCharacterPanel.GetComponent<Image>()!.Enabled);

        rig.Popup.PopUpNewCharacter(3);
        rig.Host.StepSeconds(0.4f);
        // About 0.15 s after it appears the window is still growing, which shows the second
        // opening starts small again and does not jump to full size.
        Assert.InRange(rig.Popup.PanelNewcharacter.Transform.LocalScale.X, 0.2f, 0.8f);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(1f, rig.Popup.PanelNewcharacter.Transform.LocalScale.X);
    }
}
