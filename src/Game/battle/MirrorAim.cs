using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Keeps the art of an aimed weapon pointing where its pivot aims while the fighter is
/// mirrored: a mirror turns every angle the other way, so the art turns back by twice the pivot's angle.</summary>
public sealed class MirrorAim : FighterPart
{
    public Transform? Pivot;
    public Transform? Fighter;

    // The stamps of the three transforms when it last followed: while none changed, neither did its turn.
    private long pivotStamp, fighterStamp, ownStamp = -1;

    protected internal override void Follow()
    {
        if (Pivot is { } pivot && Fighter is { } fighter && pivot.ChangeStamp == pivotStamp
            && fighter.ChangeStamp == fighterStamp && Transform.ChangeStamp == ownStamp) return;
        if (!Pivot.Alive() || !Fighter.Alive()) return;
        var z = Fighter.LocalScale.X < 0 ? -2 * Pivot.LocalEulerAngles.Z : 0;
        Transform.LocalEulerAngles = new Vector3(0, 0, z);
        pivotStamp = Pivot.ChangeStamp;
        fighterStamp = Fighter.ChangeStamp;
        ownStamp = Transform.ChangeStamp;
    }
}
