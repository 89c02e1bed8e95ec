namespace MergeBattle.Game.Shared;

/// <summary>Gold arithmetic that never wraps: prices and pays keep growing by factors, so after
/// enough purchases or wins they pass the int range; they stop at its ends instead.</summary>
public static class Gold
{
    /// <summary>A float price or pay as it is charged or shown: truncated toward zero, held within int.</summary>
    public static int Whole(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }

    /// <summary>a + b, held within int.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
