/*
 * Builds the scenery sprites of an area as lists of shapes in world units, plus its board tile and
 * emblem around their own origin. Each public builder takes an area index, looks up a row of Areas
 * and turns its hex colours and enum values into shapes; the rows hold data only, and the switches
 * do the drawing. Shapes are listed back to front, so a shadow or outline layer goes in before
 * what covers it. The scattered layers each seed their own Random, so they can be built in any
 * order and come out the same again. Outline passes its list and generator on to Stream and
 * PropAt, which append to them.
 */
using System.Numerics;
using MergeBattle.Engine;
using static MergeBattle.Engine.Shapes;

namespace MergeBattle.Game.Levels;

/// <summary>The sixteen areas the levels pass through, each block of ten levels on its own ground:
/// a far backdrop, the field's ground with the enemy camp and the board's frame, the small details
/// strewn over it, the margins and the stream between the halves, a board-cell tile and an emblem.
/// All drawn from shapes, in world units around the board (cells 0–4.4 by 0–2.2, the camp above).</summary>
public static class AreaArt
{
    /// <summary>
    /// Picks the case PropAt draws. That switch has no default, so a value without a case of its
    /// own would leave just the ground shadow that is drawn before the switch.
    /// </summary>
    public enum Prop { Tree, Cactus, Pine, DeadTree, Reed, Rock, Crystal, Palm, Mushroom, Tombstone, Acacia, Bamboo }
    /// <summary>
    /// Picks the case in Details. Several values share one case and differ by a colour or one extra
    /// shape, such as Embers, which is Cracks plus a dot, so an edit to a shared case changes more
    /// than one area.
    /// </summary>
    public enum Detail { Flowers, Ripples, Sparkles, Bubbles, Embers, Leaves, Pebbles, Shards, Shells, Petals, Bones, Grass, Cracks, Ferns, Dust }
    /// <summary>
    /// Decides three things: the marks floating in the stream, the colours of the crossing, and
    /// whether a Rock prop gets a glowing crack, which it does for Lava.
    /// </summary>
    public enum Divide { Water, Sand, Ice, Mud, Lava, Chasm }
    /// <summary>
    /// Picks the sign in the private Emblem. Crown appears in no row of Areas and is reached
    /// through Beyond; a value without a case would give a bare badge.
    /// </summary>
    public enum Mark { Flower, Sun, Snowflake, Lily, Flame, Leaf, Mesa, Crystal, Wave, Blossom, Moon, Acacia, Iceberg, Fern, Star, Skull, Crown }

    /// <summary>
    /// One row of area data. Colours are kept as hex strings and parsed by Hex while a sprite is
    /// built. Long runs of strings stand side by side, so the compiler accepts two colours in the
    /// wrong order: check a row against this list when editing it. Being a record, it allows the
    /// with copy that makes Beyond, which must stay declared below Areas because static fields are
    /// initialised from top to bottom.
    /// </summary>
    public sealed record Look(string Name, string Far, string FarShape, string Ground, string Light, string Shade, string Camp, string CampEdge,
        Divide Divide, string Stream, string StreamLight, string Bank, string Tile, string TileEdge, string Frame, string FrameEdge,
        Prop Prop, string PropMain, string PropShade, Detail Detail, string DetailA, string DetailB, Mark Mark, string Badge, string Symbol);

