using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A screen-space canvas with a portrait reference resolution, scaled to the window.</summary>
public class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>Scales so the whole reference resolution fits the window: by the width in a window
    /// taller than the reference, by the height in a wider one. A portrait layout then keeps its
    /// proportions to the window's height in a landscape window, instead of growing over the field.
    /// Off, <see cref="MatchWidthOrHeight"/> blends the two.</summary>
    public bool FitReference = true;
    /// <summary>Without <see cref="FitReference"/>: 0 matches the width, 1 the height, between blends (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>Scale so the whole reference resolution fits in the window, whatever its shape (the
    /// smaller of the two ratios); a portrait layout then never spills out of a landscape window.
    /// MatchWidthOrHeight is unused then.</summary>
    public bool Expand;
    public int SortOrder;

    internal override void OnRegistered() => World.Ui.canvases.Add(this);
    internal override void OnUnregistered() => World.Ui.canvases.Remove(this);

    /// <summary>The least room, in canvas units, the layout needs to show everything: the player's
    /// interface size never grows the canvas past the point where this no longer fits.</summary>
    public Vector2? MinimumSize;

    public float ScaleFactor => FitScale * EffectiveInterfaceScale;

    /// <summary>The player's interface size as this canvas can take it: smaller at will, larger only
    /// as far as the window leaves room for <see cref="MinimumSize"/> (else the reference).</summary>
    public float EffectiveInterfaceScale
    {
        get
        {
            var wanted = World.Ui.InterfaceScale;
            if (wanted <= 1) return wanted;
            var s = World.Screen;
            var need = MinimumSize ?? ReferenceResolution;
            var room = Math.Min(Math.Max(1, s.Width) / need.X, Math.Max(1, s.Height) / need.Y) / FitScale;
            return Math.Clamp(room, 1, wanted);
        }
    }

    private float FitScale
    {
        get
        {
            var s = World.Screen;
            if (Expand) return Math.Min(Math.Max(1, s.Width) / ReferenceResolution.X, Math.Max(1, s.Height) / ReferenceResolution.Y);
            var lw = MathF.Log2(Math.Max(1, s.Width) / ReferenceResolution.X);
            var lh = MathF.Log2(Math.Max(1, s.Height) / ReferenceResolution.Y);
            if (FitReference) return MathF.Pow(2, MathF.Min(lw, lh));
            return MathF.Pow(2, lw + (lh - lw) * Mathf.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => new(World.Screen.Width / ScaleFactor, World.Screen.Height / ScaleFactor);
}
