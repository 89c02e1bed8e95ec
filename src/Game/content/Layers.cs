namespace MergeBattle.Game.Content;

/// <summary>Draw layers of the battlefield, back to front.</summary>
public static class Layers
{
    public const int Backdrop = -10, Fighters = 0, Projectiles = 1, Effects = 2, Bars = 3;
}
