using System.Collections;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>The player's ranged fighter: stays where it stands and shoots homing projectiles at
/// its opponent once it is within 20.</summary>
public class AlliesRange : Unit
{
    private UnitFSM AllyRangeMode = UnitFSM.Idle;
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
    public GameObject? HearthBar;
    public GameObject? BlackBar;
    public Transform? FirePoint;
    /// <summary>Projectile template: a <see cref="Bullet"/>, and for the special shooters a
    /// <see cref="BulletSpecial"/> beside a switched-off <see cref="Bullet"/>.</summary>
    public GameObject? BulletFake;
    public float MAXHPAlly;
    public float HpAlly;
    public float DamageAlly;
    public int Power;
    public Unit? Enemytarget;
    private float nextAttackTime;
    private bool IsDelay;
    private bool IsDelaySwitchTime;

    private Draggable? piece;

    public override UnitFSM Mode => AllyRangeMode;

    /// <summary>Kind id, from the board piece (0 without one).</summary>
    public int Idendify => (piece ??= GetComponent<Draggable>()) is { } p ? p.Idendify : 0;

    private void SetMode(UnitFSM to)
    {
        if (AllyRangeMode == to) return;
        AllyRangeMode = to;
        BattleTrace.Mode(this, to);
    }

    protected override void Awake()
    {
        base.Awake();
        piece = GetComponent<Draggable>();
    }

    protected override void Start()
    {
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
        AdjustSortingLayer();

        switch (AllyRangeMode)
        {
            case UnitFSM.ChaseTarget:
                SetStateUnit("Move");
                Flip(dx);
                if (d < 20) SetMode(UnitFSM.Attack);
                break;
            case UnitFSM.Attack:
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
                if (Time.Now > nextAttackTime)
                {
                    nextAttackTime = Time.Now + attackSpeed;
                    var kind = Idendify;
                    if (kind == 20 || kind == 19) ShootWanda();
                    else Shoot();
                }
                if (d > 20) SetMode(UnitFSM.Idle);
                break;
            case UnitFSM.Idle:
                SetStateUnit("Idle");
                if (d < 30) SetMode(UnitFSM.ChaseTarget);
                break;
            case UnitFSM.Dead:
                SetStateUnit("Dead");
                break;
        }
        DoAction(Enemytarget, AllyRangeMode);
    }

    private void Shoot()
    {
        var bullet = Projectiles.Launch<Bullet>(this, BulletFake, FirePoint);
        if (bullet == null) return;
        bullet.Target = Enemytarget!.Transform;
        bullet.Player = Transform;
        bullet.Owner = GameObject;
        bullet.Damage = DamageAlly;
        BattleTrace.Shot(this, Enemytarget, false);
    }

    private void ShootWanda()
    {
        var bullet = Projectiles.Launch<BulletSpecial>(this, BulletFake, FirePoint);
        if (bullet == null) return;
        bullet.Target = Enemytarget!.Transform;
        bullet.Player = Transform;
        bullet.Owner = GameObject;
        bullet.Damage = DamageAlly;
        BattleTrace.Shot(this, Enemytarget, true);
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
            SetMode(UnitFSM.Dead);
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

    /// <summary>A new target only changes whom the running interval shoots at.</summary>
    public override void SetTarget(Unit unit) => Enemytarget = unit;

    protected override void Update()
    {
        if (HpAlly < 1 && Enemytarget.Alive())
        {
            SetStateUnit("Dead");
            DoAction(Enemytarget!, AllyRangeMode);
        }
    }

    public void SetStateUnit(string state)
    {
        if (FighterAnimation.Pick(state, Idle, Move, Attack, Dead, 1, TimeScale, DeadTimeScale, out var animation, out var loop, out var scale))
            SetAnim(animation, loop, scale);
    }

    public void SetAnim(AnimationRef? animation, bool loop, float timeScale) =>
        currentAnimation = FighterAnimation.Switch(AnimUnit, animation, loop, timeScale, currentAnimation);

    public void AllyDealDamage()
    {
        if (Enemytarget != null) Enemytarget.TakeDamage(DamageAlly);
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
