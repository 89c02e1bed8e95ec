using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the reward wheel: turning rays behind, eight coloured sectors with their
/// multipliers, the highlight of the current sector and the needle. Sizes are canvas units.</summary>
public static class WheelView
{
    private static readonly Color Rim = Color.FromBytes(0x3A, 0x22, 0x5E);
    private static readonly Color RimEdge = Theme.Gold;
    private static readonly Color Ink = Theme.Ink;
    private static readonly Color Outline = new(0.08f, 0.05f, 0.12f, 0.9f);
    private static readonly Color NeedleRed = Color.FromBytes(0xE2, 0x3B, 0x3B);

    /// <summary>Sector colour by multiplier; neighbours always differ.</summary>
    public static Color SectorColour(int multiplier) => multiplier switch
    {
        2 => Color.FromBytes(0x2F, 0xB8, 0xA8),
        3 => Color.FromBytes(0x3C, 0x7F, 0xE0),
        4 => Color.FromBytes(0x9B, 0x4D, 0xE0),
        _ => Color.FromBytes(0xFF, 0x8A, 0x1E),
    };

    /// <summary>The wheel of the result screen: over either dialog, the claim button of the display
    /// stops it, its decline button declines.</summary>
    public static SpinningControl Build(World world, GameGuiManager gui)
    {
        var parent = gui.EndGame.Alive() ? gui.EndGame.Transform : world.CreateObject("RewardWheelRoot").Transform;
        return Build(world, parent, SlotCentre, SlotDiameter,
            gui.ClaimBtn.Alive() ? gui.ClaimBtn.GetComponent<Button>() : null,
            gui.NothanksBtn.Alive() ? gui.NothanksBtn.GetComponent<Button>() : null);
    }

    /// <summary>Where the dialogs keep room for the wheel, in the result screen.</summary>
    public static readonly Vector2 SlotCentre = new(0, 220);
    public const float SlotDiameter = 470;

    /// <summary>A wheel of <paramref name="diameter"/> centred at <paramref name="at"/> in <paramref name="parent"/>.</summary>
    public static SpinningControl Build(World world, Transform parent, Vector2 at, float diameter, Button? claim, Button? decline, float durationSpin = 2.4f)
    {
        var root = Node(world, "RewardWheel", parent);
        root.Place(new Vector2(0.5f, 0.5f), at, new Vector2(diameter * 1.45f, diameter * 1.45f), new Vector2(0.5f, 0.5f));
        var centre = Vector2.Zero;

        var rays = Picture(world, root.Transform, "Rays", centre, diameter * 1.35f, RaysSprite());
        Picture(world, root.Transform, "Rim", centre, diameter * 1.08f, new Sprite("wheel-rim",
            new Shape { Kind = ShapeKind.Circle, Size = Vector2.One, Color = Rim, Outline = RimEdge, Thickness = 0.035f }));
        Picture(world, root.Transform, "Sectors", centre, diameter, SectorsSprite());
        var highlight = Picture(world, root.Transform, "HighLight", centre, diameter, new Sprite("wheel-highlight",
            new Shape { Kind = ShapeKind.Polygon, Points = Wedge(-24, 24, 0.5f), Color = new Color(1, 1, 0.85f, 0.4f), Outline = new Color(1, 0.98f, 0.8f, 1), Thickness = 0.02f }));
        foreach (var (from, to, multiplier) in SpinningControl.Layout)
            SectorLabel(world, root.Transform, centre, diameter, (from + to) / 2, multiplier);
        var needle = Picture(world, root.Transform, "Needle", centre, diameter, NeedleSprite());
        Picture(world, root.Transform, "Hub", centre, diameter * 0.14f, new Sprite("wheel-hub",
            new Shape { Kind = ShapeKind.Circle, Size = Vector2.One, Color = RimEdge, Outline = Outline, Thickness = 0.12f }));

        var coinSound = world.CreateObject("AudioCoinn", root.Transform);
        coinSound.AddComponent<AudioSource>().Clip = new AudioClip("coin");

        var wheel = root.GameObject.AddComponent<SpinningControl>();
        wheel.DurationSpin = durationSpin;
        // The needle is the turned object itself, with no turned parent: its own angle is its world angle.
        wheel.rotateObj = needle;
        wheel.Arrow = needle;
        wheel.blingRotate = rays;
        wheel.HighLight = highlight;
        wheel.ClaimBtn = claim;
        wheel.AudioCoinn = coinSound;
        decline?.OnClick.AddListener(wheel.StopSpinNoAd);
        return wheel;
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
        var shapes = new Shape[16];
        for (var i = 0; i < shapes.Length; i++)
        {
            var mid = i * 22.5f;
            shapes[i] = new Shape { Kind = ShapeKind.Polygon, Points = Wedge(mid - 5, mid + 5, 0.5f), Color = new Color(1, 0.88f, 0.42f, 0.42f) };
        }
        return new Sprite("wheel-rays", shapes);
    }

    private static Sprite NeedleSprite() => new("wheel-needle",
        new Shape { Kind = ShapeKind.Polygon, Points = [new(0, 0.47f), new(-0.055f, 0.02f), new(0, -0.07f), new(0.055f, 0.02f)], Color = NeedleRed, Outline = Ink, Thickness = 0.008f });

    private static void SectorLabel(World world, Transform parent, Vector2 centre, float diameter, float angle, int multiplier)
    {
        var at = centre + Direction(angle) * diameter * 0.36f;
        // Upright, so every multiplier reads the same way round.
        Text(world, parent, "×" + multiplier, "×" + multiplier, diameter * 0.1f, Ink, at, new Vector2(diameter * 0.24f, diameter * 0.14f));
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

    private static RectTransform Text(World world, Transform parent, string name, string text, float size, Color colour, Vector2 at, Vector2 box)
    {
        var label = Widgets.Text(parent, name, text, new LabelStyle(size, colour, Outline));
        return label.Rect().Place(new Vector2(0.5f, 0.5f), at, box);
    }

    private static RectTransform Node(World world, string name, Transform parent) => Widgets.Node(parent, name);
}
