using System.Collections;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>The enemy's melee fighter; the same design as the player's, mirrored in a few rules.</summary>
public class EnemyMlee : Unit
{
    private UnitFSM enemyMleeMode = UnitFSM.Idle;
    public SkeletonAnimation? AnimUnit;
    public AnimationRef? Attack;
    public AnimationRef? Idle;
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
    public float MaxHPEnemy;
    public float HpEnemy;
    public float DamageEnemy;
    public int Power;
    public Unit? AllyTarget;
    private float nextAttackTime;
    private bool IsDelay;
    private bool IsDelaySwitchTime;
    private bool CheckInAttack;
    private bool IsSaveFixedPos;
    private Vector3 FixedPos;
    /// <summary>Kind id; below 3.0 the melee kinds, 2.9 the one that strikes all around.</summary>
    public float idendify;

    private readonly List<Collider2D> around = new(16);

    public override UnitFSM Mode => enemyMleeMode;

    public float Idendify => idendify;

    private void SetMode(UnitFSM to)
    {
        if (enemyMleeMode == to) return;
        enemyMleeMode = to;
        BattleTrace.Mode(this, to);
    }

    protected override void Start()
    {
        LittleSpeed = 2;
        CheckInAttack = false;
        PosAdjust = 0.75f;
        LittleAdjust = 0.8f;
        Layer = GetComponent<MeshRenderer>();
        IsDelay = false;
        IsDelaySwitchTime = false;
        SwitchStateTime = FirstTimeAttack - PreTimeAtk;
        HpEnemy = MaxHPEnemy;
        currentState = "Idle";
        SetStateUnit("Idle");
        AdjustSortingLayer();
    }

    public override void UpdateUnit()
    {
        var gc = GameController.Instance!;
        if (gc.Allies.Count == 0)
        {
            SetStateUnit("Idle");
            SetMode(UnitFSM.Idle);
        }
        if (!AllyTarget.Alive()) return;

        var own = Transform.Position;
        var to = AllyTarget!.Transform.Position;
        var d = Vector3.Distance(own, to);
        var dx = to.X - own.X;
        var dy = to.Y - own.Y;
        AdjustSortingLayer();

        switch (enemyMleeMode)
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
                        FixedPos.X += dx > 0 ? -PosAdjust : PosAdjust;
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
                    // Unlike the player's fighter the flag stays set once it has been in Attack.
                    if (CheckInAttack) nextAttackTime = Time.Now + PreTimeAtk;
                    SetMode(UnitFSM.Attack);
                }
                break;
            case UnitFSM.Attack:
                CheckInAttack = true;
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
        DoAction(AllyTarget, enemyMleeMode);
    }

    private void Blow(float d)
    {
        nextAttackTime = Time.Now + attackSpeed;
        if (d > LittleAdjust + 0.9f) SetMode(UnitFSM.Idle);
        var gc = GameController.Instance!;
        // The stored float nearest 2.9 lies just above 2.9, so a kind id of 2.9 is the area kind.
        if ((double)idendify <= 2.9)
            FighterRoster.Effect(this, gc.SlashEf, nameof(GameController.SlashEf), Transform.Position + new Vector3(0, 0.9f, 0), Transform.LocalScale.X > 0);
        var target = AllyTarget!;
        FighterRoster.Effect(this, gc.BloodEf, nameof(GameController.BloodEf), target.Transform.Position + new Vector3(0, 0.5f, 0), target.Transform.LocalScale.X > 0);
        if (idendify < 3.0f && (double)idendify > 2.9) HulkDealDamage();
        // Read again: an area blow that killed the old target has already brought a new one.
        if (AllyTarget != null) BattleTrace.Strike(AllyTarget, this, false, DamageEnemy);
    }


    public override void TakeDamage(float damageAmount)
    {
        FighterRoster.Show(BlackBar, true);
        FighterRoster.Show(HearthBar, true);
        HpEnemy -= damageAmount;
        FighterRoster.SetBar(HearthBar, HpEnemy / MaxHPEnemy * 0.15f);
        if (HpEnemy < 1)
        {
            HpEnemy = 0;
            SetMode(UnitFSM.Dead);
            FighterRoster.SetBar(HearthBar, HpEnemy / MaxHPEnemy * 0.15f);
            FighterRoster.Show(BlackBar, false);
            BattleTrace.Hit(this, damageAmount, HpEnemy);
            BattleTrace.Death(this);
            var gc = GameController.Instance;
            if (gc.Alive())
            {
                FighterRoster.Leave(gc!.Enemies, this);
                gc.FindTarget();
            }
            StartCoroutine(DeadTiming());
            return;
        }
        BattleTrace.Hit(this, damageAmount, HpEnemy);
    }


    private IEnumerator DeadTiming()
    {
        yield return new WaitForSeconds(1.5f);
        Destroy(GameObject);
    }

    public override void SetTarget(Unit unit)
    {
        if (unit != AllyTarget) SetMode(UnitFSM.Idle);
        AllyTarget = unit;
    }

    // Plays the death while the body lies there, in every phase.
    protected override void Update()
    {
        if (HpEnemy < 1 && AllyTarget.Alive())
        {
            SetStateUnit("Dead");
            DoAction(AllyTarget!, enemyMleeMode);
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

    public void EnemyDealDamage()
    {
        if (AllyTarget != null) AllyTarget.TakeDamage(DamageEnemy);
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
            if (!Const.IsAllyTag(o.Tag)) continue;
            var melee = o.GetComponent<AlliesMlee>();
            if (melee != null) BattleTrace.Strike(melee, this, true, 0.3f * DamageEnemy);
            var ranged = o.GetComponent<AlliesRange>();
            if (ranged != null) BattleTrace.Strike(ranged, this, true, 0.3f * DamageEnemy);
        }
    }

    private void AdjustSortingLayer()
    {
        if (Layer != null) Layer.SortingOrder = Rules.DrawOrder(Transform.Position.Y);
    }

    private void Flip(float flip)
    {
        if (flip >= 0)
        {
            Transform.LocalScale = new Vector3(-1, 1, 0);
            FighterRoster.UnmirrorBar(HearthBar);
        }
        else Transform.LocalScale = new Vector3(1, 1, 0);
    }
}
