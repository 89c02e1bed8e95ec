/*
 * Turns the two JSON data files into plain records of fighters, effects, fire balls and
 * projectiles, and stops at the first entry that breaks a rule. Loading runs in dependency order:
 * effects and fire balls, then the projectiles that name them, then the fighters that name
 * projectiles, and last a comparison of each grade with the next. Records point at each other by
 * name or number, and those links are checked here because FighterCatalog follows them without
 * asking again when it builds templates. Through the cache one loaded result serves several
 * catalogs, so it is read-only once returned.
 */
using System.Globalization;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Content;

/// <summary>One fighter as the data files describe it.</summary>
public sealed class FighterData
{
    /// <summary>Allies: kind id 1–20. Enemies: template index 0–19.</summary>
    public int Id;
    public bool IsAlly;
    /// <summary>
    /// Derived from the entry's number, not read as a field of its own; it decides the component,
    /// whether a projectile is needed and how the look is read.
    /// </summary>
    public bool IsRanged;
    public string Name = "";
    public string Tag = "";
    /// <summary>Kind id of the next grade; 0 when it never merges.</summary>
    public int MergeInto;
    /// <summary>Enemies only: the float kind id.</summary>
    public float Idendify;
    /// <summary>
    /// A key into FighterContent.Projectiles for ranged fighters; stays null for melee ones, whose
    /// entries may not name a projectile.
    /// </summary>
    public string? Projectile;
    /// <summary>Designer fields of the fighter component, by name.</summary>
    public Dictionary<string, JsonElement> Stats = new();
    public Look Look = new();

    /// <summary>
    /// Gives 0 for a stat the entry leaves out, so a 0 may mean "absent". ReadCommon therefore
    /// tests for the needed names themselves before it relies on the numbers. TryGetSingle throws
    /// on a JSON value that is not a number; only values that passed FieldSetter.Check are stored,
    /// which rules that out.
    /// </summary>
    public float Stat(string field) => Stats.TryGetValue(field, out var v) && v.TryGetSingle(out var f) ? f : 0;
    public float MaxHp => Stat(IsAlly ? "MAXHPAlly" : "MaxHPEnemy");
    public float Damage => Stat(IsAlly ? "DamageAlly" : "DamageEnemy");
    public float AttackInterval => Stat("attackSpeed");
    /// <summary>
    /// Passes through a float, which holds whole numbers exactly only up to 16,777,216; beyond that
    /// two neighbouring powers can come out equal, and CheckLadder treats equal as not higher. The
    /// upper bound of 1e9 still fits an int.
    /// </summary>
    public int Power => (int)Stat("Power");
    /// <summary>
    /// 30 damage every 1.5 seconds gives 20. The test keeps a missing interval, which reads as 0,
    /// from dividing by zero.
    /// </summary>
    public float DamagePerSecond => AttackInterval > 0 ? Damage / AttackInterval : 0;
    /// <summary>What a grade must beat: how long it lasts times how hard it hits.</summary>
    public float Strength => MaxHp * DamagePerSecond;
    /// <summary>
    /// Must name the same component FighterCatalog.BuildFighter adds for this fighter: stats are
    /// checked against this type at load and applied to that one later, so a mismatch would let a
    /// name pass here and throw while templates are built.
    /// </summary>
    public Type Component => IsAlly ? (IsRanged ? typeof(AlliesRange) : typeof(AlliesMlee)) : (IsRanged ? typeof(EnemyRange) : typeof(EnemyMlee));
}

/// <summary>
/// ReadParticles sets each field, so these starting values don't show in loaded content. It also
/// keeps each Min at or below its Max.
/// </summary>
public sealed class ParticleData
{
    public int Count = 10;
    public float LifeMin = 0.3f, LifeMax = 0.6f, SpeedMin = 1, SpeedMax = 3, Direction = 90, Spread = 180, Gravity = -6, SizeStart = 0.15f, SizeEnd = 0.02f;
    public Color Start = Color.White, End = new(1, 1, 1, 0);
}

/// <summary>
/// A loaded effect has a flash, particles or both, and no particle outlives Time, the seconds after
/// which its copy is removed.
/// </summary>
public sealed class EffectData
{
    public string Name = "";
    public float Time;
    /// <summary>A drawn flash: "slash", "ring", "spark", "flare"; null for particles only.</summary>
    public string? Flash;
    public Color Color = Color.White;
    public float Size = 1;
    public ParticleData? Particles;
}

