using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Levels;

/// <summary>Builds the battlefield's art for every area and the level strip: the field
/// objects whose sprites the background manager swaps for the level's area (they start with the
/// first area's), the sixteen areas' sprites in its lists, and under the level caption the strip of
/// ten segments between the emblems of this area and the next.</summary>
public static class BackGroundView
{
    public const int Segments = 10;
    // Ground layers sit on the backdrop layer, under the board's cells and every fighter.
    private const int FarOrder = 0, GroundOrder = 1, DetailOrder = 2, OutlineOrder = 3;

    public static BackGroundManager Build(World world)
    {
        var root = world.CreateObject("Battlefield");
        var manager = root.AddComponent<BackGroundManager>();
        var art = Art.Value;
        manager.SuperBGList.AddRange(art.Far);
        manager.BackGroundList.AddRange(art.Ground);
        manager.SubBg.AddRange(art.Details);
        manager.TotalOutLineList.AddRange(art.Outline);
        manager.TilePrb.AddRange(art.Cell);
        manager.MapContexts.AddRange(art.Emblem);

        manager.SuperBG = Field(world, root.Transform, "SuperBG", manager.SuperBGList[0], FarOrder);
        manager.MainBackGround = Field(world, root.Transform, "MainBackGround", manager.BackGroundList[0], GroundOrder);
        Field(world, manager.MainBackGround.Transform, "SubBg", manager.SubBg[0], DetailOrder);
        manager.TotalOutLine = Field(world, root.Transform, "TotalOutLine", manager.TotalOutLineList[0], OutlineOrder);
        Strip(world, manager);
        return manager;
    }

    /// <summary>The areas' art, drawn once a process: every battle builds the field again, and the
    /// same sprites let a window keep its pictures of the scenery across the reload.</summary>
    private static readonly Lazy<AreaSprites> Art = new(() =>
    {
        var n = AreaArt.Areas.Length;
        return new AreaSprites(
            [.. Enumerable.Range(0, n).Select(AreaArt.FarBackdrop)],
            [.. Enumerable.Range(0, n).Select(AreaArt.Ground)],
            [.. Enumerable.Range(0, n).Select(AreaArt.Details)],
            [.. Enumerable.Range(0, n).Select(AreaArt.Outline)],
            [.. Enumerable.Range(0, n).Select(AreaArt.Cell)],
            [.. Enumerable.Range(0, n + 1).Select(AreaArt.Emblem)]);
    });

    private sealed record AreaSprites(Sprite[] Far, Sprite[] Ground, Sprite[] Details, Sprite[] Outline, Sprite[] Cell, Sprite[] Emblem);

    private static GameObject Field(World world, Transform parent, string name, Sprite sprite, int order)
    {
        var o = world.CreateObject(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = Layers.Backdrop;
        r.SortingOrder = order;
        return o;
    }

    // The strip's size and its emblems' in canvas units; the ten slots share the room between the emblems.
    public const float StripWidth = 520, StripHeight = 60, EmblemSize = 68, EmblemInset = 32;
    private const float SlotGap = 4, SlotMargin = 6, SlotHeight = 26;

    /// <summary>The strip: a dark pill under the level caption, this area's emblem at its left, the
    /// next one's at its right, and ten slots between them that light up gold one level at a time.</summary>
    private static void Strip(World world, BackGroundManager manager)
    {
        // Drawn before the display, so its result screen covers the strip.
        var canvas = Widgets.Canvas(world, "LevelStrip", -1);
        var strip = Widgets.Node(canvas.Transform, "LvProgress");
        strip.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(StripWidth, StripHeight), new Vector2(0.5f, 1));
        var back = Widgets.Plate(strip.Transform, "Back", new Color(0.08f, 0.1f, 0.2f, 0.72f), 24);
        back.Outline = new Color(1, 0.86f, 0.45f, 0.85f);
        back.OutlineWidth = 4;
        back.RaycastTarget = false;
        back.Rect().Stretch(30, 9, 30, 9);

        // Every slot stays clear of the emblems, which are drawn over the row.
        var room = StripWidth - 2 * (EmblemInset + EmblemSize + SlotMargin);
        var slot = (room - (Segments - 1) * SlotGap) / Segments;
        var first = -room / 2 + slot / 2;
        for (var i = 0; i < Segments; i++)
        {
            var x = first + i * (slot + SlotGap);
            var dim = Widgets.Plate(strip.Transform, "Slot" + (i + 1), new Color(1, 1, 1, 0.18f), 7);
            dim.RaycastTarget = false;
            dim.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(slot, SlotHeight));
            var lit = Widgets.Plate(strip.Transform, "Segment" + (i + 1), new Color(1, 0.8f, 0.25f), 7);
            lit.Outline = new Color(1, 0.95f, 0.7f);
            lit.OutlineWidth = 3;
            lit.RaycastTarget = false;
            lit.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(slot, SlotHeight));
            manager.ProgressList.Add(lit.GameObject);
        }
        manager.CurrentArea = Emblem(strip.Transform, "CurrentArea", new Vector2(0, 0.5f), new Vector2(EmblemInset, 0), manager.MapContexts[0]);
        manager.NextArea = Emblem(strip.Transform, "NextArea", new Vector2(1, 0.5f), new Vector2(-EmblemInset, 0), manager.MapContexts[1]);
        manager.LvProgress = strip.GameObject;
    }

    private static Image Emblem(Transform parent, string name, Vector2 anchor, Vector2 at, Sprite sprite)
    {
        var image = Widgets.Node(parent, name).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        image.Rect().Place(anchor, at, new Vector2(EmblemSize, EmblemSize));
        return image;
    }
}
