using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Levels;

/// <summary>One stored placement: which enemy template stands where when the level begins.
/// The position is copied from the cell when it is made, so moving a cell later changes nothing.</summary>
public sealed class InforEnemy
{
    public Unit? enemy;
    public float IndexX = -1;
    public float IndexY = -1;
}