public sealed class FireBallData
{
    public string Name = "";
    public Color Core = Color.White, Flame = new(1, 0.5f, 0.1f);
    public float Size = 0.4f;
    public int Trail = 8;
}

public sealed class ProjectileData
{
    public string Name = "";
    public string Look = "arrow";
    public bool Special;
    public float Speed = 9, RateAoe, Radius, Height = 0.5f;
    public string HitEffect = "";
    /// <summary>
    /// A key into FireBalls, set exactly when Special is true; the catalog relies on that and reads
    /// it without a null test.
    /// </summary>
    public string? FireBall;
    public Color Color = Color.White;
}

/// <summary>Every fighter, effect and projectile the battle uses, read from the data files and
/// checked as a whole: a wrong value stops the load with a message naming file, entry and field.</summary>
public sealed class FighterContent
{
    public const string FightersFile = "fighters.json";
    public const string EffectsFile = "effects.json";
    /// <summary>
    /// The spellings a projectile's look may have. PlainShotLook has to stay among them, or no data
    /// could meet the demand for a plain shot.
    /// </summary>
    public static readonly string[] ProjectileLooks = ["stone", "dart", "arrow", "bolt", "orb", "fire"];
    public static readonly string[] FlashLooks = ["slash", "ring", "spark", "flare"];
    /// <summary>
    /// The longest life equals the longest time an effect may have, 10 seconds. Since a particle
    /// may not outlive its effect, raising this one alone would allow nothing new.
    /// </summary>
    public const float MinParticleLife = 0.01f, MaxParticleLife = 10f, MaxParticleSpeed = 50f, MaxParticleSize = 5f, MaxParticleGravity = 100f;
    /// <summary>The look of the plain projectile an enemy fires once its kind id no longer calls for a fire ball.</summary>
    public const string PlainShotLook = "orb";

    /// <summary>Kind ids 1–20 in order.</summary>
    public List<FighterData> Allies = new();
    /// <summary>Templates 0–19 in the order the level data expects.</summary>
    public List<FighterData> Enemies = new();
    public Dictionary<string, EffectData> Effects = new();
    public Dictionary<string, FireBallData> FireBalls = new();
    /// <summary>
    /// The order of entries matters: the catalog takes the first special projectile and the first
    /// plain one with the PlainShotLook as its defaults.
    /// </summary>
    public Dictionary<string, ProjectileData> Projectiles = new();
    public string SlashEf = "", BloodEf = "", HulkEf = "";

    /// <summary>
    /// Kinds count from 1 and the list from 0. A MergeInto of 0 means "no next grade" and would
    /// throw here, so test for it first.
    /// </summary>
    public FighterData Ally(int kind) => Allies[kind - 1];

    /// <summary>The content of <paramref name="directory"/>, read once a process (again when a file
    /// changed): what the game's scenes build from. Never change what it returns.</summary>
    public static FighterContent Kept(string directory)
    {
        // The full path makes "data" and "./data" share one cache entry instead of loading the
        // same content twice.
        var full = Path.GetFullPath(directory);
        return ContentCache.Get("fighters:" + full, [Path.Combine(full, EffectsFile), Path.Combine(full, FightersFile)], () => Load(full));
    }

    /// <summary>
    /// Reads afresh at each call, without the cache. When a check throws, the half-filled object is
    /// dropped and the caller gets only the error.
    /// </summary>
    public static FighterContent Load(string directory)
    {
        var c = new FighterContent();
        // Must come before the fighters: ReadCommon looks up each ranged fighter's projectile in
        // the dictionary filled here, and would refuse them all if it were still empty.
        using (var f = ContentFile.Open(Path.Combine(directory, EffectsFile))) c.ReadEffects(f);
        using (var f = ContentFile.Open(Path.Combine(directory, FightersFile))) c.ReadFighters(f);
        return c;
    }

    // ---- effects.json ----------------------------------------------------------------------

