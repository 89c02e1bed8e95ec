using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>What every fighter does whichever side it is on: the per-frame step, taking damage and
/// dying, modes and animations, draw order and facing. The side-named fields (<c>HpAlly</c>,
/// <c>HpEnemy</c>…) stay on the four fighter classes, reached through the small overrides below;
/// every rule in which the two sides differ is one named override.</summary>
public abstract class Fighter : Unit
{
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
    /// <summary>First a duration, then the game time at which the attack animation starts.</summary>
    protected float SwitchStateTime;
    private MeshRenderer? Layer;
    public GameObject? HearthBar;
    public GameObject? BlackBar;
    public int Power;
    protected float nextAttackTime;
    private bool IsDelay;
    private bool IsDelaySwitchTime;
    // Its visual parts (see FighterPart), listed as they start: those stepped every frame, and those
    // that follow only its draw order, stepped when that changed or one was switched on. Made with
    // the kind's template: a pooled copy reset for the next battle then keeps its own lists, emptied.
    private List<FighterPart> parts = new(2);
    private List<FighterPart> orderParts = new(3);
    private int followedOrder;
    private bool orderPartsStale;
    // What its last attack step saw (see StandsStill); no target when it must step in full.
    private Unit? stillTarget;
    private Transform? stillOwn, stillTargetTransform;
    private long stillOwnStamp, stillTargetStamp;
    private string? stillAnimation;
    private bool stillShowsAttack;

    // ---- the side-named fields -------------------------------------------------------------------

    /// <summary>The fields each side names its own way (<c>HpAlly</c> or <c>HpEnemy</c>…), by reference.</summary>
    protected readonly ref struct FieldRefs
    {
        public readonly ref UnitFSM Mode;
        public readonly ref float Hp;
        public readonly ref float MaxHp;
        public readonly ref float Damage;
        public readonly ref Unit? Target;
        /// <summary>Melee only: has been in Attack since its last arrival at a striking position.</summary>
        public readonly ref bool InAttack;

        public FieldRefs(ref UnitFSM mode, ref float hp, ref float maxHp, ref float damage, ref Unit? target)
        {
            Mode = ref mode;
            Hp = ref hp;
            MaxHp = ref maxHp;
            Damage = ref damage;
            Target = ref target;
        }

        public FieldRefs(ref UnitFSM mode, ref float hp, ref float maxHp, ref float damage, ref Unit? target, ref bool inAttack)
            : this(ref mode, ref hp, ref maxHp, ref damage, ref target) => InAttack = ref inAttack;
    }

    protected abstract FieldRefs Fields { get; }

    protected ref UnitFSM ModeField => ref Fields.Mode;
    protected ref float Hp => ref Fields.Hp;
    protected float MaxHp => Fields.MaxHp;
    protected float Damage => Fields.Damage;
    protected ref Unit? Target => ref Fields.Target;

    // ---- where the two sides differ ----------------------------------------------------------------

    /// <summary>Which army it fights for: its roster, the opposing roster, whom area blows reach.</summary>
    public abstract bool IsAlly { get; }
    /// <summary>The draw order is set as soon as it is first enabled, not only from its first step.</summary>
    protected virtual bool SortsAtOnce => false;
    /// <summary>Faces right (x scale −1) for this horizontal distance to its target.</summary>
    protected virtual bool FacesRight(float dx) => dx >= 0;
    /// <summary>Its mode becomes <c>Dead</c> at death, so its own per-frame step never moves it.</summary>
    protected virtual bool DiesIntoDeadMode => true;
    /// <summary>Playback speed of the walking animation.</summary>
    protected abstract float MoveTimeScale { get; }

    /// <summary>Before anything else when it is hit (a flash).</summary>
    protected virtual void OnStruck() { }

    public override UnitFSM Mode => ModeField;

    public float HpLeft => Hp;
    public float FullHp => MaxHp;
    /// <summary>The side-named target field alone, for the checks that need nothing else.</summary>
    public abstract Unit? CurrentTarget { get; }

    // The side, read once: every step asks for the rosters, and the side never changes.
    private bool ally;
    // Its body's wait is running: a body struck again dies again, and a second wait, begun later,
    // could only ask again for the removal the first asks for. Cleared whenever it is switched off
    // or disabled, which may stop the wait.
    private bool lying;

    protected override void OnDisable() => lying = false;

    protected Fighter()
    {
        ally = IsAlly;
        AsFighter = this;
    }

