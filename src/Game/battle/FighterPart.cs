using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>A visual part of a fighter that follows it after every frame (a bar's depth, a held
/// weapon's depth and mirrored aim). The fighter steps its parts in one pass, so a crowd costs one
/// after-frame step a fighter instead of one a part; a part outside a fighter steps itself.</summary>
public abstract class FighterPart : Component
{
    private Fighter? drivenBy;

    /// <summary>The renderer whose draw order is all this part follows; the fighter then steps it only
    /// when that order changed or the part was switched on. Null: it is stepped every frame.</summary>
    protected internal virtual Renderer? FollowsOrderOf => null;

    protected override void Start()
    {
        var fighter = GetComponentInParent<Fighter>();
        if (fighter == null) return;
        drivenBy = fighter;
        fighter.AddPart(this);
        SuspendUpdates();
    }

    // Switched off it missed the changes; it catches up in this frame's pass.
    protected override void OnEnable()
    {
        if (drivenBy.Alive()) drivenBy.PartSwitchedOn();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>The after-frame step, whoever runs it.</summary>
    protected internal abstract void Follow();
}
