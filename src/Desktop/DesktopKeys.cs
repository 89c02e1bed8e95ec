using MergeBattle.Engine;
using MergeBattle.Game.Scripting;

namespace MergeBattle.Desktop;

/// <summary>Keyboard shortcuts of the board: B buys melee, R buys ranged, Space or Enter starts the
/// battle, Escape closes the open panel. A key does what its button does, and only when the player
/// could press that button.</summary>
public sealed class DesktopKeys : Component
{
    /// <summary>Adds the shortcuts once; they stay across scene loads.</summary>
    public static DesktopKeys AddTo(World world)
    {
        var o = world.CreateObject("DesktopKeys");
        world.MarkSurvivor(o);
        return o.AddComponent<DesktopKeys>();
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.WasKeyPressed("B")) Press("SpawnMlee");
        if (input.WasKeyPressed("R")) Press("SpawnRange");
        if (input.WasKeyPressed("Space") || input.WasKeyPressed("Enter")) Press("StartBtn");
        if (input.WasKeyPressed("Escape")) GamePanels.CloseTop(World);
    }

    private void Press(string name)
    {
        // Only the board's own buttons: other scenes give these keys their own meaning.
        var control = GameControls.HudControl(name);
        if (control == null || GameControls.WhyNotPressable(World, control, name) != null) return;
        control.GetComponent<Button>()?.Click();
    }
}
