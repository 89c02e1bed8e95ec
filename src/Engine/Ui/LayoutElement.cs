namespace MergeBattle.Engine;

/// <summary>How a child takes part in its parent's stack or grid.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Left where it is placed by hand (a close button on a panel's corner, a shadow).</summary>
    public bool Ignore;
    /// <summary>Share of the stack's free length this child grows by (0 keeps its own size).</summary>
    public float Grow;
}