    private void ReadEffects(ContentFile file)
    {
        var root = file.Root;
        root.OnlyFields("controller", "effects", "fireBalls", "projectiles");
        foreach (var e in root.Array("effects", (i, e) => "effect " + NameOr(e, i)))
        {
            e.OnlyFields("name", "time", "flash", "color", "size", "particles");
            var fx = new EffectData
            {
                Name = e.String("name"),
                Time = e.Float("time", min: 0.05f, max: 10f),
                Color = e.Color("color", Color.White),
                Size = e.Float("size", 1f, 0.05f, 20f),
            };
            if (e.Has("flash")) fx.Flash = OneOf(e, "flash", FlashLooks);
            if (e.Has("particles"))
            {
                var particles = e.Object("particles", e.Entry + ".particles");
                fx.Particles = ReadParticles(particles);
                // The effect's copy is removed after its time: a particle living longer would vanish mid-flight.
                if (fx.Particles.LifeMax > fx.Time)
                    throw particles.Error("lifetime", $"the longest ({Text(fx.Particles.LifeMax)} s) must be at most the effect's time ({Text(fx.Time)} s)");
            }
            // Without either part the built template would hold nothing but its removal timer, an
            // effect that shows nothing.
            if (fx.Flash == null && fx.Particles == null) throw e.Error("flash", "an effect needs a flash, particles or both");
            // TryAdd leaves the first entry in place and returns false for a second of that name.
            // Stopping here keeps a projectile's hitEffect from pointing at either of two effects.
            if (!Effects.TryAdd(fx.Name, fx)) throw e.Error("name", $"\"{fx.Name}\" is used twice");
        }
        foreach (var e in root.Array("fireBalls", (i, e) => "fire ball " + NameOr(e, i)))
        {
            e.OnlyFields("name", "core", "flame", "size", "trail");
            var fb = new FireBallData
            {
                Name = e.String("name"),
                Core = e.Color("core", Color.White),
                Flame = e.Color("flame", new Color(1, 0.5f, 0.1f)),
                Size = e.Float("size", 0.4f, 0.05f, 3f),
                Trail = e.Int("trail", 8, 0, 32),
            };
            if (!FireBalls.TryAdd(fb.Name, fb)) throw e.Error("name", $"\"{fb.Name}\" is used twice");
        }
        foreach (var e in root.Array("projectiles", (i, e) => "projectile " + NameOr(e, i), 1))
        {
            e.OnlyFields("name", "look", "special", "speed", "RateAoe", "radius", "height", "hitEffect", "fireBall", "color");
            var p = new ProjectileData
            {
                Name = e.String("name"),
                Look = OneOf(e, "look", ProjectileLooks),
                Special = e.Bool("special", false),
                Speed = e.Float("speed", 9f, 0.5f, 100f),
                RateAoe = e.Float("RateAoe", 0f, 0f, 10f),
                Radius = e.Float("radius", 0f, 0f, 20f),
                Height = e.Float("height", 0.5f, -5f, 5f),
                HitEffect = e.String("hitEffect"),
                Color = e.Color("color", Color.White),
            };
            // Effects is complete by now, so a name missing here is missing from the data,
            // wherever in the list the effect would stand.
            if (!Effects.ContainsKey(p.HitEffect)) throw e.Error("hitEffect", $"no effect named \"{p.HitEffect}\"");
            // A fire ball is required on a special projectile and refused on a plain one, so a
            // forgotten "special" flag is reported rather than the fire ball being ignored.
            if (p.Special)
            {
                p.FireBall = e.String("fireBall");
                if (!FireBalls.ContainsKey(p.FireBall)) throw e.Error("fireBall", $"no fire ball named \"{p.FireBall}\"");
            }
            else if (e.Has("fireBall")) throw e.Error("fireBall", "only a special projectile drags a fire ball");
            if (!Projectiles.TryAdd(p.Name, p)) throw e.Error("name", $"\"{p.Name}\" is used twice");
        }
        // An enemy whose kind id a battle sets below the special threshold trades its fire ball for this plain shot.
        if (!Projectiles.Values.Any(p => !p.Special && p.Look == PlainShotLook))
            throw root.Error("projectiles", $"needs a plain projectile with the \"{PlainShotLook}\" look: enemies switched to plain shots fire it");
        var ctl = root.Object("controller", "controller");
        ctl.OnlyFields("SlashEf", "BloodEf", "HulkEf");
        SlashEf = EffectName(ctl, "SlashEf");
        BloodEf = EffectName(ctl, "BloodEf");
        HulkEf = EffectName(ctl, "HulkEf");
    }

