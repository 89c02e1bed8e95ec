using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>An on/off switch: a tap flips it; the knob slides to the lit side.</summary>
public sealed class Toggle : Selectable
{
    public readonly UiEvent<bool> OnValueChanged = new();
    public Image? Track;
    public RectTransform? Knob;
    public Color OnColor = Color.White, OffColor = Color.Black;
    /// <summary>How far inside the track's ends the knob rests.</summary>
    public float KnobInset;
    private bool on;

    public bool IsOn
    {
        get => on;
        set
        {
            if (value == on) { Refresh(); return; }
            on = value;
            Refresh();
            OnValueChanged.Invoke(on);
        }
    }

    /// <summary>As a tap by the player.</summary>
    public void Flip()
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !IsOn;
    }

    protected internal override void Awake() => Refresh();

    internal override void PointerUp(Vector2 local, Vector2 size, bool inside)
    {
        if (inside) Flip();
    }

    private void Refresh()
    {
        if (Track != null) Track.Color = on ? OnColor : OffColor;
        if (Knob == null) return;
        Knob.AnchorMin = Knob.AnchorMax = Knob.Pivot = new Vector2(on ? 1 : 0, 0.5f);
        Knob.AnchoredPosition = new Vector2(on ? -KnobInset : KnobInset, 0);
    }
}
