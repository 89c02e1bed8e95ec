using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>A held weapon draws with its fighter, just in front of the body.</summary>
public sealed class SortWithFighter : Component
{
    public MeshRenderer? Body;
    public Renderer? Own;

    protected override void LateUpdate()
    {
        if (Body.Alive() && Own.Alive()) Own!.SortingOrder = Body!.SortingOrder;
    }
}
