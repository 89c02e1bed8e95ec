using System.Numerics;
using System.Runtime.CompilerServices;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Content;

/// <summary>The templates the battle copies: twenty allied kinds by kind id, twenty enemy templates
/// by index, projectiles and effects, all built from the checked data files.</summary>
public sealed class FighterCatalog
{
    private readonly GameObject[] allies = new GameObject[20];
    private readonly GameObject[] enemies = new GameObject[20];
    // Objects and components in each fighter's tree, so a battle makes room for its armies without walking them.
    private readonly (int objects, int components)[] allyParts = new (int, int)[20];
    private readonly (int objects, int components)[] enemyParts = new (int, int)[20];

    private FighterCatalog(FighterContent content, bool unwatched)
    {
        Content = content;
        Unwatched = unwatched;
    }

    public FighterContent Content { get; }
    /// <summary>Templates for battles nobody watches (the simulator's): they leave out what only
    /// animates the drawing and never touches the fight.</summary>
    public bool Unwatched { get; }
    public Dictionary<string, GameObject> Effects { get; } = new();
    public Dictionary<string, GameObject> Projectiles { get; } = new();
    public Dictionary<string, GameObject> FireBalls { get; } = new();
    public Dictionary<string, SkeletonData> Rigs { get; } = new();

    /// <summary>The template of allied kind 1–20.</summary>
    public GameObject Ally(int kind) => allies[kind - 1];
    /// <summary>Enemy template 0–19, in the order the level data uses.</summary>
    public GameObject Enemy(int index) => enemies[index];

    /// <summary>Objects and components in a copy of allied kind 1–20, as built.</summary>
    public (int objects, int components) AllyParts(int kind) => allyParts[kind - 1];
    public (int objects, int components) EnemyParts(int index) => enemyParts[index];

    public GameObject SlashEf => Effects[Content.SlashEf];
    public GameObject BloodEf => Effects[Content.BloodEf];
    public GameObject HulkEf => Effects[Content.HulkEf];

    /// <summary>The special projectile, for fighters whose kind id makes them shoot it.</summary>
    public GameObject SpecialProjectile { get; private set; } = null!;
    /// <summary>The plain shot an enemy fires once a battle sets its kind id below the special threshold.</summary>
    public GameObject PlainProjectile { get; private set; } = null!;

    /// <summary>Loads the data files of <paramref name="contentDirectory"/> and builds every template.</summary>
    public static FighterCatalog Load(World world, string contentDirectory) => Build(world, FighterContent.Kept(contentDirectory));

    /// <param name="unwatched">For battles that are never drawn: see <see cref="Unwatched"/>.</param>
    public static FighterCatalog Build(World world, FighterContent content, bool unwatched = false)
    {
        var c = new FighterCatalog(content, unwatched);
        foreach (var e in content.Effects.Values) c.Effects[e.Name] = BuildEffect(world, e);
        foreach (var f in content.FireBalls.Values) c.FireBalls[f.Name] = BuildFireBall(world, f);
        foreach (var p in content.Projectiles.Values)
        {
            var built = c.Projectiles[p.Name] = c.BuildProjectile(world, p);
            // The first of each, as the data lists them (the content check makes sure there is one).
            if (p.Special) c.SpecialProjectile ??= built;
            else if (p.Look == FighterContent.PlainShotLook) c.PlainProjectile ??= built;
        }
        for (var i = 0; i < 20; i++) c.allies[i] = c.BuildFighter(world, content.Allies[i]);
        for (var i = 0; i < 20; i++) c.enemies[i] = c.BuildFighter(world, content.Enemies[i]);
        foreach (var a in content.Allies)
            if (a.MergeInto != 0) c.Ally(a.Id).GetComponent<Draggable>()!.MergeObject = c.Ally(a.MergeInto);
        for (var i = 0; i < 20; i++)
        {
            Count(c.allies[i], ref c.allyParts[i].objects, ref c.allyParts[i].components);
            Count(c.enemies[i], ref c.enemyParts[i].objects, ref c.enemyParts[i].components);
        }
        return c;
    }

    private static void Count(GameObject template, ref int objects, ref int components)
    {
        objects++;
        components += template.Components.Count;
        for (var i = 0; i < template.Transform.ChildCount; i++) Count(template.Transform.GetChild(i).GameObject, ref objects, ref components);
    }

    /// <summary>Gives the battle controller its three effect templates.</summary>
    public void Equip(GameController controller)
    {
        controller.SlashEf = SlashEf;
        controller.BloodEf = BloodEf;
        controller.HulkEf = HulkEf;
    }

    // ---- fighters ----------------------------------------------------------------------------

    // A fighter's rig follows from its data alone, which nobody changes once read: every scene's
    // catalog (one a reload) and the simulator's share one rig a fighter, built once.
    private static readonly ConditionalWeakTable<FighterData, SkeletonData> rigs = new();

    private static string RigName(FighterData s) => (s.IsAlly ? "ally-" : "enemy-") + s.Id;

