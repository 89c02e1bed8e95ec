using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A screen-space canvas with a portrait reference resolution, scaled to the window.</summary>
public class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, between blends (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;

    internal override void OnRegistered() => World.Ui.canvases.Add(this);
    internal override void OnUnregistered() => World.Ui.canvases.Remove(this);

    public float ScaleFactor
    {
        get
        {
            var s = World.Screen;
            var lw = MathF.Log2(Math.Max(1, s.Width) / ReferenceResolution.X);
            var lh = MathF.Log2(Math.Max(1, s.Height) / ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * Mathf.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => new(World.Screen.Width / ScaleFactor, World.Screen.Height / ScaleFactor);
}
