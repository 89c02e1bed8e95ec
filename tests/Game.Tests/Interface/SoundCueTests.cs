/*
 * Checks which named clips the battle scene plays by reading the world's audio history, an ordered
 * list that grows as the scene runs. BoardScene supplies the running game, and the tests drive it
 * through purchases, a drag, a battle and button clicks. Because the history is cumulative, the
 * refusal and button checks compare counts taken before and after an action.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Tests.Board;

namespace MergeBattle.Game.Tests.Interface;

public class SoundCueTests
{
    [Fact]
    public void Buying_merging_and_the_battle_sound_their_named_clips()
    {
        using var s = new BoardScene(level: 2, gold: 5000);
        var history = s.World.Audio.History;
        s.Gm.SpawnMleeAtGrid();
        s.Host.Step();
        Assert.Equal("buy", history[^1]);
        s.Gm.SpawnMleeAtGrid();
        s.Host.Step();
        var pieces = s.Gc.Allies.Select(a => a.Transform.Position).ToList();
        s.Drag(pieces[0], pieces[1]);
        s.Host.Step();
        Assert.Contains("merge", history);
        s.Host.Click(s.Gui.StartBtn!);
        // The wait is capped at 7200 frames, so a battle that never brings canMove to 2 fails here
        // instead of hanging.
        Assert.True(s.Host.StepUntil(() => s.Gc.canMove == 2, 60 * 120));
        s.Host.Step();
        Assert.Contains("hit", history);
        Assert.True(history.Contains("win") || history.Contains("lose"));
    }

    [Fact]
    public void Both_fighters_of_the_advert_are_heard_and_a_purchase_refused_on_a_full_board_is_not()
    {
        using var s = new BoardScene(level: 2, gold: 0);
        var history = s.World.Audio.History;
        // The private reward handler is called by reflection so that no ad has to be shown. With 0
        // gold, both sounds must come from the reward and not from a paid spawn.
        typeof(MergeBattle.Game.Board.GameManager).GetMethod("OnReward2Mlee", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(s.Gm, null);
        Assert.Equal(2, history.Count(n => n == "buy"));
        s.Gm.TotalGold = 1_000_000;
        while (s.Gc.Allies.Count < s.Gm.tagPoints.Count) s.Gm.SpawnRangeAtGrid();
        var heard = history.Count(n => n == "buy");
        s.Gm.SpawnRangeAtGrid();
        s.Host.Step();
        Assert.Equal(heard, history.Count(n => n == "buy"));
    }

    private static int Clicks(BoardScene s) => s.World.Audio.History.Count(n => n == "click");

    /// <summary>
    /// OfType drops the nulls that GetComponent gives for objects without a Button.
    /// </summary>
    private static List<Button> Buttons(BoardScene s) =>
        s.World.Objects.Where(o => !o.IsRemoved).Select(o => o.GetComponent<Button>()).OfType<Button>().ToList();

    [Fact]
    public void Every_button_of_the_battle_scene_clicks_once_per_click()
    {
        int count;
        using (var first = new BoardScene(level: 3, gold: 5000))
        {
            count = Buttons(first).Count;
            // The player's own presses: a display button and the dialog it opens.
            var before = Clicks(first);
            first.Host.Click(first.Gui.SettingBtn!);
            Assert.Equal(before + 1, Clicks(first));
            first.Host.Click(first.Gui.SpawnMlee!);
            Assert.Equal(before + 2, Clicks(first));
        }
        Assert.True(count >= 15, $"{count} buttons");
        // Each button in a scene of its own, as the click may open, close or reload something.
        for (var i = 0; i < count; i++)
        {
            using var s = new BoardScene(level: 3, gold: 5000);
            // Picking by index relies on every new scene of the same level and gold listing its
            // buttons in the same order as the first.
            var button = Buttons(s)[i];
            var before = Clicks(s);
            // Invoking the event directly skips pointer hit testing, so a button need not be
            // reachable on screen to be tested.
            button.OnClick.Invoke();
            Assert.True(before + 1 == Clicks(s), $"{button.GameObject.Name}: {Clicks(s) - before} clicks");
        }
    }
}
