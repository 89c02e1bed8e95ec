/*
 * Paints a static backdrop as one sprite. Build measures the area from the camera's position and
 * size and the window's aspect, fills one shape list from back to front (bands, trodden strip,
 * scattered details, trees) and gives it to a single renderer on the backdrop layer. The camera
 * must be placed and sized before the call, because the area is measured only once.
 */
using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;
using static MergeBattle.Game.Interface.Controls;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Scenes;

/// <summary>The field the armies fight on: grass in soft bands, a trodden middle, tufts, stones
/// and flowers, and a line of trees at the far edge. Drawn behind everything.</summary>
public static class Battlefield
{
    public static void Build(World world, Camera cam)
    {
        var root = world.CreateObject("Battlefield");
        // Shapes are laid out in world coordinates around the camera. The half extents reach past
        // the view by 1 and 3 units: size 5.5 with aspect 1.6 gives 6.5 and 11.8.
        var p = cam.Transform.Position;
        var halfH = cam.OrthographicSize + 1;
        var halfW = cam.OrthographicSize * Math.Max(0.3f, world.Screen.Aspect) + 3;
        var rng = new Random(1234);
        var shapes = new List<Shape>();
        var bands = 12;
        for (var i = 0; i < bands; i++)
        {
            // Each band is 0.02 taller than its share of the height, so neighbours overlap and no
            // seam shows between them.
            var y = p.Y - halfH + (i + 0.5f) * 2 * halfH / bands;
            var k = i % 2 == 0 ? 1f : 0.94f;
            shapes.Add(Shapes.Rect(new Vector2(p.X, y), new Vector2(2 * halfW, 2 * halfH / bands + 0.02f), new Color(0.36f * k, 0.6f * k, 0.3f * k), null));
        }
        // A trodden strip between the armies.
        shapes.Add(Shapes.Ellipse(new Vector2(p.X, p.Y - 0.4f), new Vector2(2 * halfW * 0.9f, 2.8f), new Color(0.52f, 0.6f, 0.34f, 0.55f), null));
        shapes.Add(Shapes.Ellipse(new Vector2(p.X, p.Y - 0.4f), new Vector2(2 * halfW * 0.6f, 1.4f), new Color(0.6f, 0.58f, 0.38f, 0.45f), null));
        for (var i = 0; i < 70; i++)
        {
            var at = new Vector2(p.X + (float)(rng.NextDouble() * 2 - 1) * halfW, p.Y + (float)(rng.NextDouble() * 2 - 1) * halfH);
            // 0–5 is a tuft, 6–7 a stone, 8 a yellow flower and 9 a pink one. Stones draw one more
            // random number for their size, so changing this loop moves the later details and the
            // trees too.
            var kind = rng.Next(10);
            if (kind < 6)
            {
                var g = new Color(0.25f, 0.48f, 0.22f);
                shapes.Add(Shapes.Line(at, at + new Vector2(-0.06f, 0.16f), g, 0.03f));
                shapes.Add(Shapes.Line(at, at + new Vector2(0.0f, 0.2f), g, 0.03f));
                shapes.Add(Shapes.Line(at, at + new Vector2(0.07f, 0.15f), g, 0.03f));
            }
            else if (kind < 8)
            {
                var s = 0.1f + (float)rng.NextDouble() * 0.14f;
                shapes.Add(Shapes.Ellipse(at, new Vector2(s * 1.4f, s), new Color(0.55f, 0.56f, 0.52f), new Color(0.3f, 0.31f, 0.3f)));
            }
            else
            {
                var petal = kind == 8 ? new Color(0.98f, 0.92f, 0.5f) : new Color(0.95f, 0.7f, 0.8f);
                shapes.Add(Shapes.Circle(at, 0.09f, petal, null));
                shapes.Add(Shapes.Circle(at, 0.035f, new Color(0.95f, 0.6f, 0.2f), null));
            }
        }
        // Trees along the far edge.
        var top = p.Y + halfH - 0.6f;
        // The step is drawn after each tree, 0.9 to 1.3 units, which keeps the row irregular but
        // the same on each run.
        for (var x = p.X - halfW; x < p.X + halfW; x += 0.9f + (float)rng.NextDouble() * 0.4f)
        {
            var h = 0.9f + (float)rng.NextDouble() * 0.5f;
            shapes.Add(Shapes.Rect(new Vector2(x, top - 0.2f), new Vector2(0.14f, 0.5f), new Color(0.38f, 0.26f, 0.16f), null));
            shapes.Add(Shapes.Circle(new Vector2(x, top + h * 0.35f), h, new Color(0.18f, 0.38f, 0.2f), new Color(0.1f, 0.22f, 0.12f)));
            shapes.Add(Shapes.Circle(new Vector2(x - h * 0.18f, top + h * 0.48f), h * 0.45f, new Color(0.26f, 0.5f, 0.26f), null));
        }
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("battlefield", shapes.ToArray());
        r.SortingLayer = Layers.Backdrop;
    }
}
