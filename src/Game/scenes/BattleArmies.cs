using System.Globalization;
using System.Numerics;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game;

/// <summary>A battle file that cannot be played. The message is one line naming the file, the
/// entry and the field; hosts show it and stop (the desktop exits with 2).</summary>
public sealed class BattleFileError(string message) : ArgumentException(message);

/// <summary>One fighter of a battle file.</summary>
public sealed class ArmyEntry
{
    /// <summary>Allies: kind id 1–20. Enemies: template index 0–19.</summary>
    public int Id;
    public float X, Y;
    /// <summary>Designer fields of the fighter's component to override, by name.</summary>
    public Dictionary<string, JsonElement> Set = new();
}

/// <summary>The armies of a battle file: who stands where, the seed and the time limit.</summary>
public sealed class BattleArmies
{
    public int Seed;
    public float MaxSeconds = 180;
    /// <summary>The sandbox presses start by itself this many seconds after opening (for recordings); null waits for the player.</summary>
    public float? AutoStart;
    public List<ArmyEntry> Allies = new();
    public List<ArmyEntry> Enemies = new();

    public static Type AllyComponent(int kind) => kind <= 10 ? typeof(AlliesMlee) : typeof(AlliesRange);
    public static Type EnemyComponent(int template) => template < 10 ? typeof(EnemyMlee) : typeof(EnemyRange);

    /// <summary>Reads and checks a battle file; every fault is a <see cref="BattleFileError"/>.</summary>
    public static BattleArmies Load(string path)
    {
        try
        {
            using var file = ContentFile.Open(path);
            return Read(file.Root);
        }
        catch (ContentError e)
        {
            throw new BattleFileError(e.Message);
        }
    }

    private static BattleArmies Read(ContentEntry root)
    {
        if (root.Element.ValueKind != JsonValueKind.Object) throw root.Error("(top level)", "must be an object with \"allies\" and \"enemies\"");
        root.OnlyFields("seed", "maxSeconds", "autoStart", "allies", "enemies");
        var a = new BattleArmies
        {
            Seed = root.Int("seed", 0),
            MaxSeconds = root.Float("maxSeconds", 180f, 0.1f, 3600f),
        };
        if (root.Has("autoStart")) a.AutoStart = root.Float("autoStart", min: 0f, max: 600f);
        foreach (var e in root.Array("allies", (i, _) => $"allies[{i}]"))
            a.Allies.Add(ReadEntry(e, "kind", 1, 20, AllyComponent));
        foreach (var e in root.Array("enemies", (i, _) => $"enemies[{i}]"))
            a.Enemies.Add(ReadEntry(e, "template", 0, 19, EnemyComponent));
        return a;
    }

    private static ArmyEntry ReadEntry(ContentEntry e, string idField, int min, int max, Func<int, Type> component)
    {
        e.OnlyFields(idField, "x", "y", "set");
        var entry = new ArmyEntry
        {
            Id = e.Int(idField, min: min, max: max),
            X = e.Float("x", min: -50f, max: 50f),
            Y = e.Float("y", min: -50f, max: 50f),
        };
        if (!e.Has("set")) return entry;
        var set = e.Object("set", e.Entry + ".set");
        var type = component(entry.Id);
        foreach (var p in set.Element.EnumerateObject())
        {
            var err = FieldSetter.Check(type, p.Name, p.Value);
            if (err != null) throw set.Error(p.Name, err);
            entry.Set[p.Name] = p.Value.Clone();
        }
        return entry;
    }
}

/// <summary>A battle set up in a world: its controller and the fighters in file order.</summary>
public sealed class PlacedBattle
{
    public required GameController Controller { get; init; }
    public required GameManager Manager { get; init; }
    public List<Unit> Allies { get; } = new();
    public List<Unit> Enemies { get; } = new();

    public bool Ended => Controller.canMove == 2;
    public bool Started => Controller.canMove >= 1;

    /// <summary>"win", "loss" or "draw" once the battle has ended, else null.</summary>
    public string? Outcome => !Ended ? null
        : Controller.Enemies.Count == 0 && Controller.Allies.Count == 0 ? "draw"
        : Controller.Enemies.Count == 0 ? "win" : "loss";