    protected List<Unit> OwnRoster(GameController gc) => ally ? gc.Allies : gc.Enemies;
    protected List<Unit> OpposingRoster(GameController gc) => ally ? gc.Enemies : gc.Allies;

    protected void SetMode(UnitFSM to)
    {
        ref var mode = ref ModeField;
        if (mode == to) return;
        mode = to;
        stillTarget = null;
        BattleTrace.Mode(this, to);
    }

    protected override void Start()
    {
        Layer = GetComponent<MeshRenderer>();
        IsDelay = false;
        lying = false;
        IsDelaySwitchTime = false;
        SwitchStateTime = FirstTimeAttack - PreTimeAtk;
        Hp = MaxHp;
        // Its own Update plays the death: passed over until it dies (hp is only lost in TakeDamage).
        SkipUpdate = !(Hp < 1);
        currentState = "Idle";
        SetStateUnit(FighterState.Idle);
        if (SortsAtOnce) AdjustSortingLayer();
    }

    public override void UpdateUnit()
    {
        var gc = GameController.Of(World)!;
        if (OpposingRoster(gc).Count == 0)
        {
            SetStateUnit(FighterState.Idle);
            SetMode(UnitFSM.Idle);
        }
        // One look-up of the side-named fields for the whole step; they are read through it as they change.
        var f = Fields;
        var target = f.Target;
        if (!target.Alive()) return;
        var attacking = f.Mode == UnitFSM.Attack;
        var self = Transform;

        var own = self.Position;
        var to = target.Transform.Position;
        var d = Vector3.Distance(own, to);
        var dx = to.X - own.X;
        var dy = to.Y - own.Y;
        AdjustSortingLayer();

        switch (f.Mode)
        {
            case UnitFSM.ChaseTarget:
                ChaseStep(to, d, dx, dy);
                break;
            case UnitFSM.PreAttack:
                PreAttackStep();
                break;
            case UnitFSM.Attack:
                AttackStep(d, dx);
                break;
            case UnitFSM.Idle:
                SetStateUnit(FighterState.Idle);
                if (d < 30) SetMode(UnitFSM.ChaseTarget);
                break;
            case UnitFSM.Dead:
                SetStateUnit(FighterState.Dead);
                break;
        }
        // Read again: a blow that killed the target has already brought a new one.
        DoAction(f.Target!, f.Mode);
        if (attacking && f.Mode == UnitFSM.Attack && ReferenceEquals(f.Target, target)) RememberAttack(target!);
    }

    /// <summary>A fighter standing in the attack, its target standing too, writes the same draw
    /// order, facing, animation and speed every frame until its next blow or shot is due or its
    /// animation switches from the wind-up to the attack: until then the controller passes over its
    /// step (given at <paramref name="now"/>, opponents left). Anything that moves either of them,
    /// switches its animation, its target or its mode (which forgets what it saw) makes the next
    /// step a full one. Most of a crowd stands so every frame, so this reads only what it must.</summary>
    internal bool StandsStill(float now)
    {
        var target = stillTarget;
        if (target is null
            || stillOwn!.ChangeStamp != stillOwnStamp
            || stillTargetTransform!.ChangeStamp != stillTargetStamp
            || !ReferenceEquals(currentAnimation, stillAnimation)
            || !ReferenceEquals(CurrentTarget, target)) return false;
        return !(now > nextAttackTime) && now > SwitchStateTime == stillShowsAttack;
    }

    private void RememberAttack(Unit target)
    {
        stillTarget = target;
        stillOwn = Transform;
        stillOwnStamp = stillOwn.ChangeStamp;
        stillTargetTransform = target.Transform;
        stillTargetStamp = stillTargetTransform.ChangeStamp;
        stillAnimation = currentAnimation;
        stillShowsAttack = Time.Now > SwitchStateTime;
    }

    protected abstract void ChaseStep(Vector3 to, float d, float dx, float dy);
    protected virtual void PreAttackStep() { }
    protected abstract void AttackStep(float d, float dx);

    /// <summary>The attack step's clock: schedules the first blow or shot, plays the attack once its
    /// wind-up time has come, turns to the target; true when the next blow or shot is due.</summary>
    protected bool AttackDue(float dx)
    {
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
        SetStateUnit(Time.Now > SwitchStateTime ? FighterState.Attack : FighterState.Idle);
        Flip(dx);
        return Time.Now > nextAttackTime;
    }

    /// <summary>The battle begins: every fighter shows its health from the first frame.</summary>
    public void ShowBars()
    {
        FighterRoster.Show(BlackBar, true);
        FighterRoster.Show(HearthBar, true);
    }

