using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the reward wheel: turning rays behind, eight coloured sectors with their
/// multipliers, the highlight of the current sector, the needle, the amount it would pay, and the
/// claim and decline buttons. Sizes are canvas units.</summary>
public static class WheelView
{
    public const float Diameter = 600;

    private static readonly Color Rim = Color.FromBytes(0x3A, 0x22, 0x5E);
    private static readonly Color RimEdge = Color.FromBytes(0xF2, 0xC1, 0x4E);
    private static readonly Color Ink = Color.FromBytes(0xFF, 0xF8, 0xE6);
    private static readonly Color Outline = new(0.08f, 0.05f, 0.12f, 0.9f);
    private static readonly Color NeedleRed = Color.FromBytes(0xE2, 0x3B, 0x3B);
    private static readonly Color ClaimGreen = Color.FromBytes(0x2F, 0xB3, 0x6A);
    private static readonly Color ClaimEdge = Color.FromBytes(0x16, 0x64, 0x3A);
    private static readonly Color Coin = Color.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Color CoinEdge = Color.FromBytes(0xB0, 0x72, 0x10);

    /// <summary>Sector colour by multiplier; neighbours always differ.</summary>
    public static Color SectorColour(int multiplier) => multiplier switch
    {
        2 => Color.FromBytes(0x2F, 0xB8, 0xA8),
        3 => Color.FromBytes(0x3C, 0x7F, 0xE0),
        4 => Color.FromBytes(0x9B, 0x4D, 0xE0),
        _ => Color.FromBytes(0xFF, 0x8A, 0x1E),
    };

    /// <summary>What the scene wires to the heads-up display.</summary>
    public sealed record Parts(SpinningControl Wheel, GameObject ClaimBtn, GameObject NothanksBtn, Label EarnAd, GameObject Root);

    /// <summary>The wheel centred at <paramref name="at"/> in <paramref name="parent"/>; the decline
    /// button starts hidden (the result screen shows it later).</summary>
    public static Parts Build(World world, Transform parent, Vector2 at, float durationSpin = 2.4f)
    {
        var root = Node(world, "RewardWheel", parent);
        root.Place(new Vector2(0.5f, 0.5f), at, new Vector2(Diameter * 1.5f, Diameter * 1.9f), new Vector2(0.5f, 0.5f));
        var centre = new Vector2(0, Diameter * 0.22f);

        var rays = Picture(world, root.Transform, "Rays", centre, Diameter * 1.45f, RaysSprite());
        Picture(world, root.Transform, "Rim", centre, Diameter * 1.08f, new Sprite("wheel-rim",
            new Shape { Kind = ShapeKind.Circle, Size = Vector2.One, Color = Rim, Outline = RimEdge, Thickness = 0.035f }));
        Picture(world, root.Transform, "Sectors", centre, Diameter, SectorsSprite());
        var highlight = Picture(world, root.Transform, "HighLight", centre, Diameter, new Sprite("wheel-highlight",
            new Shape { Kind = ShapeKind.Polygon, Points = Wedge(-24, 24, 0.5f), Color = new Color(1, 1, 0.85f, 0.38f) }));
        foreach (var (from, to, multiplier) in SpinningControl.Layout)
            SectorLabel(world, root.Transform, centre, (from + to) / 2, multiplier);
        var needle = Picture(world, root.Transform, "Needle", centre, Diameter, NeedleSprite());
        Picture(world, root.Transform, "Hub", centre, Diameter * 0.14f, new Sprite("wheel-hub",
            new Shape { Kind = ShapeKind.Circle, Size = Vector2.One, Color = RimEdge, Outline = Outline, Thickness = 0.12f }));

        // What the needle's sector would pay.
        var amountY = centre.Y - Diameter * 0.64f;
        Picture(world, root.Transform, "CoinIcon", new Vector2(-110, amountY), 74, CoinSprite());
        var amount = Node(world, "EarnAd", root.Transform);
        amount.Place(new Vector2(0.5f, 0.5f), new Vector2(40, amountY), new Vector2(260, 90));
        var earn = amount.GameObject.AddComponent<Label>();
        earn.FontSize = 72;
        earn.Color = Coin;
        earn.Outline = Outline;
        earn.Align = TextAlign.Left;

        var claim = ButtonNode(world, root.Transform, "ClaimBtn", new Vector2(0, amountY - 150), new Vector2(430, 130), ClaimGreen, ClaimEdge);
        Text(world, claim.Transform, "Caption", "Claim", 64, Ink, new Vector2(-30, 4), new Vector2(300, 100));
        var badge = Node(world, "AdBadge", claim.Transform);
        badge.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(96, 64));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Color = Color.FromBytes(0x9B, 0x4D, 0xE0);
        badgeImage.Roundness = 0.5f;
        badgeImage.RaycastTarget = false;
        Text(world, badge.Transform, "Caption", "AD", 38, Ink, Vector2.Zero, new Vector2(96, 64));

        var decline = Node(world, "NothanksBtn", root.Transform);
        decline.Place(new Vector2(0.5f, 0.5f), new Vector2(0, amountY - 280), new Vector2(360, 90));
        var declineHit = decline.GameObject.AddComponent<Image>();
        declineHit.Color = new Color(0, 0, 0, 0.001f);
        decline.GameObject.AddComponent<Button>().TargetGraphic = declineHit;
        Text(world, decline.Transform, "Caption", "No, thanks", 48, new Color(1, 1, 1, 0.8f), Vector2.Zero, new Vector2(360, 90));
        decline.GameObject.SetActive(false);

