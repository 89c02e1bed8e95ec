using System.Numerics;

namespace MergeBattle.Engine;

public class Button : Selectable
{
    public readonly UiEvent OnClick = new();
    /// <summary>Shown dimmer while not interactable.</summary>
    public Graphic? TargetGraphic;

    internal override void PointerUp(Vector2 local, Vector2 size, bool inside)
    {
        if (inside && Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    /// <summary>As a click by the player (keyboard shortcuts use it too).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