    /// <summary>The areas in order; index a is the look of every level the area index table maps to a.</summary>
    public static readonly Look[] Areas =
    [
        new("Meadow", "#3F7A36", "#4C8E40", "#5FA04A", "#7CC15A", "#3F7F34", "#A86E4E", "#7A4632", Divide.Water, "#3C8FC9", "#4FA6DC", "#D9C48B", "#CFE3A8", "#8FAE6E", "#8D7B63", "#5E4E3C", Prop.Tree, "#3F8A3A", "#2E6B2E", Detail.Flowers, "#FFD84A", "#F59AC1", Mark.Flower, "#4E9A3F", "#FFE36A"),
        new("Desert", "#D9A85B", "#E6BC70", "#E8C27E", "#F3D9A0", "#C99A55", "#B5683E", "#7E4426", Divide.Sand, "#C08A4A", "#D9A866", "#A8733F", "#F0D8A4", "#B98A52", "#9C6B3C", "#64401F", Prop.Cactus, "#4E9A50", "#2F6E38", Detail.Ripples, "#F7E2B5", "#B8874A", Mark.Sun, "#E08A2A", "#FFE06A"),
        new("Snowfield", "#BFD3E6", "#DCE8F3", "#EEF4FA", "#FFFFFF", "#C9DAEA", "#9FB3C8", "#6F86A0", Divide.Ice, "#9CCBEA", "#D4ECFA", "#FFFFFF", "#E4EEF8", "#9DB5CF", "#8299B3", "#55697F", Prop.Pine, "#2F6B57", "#1F4B3D", Detail.Sparkles, "#FFFFFF", "#A9C6E2", Mark.Snowflake, "#4F86C6", "#FFFFFF"),
        new("Swamp", "#2F3F2A", "#3D5233", "#4E6238", "#66804A", "#38492A", "#5C5236", "#3B341F", Divide.Mud, "#4C5A34", "#6A7A45", "#3F3A24", "#8C9A66", "#56603A", "#5A5134", "#35301C", Prop.Reed, "#6F7F3A", "#46521F", Detail.Bubbles, "#9DB36A", "#C7D88F", Mark.Lily, "#4A6A34", "#E8A6C8"),
        new("Volcano", "#2A1B1B", "#3B2222", "#3A3030", "#544444", "#282020", "#4A2A22", "#1E0F0C", Divide.Lava, "#E2521E", "#FFB23A", "#1E1414", "#6A5A56", "#2E2220", "#3E2E2A", "#1A1110", Prop.Rock, "#4A3B38", "#2A201E", Detail.Embers, "#FF8A2A", "#FFD24A", Mark.Flame, "#A8321E", "#FFC23A"),
        new("Autumn wood", "#7A4A24", "#8E5A2C", "#B97A3A", "#D89A50", "#8E5A2C", "#8A5236", "#5A3020", Divide.Water, "#4A7FA6", "#6FA0C4", "#C8A070", "#E8C890", "#A8794A", "#7E5A3A", "#4E3420", Prop.Tree, "#D0602A", "#9A3A1A", Detail.Leaves, "#E8A03A", "#C8502A", Mark.Leaf, "#C0602A", "#FFD26A"),
        new("Red canyon", "#A04A2E", "#B85A36", "#C8714A", "#DE8E62", "#A85A3A", "#8E3E26", "#5E2416", Divide.Chasm, "#3A1A12", "#5E2E20", "#7E3A24", "#E0A07A", "#9E5A3C", "#86462E", "#54281A", Prop.Rock, "#B0583A", "#7A3422", Detail.Pebbles, "#E8B08A", "#8A4A30", Mark.Mesa, "#B84A2A", "#FFD0A0"),
        new("Crystal hollow", "#2A2048", "#3A2C62", "#4A3A72", "#6A56A0", "#3A2C5C", "#5A3A6A", "#33203E", Divide.Chasm, "#140E28", "#2C2050", "#6A58A8", "#8E7CC8", "#4A3A7E", "#4E3E7A", "#2A2048", Prop.Crystal, "#7FE0F0", "#3A9AC0", Detail.Shards, "#C8A0FF", "#7FE0F0", Mark.Crystal, "#5A3EA8", "#9FF0FF"),
        new("Coast", "#2E8AB8", "#48A4CE", "#EAD8A2", "#F6EAC4", "#D2BC82", "#C2905A", "#8A5E34", Divide.Water, "#2E9ACF", "#7FD0F0", "#FFFFFF", "#F4E6BC", "#C8A870", "#A88A5C", "#6E5430", Prop.Palm, "#3E9A48", "#2A6A30", Detail.Shells, "#F6B8A8", "#FFFFFF", Mark.Wave, "#2E86C0", "#FFFFFF"),
        new("Blossom hills", "#7FAE6A", "#94C07E", "#A8CC88", "#C4E0A2", "#8CB26E", "#B8806A", "#86524A", Divide.Water, "#5AA8D8", "#9AD4F0", "#E8D0B0", "#F2E0EC", "#C898B0", "#A88A8A", "#6E5458", Prop.Tree, "#F2A6C8", "#C86A98", Detail.Petals, "#FFC8DE", "#FFFFFF", Mark.Blossom, "#D86A9A", "#FFFFFF"),
        new("Haunted moor", "#2A3440", "#36424F", "#4A5A5A", "#606F6A", "#3A4848", "#4E4A4E", "#2E2A30", Divide.Mud, "#2E3A44", "#4A5E6A", "#30383A", "#7A8684", "#4A5454", "#4A4E50", "#262A2C", Prop.Tombstone, "#8A9090", "#5A6060", Detail.Bones, "#D8D8C8", "#9AA8A0", Mark.Moon, "#3A4660", "#F2F0C8"),
        new("Savanna", "#C8A04A", "#D8B45A", "#D6B85C", "#E8CE7A", "#B8983E", "#A8683A", "#74401E", Divide.Water, "#5E9AB0", "#86BCCC", "#B89A5A", "#EAD79A", "#B09048", "#8E7A44", "#5A4A22", Prop.Acacia, "#5E8A3A", "#3E6222", Detail.Grass, "#F0DC8A", "#A8883A", Mark.Acacia, "#C08A2A", "#3E2A12"),
        new("Glacier", "#5A8AB8", "#7AA6D0", "#A8D0EC", "#D4ECFA", "#86B4DA", "#6E8EB4", "#3E5A80", Divide.Ice, "#3E7EC0", "#9AD0F4", "#E8F6FF", "#C4E4F8", "#6E9CC8", "#5E82AA", "#34506E", Prop.Crystal, "#D4F0FF", "#7AB4E0", Detail.Cracks, "#FFFFFF", "#6E9CC8", Mark.Iceberg, "#3E7EC0", "#E8F6FF"),
        new("Jungle", "#1E4A26", "#2A5E30", "#3A7A3A", "#56A04A", "#2A5E2E", "#6A5030", "#3E2E18", Divide.Water, "#2E7A6A", "#4EA08A", "#5A4A2A", "#8AB870", "#4A7A3A", "#4E5A2E", "#2A3218", Prop.Bamboo, "#6EB84A", "#3E7A2A", Detail.Ferns, "#8AD05A", "#2E6A2A", Mark.Fern, "#2E7A3A", "#C8F08A"),
        new("Starfall plain", "#1E1E48", "#2C2C62", "#4A4E7E", "#6A6EA0", "#3A3E6A", "#5A4A6E", "#342A44", Divide.Chasm, "#0E0E26", "#2A2A58", "#7A7AB0", "#9CA0D0", "#5A5E90", "#4A4E7A", "#262848", Prop.Mushroom, "#C86AD8", "#7E3A8E", Detail.Sparkles, "#FFF4A0", "#A8B0FF", Mark.Star, "#3A3A8A", "#FFE86A"),
        new("Ashen waste", "#4A4644", "#5A5654", "#7A7470", "#948E88", "#625C58", "#5A4A44", "#34282A", Divide.Lava, "#B8421E", "#F08A3A", "#3A3432", "#A09890", "#5E5852", "#5A5450", "#302C2A", Prop.DeadTree, "#3A3230", "#221C1A", Detail.Dust, "#B8B0A8", "#6A625C", Mark.Skull, "#4A4240", "#E8E0D0"),
    ];

    /// <summary>The emblem after the last area, so the next-area badge of the last one has a picture.</summary>
    public static readonly Look Beyond = Areas[0] with { Name = "The crown", Mark = Mark.Crown, Badge = "#8A5AC0", Symbol = "#FFD84A" };

    // The field in world units: the board, the camp above the stream, and how far the art reaches.
    private const float Left = -0.75f, Right = 5.15f, CampBottom = 4.35f, CampTop = 7.65f, StreamY = 3.55f;
    // Wide enough for a landscape window of any common shape: the meadow and the river run to its edges.
    private const float FieldLeft = -28, FieldRight = 30, FieldBottom = -12, FieldTop = 16;
    // Scattered details keep the density they were drawn with on a 20-unit-wide field.
    private static int Scattered(int per20Units) => (int)MathF.Round(per20Units * (FieldRight - FieldLeft) / 20);

