using System.Numerics;
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop.Tests;

/// <summary>The scenery drawn from pictures gives exactly the picture of drawing every shape.</summary>
[Collection(InProcessWindow.Name)]
public class SceneryPictureTests
{
    // One set of sprites for every frame, as a scene keeps them.
    private static readonly Sprite ground, ripple, bridge, fighter;

    static SceneryPictureTests()
    {
        ground = new Sprite("Ground",
            Shapes.Rect(Vector2.Zero, new Vector2(4, 6), new Color(0.4f, 0.6f, 0.3f)),
            Shapes.Ellipse(new Vector2(-1, 2), new Vector2(2, 1), new Color(1, 1, 1, 0.35f)),
            Shapes.Circle(new Vector2(1, -2), 1.5f, new Color(0.1f, 0.2f, 0.8f, 0.6f)));
        ripple = new Sprite("Ripple", Shapes.Ellipse(Vector2.Zero, new Vector2(0.8f, 0.1f), new Color(1, 1, 1, 0.5f)));
        bridge = new Sprite("Bridge",
            Shapes.RoundRect(Vector2.Zero, new Vector2(1.5f, 3), new Color(0.5f, 0.3f, 0.1f, 0.8f), new Color(0.2f, 0.1f, 0, 0.9f), 0.3f, 0.05f),
            Shapes.Rect(new Vector2(0, 1), new Vector2(2, 0.2f), new Color(0, 0, 0, 0.25f)));
        fighter = new Sprite("Fighter", Shapes.Circle(Vector2.Zero, 0.6f, new Color(0.9f, 0.2f, 0.2f)));
    }

    private static DrawList Scene(float drift)
    {
        var list = new DrawList { ScreenWidth = 540, ScreenHeight = 960, CameraHalfHeight = 5, Background = new Color(0.2f, 0.3f, 0.1f) };
        for (var i = 0; i < 4; i++) list.AddSprite(ground, Matrix3x2.CreateTranslation(i - 1.5f, 0), Color.White, Color.Black, -10, i, 0);
        list.AddSprite(ripple, Matrix3x2.CreateTranslation(-0.5f + drift, -2), Color.White, Color.Black, -10, 10, 0);
        for (var i = 0; i < 4; i++) list.AddSprite(bridge, Matrix3x2.CreateRotation(i * 0.3f) * Matrix3x2.CreateTranslation(i * 0.4f - 1, -2), Color.White, Color.Black, -10, 20 + i, 0);
        list.StaticCount = list.World.Count;
        list.AddSprite(fighter, Matrix3x2.CreateTranslation(drift, 0), Color.White, Color.Black, 0, 0, 0);
        return list;
    }

    private static Screenshot Shoot(DrawBackend backend, string path, int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            RL.BeginDrawing();
            backend.Draw(Scene(f * 0.1f));
            if (f + 1 < frames) RL.EndDrawing();
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, path);
        RL.UnloadImage(image);
        RL.EndDrawing();
        return Screenshot.Read(path);
    }

    [DisplayFact]
    public void Pictures_and_direct_drawing_give_the_same_pixels()
    {
        using var temp = new TempFolder();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(540, 960, "scenery");
        try
        {
            using var text = new TextDrawer();
            using var direct = new DrawBackend(text) { KeepScenery = false };
            using var kept = new DrawBackend(text);
            var expected = Shoot(direct, temp.File("direct.png"), 4);
            var actual = Shoot(kept, temp.File("kept.png"), 4);
            var differing = 0;
            for (var y = 0; y < expected.Height; y++)
                for (var x = 0; x < expected.Width; x++)
                {
                    var (a, b) = (expected[x, y], actual[x, y]);
                    // Colours kept premultiplied in eight bits round to within two steps.
                    if (Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))) > 2) differing++;
                }
            Assert.True(differing == 0, $"{differing} pixels differ");
        }
        finally { RL.CloseWindow(); }
    }
}
