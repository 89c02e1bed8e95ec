using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;
using static MergeBattle.Game.Controls;

namespace MergeBattle.Game;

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

/// <summary>Runs the sandbox: the start control and key, the battle clock, and the result.</summary>
public sealed class BattleSandbox : Component
{
    public PlacedBattle? Battle;
    public GameObject? StartControl, Hint, Banner;
    public Label? Clock, Headline, Details;
    /// <summary>The last blows and deaths play out before the banner covers them.</summary>
    public float ResultDelay = 1.2f;
    public float? AutoStart;

    private double endedAt = -1;

    public void StartBattle()
    {
        if (Battle == null || Battle.Started) return;
        Battle.Controller.StartGame();
        if (StartControl.Alive()) StartControl!.SetActive(false);
        if (Hint.Alive()) Hint!.SetActive(false);
    }

    protected override void Update()
    {
        if (Battle == null) return;
        if (!Battle.Started && (World.Input.WasKeyPressed("Space") || AutoStart is { } wait && Time.Now >= wait)) StartBattle();
        if (!Battle.Started) return;
        var c = Battle.Controller;
        var seconds = Battle.Ended ? c.BattleEndTime - c.BattleStartTime : Time.Now - c.BattleStartTime;
        if (Clock.Alive()) Clock!.Text = seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        if (!Battle.Ended) return;
        if (endedAt < 0) endedAt = Time.TimeAsDouble;
        if (Banner.Alive() && !Banner!.ActiveSelf && Time.TimeAsDouble - endedAt >= ResultDelay) ShowResult(seconds);
    }

    private void ShowResult(float seconds)
    {
        var c = Battle!.Controller;
        var outcome = Battle.Outcome;
        if (Headline.Alive())
        {
            Headline!.Text = outcome switch { "win" => "Victory!", "loss" => "Defeat", _ => "Draw" };
            Headline.Color = outcome == "win" ? Color.FromBytes(255, 205, 70) : outcome == "loss" ? Color.FromBytes(235, 90, 80) : new Color(0.85f, 0.85f, 0.9f);
        }
        if (Details.Alive())
            Details!.Text = string.Create(CultureInfo.InvariantCulture,
                $"Time {seconds:0.0} s\nStanding: {c.Allies.Count} of {Battle.Allies.Count} allies, {c.Enemies.Count} of {Battle.Enemies.Count} enemies");
        Banner!.SetActive(true);
    }
}

/// <summary>The field the armies fight on: grass in soft bands, a trodden middle, tufts, stones
/// and flowers, and a line of trees at the far edge. Drawn behind everything.</summary>
public static class Battlefield
{
    public static void Build(World world, Camera cam)
    {
        var root = world.CreateObject("Battlefield");
        var p = cam.Transform.Position;
        var halfH = cam.OrthographicSize + 1;
        var halfW = cam.OrthographicSize * Math.Max(0.3f, world.Screen.Aspect) + 3;
        var rng = new Random(1234);
        var shapes = new List<Shape>();
        var bands = 12;
        for (var i = 0; i < bands; i++)
        {
            var y = p.Y - halfH + (i + 0.5f) * 2 * halfH / bands;
            var k = i % 2 == 0 ? 1f : 0.94f;
            shapes.Add(RigBuilder.Rect(new Vector2(p.X, y), new Vector2(2 * halfW, 2 * halfH / bands + 0.02f), new Color(0.36f * k, 0.6f * k, 0.3f * k), null));
        }
        // A trodden strip between the armies.
        shapes.Add(RigBuilder.Ellipse(new Vector2(p.X, p.Y - 0.4f), new Vector2(2 * halfW * 0.9f, 2.8f), new Color(0.52f, 0.6f, 0.34f, 0.55f), null));
        shapes.Add(RigBuilder.Ellipse(new Vector2(p.X, p.Y - 0.4f), new Vector2(2 * halfW * 0.6f, 1.4f), new Color(0.6f, 0.58f, 0.38f, 0.45f), null));
        for (var i = 0; i < 70; i++)
        {
            var at = new Vector2(p.X + (float)(rng.NextDouble() * 2 - 1) * halfW, p.Y + (float)(rng.NextDouble() * 2 - 1) * halfH);
            var kind = rng.Next(10);
            if (kind < 6)
            {
                var g = new Color(0.25f, 0.48f, 0.22f);
                shapes.Add(RigBuilder.Line(at, at + new Vector2(-0.06f, 0.16f), g, 0.03f));
                shapes.Add(RigBuilder.Line(at, at + new Vector2(0.0f, 0.2f), g, 0.03f));
                shapes.Add(RigBuilder.Line(at, at + new Vector2(0.07f, 0.15f), g, 0.03f));
            }
            else if (kind < 8)
            {
                var s = 0.1f + (float)rng.NextDouble() * 0.14f;
                shapes.Add(RigBuilder.Ellipse(at, new Vector2(s * 1.4f, s), new Color(0.55f, 0.56f, 0.52f), new Color(0.3f, 0.31f, 0.3f)));
            }
            else
            {
                var petal = kind == 8 ? new Color(0.98f, 0.92f, 0.5f) : new Color(0.95f, 0.7f, 0.8f);
                shapes.Add(RigBuilder.Circle(at, 0.09f, petal, null));
                shapes.Add(RigBuilder.Circle(at, 0.035f, new Color(0.95f, 0.6f, 0.2f), null));
            }
        }
        // Trees along the far edge.
        var top = p.Y + halfH - 0.6f;
        for (var x = p.X - halfW; x < p.X + halfW; x += 0.9f + (float)rng.NextDouble() * 0.4f)
        {
            var h = 0.9f + (float)rng.NextDouble() * 0.5f;
            shapes.Add(RigBuilder.Rect(new Vector2(x, top - 0.2f), new Vector2(0.14f, 0.5f), new Color(0.38f, 0.26f, 0.16f), null));
            shapes.Add(RigBuilder.Circle(new Vector2(x, top + h * 0.35f), h, new Color(0.18f, 0.38f, 0.2f), new Color(0.1f, 0.22f, 0.12f)));
            shapes.Add(RigBuilder.Circle(new Vector2(x - h * 0.18f, top + h * 0.48f), h * 0.45f, new Color(0.26f, 0.5f, 0.26f), null));
        }
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("battlefield", shapes.ToArray());
        r.SortingLayer = Layers.Backdrop;
    }
}