    /// <summary>
    /// Takes exactly one number from the generator per call and maps its 0 to 1 range onto a to b,
    /// so Between(r, -30, 30) gives 0 for a draw of 0.5. Adding, dropping or reordering calls
    /// shifts all later draws of the same generator and so rearranges the rest of that layer.
    /// </summary>
    private static float Between(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>Beyond the field: the area's sky-or-earth tone and the big soft shapes of distant land.</summary>
    public static Sprite FarBackdrop(int area)
    {
        // The index must be 0 to Areas.Length - 1; anything else throws here. Ground, Details,
        // Outline and Cell look up their row the same way, and the public Emblem alone accepts a
        // higher index.
        var a = Areas[area];
        // The seed makes the layer repeatable: area 3 gets 103 here on every call. The other
        // scattered layers start from 200, 300 and 400, so with sixteen areas no two layers share
        // a seed, and changing the draws in one leaves the others as they were.
        var rng = new Random(100 + area);
        // Centred on the middle of the field, (1, 2), and 8 units larger each way, 66 by 36, so
        // the plain colour reaches 4 units past every field edge.
        var shapes = new List<Shape> { Rect(new Vector2(1, 2), new Vector2(FieldRight - FieldLeft + 8, FieldTop - FieldBottom + 8), Hex(a.Far)) };
        // With a field 58 units wide, Scattered(26) is 26 * 58 / 20 = 75.4, rounded to 75 shapes.
        // They are partly transparent, so overlaps give in-between tones.
        for (var i = 0; i < Scattered(26); i++)
            shapes.Add(Ellipse(new Vector2(Between(rng, FieldLeft, FieldRight), Between(rng, FieldBottom, FieldTop)), new Vector2(Between(rng, 3, 7), Between(rng, 1.5f, 3.5f)), Hex(a.FarShape).WithAlpha(0.7f)));
        return new Sprite(a.Name + " far", shapes.ToArray());
    }

    /// <summary>The field's ground: the area's soil in patches, the enemy camp and the frame under the board.</summary>
    public static Sprite Ground(int area)
    {
        // Layers go in from the bottom up: soil, patches, camp rim, camp, its blotches and marks,
        // then the board's shadow and frame. Patches are scattered without regard to camp or
        // board, and it is this order that hides them there.
        var a = Areas[area];
        var rng = new Random(200 + area);
        // Spans the full field width but only y -8.2 to 13.8 (22 units around 2.8), which is less
        // than the far backdrop covers above and below. The patch centres below stay within -7.5
        // to 13 for that reason.
        var shapes = new List<Shape> { Rect(new Vector2((FieldLeft + FieldRight) / 2, 2.8f), new Vector2(FieldRight - FieldLeft, 22), Hex(a.Ground)) };
        for (var i = 0; i < Scattered(90); i++)
        {
            // Even patches take the light tone and odd ones the shade, so the two stay balanced
            // whatever the generator yields: of the 261 patches, 131 are light and 130 dark.
            var light = i % 2 == 0;
            shapes.Add(Ellipse(new Vector2(Between(rng, FieldLeft, FieldRight), Between(rng, -7.5f, 13)), new Vector2(Between(rng, 1.2f, 3.2f), Between(rng, 0.6f, 1.6f)),
                Hex(light ? a.Light : a.Shade).WithAlpha(0.4f), rotation: Between(rng, -30, 30)));
        }
        // The enemy camp: trodden earth of the area's own colour, with the marks the enemies line up on.
        var campMid = new Vector2((Left + Right) / 2, (CampBottom + CampTop) / 2);
        // Comes to 5.9 by 3.3 around (2.2, 6), the same width as the board's frame further down,
        // so camp and board line up at both sides.
        var camp = new Vector2(Right - Left, CampTop - CampBottom);
        // Half a unit larger than the camp and drawn first, so all that shows of it is a soft rim
        // 0.25 wide on each side.
        shapes.Add(RoundRect(campMid, camp + new Vector2(0.5f, 0.5f), Hex(a.CampEdge).WithAlpha(0.35f), roundness: 0.25f));
        shapes.Add(RoundRect(campMid, camp, Hex(a.Camp), Hex(a.CampEdge), 0.18f, 0.06f));
        // Blotch centres keep 0.2 away from the camp's edges, so the blotches stay on the trodden
        // earth or reach past it by very little.
        for (var i = 0; i < 30; i++)
            shapes.Add(Ellipse(campMid + new Vector2(Between(rng, -camp.X / 2 + 0.2f, camp.X / 2 - 0.2f), Between(rng, -camp.Y / 2 + 0.2f, camp.Y / 2 - 0.2f)),
                new Vector2(Between(rng, 0.15f, 0.5f), Between(rng, 0.08f, 0.22f)), Hex(a.CampEdge).WithAlpha(0.3f), rotation: Between(rng, -25, 25)));
        // Five columns by three rows at the board's own 1.1 spacing: x runs 0, 1.1 up to 4.4,
        // exactly above the board's columns, and y is 4.95, 6.05 and 7.15. If the cell spacing
        // ever changes, these numbers must change with it.
        for (var c = 0; c < 5; c++)
            for (var r = 0; r < 3; r++)
                shapes.Add(RoundRect(new Vector2(c * 1.1f, CampBottom + 0.6f + r * 1.1f), new Vector2(0.8f, 0.8f), Hex(a.CampEdge).WithAlpha(0.16f), Hex(a.CampEdge).WithAlpha(0.3f), 1, 0.03f));
        // The board's frame: the cells' own tiles sit on it.
        var boardMid = new Vector2(2.2f, 1.1f);
        // Five by three cells of 1.1 units each. The centre (2.2, 1.1) is the middle of the cell
        // centres, which run 0 to 4.4 and 0 to 2.2.
        var board = new Vector2(5.5f, 3.3f);
        // The shadow is slightly larger than the frame and shifted right and down, so it shows
        // mainly along the lower and right edges.
        shapes.Add(RoundRect(boardMid + new Vector2(0.04f, -0.1f), board + new Vector2(0.45f, 0.45f), new Color(0, 0, 0, 0.25f), roundness: 0.12f));
        // The frame measures 5.9 by 3.7, giving x -0.75 to 5.15, the same as Left and Right. Its
        // top at 2.95 stays below the stream's bank, which starts around 3.05.
        shapes.Add(RoundRect(boardMid, board + new Vector2(0.4f, 0.4f), Hex(a.Frame), Hex(a.FrameEdge), 0.12f, 0.06f));
        // An inner panel 0.1 smaller on each side leaves the darker frame visible as a border.
        // Dark is given a factor above 1 where a lighter tone is wanted, here and for the
        // highlights on props.
        shapes.Add(RoundRect(boardMid, board + new Vector2(0.2f, 0.2f), Dark(Hex(a.Frame), 1.12f), roundness: 0.1f));
        return new Sprite(a.Name + " ground", shapes.ToArray());
    }

    /// <summary>The small things strewn over the ground, outside the camp and the board.</summary>
    public static Sprite Details(int area)
    {
        var a = Areas[area];
        var rng = new Random(300 + area);
        var shapes = new List<Shape>();
        var ca = Hex(a.DetailA);
        var cb = Hex(a.DetailB);
        // Counts accepted points, not tries, so rejected candidates do not thin out the scatter.
        var placed = 0;
        // The cap on tries guarantees an end should the clear zone ever grow to cover the whole
        // range. With the present numbers about 23 percent of candidates fall in that zone, so 150
        // placements take roughly 195 tries.
        for (var tries = 0; placed < 150 && tries < 2000; tries++)
        {
            // Candidates come from a smaller window than the field, x -4.3 to 8.7 and y -7 to 12,
            // so the count of 150 is meant for that window and does not go through Scattered.
            var p = new Vector2(Between(rng, -4.3f, 8.7f), Between(rng, -7, 12));
            // Keep the board, the camp and the stream clear, so the fighters stand on clean ground.
            if (p.X > -1 && p.X < 5.4f && p.Y > -0.9f && p.Y < 8) continue;
            // Counted before drawing, so one placement is one motif, however many shapes it is
            // made of.
            placed++;
            // One size factor per motif. Where an offset or width is not multiplied by it, that
            // part keeps its size: grass blades, for one, grow taller while their roots stay
            // equally far apart.
            var s = Between(rng, 0.7f, 1.3f);
            switch (a.Detail)
            {
                case Detail.Flowers:
                case Detail.Petals:
                    // Chosen once, before the loop, so all five petals of a flower match while
                    // neighbouring flowers differ.
                    var petal = rng.Next(2) == 0 ? ca : cb;
                    for (var k = 0; k < 5; k++)
                    {
                        // Five petals 72 degrees apart around p. The heart is added after the loop
                        // so that it covers the place where they meet.
                        var ang = k * MathF.Tau / 5;
                        shapes.Add(Circle(p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 0.05f * s, 0.065f * s, petal));
                    }
                    shapes.Add(Circle(p, 0.05f * s, a.Detail == Detail.Flowers ? Hex("#E89A2A") : Hex("#F2D06A")));
                    break;
                case Detail.Ripples:
                case Detail.Dust:
                    shapes.Add(Ellipse(p, new Vector2(0.5f * s, 0.08f * s), ca.WithAlpha(0.6f)));
                    shapes.Add(Ellipse(p + new Vector2(0.1f, -0.08f), new Vector2(0.4f * s, 0.06f * s), cb.WithAlpha(0.5f)));
                    break;
                case Detail.Sparkles:
                    // Eight points alternate between tips 0.09 out along the axes and notches at
                    // 0.025, 0.025 on the diagonals, about 0.035 from the centre, which makes a
                    // slim four-pointed star.
                    shapes.Add(Poly(rng.Next(2) == 0 ? ca : cb, p + new Vector2(0, 0.09f) * s, p + new Vector2(0.025f, 0.025f) * s, p + new Vector2(0.09f, 0) * s,
                        p + new Vector2(0.025f, -0.025f) * s, p + new Vector2(0, -0.09f) * s, p + new Vector2(-0.025f, -0.025f) * s, p + new Vector2(-0.09f, 0) * s, p + new Vector2(-0.025f, 0.025f) * s));
                    break;
                case Detail.Bubbles:
                    // The puddle takes its colour from the stream, slightly darkened, so pools on
                    // the ground match the area's water; the detail colours go to the bubble and
                    // its ring.
                    shapes.Add(Ellipse(p, new Vector2(0.5f, 0.22f) * s, Dark(Hex(a.Stream), 0.9f).WithAlpha(0.7f)));
                    shapes.Add(Circle(p + new Vector2(0.08f, 0.03f), 0.09f * s, ca.WithAlpha(0.8f), cb, 0.015f));
                    break;
                case Detail.Embers:
                case Detail.Cracks:
                    // A separate walking point, because p must still mark the start when the ember
                    // dot is placed after the loop.
                    var q = p;
                    for (var k = 0; k < 3; k++)
                    {
                        // A random walk of three joined strokes: each starts where the last ended,
                        // moving at most 0.25 * s sideways and 0.2 * s up or down. The first
                        // stroke has the second colour, the other two the first.
                        var next = q + new Vector2(Between(rng, -0.25f, 0.25f), Between(rng, -0.2f, 0.2f)) * s;
                        shapes.Add(Line(q, next, k == 0 ? cb : ca, 0.04f));
                        q = next;
                    }
                    if (a.Detail == Detail.Embers) shapes.Add(Circle(p, 0.06f, cb));
                    break;
                case Detail.Leaves:
                case Detail.Ferns:
                    // Arguments are evaluated left to right, so the colour draw comes before the
                    // rotation draw. The second blade repeats both draws and may differ from the
                    // first in colour and angle.
                    shapes.Add(Ellipse(p, new Vector2(0.22f, 0.1f) * s, rng.Next(2) == 0 ? ca : cb, rotation: Between(rng, -60, 60)));
                    shapes.Add(Ellipse(p + new Vector2(0.08f, 0.05f), new Vector2(0.2f, 0.09f) * s, rng.Next(2) == 0 ? ca : cb, rotation: Between(rng, -60, 60)));
                    break;
                case Detail.Pebbles:
                case Detail.Shards:
                    // The contact shadow is common to both kinds and goes in first; the branch
                    // below then sets a flat stone or an upright splinter on it.
                    shapes.Add(Ellipse(p + new Vector2(0.01f, -0.015f), new Vector2(0.2f, 0.12f) * s, new Color(0, 0, 0, 0.18f)));
                    if (a.Detail == Detail.Shards)
                        shapes.Add(Poly(rng.Next(2) == 0 ? ca : cb, p + new Vector2(-0.05f, 0), p + new Vector2(0, 0.18f) * s, p + new Vector2(0.05f, 0)));
                    else shapes.Add(Ellipse(p, new Vector2(0.18f, 0.12f) * s, rng.Next(2) == 0 ? ca : cb, Dark(cb, 0.7f), 0.02f));
                    break;
                case Detail.Shells:
                    shapes.Add(Ellipse(p, new Vector2(0.16f, 0.12f) * s, rng.Next(2) == 0 ? ca : cb, Dark(ca, 0.7f), 0.02f));
                    shapes.Add(Line(p, p + new Vector2(0, 0.06f) * s, Dark(ca, 0.7f), 0.015f));
                    break;
                case Detail.Bones:
                    // The shaft runs 0.12 to each side and the knobs sit at 0.13, just past its
                    // ends, so they cover them.
                    shapes.Add(Line(p - new Vector2(0.12f, 0) * s, p + new Vector2(0.12f, 0) * s, ca, 0.04f));
                    shapes.Add(Circle(p - new Vector2(0.13f, 0) * s, 0.07f * s, ca));
                    shapes.Add(Circle(p + new Vector2(0.13f, 0) * s, 0.07f * s, ca));
                    break;
                case Detail.Grass:
                    var g = rng.Next(2) == 0 ? ca : cb;
                    // A zigzag outline of three blades: tips at 0.22, 0.26 and 0.2 times s, with
                    // dips at 0.03 between them and the feet on the ground line.
                    shapes.Add(Poly(g, p + new Vector2(-0.1f, 0), p + new Vector2(-0.13f, 0.22f) * s, p + new Vector2(-0.03f, 0.03f), p + new Vector2(0, 0.26f) * s,
                        p + new Vector2(0.03f, 0.03f), p + new Vector2(0.14f, 0.2f) * s, p + new Vector2(0.1f, 0)));
                    break;
            }
        }
        return new Sprite(a.Name + " details", shapes.ToArray());
    }

    /// <summary>The outline of the field: the stream or gap between the halves with its crossing,
    /// and the area's own props along the sides and behind the camp.</summary>
    public static Sprite Outline(int area)
    {
        var a = Areas[area];
        var rng = new Random(400 + area);
        var shapes = new List<Shape>();
        // Goes first, so that the props along the sides stand over the water rather than under it.
        // It also draws from the same generator, so a change in how many numbers Stream uses moves
        // the props as well.
        Stream(a, shapes, rng);
        var rows = 12;
        // Twelve props down each side, 1.45 apart, the left from -5.5 to 10.45 and the right 0.2
        // higher, so the two sides do not mirror each other. With a jitter of 0.3 either way,
        // neighbours in a column stay at least 0.85 apart.
        for (var i = 0; i < rows; i++)
        {
            PropAt(a, shapes, new Vector2(Left - Between(rng, 0.5f, 0.8f), -5.5f + i * 1.45f + Between(rng, -0.3f, 0.3f)), Between(rng, 0.75f, 1.05f), rng);
            PropAt(a, shapes, new Vector2(Right + Between(rng, 0.5f, 0.8f), -5.3f + i * 1.45f + Between(rng, -0.3f, 0.3f)), Between(rng, 0.75f, 1.05f), rng);
        }
        // Starts at -1 and steps 0.9 while below 5.65, so the last prop is at 5.3: eight in all,
        // before jitter. They stand 0.75 to 1.25 above the camp's top edge, clear of its rim.
        for (var x = Left - 0.25f; x < Right + 0.5f; x += 0.9f)
            PropAt(a, shapes, new Vector2(x + Between(rng, -0.2f, 0.2f), CampTop + Between(rng, 0.75f, 1.25f)), Between(rng, 0.9f, 1.2f), rng);
        return new Sprite(a.Name + " outline", shapes.ToArray());
    }

    /// <summary>
    /// Builds a closed ribbon across the whole field: the lower edge left to right, then the upper
    /// edge right to left. The reversed second pass matters, since two passes in the same direction
    /// would make the outline cross itself. The edges use different wave lengths and phases, so the
    /// width varies; the gap between y0 and y1 must stay above twice the amplitude or they could
    /// touch.
    /// </summary>
    private static Vector2[] Band(float y0, float y1, float amplitude, float phase)
    {
        var pts = new List<Vector2>();
        // 40 per 20 units gives 116 steps over 58 units, one point every 0.5. Both loops include
        // their end, so the ribbon has 234 points and reaches both field edges.
        var steps = Scattered(40);
        for (var i = 0; i <= steps; i++)
        {
            var x = FieldLeft + (FieldRight - FieldLeft) * i / steps;
            pts.Add(new Vector2(x, y0 + MathF.Sin(x * 1.7f + phase) * amplitude));
        }
        for (var i = steps; i >= 0; i--)
        {
            var x = FieldLeft + (FieldRight - FieldLeft) * i / steps;
            pts.Add(new Vector2(x, y1 + MathF.Sin(x * 1.3f + phase + 1.1f) * amplitude));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Appends the divide to the caller's list in order: bank, stream, light streak, surface marks,
    /// then the crossing on top of all of them.
    /// </summary>
    private static void Stream(Look a, List<Shape> shapes, Random rng)
    {
        var y = StreamY;
        // Three ribbons, each narrower than the one before: 1 unit of bank, 0.72 of stream and 0.3
        // of light. The separate phases keep their edges from running parallel.
        shapes.Add(Poly(Hex(a.Bank), Band(y - 0.5f, y + 0.5f, 0.06f, 0.4f)));
        shapes.Add(Poly(Hex(a.Stream), Band(y - 0.36f, y + 0.36f, 0.05f, 0.9f)));
        shapes.Add(Poly(Hex(a.StreamLight), Band(y - 0.14f, y + 0.16f, 0.04f, 2.1f)));
        for (var i = 0; i < Scattered(16); i++)
        {
            // Marks start within 0.22 of the middle, inside the stream, whose edge comes no nearer
            // than 0.31. An ice scratch can end 0.42 away, which is past the ice but still on the
            // bank.
            var p = new Vector2(Between(rng, FieldLeft, FieldRight), y + Between(rng, -0.22f, 0.22f));
            switch (a.Divide)
            {
                case Divide.Water:
                    shapes.Add(Ellipse(p, new Vector2(Between(rng, 0.3f, 0.6f), 0.05f), new Color(1, 1, 1, 0.45f)));
                    break;
                case Divide.Ice:
                    shapes.Add(Line(p, p + new Vector2(Between(rng, -0.4f, 0.4f), Between(rng, -0.2f, 0.2f)), new Color(1, 1, 1, 0.8f), 0.03f));
                    break;
                case Divide.Lava:
                    shapes.Add(Circle(p, Between(rng, 0.08f, 0.2f), Hex("#FFE27A").WithAlpha(0.8f)));
                    break;
                case Divide.Mud:
                    shapes.Add(Circle(p, Between(rng, 0.06f, 0.14f), Dark(Hex(a.Stream), 0.7f), Dark(Hex(a.Stream), 0.5f), 0.02f));
                    break;
                case Divide.Sand:
                    shapes.Add(Ellipse(p, new Vector2(Between(rng, 0.4f, 0.8f), 0.06f), Dark(Hex(a.Stream), 0.85f)));
                    break;
                case Divide.Chasm:
                    shapes.Add(Circle(p, Between(rng, 0.03f, 0.06f), Hex(a.StreamLight).WithAlpha(0.8f)));
                    break;
            }
        }
        // A crossing in the middle: planks over water and mud, stone slabs over sand, lava and gaps, ice blocks on ice.
        var cx = 2.2f;
        // The first two colours alternate between the slabs, and the third serves as outline and
        // side rails. Water and Mud fall to the default and get wood.
        var plank = a.Divide switch
        {
            Divide.Ice => ("#D4ECFA", "#E8F6FF", "#7AA6D0"),
            Divide.Lava or Divide.Chasm or Divide.Sand => ("#7E7068", "#948680", "#3E3430"),
            _ => ("#A8713F", "#B98047", "#6B4223"),
        };
        shapes.Add(RoundRect(new Vector2(cx, y + 0.02f), new Vector2(1.3f, 1.34f), new Color(0, 0, 0, 0.2f), roundness: 0.1f));
        // Seven slabs, each 0.15 deep, at 0.18 steps from -0.54 to 0.54 leave gaps of 0.03.
        // Together they reach about 0.615 either way, beyond the bank's widest 0.56, so the
        // crossing touches ground on both sides. The rails come after and cover the slab ends.
        for (var i = 0; i < 7; i++)
            shapes.Add(RoundRect(new Vector2(cx, y - 0.54f + i * 0.18f), new Vector2(1.16f, 0.15f), Hex(i % 2 == 0 ? plank.Item1 : plank.Item2), Hex(plank.Item3), 0.3f, 0.02f));
        shapes.Add(Rect(new Vector2(cx - 0.6f, y), new Vector2(0.07f, 1.3f), Hex(plank.Item3)));
        shapes.Add(Rect(new Vector2(cx + 0.6f, y), new Vector2(0.07f, 1.3f), Hex(plank.Item3)));
    }

    /// <summary>
    /// Draws one prop with its foot at p and its size multiplied by s, growing upwards from there.
    /// The generator is used by Reed alone, so giving an area reeds in place of another prop also
    /// shifts where its later props stand.
    /// </summary>
    private static void PropAt(Look a, List<Shape> shapes, Vector2 p, float s, Random rng)
    {
        var main = Hex(a.PropMain);
        var shade = Hex(a.PropShade);
        // The outline tone is derived from the shade colour, so a row of Areas needs no separate
        // outline colour. Most outline widths are not scaled by s, which keeps the line weight
        // even between small and large props.
        var ink = Dark(shade, 0.7f);
        shapes.Add(Ellipse(p + new Vector2(0.1f, -0.05f) * s, new Vector2(1.0f, 0.3f) * s, new Color(0, 0, 0, 0.25f)));
        switch (a.Prop)
        {
            case Prop.Tree:
                shapes.Add(Rect(p + new Vector2(0, 0.2f) * s, new Vector2(0.16f, 0.45f) * s, Hex("#6B4526")));
                // The two lower crowns go in before the main one, which covers where they meet;
                // the lighter spot comes last, up and to the left.
                shapes.Add(Circle(p + new Vector2(-0.25f, 0.6f) * s, 0.6f * s, shade, ink, 0.03f));
                shapes.Add(Circle(p + new Vector2(0.25f, 0.62f) * s, 0.6f * s, shade, ink, 0.03f));
                shapes.Add(Circle(p + new Vector2(0, 0.9f) * s, 0.7f * s, main, ink, 0.03f));
                shapes.Add(Circle(p + new Vector2(-0.1f, 1.0f) * s, 0.3f * s, Dark(main, 1.25f)));
                break;
            case Prop.Pine:
                shapes.Add(Rect(p + new Vector2(0, 0.15f) * s, new Vector2(0.14f, 0.3f) * s, Hex("#5A3A22")));
                for (var k = 0; k < 3; k++)
                {
                    // Tiers rise by 0.38 but are 0.6 tall, so each overlaps the one below by 0.22,
                    // while the width shrinks from 0.9 to 0.68 to 0.46. Both y and w already
                    // contain s and must not be multiplied by it again.
                    var y = (0.3f + k * 0.38f) * s;
                    var w = (0.9f - k * 0.22f) * s;
                    shapes.Add(Poly(k % 2 == 0 ? shade : main, ink, p + new Vector2(-w / 2, y), p + new Vector2(0, y + 0.6f * s), p + new Vector2(w / 2, y)));
                    // The snow cap fills the top 0.18 of the tier. At that height the tier is 0.15
                    // * w wide on each side of the middle and the snow 0.2 * w, so it hangs
                    // slightly over the edges.
                    shapes.Add(Poly(new Color(1, 1, 1, 0.9f), p + new Vector2(-w / 5, y + 0.42f * s), p + new Vector2(0, y + 0.6f * s), p + new Vector2(w / 5, y + 0.42f * s)));
                }
                break;
            case Prop.Cactus:
                shapes.Add(RoundRect(p + new Vector2(0, 0.55f) * s, new Vector2(0.26f, 1.1f) * s, main, ink, 1, 0.03f));
                shapes.Add(RoundRect(p + new Vector2(-0.24f, 0.6f) * s, new Vector2(0.16f, 0.46f) * s, shade, ink, 1, 0.03f));
                shapes.Add(RoundRect(p + new Vector2(0.24f, 0.75f) * s, new Vector2(0.16f, 0.4f) * s, shade, ink, 1, 0.03f));
                shapes.Add(Circle(p + new Vector2(0, 1.12f) * s, 0.12f * s, Hex("#F59AC1")));
                break;
            case Prop.DeadTree:
                shapes.Add(Line(p, p + new Vector2(0.05f, 1.2f) * s, main, 0.14f * s));
                // Branches start on the trunk: at height 0.7 the leaning trunk is about 0.03 to
                // the right, which is this start point. The twig at the end likewise begins on
                // this branch, so moving one stroke means moving those that grow from it.
                shapes.Add(Line(p + new Vector2(0.03f, 0.7f) * s, p + new Vector2(-0.45f, 1.1f) * s, main, 0.08f * s));
                shapes.Add(Line(p + new Vector2(0.04f, 0.9f) * s, p + new Vector2(0.4f, 1.3f) * s, main, 0.07f * s));
                shapes.Add(Line(p + new Vector2(-0.3f, 0.97f) * s, p + new Vector2(-0.38f, 1.3f) * s, shade, 0.05f * s));
                break;
            case Prop.Reed:
                for (var k = -2; k <= 2; k++)
                {
                    // Feet are 0.06 apart and tops 0.12, so the stalks fan out. Stalks -2, 0 and 2
                    // carry a head; for -1 the remainder is -1, not 1, and comparing with 0 treats
                    // both signs alike.
                    var top = p + new Vector2(k * 0.12f + Between(rng, -0.05f, 0.05f), 0.9f + Between(rng, -0.2f, 0.2f)) * s;
                    shapes.Add(Line(p + new Vector2(k * 0.06f, 0) * s, top, k % 2 == 0 ? main : shade, 0.05f * s));
                    if (k % 2 == 0) shapes.Add(RoundRect(top, new Vector2(0.09f, 0.26f) * s, Hex("#6A4A2A"), roundness: 1));
                }
                break;
            case Prop.Rock:
                shapes.Add(Poly(main, ink, p + new Vector2(-0.5f, -0.05f) * s, p + new Vector2(-0.38f, 0.42f) * s, p + new Vector2(-0.05f, 0.62f) * s,
                    p + new Vector2(0.36f, 0.46f) * s, p + new Vector2(0.5f, -0.02f) * s));
                shapes.Add(Poly(Dark(main, 1.3f), p + new Vector2(-0.3f, 0.36f) * s, p + new Vector2(-0.05f, 0.55f) * s, p + new Vector2(0.22f, 0.42f) * s, p + new Vector2(-0.02f, 0.25f) * s));
                // Depends on the divide and not on the prop alone: rocks in the Volcano row glow,
                // and those in Red canyon, which has a Chasm, do not.
                if (a.Divide == Divide.Lava) shapes.Add(Line(p + new Vector2(-0.2f, 0.1f) * s, p + new Vector2(0.1f, 0.3f) * s, Hex("#FF8A2A"), 0.04f));
                break;
            case Prop.Crystal:
                for (var k = -1; k <= 1; k++)
                {
                    // h includes s already, so points built from h are added unscaled, while the
                    // fixed offsets around them are multiplied by s. The middle crystal is 1.1
                    // tall against 0.7 for the outer two, and the shoulders sit at three quarters
                    // of the height.
                    var h = (k == 0 ? 1.1f : 0.7f) * s;
                    var b = p + new Vector2(k * 0.25f, 0) * s;
                    shapes.Add(Poly(k == 0 ? main : shade, ink, b + new Vector2(-0.14f, 0) * s, b + new Vector2(-0.14f, h * 0.75f), b + new Vector2(0, h), b + new Vector2(0.14f, h * 0.75f), b + new Vector2(0.14f, 0) * s));
                    shapes.Add(Poly(new Color(1, 1, 1, 0.45f), b + new Vector2(-0.08f, 0.05f) * s, b + new Vector2(-0.08f, h * 0.7f), b + new Vector2(0, h * 0.9f)));
                }
                break;
            case Prop.Palm:
                shapes.Add(Line(p, p + new Vector2(0.25f, 1.3f) * s, Hex("#8A6A3A"), 0.14f * s));
                for (var k = 0; k < 5; k++)
                {
                    // Five fronds from 27 to 153 degrees in steps of 31.5, symmetrical around
                    // straight up.
                    var ang = MathF.PI * (0.15f + 0.175f * k);
                    // Halving the sine and taking off 0.25 flattens and lowers the fan: the middle
                    // tip ends about 0.19 * s above the top of the trunk, the outer tips about
                    // 0.02 * s below it, so the outer fronds droop.
                    var tip = p + new Vector2(0.25f, 1.3f) * s + new Vector2(MathF.Cos(ang), MathF.Sin(ang) * 0.5f - 0.25f) * 0.75f * s;
                    shapes.Add(Poly(k % 2 == 0 ? main : shade, p + new Vector2(0.25f, 1.35f) * s, tip, p + new Vector2(0.25f, 1.22f) * s));
                }
                break;
            case Prop.Mushroom:
                shapes.Add(RoundRect(p + new Vector2(0, 0.3f) * s, new Vector2(0.22f, 0.6f) * s, Hex("#E8E0D0"), Hex("#8A8070"), 0.5f, 0.03f));
                shapes.Add(Ellipse(p + new Vector2(0, 0.65f) * s, new Vector2(0.9f, 0.5f) * s, main, ink, 0.04f));
                shapes.Add(Circle(p + new Vector2(-0.2f, 0.72f) * s, 0.12f * s, new Color(1, 1, 1, 0.7f)));
                shapes.Add(Circle(p + new Vector2(0.15f, 0.62f) * s, 0.09f * s, new Color(1, 1, 1, 0.7f)));
                break;
            case Prop.Tombstone:
                shapes.Add(RoundRect(p + new Vector2(0, 0.38f) * s, new Vector2(0.5f, 0.76f) * s, main, ink, 0.6f, 0.04f));
                // A cross made of two strokes; their ends scale with s but their thickness stays
                // 0.05.
                shapes.Add(Line(p + new Vector2(0, 0.25f) * s, p + new Vector2(0, 0.6f) * s, shade, 0.05f));
                shapes.Add(Line(p + new Vector2(-0.1f, 0.5f) * s, p + new Vector2(0.1f, 0.5f) * s, shade, 0.05f));
                break;
            case Prop.Acacia:
                shapes.Add(Line(p, p + new Vector2(0.05f, 0.8f) * s, Hex("#6B4526"), 0.12f * s));
                shapes.Add(Line(p + new Vector2(0.03f, 0.6f) * s, p + new Vector2(-0.35f, 0.95f) * s, Hex("#6B4526"), 0.07f * s));
                shapes.Add(Ellipse(p + new Vector2(0, 1.05f) * s, new Vector2(1.5f, 0.36f) * s, main, ink, 0.03f));
                shapes.Add(Ellipse(p + new Vector2(-0.1f, 1.12f) * s, new Vector2(0.9f, 0.18f) * s, Dark(main, 1.2f)));
                break;
            case Prop.Bamboo:
                for (var k = -1; k <= 1; k++)
                {
                    var b = p + new Vector2(k * 0.2f, 0) * s;
                    // Heights are 0.95, 1.1 and 1.25 times s from left to right. Since s is inside
                    // h, the joints at a quarter, half and three quarters use h directly.
                    var h = (1.1f + k * 0.15f) * s;
                    shapes.Add(Rect(b + new Vector2(0, h / 2), new Vector2(0.11f * s, h), k == 0 ? main : shade));
                    for (var j = 1; j < 4; j++) shapes.Add(Rect(b + new Vector2(0, h * j / 4), new Vector2(0.14f * s, 0.03f), ink));
                    shapes.Add(Ellipse(b + new Vector2(0.12f, h * 0.8f), new Vector2(0.3f, 0.1f) * s, main, rotation: 25));
                }
                break;
        }
    }

    /// <summary>One board cell of the area: a tile in the area's colours with a lit top edge.</summary>
    public static Sprite Cell(int area)
    {
        var a = Areas[area];
        var tile = Hex(a.Tile);
        // Drawn around the origin, so whoever uses the tile has to place it on its cell. The dark
        // slab below is set 0.05 lower and shows about 0.08 under the tile as its thickness. At 1
        // unit wide against a spacing of 1.1, neighbouring tiles leave 0.1 of the frame visible.
        return new Sprite(a.Name + " cell",
            RoundRect(new Vector2(0, -0.05f), new Vector2(1.0f, 1.0f), Dark(Hex(a.TileEdge), 0.85f), roundness: 0.22f),
            RoundRect(new Vector2(0, 0.01f), new Vector2(0.98f, 0.96f), tile, Hex(a.TileEdge), 0.22f, 0.03f),
            RoundRect(new Vector2(0, 0.3f), new Vector2(0.72f, 0.12f), new Color(1, 1, 1, 0.3f), roundness: 1));
    }

    /// <summary>The area's emblem for the progress strip, in unit size: a round badge and its sign.</summary>
    public static Sprite Emblem(int area) => Emblem(area < Areas.Length ? Areas[area] : Beyond);

    /// <summary>
    /// Takes a Look instead of an index so that Beyond, which is not in Areas, can be drawn too.
    /// The public overload passes Beyond for any index from Areas.Length up, so 16 yields the
    /// crown; a negative index still throws.
    /// </summary>
    private static Sprite Emblem(Look a)
    {
        var badge = Hex(a.Badge);
        var sign = Hex(a.Symbol);
        var ink = Dark(badge, 0.55f);
        // Shadow, pale rim and coloured disc are common to all emblems. The sign is added over
        // them and has to fit within the inner disc.
        var s = new List<Shape>
        {
            Circle(new Vector2(0, -0.03f), 0.96f, new Color(0, 0, 0, 0.3f)),
            Circle(Vector2.Zero, 0.94f, Hex("#F6E7B8"), Hex("#8A6A2A"), 0.05f),
            Circle(Vector2.Zero, 0.78f, badge, ink, 0.04f),
        };
        var o = Vector2.Zero;
        switch (a.Mark)
        {
            case Mark.Flower:
            case Mark.Blossom:
                for (var k = 0; k < 5; k++)
                {
                    // Starting at 90 degrees puts the first petal straight up, at (0, 0.17); the
                    // others follow every 72 degrees.
                    var ang = MathF.PI / 2 + k * MathF.Tau / 5;
                    s.Add(Circle(new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 0.17f, 0.24f, sign, ink, 0.025f));
                }
                s.Add(Circle(o, 0.16f, a.Mark == Mark.Flower ? Hex("#E89A2A") : Hex("#F2D06A")));
                break;
            case Mark.Sun:
                for (var k = 0; k < 8; k++)
                {
                    var ang = k * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                    // d turned by 90 degrees, used to give each ray its width: the tip is 0.36
                    // from the centre, the base 0.22, with 0.07 to either side.
                    var n = new Vector2(-d.Y, d.X);
                    s.Add(Poly(sign, d * 0.36f, d * 0.22f + n * 0.07f, d * 0.22f - n * 0.07f));
                }
                s.Add(Circle(o, 0.36f, sign, ink, 0.03f));
                break;
            case Mark.Snowflake:
            case Mark.Iceberg:
                // Iceberg is finished in this branch, and its break leaves the whole switch, so
                // the snowflake loop below does not run for it. Points reads its numbers as x, y
                // pairs.
                if (a.Mark == Mark.Iceberg)
                {
                    s.Add(Poly(sign, ink, Points(-0.3f, -0.12f, -0.12f, 0.3f, 0.02f, 0.12f, 0.12f, 0.22f, 0.3f, -0.12f)));
                    s.Add(Rect(new Vector2(0, -0.2f), new Vector2(0.62f, 0.08f), Dark(badge, 0.75f)));
                    break;
                }
                for (var k = 0; k < 3; k++)
                {
                    // Three strokes at 0, 60 and 120 degrees run through the centre in both
                    // directions, which makes six arms of length 0.3.
                    var ang = k * MathF.PI / 3;
                    var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * 0.3f;
                    s.Add(Line(-d, d, sign, 0.06f));
                    foreach (var e in new[] { d, -d })
                    {
                        // At right angles to the arm and 0.3 of its length, so 0.09. Each twig
                        // leaves the arm at 65 percent of its length and ends level with 90
                        // percent, 0.09 to one side.
                        var n = new Vector2(-e.Y, e.X) * 0.3f;
                        s.Add(Line(e * 0.65f, e * 0.65f + e * 0.25f + n, sign, 0.04f));
                        s.Add(Line(e * 0.65f, e * 0.65f + e * 0.25f - n, sign, 0.04f));
                    }
                }
                break;
            case Mark.Lily:
                s.Add(Ellipse(new Vector2(0, -0.12f), new Vector2(0.56f, 0.26f), Hex("#6E9A3A"), Hex("#3E5A1E"), 0.025f));
                for (var k = -1; k <= 1; k++)
                    s.Add(Poly(sign, ink, new Vector2(k * 0.12f - 0.08f, -0.05f), new Vector2(k * 0.16f, 0.22f - Math.Abs(k) * 0.05f), new Vector2(k * 0.12f + 0.08f, -0.05f)));
                break;
            case Mark.Flame:
                s.Add(Poly(sign, ink, Points(-0.22f, -0.22f, -0.26f, 0.02f, -0.1f, 0.12f, -0.06f, 0.34f, 0.08f, 0.16f, 0.14f, 0.3f, 0.26f, 0.02f, 0.22f, -0.22f)));
                // The pale core needs the flame beneath it, since it lies wholly inside that
                // outline.
                s.Add(Poly(Hex("#FFF2B0"), Points(-0.1f, -0.2f, -0.12f, -0.02f, 0, 0.08f, 0.1f, -0.02f, 0.1f, -0.2f)));
                break;
            case Mark.Leaf:
            case Mark.Fern:
                s.Add(Ellipse(o, new Vector2(0.36f, 0.62f), sign, ink, 0.03f, rotation: a.Mark == Mark.Leaf ? -30 : 20));
                s.Add(Line(new Vector2(-0.14f, -0.26f), new Vector2(0.14f, 0.26f), ink, 0.03f));
                break;
            case Mark.Mesa:
                s.Add(Poly(sign, ink, Points(-0.32f, -0.2f, -0.22f, 0.12f, 0.2f, 0.12f, 0.32f, -0.2f)));
                s.Add(Rect(new Vector2(0, 0.0f), new Vector2(0.46f, 0.04f), Dark(sign, 0.8f)));
                break;
            case Mark.Crystal:
                s.Add(Poly(sign, ink, Points(-0.16f, -0.28f, -0.2f, 0.08f, 0, 0.34f, 0.2f, 0.08f, 0.16f, -0.28f)));
                s.Add(Poly(new Color(1, 1, 1, 0.5f), Points(-0.1f, -0.22f, -0.12f, 0.06f, 0, 0.24f)));
                break;
            case Mark.Wave:
                for (var k = 0; k < 2; k++)
                {
                    // Two crests, at 0.1 and -0.12. The outline follows the upper edge left to
                    // right and returns along the same curve 0.08 lower, giving a ribbon of even
                    // height.
                    var y = 0.1f - k * 0.22f;
                    s.Add(Poly(sign, Points(-0.32f, y - 0.06f, -0.16f, y + 0.1f, 0, y - 0.04f, 0.16f, y + 0.1f, 0.32f, y - 0.06f, 0.32f, y - 0.14f, 0.16f, y + 0.02f, 0, y - 0.12f, -0.16f, y + 0.02f, -0.32f, y - 0.14f)));
                }
                break;
            case Mark.Moon:
                s.Add(Circle(o, 0.5f, sign));
                // The crescent is made by covering part of the full disc with a second one in the
                // badge's colour. It must keep that colour and come second, or a blot would show
                // instead of a cut.
                s.Add(Circle(new Vector2(0.14f, 0.08f), 0.44f, badge));
                break;
            case Mark.Acacia:
                s.Add(Line(new Vector2(0, -0.28f), new Vector2(0, 0.06f), sign, 0.07f));
                s.Add(Ellipse(new Vector2(0, 0.12f), new Vector2(0.6f, 0.2f), sign));
                break;
            case Mark.Star:
            case Mark.Crown:
                // Crown ends here with its own break, like Iceberg above, so the ten star points
                // are computed for Star alone.
                if (a.Mark == Mark.Crown)
                {
                    s.Add(Poly(sign, ink, Points(-0.3f, -0.2f, -0.32f, 0.18f, -0.15f, 0.02f, 0, 0.26f, 0.15f, 0.02f, 0.32f, 0.18f, 0.3f, -0.2f)));
                    break;
                }
                var pts = new Vector2[10];
                for (var k = 0; k < 10; k++)
                {
                    // Ten points 36 degrees apart from the top: even ones reach out to 0.34 and
                    // odd ones to 0.15, which gives five tips with notches between them.
                    var ang = MathF.PI / 2 + k * MathF.PI / 5;
                    pts[k] = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (k % 2 == 0 ? 0.34f : 0.15f);
                }
                s.Add(Poly(sign, ink, pts));
                break;
            case Mark.Skull:
                s.Add(Circle(new Vector2(0, 0.06f), 0.46f, sign, ink, 0.03f));
                s.Add(RoundRect(new Vector2(0, -0.17f), new Vector2(0.26f, 0.16f), sign, ink, 0.3f, 0.03f));
                // The sockets use the dark outline tone and follow the skull and jaw, which would
                // otherwise cover them.
                s.Add(Circle(new Vector2(-0.1f, 0.06f), 0.13f, ink));
                s.Add(Circle(new Vector2(0.1f, 0.06f), 0.13f, ink));
                break;
        }
        return new Sprite(a.Name + " emblem", s.ToArray());
    }
}
