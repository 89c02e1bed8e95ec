using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>The special projectile of the strongest shooters: flies like the plain one, straight at
/// its target's origin, and drags a fire ball along behind it.</summary>
public sealed class BulletSpecial : Projectile
{
    private ParticleSystem? Hit;
    public GameObject? FireBall;
    /// <summary>The fire-ball copy that trails the projectile.</summary>
    public GameObject? FirePos;
    // Fire balls are pooled once gone; one that burned out under this shot may be another's now.
    private int firePosGeneration;

    /// <summary>The impact's particles, as the template has them.</summary>
    public ParticleSystem? HitParticles => Hit;

    protected override float AimY(float y) => y;

    // A blade is caught by the blast a little more readily than an archer.
    protected override bool BlastCatches(Unit struck, float shooterKind) =>
        struck is AlliesMlee ? shooterKind > 3.45f : shooterKind >= 3.5f;

    protected override void Awake()
    {
        base.Awake();
        Hit = HitEffect.Alive() ? HitEffect.GetComponent<ParticleSystem>() : null;
    }

    protected override void Start()
    {
        if (!FireBall.Alive()) return;
        var at = Transform.Position;
        FirePos = EffectCopies.Make(this, FireBall!, at, System.Numerics.Vector3.Zero);
        if (FirePos != null) firePosGeneration = FirePos.Generation;
        BattleTrace.Effect(World, "FireBall", at);
    }

    // Placed before the move, so the fire ball trails a frame behind; after a miss it is left where it is.
    protected override void BeforeMove()
    {
        if (OwnFireBall) FirePos!.Transform.Position = Transform.Position;
    }

    protected override void Remove()
    {
        if (OwnFireBall) Destroy(FirePos);
        base.Remove();
    }

    private bool OwnFireBall => FirePos.Alive() && FirePos.Generation == firePosGeneration;
}
