using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Simulation;

/// <summary>Puts a battle file's armies into a world, the same way for the sandbox and the simulator.</summary>
public static class BattleSetup
{
    /// <summary>Creates the army manager and battle controller (in the preparation phase) and
    /// places every fighter. Call while the world builds a scene or before its first frame.</summary>
    /// <param name="armyManager">False for a simulated battle: it is no level of the player's, so
    /// nobody pays it, counts it or writes it in the log.</param>
    /// <param name="rostersFrom">A finished battle of this world whose rosters the new one takes
    /// over, emptied: made to size once a thread rather than for every battle.</param>
    public static PlacedBattle Place(World world, FighterCatalog catalog, BattleArmies armies, bool armyManager = true, PlacedBattle? rostersFrom = null)
    {
        var (objects, components) = (0, 0);
        for (var i = 0; i < armies.Allies.Count; i++)
        {
            var (o, c) = catalog.AllyParts(armies.Allies[i].Id);
            objects += o;
            components += c;
        }
        for (var i = 0; i < armies.Enemies.Count; i++)
        {
            var (o, c) = catalog.EnemyParts(armies.Enemies[i].Id);
            objects += o;
            components += c;
        }
        world.Reserve(objects, components);
        world.BeginBuild();
        try
        {
            var manager = armyManager ? world.CreateObject("GameManager").AddComponent<GameManager>() : null;
            var controller = world.CreateObject("GameController").AddComponent<GameController>();
            catalog.Equip(controller);
            PlacedBattle battle;
            if (rostersFrom == null) battle = new PlacedBattle { Controller = controller, Manager = manager };
            else
            {
                battle = new PlacedBattle(rostersFrom.Allies, rostersFrom.Enemies) { Controller = controller, Manager = manager };
                var (allies, enemies) = (rostersFrom.Controller.Allies, rostersFrom.Controller.Enemies);
                allies.Clear();
                enemies.Clear();
                (controller.Allies, controller.Enemies) = (allies, enemies);
            }
            // The rosters are filled here: made to size once rather than grown a few times a battle.
            Reserve(controller.Allies, battle.Allies, armies.Allies.Count);
            Reserve(controller.Enemies, battle.Enemies, armies.Enemies.Count);
            if (AnyMade(armies.Allies) || AnyMade(armies.Enemies))
                PlaceInMakingOrder(world, catalog, armies, battle, controller);
            else
            {
                foreach (var e in armies.Allies)
                    battle.Allies.Add(Spawn(world, catalog.Ally(e.Id), e, controller.Allies, catalog));
                foreach (var e in armies.Enemies)
                    battle.Enemies.Add(Spawn(world, catalog.Enemy(e.Id), e, controller.Enemies, catalog));
            }
            FaceEachOther(battle);
            Face(battle.Allies, armies.Allies);
            Face(battle.Enemies, armies.Enemies);
            // A kept battle gets its own draws back once it starts, so it goes as it went.
            if (armies.Draws.Count > 0)
            {
                var draws = armies.Draws;
                controller.Started += gc => gc.World.Shared<DrawTape>().Play(draws);
            }
            else world.Single<DrawTape>()?.Off();
            return battle;
        }
        finally
        {
            world.EndBuild();
        }
    }

    // A kept battle's fighters are made in the order the battle first made them (contacts and area
    // blows find them in that order); the rosters keep the file's order.
    private static void PlaceInMakingOrder(World world, FighterCatalog catalog, BattleArmies armies, PlacedBattle battle, GameController controller)
    {
        var allies = new Unit[armies.Allies.Count];
        var enemies = new Unit[armies.Enemies.Count];
        var order = armies.Allies.Select((e, i) => (e, ally: true, i)).Concat(armies.Enemies.Select((e, i) => (e, ally: false, i)))
            .OrderBy(x => x.e.Made ?? int.MaxValue).ToList();
        var scratch = new List<Unit>(1);
        foreach (var (e, ally, i) in order)
        {
            scratch.Clear();
            var u = Spawn(world, ally ? catalog.Ally(e.Id) : catalog.Enemy(e.Id), e, scratch, catalog);
            if (ally) allies[i] = u; else enemies[i] = u;
        }
        foreach (var u in allies) { battle.Allies.Add(u); controller.Allies.Add(u); }
        foreach (var u in enemies) { battle.Enemies.Add(u); controller.Enemies.Add(u); }
    }

    private static bool AnyMade(List<ArmyEntry> entries)
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Made != null) return true;
        return false;
    }

    private static void Face(List<Unit> placed, List<ArmyEntry> entries)
    {
        for (var i = 0; i < placed.Count; i++)
            if (entries[i].Facing is { } f) placed[i].Transform.LocalScale = new Vector3(f > 0 ? -1 : 1, 1, 0);
    }

    private static void Reserve(List<Unit> roster, List<Unit> placed, int count)
    {
        roster.Capacity = Math.Max(roster.Capacity, roster.Count + count);
        placed.Capacity = Math.Max(placed.Capacity, placed.Count + count);
    }

    private static Unit Spawn(World world, GameObject template, ArmyEntry e, List<Unit> roster, FighterCatalog catalog)
    {
        var o = world.Instantiate(template, new Vector3(e.X, e.Y, 0), Vector3.Zero);
        var unit = o.GetComponent<Unit>()!;
        foreach (var (field, value) in e.Set) FieldSetter.Apply(unit, field, value);
        if (unit is EnemyRange r) MatchProjectile(r, catalog);
        var body = o.GetComponent<MeshRenderer>();
        if (body != null) body.SortingOrder = Rules.DrawOrder(e.Y);
        roster.Add(unit);
        return unit;
    }

    /// <summary>A kind id set above the special threshold needs the special projectile (and one
    /// set below it a plain one), or its shots would come to nothing.</summary>
    private static void MatchProjectile(EnemyRange r, FighterCatalog catalog)
    {
        var special = r.Idendify > 3.85f;
        var has = r.BulletFake.Alive() && r.BulletFake.GetComponent<BulletSpecial>() != null;
        if (special && !has) r.BulletFake = catalog.SpecialProjectile;
        else if (!special && has) r.BulletFake = catalog.PlainProjectile;
    }

    // Before the first order everyone looks at the other army.
    private static void FaceEachOther(PlacedBattle b)
    {
        var enemyX = MeanX(b.Enemies);
        var allyX = MeanX(b.Allies);
        foreach (var u in b.Allies) Face(u, enemyX);
        foreach (var u in b.Enemies) Face(u, allyX);
    }

    // Summed in double, in list order, as the mean always was.
    private static float MeanX(List<Unit> us)
    {
        if (us.Count == 0) return float.NaN;
        var sum = 0.0;
        for (var i = 0; i < us.Count; i++) sum += us[i].Transform.Position.X;
        return (float)(sum / us.Count);
    }

    private static void Face(Unit u, float x)
    {
        if (float.IsNaN(x)) return;
        var right = x > u.Transform.Position.X + 0.05f;
        u.Transform.LocalScale = new Vector3(right ? -1 : 1, 1, 0);
    }
}