    private GameObject BuildFighter(World world, FighterData s)
    {
        var rig = rigs.GetValue(s, static d => RigBuilder.Build(RigName(d), d.Look));
        Rigs[rig.Name] = rig;
        var t = world.CreateTemplate(s.Name);
        t.Tag = s.Tag;
        var anim = t.AddComponent<SkeletonAnimation>();
        anim.SkeletonData = rig;
        var body = t.AddComponent<MeshRenderer>();
        body.SortingLayer = Layers.Fighters;
        var box = t.AddComponent<BoxCollider2D>();
        var size = s.Look.Size;
        box.Size = new Vector2(0.62f * size, 1.05f * size);
        box.Offset = new Vector2(0, 0.52f * size);

        // The bar sits over the head; it shows from the battle's first frame. Only seen: a fighter
        // nobody watches has none (everything that sets a bar allows for a missing one), and a third
        // fewer parts to make over for every battle.
        GameObject? black = null, bar = null;
        if (!Unwatched)
        {
            var barY = RigBuilder.DrawnHeadTop(s.Look) + 0.1f;
            black = BarPart(world, t, "BlackBar", EffectArt.BarBack(), barY, 0, body);
            bar = BarPart(world, t, "HearthBar", EffectArt.Bar(s.IsAlly ? new Color(0.36f, 0.86f, 0.3f) : new Color(0.92f, 0.22f, 0.2f)), barY, 1, body);
        }

        Unit unit;
        if (s.IsAlly)
        {
            var piece = t.AddComponent<Draggable>();
            piece.idendify = s.Id;
            // The grade shows while the army is placed, which nobody does in a simulated battle.
            if (!Unwatched) EffectArt.AddGradeBadge(world, t, s.Id > 10 ? s.Id - 10 : s.Id, s.IsRanged);
        }
        if (s.IsRanged)
        {
            var (firePoint, pivot) = HeldWeapon(world, t, s, body);
            var bullet = Projectiles[s.Projectile!];
            if (s.IsAlly)
            {
                var r = t.AddComponent<AlliesRange>();
                r.AnimUnit = anim; r.HearthBar = bar; r.BlackBar = black; r.FirePoint = firePoint; r.BulletFake = bullet;
                SetAnims(r, out r.Idle, out r.Attack, out r.Move, out r.Dead);
                unit = r;
            }
            else
            {
                var r = t.AddComponent<EnemyRange>();
                r.AnimUnit = anim; r.HearthBar = bar; r.BlackBar = black; r.FirePoint = firePoint; r.BulletFake = bullet;
                r.idendify = s.Idendify;
                SetAnims(r, out r.Idle, out r.Attack, out r.Move, out r.Dead);
                unit = r;
                t.AddComponent<FlashColor>();
            }
            var aim = t.AddComponent<Weapon>();
            aim.WeaponTransform = pivot;
        }
        else if (s.IsAlly)
        {
            var m = t.AddComponent<AlliesMlee>();
            m.AnimUnit = anim; m.HearthBar = bar; m.BlackBar = black;
            SetAnims(m, out m.Idle, out m.Attack, out m.Move, out m.Dead);
            unit = m;
        }
        else
        {
            var m = t.AddComponent<EnemyMlee>();
            m.AnimUnit = anim; m.HearthBar = bar; m.BlackBar = black;
            m.idendify = s.Idendify;
            SetAnims(m, out m.Idle, out m.Attack, out m.Move, out m.Dead);
            unit = m;
        }
        foreach (var (field, value) in s.Stats) FieldSetter.Apply(unit, field, value);
        anim.StartingAnimation = "Idle";
        return t;
    }

    private static void SetAnims(Unit _, out AnimationRef? idle, out AnimationRef? attack, out AnimationRef? move, out AnimationRef? dead)
    {
        idle = new AnimationRef("Idle");
        attack = new AnimationRef("Attack");
        move = new AnimationRef("Move");
        dead = new AnimationRef("Dead");
    }

