/*
 * Builds a fixed test picture out of the engine's own objects. Register hands Build to the world's
 * scene list under Name; Build then sets up the camera, the plain shapes through Piece, two tinted
 * skeletons through Figure, a line of world text and last the canvas through Interface. Build
 * draws with the public colours and positions themselves, so a check that reads them stays in step
 * when one is changed.
 */
using System.Numerics;
using MergeBattle.Engine;
using EColor = MergeBattle.Engine.Color;

namespace MergeBattle.Desktop;

/// <summary>A chart of everything the drawing backend must get right — turned and mirrored shapes,
/// every shape kind, the dark-tint flash, tints, clipping and text — at known places, so a
/// screenshot shows at a glance (and the smoke test checks by pixel) that drawing works.</summary>
public static class RenderCheckScene
{
    public const string Name = "render-check";
    /// <summary>Half the visible height: with the camera at the origin, 1 unit is 96 pixels on a 540 × 960 window.</summary>
    public const float HalfHeight = 5;

    public static readonly EColor Background = new(0.1f, 0.1f, 0.12f);
    public static readonly EColor Red = new(0.9f, 0.15f, 0.15f);
    public static readonly EColor Blue = new(0.15f, 0.35f, 0.95f);
    public static readonly EColor Green = new(0.2f, 0.8f, 0.3f);
    public static readonly EColor Yellow = new(0.95f, 0.85f, 0.2f);

    // Where each check stands, in world units.
    public static readonly Vector2 Diamond = new(-1.5f, 3.5f);
    /// <summary>
    /// With the origin in the middle of a 540 × 960 window and 96 pixels a unit, (1.5, 3.5) lands
    /// at pixel (414, 144) from the top left.
    /// </summary>
    public static readonly Vector2 Arrow = new(1.5f, 3.5f);
    public static readonly Vector2 Flash = new(-1.5f, 1.5f);
    public static readonly Vector2 HalfTint = new(1.5f, 1.5f);
    public static readonly Vector2 RingCentre = new(-1.5f, -0.5f);
    public static readonly Vector2 Concave = new(1.5f, -0.5f);
    public static readonly Vector2 Bar = new(0, -2);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>
    /// Puts the shapes into one sprite on a new object; their points and centres are relative to
    /// `at`. The object is returned so that the caller can turn or mirror it.
    /// </summary>
    private static GameObject Piece(World world, string name, Vector2 at, params Shape[] shapes)
    {
        var o = world.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.AddComponent<SpriteRenderer>().Sprite = new Sprite(name, shapes);
        return o;
    }

