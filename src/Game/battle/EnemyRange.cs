using System.Collections;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>The enemy's ranged fighter; the same design as the player's, with its own kind rules
/// and a white flash when hit.</summary>
public class EnemyRange : Unit
{
    private UnitFSM EnemyRangeMode = UnitFSM.Idle;
    public SkeletonAnimation? AnimUnit;
    public AnimationRef? Attack;
    public AnimationRef? Move;
    public AnimationRef? Idle;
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
    public float MaxHPEnemy;
    public float HpEnemy;
    public float DamageEnemy;
    public int Power;
    public Unit? AllyTarget;
    private float nextAttackTime;
    private bool IsDelay;
    private bool IsDelaySwitchTime;
    /// <summary>Kind id; ranged kinds from 3.0, 3.1 aims the other way, 3.5 and above strike an
    /// area, above 3.85 shoot the special projectile.</summary>
    public float idendify;

    private FlashColor? flash;

    public override UnitFSM Mode => EnemyRangeMode;

    public float Idendify => idendify;

    private void SetMode(UnitFSM to)
    {
        if (EnemyRangeMode == to) return;
        EnemyRangeMode = to;
        BattleTrace.Mode(this, to);
    }

    protected override void Awake()
    {
        base.Awake();
        flash = GetComponent<FlashColor>();
    }

    protected override void Start()
    {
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
        AdjustSortingLayer();

        switch (EnemyRangeMode)
        {
            case UnitFSM.ChaseTarget:
                SetStateUnit("Move");
                FLip(dx);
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
                FLip(dx);
                if (Time.Now > nextAttackTime)
                {
                    nextAttackTime = Time.Now + attackSpeed;
                    if (idendify > 3.85f) ShootWanda();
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
        DoAction(AllyTarget, EnemyRangeMode);
    }

    private void Shoot()
    {
        var bullet = Projectiles.Launch<Bullet>(this, BulletFake, FirePoint);
        if (bullet == null) return;
        bullet.Target = AllyTarget!.Transform;
        bullet.Player = Transform;
        bullet.Owner = GameObject;
        bullet.Damage = DamageEnemy;
        BattleTrace.Shot(this, AllyTarget, false);
    }

    private void ShootWanda()
    {
        var bullet = Projectiles.Launch<BulletSpecial>(this, BulletFake, FirePoint);
        if (bullet == null) return;
        bullet.Target = AllyTarget!.Transform;
        bullet.Player = Transform;
        bullet.Owner = GameObject;
        bullet.Damage = DamageEnemy;
        BattleTrace.Shot(this, AllyTarget, true);
    }

    public override void TakeDamage(float damageAmount)
    {
        if ((flash ??= GetComponent<FlashColor>()).Alive()) flash!.Flash();
        FighterRoster.Show(BlackBar, true);
        FighterRoster.Show(HearthBar, true);
        HpEnemy -= damageAmount;
        FighterRoster.SetBar(HearthBar, HpEnemy / MaxHPEnemy * 0.15f);
        if (HpEnemy < 1)
        {
            HpEnemy = 0;
            FighterRoster.SetBar(HearthBar, HpEnemy / MaxHPEnemy * 0.15f);
            FighterRoster.Show(BlackBar, false);
            SetMode(UnitFSM.Dead);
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

    /// <summary>A new target only changes whom the running interval shoots at.</summary>
    public override void SetTarget(Unit unit) => AllyTarget = unit;

    protected override void Update()
    {
        if (HpEnemy < 1 && AllyTarget.Alive())
        {
            SetStateUnit("Dead");
            DoAction(AllyTarget!, EnemyRangeMode);
        }
    }

    public void SetStateUnit(string state)
    {
        if (FighterAnimation.Pick(state, Idle, Move, Attack, Dead, 1, TimeScale, DeadTimeScale, out var animation, out var loop, out var scale))
            SetAnim(animation, loop, scale);
    }

    public void SetAnim(AnimationRef? animation, bool loop, float timeScale) =>
        currentAnimation = FighterAnimation.Switch(AnimUnit, animation, loop, timeScale, currentAnimation);

    public void EnemyDealdamage()
    {
        if (AllyTarget != null) AllyTarget.TakeDamage(DamageEnemy);
    }

    private void AdjustSortingLayer()
    {
        if (Layer != null) Layer.SortingOrder = Rules.DrawOrder(Transform.Position.Y);
    }

    private void FLip(float flip)
    {
        if (flip >= 0)
        {
            Transform.LocalScale = new Vector3(-1, 1, 0);
            FighterRoster.UnmirrorBar(HearthBar);
        }
        else Transform.LocalScale = new Vector3(1, 1, 0);
    }
}