        var coinSound = world.CreateObject("AudioCoinn", root.Transform);
        coinSound.AddComponent<AudioSource>().Clip = new AudioClip("coin");

        var wheel = root.GameObject.AddComponent<SpinningControl>();
        wheel.DurationSpin = durationSpin;
        wheel.rotateObj = needle;
        wheel.Arrow = needle;
        wheel.blingRotate = rays;
        wheel.HighLight = highlight;
        wheel.ClaimBtn = claim.GameObject.GetComponent<Button>();
        wheel.AudioCoinn = coinSound;
        decline.GameObject.GetComponent<Button>()!.OnClick.AddListener(wheel.StopSpinNoAd);
        return new Parts(wheel, claim.GameObject, decline.GameObject, earn, root.GameObject);
    }

    /// <summary>Points of a circular wedge from <paramref name="from"/> to <paramref name="to"/>
    /// degrees, counter-clockwise from straight up, in the sprite's unit square (y up).</summary>
    public static Vector2[] Wedge(float from, float to, float radius)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling((to - from) / 4));
        var pts = new Vector2[steps + 2];
        pts[0] = Vector2.Zero;
        for (var i = 0; i <= steps; i++) pts[i + 1] = Direction(from + (to - from) * i / steps) * radius;
        return pts;
    }

    /// <summary>Unit vector at <paramref name="degrees"/> counter-clockwise from straight up.</summary>
    public static Vector2 Direction(float degrees)
    {
        var r = degrees * MathF.PI / 180;
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }

    private static Sprite SectorsSprite()
    {
        var shapes = new List<Shape>();
        foreach (var (from, to, multiplier) in SpinningControl.Layout)
        {
            shapes.Add(new Shape { Kind = ShapeKind.Polygon, Points = Wedge(from, to, 0.5f), Color = SectorColour(multiplier) });
            // A lighter inner band gives each sector some depth.
            var light = Color.Lerp(SectorColour(multiplier), Color.White, 0.18f);
            shapes.Add(new Shape { Kind = ShapeKind.Polygon, Points = Wedge(from, to, 0.3f), Color = light });
        }
        foreach (var (from, _, _) in SpinningControl.Layout)
            shapes.Add(new Shape { Kind = ShapeKind.Line, Points = [Vector2.Zero, Direction(from) * 0.5f], Color = Ink, Thickness = 0.012f });
        return new Sprite("wheel-sectors", shapes.ToArray());
    }

    private static Sprite RaysSprite()
    {
        var shapes = new Shape[12];
        for (var i = 0; i < shapes.Length; i++)
        {
            var mid = i * 30f;
            shapes[i] = new Shape { Kind = ShapeKind.Polygon, Points = Wedge(mid - 7, mid + 7, 0.5f), Color = new Color(1, 0.93f, 0.6f, 0.28f) };
        }
        return new Sprite("wheel-rays", shapes);
    }

    private static Sprite NeedleSprite() => new("wheel-needle",
        new Shape { Kind = ShapeKind.Polygon, Points = [new(0, 0.47f), new(-0.055f, 0.02f), new(0, -0.07f), new(0.055f, 0.02f)], Color = NeedleRed, Outline = Ink, Thickness = 0.008f });

    public static Sprite CoinSprite() => new("coin",
        new Shape { Kind = ShapeKind.Circle, Size = Vector2.One, Color = Coin, Outline = CoinEdge, Thickness = 0.12f },
        new Shape { Kind = ShapeKind.Circle, Center = new Vector2(0, 0), Size = new Vector2(0.5f, 0.5f), Color = Color.Lerp(Coin, CoinEdge, 0.35f) },
        new Shape { Kind = ShapeKind.Ellipse, Center = new Vector2(-0.16f, 0.18f), Size = new Vector2(0.22f, 0.12f), Color = new Color(1, 1, 1, 0.55f), Rotation = 35 });

    private static void SectorLabel(World world, Transform parent, Vector2 centre, float angle, int multiplier)
    {
        var at = centre + Direction(angle) * Diameter * 0.36f;
        var label = Text(world, parent, "×" + multiplier, "×" + multiplier, 58, Ink, at, new Vector2(140, 80));
        label.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    private static Transform Picture(World world, Transform parent, string name, Vector2 at, float size, Sprite sprite)
    {
        var rt = Node(world, name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), at, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return rt.Transform;
    }

    private static RectTransform ButtonNode(World world, Transform parent, string name, Vector2 at, Vector2 size, Color fill, Color edge)
    {
        var rt = Node(world, name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), at, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = fill;
        image.Roundness = 0.45f;
        image.Outline = edge;
        image.OutlineWidth = 8;
        rt.GameObject.AddComponent<Button>().TargetGraphic = image;
        return rt;
    }

    private static RectTransform Text(World world, Transform parent, string name, string text, float size, Color colour, Vector2 at, Vector2 box)
    {
        var rt = Controls.Text(world, parent, name, text, size, colour);
        rt.Place(new Vector2(0.5f, 0.5f), at, box);
        rt.GameObject.GetComponent<Label>()!.Outline = Outline;
        return rt;
    }

    private static RectTransform Node(World world, string name, Transform parent) => Controls.Node(world, name, parent);
}
