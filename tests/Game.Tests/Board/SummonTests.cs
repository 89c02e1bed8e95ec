/*
 * Covers the hero summon, both delayed (OnSummon) and immediate (Summonwanda), and the tutorial
 * hands. Summon tests choose which of the 15 cells are free through their Checker flags, trigger
 * the summon, advance simulated time and look for the hero among the allies. The delayed path
 * picks a cell, shows an effect there and looks at the cell again when the wait ends. The hand is
 * timed alone on a bare host and then checked in the real scene, where its stroke must line up
 * with the cells.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Board;

public class SummonTests
{
    private static SummonWanda Summon(BoardScene s) => s.World.FindObjectOfType<SummonWanda>()!;

    /// <summary>
    /// Marks every cell taken except those listed, by index 0 to 14. Only the flags change: no
    /// fighter is created, moved or removed.
    /// </summary>
    private static void LeaveFree(BoardScene s, params int[] free)
    {
        for (var i = 0; i < 15; i++) s.Gm.spawnPos[i].Checker = !free.Contains(i);
    }

    /// <summary>
    /// The hero is kind 20. Lists indexed from zero hold it at 19, hence CharacterList[19] and
    /// ListIdNumber[19] in the tests.
    /// </summary>
    private static List<AlliesRange> Heroes(BoardScene s) =>
        s.Gc.Allies.OfType<AlliesRange>().Where(a => a.GetComponent<Draggable>()!.Idendify == 20).ToList();

    [Fact]
    public void With_one_free_cell_the_hero_lands_there_after_04_seconds_and_is_announced()
    {
        using var s = new BoardScene(level: 10);
        Assert.True(s.Gui.WandaBtn!.ActiveSelf);
        LeaveFree(s, 5);
        Summon(s).OnSummon();
        Assert.False(s.Gui.WandaBtn.ActiveSelf);
        // 0.38 s falls just short of the 0.4 s wait and the further 0.04 s brings the total to
        // 0.42 s, so the two checks bracket the landing.
        s.Host.StepSeconds(0.38f);
        Assert.Empty(Heroes(s));
        Assert.NotNull(s.World.Objects.FirstOrDefault(o => o.Name.StartsWith("SummonEffect") && !o.IsTemplate));
        s.Host.StepSeconds(0.04f);
        var hero = Assert.Single(Heroes(s));
        Assert.Equal(s.Cell(5), hero.Transform.Position);
        Assert.True(s.Gm.spawnPos[5].Checker);
        // The hero's entry is already 0 here, before the popup is read; in the tests where no hero
        // is announced it still holds 20.
        Assert.Equal(0, s.Gm.ListIdNumber[19]);
        Assert.NotNull(hero.GetComponent<Draggable>()!.dragEndedCallBack);
        s.Host.StepSeconds(0.3f);
        var popup = s.World.FindObjectOfType<NewCharacterEffect>()!;
        Assert.Equal(popup.CharacterList[19].Name, popup.ShownName);
    }

    [Fact]
    public void A_cell_taken_during_the_wait_sends_the_hero_to_another_free_cell()
    {
        using var s = new BoardScene(level: 10);
        LeaveFree(s, 2, 11);
        Summon(s).OnSummon();
        var effect = s.World.Objects.First(o => o.Name.StartsWith("SummonEffect") && !o.IsTemplate);
        // The effect stands on the chosen cell, so its position tells which of the two was picked,
        // and the test holds for either choice.
        var chosen = s.Gm.spawnPos.First(t => Rules(t.Transform.Position, effect.Transform.Position));
        chosen.Checker = true;      // a purchase lands there meanwhile
        s.Host.StepSeconds(0.45f);
        var other = chosen == s.Gm.spawnPos[2] ? 11 : 2;
        Assert.Equal(s.Cell(other), Assert.Single(Heroes(s)).Transform.Position);
    }

    [Fact]
    public void With_no_cell_left_after_the_wait_no_hero_comes_and_the_log_says_so()
    {
        using var s = new BoardScene(level: 10);
        LeaveFree(s, 7);
        Summon(s).OnSummon();
        // The only free cell goes after it was chosen but before the wait ends, so the second look
        // finds nowhere to land.
        s.Gm.spawnPos[7].Checker = true;
        s.Host.StepSeconds(0.45f);
        Assert.Empty(Heroes(s));
        Assert.Contains("Summon: no free cell left for the hero", s.Host.LogLines);
        Assert.Equal(20, s.Gm.ListIdNumber[19]);
    }

    [Fact]
    public void Every_reward_summons_and_announces_again()
    {
        using var s = new BoardScene(level: 12);
        var summon = Summon(s);
        summon.OnSummon();
        s.Host.StepSeconds(1.5f);
        s.World.FindObjectOfType<NewCharacterEffect>()!.ExitPopUp();
        s.Host.StepSeconds(1.1f);
        summon.OnSummon();
        s.Host.StepSeconds(0.7f);
        Assert.Equal(2, Heroes(s).Count);
        Assert.NotNull(s.World.FindObjectOfType<NewCharacterEffect>()!.ShownName);
    }

    [Fact]
    public void The_immediate_summon_logs_its_steps_and_announces_nothing()
    {
        using var s = new BoardScene(level: 10);
        LeaveFree(s, 4);
        Summon(s).Summonwanda();
        Assert.Equal(["vao ham", "vao trong", "vao spawn"], s.Host.LogLines.Where(l => l.StartsWith("vao ")));
        s.Host.Step();
        Assert.Single(Heroes(s));
        Assert.Equal(20, s.Gm.ListIdNumber[19]);
        Summon(s).Summonwanda();   // the board is full now
        // Three lines from the first call plus one from this call: on a full board the summon
        // stops after its first log line.
        Assert.Equal(4, s.Host.LogLines.Count(l => l.StartsWith("vao ")));
    }

    [Fact]
    public void One_pass_of_the_hand_takes_two_growths_a_stroke_and_a_tenth()
    {
        // With these durations the first growth ends at 0.2 s and the stroke at 0.7 s; the second
        // 0.2 s and the 0.1 s pause fill the rest of the 1.0 s pass. Frames of 0.01 s are short
        // enough to check close to each boundary.
        using var host = new HeadlessHost(new WorldOptions()) { FrameTime = 0.01f };
        var hand = host.World.CreateObject("Hand").AddComponent<HandMove>();
        hand.EndSize = 0.5f;
        hand.FirstDuration = 0.2f;
        hand.MidDuration = 0.5f;
        host.Step();
        hand.MoveHand();
        Assert.Equal(HandMove.LowPoint, hand.Position);
        // EndSize is the scale a pass starts from: 0.5 here, and nearly 1 after 0.195 s of
        // growing.
        Assert.Equal(0.5f, hand.Transform.LocalScale.X);
        host.StepSeconds(0.195f);
        Assert.InRange(hand.Transform.LocalScale.X, 0.95f, 1f);
        Assert.Equal(HandMove.LowPoint, hand.Position);
        host.StepSeconds(0.26f);
        // At 0.455 s the stroke is 0.255 s into its 0.5 s, about 51 %, so Y must lie near the
        // middle.
        Assert.InRange(hand.Position.Y, -245f, -235f);      // half way up, linearly
        host.StepSeconds(0.26f);
        Assert.Equal(HandMove.HighPoint, hand.Position);
        // Passes counts passes begun, not finished: it stays 1 at 0.965 s and turns 2 when the
        // hand starts again from the low point.
        Assert.Equal(1, hand.Passes);
        host.StepSeconds(0.25f);
        Assert.Equal(1, hand.Passes);
        host.StepSeconds(0.05f);                      // 2 × 0.2 + 0.5 + 0.1 = 1.0 s
        Assert.Equal(2, hand.Passes);
        Assert.Equal(HandMove.LowPoint, hand.Position);
    }

    [Fact]
    public void The_first_tutorial_attempt_points_at_the_start_button()
    {
        using var s = new BoardScene(level: 1, check: 0);
        Assert.True(s.Gui.HandTutorial!.ActiveInHierarchy);
        Assert.False(s.Gui.HandTutorial1!.ActiveInHierarchy);
        Assert.True(s.Gui.StartBtn!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void After_a_loss_the_drag_hand_loops_until_a_fighter_stands_on_cell_8()
    {
        using var s = new BoardScene(level: 1, check: 1);
        var hand = s.Gui.HandTutorial1!;
        var start = s.Gui.StartBtn!.GetComponent<Button>()!;
        Assert.True(hand.ActiveInHierarchy);
        Assert.False(s.Gui.HandTutorial!.ActiveInHierarchy);
        Assert.False(start.Interactable);
        var move = hand.GetComponent<HandMove>()!;
        s.Host.StepSeconds(3);
        Assert.True(move.Passes >= 2);

        // The stroke runs over the board from cell 6 up to cell 8.
        var track = hand.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var k = hand.Transform.Parent.LocalScale.X;
        var canvas = hand.GetComponentInParent<Canvas>()!;
        var cam = Camera.Main!;
        // Turns a point on the hand's track into screen pixels: scaled by the track, moved by its
        // anchor, scaled by the canvas, then shifted by half the screen because the anchored
        // position counts from the centre.
        Vector2 OnScreen(Vector2 local) => (track.AnchoredPosition + local * k) * canvas.ScaleFactor + new Vector2(s.World.Screen.Width, s.World.Screen.Height) / 2;
        Assert.True(Vector2.Distance(OnScreen(HandMove.LowPoint), cam.WorldToScreenPoint(s.Cell(6)).XY()) < 1);
        Assert.True(Vector2.Distance(OnScreen(HandMove.HighPoint), cam.WorldToScreenPoint(s.Cell(8)).XY()) < 1);

        var first = s.Gc.Allies[0];
        Assert.Equal(s.Cell(6), first.Transform.Position);
        s.Drag(s.Cell(6), s.Cell(8));
        s.Host.Step();
        Assert.False(hand.ActiveInHierarchy);
        Assert.True(s.Gui.HandTutorial.ActiveInHierarchy);
        Assert.True(start.Interactable);
    }

    private static bool Rules(Vector3 a, Vector3 b) => MergeBattle.Game.Shared.Rules.SamePosition(a, b);
}
