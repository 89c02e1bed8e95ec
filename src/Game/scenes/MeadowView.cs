/*
 * Composes the field once from many small sprites. BuildForBoard and BuildAround turn their input
 * into two rectangles and a river line, and the private Build passes these to one builder per
 * feature. Flat ground goes through Layer with a fixed order number, standing things through Prop
 * with an order taken from their foot height. One seeded Random runs through the builders, so
 * their call order is part of the look. Only ripples and flags move afterwards, by endless tweens;
 * the component itself just keeps the layout values.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Content;
using MergeBattle.Game.Shared;
using static MergeBattle.Engine.Shapes;

namespace MergeBattle.Game.Scenes;

/// <summary>The meadow the armies meet on: grass with patches, tufts, flowers and pebbles, the
/// player's ground at the bottom (the stone board of fifteen cells, or a trodden patch), a river with
/// a plank bridge, the enemy camp of reddish earth above it, trees along the margins, banners, a road
/// and the palisade. The battlefield backdrop and the sandbox both use it; a scene composes it first.</summary>
public sealed class MeadowView : Component
{
    /// <summary>Where the player's army stands and where the enemy camp lies (world units).</summary>
    public Vector2 AllyMin, AllyMax, CampMin, CampMax;
    /// <summary>The river's middle line, or NaN when the armies stand too close for one.</summary>
    public float RiverY = float.NaN;

    // Ground layers lie on the backdrop layer; trees, rocks and banners sort with the fighters by height.
    private const int Ground = 0;
    /// <summary>
    /// CellHalf is half of BoardSpacing, so the areas of neighbouring cells touch without a gap.
    /// </summary>
    private const float BoardSpacing = 1.1f, CellHalf = 0.55f;

    /// <summary>The field around the game's board: 5 × 3 cells 1.1 apart from the origin, the camp above.</summary>
    public static MeadowView BuildForBoard(World world, int columns, int rows, float riverY, float campBottom, float campTop)
    {
        // Cell centres start at the origin, so the ground begins half a cell before it. Five
        // columns by three rows give (-0.55, -0.55) to (4.95, 2.75).
        var allyMin = new Vector2(-CellHalf, -CellHalf);
        var allyMax = new Vector2((columns - 1) * BoardSpacing + CellHalf, (rows - 1) * BoardSpacing + CellHalf);
        // The camp is 0.2 wider than the board on both sides: with five columns it runs from -0.75
        // to 5.15.
        var campMin = new Vector2(-0.75f, campBottom);
        var campMax = new Vector2(columns * BoardSpacing - 0.35f, campTop);
        return Build(world, allyMin, allyMax, campMin, campMax, riverY, board: (columns, rows));
    }

    /// <summary>The field around two armies standing anywhere: the river runs between them when there is room.</summary>
    public static MeadowView BuildAround(World world, Vector2 allyMin, Vector2 allyMax, Vector2 campMin, Vector2 campMax)
    {
        // The bank is 1.0 high plus 0.06 of wave on either edge, so 1.3 is enough room for it. An
        // army top at 1.0 and a camp bottom at 2.6 leave 1.6 and put the river at 1.8; a smaller
        // or negative gap gives NaN, which means no river.
        var gap = campMin.Y - allyMax.Y;
        var river = gap >= 1.3f ? (allyMax.Y + campMin.Y) / 2 : float.NaN;
        return Build(world, allyMin, allyMax, campMin, campMax, river, board: null);
    }

    private static MeadowView Build(World world, Vector2 allyMin, Vector2 allyMax, Vector2 campMin, Vector2 campMax, float riverY, (int columns, int rows)? board)
    {
        // A fixed seed: the meadow looks the same on every launch and never touches the game's random source.
        var rng = new Random(1207);
        var root = world.CreateObject("Battlefield");
        var view = root.AddComponent<MeadowView>();
        view.AllyMin = allyMin;
        view.AllyMax = allyMax;
        view.CampMin = campMin;
        view.CampMax = campMax;
        view.RiverY = riverY;
        var t = root.Transform;
        // The middle of the combined width carries the road, bridge and fence opening. For the
        // board it is (-0.75 + 5.15) / 2 = 2.2, the centre of the third column.
        var centreX = (Math.Min(allyMin.X, campMin.X) + Math.Max(allyMax.X, campMax.X)) / 2;
        var bottom = allyMin.Y - 2.7f;
        var top = campMax.Y + 1.3f;

        // The builders share rng, so adding, removing or reordering a random draw in one of them
        // changes the scatter of those that follow. Leaving out the river does the same.
        Meadow(world, t, rng, centreX, bottom, top);
        if (!float.IsNaN(riverY)) River(world, t, rng, centreX, riverY);
        // The road ends at the river's middle line, where the bridge covers it, or at the army's
        // upper edge when there is no river. Its order is lower than that of the army ground,
        // which hides the stretch beneath.
        Road(world, t, centreX, allyMin.Y - 9.5f, allyMin.Y - 0.25f, float.IsNaN(riverY) ? allyMax.Y : riverY);
        Camp(world, t, rng, campMin, campMax, board);
        // A null board selects the worn patch instead of tiles; Camp uses the same value to decide
        // whether to draw deployment marks.
        if (board is { } b) Board(world, t, b.columns, b.rows, allyMin, allyMax);
        else Trodden(world, t, rng, allyMin, allyMax);
        Margins(world, t, rng, Math.Min(allyMin.X, campMin.X), Math.Max(allyMax.X, campMax.X), bottom, top, allyMin.Y, campMax.Y);
        Palisade(world, t, centreX, allyMin.Y - 1.2f);
        return view;
    }

    /// <summary>
    /// Orders in use run from the grass at 0 through details 2, road 5, river 10–12, bridge 20,
    /// camp 30 and army ground 40–41 to the sign at 50–51. A new layer has to fit into this ladder
    /// to be covered and to cover correctly.
    /// </summary>
    private static GameObject Layer(World world, Transform parent, string name, Vector2 at, int order, params Shape[] shapes)
    {
        var o = Place(world, parent, name, at, Ground + order, shapes);
        o.GetComponent<SpriteRenderer>()!.SortingLayer = Layers.Backdrop;
        return o;
    }

    /// <summary>A standing prop: sorts with the fighters so they pass in front of and behind it.</summary>
    private static GameObject Prop(World world, Transform parent, string name, Vector2 foot, params Shape[] shapes)
    {
        // The position is the point where the prop touches the ground, because the draw order
        // comes from its Y. Shapes are therefore drawn upwards from (0, 0).
        var o = Place(world, parent, name, foot, Rules.DrawOrder(foot.Y), shapes);
        o.GetComponent<SpriteRenderer>()!.SortingLayer = Layers.Fighters;
        return o;
    }

    /// <summary>
    /// Takes exactly one number from the generator per call and scales it to the range from a to b.
    /// Arguments are evaluated left to right, so swapping two calls in one expression changes the
    /// layout.
    /// </summary>
    private static float Between(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    // ---- the field -------------------------------------------------------------------------

    private static void Meadow(World world, Transform parent, Random rng, float cx, float bottom, float top)
    {
        // The grass has a fixed size of 40 by 60, well beyond the 12.2 units between bottom and
        // top of the board's field, so the area around it is green too.
        Layer(world, parent, "Grass", new Vector2(cx, (bottom + top) / 2), 0, Rect(Vector2.Zero, new Vector2(40, 60), Hex("#5FA04A")));
        // Soft light and dark patches break up the flat green.
        var patches = new List<Shape>();
        // The number of patches is fixed, so a taller field gets a thinner scatter. Their low
        // alpha lets overlapping patches blend.
        for (var i = 0; i < 70; i++)
        {
            var p = new Vector2(cx + Between(rng, -7.2f, 7.3f), Between(rng, bottom - 6.3f, top + 6.3f));
            var light = rng.Next(2) == 0;
            patches.Add(Ellipse(p, new Vector2(Between(rng, 1.2f, 3.2f), Between(rng, 0.6f, 1.6f)),
                light ? new Color(0.55f, 0.78f, 0.38f, 0.35f) : new Color(0.26f, 0.5f, 0.22f, 0.3f), rotation: Between(rng, -30, 30)));
        }
        // The object sits at zero because the patches already hold field coordinates; giving it a
        // position as well would shift them twice.
        Layer(world, parent, "Grass patches", Vector2.Zero, 1, patches.ToArray());

        // Tufts, flowers and pebbles: small, many, scattered.
        var bits = new List<Shape>();
        for (var i = 0; i < 260; i++)
        {
            var p = new Vector2(cx + Between(rng, -6.7f, 6.8f), Between(rng, bottom - 5.3f, top + 4.3f));
            // Of seven equally likely values, 0–2 make a tuft, 3 a flower and 4–6 a pebble.
            switch (rng.Next(7))
            {
                case 0:
                case 1:
                case 2:
                    var g = rng.Next(2) == 0 ? Hex("#3F7F34") : Hex("#7CC15A");
                    // One zigzag outline makes three blades, with tips at 0.16, 0.2 and 0.15 and
                    // the dips between them at 0.02.
                    bits.Add(Poly(g, p + new Vector2(-0.08f, 0), p + new Vector2(-0.11f, 0.16f), p + new Vector2(-0.03f, 0.02f),
                        p + new Vector2(0, 0.2f), p + new Vector2(0.03f, 0.02f), p + new Vector2(0.12f, 0.15f), p + new Vector2(0.08f, 0)));
                    break;
                case 3:
                    var petal = rng.Next(3) switch { 0 => Hex("#FFF6E0"), 1 => Hex("#FFD84A"), _ => Hex("#F59AC1") };
                    for (var k = 0; k < 5; k++)
                    {
                        // Five petals sit 72 degrees apart on a ring of radius 0.045. The yellow
                        // centre is added after them so that it covers the point where they meet.
                        var a = k * MathF.Tau / 5;
                        bits.Add(Circle(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.045f, 0.06f, petal));
                    }
                    bits.Add(Circle(p, 0.045f, Hex("#E89A2A")));
                    break;
                default:
                    // One size scales both ellipses. The shadow is added first and slightly
                    // offset, so only its rim shows under the stone.
                    var s = Between(rng, 0.08f, 0.2f);
                    bits.Add(Ellipse(p + new Vector2(0.01f, -0.015f), new Vector2(s * 1.3f, s * 0.8f), new Color(0, 0, 0, 0.18f)));
                    bits.Add(Ellipse(p, new Vector2(s * 1.25f, s * 0.85f), Hex("#A9A89A"), Hex("#6F6E63"), 0.025f, Between(rng, -20, 20)));
                    break;
            }
        }
        Layer(world, parent, "Meadow details", Vector2.Zero, 2, bits.ToArray());
    }

    /// <summary>
    /// Returns a closed outline of 82 points between heights y0 and y1. The two edges wave at
    /// different rates, so the width varies by up to twice the amplitude; y1 - y0 must be larger
    /// than that or the edges would cross. The wave follows x itself, not the distance from x0.
    /// </summary>
    private static Vector2[] WavyBand(float y0, float y1, float x0, float x1, float amplitude, float phase)
    {
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        const int steps = 40;
        // The inclusive bound gives 41 points per edge, so both ends land exactly on x0 and x1.
        for (var i = 0; i <= steps; i++)
        {
            var x = x0 + (x1 - x0) * i / steps;
            bottom.Add(new Vector2(x, y0 + MathF.Sin(x * 1.7f + phase) * amplitude));
            top.Add(new Vector2(x, y1 + MathF.Sin(x * 1.3f + phase + 1.1f) * amplitude));
        }
        // The lower edge runs left to right, so the upper one has to run back right to left;
        // without the reversal the outline would cross itself.
        top.Reverse();
        return bottom.Concat(top).ToArray();
    }

    private static void River(World world, Transform parent, Random rng, float cx, float y)
    {
        // The bands nest with room for their waves: the water reaches at most 0.36 + 0.05 = 0.41
        // from the middle, while the bank stays at least 0.5 - 0.06 = 0.44 wide, so a strip of
        // sand shows along both sides.
        float x0 = cx - 8.2f, x1 = cx + 8.8f;
        Layer(world, parent, "River bank", Vector2.Zero, 10, Poly(Hex("#D9C48B"), WavyBand(y - 0.5f, y + 0.5f, x0, x1, 0.06f, 0.4f)));
        Layer(world, parent, "River", Vector2.Zero, 11,
            Poly(Hex("#3C8FC9"), WavyBand(y - 0.36f, y + 0.36f, x0, x1, 0.05f, 0.9f)),
            Poly(Hex("#4FA6DC"), WavyBand(y - 0.2f, y + 0.22f, x0, x1, 0.04f, 2.1f)));

        // Ripples drift back and forth along the current.
        for (var i = 0; i < 14; i++)
        {
            var p = new Vector2(cx + Between(rng, -5.7f, 5.8f), y + Between(rng, -0.22f, 0.22f));
            var ripple = Layer(world, parent, "Ripple", p, 12, Ellipse(Vector2.Zero, new Vector2(Between(rng, 0.3f, 0.6f), 0.05f), new Color(1, 1, 1, 0.45f)));
            // The tween starts from the place Layer has just set and swings 0.35 to the right and
            // back without end. The drawn duration, 1.6 to 2.6 seconds each way, keeps the ripples
            // out of step.
            ripple.Transform.DoLocalMove(new Vector3(p.X + 0.35f, p.Y, 0), Between(rng, 1.6f, 2.6f))
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        // A plank bridge joins the halves in the middle.
        var plank = Hex("#6B4223");
        // Bridge shapes are relative to its centre on the river line. The deck is longer than the
        // bank is wide, so it rests on ground at both ends.
        var bridge = new List<Shape> { RoundRect(new Vector2(0, 0.02f), new Vector2(1.3f, 1.34f), new Color(0, 0, 0, 0.2f), roundness: 0.1f) };
        // Seven planks are centred from -0.54 to 0.54. With a pitch of 0.18 and a height of 0.15,
        // a 0.03 gap shows the shadow between them.
        for (var i = 0; i < 7; i++)
            bridge.Add(RoundRect(new Vector2(0, -0.54f + i * 0.18f), new Vector2(1.16f, 0.15f), i % 2 == 0 ? Hex("#A8713F") : Hex("#B98047"), plank, 0.3f, 0.02f));
        bridge.Add(Rect(new Vector2(-0.6f, 0), new Vector2(0.07f, 1.3f), plank));
        bridge.Add(Rect(new Vector2(0.6f, 0), new Vector2(0.07f, 1.3f), plank));
        // The corner posts come last, to cover the ends of the two rails.
        foreach (var py in new[] { -0.6f, 0.6f })
            foreach (var px in new[] { -0.6f, 0.6f })
                bridge.Add(Circle(new Vector2(px, py), 0.14f, Hex("#7A4D2A"), Hex("#4A2E17"), 0.03f));
        Layer(world, parent, "Bridge", new Vector2(cx, y), 20, bridge.ToArray());
    }

    /// <summary>
    /// Expects from &lt; mid &lt; to, all of them heights. The half width goes from 0.7 to 0.55 at
    /// mid and back to 0.7; the darker rut on the left stops at mid, just before the army's ground.
    /// </summary>
    private static void Road(World world, Transform parent, float cx, float from, float mid, float to)
    {
        // A dirt road leads from the camp at the bottom up to the bridge, narrowing a little by the army.
        Layer(world, parent, "Road", Vector2.Zero, 5,
            Poly(Hex("#C9A46A"), new Vector2(cx - 0.7f, from), new Vector2(cx + 0.7f, from), new Vector2(cx + 0.55f, mid), new Vector2(cx + 0.7f, to), new Vector2(cx - 0.7f, to), new Vector2(cx - 0.55f, mid)),
            Poly(Hex("#B8925A"), new Vector2(cx - 0.4f, from), new Vector2(cx - 0.2f, from), new Vector2(cx - 0.25f, mid), new Vector2(cx - 0.35f, mid)));
    }

    private static void Camp(World world, Transform parent, Random rng, Vector2 min, Vector2 max, (int columns, int rows)? board)
    {
        // The camp object is placed at its centre, so the shapes below are relative to mid.
        var mid = (min + max) / 2;
        var size = max - min;
        // Trampled, reddish earth marks the enemy half.
        var ground = new List<Shape>
        {
            RoundRect(Vector2.Zero, size + new Vector2(0.5f, 0.5f), new Color(0.55f, 0.36f, 0.24f, 0.35f), roundness: 0.25f),
            RoundRect(Vector2.Zero, size, Hex("#A86E4E"), Hex("#7A4632"), 0.18f, 0.06f),
        };
        for (var i = 0; i < 40; i++)
        {
            // Stain centres keep 0.2 from the edge. This needs a camp wider and taller than 0.4;
            // the sandbox pads its boxes to at least 1.2.
            var p = new Vector2(Between(rng, -size.X / 2 + 0.2f, size.X / 2 - 0.2f), Between(rng, -size.Y / 2 + 0.2f, size.Y / 2 - 0.2f));
            ground.Add(Ellipse(p, new Vector2(Between(rng, 0.15f, 0.5f), Between(rng, 0.08f, 0.22f)), new Color(0.45f, 0.26f, 0.17f, 0.35f), rotation: Between(rng, -25, 25)));
        }
        // Deployment marks where enemy fighters line up, mirroring the board.
        if (board is { } b)
            for (var c = 0; c < b.columns; c++)
                for (var r = 0; r < b.rows; r++)
                {
                    // The columns share the board's x positions, and the rows start 0.6 above the
                    // camp's lower edge: with a bottom of 4.35 they lie at 4.95, 6.05 and 7.15.
                    // Subtracting mid turns field coordinates into local ones.
                    var p = new Vector2(c * BoardSpacing, min.Y + 0.6f + r * BoardSpacing) - mid;
                    ground.Add(RoundRect(p, new Vector2(0.8f, 0.8f), new Color(0.42f, 0.22f, 0.15f, 0.16f), new Color(0.38f, 0.18f, 0.12f, 0.3f), 1, 0.03f));
                }
        Layer(world, parent, "Enemy camp", mid, 30, ground.ToArray());

        // Crimson pennants on the camp's corners.
        foreach (var (x, y) in new[] { (min.X - 0.15f, min.Y + 0.2f), (max.X + 0.15f, min.Y + 0.2f), (min.X - 0.15f, max.Y - 1.3f), (max.X + 0.15f, max.Y - 1.3f) })
            Banner(world, parent, new Vector2(x, y), Hex("#C8323C"), Hex("#7E1820"), Hex("#F2C14E"), rng);
    }

    /// <summary>
    /// Takes no shared generator, so the tiles and banners here leave the random sequence for the
    /// margins untouched.
    /// </summary>
    private static void Board(World world, Transform parent, int columns, int rows, Vector2 min, Vector2 max)
    {
        var size = max - min;
        var centre = (min + max) / 2;
        Layer(world, parent, "Board base", centre, 40,
            RoundRect(new Vector2(0.04f, -0.1f), size + new Vector2(0.45f, 0.45f), new Color(0, 0, 0, 0.25f), roundness: 0.12f),
            RoundRect(Vector2.Zero, size + new Vector2(0.4f, 0.4f), Hex("#8D7B63"), Hex("#5E4E3C"), 0.12f, 0.06f),
            RoundRect(Vector2.Zero, size + new Vector2(0.2f, 0.2f), Hex("#A39075"), roundness: 0.1f));

        // Fifteen stone tiles in a checker of two tints, each with a lit top and a shaded lip.
        var light = Hex("#D8E7B8");
        var dark = Hex("#BCD69A");
        // Each tile is its own object centred on its cell, with cell 0 0 at the origin in the
        // lower left corner. An even sum of column and row gives the light tint, so direct
        // neighbours always differ.
        for (var c = 0; c < columns; c++)
            for (var r = 0; r < rows; r++)
                Layer(world, parent, $"Cell {c} {r}", new Vector2(c * BoardSpacing, r * BoardSpacing), 41,
                    RoundRect(new Vector2(0, -0.05f), new Vector2(1.0f, 1.0f), Hex("#6E8A55"), roundness: 0.22f),
                    RoundRect(new Vector2(0, 0.01f), new Vector2(0.98f, 0.96f), (c + r) % 2 == 0 ? light : dark, Hex("#8FAE6E"), 0.22f, 0.03f),
                    RoundRect(new Vector2(0, 0.3f), new Vector2(0.72f, 0.12f), new Color(1, 1, 1, 0.3f), roundness: 1));

        // Each banner seeds a generator from its own position, for example (5.25, -0.55) gives
        // 52.5 - 55 = -2.5, cut to -2. The sway speed thus differs by corner yet repeats on each
        // launch.
        foreach (var (x, y) in new[] { (min.X - 0.3f, min.Y), (max.X + 0.3f, min.Y), (min.X - 0.3f, max.Y + 0.15f), (max.X + 0.3f, max.Y + 0.15f) })
            Banner(world, parent, new Vector2(x, y), Hex("#2F6FD0"), Hex("#1A3F7E"), Hex("#F2F2F2"), new Random((int)(x * 10 + y * 100)));
        Sign(world, parent, new Vector2(centre.X, min.Y - 0.55f), "YOUR ARMY", Hex("#F4F1E4"));
    }

    /// <summary>Without a board the player's ground is a worn, lighter patch of meadow.</summary>
    private static void Trodden(World world, Transform parent, Random rng, Vector2 min, Vector2 max)
    {
        // The patch is 0.6 larger than the army's box in both directions, so fighters at the edge
        // still stand on it.
        var size = max - min + new Vector2(0.6f, 0.6f);
        var ground = new List<Shape>
        {
            RoundRect(Vector2.Zero, size + new Vector2(0.4f, 0.4f), new Color(0.62f, 0.78f, 0.42f, 0.35f), roundness: 0.5f),
            RoundRect(Vector2.Zero, size, new Color(0.72f, 0.8f, 0.5f, 0.5f), new Color(0.45f, 0.6f, 0.3f, 0.4f), 0.4f, 0.04f),
        };
        for (var i = 0; i < 24; i++)
        {
            var p = new Vector2(Between(rng, -size.X / 2 + 0.2f, size.X / 2 - 0.2f), Between(rng, -size.Y / 2 + 0.2f, size.Y / 2 - 0.2f));
            ground.Add(Ellipse(p, new Vector2(Between(rng, 0.2f, 0.5f), Between(rng, 0.08f, 0.2f)), new Color(0.55f, 0.5f, 0.3f, 0.25f), rotation: Between(rng, -25, 25)));
        }
        // Uses the same order as the board base, which is possible because a field gets only one
        // of the two.
        Layer(world, parent, "Army ground", (min + max) / 2, 40, ground.ToArray());
        foreach (var (x, y) in new[] { (min.X - 0.45f, min.Y - 0.2f), (max.X + 0.45f, min.Y - 0.2f) })
            Banner(world, parent, new Vector2(x, y), Hex("#2F6FD0"), Hex("#1A3F7E"), Hex("#F2F2F2"), rng);
    }

    private static void Banner(World world, Transform parent, Vector2 foot, Color cloth, Color shade, Color emblem, Random rng)
    {
        var pole = Prop(world, parent, "Banner", foot,
            Ellipse(new Vector2(0.06f, 0), new Vector2(0.34f, 0.1f), new Color(0, 0, 0, 0.25f)),
            Rect(new Vector2(0, 0.55f), new Vector2(0.06f, 1.1f), Hex("#5B3A1E")),
            Circle(new Vector2(0, 1.12f), 0.1f, Hex("#E8C250"), Hex("#9A7420"), 0.03f));
        // The flag is a child of the pole with its origin at the cloth's upper corner by the pole,
        // so rotating it swings the free end while that corner stays in place.
        var flag = Prop(world, pole.Transform, "Flag", new Vector2(0.03f, 1.02f),
            Poly(shade, new Vector2(0, 0), new Vector2(0.58f, -0.06f), new Vector2(0.48f, -0.2f), new Vector2(0.58f, -0.34f), new Vector2(0, -0.4f)),
            Poly(cloth, new Vector2(0, 0.02f), new Vector2(0.54f, -0.04f), new Vector2(0.44f, -0.19f), new Vector2(0.54f, -0.32f), new Vector2(0, -0.36f)),
            Circle(new Vector2(0.2f, -0.17f), 0.12f, emblem));
        // Prop derived the flag's order from its local height of 1.02, not from where the banner
        // stands. Taking the pole's order plus one keeps the cloth directly in front of its own
        // pole.
        flag.GetComponent<SpriteRenderer>()!.SortingOrder = pole.GetComponent<SpriteRenderer>()!.SortingOrder + 1;
        // The flag sways in the wind, each at its own pace.
        flag.Transform.LocalEulerAngles = new Vector3(0, 0, -4);
        // The tween swings between the -4 degrees set above and 5 degrees, so the starting angle
        // must be set first. One random number is used per banner.
        flag.Transform.DoLocalRotate(new Vector3(0, 0, 5), Between(rng, 0.9f, 1.4f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void Sign(World world, Transform parent, Vector2 at, string text, Color ink)
    {
        var board = Layer(world, parent, "Sign", at, 50,
            RoundRect(new Vector2(0.03f, -0.04f), new Vector2(2.3f, 0.5f), new Color(0, 0, 0, 0.25f), roundness: 0.5f),
            RoundRect(Vector2.Zero, new Vector2(2.3f, 0.5f), Hex("#7A5232"), Hex("#4A2E17"), 0.5f, 0.04f));
        // As a child of the board, the text stays centred on it wherever the sign is placed.
        var label = world.CreateObject("Sign text", board.Transform);
        var t = label.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = 0.28f;
        t.Color = ink;
        t.Outline = new Color(0.2f, 0.1f, 0.05f, 0.9f);
        // The text needs the board's layer and an order one above its 50; otherwise the plank
        // could cover it.
        t.SortingLayer = Layers.Backdrop;
        t.SortingOrder = 51;
    }

    /// <summary>
    /// left and right are the outer edges of army and camp together, and trees are planted outside
    /// them. armyBottom and campTop anchor the rocks and the forest edge.
    /// </summary>
    private static void Margins(World world, Transform parent, Random rng, float left, float right, float bottom, float top, float armyBottom, float campTop)
    {
        // Trees line the margins; the upper edge is a forest.
        void Tree(Vector2 p, float s)
        {
            // All measures except the outline width scale with s from the foot of the trunk. The
            // crown is layered from the two dark lower circles to the small highlight.
            var dark = Hex("#2E6B2E");
            var ink = Hex("#1F4A1F");
            Prop(world, parent, "Tree", p,
                Ellipse(new Vector2(0.1f * s, -0.05f * s), new Vector2(1.1f * s, 0.35f * s), new Color(0, 0, 0, 0.25f)),
                Rect(new Vector2(0, 0.2f * s), new Vector2(0.16f * s, 0.45f * s), Hex("#6B4526")),
                Circle(new Vector2(-0.25f * s, 0.6f * s), 0.6f * s, dark, ink, 0.03f),
                Circle(new Vector2(0.25f * s, 0.62f * s), 0.6f * s, dark, ink, 0.03f),
                Circle(new Vector2(0, 0.9f * s), 0.7f * s, Hex("#3F8A3A"), ink, 0.03f),
                Circle(new Vector2(-0.1f * s, 1.0f * s), 0.32f * s, Hex("#5FAE4E")));
        }
        // Draws no random numbers; the lighter facet lies inside the upper part of the grey
        // outline to suggest light from above.
        void Rock(Vector2 p, float s) =>
            Prop(world, parent, "Rock", p,
                Ellipse(new Vector2(0.05f, -0.06f) * s, new Vector2(0.8f, 0.25f) * s, new Color(0, 0, 0, 0.22f)),
                Poly(Hex("#8E8C84"), new Vector2(-0.38f, -0.08f) * s, new Vector2(-0.3f, 0.22f) * s, new Vector2(-0.05f, 0.36f) * s,
                    new Vector2(0.28f, 0.26f) * s, new Vector2(0.4f, -0.05f) * s, new Vector2(0.1f, -0.14f) * s),
                Poly(Hex("#B4B2A8"), new Vector2(-0.26f, 0.18f) * s, new Vector2(-0.05f, 0.32f) * s, new Vector2(0.2f, 0.24f) * s, new Vector2(-0.02f, 0.12f) * s));

        // Rows are 1.45 apart and rounded up, so the trees reach the top: the board's 12.2 units
        // give 8.41, hence 9 rows. There are at least two.
        var rows = Math.Max(2, (int)MathF.Ceiling((top - bottom) / 1.45f));
        for (var i = 0; i < rows; i++)
        {
            // Right-hand trees start 0.2 higher than left-hand ones, so the margins do not mirror
            // each other. The jitter of 0.3 either way leaves at least 0.85 between rows on one
            // side.
            Tree(new Vector2(left + Between(rng, -0.9f, -0.6f), bottom + 0.2f + i * 1.45f + Between(rng, -0.3f, 0.3f)), Between(rng, 0.75f, 1.05f));
            Tree(new Vector2(right + Between(rng, 0.6f, 0.9f), bottom + 0.4f + i * 1.45f + Between(rng, -0.3f, 0.3f)), Between(rng, 0.75f, 1.05f));
        }
        // The forest stands 0.75 to 1.25 above the camp. For the board, x runs from -1.0 to 5.3 in
        // steps of 0.9, which makes eight trees.
        for (var x = left - 0.25f; x < right + 0.5f; x += 0.9f)
            Tree(new Vector2(x + Between(rng, -0.2f, 0.2f), campTop + Between(rng, 0.75f, 1.25f)), Between(rng, 0.9f, 1.2f));
        // Rocks have fixed offsets: the first two follow the army's lower edge, the other two the
        // camp's upper edge, so each pair moves with its half.
        Rock(new Vector2(left - 0.35f, armyBottom + 2.65f), 0.8f);
        Rock(new Vector2(right + 0.25f, armyBottom + 0.95f), 0.7f);
        Rock(new Vector2(right + 0.2f, campTop - 2.05f), 0.9f);
        Rock(new Vector2(left - 0.3f, campTop - 1.35f), 0.75f);
    }

    private static void Palisade(World world, Transform parent, float cx, float y)
    {
        // The player's wooden palisade closes the bottom of the field, open where the road runs.
        var fence = new List<Shape>();
        var wood = Hex("#9A6A3C");
        // Stakes are 0.24 wide at a pitch of 0.32, which leaves gaps of 0.08. Their x is a field
        // coordinate, while their y is relative to the fence's foot line.
        for (var x = cx - 11.2f; x < cx + 11.2f; x += 0.32f)
        {
            // The nearest stake centre is 0.9 or more from the middle, so its edge is at least
            // 0.78 away and clears the road's greatest half width of 0.7. Widening the road means
            // widening this opening.
            if (x > cx - 0.9f && x < cx + 0.9f) continue;
            fence.Add(Rect(new Vector2(x, 0), new Vector2(0.24f, 0.6f), wood));
            fence.Add(Poly(wood, new Vector2(x - 0.12f, 0.3f), new Vector2(x, 0.45f), new Vector2(x + 0.12f, 0.3f)));
            fence.Add(Rect(new Vector2(x + 0.1f, 0), new Vector2(0.04f, 0.6f), Hex("#7A4F2A")));
        }
        // Each rail is 10.3 long and centred 6.05 from the middle, so it spans 0.9 to 11.2,
        // matching the opening and the outer end of the stakes. Change these numbers together with
        // the loop's.
        fence.Add(Rect(new Vector2(cx - 6.05f, 0.1f), new Vector2(10.3f, 0.08f), Hex("#6B4526")));
        fence.Add(Rect(new Vector2(cx + 6.05f, 0.1f), new Vector2(10.3f, 0.08f), Hex("#6B4526")));
        // The whole fence is one prop with a single draw order from y, so it passes in front of or
        // behind a fighter as one piece. The x is zero because the shapes already include cx.
        Prop(world, parent, "Palisade", new Vector2(0, y), fence.ToArray());
    }
}
