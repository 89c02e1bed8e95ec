/*
 * Draws the same frames through two kinds of DrawBackend, one with its keeping of pictures
 * switched off and one with its defaults, and compares the last frame of each pixel by pixel.
 * Scene and Dialog build a frame's draw list from its drift or number alone, so both backends get
 * equal input. Shoot plays the frames and saves the last as a PNG, and Differing counts the pixels
 * that are too far apart. The window belongs to the whole process, so the class joins a collection
 * whose tests do not run beside each other.
 */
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
        // Translucent shapes lie over others here and in the bridge, so a wrong blending order or
        // a rounding error shows in the pixels.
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

    /// <summary>
    /// The drift moves the ripple and the fighter while the ground and bridges stay put, so a kept
    /// picture that went stale would differ from direct drawing.
    /// </summary>
    private static DrawList Scene(float drift)
    {
        var list = new DrawList { ScreenWidth = 540, ScreenHeight = 960, CameraHalfHeight = 5, Background = new Color(0.2f, 0.3f, 0.1f) };
        for (var i = 0; i < 4; i++) list.AddSprite(ground, Matrix3x2.CreateTranslation(i - 1.5f, 0), Color.White, Color.Black, -10, i, 0);
        // Order 10 puts the ripple between the grounds (0 to 3) and the bridges (20 to 23): a
        // moving item with still ones both under and over it.
        list.AddSprite(ripple, Matrix3x2.CreateTranslation(-0.5f + drift, -2), Color.White, Color.Black, -10, 10, 0);
        for (var i = 0; i < 4; i++) list.AddSprite(bridge, Matrix3x2.CreateRotation(i * 0.3f) * Matrix3x2.CreateTranslation(i * 0.4f - 1, -2), Color.White, Color.Black, -10, 20 + i, 0);
        // Must be set before the fighter is added: the count is 9, four grounds, the ripple and
        // four bridges, and the fighter falls outside it.
        list.StaticCount = list.World.Count;
        list.AddSprite(fighter, Matrix3x2.CreateTranslation(drift, 0), Color.White, Color.Black, 0, 0, 0);
        return list;
    }

    private static readonly Sprite panel = new("Panel",
        Shapes.RoundRect(Vector2.Zero, Vector2.One, new Color(0.2f, 0.25f, 0.5f, 0.95f), new Color(1, 0.8f, 0.2f), 0.2f, 0.02f));
    private static readonly Sprite rays = new("Rays",
        Shapes.Poly(new Color(1, 0.9f, 0.5f, 0.3f), new Vector2(0, 0), new Vector2(0.5f, 0.1f), new Vector2(0.5f, -0.1f)),
        Shapes.Circle(Vector2.Zero, 0.4f, new Color(1, 1, 1, 0.2f)));

    /// <summary>The scene with a result screen over it: a shade, turning rays, a dialog of panels
    /// and outlined texts, a label that changes at frame 30, and a clipped item.</summary>
    private static DrawList Dialog(int frame)
    {
        // The world keeps moving under the dialog, so whatever is kept of the interface has to
        // blend over a background that changes each frame.
        var list = Scene(frame * 0.1f);
        void Item(Sprite sprite, Matrix3x2 m, Color tint, Vector4 clip = default) =>
            list.Interface.Add(new DrawItem { Kind = DrawKind.Sprite, Sprite = sprite, Matrix = m, Tint = tint, Dark = Color.Black, Clip = clip });
        void Text(string s, Vector2 at, float size, Color? outline) =>
            list.Interface.Add(new DrawItem { Kind = DrawKind.Text, Text = s, Matrix = Matrix3x2.CreateTranslation(at), Size = size, Tint = Color.White, Outline = outline, Align = TextAlign.Center });
        Item(panel, Matrix3x2.CreateScale(540, 960) * Matrix3x2.CreateTranslation(270, 480), new Color(0, 0, 0, 0.6f));
        Item(rays, Matrix3x2.CreateScale(700) * Matrix3x2.CreateRotation(frame * 0.05f) * Matrix3x2.CreateTranslation(270, 400), Color.White);
        // The position is off whole pixels on purpose of the comparison: a picture laid down a
        // fraction of a pixel away would change the panel's edges.
        Item(panel, Matrix3x2.CreateScale(420, 500) * Matrix3x2.CreateTranslation(275.3f, 420.6f), Color.White);
        Item(panel, Matrix3x2.CreateScale(300, 80) * Matrix3x2.CreateTranslation(270, 200), new Color(1, 0.9f, 0.4f, 0.9f));
        Text("VICTORY!", new Vector2(270.4f, 200.2f), 48, new Color(0.1f, 0.05f, 0.1f));
        Text("×3  ×5  ×2", new Vector2(270, 420), 30, new Color(0.1f, 0.05f, 0.1f, 0.8f));
        Text(frame < 30 ? "100" : "300", new Vector2(270, 560), 36, null);
        Item(panel, Matrix3x2.CreateScale(240, 70) * Matrix3x2.CreateTranslation(270, 700), new Color(0.3f, 0.8f, 0.4f));
        Text("CLAIM", new Vector2(270, 700), 34, new Color(0, 0.2f, 0));
        Item(panel, Matrix3x2.CreateScale(200, 60) * Matrix3x2.CreateTranslation(270, 820), Color.White, new Vector4(200, 800, 100, 30));
        return list;
    }

    /// <summary>
    /// Plays frames 0 to frames - 1 and returns the last one; frames must be at least 1. Earlier
    /// frames matter because a backend can carry pictures from one to the next. Without a scene
    /// function, frame f is Scene with a drift of f * 0.1, so four frames end at 0.3.
    /// </summary>
    private static Screenshot Shoot(DrawBackend backend, string path, int frames, Func<int, DrawList>? scene = null)
    {
        for (var f = 0; f < frames; f++)
        {
            RL.BeginDrawing();
            backend.Draw(scene?.Invoke(f) ?? Scene(f * 0.1f));
            // The last frame is left open, since ending it swaps the buffers and the screen is
            // read below before that happens.
            if (f + 1 < frames) RL.EndDrawing();
        }
        // raylib gathers draw calls into a batch; without this flush the last of them could be
        // missing from the image read back.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, path);
        RL.UnloadImage(image);
        RL.EndDrawing();
        return Screenshot.Read(path);
    }

    /// <summary>Pixels whose colour differs by more than <paramref name="steps"/> steps of 255.</summary>
    private static int Differing(Screenshot expected, Screenshot actual, int steps = 2)
    {
        var differing = 0;
        for (var y = 0; y < expected.Height; y++)
            for (var x = 0; x < expected.Width; x++)
            {
                // The largest of the three channel differences decides, and alpha is not compared.
                // (10, 20, 30) against (12, 20, 33) gives 3, which counts at the default of 2
                // steps but not at 4.
                var (a, b) = (expected[x, y], actual[x, y]);
                if (Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))) > steps) differing++;
            }
        return differing;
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
            // The drawers need the open window's graphics context. Being declared inside the try
            // block, they are disposed before the finally closes the window.
            using var text = new TextDrawer();
            using var direct = new DrawBackend(text) { KeepScenery = false };
            using var kept = new DrawBackend(text);
            var expected = Shoot(direct, temp.File("direct.png"), 4);
            var actual = Shoot(kept, temp.File("kept.png"), 4);
            // Colours kept premultiplied in eight bits round to within two steps.
            var differing = Differing(expected, actual);
            Assert.True(differing == 0, $"{differing} pixels differ");

            // A resting dialog laid from pictures, before and after its label changed.
            using var directUi = new DrawBackend(text) { KeepScenery = false, KeepInterface = false };
            using var keptUi = new DrawBackend(text);
            // Frames count from 0, so the first run ends on frame 27 with the label "100" and the
            // second on frame 59, with "300" shown since frame 30. Both runs use the same keptUi,
            // which enters the second with whatever it kept from the first.
            foreach (var frames in new[] { 28, 60 })
            {
                expected = Shoot(directUi, temp.File($"direct-ui-{frames}.png"), frames, Dialog);
                actual = Shoot(keptUi, temp.File($"kept-ui-{frames}.png"), frames, Dialog);
                // An outline's eight translucent passes round once each in the picture: four steps at most.
                differing = Differing(expected, actual, 4);
                Assert.True(differing == 0, $"after {frames} frames {differing} pixels of the dialog differ");
            }
            // Equal pixels alone would also pass if the dialog had been drawn directly every time;
            // this count shows that pictures were really made.
            Assert.True(keptUi.InterfacePicturesDrawn >= 2, $"the dialog was drawn into pictures {keptUi.InterfacePicturesDrawn} times");
        }
        finally { RL.CloseWindow(); }
    }
}