    public override void TakeDamage(float damageAmount)
    {
        OnStruck();
        FighterRoster.Show(BlackBar, true);
        FighterRoster.Show(HearthBar, true);
        ref var hp = ref Hp;
        hp -= damageAmount;
        FighterRoster.SetBar(HearthBar, hp / MaxHp * 0.15f);
        if (hp < 1)
        {
            hp = 0;
            SkipUpdate = false;
            FighterRoster.SetBar(HearthBar, hp / MaxHp * 0.15f);
            FighterRoster.Show(BlackBar, false);
            if (DiesIntoDeadMode) SetMode(UnitFSM.Dead);
            BattleTrace.Hit(this, damageAmount, hp);
            BattleTrace.Death(this);
            var gc = GameController.Instance;
            if (gc.Alive())
            {
                FighterRoster.Leave(OwnRoster(gc!), this);
                gc.FindTarget();
            }
            if (!lying) RunCoroutine(DelayedCall.Make(this, LyingTime, Perish));
            // Only a wait begun while on and enabled is sure to be running until it is switched off.
            lying = IsActiveAndEnabled;
            return;
        }
        BattleTrace.Hit(this, damageAmount, hp);
    }

    // The body lies there a moment before it goes.
    private static readonly WaitForSeconds LyingTime = new(1.5f);
    private static readonly Action<Component> Perish = static body => body.Destroy(body.GameObject);

    // Plays the death while the body lies there, in every phase.
    protected override void Update()
    {
        var f = Fields;
        if (f.Hp < 1 && f.Target.Alive())
        {
            SetStateUnit(FighterState.Dead);
            DoAction(f.Target!, f.Mode);
        }
    }

    internal void AddPart(FighterPart part)
    {
        var body = GetComponent<MeshRenderer>();
        if (body != null && ReferenceEquals(part.FollowsOrderOf, body)) orderParts.Add(part);
        else parts.Add(part);
        orderPartsStale = true;
    }

    internal void PartSwitchedOn() => orderPartsStale = true;

    protected override void LateUpdate()
    {
        if (Layer != null && (orderPartsStale || Layer.SortingOrder != followedOrder))
        {
            orderPartsStale = false;
            followedOrder = Layer.SortingOrder;
            Step(orderParts);
        }
        Step(parts);
    }

    private static void Step(List<FighterPart> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.IsActiveAndEnabled) p.Follow();
        }
    }

    /// <summary>Plays the animation of a state name ("Idle", "Move", "Attack", "Dead"); any other name does nothing.</summary>
    public void SetStateUnit(string state)
    {
        if (FighterAnimation.TryParse(state, out var s)) SetStateUnit(s);
    }

    /// <summary>The animation table every fighter shares: "Idle" loops at 1, "Move" loops at the
    /// fighter's walking pace, "Attack" loops at its attack scale, "Dead" plays once. The one already
    /// playing is never restarted.</summary>
    public void SetStateUnit(FighterState state)
    {
        switch (state)
        {
            case FighterState.Idle: Show(Idle, true, 1f); break;
            case FighterState.Move: Show(Move, true, MoveTimeScale); break;
            case FighterState.Attack: Show(Attack, true, TimeScale); break;
            default: Show(Dead, false, DeadTimeScale); break;
        }
    }

    // Most steps ask for what is already playing: that costs one comparison.
    private void Show(AnimationRef? animation, bool loop, float timeScale)
    {
        if (animation == null || ReferenceEquals(animation.Name, currentAnimation)) return;
        SetAnim(animation, loop, timeScale);
    }

    public void SetAnim(AnimationRef? animation, bool loop, float timeScale) =>
        currentAnimation = FighterAnimation.Switch(AnimUnit, animation, loop, timeScale, currentAnimation);

    /// <summary>One blow at the current target, outside the step (nothing in the battle calls it).</summary>
    protected void DealDamage()
    {
        var target = Target;
        if (target != null) target.TakeDamage(Damage);
    }

    private void AdjustSortingLayer()
    {
        if (Layer != null) Layer.SortingOrder = Rules.DrawOrder(Transform.Position.Y);
    }

    protected void Flip(float flip)
    {
        if (FacesRight(flip))
        {
            Transform.LocalScale = new Vector3(-1, 1, 0);
            FighterRoster.UnmirrorBar(HearthBar);
        }
        else Transform.LocalScale = new Vector3(1, 1, 0);
    }
}