    public static float Health(Unit u) => u switch
    {
        AlliesMlee m => m.HpAlly,
        AlliesRange r => r.HpAlly,
        EnemyMlee m => m.HpEnemy,
        EnemyRange r => r.HpEnemy,
        _ => 0,
    };

    public static float MaxHealth(Unit u) => u switch
    {
        AlliesMlee m => m.MAXHPAlly,
        AlliesRange r => r.MAXHPAlly,
        EnemyMlee m => m.MaxHPEnemy,
        EnemyRange r => r.MaxHPEnemy,
        _ => 0,
    };

    public bool IsAlive(Unit u) => Controller.Allies.Contains(u) || Controller.Enemies.Contains(u);
}

/// <summary>Puts a battle file's armies into a world, the same way for the sandbox and the simulator.</summary>
public static class BattleSetup
{
    /// <summary>Creates the army manager and battle controller (in the preparation phase) and
    /// places every fighter. Call while the world builds a scene or before its first frame.</summary>
    public static PlacedBattle Place(World world, FighterCatalog catalog, BattleArmies armies)
    {
        world.BeginBuild();
        try
        {
            var manager = world.CreateObject("GameManager").AddComponent<GameManager>();
            var controller = world.CreateObject("GameController").AddComponent<GameController>();
            catalog.Equip(controller);
            var battle = new PlacedBattle { Controller = controller, Manager = manager };
            foreach (var e in armies.Allies)
                battle.Allies.Add(Spawn(world, catalog.Ally(e.Id), e, controller.Allies, catalog));
            foreach (var e in armies.Enemies)
                battle.Enemies.Add(Spawn(world, catalog.Enemy(e.Id), e, controller.Enemies, catalog));
            FaceEachOther(battle);
            return battle;
        }
        finally
        {
            world.EndBuild();
        }
    }

    private static Unit Spawn(World world, GameObject template, ArmyEntry e, List<Unit> roster, FighterCatalog catalog)
    {
        var o = world.Instantiate(template, new Vector3(e.X, e.Y, 0), Vector3.Zero);
        var unit = o.GetComponent<Unit>()!;
        foreach (var (field, value) in e.Set) FieldSetter.Apply(unit, field, value);
        if (unit is EnemyRange r) MatchProjectile(r, catalog);
        var body = o.GetComponent<MeshRenderer>();
        if (body != null) body.SortingOrder = Shared.DrawOrder(e.Y);
        roster.Add(unit);
        return unit;
    }

    /// <summary>A kind id set above the special threshold needs the special projectile (and one
    /// set below it a plain one), or its shots would come to nothing.</summary>
    private static void MatchProjectile(EnemyRange r, FighterCatalog catalog)
    {
        var special = r.Idendify > 3.85f;
        var has = r.BulletFake.Alive() && r.BulletFake!.GetComponent<BulletSpecial>() != null;
        if (special && !has) r.BulletFake = catalog.SpecialProjectile;
        else if (!special && has) r.BulletFake = catalog.Projectiles[catalog.Content.Projectiles.Values.First(p => p.Look == "orb").Name];
    }

    // Before the first order everyone looks at the other army.
    private static void FaceEachOther(PlacedBattle b)
    {
        static float MeanX(List<Unit> us) => us.Count == 0 ? float.NaN : us.Average(u => u.Transform.Position.X);
        var enemyX = MeanX(b.Enemies);
        var allyX = MeanX(b.Allies);
        foreach (var u in b.Allies) Face(u, enemyX);
        foreach (var u in b.Enemies) Face(u, allyX);
    }

    private static void Face(Unit u, float x)
    {
        if (float.IsNaN(x)) return;
        var right = x > u.Transform.Position.X + 0.05f;
        u.Transform.LocalScale = new Vector3(right ? -1 : 1, 1, 0);
    }

    public static string Format(float v) => Math.Round(v, 3).ToString(CultureInfo.InvariantCulture);
}
