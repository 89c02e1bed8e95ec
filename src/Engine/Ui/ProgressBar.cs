namespace MergeBattle.Engine;

/// <summary>A filled share of a track: health, loading, a countdown.</summary>
public sealed class ProgressBar : Component
{
    public Image? Fill;
    private float value;

    /// <summary>0 to 1; values outside are held at the ends.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = Mathf.Clamp01(float.IsNaN(value) ? 0 : value);
            if (Fill != null) Fill.FillAmount = this.value;
        }
    }
}