    private static GameObject BarPart(World world, GameObject fighter, string name, Sprite sprite, float y, int order, MeshRenderer body)
    {
        var o = world.CreateTemplate(name, fighter.Transform);
        o.Transform.LocalPosition = new Vector3(-EffectArt.BarWidth / 2, y, 0);
        o.Transform.LocalScale = new Vector3(EffectArt.BarScale, 1, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = Layers.Bars;
        r.SortingOrder = order;
        var depth = o.AddComponent<BarOrder>();
        depth.Body = body;
        depth.Own = r;
        depth.Step = order;
        o.SetActive(false);
        return o;
    }

    /// <summary>The bow, crossbow, staff or sling in the fighter's hand: a pivot the aimer turns,
    /// its art, and the fire point at the muzzle.</summary>
    private (Transform firePoint, Transform pivot) HeldWeapon(World world, GameObject fighter, FighterData s, MeshRenderer body)
    {
        // Kind 11 and enemy kind 3.1 turn their weapon the other way, so their art points right.
        var pointsRight = s.IsAlly ? s.Id == 11 : s.Idendify == 3.1f;
        var pivot = world.CreateTemplate("Weapon", fighter.Transform);
        var hand = RigBuilder.HandPoint(s.Look);
        pivot.Transform.LocalPosition = new Vector3(hand.X, hand.Y, 0);
        var art = world.CreateTemplate("Art", pivot.Transform);
        art.Transform.LocalScale = new Vector3(s.Look.Size, s.Look.Size, 1);
        // The weapon as drawn is only seen: a fighter nobody watches holds just its aim and fire point.
        if (!Unwatched) DrawnWeapon(world, art, s, pointsRight, body);
        var mirror = art.AddComponent<MirrorAim>();
        mirror.Pivot = pivot.Transform;
        mirror.Fighter = fighter.Transform;
        var fire = world.CreateTemplate("FirePoint", art.Transform);
        var muzzle = RigBuilder.Muzzle(s.Look, pointsRight);
        fire.Transform.LocalPosition = new Vector3(muzzle.X, muzzle.Y, 0);
        return (fire.Transform, pivot.Transform);
    }

    private static void DrawnWeapon(World world, GameObject art, FighterData s, bool pointsRight, MeshRenderer body)
    {
        // Drawn a size up with the figure; the fire point keeps the body's measure.
        var drawn = world.CreateTemplate("Look", art.Transform);
        // A little under the figure's own scale, so a staff held out stays near its column.
        var k = RigBuilder.ArtScale(s.Look) * 0.85f;
        drawn.Transform.LocalScale = new Vector3(k, k, 1);
        var r = drawn.AddComponent<SpriteRenderer>();
        r.Sprite = RigBuilder.RangedWeapon(s.Look, pointsRight);
        r.SortingLayer = Layers.Fighters;
        var sort = drawn.AddComponent<SortWithFighter>();
        sort.Body = body;
        sort.Own = r;
        drawn.AddComponent<FallsWithFighter>().Own = r;
    }

    // ---- projectiles and effects --------------------------------------------------------------

    private GameObject BuildProjectile(World world, ProjectileData p)
    {
        var t = world.CreateTemplate("Projectile " + p.Name);
        // Nothing keeps a shot or an effect once it is gone: their copies are pooled and reset, not rebuilt.
        t.PoolCopies = true;
        var r = t.AddComponent<SpriteRenderer>();
        r.Sprite = EffectArt.Projectile(p.Look, p.Color);
        r.SortingLayer = Layers.Projectiles;
        var box = t.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.2f, 0.2f);
        t.AddComponent<Rigidbody2D>();
        var b = t.AddComponent<Bullet>();
        b.speed = p.Speed; b.RateAoe = p.RateAoe; b.radius = p.Radius; b.height = p.Height; b.HitEffect = Effects[p.HitEffect];
        if (p.Special)
        {
            // The plain flight must not act on a special copy: it has no target and would remove it.
            b.Enabled = false;
            var sp = t.AddComponent<BulletSpecial>();
            sp.speed = p.Speed; sp.RateAoe = p.RateAoe; sp.radius = p.Radius; sp.height = p.Height; sp.HitEffect = Effects[p.HitEffect];
            sp.FireBall = FireBalls[p.FireBall!];
        }
        return t;
    }

    private static GameObject BuildEffect(World world, EffectData e)
    {
        var t = world.CreateTemplate("Effect " + e.Name);
        t.PoolCopies = true;
        if (e.Flash != null)
        {
            var anim = t.AddComponent<SkeletonAnimation>();
            anim.SkeletonData = EffectArt.Flash(e);
            anim.StartingAnimation = "Play";
            anim.StartingLoop = false;
            var mr = t.AddComponent<MeshRenderer>();
            mr.SortingLayer = Layers.Effects;
        }
        if (e.Particles is { } p)
        {
            var ps = t.AddComponent<ParticleSystem>();
            ps.Count = p.Count;
            ps.LifetimeMin = p.LifeMin; ps.LifetimeMax = p.LifeMax;
            ps.SpeedMin = p.SpeedMin; ps.SpeedMax = p.SpeedMax;
            ps.Direction = p.Direction; ps.Spread = p.Spread; ps.Gravity = p.Gravity;
            ps.StartSize = p.SizeStart; ps.EndSize = p.SizeEnd;
            ps.StartColor = p.Start; ps.EndColor = p.End;
            ps.SortingLayer = Layers.Effects;
            ps.SortingOrder = 1;
        }
        t.AddComponent<Destroy>().time = e.Time;
        return t;
    }

    private static GameObject BuildFireBall(World world, FireBallData f)
    {
        var t = world.CreateTemplate("FireBall " + f.Name);
        t.PoolCopies = true;
        var tail = world.CreateTemplate("Tail", t.Transform);
        var tr = tail.AddComponent<SpriteRenderer>();
        tr.Sprite = EffectArt.FireTail(f);
        tr.SortingLayer = Layers.Projectiles;
        var core = t.AddComponent<SpriteRenderer>();
        core.Sprite = EffectArt.FireCore(f);
        core.SortingLayer = Layers.Projectiles;
        core.SortingOrder = 1;
        var trail = t.AddComponent<FireTrail>();
        trail.Tail = tail.Transform;
        trail.TailRenderer = tr;
        trail.CoreRenderer = core;
        return t;
    }
}
