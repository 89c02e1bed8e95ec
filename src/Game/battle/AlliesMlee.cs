using System.Collections;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>The player's melee fighter: walks up to its opponent, takes a striking position
/// beside it and strikes it at fixed intervals.</summary>
public class AlliesMlee : Unit
{
    private UnitFSM AllyMleeMode = UnitFSM.Idle;
    public SkeletonAnimation? AnimUnit;
    public AnimationRef? Idle;
    public AnimationRef? Attack;
    public AnimationRef? Move;
    public AnimationRef? Dead;
    public string currentState = "";
    public string currentAnimation = "";
    public float PreTimeAtk;
    public float EndTimeAtk;
    public float attackSpeed;
    public float FirstDelayAttack;
    public float FirstTimeAttack;
    public float TimeScale;
    public float DeadTimeScale;
    private float SwitchStateTime;
    private MeshRenderer? Layer;
    private float PosAdjust;
    private float LittleAdjust;
    private float LittleSpeed;
    public GameObject? HearthBar;
    public GameObject? BlackBar;
    public float MAXHPAlly;
    public float HpAlly;
    public float DamageAlly;
    public int Power;
    public Unit? Enemytarget;
    private float nextAttackTime;
    private bool IsDelay;
    private bool IsDelaySwitchTime;
    private bool checkInAttack;
    private bool IsSaveFixedPos;
    private Vector3 FixedPos;

    private Draggable? piece;
    private readonly List<Collider2D> around = new(16);

    public override UnitFSM Mode => AllyMleeMode;

    /// <summary>Kind id, from the board piece (0 without one).</summary>
    public int Idendify => (piece ??= GetComponent<Draggable>()) is { } p ? p.Idendify : 0;

    private void SetMode(UnitFSM to)
    {
        if (AllyMleeMode == to) return;
        AllyMleeMode = to;
        BattleTrace.Mode(this, to);
    }

    protected override void Awake()
    {
        base.Awake();
        piece = GetComponent<Draggable>();
    }

    protected override void Start()
    {
        LittleSpeed = 2;
        checkInAttack = false;
        PosAdjust = 0.75f;
        LittleAdjust = 0.8f;
        Layer = GetComponent<MeshRenderer>();
        IsDelay = false;
        IsDelaySwitchTime = false;
        SwitchStateTime = FirstTimeAttack - PreTimeAtk;
        HpAlly = MAXHPAlly;
        currentState = "Idle";
        SetStateUnit("Idle");
    }

    public override void UpdateUnit()
    {
        var gc = GameController.Instance!;
        if (gc.Enemies.Count == 0)
        {
            SetStateUnit("Idle");
            SetMode(UnitFSM.Idle);
        }
        if (!Enemytarget.Alive()) return;

        var own = Transform.Position;
        var to = Enemytarget!.Transform.Position;
        var d = Vector3.Distance(own, to);
        var dx = to.X - own.X;
        var dy = to.Y - own.Y;
        AdjustSortingLayer();

        switch (AllyMleeMode)
        {
            case UnitFSM.ChaseTarget:
                SetStateUnit("Move");
                if (d >= 0.9f) Flip(dx);
                if (d < 0.9f)
                {
                    if (!IsSaveFixedPos)
                    {
                        FixedPos = to;
                        IsSaveFixedPos = true;
                        FixedPos.X += dx >= 0 ? -PosAdjust : PosAdjust;
                        FixedPos.Y -= FindHighY(dy);
                    }
                    Flip(-dx);
                    SetMode(UnitFSM.PreAttack);
                }
                break;
            case UnitFSM.PreAttack:
                Transform.Position = Mathf.MoveTowards(Transform.Position, FixedPos, LittleSpeed * Time.DeltaTime);
                if (Rules.SamePosition(Transform.Position, FixedPos))
                {
                    IsSaveFixedPos = false;
                    if (checkInAttack)
                    {
                        nextAttackTime = Time.Now + PreTimeAtk;
                        checkInAttack = false;
                    }
                    SetMode(UnitFSM.Attack);
                }
                break;
            case UnitFSM.Attack:
                checkInAttack = true;
                if (!IsDelay)
                {
                    nextAttackTime = Time.Now + PreTimeAtk + SwitchStateTime + FirstDelayAttack;
                    IsDelay = true;
                }
                if (!IsDelaySwitchTime)
                {
                    SwitchStateTime = Time.Now + SwitchStateTime;
                    IsDelaySwitchTime = true;
                }
                SetStateUnit(Time.Now > SwitchStateTime ? "Attack" : "Idle");
                Flip(dx);
                if (Time.Now > nextAttackTime) Blow(d);
                if (d > LittleAdjust + 0.9f) SetMode(UnitFSM.Idle);
                break;
            case UnitFSM.Idle:
                SetStateUnit("Idle");
                if (d < 30) SetMode(UnitFSM.ChaseTarget);
                break;
            case UnitFSM.Dead:
                SetStateUnit("Dead");
                break;
        }
        DoAction(Enemytarget, AllyMleeMode);
    }

