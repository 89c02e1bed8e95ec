using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>A held weapon draws with its fighter, just in front of the body.</summary>
public sealed class SortWithFighter : FighterPart
{
    public MeshRenderer? Body;
    public Renderer? Own;

    protected internal override Renderer? FollowsOrderOf => Body;

    protected internal override void Follow()
    {
        if (Body.Alive() && Own.Alive()) Own.SortingOrder = Body.SortingOrder;
    }
}
