using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Removes its own object a set time after it appears: how effect copies go away.</summary>
public sealed class Destroy : Component
{
    public float time;

    protected override void Start() => World.Destroy(GameObject, time);
}