    private void Blow(float d)
    {
        nextAttackTime = Time.Now + attackSpeed;
        if (d > LittleAdjust + 0.9f) SetMode(UnitFSM.Idle);
        var gc = GameController.Instance!;
        var kind = Idendify;
        if (kind != 10)
            FighterRoster.Effect(this, gc.SlashEf, nameof(GameController.SlashEf), Transform.Position + new Vector3(0, 0.9f, 0), Transform.LocalScale.X >= 0);
        var target = Enemytarget!;
        FighterRoster.Effect(this, gc.BloodEf, nameof(GameController.BloodEf), target.Transform.Position + new Vector3(0, 0.5f, 0), target.Transform.LocalScale.X >= 0);
        if (kind == 10) HulkDealDamage();
        // Read again: an area blow that killed the old target has already brought a new one.
        if (Enemytarget != null) BattleTrace.Strike(Enemytarget, this, false, DamageAlly);
    }


    public override void TakeDamage(float damageAmount)
    {
        FighterRoster.Show(BlackBar, true);
        FighterRoster.Show(HearthBar, true);
        HpAlly -= damageAmount;
        FighterRoster.SetBar(HearthBar, HpAlly / MAXHPAlly * 0.15f);
        if (HpAlly < 1)
        {
            HpAlly = 0;
            FighterRoster.SetBar(HearthBar, HpAlly / MAXHPAlly * 0.15f);
            FighterRoster.Show(BlackBar, false);
            BattleTrace.Hit(this, damageAmount, HpAlly);
            BattleTrace.Death(this);
            var gc = GameController.Instance;
            if (gc.Alive())
            {
                FighterRoster.Leave(gc!.Allies, this);
                gc.FindTarget();
            }
            StartCoroutine(DeadTiming());
            return;
        }
        BattleTrace.Hit(this, damageAmount, HpAlly);
    }


    private IEnumerator DeadTiming()
    {
        yield return new WaitForSeconds(1.5f);
        Destroy(GameObject);
    }

    public override void SetTarget(Unit unit)
    {
        if (unit != Enemytarget) SetMode(UnitFSM.Idle);
        Enemytarget = unit;
    }

    // Plays the death while the body lies there, in every phase.
    protected override void Update()
    {
        if (HpAlly < 1 && Enemytarget.Alive())
        {
            SetStateUnit("Dead");
            DoAction(Enemytarget!, AllyMleeMode);
        }
    }

    public void SetStateUnit(string state)
    {
        if (FighterAnimation.Pick(state, Idle, Move, Attack, Dead, 2, TimeScale, DeadTimeScale, out var animation, out var loop, out var scale))
            SetAnim(animation, loop, scale);
    }

    public void SetAnim(AnimationRef? animation, bool loop, float timeScale) =>
        currentAnimation = FighterAnimation.Switch(AnimUnit, animation, loop, timeScale, currentAnimation);

    public float FindHighY(float HighY) => FighterRoster.FindHighY(HighY);

    public void AllyDealDamage()
    {
        if (Enemytarget != null) Enemytarget.TakeDamage(DamageAlly);
    }

    public void HulkDealDamage()
    {
        var gc = GameController.Instance!;
        var at = Transform.Position;
        if (gc.HulkEf.Alive())
        {
            Instantiate(gc.HulkEf!, at, Vector3.Zero);
            BattleTrace.Effect(nameof(GameController.HulkEf), at);
        }
        World.Physics.OverlapCircle(new Vector2(at.X, at.Y), 3, around);
        for (var i = 0; i < around.Count; i++)
        {
            var o = around[i].GameObject;
            if (!o.CompareTag(Const.ENEMY_TAG)) continue;
            var melee = o.GetComponent<EnemyMlee>();
            if (melee != null) BattleTrace.Strike(melee, this, true, 0.3f * DamageAlly);
            var ranged = o.GetComponent<EnemyRange>();
            if (ranged != null) BattleTrace.Strike(ranged, this, true, 0.3f * DamageAlly);
        }
    }

    private void AdjustSortingLayer()
    {
        if (Layer != null) Layer.SortingOrder = Rules.DrawOrder(Transform.Position.Y);
    }

    private void Flip(float flip)
    {
        if (flip > 0)
        {
            Transform.LocalScale = new Vector3(-1, 1, 0);
            FighterRoster.UnmirrorBar(HearthBar);
        }
        else Transform.LocalScale = new Vector3(1, 1, 0);
    }
}