    private string EffectName(ContentEntry e, string field)
    {
        // Returns the name and not the record, because the catalog uses it to look up its own
        // built template.
        var n = e.String(field);
        if (!Effects.ContainsKey(n)) throw e.Error(field, $"no effect named \"{n}\"");
        return n;
    }

    private static ParticleData ReadParticles(ContentEntry e)
    {
        e.OnlyFields("count", "lifetime", "speed", "direction", "spread", "gravity", "size", "colors");
        // Each number has the range an effect can show: a particle lives at most as long as an effect,
        // moves at most across the field in a second, and is never bigger than a fighter.
        var life = e.Floats("lifetime", 2, MinParticleLife, MaxParticleLife);
        var speed = e.Floats("speed", 2, 0f, MaxParticleSpeed);
        // These are start and end, not smallest and largest, so no order is asked: [0.15, 0.02]
        // shrinks and [0.02, 0.15] grows.
        var size = e.Floats("size", 2, 0f, MaxParticleSize);
        var colors = e.Array("colors");
        if (colors.Count != 2) throw e.Error("colors", "needs a start and an end colour");
        // Called with 0 and 1 only, which the count check above has made valid. The kind is tested
        // before GetString, which throws on a number and would lose the message naming the field.
        Color ColorAt(int i)
        {
            var el = colors[i].Element;
            if (el.ValueKind != JsonValueKind.String || !Color.TryParseHex(el.GetString(), out var c)) throw e.Error("colors", "must be colours like \"#RRGGBB\" or \"#RRGGBBAA\"");
            return c;
        }
        if (life[0] <= 0 || life[1] < life[0]) throw e.Error("lifetime", "must be [shortest, longest] seconds, above 0");
        // Equal ends pass: [2, 2] gives one speed to all particles. The same goes for the
        // lifetimes above.
        if (speed[1] < speed[0]) throw e.Error("speed", "must be [slowest, fastest]");
        return new ParticleData
        {
            Count = e.Int("count", min: 1, max: 200),
            LifeMin = life[0], LifeMax = life[1],
            SpeedMin = speed[0], SpeedMax = speed[1],
            Direction = e.Float("direction", 90f, -360f, 360f),
            Spread = e.Float("spread", 180f, 0f, 180f),
            Gravity = e.Float("gravity", -6f, -MaxParticleGravity, MaxParticleGravity),
            SizeStart = size[0], SizeEnd = size[1],
            Start = ColorAt(0), End = ColorAt(1),
        };
    }

    // ---- fighters.json ---------------------------------------------------------------------

