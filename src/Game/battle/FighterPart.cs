using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>A visual part of a fighter that follows it after every frame (a bar's depth, a held
/// weapon's depth and mirrored aim). The fighter steps its parts in one pass, so a crowd costs one
/// after-frame step a fighter instead of one a part; a part outside a fighter steps itself.</summary>
public abstract class FighterPart : Component
{
    protected override void Start()
    {
        var fighter = GetComponentInParent<Fighter>();
        if (fighter == null) return;
        fighter.AddPart(this);
        RestSteps();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>The after-frame step, whoever runs it.</summary>
    protected internal abstract void Follow();
}
