using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;
using static MergeBattle.Game.Interface.Controls;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Scenes;

/// <summary>A battle between the armies of a file, for designers: placed in the preparation phase,
/// started with Space or the Start control, played with every visual, and summed up at the end.</summary>
public static class BattleSandboxScene
{
    public const string Name = "battle-sandbox";

    private static readonly Color Ink = new(0.98f, 0.97f, 0.93f);
    private static readonly Color Gold = Color.FromBytes(255, 200, 70);
    private static readonly Color Shade = new(0.05f, 0.06f, 0.1f, 0.72f);

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w, options));

    public static void Build(World world, LaunchOptions options)
    {
        if (options.BattleFile == null) throw new BattleFileError("the battle sandbox needs a battle file (--battle FILE)");
        var armies = BattleArmies.Load(options.BattleFile);
        var catalog = FighterCatalog.Load(world, ContentPaths.Resolve(options));
        world.Random.Seed(options.Seed ?? armies.Seed);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(62, 108, 60);
        Frame(cam, armies, world.Screen.Aspect);
        Battlefield.Build(world, cam);

        var battle = BattleSetup.Place(world, catalog, armies);

        var ui = world.CreateObject("SandboxCanvas");
        ui.AddComponent<Canvas>();
        var sandbox = ui.AddComponent<BattleSandbox>();
        sandbox.Battle = battle;
        sandbox.AutoStart = armies.AutoStart;
        var t = ui.Transform;

        var title = Text(world, t, "Title", $"{armies.Allies.Count} against {armies.Enemies.Count}", 64, Ink)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(1000, 90));
        title.GetComponent<Label>()!.Outline = new Color(0, 0, 0, 0.7f);
        sandbox.Clock = Text(world, t, "Clock", "", 52, Gold).Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(600, 70)).GetComponent<Label>();
        sandbox.Clock!.Outline = new Color(0, 0, 0, 0.7f);

        var start = Panel(world, t, "Start", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(520, 150), Gold, 0.5f);
        Text(world, start.Transform, "Text", "Start", 76, Color.FromBytes(40, 26, 10)).Stretch();
        var startButton = start.GameObject.AddComponent<Button>();
        startButton.TargetGraphic = start.GetComponent<Image>();
        startButton.OnClick.AddListener(sandbox.StartBattle);
        sandbox.StartControl = start.GameObject;
        var hint = Text(world, t, "Hint", "Press Space or tap Start", 44, Ink).Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(1000, 60));
        hint.GetComponent<Label>()!.Outline = new Color(0, 0, 0, 0.7f);
        sandbox.Hint = hint.GameObject;

        // The result banner waits hidden until one side is left.
        var banner = Panel(world, t, "Result", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 640), Shade, 0.12f);
        banner.GetComponent<Image>()!.Outline = Gold.WithAlpha(0.8f);
        sandbox.Headline = Text(world, banner.Transform, "Headline", "", 120, Gold).Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(860, 150)).GetComponent<Label>();
        sandbox.Headline!.Outline = new Color(0, 0, 0, 0.8f);
        sandbox.Details = Text(world, banner.Transform, "Details", "", 46, Ink).Place(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(860, 150)).GetComponent<Label>();
        var replay = Panel(world, banner.Transform, "Replay", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(460, 130), Gold, 0.5f);
        Text(world, replay.Transform, "Text", "Replay", 64, Color.FromBytes(40, 26, 10)).Stretch();
        var replayButton = replay.GameObject.AddComponent<Button>();
        replayButton.TargetGraphic = replay.GetComponent<Image>();
        replayButton.OnClick.AddListener(() => world.Scenes.LoadScene(Name));
        sandbox.Banner = banner.GameObject;
        banner.GameObject.SetActive(false);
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

    private static RectTransform Panel(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float round)
    {
        var rt = Node(world, name, parent).Place(anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Roundness = round;
        return rt;
    }
}