    private void ReadFighters(ContentFile file)
    {
        var root = file.Root;
        root.OnlyFields("allies", "enemies");
        // The label is made before "kind" has been checked, so it shows whatever value stands
        // there, or the entry's place in the list if there is none.
        var allies = root.Array("allies", (i, e) => "ally " + (e.Has("kind") ? e.Element.GetProperty("kind").ToString() : "#" + i));
        if (allies.Count != 20) throw root.Error("allies", $"needs the twenty kinds 1 to 20, has {allies.Count}");
        for (var i = 0; i < allies.Count; i++)
        {
            var e = allies[i];
            e.OnlyFields("kind", "name", "tag", "mergeInto", "projectile", "stats", "look");
            var kind = e.Int("kind", min: 1, max: 20);
            // With exactly twenty entries this puts kind k at position k - 1, which Ally and the
            // catalog's arrays count on.
            if (kind != i + 1) throw e.Error("kind", $"kinds must run 1 to 20 in order; expected {i + 1}");
            var ranged = kind > 10;
            var s = new FighterData
            {
                Id = kind,
                IsAlly = true,
                IsRanged = ranged,
                Name = e.Name("name"),
                Tag = e.String("tag"),
                MergeInto = e.Int("mergeInto", 0, 0, 20),
            };
            var tag = ranged ? Const.ARCHER_TAG : Const.HERO_TAG;
            if (s.Tag != tag) throw e.Error("tag", $"a {(ranged ? "ranged" : "melee")} ally is tagged \"{tag}\"");
            // Two of a kind merge into the next grade; the area-blow kind 10 and the hero 20 are the tops.
            var expected = kind is 10 or 20 ? 0 : kind + 1;
            // So 9 must name 10, 10 must give 0 and 11 must name 12: the melee ladder never runs
            // on into the ranged kinds.
            if (s.MergeInto != expected)
                throw e.Error("mergeInto", expected == 0 ? $"kind {kind} never merges; leave mergeInto out" : $"must be {expected}, the next grade");
            ReadCommon(e, s);
            Allies.Add(s);
        }
        var enemies = root.Array("enemies", (i, e) => "enemy " + (e.Has("template") ? e.Element.GetProperty("template").ToString() : "#" + i));
        if (enemies.Count != 20) throw root.Error("enemies", $"needs the twenty templates 0 to 19, has {enemies.Count}");
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            e.OnlyFields("template", "name", "idendify", "projectile", "stats", "look");
            var t = e.Int("template", min: 0, max: 19);
            if (t != i) throw e.Error("template", $"templates must run 0 to 19 in order; expected {i}");
            var ranged = t >= 10;
            // The kind id has to be set before ReadCommon, which decides from it whether the enemy
            // shoots the special projectile.
            var s = new FighterData { Id = t, IsAlly = false, IsRanged = ranged, Name = e.Name("name"), Tag = Const.ENEMY_TAG, Idendify = KindId(e) };
            // Melee kinds stay below 3.0 and ranged ones start there, so the thresholds tell them apart.
            if (ranged ? s.Idendify < 3.0f : s.Idendify >= 3.0f)
                throw e.Error("idendify", ranged ? "a ranged enemy's kind id is 3.0 or more" : "a melee enemy's kind id is below 3.0");
            ReadCommon(e, s);
            Enemies.Add(s);
        }
        // Waits for both lists to be full, since each grade is compared with a later one.
        CheckLadder(root);
    }

    // The entry's own kind id takes the same range as when a battle file sets it.
    private static float KindId(ContentEntry e)
    {
        var (min, max) = FieldSetter.Ranges["idendify"];
        return e.Float("idendify", min: (float)min, max: (float)max);
    }

    /// <summary>
    /// Expects Id, IsAlly, IsRanged and, for enemies, Idendify to be set already: they choose the
    /// component, the needed stat names and the kind of projectile.
    /// </summary>
    private void ReadCommon(ContentEntry e, FighterData s)
    {
        var stats = e.Object("stats", e.Entry + ".stats");
        foreach (var (name, value) in stats.Fields())
        {
            // The forTemplate flag refuses "idendify" among the stats. The catalog applies stats
            // after the entry's own kind id, so one given here would replace the id that the
            // checks on range and projectile went by.
            var err = FieldSetter.Check(s.Component, name, value, forTemplate: true);
            if (err != null) throw stats.Error(name, err);
            // A JsonElement reads from its document's memory. The clone stands on its own, so the
            // stats can still be applied after Load has closed the file.
            s.Stats[name] = value.Clone();
        }
        // The two health names differ in capitals as well as in their endings, and lookups are
        // case-sensitive.
        var hp = s.IsAlly ? "MAXHPAlly" : "MaxHPEnemy";
        var dmg = s.IsAlly ? "DamageAlly" : "DamageEnemy";
        // EndTimeAtk is accepted but not demanded; when left out, nothing is applied and the
        // component keeps its own starting value.
        foreach (var need in new[] { hp, dmg, "attackSpeed", "PreTimeAtk", "FirstTimeAttack", "FirstDelayAttack", "TimeScale", "DeadTimeScale", "Power" })
            if (!s.Stats.ContainsKey(need)) throw stats.Error(need, "missing");
        if (s.MaxHp < 1) throw stats.Error(hp, "must be at least 1");
        if (s.Damage < 0) throw stats.Error(dmg, "must not be negative");
        if (s.AttackInterval <= 0) throw stats.Error("attackSpeed", "must be above 0 seconds");
        // Equal times pass: with PreTimeAtk at 0.4, a FirstTimeAttack of 0.4 is accepted and 0.3
        // is refused.
        if (s.Stat("FirstTimeAttack") < s.Stat("PreTimeAtk")) throw stats.Error("FirstTimeAttack", "must be at least PreTimeAtk");
        if (s.IsRanged)
        {
            s.Projectile = e.String("projectile");
            if (!Projectiles.TryGetValue(s.Projectile, out var proj)) throw e.Error("projectile", $"no projectile named \"{s.Projectile}\"");
            // The comparison is strict, so an enemy at 3.85 shoots a plain projectile and one at
            // 3.9 the special one. The two must agree because a special template has its plain
            // Bullet switched off and flies by BulletSpecial instead.
            var special = s.IsAlly ? s.Id is 19 or 20 : s.Idendify > 3.85f;
            if (proj.Special != special)
                throw e.Error("projectile", special ? "this kind shoots the special projectile; pick one marked special" : "this kind shoots plain projectiles; pick one not marked special");
        }
        else if (e.Has("projectile")) throw e.Error("projectile", "melee fighters shoot nothing");
        s.Look = Look.Read(e.Object("look", e.Entry + ".look"), s.IsRanged);
    }

    /// <summary>Each grade clearly above the one below: merging two into one must pay, and
    /// the enemy bands climb so the formation generator can buy stronger ones with more budget.</summary>
    private void CheckLadder(ContentEntry root)
    {
        for (var k = 1; k < 20; k++)
        {
            var a = Ally(k);
            // Kind 10 is skipped here, so the first ranged kind, 11, is never measured against the
            // strongest melee one.
            if (a.MergeInto == 0) continue;
            // With 100 health and 10 damage a second, the lower grade has strength 1000. A next
            // grade of 200 health and 20 a second reaches exactly 4000 and is refused; 210 health
            // makes 4200 and passes.
            var b = Ally(a.MergeInto);
            // Two fighters that fight together are worth four times one (twice the health, twice the blows).
            if (b.Strength <= 4 * a.Strength)
                throw root.Error("allies", $"kind {b.Id} ({b.Name}) must be more than four times as strong as kind {a.Id}: health × damage per second {b.Strength:0} against {a.Strength:0}");
            // Strength alone could be met by one factor: 500 health at the same 10 damage a second
            // is five times 1000, yet the blow would be no harder. Both have to rise.
            if (b.MaxHp <= a.MaxHp || b.Damage <= a.Damage)
                throw root.Error("allies", $"kind {b.Id} ({b.Name}) must have more health and damage than kind {a.Id}");
            if (b.Power <= a.Power) throw root.Error("allies", $"kind {b.Id} ({b.Name}) must have a higher Power than kind {a.Id}");
            // The player tells the grades apart at a glance: never smaller, never less armoured.
            if (b.Look.Size < a.Look.Size || b.Look.Armour < a.Look.Armour)
                throw root.Error("allies", $"kind {b.Id} ({b.Name}) must look at least as big and armoured as kind {a.Id}");
        }
        for (var t = 1; t < 20; t++)
        {
            // Template 10 opens the ranged band, so its strength and Power may start again below
            // those of template 9.
            if (t == 10) continue;
            var a = Enemies[t - 1];
            var b = Enemies[t];
            // Any rise is enough here, without the factor of four, since enemies do not merge.
            if (b.Strength <= a.Strength) throw root.Error("enemies", $"template {t} ({b.Name}) must be stronger than template {t - 1}");
            if (b.Power <= a.Power) throw root.Error("enemies", $"template {t} ({b.Name}) must have a higher Power than template {t - 1}");
            // As ids rise strictly within a band, once one ranged template is above the special
            // threshold the later ones are too.
            if (b.Idendify <= a.Idendify) throw root.Error("enemies", $"template {t} ({b.Name}) must have a higher kind id than template {t - 1}");
        }
    }

    /// <summary>
    /// Keeps the decimal point in messages as the data writes it; some system cultures would print
    /// 0.6 as "0,6".
    /// </summary>
    private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Used for labels before the name has been checked, so a missing name or one that is not text
    /// falls back to the entry's number instead of throwing from GetString.
    /// </summary>
    private static string NameOr(ContentEntry e, int i) =>
        e.Has("name") && e.Element.GetProperty("name").ValueKind == JsonValueKind.String ? e.Element.GetProperty("name").GetString()! : "#" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Matches the exact spelling: "Arrow" is refused where "arrow" is allowed, and the message
    /// lists the choices.
    /// </summary>
    private static string OneOf(ContentEntry e, string field, string[] allowed)
    {
        var v = e.String(field);
        if (Array.IndexOf(allowed, v) < 0) throw e.Error(field, $"\"{v}\" is not one of {string.Join(", ", allowed)}");
        return v;
    }
}
