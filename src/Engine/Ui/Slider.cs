/*
 * Keeps a number within a range and mirrors it in a fill amount and a handle anchor; pointer
 * presses and drags go through the Value setter, which clamps, rounds, redraws and then notifies
 * listeners.
 */
using System.Numerics;

namespace MergeBattle.Engine;

public class Slider : Selectable
{
    public float MinValue, MaxValue = 1;
    public bool WholeNumbers;
    private float value;
    public readonly UiEvent<float> OnValueChanged = new();
    public Image? Fill;
    public RectTransform? Handle;

    /// <summary>Always within the range, even before it is first set.</summary>
    public float Value
    {
        get => Mathf.Clamp(value, MinValue, MaxValue);
        set
        {
            var v = Mathf.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            // Compared with the stored field, so setting an unchanged value redraws nothing and
            // calls no listener.
            if (v == this.value) return;
            this.value = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    public float Normalized => MaxValue == MinValue ? 0 : (Value - MinValue) / (MaxValue - MinValue);

    protected internal override void Awake() => Refresh();

    private void Refresh()
    {
        if (Fill != null) Fill.FillAmount = Normalized;
        if (Handle != null) Handle.AnchorMin = Handle.AnchorMax = new Vector2(Normalized, 0.5f);
    }

    internal override void PointerDown(Vector2 local, Vector2 size) => PointerDrag(local, size);

    internal override void PointerDrag(Vector2 local, Vector2 size)
    {
        if (!Interactable) return;
        // Local x is zero at the centre: with width 200, x = 50 gives (50 + 100) / 200 = 0.75.
        var k = Mathf.Clamp01((local.X + size.X / 2) / Math.Max(1, size.X));
        Value = MinValue + (MaxValue - MinValue) * k;
    }
}
