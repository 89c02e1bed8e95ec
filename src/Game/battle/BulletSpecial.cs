using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>The special projectile of the strongest shooters: flies like the plain one and drags a
/// fire ball along behind it.</summary>
public class BulletSpecial : Component
{
    public float speed = 9;
    public GameObject? Owner;
#pragma warning disable CS0414 // taken from the object like every projectile part; nothing steers it
    private Rigidbody2D? rb;
#pragma warning restore CS0414
    public float Damage;
    public Transform? Target;
    public Transform? Player;
    public GameObject? HitEffect;
    private ParticleSystem? Hit;
    public GameObject? FireBall;
    /// <summary>The fire-ball copy that trails the projectile.</summary>
    public GameObject? FirePos;
    public float RateAoe;
    public float radius;
    public float height = 0.5f;
    private Tween? tween;

    private readonly List<Collider2D> around = new(16);

    /// <summary>The impact's particles, as the template has them.</summary>
    public ParticleSystem? HitParticles => Hit;
    public Tween? Spin => tween;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody2D>();
        Hit = HitEffect.Alive() ? HitEffect!.GetComponent<ParticleSystem>() : null;
    }

    protected override void Start()
    {
        if (!FireBall.Alive()) return;
        var at = Transform.Position;
        FirePos = Instantiate(FireBall!, at, Vector3.Zero);
        BattleTrace.Effect("FireBall", at);
    }

    protected override void Update()
    {
        if (Target.Alive())
        {
            if (Player.Alive()) Transform.EulerAngles = LookAtTarget(Projectiles.Flat(Target!.Position - Player!.Position));
            // Placed before the move, so the fire ball trails a frame behind.
            if (FirePos.Alive()) FirePos!.Transform.Position = Transform.Position;
            var p = Transform.Position;
            var aim = Target!.Position;
            var next = Mathf.MoveTowards(new Vector2(p.X, p.Y), new Vector2(aim.X, aim.Y), speed * Time.DeltaTime);
            Transform.Position = new Vector3(next.X, next.Y, 0);
        }
        // The fire ball is left where it is.
        if (!Target.Alive()) Destroy(GameObject);
        if (!Owner.Alive()) Damage = 0;
    }

    public Vector3 LookAtTarget(Vector2 r) => new(0, 0, MathF.Atan2(r.Y, r.X) * Mathf.Rad2Deg - 90);

    public void rotateSuriken() =>
        tween = Transform.DoRotate(new Vector3(0, 0, 360), 2, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.GameObject;
        var enemyMlee = o.GetComponent<EnemyMlee>();
        var enemyRange = o.GetComponent<EnemyRange>();
        var allyMlee = o.GetComponent<AlliesMlee>();
        var allyRange = o.GetComponent<AlliesRange>();
        if (!Target.Alive()) return;
        var at = Target!.Position;
        if (Target.GameObject.CompareTag(Const.ENEMY_TAG))
        {
            if (enemyMlee != null && Rules.SamePosition(enemyMlee.Transform.Position, at)) StrikeEnemy(enemyMlee);
            if (enemyRange != null && Rules.SamePosition(enemyRange.Transform.Position, at)) StrikeEnemy(enemyRange);
        }
        else
        {
            // A blade is caught by the blast a little more readily than an archer.
            if (allyMlee != null && Rules.SamePosition(allyMlee.Transform.Position, at)) StrikeAlly(allyMlee, 3.45f, false);
            if (allyRange != null && Rules.SamePosition(allyRange.Transform.Position, at)) StrikeAlly(allyRange, 3.5f, true);
        }
    }

    private void StrikeEnemy(Unit f)
    {
        Projectiles.Impact(this, HitEffect, f, height);
        var piece = Owner.Alive() ? Owner!.GetComponent<Draggable>() : null;
        if (piece != null && piece.Idendify > 14) Projectiles.AreaStrike(this, around, true, radius, RateAoe * Damage, Owner);
        BattleTrace.Strike(f, BattleTrace.FighterOf(Owner), false, Damage);
        Remove();
    }

    private void StrikeAlly(Unit f, float threshold, bool orEqual)
    {
        Projectiles.Impact(this, HitEffect, f, height);
        var shooter = Owner.Alive() ? Owner!.GetComponent<EnemyRange>() : null;
        if (shooter != null && (orEqual ? shooter.Idendify >= threshold : shooter.Idendify > threshold))
            Projectiles.AreaStrike(this, around, false, radius, RateAoe * Damage, Owner);
        BattleTrace.Strike(f, BattleTrace.FighterOf(Owner), false, Damage);
        Remove();
    }

    private void Remove()
    {
        Destroy(FirePos);
        Destroy(GameObject);
    }
}
