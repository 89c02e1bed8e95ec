using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Scenes;

/// <summary>The battlefield backdrop the game opens on: meadow, river and bridge, the player's
/// fifteen board cells at the bottom, the enemy camp above, and the title on the interface.</summary>
public static class BattlefieldScene
{
    public const string Name = "battlefield";

    /// <summary>Board layout, as the grid lays it out: 5 columns by 3 rows, 1.1 apart, from the origin.</summary>
    public const float Spacing = 1.1f;
    public const int Columns = 5, Rows = 3;
    /// <summary>The field's middle: centre of the board in x, its top edge in y.</summary>
    public static readonly Vector2 CameraCenter = new(Columns * Spacing * 0.5f - 0.55f, Rows * Spacing - 0.55f);
    /// <summary>The river runs between the halves; the enemy camp mirrors the board above it.</summary>
    public const float RiverY = 3.55f;
    public const float EnemyBottom = 4.35f, EnemyTop = 7.65f;
    /// <summary>The camera shows at least this much: half the height of a 9:16 window, and half the field's width.</summary>
    public const float ViewHalfHeight = 6.0f, ViewHalfWidth = 3.4f;

    // Ground layers lie far below the fighters' draw orders (y × −10).
    private const int GroundOrder = -30000;

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w));

    public static void Build(World world)
    {
        // A fixed seed: the meadow looks the same on every launch and never touches the game's random source.
        var rng = new Random(1207);
        var root = world.CreateObject("Battlefield");

        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(CameraCenter, -10);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.16f, 0.32f, 0.16f);
        cam.AddComponent<FieldCameraFit>();

        Meadow(world, root.Transform, rng);
        River(world, root.Transform, rng);
        EnemyCamp(world, root.Transform, rng);
        Board(world, root.Transform);
        Scenery(world, root.Transform, rng);
        Title(world);
    }

    // ---- drawing helpers -------------------------------------------------------------------

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static GameObject Piece(World world, Transform parent, string name, Vector2 at, int order, params Shape[] shapes)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, shapes);
        r.SortingOrder = order;
        return o;
    }

    private static Shape Rect(Vector2 c, Vector2 size, Color color, float rotation = 0) =>
        new() { Kind = ShapeKind.Rect, Center = c, Size = size, Color = color, Rotation = rotation };

    private static Shape Round(Vector2 c, Vector2 size, Color color, float roundness = 0.3f, Color? outline = null, float thickness = 0.04f) =>
        new() { Kind = ShapeKind.RoundedRect, Center = c, Size = size, Color = color, Roundness = roundness, Outline = outline, Thickness = thickness };

    private static Shape Circle(Vector2 c, float d, Color color, Color? outline = null, float thickness = 0.03f) =>
        new() { Kind = ShapeKind.Circle, Center = c, Size = new Vector2(d, d), Color = color, Outline = outline, Thickness = thickness };

    private static Shape Oval(Vector2 c, Vector2 size, Color color, float rotation = 0, Color? outline = null) =>
        new() { Kind = ShapeKind.Ellipse, Center = c, Size = size, Color = color, Rotation = rotation, Outline = outline, Thickness = 0.025f };

    private static Shape Poly(Color color, params Vector2[] points) =>
        new() { Kind = ShapeKind.Polygon, Points = points, Color = color };

    private static Shape Line(Vector2 a, Vector2 b, float width, Color color) =>
        new() { Kind = ShapeKind.Line, Points = [a, b], Thickness = width, Color = color };

    private static float Between(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    // ---- the field -------------------------------------------------------------------------

    private static void Meadow(World world, Transform parent, Random rng)
    {
        Piece(world, parent, "Grass", CameraCenter, GroundOrder,
            Rect(Vector2.Zero, new Vector2(40, 40), Hex("#5FA04A")));
        // Soft light and dark patches break up the flat green.
        var patches = new List<Shape>();
        for (var i = 0; i < 70; i++)
        {
            var p = new Vector2(Between(rng, -5, 9.5f), Between(rng, -9, 14));
            var light = rng.Next(2) == 0;
            patches.Add(Oval(p, new Vector2(Between(rng, 1.2f, 3.2f), Between(rng, 0.6f, 1.6f)),
                light ? new Color(0.55f, 0.78f, 0.38f, 0.35f) : new Color(0.26f, 0.5f, 0.22f, 0.3f), Between(rng, -30, 30)));
        }
        Piece(world, parent, "Grass patches", Vector2.Zero, GroundOrder + 1, patches.ToArray());

        // Tufts, flowers and pebbles: small, many, scattered.
        var bits = new List<Shape>();
        for (var i = 0; i < 260; i++)
        {
            var p = new Vector2(Between(rng, -4.5f, 9), Between(rng, -8, 13));
            switch (rng.Next(7))
            {
                case 0:
                case 1:
                case 2:
                    var g = rng.Next(2) == 0 ? Hex("#3F7F34") : Hex("#7CC15A");
                    bits.Add(Poly(g, p + new Vector2(-0.08f, 0), p + new Vector2(-0.11f, 0.16f), p + new Vector2(-0.03f, 0.02f),
                        p + new Vector2(0, 0.2f), p + new Vector2(0.03f, 0.02f), p + new Vector2(0.12f, 0.15f), p + new Vector2(0.08f, 0)));
                    break;
                case 3:
                    var petal = rng.Next(3) switch { 0 => Hex("#FFF6E0"), 1 => Hex("#FFD84A"), _ => Hex("#F59AC1") };
                    for (var k = 0; k < 5; k++)
                    {
                        var a = k * MathF.Tau / 5;
                        bits.Add(Circle(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.045f, 0.06f, petal));
                    }
                    bits.Add(Circle(p, 0.045f, Hex("#E89A2A")));
                    break;
                default:
                    var s = Between(rng, 0.08f, 0.2f);
                    bits.Add(Oval(p + new Vector2(0.01f, -0.015f), new Vector2(s * 1.3f, s * 0.8f), new Color(0, 0, 0, 0.18f)));
                    bits.Add(Oval(p, new Vector2(s * 1.25f, s * 0.85f), Hex("#A9A89A"), Between(rng, -20, 20), Hex("#6F6E63")));
                    break;
            }
        }
        Piece(world, parent, "Meadow details", Vector2.Zero, GroundOrder + 2, bits.ToArray());
    }

    private static Vector2[] WavyBand(float y0, float y1, float x0, float x1, float amplitude, float phase)
    {
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        const int steps = 40;
        for (var i = 0; i <= steps; i++)
        {
            var x = x0 + (x1 - x0) * i / steps;
            bottom.Add(new Vector2(x, y0 + MathF.Sin(x * 1.7f + phase) * amplitude));
            top.Add(new Vector2(x, y1 + MathF.Sin(x * 1.3f + phase + 1.1f) * amplitude));
        }
        top.Reverse();
        return bottom.Concat(top).ToArray();
    }

    private static void River(World world, Transform parent, Random rng)
    {
        const float x0 = -6, x1 = 11;
        Piece(world, parent, "River bank", Vector2.Zero, GroundOrder + 10,
            Poly(Hex("#D9C48B"), WavyBand(RiverY - 0.5f, RiverY + 0.5f, x0, x1, 0.06f, 0.4f)));
        Piece(world, parent, "River", Vector2.Zero, GroundOrder + 11,
            Poly(Hex("#3C8FC9"), WavyBand(RiverY - 0.36f, RiverY + 0.36f, x0, x1, 0.05f, 0.9f)),
            Poly(Hex("#4FA6DC"), WavyBand(RiverY - 0.2f, RiverY + 0.22f, x0, x1, 0.04f, 2.1f)));

        // Ripples drift back and forth along the current.
        for (var i = 0; i < 14; i++)
        {
            var p = new Vector2(Between(rng, -3.5f, 8), RiverY + Between(rng, -0.22f, 0.22f));
            var ripple = Piece(world, parent, "Ripple", p, GroundOrder + 12,
                Oval(Vector2.Zero, new Vector2(Between(rng, 0.3f, 0.6f), 0.05f), new Color(1, 1, 1, 0.45f)));
            ripple.Transform.DoLocalMove(new Vector3(p.X + 0.35f, p.Y, 0), Between(rng, 1.6f, 2.6f))
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        // A plank bridge joins the halves in the middle.
        var bridge = new List<Shape>
        {
            Round(new Vector2(0, 0.02f), new Vector2(1.3f, 1.34f), new Color(0, 0, 0, 0.2f), 0.1f),
        };
        for (var i = 0; i < 7; i++)
        {
            var y = -0.54f + i * 0.18f;
            bridge.Add(Round(new Vector2(0, y), new Vector2(1.16f, 0.15f), i % 2 == 0 ? Hex("#A8713F") : Hex("#B98047"), 0.3f, Hex("#6B4223"), 0.02f));
        }
        bridge.Add(Rect(new Vector2(-0.6f, 0), new Vector2(0.07f, 1.3f), Hex("#6B4223")));
        bridge.Add(Rect(new Vector2(0.6f, 0), new Vector2(0.07f, 1.3f), Hex("#6B4223")));
        foreach (var y in new[] { -0.6f, 0.6f })
        {
            bridge.Add(Circle(new Vector2(-0.6f, y), 0.14f, Hex("#7A4D2A"), Hex("#4A2E17")));
            bridge.Add(Circle(new Vector2(0.6f, y), 0.14f, Hex("#7A4D2A"), Hex("#4A2E17")));
        }
        Piece(world, parent, "Bridge", new Vector2(CameraCenter.X, RiverY), GroundOrder + 20, bridge.ToArray());
    }

    private static void EnemyCamp(World world, Transform parent, Random rng)
    {
        var x0 = -0.75f;
        var x1 = Columns * Spacing - 0.35f;
        var mid = new Vector2((x0 + x1) / 2, (EnemyBottom + EnemyTop) / 2);
        var size = new Vector2(x1 - x0, EnemyTop - EnemyBottom);
        // Trampled, reddish earth marks the enemy half.
        var ground = new List<Shape>
        {
            Round(Vector2.Zero, size + new Vector2(0.5f, 0.5f), new Color(0.55f, 0.36f, 0.24f, 0.35f), 0.25f),
            Round(Vector2.Zero, size, Hex("#A86E4E"), 0.18f, Hex("#7A4632"), 0.06f),
        };
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector2(Between(rng, -size.X / 2 + 0.2f, size.X / 2 - 0.2f), Between(rng, -size.Y / 2 + 0.2f, size.Y / 2 - 0.2f));
            ground.Add(Oval(p, new Vector2(Between(rng, 0.15f, 0.5f), Between(rng, 0.08f, 0.22f)), new Color(0.45f, 0.26f, 0.17f, 0.35f), Between(rng, -25, 25)));
        }
        // Deployment marks where enemy fighters line up, mirroring the board.
        for (var c = 0; c < Columns; c++)
            for (var r = 0; r < Rows; r++)
            {
                var p = new Vector2(c * Spacing, EnemyBottom + 0.6f + r * Spacing) - mid;
                ground.Add(Round(p, new Vector2(0.8f, 0.8f), new Color(0.42f, 0.22f, 0.15f, 0.16f), 1, new Color(0.38f, 0.18f, 0.12f, 0.3f), 0.03f));
            }
        Piece(world, parent, "Enemy camp", mid, GroundOrder + 30, ground.ToArray());

        // Crimson pennants on the camp's corners and along its back line.
        foreach (var (x, y) in new[] { (x0 - 0.15f, EnemyBottom + 0.2f), (x1 + 0.15f, EnemyBottom + 0.2f), (x0 - 0.15f, EnemyTop - 1.3f), (x1 + 0.15f, EnemyTop - 1.3f) })
            Banner(world, parent, new Vector2(x, y), Hex("#C8323C"), Hex("#7E1820"), Hex("#F2C14E"), rng);
    }

    private static void Board(World world, Transform parent)
    {
        var w = Columns * Spacing;
        var h = Rows * Spacing;
        var centre = new Vector2(w / 2 - 0.55f, h / 2 - 0.55f);
        Piece(world, parent, "Board base", centre, GroundOrder + 40,
            Round(new Vector2(0.04f, -0.1f), new Vector2(w + 0.45f, h + 0.45f), new Color(0, 0, 0, 0.25f), 0.12f),
            Round(Vector2.Zero, new Vector2(w + 0.4f, h + 0.4f), Hex("#8D7B63"), 0.12f, Hex("#5E4E3C"), 0.06f),
            Round(Vector2.Zero, new Vector2(w + 0.2f, h + 0.2f), Hex("#A39075"), 0.1f));

        // Fifteen stone tiles in a checker of two tints, each with a lit top and a shaded lip.
        var light = Hex("#D8E7B8");
        var dark = Hex("#BCD69A");
        for (var c = 0; c < Columns; c++)
            for (var r = 0; r < Rows; r++)
            {
                var top = (c + r) % 2 == 0 ? light : dark;
                Piece(world, parent, $"Cell {c} {r}", new Vector2(c * Spacing, r * Spacing), GroundOrder + 41,
                    Round(new Vector2(0, -0.05f), new Vector2(1.0f, 1.0f), Hex("#6E8A55"), 0.22f),
                    Round(new Vector2(0, 0.01f), new Vector2(0.98f, 0.96f), top, 0.22f, Hex("#8FAE6E"), 0.03f),
                    Round(new Vector2(0, 0.3f), new Vector2(0.72f, 0.12f), new Color(1, 1, 1, 0.3f), 1));
            }

        foreach (var (x, y) in new[] { (-0.85f, -0.55f), (w - 0.25f, -0.55f), (-0.85f, h - 0.4f), (w - 0.25f, h - 0.4f) })
            Banner(world, parent, new Vector2(x, y), Hex("#2F6FD0"), Hex("#1A3F7E"), Hex("#F2F2F2"), new Random((int)(x * 10 + y * 100)));
        Sign(world, parent, new Vector2(centre.X, -1.1f), "YOUR ARMY", Hex("#F4F1E4"));
    }

    private static void Banner(World world, Transform parent, Vector2 foot, Color cloth, Color shade, Color emblem, Random rng)
    {
        var pole = Piece(world, parent, "Banner", foot, (int)(foot.Y * -10),
            Oval(new Vector2(0.06f, 0), new Vector2(0.34f, 0.1f), new Color(0, 0, 0, 0.25f)),
            Rect(new Vector2(0, 0.55f), new Vector2(0.06f, 1.1f), Hex("#5B3A1E")),
            Circle(new Vector2(0, 1.12f), 0.1f, Hex("#E8C250"), Hex("#9A7420")));
        var flag = Piece(world, pole.Transform, "Flag", new Vector2(0.03f, 1.02f), (int)(foot.Y * -10) + 1,
            Poly(shade, new Vector2(0, 0), new Vector2(0.58f, -0.06f), new Vector2(0.48f, -0.2f), new Vector2(0.58f, -0.34f), new Vector2(0, -0.4f)),
            Poly(cloth, new Vector2(0, 0.02f), new Vector2(0.54f, -0.04f), new Vector2(0.44f, -0.19f), new Vector2(0.54f, -0.32f), new Vector2(0, -0.36f)),
            Circle(new Vector2(0.2f, -0.17f), 0.12f, emblem));
        flag.GetComponent<SpriteRenderer>()!.SortingOrder = pole.GetComponent<SpriteRenderer>()!.SortingOrder + 1;
        // The flag sways in the wind, each at its own pace.
        flag.Transform.LocalEulerAngles = new Vector3(0, 0, -4);
        flag.Transform.DoLocalRotate(new Vector3(0, 0, 5), Between(rng, 0.9f, 1.4f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void Sign(World world, Transform parent, Vector2 at, string text, Color ink)
    {
        var board = Piece(world, parent, "Sign", at, GroundOrder + 50,
            Round(new Vector2(0.03f, -0.04f), new Vector2(2.3f, 0.5f), new Color(0, 0, 0, 0.25f), 0.5f),
            Round(Vector2.Zero, new Vector2(2.3f, 0.5f), Hex("#7A5232"), 0.5f, Hex("#4A2E17"), 0.04f));
        var label = world.CreateObject("Sign text", board.Transform);
        var t = label.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = 0.28f;
        t.Color = ink;
        t.Outline = new Color(0.2f, 0.1f, 0.05f, 0.9f);
        t.SortingOrder = GroundOrder + 51;
    }

    private static void Scenery(World world, Transform parent, Random rng)
    {
        // Trees line the margins; the upper edge is a forest, the lower edge the player's camp.
        void Tree(Vector2 p, float s)
        {
            var dark = Hex("#2E6B2E");
            var mid = Hex("#3F8A3A");
            var lit = Hex("#5FAE4E");
            Piece(world, parent, "Tree", p, (int)(p.Y * -10),
                Oval(new Vector2(0.1f * s, -0.05f * s), new Vector2(1.1f * s, 0.35f * s), new Color(0, 0, 0, 0.25f)),
                Rect(new Vector2(0, 0.2f * s), new Vector2(0.16f * s, 0.45f * s), Hex("#6B4526")),
                Circle(new Vector2(-0.25f * s, 0.6f * s), 0.6f * s, dark, Hex("#1F4A1F"), 0.03f),
                Circle(new Vector2(0.25f * s, 0.62f * s), 0.6f * s, dark, Hex("#1F4A1F"), 0.03f),
                Circle(new Vector2(0, 0.9f * s), 0.7f * s, mid, Hex("#1F4A1F"), 0.03f),
                Circle(new Vector2(-0.1f * s, 1.0f * s), 0.32f * s, lit));
        }
        void Rock(Vector2 p, float s) =>
            Piece(world, parent, "Rock", p, (int)(p.Y * -10),
                Oval(new Vector2(0.05f, -0.06f) * s, new Vector2(0.8f, 0.25f) * s, new Color(0, 0, 0, 0.22f)),
                Poly(Hex("#8E8C84"), new Vector2(-0.38f, -0.08f) * s, new Vector2(-0.3f, 0.22f) * s, new Vector2(-0.05f, 0.36f) * s,
                    new Vector2(0.28f, 0.26f) * s, new Vector2(0.4f, -0.05f) * s, new Vector2(0.1f, -0.14f) * s),
                Poly(Hex("#B4B2A8"), new Vector2(-0.26f, 0.18f) * s, new Vector2(-0.05f, 0.32f) * s, new Vector2(0.2f, 0.24f) * s, new Vector2(-0.02f, 0.12f) * s));

        for (var i = 0; i < 9; i++)
        {
            Tree(new Vector2(Between(rng, -1.6f, -1.3f), -3.2f + i * 1.45f + Between(rng, -0.3f, 0.3f)), Between(rng, 0.75f, 1.05f));
            Tree(new Vector2(Between(rng, 5.7f, 6.0f), -3.0f + i * 1.45f + Between(rng, -0.3f, 0.3f)), Between(rng, 0.75f, 1.05f));
        }
        for (var i = 0; i < 8; i++)
            Tree(new Vector2(-1.0f + i * 0.9f + Between(rng, -0.2f, 0.2f), Between(rng, 8.4f, 8.9f)), Between(rng, 0.9f, 1.2f));
        Rock(new Vector2(-1.1f, 2.1f), 0.8f);
        Rock(new Vector2(5.4f, 0.4f), 0.7f);
        Rock(new Vector2(5.35f, 5.6f), 0.9f);
        Rock(new Vector2(-1.05f, 6.3f), 0.75f);

        // A dirt road leads from the camp at the bottom up to the bridge.
        Piece(world, parent, "Road", Vector2.Zero, GroundOrder + 5,
            Poly(Hex("#C9A46A"), new Vector2(1.5f, -9), new Vector2(2.9f, -9), new Vector2(2.75f, -0.8f), new Vector2(2.9f, RiverY), new Vector2(1.5f, RiverY), new Vector2(1.65f, -0.8f)),
            Poly(Hex("#B8925A"), new Vector2(1.8f, -9), new Vector2(2.0f, -9), new Vector2(1.95f, -0.8f), new Vector2(1.85f, -0.8f)));
        // The player's wooden palisade closes the bottom of the field.
        var fence = new List<Shape>();
        for (var x = -9f; x < 13.4f; x += 0.32f)
        {
            if (x > 1.3f && x < 3.1f) continue;
            fence.Add(Rect(new Vector2(x, 0), new Vector2(0.24f, 0.6f), Hex("#9A6A3C")));
            fence.Add(Poly(Hex("#9A6A3C"), new Vector2(x - 0.12f, 0.3f), new Vector2(x, 0.45f), new Vector2(x + 0.12f, 0.3f)));
            fence.Add(Rect(new Vector2(x + 0.1f, 0), new Vector2(0.04f, 0.6f), Hex("#7A4F2A")));
        }
        fence.Add(Rect(new Vector2(-3.85f, 0.1f), new Vector2(10.3f, 0.08f), Hex("#6B4526")));
        fence.Add(Rect(new Vector2(8.25f, 0.1f), new Vector2(10.3f, 0.08f), Hex("#6B4526")));
        Piece(world, parent, "Palisade", new Vector2(0, -1.75f), 18, fence.ToArray());
    }

    private static void Title(World world)
    {
        var canvasObject = world.CreateObject("Interface");
        canvasObject.AddComponent<Canvas>();

        var banner = world.CreateObject("Title banner", canvasObject.Transform);
        banner.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(640, 136), new Vector2(0.5f, 1));
        var plate = banner.AddComponent<Image>();
        plate.Color = Hex("#2B3A67");
        plate.Roundness = 0.45f;
        plate.Outline = Hex("#F2C14E");
        plate.OutlineWidth = 8;

        var title = world.CreateObject("Title", banner.Transform);
        title.AddComponent<RectTransform>().Stretch(20, 38, 20, 10);
        var label = title.AddComponent<Label>();
        label.Text = "MERGE BATTLE";
        label.FontSize = 70;
        label.Color = Hex("#FFE7A0");
        label.Outline = Hex("#1A2240");

        var motto = world.CreateObject("Motto", banner.Transform);
        motto.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(600, 36), new Vector2(0.5f, 0));
        var line = motto.AddComponent<Label>();
        line.Text = "Merge your fighters. Win the field.";
        line.FontSize = 28;
        line.Color = Hex("#D9E2FF");
    }
}
