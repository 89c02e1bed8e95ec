/*
 * Builds a headless battle world for the tests and records what happens in it. The constructor
 * hooks up the trace, creates the managers and then the effect and shot templates; the fighter
 * methods build a template, place a copy in the world and add it to the controller's roster. A
 * test adds its fighters, adjusts their health, then steps the host or calls StartAndAssign, and
 * reads the results from the fighters, the managers or the TraceRecorder. The observer is static,
 * so Dispose must run before another fixture takes over.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>A battle scene built in code: controller, army manager, optional HUD, and fighters,
/// projectiles and effects with trivial looks. Frames are 1/60 s unless a test changes it.</summary>
public sealed class BattleFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new WorldOptions());
    public readonly GameController Gc;
    public readonly GameManager Gm;
    /// <summary>
    /// Null unless the fixture was made with hud: true.
    /// </summary>
    public readonly GameGuiManager? Gui;
    public readonly TraceRecorder Trace = new();
    /// <summary>
    /// Templates, not live objects. Slash, blood and hulk go to the controller, hit and fireball to
    /// the shots.
    /// </summary>
    public readonly GameObject SlashEf, BloodEf, HulkEf, HitEffect, FireBall;
    public readonly GameObject PlainShot, SpecialShot;

    private static readonly SkeletonData Look = MakeLook();

    public BattleFixture(bool hud = false)
    {
        // Set before anything is built, so reports made while the scene comes up are recorded too.
        BattleTrace.Observer = Trace;
        Trace.Clock = Host.Clock;
        // The HUD is added and filled before the controller, and inside the build, because the
        // controller already hides the tutorial hands when it is made.
        World.BeginBuild();
        var scene = World.CreateObject("scene");
        if (hud)
        {
            Gui = scene.AddComponent<GameGuiManager>();
            foreach (var f in HudFields) f.SetValue(Gui, World.CreateObject(f.Name));
        }
        Gm = scene.AddComponent<GameManager>();
        Gc = scene.AddComponent<GameController>();
        World.EndBuild();

        SlashEf = Effect("slash");
        BloodEf = Effect("blood");
        HulkEf = Effect("hulk");
        HitEffect = Effect("hit");
        FireBall = Effect("fireball");
        Gc.SlashEf = SlashEf;
        Gc.BloodEf = BloodEf;
        Gc.HulkEf = HulkEf;
        // The shots must come after the effects: Shot copies the HitEffect and FireBall
        // references, which would still be null if it ran earlier.
        PlainShot = Shot(special: false);
        SpecialShot = Shot(special: true);
    }

    public World World => Host.World;
    public float Now => Host.Clock.Now;

    // The controls the battle hides; the result screen's own objects stay as they are.
    private static readonly string[] BoardControls =
        ["SettingBtn", "LibBtn", "StartBtn", "HandTutorial", "HandTutorial1", "SpawnMlee", "MleeAdBtn", "RangeAdBtn", "SpawnRange", "WandaBtn"];

    /// <summary>
    /// Finds the HUD fields by name through reflection; a name without a matching GameObject field
    /// is silently left out. This must stay below BoardControls, since static initializers run in
    /// textual order and the filter runs at once through ToArray.
    /// </summary>
    public static readonly System.Reflection.FieldInfo[] HudFields =
        typeof(GameGuiManager).GetFields().Where(f => f.FieldType == typeof(GameObject) && BoardControls.Contains(f.Name)).ToArray();

    private GameObject Effect(string name)
    {
        var t = World.CreateTemplate(name);
        t.AddComponent<Destroy>().time = 0.5f;
        t.AddComponent<SpriteRenderer>();
        return t;
    }

    /// <summary>
    /// Both templates carry a Bullet, but only the special one adds a BulletSpecial with the
    /// fireball, so the two kinds differ in which of the parts is switched on.
    /// </summary>
    private GameObject Shot(bool special)
    {
        var t = World.CreateTemplate(special ? "bolt" : "arrow");
        var plain = t.AddComponent<Bullet>();
        plain.HitEffect = HitEffect;
        if (special)
        {
            // The plain part of a special template stays switched off.
            plain.Enabled = false;
            var s = t.AddComponent<BulletSpecial>();
            s.HitEffect = HitEffect;
            s.FireBall = FireBall;
        }
        t.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        t.AddComponent<Rigidbody2D>();
        t.AddComponent<SpriteRenderer>();
        return t;
    }

    /// <summary>
    /// Holds what the four fighter kinds share. The parts callback runs last, because it fetches
    /// the SkeletonAnimation added here to fill in AnimUnit.
    /// </summary>
    private GameObject Fighter(string name, string tag, Action<GameObject> parts)
    {
        var t = World.CreateTemplate(name);
        t.Tag = tag;
        t.AddComponent<SkeletonAnimation>().SkeletonData = Look;
        t.AddComponent<MeshRenderer>();
        t.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1f);
        parts(t);
        return t;
    }

    /// <summary>
    /// Makes both health bars as children of the fighter template, switched off at first.
    /// DamageTests checks that damage makes them visible.
    /// </summary>
    private static (GameObject hearth, GameObject black) Bars(GameObject t)
    {
        var black = t.World.CreateTemplate("BlackBar", t.Transform);
        black.AddComponent<SpriteRenderer>();
        black.Transform.LocalScale = new Vector3(0.15f, 0.02f, 1);
        black.SetActive(false);
        var hearth = t.World.CreateTemplate("HearthBar", t.Transform);
        hearth.AddComponent<SpriteRenderer>();
        // The x scale 0.15 is the bar at full health. It shrinks with the health left: 5 of 10
        // gives 0.075, and 1 of 10 gives 0.015.
        hearth.Transform.LocalScale = new Vector3(0.15f, 0.02f, 1);
        hearth.SetActive(false);
        return (hearth, black);
    }

    /// <summary>
    /// These names must match the animations that MakeLook puts into the skeleton.
    /// </summary>
    private static readonly AnimationRef IdleAnim = new("Idle"), MoveAnim = new("Move"), AttackAnim = new("Attack"), DeadAnim = new("Dead");

    /// <summary>
    /// Makes a template of its own per call, so changing one fighter leaves the others alone. The
    /// fixture puts the fighter into the roster itself. Tests that want another maximum health set
    /// it on the result before the first step.
    /// </summary>
    public AlliesMlee AllyMelee(float x, float y, int kind = 1)
    {
        var t = Fighter("ally-melee", Const.HERO_TAG, o =>
        {
            // An ally's kind is a whole number kept on its Draggable; enemies hold theirs as a
            // float on the fighter itself.
            o.AddComponent<Draggable>().idendify = kind;
            var (hearth, black) = Bars(o);
            var f = o.AddComponent<AlliesMlee>();
            f.AnimUnit = o.GetComponent<SkeletonAnimation>();
            (f.Idle, f.Move, f.Attack, f.Dead) = (IdleAnim, MoveAnim, AttackAnim, DeadAnim);
            (f.HearthBar, f.BlackBar) = (hearth, black);
            (f.MAXHPAlly, f.DamageAlly, f.attackSpeed) = (100, 10, 1);
            (f.PreTimeAtk, f.FirstTimeAttack, f.FirstDelayAttack, f.TimeScale, f.DeadTimeScale) = (0.4f, 1, 0.2f, 1, 1);
        });
        var u = Spawn<AlliesMlee>(t, x, y);
        Gc.Allies.Add(u);
        return u;
    }

    public EnemyMlee EnemyMelee(float x, float y, float kind = 1f)
    {
        var t = Fighter("enemy-melee", Const.ENEMY_TAG, o =>
        {
            var (hearth, black) = Bars(o);
            var f = o.AddComponent<EnemyMlee>();
            f.idendify = kind;
            f.AnimUnit = o.GetComponent<SkeletonAnimation>();
            (f.Idle, f.Move, f.Attack, f.Dead) = (IdleAnim, MoveAnim, AttackAnim, DeadAnim);
            (f.HearthBar, f.BlackBar) = (hearth, black);
            (f.MaxHPEnemy, f.DamageEnemy, f.attackSpeed) = (100, 10, 1);
            (f.PreTimeAtk, f.FirstTimeAttack, f.FirstDelayAttack, f.TimeScale, f.DeadTimeScale) = (0.4f, 1, 0.2f, 1, 1);
        });
        var u = Spawn<EnemyMlee>(t, x, y);
        Gc.Enemies.Add(u);
        return u;
    }

    /// <summary>
    /// The default kind 12 is one of those for which an unmirrored ally's weapon is turned by half
    /// a circle, as AimingTests shows.
    /// </summary>
    public AlliesRange AllyRange(float x, float y, int kind = 12)
    {
        var t = Fighter("ally-range", Const.ARCHER_TAG, o =>
        {
            o.AddComponent<Draggable>().idendify = kind;
            var (hearth, black) = Bars(o);
            // Gives the archer a FirePoint half a unit above its origin, as a child that comes
            // along with the copy.
            var fire = World.CreateTemplate("FirePoint", o.Transform);
            fire.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var f = o.AddComponent<AlliesRange>();
            f.AnimUnit = o.GetComponent<SkeletonAnimation>();
            (f.Idle, f.Move, f.Attack, f.Dead) = (IdleAnim, MoveAnim, AttackAnim, DeadAnim);
            (f.HearthBar, f.BlackBar, f.FirePoint) = (hearth, black, fire.Transform);
            // Only kinds 19 and 20 get the special shot; the default 12 gets the plain one.
            f.BulletFake = kind is 19 or 20 ? SpecialShot : PlainShot;
            (f.MAXHPAlly, f.DamageAlly, f.attackSpeed) = (100, 10, 1);
            (f.PreTimeAtk, f.FirstTimeAttack, f.FirstDelayAttack, f.TimeScale, f.DeadTimeScale) = (0.4f, 1, 0.2f, 1, 1);
        });
        var u = Spawn<AlliesRange>(t, x, y);
        Gc.Allies.Add(u);
        return u;
    }

    public EnemyRange EnemyRange(float x, float y, float kind = 3.2f)
    {
        var t = Fighter("enemy-range", Const.ENEMY_TAG, o =>
        {
            o.AddComponent<FlashColor>();
            var (hearth, black) = Bars(o);
            var fire = World.CreateTemplate("FirePoint", o.Transform);
            fire.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var f = o.AddComponent<EnemyRange>();
            f.idendify = kind;
            f.AnimUnit = o.GetComponent<SkeletonAnimation>();
            (f.Idle, f.Move, f.Attack, f.Dead) = (IdleAnim, MoveAnim, AttackAnim, DeadAnim);
            (f.HearthBar, f.BlackBar, f.FirePoint) = (hearth, black, fire.Transform);
            // Enemies choose by a threshold instead of a list: 3.1 and 3.2 get the plain shot,
            // while 3.9 would get the special one.
            f.BulletFake = kind > 3.85f ? SpecialShot : PlainShot;
            (f.MaxHPEnemy, f.DamageEnemy, f.attackSpeed) = (100, 10, 1);
            (f.PreTimeAtk, f.FirstTimeAttack, f.FirstDelayAttack, f.TimeScale, f.DeadTimeScale) = (0.4f, 1, 0.2f, 1, 1);
        });
        var u = Spawn<EnemyRange>(t, x, y);
        Gc.Enemies.Add(u);
        return u;
    }

    /// <summary>A ranged enemy that never shoots back: a target that stands still.</summary>
    public EnemyRange Dummy(float x, float y, float hp = 1000)
    {
        var d = EnemyRange(x, y);
        // Cleared on the placed copy, after the template has already handed over its shot.
        d.BulletFake = null;
        d.MaxHPEnemy = hp;
        return d;
    }

    /// <summary>A ranged ally that never shoots: a still target for enemies.</summary>
    public AlliesRange AllyDummy(float x, float y, float hp = 1000)
    {
        var d = AllyRange(x, y);
        d.BulletFake = null;
        d.MAXHPAlly = hp;
        return d;
    }

    /// <summary>The first hits a fighter dealt, in order.</summary>
    public List<(float t, Unit struck, Unit? by, bool area, float amount, float hp)> HitsBy(Unit striker) =>
        Trace.Hits.Where(h => h.by == striker).ToList();

    /// <summary>
    /// Places the copy at z 0 without rotation. The template must already carry a T, since the
    /// result is not checked for null.
    /// </summary>
    private T Spawn<T>(GameObject template, float x, float y) where T : Component =>
        World.Instantiate(template, new Vector3(x, y, 0), Vector3.Zero).GetComponent<T>()!;

    /// <summary>Starts the battle and steps past the 0.6 s in which nobody has a target yet.</summary>
    public void StartAndAssign()
    {
        // One frame before the start lets the new fighters come up first. Then 0.6 s pass, 36
        // frames at 1/60 s, and one more frame carries the battle beyond the limit. If either side
        // is empty, the battle is already over when this returns.
        Host.Step();
        Gc.StartGame();
        Host.StepSeconds(0.6f);
        Host.Step();
    }

    public void Dispose()
    {
        // Cleared first, so that nothing reported during the tear-down reaches the recorder.
        BattleTrace.Observer = null;
        // Works on a copy of the list, because destroying changes the world while the loop runs.
        // Children are skipped and left to go with their parents.
        foreach (var o in World.Objects.ToArray())
            if (o.Transform.Parent == null) World.Destroy(o);
        // Runs one more frame so that the requested destruction is carried out before the host
        // goes.
        Host.Step();
        Host.Dispose();
    }

    /// <summary>
    /// The smallest look that can play the four animations: one bone, one rectangle and four named
    /// clips of 1 s without any movement in them.
    /// </summary>
    private static SkeletonData MakeLook()
    {
        var d = new SkeletonData { Name = "stick" };
        d.Bones.Add(new BoneData { Name = "root" });
        d.Parts.Add(new PartData { Name = "body", Bone = 0, Sprite = new Sprite("body", new Shape { Kind = ShapeKind.Rect, Size = new Vector2(0.5f, 1) }) });
        foreach (var n in new[] { "Idle", "Move", "Attack", "Dead" }) d.Animations[n] = new SkeletonAnimationData { Name = n, Duration = 1 };
        return d;
    }
}

/// <summary>Everything the battle reports, with the game time it happened at.</summary>
public sealed class TraceRecorder : IBattleObserver
{
    /// <summary>
    /// Set by the fixture right after it creates the host. Without a clock the entries are stamped
    /// with time 0.
    /// </summary>
    public GameClock? Clock;
    public readonly List<(float t, Unit unit, Unit.UnitFSM to, Vector3 at)> Modes = new();
    /// <summary>
    /// A null striker means that the hit was reported without one; hp is the health left after the
    /// hit.
    /// </summary>
    public readonly List<(float t, Unit struck, Unit? by, bool area, float amount, float hp)> Hits = new();
    public readonly List<(float t, Unit unit)> Deaths = new();
    public readonly List<(float t, Unit shooter, Unit target, bool special)> Shots = new();
    public readonly List<(float t, string name, Vector3 at)> Effects = new();

    private float T => Clock?.Now ?? 0;

    /// <summary>
    /// Stores the position as a value, so the entry keeps the place of the change even when the
    /// unit walks on.
    /// </summary>
    public void ModeChanged(Unit unit, Unit.UnitFSM to) => Modes.Add((T, unit, to, unit.Transform.Position));
    public void Hit(Unit struck, Unit? striker, bool area, float amount, float hpLeft) => Hits.Add((T, struck, striker, area, amount, hpLeft));
    public void Death(Unit unit) => Deaths.Add((T, unit));
    public void Shot(Unit shooter, Unit target, bool special) => Shots.Add((T, shooter, target, special));
    public void Effect(string name, Vector3 position) => Effects.Add((T, name, position));

    /// <summary>
    /// Evaluated lazily, unlike HitsBy, which returns a finished list. The result also shows hits
    /// recorded later, and stepping the battle while looping over it would break the loop.
    /// </summary>
    public IEnumerable<(float t, Unit struck, Unit? by, bool area, float amount, float hp)> HitsOn(Unit u) => Hits.Where(h => h.struck == u);
}
