using MergeBattle.Game.Board;

namespace MergeBattle.Game.Battle;

/// <summary>The player's melee fighter: walks up to its opponent, takes a striking position
/// beside it and strikes it at fixed intervals.</summary>
public sealed class AlliesMlee : MeleeFighter
{
    private UnitFSM AllyMleeMode = UnitFSM.Idle;
    public float MAXHPAlly;
    public float HpAlly;
    public float DamageAlly;
    public Unit? Enemytarget;
    private bool checkInAttack;

    private Draggable? piece;

    /// <summary>Kind id, from the board piece (0 without one).</summary>
    public int Idendify => FighterRoster.PieceKind(this, ref piece);

    protected override FieldRefs Fields => new(ref AllyMleeMode, ref HpAlly, ref MAXHPAlly, ref DamageAlly, ref Enemytarget, ref checkInAttack);
    public override Unit? CurrentTarget => Enemytarget;

    public override bool IsAlly => true;
    protected override bool FacesRight(float dx) => dx > 0;
    protected override bool StrikesFromLeft(float dx) => dx >= 0;
    protected override bool HasSlash => Idendify != 10;
    protected override bool StrikesAround => Idendify == 10;
    protected override bool MirrorsEffect(float scaleX) => scaleX >= 0;
    protected override bool DiesIntoDeadMode => false;

    public void AllyDealDamage() => DealDamage();
}
