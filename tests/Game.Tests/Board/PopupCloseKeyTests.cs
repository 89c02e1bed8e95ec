namespace MergeBattle.Game.Tests.Board;

/// <summary>A key pressed while a closed popup plays its way out reaches the game behind it.</summary>
public class PopupCloseKeyTests
{
    [Fact]
    public void Space_just_after_Escape_closed_the_popup_starts_the_battle()
    {
        using var s = new BoardScene(level: 2, gold: 1000);
        MergeBattle.Game.Interface.PlayKeys.AddTo(s.World);
        s.Gm.PlaceFighter(s.Gm.draggableobject[0], s.Gm.spawnPos[7]);
        s.World.FindObjectOfType<MergeBattle.Game.Interface.NewCharacterEffect>()!.PopUpNewCharacter(3);
        s.Host.StepSeconds(1f);
        Assert.Contains("NewCharacterPanel", MergeBattle.Game.Scripting.GamePanels.Shown(s.World)!);
        Press(s, "Escape");
        // Still on its way out: the window shrinks for a moment after the close.
        s.Host.StepSeconds(0.4f);
        Assert.Contains(s.World.Objects, o => o.Name == "NewCharacterPanel" && o.ActiveInHierarchy);
        Assert.Empty(MergeBattle.Game.Scripting.GamePanels.Shown(s.World)!);
        Press(s, "Space");
        Assert.Equal(1, s.Gc.canMove);
    }

    private static void Press(BoardScene s, string key)
    {
        s.World.Input.KeyDown(key);
        s.Host.Step();
        s.World.Input.KeyUp(key);
        s.Host.Step();
    }
}
