using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>A fighter's health bar draws in the fighter's own depth on the bar layer, so the bars of
/// a crowd overlap the way the fighters do instead of all fills covering all backs.</summary>
public sealed class BarOrder : FighterPart
{
    public Renderer? Body;
    public Renderer? Own;
    /// <summary>0 for the back plate, 1 for the fill.</summary>
    public int Step;

    protected internal override Renderer? FollowsOrderOf => Body;

    protected internal override void Follow()
    {
        if (Body.Alive() && Own.Alive()) Own.SortingOrder = Body.SortingOrder * 2 + Step;
    }
}
