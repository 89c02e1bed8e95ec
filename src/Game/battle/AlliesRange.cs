using MergeBattle.Game.Board;

namespace MergeBattle.Game.Battle;

/// <summary>The player's ranged fighter: stays where it stands and shoots homing projectiles at
/// its opponent once it is within 20.</summary>
public sealed class AlliesRange : RangedFighter
{
    private UnitFSM AllyRangeMode = UnitFSM.Idle;
    public float MAXHPAlly;
    public float HpAlly;
    public float DamageAlly;
    public Unit? Enemytarget;

    private Draggable? piece;

    /// <summary>Kind id, from the board piece (0 without one).</summary>
    public int Idendify => FighterRoster.PieceKind(this, ref piece);

    protected override FieldRefs Fields => new(ref AllyRangeMode, ref HpAlly, ref MAXHPAlly, ref DamageAlly, ref Enemytarget);
    public override Unit? CurrentTarget => Enemytarget;

    public override bool IsAlly => true;
    protected override bool ShootsSpecial => Idendify is 20 or 19;

    public void AllyDealDamage() => DealDamage();
}
