using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>The melee outline both sides share: walk up to the opponent, take a striking position
/// beside it, strike at fixed intervals; one kind strikes everything around it as well.</summary>
public abstract class MeleeFighter : Fighter
{
    /// <summary>Horizontal offset of the striking position from the target.</summary>
    private float PosAdjust;
    /// <summary>Slack of the striking range.</summary>
    private float LittleAdjust;
    /// <summary>Speed toward the striking position, units per second.</summary>
    private float LittleSpeed;
    private bool IsSaveFixedPos;
    private Vector3 FixedPos;

    private ref bool InAttack => ref Fields.InAttack;

    // ---- where the two sides differ ----------------------------------------------------------------

    /// <summary>The striking position lies left of the target (x − 0.75) for this horizontal distance.</summary>
    protected abstract bool StrikesFromLeft(float dx);
    /// <summary>On arrival at the striking position the in-attack flag stays set.</summary>
    protected virtual bool KeepsAttackFlag => false;
    /// <summary>Its blow shows the slash effect.</summary>
    protected abstract bool HasSlash { get; }
    /// <summary>Its blow also strikes everything around it (<see cref="HulkDealDamage"/>).</summary>
    protected abstract bool StrikesAround { get; }
    /// <summary>An effect copy is mirrored for this x scale of the fighter it shows on.</summary>
    protected abstract bool MirrorsEffect(float scaleX);

    protected override float MoveTimeScale => 2;

    protected override void Start()
    {
        LittleSpeed = 2;
        InAttack = false;
        PosAdjust = 0.75f;
        LittleAdjust = 0.8f;
        base.Start();
    }

    protected override void ChaseStep(Vector3 to, float d, float dx, float dy)
    {
        SetStateUnit(FighterState.Move);
        if (d >= 0.9f) Flip(dx);
        if (!(d < 0.9f)) return;
        if (!IsSaveFixedPos)
        {
            FixedPos = to;
            IsSaveFixedPos = true;
            FixedPos.X += StrikesFromLeft(dx) ? -PosAdjust : PosAdjust;
            FixedPos.Y -= FindHighY(dy);
        }
        Flip(-dx);
        SetMode(UnitFSM.PreAttack);
    }

    protected override void PreAttackStep()
    {
        Transform.Position = Mathf.MoveTowards(Transform.Position, FixedPos, LittleSpeed * Time.DeltaTime);
        if (!Rules.SamePosition(Transform.Position, FixedPos)) return;
        IsSaveFixedPos = false;
        ref var inAttack = ref InAttack;
        if (inAttack)
        {
            nextAttackTime = Time.Now + PreTimeAtk;
            if (!KeepsAttackFlag) inAttack = false;
        }
        SetMode(UnitFSM.Attack);
    }

    protected override void AttackStep(float d, float dx)
    {
        InAttack = true;
        if (AttackDue(dx)) Blow(d);
        if (d > LittleAdjust + 0.9f) SetMode(UnitFSM.Idle);
    }

    public override void SetTarget(Unit unit)
    {
        ref var target = ref Target;
        if (unit != target) SetMode(UnitFSM.Idle);
        target = unit;
    }

    private void Blow(float d)
    {
        nextAttackTime = Time.Now + attackSpeed;
        if (d > LittleAdjust + 0.9f) SetMode(UnitFSM.Idle);
        var gc = GameController.Of(World)!;
        if (HasSlash)
            FighterRoster.Effect(this, gc.SlashEf, nameof(GameController.SlashEf), Transform.Position + new Vector3(0, 0.9f, 0), MirrorsEffect(Transform.LocalScale.X));
        var target = Target!;
        FighterRoster.Effect(this, gc.BloodEf, nameof(GameController.BloodEf), target.Transform.Position + new Vector3(0, 0.5f, 0), MirrorsEffect(target.Transform.LocalScale.X));
        if (StrikesAround) HulkDealDamage();
        // Read again: an area blow that killed the old target has already brought a new one.
        target = Target!;
        if (target != null) BattleTrace.Strike(target, this, false, Damage);
    }

    public float FindHighY(float HighY) => FighterRoster.FindHighY(HighY);

    /// <summary>The area blow: an effect, and 0.3 of a blow to every opponent within 3.</summary>
    public void HulkDealDamage()
    {
        var gc = GameController.Of(World)!;
        var at = Transform.Position;
        if (gc.HulkEf.Alive())
        {
            EffectCopies.Make(this, gc.HulkEf!, at, Vector3.Zero);
            BattleTrace.Effect(World, nameof(GameController.HulkEf), at);
        }
        var around = Around.Take();
        World.Physics.OverlapCircle(new Vector2(at.X, at.Y), 3, around);
        for (var i = 0; i < around.Count; i++)
            FighterRoster.StrikeOpponentsOn(around[i].GameObject, IsAlly, this, 0.3f * Damage);
        Around.Give(around);
    }
}
