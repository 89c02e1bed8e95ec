using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>The flight and hit both projectiles share: home in on the target, turned along the line
/// from the shooter to it, and strike it on contact; the strongest shooters' shots also strike
/// everything around the point of impact.</summary>
// It strikes only fighters, and fighters carry one of these tags for good: contacts with other shots are not kept.
[ListensToTags(Const.HERO_TAG, Const.ARCHER_TAG, Const.ENEMY_TAG)]
public abstract class Projectile : Component
{
    public float speed = 9;
    public GameObject? Owner;
#pragma warning disable CS0414 // taken from the object like every projectile part; nothing steers it
    private Rigidbody2D? rb;
#pragma warning restore CS0414
    /// <summary>Damage to the target; 0 once the shooter is gone.</summary>
    public float Damage;
    public Transform? Target;
    /// <summary>The shooter: the heading follows the line from it to the target.</summary>
    public Transform? Player;
    public GameObject? HitEffect;
    /// <summary>Share of the damage dealt to everything in the impact area.</summary>
    public float RateAoe;
    public float radius;
    /// <summary>Height above the struck fighter at which the impact shows.</summary>
    public float height = 0.5f;
    private Tween? tween;

    /// <summary>The spin started by <see cref="rotateSuriken"/>, if any.</summary>
    public Tween? Spin => tween;

    // ---- where the two differ ------------------------------------------------------------------------

    /// <summary>The height it aims at, for the target's origin at <paramref name="y"/>.</summary>
    protected abstract float AimY(float y);
    /// <summary>Just before each move (the fire ball follows).</summary>
    protected virtual void BeforeMove() { }
    /// <summary>A shot at an ally from an enemy shooter of this kind id blasts the area around it.</summary>
    protected abstract bool BlastCatches(Unit struck, float shooterKind);
    /// <summary>Its own removal after a hit.</summary>
    protected virtual void Remove() => Destroy(GameObject);

    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        var target = Target;
        if (target.Alive())
        {
            var self = Transform;
            var player = Player;
            if (player.Alive()) Head(self, target!, player!);
            BeforeMove();
            var p = self.Position;
            var aim = target.Position;
            var next = Mathf.MoveTowards(new Vector2(p.X, p.Y), new Vector2(aim.X, AimY(aim.Y)), speed * Time.DeltaTime);
            self.Position = new Vector3(next.X, next.Y, 0);
        }
        if (!Target.Alive()) Destroy(GameObject);
        if (!Owner.Alive()) Damage = 0;
    }

    // What the heading was last worked out from: shooter and target mostly stand while a shot flies,
    // and then the heading it has is the one it would be given.
    private Transform? headedAt, headedFrom;
    private long headedAtStamp, headedFromStamp;
    private Vector3 headed;

    private void Head(Transform self, Transform target, Transform player)
    {
        if (ReferenceEquals(target, headedAt) && ReferenceEquals(player, headedFrom)
            && target.ChangeStamp == headedAtStamp && player.ChangeStamp == headedFromStamp
            && SameBits(self.LocalEulerAngles, headed)) return;
        self.EulerAngles = LookAtTarget(Projectiles.Flat(target.Position - player.Position));
        // Only when no parent's move or turn could change the line or the heading behind the stamps.
        var simple = target.Parent == null && player.Parent == null && self.Parent == null;
        headedAt = simple ? target : null;
        headedFrom = player;
        headedAtStamp = target.ChangeStamp;
        headedFromStamp = player.ChangeStamp;
        headed = self.LocalEulerAngles;
    }

    // Bit for bit, as the transform tells a change (a spin may have turned it meanwhile).
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The art points along its local up axis.</summary>
    public Vector3 LookAtTarget(Vector2 r) => new(0, 0, aim.Degrees(r) - 90);

    // Shooter and target mostly stand still while a shot flies: the same line needs no new arc tangent.
    private AimAngle aim;

    public void rotateSuriken() =>
        tween = Transform.DoRotate(new Vector3(0, 0, 360), 2, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);

    // Projectiles pass through everything but their target (or a fighter of its side standing on its
    // very spot). Most contacts are with others, told apart by position before any part is looked up.
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Target.Alive()) return;
        var o = other.GameObject;
        var at = Target.Position;
        if (!Rules.SamePosition(o.Transform.Position, at)) return;
        if (Target.GameObject.CompareTag(Const.ENEMY_TAG))
        {
            var enemyRange = o.GetComponent<EnemyRange>();
            var enemyMlee = o.GetComponent<EnemyMlee>();
            if (enemyMlee != null) StrikeEnemy(enemyMlee);
            if (enemyRange != null) StrikeEnemy(enemyRange);
        }
        else
        {
            var allyRange = o.GetComponent<AlliesRange>();
            var allyMlee = o.GetComponent<AlliesMlee>();
            if (allyMlee != null) StrikeAlly(allyMlee);
            if (allyRange != null) StrikeAlly(allyRange);
        }
    }

    private void StrikeEnemy(Unit f)
    {
        Projectiles.Impact(this, HitEffect, f, height);
        var piece = Owner.Alive() ? Owner.GetComponent<Draggable>() : null;
        if (piece != null && piece.Idendify > 14) Projectiles.AreaStrike(this, true, radius, RateAoe * Damage, Owner);
        BattleTrace.Strike(f, BattleTrace.FighterOf(Owner), false, Damage);
        Remove();
    }

    private void StrikeAlly(Unit f)
    {
        Projectiles.Impact(this, HitEffect, f, height);
        var shooter = Owner.Alive() ? Owner.GetComponent<EnemyRange>() : null;
        if (shooter != null && BlastCatches(f, shooter.Idendify)) Projectiles.AreaStrike(this, false, radius, RateAoe * Damage, Owner);
        BattleTrace.Strike(f, BattleTrace.FighterOf(Owner), false, Damage);
        Remove();
    }
}
