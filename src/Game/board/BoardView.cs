using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Board;

/// <summary>Builds the board's templates: the cell with its candidate glow, the board pieces
/// (the allied fighters with colliders that fit their cell) and the merge effect.</summary>
public static class BoardView
{
    // Cells lie just above the backdrop's stone tiles and far below every fighter.
    public const int CellOrder = -29950;

    /// <summary>The melee kind that is bought, the ranged kind that is bought, then the opening army
    /// (entries 2–8, placed on cells 7, 8, 11, 5, 0, 6, 12): a front row of grade-3 and grade-4
    /// melee, a grade-5 warder in the middle, grade-12 and -13 archers at the back. Strong enough
    /// to win the first battle without a single move.</summary>
    public static readonly int[] TemplateKinds = [1, 11, 5, 4, 3, 12, 12, 13, 13];

    /// <summary>The grid object with its cell template; it lays out the cells when it wakes.</summary>
    public static GridManager Grid(World world, GameObject background, GameObject camera)
    {
        var o = world.CreateObject("GridManager");
        var grid = o.AddComponent<GridManager>();
        grid.tileTemplate = CellTemplate(world);
        grid.BackGround = background;
        grid._cam = camera;
        return grid;
    }

    public static Tile CellTemplate(World world)
    {
        var t = world.CreateTemplate("Tile");
        var tile = t.AddComponent<Tile>();
        var r = t.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("cell",
            new Shape { Kind = ShapeKind.RoundedRect, Size = new Vector2(0.9f, 0.9f), Roundness = 0.25f, Color = new Color(1, 1, 1, 0), Outline = new Color(1, 1, 1, 0.22f), Thickness = 0.025f });
        r.SortingOrder = CellOrder;
        tile._renderer = r;
        tile._baseColor = Color.White;
        tile._offsetColor = new Color(0.9f, 0.95f, 0.85f);

        var glow = world.CreateTemplate("_highlight", t.Transform);
        var g = glow.AddComponent<SpriteRenderer>();
        g.Sprite = new Sprite("cell glow",
            new Shape { Kind = ShapeKind.RoundedRect, Size = new Vector2(1.08f, 1.08f), Roundness = 0.3f, Color = new Color(1, 0.9f, 0.4f, 0), Outline = new Color(1, 0.85f, 0.3f, 0.35f), Thickness = 0.09f },
            new Shape { Kind = ShapeKind.RoundedRect, Size = new Vector2(0.98f, 0.98f), Roundness = 0.27f, Color = new Color(1, 0.95f, 0.6f, 0.22f), Outline = new Color(1, 0.97f, 0.7f, 1), Thickness = 0.045f });
        g.SortingOrder = CellOrder + 1;
        glow.AddComponent<CellGlow>().Renderer = g;
        glow.SetActive(false);
        tile._highlight = glow;
        return tile;
    }

    /// <summary>Fits every allied template's collider to its cell: two pieces on one cell always
    /// touch, neighbours never do. A press anywhere on a cell takes the piece standing on it; a head
    /// that rises over the cell above takes the press there only while that cell is empty.</summary>
    public static void FitPieces(FighterCatalog catalog)
    {
        for (var kind = 1; kind <= 20; kind++)
        {
            var piece = catalog.Ally(kind);
            var box = piece.GetComponent<BoxCollider2D>();
            if (box == null) continue;
            box.IsTrigger = true;
            box.Size = new Vector2(0.9f, 1.0f);
            box.Offset = new Vector2(0, 0.35f);
            if (piece.GetComponent<PressArea>() != null) continue;
            var cell = piece.AddComponent<PressArea>();
            cell.Size = new Vector2(BoardCells.Spacing, BoardCells.Spacing);
            cell.Priority = 1;
            var look = catalog.Content.Ally(kind).Look;
            var top = RigBuilder.DrawnHeadTop(look);
            var cellTop = BoardCells.Spacing / 2;
            if (top <= cellTop) continue;
            var head = piece.AddComponent<PressArea>();
            head.Size = new Vector2(RigBuilder.DrawnHeadWidth(look), top - cellTop);
            head.Offset = new Vector2(RigBuilder.Stance(look).X, (cellTop + top) / 2);
        }
    }

    public static List<Draggable> Templates(FighterCatalog catalog) =>
        TemplateKinds.Select(k => catalog.Ally(k).GetComponent<Draggable>()!).ToList();

    /// <summary>Sparks and a ring of light where two pieces become one.</summary>
    public static GameObject MergeEffect(World world)
    {
        var t = world.CreateTemplate("MergeEffect");
        var sparks = t.AddComponent<ParticleSystem>();
        sparks.Count = 26;
        sparks.LifetimeMin = 0.35f; sparks.LifetimeMax = 0.75f;
        sparks.SpeedMin = 1.5f; sparks.SpeedMax = 4f;
        sparks.Direction = 90; sparks.Spread = 360; sparks.Gravity = -3;
        sparks.StartSize = 0.16f; sparks.EndSize = 0.02f;
        sparks.StartColor = new Color(1, 0.93f, 0.5f); sparks.EndColor = new Color(1, 0.6f, 0.2f, 0);
        sparks.SortingLayer = Layers.Effects;
        var ring = world.CreateTemplate("Ring", t.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        var r = ring.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("merge ring",
            new Shape { Kind = ShapeKind.Circle, Size = new Vector2(1.2f, 1.2f), Color = new Color(1, 0.95f, 0.7f, 0.35f), Outline = new Color(1, 0.9f, 0.5f, 0.9f), Thickness = 0.06f });
        r.SortingLayer = Layers.Effects;
        ring.AddComponent<MergeFlash>().Renderer = r;
        t.AddComponent<Destroy>().time = 0.8f;
        return t;
    }
}
