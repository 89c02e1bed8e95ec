using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>The small numbered shield on a board piece that tells its grade before a merge. It shows
/// while the army is being placed, reads the right way round on a mirrored fighter, and steps
/// aside once the battle is on so a crowded fight stays readable.</summary>
public sealed class GradeBadge : Component
{
    public Transform? Fighter;
    public GameObject? Art;
    private Vector3 home;

    protected override void Awake() => home = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        var preparing = GameController.Instance is not { } gc || gc.canMove == 0;
        if (Art.Alive() && Art.ActiveSelf != preparing) Art.SetActive(preparing);
        // The battle's phase only moves forward: once it is on, the badge has nothing more to do.
        if (!preparing) { SuspendUpdates(); return; }
        if (!Fighter.Alive()) return;
        // A mirrored fighter would turn the number backwards and move the badge to the other side.
        var mirrored = Fighter.LocalScale.X < 0;
        Transform.LocalScale = new Vector3(mirrored ? -1 : 1, 1, 1);
        Transform.LocalPosition = new Vector3(mirrored ? -home.X : home.X, home.Y, home.Z);
    }
}