    public static void Build(World world)
    {
        var cam = world.CreateObject("Camera");
        cam.Tag = "MainCamera";
        // Only z is moved, to stand back from the pieces at z 0; shifting x or y would move every
        // world check to other pixels.
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = HalfHeight;
        camera.BackgroundColor = Background;

        // A unit square turned 45°: a diamond, so its corners stay empty.
        var diamond = Piece(world, "Diamond", Diamond, new Shape { Kind = ShapeKind.Rect, Size = Vector2.One, Color = Red });
        // The turned corners reach 0.71 along the axes, so an offset of (0.45, 0.45), inside the
        // unturned square, must show background.
        diamond.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        // A right-pointing arrowhead facing the other way (x scale −1), as fighters turn.
        var arrow = Piece(world, "Arrow", Arrow, new Shape
        {
            Kind = ShapeKind.Polygon, Color = Blue,
            Points = [new(-0.5f, -0.5f), new(0.5f, 0), new(-0.5f, 0.5f)],
        });
        // Mirroring puts the tip at world x 1.0 and the flat side at 2.0. It also reverses the
        // winding of the points, so a backend that drops back faces would lose the arrow.
        arrow.Transform.LocalScale = new Vector3(-1, 1, 1);

        // White as the dark colour is what makes the flash: the part is blue, so any blue left
        // here means the dark colour was ignored.
        Figure(world, "Flash", Flash, dark: EColor.White, tint: EColor.White);
        // A multiplying tint takes the part's blue (0.15, 0.35, 0.95) to about (0.08, 0.18, 0.48);
        // the black dark colour adds nothing.
        Figure(world, "Half tint", HalfTint, dark: EColor.Black, tint: new EColor(0.5f, 0.5f, 0.5f));

        Piece(world, "Ring", RingCentre, new Shape { Kind = ShapeKind.Ring, Size = new Vector2(1.2f, 1.2f), Thickness = 0.2f, Color = Yellow });
        // An L: concave, so a plain fan would fill its notch.
        Piece(world, "L", Concave, new Shape
        {
            Kind = ShapeKind.Polygon, Color = Green,
            Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, -0.2f), new(-0.2f, -0.2f), new(-0.2f, 0.5f), new(-0.5f, 0.5f)],
        });
        // Four shapes in one sprite, drawn around one position: the rounded rectangle, for
        // example, is centred at world (0, -2.6). Line, circle and ellipse are tested only here,
        // as are outlines on shapes. The window reaches about 2.8 units to each side, which leaves
        // room for the end pieces at ±2.2.
        Piece(world, "Bar", Bar,
            new Shape { Kind = ShapeKind.Line, Points = [new(-2, 0), new(2, 0)], Thickness = 0.2f, Color = Green },
            new Shape { Kind = ShapeKind.Circle, Center = new Vector2(-2.2f, 0), Size = new Vector2(0.3f, 0.3f), Color = Yellow, Outline = Red, Thickness = 0.06f },
            new Shape { Kind = ShapeKind.Ellipse, Center = new Vector2(2.2f, 0), Size = new Vector2(0.5f, 0.25f), Color = Blue },
            new Shape { Kind = ShapeKind.RoundedRect, Center = new Vector2(0, -0.6f), Size = new Vector2(1.6f, 0.5f), Roundness = 1, Color = Red, Outline = EColor.White, Thickness = 0.05f });

        var text = world.CreateObject("World text");
        text.Transform.LocalPosition = new Vector3(0, 4.5f, 0);
        var t = text.AddComponent<TextRenderer>();
        // World text is sized in world units: 0.4 is about 38 pixels in the 540 × 960 window. The
        // caption in Interface tests text on the canvas instead.
        t.Text = "Drawing check";
        t.Size = 0.4f;

        Interface(world);
    }

    /// <summary>
    /// Makes a minimal skeleton: one bone, one blue rounded square tied to it by index 0, and one
    /// animation. The colours go in through the renderer's property block, so the two figures
    /// differ only in dark and tint.
    /// </summary>
    private static void Figure(World world, string name, Vector2 at, EColor dark, EColor tint)
    {
        var o = world.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var data = new SkeletonData { Name = name };
        data.Bones.Add(new BoneData { Name = "root" });
        data.Parts.Add(new PartData
        {
            Name = "body", Bone = 0, Color = Blue,
            Sprite = new Sprite("body", new Shape { Kind = ShapeKind.RoundedRect, Size = new Vector2(0.9f, 0.9f), Roundness = 0.3f }),
        });
        // No movement is put into the animation, so a screenshot does not depend on its moment.
        // The key must match StartingAnimation below.
        data.Animations["idle"] = new SkeletonAnimationData { Name = "idle", Duration = 1 };
        var skeleton = o.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        skeleton.StartingAnimation = "idle";
        var renderer = o.AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetColor("_Black", dark);
        block.SetColor("_Color", tint);
        renderer.SetPropertyBlock(block);
    }

    /// <summary>A clipped list: a tall red column inside a short view; nothing red may show below it.</summary>
    private static void Interface(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var view = world.CreateObject("View", canvas.Transform);
        // The view is 200 high and starts 200 above the canvas's bottom edge, leaving the space
        // beneath it free to show any spill.
        view.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(400, 200), new Vector2(0.5f, 0));
        var scroll = view.AddComponent<ScrollView>();
        var frame = view.AddComponent<Image>();
        frame.Color = new EColor(0.25f, 0.25f, 0.3f);

        var column = world.CreateObject("Column", view.Transform);
        // Hung from the view's top edge, the column is 800 high in a view of 200, so 600 of it
        // must be clipped away.
        var rect = column.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 800), new Vector2(0.5f, 1));
        column.AddComponent<Image>().Color = Red;
        scroll.Content = rect;

        // A child of the canvas and not of the view, so the view's clipping does not touch it.
        var caption = world.CreateObject("Caption", canvas.Transform);
        caption.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(900, 100), new Vector2(0.5f, 0));
        var label = caption.AddComponent<Label>();
        label.Text = "Interface text";
        label.FontSize = 64;
        label.Color = Yellow;
        label.Outline = EColor.Black;
    }
}
