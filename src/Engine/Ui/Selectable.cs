/*
 * Gives controls a pressed flag and empty pointer hooks; UiSystem sets the flag and calls the
 * hooks with points measured from the control's centre.
 */
using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Something the pointer can press: buttons, sliders, scroll views.</summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;
    internal bool pressed;
    public bool IsPressed => pressed;
    internal virtual void PointerDown(Vector2 local, Vector2 size) { }
    internal virtual void PointerDrag(Vector2 local, Vector2 size) { }
    internal virtual void PointerUp(Vector2 local, Vector2 size, bool inside) { }
}
