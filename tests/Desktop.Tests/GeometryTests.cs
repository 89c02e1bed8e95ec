/*
 * Checks the drawing mathematics with plain numbers, without a window: colour mixing, the
 * world-to-screen matrix, triangles, rounded corners, strokes and the frame for text. World
 * coordinates have y up and the screen has y down, which decides the signs in several tests.
 * Shapes are judged by properties such as area, distance and range rather than by exact point
 * lists, so the order of points inside a result may change freely.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop.Tests;

public class GeometryTests
{
    [Fact]
    public void Mix_dark_tint_flashes_and_tint_multiplies()
    {
        var shape = new MergeBattle.Engine.Color(0.5f, 0.8f, 1, 1);
        var tint = new MergeBattle.Engine.Color(1, 0.5f, 0.5f, 0.5f);
        // Black as the dark tint adds nothing, leaving shape times tint: green is 0.8 × 0.5 = 0.4.
        var plain = Geometry.Mix(shape, tint, MergeBattle.Engine.Color.Black);
        Assert.Equal(new MergeBattle.Engine.Color(0.5f, 0.4f, 0.5f, 0.5f), plain);
        // White drives every colour channel to 1, but alpha still comes from shape and tint: 1 ×
        // 0.5.
        var flash = Geometry.Mix(shape, tint, MergeBattle.Engine.Color.White);
        Assert.Equal(new MergeBattle.Engine.Color(1, 1, 1, 0.5f), flash);
        // A half-strength flash moves red half way to white, from 0.5 to 0.75.
        var half = Geometry.Mix(shape, MergeBattle.Engine.Color.White, new MergeBattle.Engine.Color(0.5f, 0.5f, 0.5f));
        Assert.Equal(0.75f, half.r, 4);
    }

    [Fact]
    public void World_to_screen_puts_the_camera_in_the_middle_with_y_down()
    {
        // The view size 5 is half the height in world units, so 960 pixels cover 10 units at 96
        // pixels each. With the camera at y 3, the top edge is y 8 and the bottom edge y −2.
        var m = Geometry.WorldToScreen(new Vector2(2, 3), 5, 540, 960);
        Assert.Equal(new Vector2(270, 480), Vector2.Transform(new Vector2(2, 3), m));
        Assert.Equal(0, Vector2.Transform(new Vector2(2, 8), m).Y, 3);
        Assert.Equal(960, Vector2.Transform(new Vector2(2, -2), m).Y, 3);
    }

    private static float Area(List<Vector2> p, List<int> tris)
    {
        var sum = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            Vector2 a = p[tris[i]], b = p[tris[i + 1]], c = p[tris[i + 2]];
            // Each triangle counts as positive whatever its winding, so overlaps and triangles
            // outside the shape make the sum too large instead of cancelling out.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        return sum;
    }

    public static TheoryData<Vector2[]> Polygons => new()
    {
        // An arrow (concave), an L (concave), both windings of a square.
        new Vector2[] { new(0, 0), new(4, 2), new(0, 4), new(1, 2) },
        new Vector2[] { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) },
        new Vector2[] { new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0), new(0, 0) },
        new Vector2[] { new(0, 0), new(0, 2), new(2, 2), new(2, 0) },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangulate_covers_the_polygon_exactly(Vector2[] corners)
    {
        var p = corners.ToList();
        var tris = new List<int>();
        Geometry.Triangulate(p, tris);
        Assert.Equal((p.Count - 2) * 3, tris.Count);
        // The area catches a wrong cut. The arrow covers 6; split between its two back corners,
        // (0,0) and (0,4), it would give 8 + 2 = 10.
        Assert.Equal(MathF.Abs(Geometry.SignedArea(p)), Area(p, tris), 3);
    }

    [Fact]
    public void Rounded_rect_corners_stay_round_when_stretched()
    {
        // A unit panel stretched to 400 × 100 pixels, as interface images are drawn.
        var points = new List<Vector2>();
        Geometry.RoundedRect(points, Matrix3x2.CreateScale(400, 100), Vector2.One, 1);
        // The radius is half the shorter side in pixels, 50, so this arc's centre is (150, 0). A
        // radius stretched with the panel would give an ellipse, and the distances below would
        // differ.
        var corner = new Vector2(200 - 50, 50 - 50);
        var arc = points.Where(p => p.X >= corner.X - 0.01f && p.Y <= 0.01f && p.Y >= -50.01f).ToList();
        Assert.True(arc.Count >= 3);
        foreach (var p in arc) Assert.Equal(50, Vector2.Distance(p, corner), 2);
        Assert.All(points, p => Assert.True(MathF.Abs(p.X) <= 200.01f && MathF.Abs(p.Y) <= 50.01f));
    }

    [Fact]
    public void Is_convex_tells_arrows_from_squares()
    {
        Assert.False(Geometry.IsConvex([new(0, 0), new(4, 2), new(0, 4), new(1, 2)]));
        Assert.True(Geometry.IsConvex([new(0, 0), new(0, 2), new(2, 2), new(2, 0)]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Inner_stroke_lies_inside_for_either_winding(bool reversed)
    {
        // The corner (10, 10) is there twice on purpose: an edge of no length has no direction,
        // and must not throw the stroke off.
        List<Vector2> square = [new(0, 0), new(10, 0), new(10, 10), new(10, 10), new(0, 10)];
        if (reversed) square.Reverse();
        var strip = new List<Vector2>();
        Geometry.InnerStroke(square, 2, strip);
        // The strip alternates outer and inner points, so the odd entries are the inner ones. A
        // stroke of 2 in a square of 10 puts them between 2 and 8.
        for (var i = 1; i < strip.Count; i += 2)
        {
            Assert.InRange(strip[i].X, 1.99f, 8.01f);
            Assert.InRange(strip[i].Y, 1.99f, 8.01f);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 30)]
    [InlineData(-1, 90)]
    public void Text_frame_reads_left_to_right_under_a_facing_flip(float facing, float degrees)
    {
        // Fighters face right with a local x scale of −1; their labels must not read backwards.
        var screen = Geometry.WorldToScreen(Vector2.Zero, 5, 500, 1000);
        // The flip comes before the turn, as for a mirrored fighter that is then rotated. The
        // screen shows 10 units over 1000 pixels, so the scale is 100, and it must stay positive
        // under the flip.
        var m = Matrix3x2.CreateScale(facing, 1) * Matrix3x2.CreateRotation(degrees * Mathf.Deg2Rad) * screen;
        var (rotation, scale) = Geometry.TextFrame(m);
        Assert.Equal(100, scale, 3);
        // A turn to the left in the world (y up) is anticlockwise on the y-down screen.
        Assert.Equal(-degrees, rotation, 2);
    }
}
