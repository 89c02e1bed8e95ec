using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Scenes;

/// <summary>A battle between the armies of a file, for designers: placed in the preparation phase,
/// started with Space or the Start control, played with every visual, and summed up at the end.</summary>
public static class BattleSandboxScene
{
    public const string Name = "battle-sandbox";

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w, options));

    public static void Build(World world, LaunchOptions options)
    {
        if (options.BattleFile == null) throw new BattleFileError("the battle sandbox needs a battle file (--battle FILE)");
        var catalog = FighterCatalog.Load(world, ContentPaths.Resolve(options));
        var armies = BattleArmies.Load(options.BattleFile, catalog.Content);
        world.Random.Seed(options.Seed ?? armies.Seed);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(62, 108, 60);
        Frame(cam, armies, world.Screen.Aspect);
        var (allyMin, allyMax) = Span(armies.Allies.Select(a => new Vector2(a.X, a.Y)));
        var (campMin, campMax) = Span(armies.Enemies.Select(e => new Vector2(e.X, e.Y)));
        MeadowView.BuildAround(world, allyMin, allyMax, campMin, campMax);

        var battle = BattleSetup.Place(world, catalog, armies);
        battle.Controller.ShowsBarsFromStart = true;
        SandboxView.Build(world, battle, armies);
    }

    /// <summary>The box around an army's fighters with room for their bodies, or a small box at the origin.</summary>
    private static (Vector2 min, Vector2 max) Span(IEnumerable<Vector2> points)
    {
        var list = points.ToList();
        if (list.Count == 0) return (new Vector2(-0.6f), new Vector2(0.6f));
        var min = list.Aggregate(Vector2.Min) - new Vector2(0.6f, 0.6f);
        var max = list.Aggregate(Vector2.Max) + new Vector2(0.6f, 0.6f);
        return (min, max);
    }

    /// <summary>Centres the camera on both armies with room for the bars above their heads.</summary>
    private static void Frame(Camera cam, BattleArmies armies, float aspect)
    {
        var xs = armies.Allies.Select(a => a.X).Concat(armies.Enemies.Select(e => e.X)).ToList();
        var ys = armies.Allies.Select(a => a.Y).Concat(armies.Enemies.Select(e => e.Y)).ToList();
        if (xs.Count == 0) { xs.Add(0); ys.Add(0); }
        float minX = xs.Min() - 1, maxX = xs.Max() + 1, minY = ys.Min() - 3.4f, maxY = ys.Max() + 2.8f;
        var half = Math.Max(5.5f, Math.Max((maxY - minY) / 2, (maxX - minX) / 2 / Math.Max(0.3f, aspect)));
        cam.OrthographicSize = half;
        cam.Transform.Position = new Vector3((minX + maxX) / 2, (minY + maxY) / 2 + 0.4f, -10);
    }
}
