using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>The candidate glow of a cell breathes while it is shown, so a player sees where a
/// piece can go or merge.</summary>
public class CellGlow : Component
{
    public SpriteRenderer? Renderer;
    public float Period = 0.9f;

    protected override void Update()
    {
        if (Renderer == null) return;
        var phase = (float)(Time.TimeAsDouble % Period) / Period;
        var a = 0.65f + 0.35f * MathF.Sin(phase * MathF.Tau);
        Renderer.Color = new Color(1, 1, 1, a);
    }
}
