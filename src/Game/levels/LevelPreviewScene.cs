using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Scenes;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Levels;

/// <summary>A designer's look at one level: the field in the level's area, the empty board, the
/// level's enemy formation standing on the enemy half with each enemy's template written above it
/// and each enemy cell's index below it, and a caption naming the level, the entry it plays, the
/// type, band and power. Enemies that share a cell stand side by side and the caption warns of it.
/// Opened with --scene level-preview --level N.</summary>
public static class LevelPreviewScene
{
    public const string Name = "level-preview";
    // How far apart enemies sharing one cell are drawn, in world units.
    private const float SideBySide = 0.86f;

    /// <summary>
    /// The level and content path are resolved inside the callback, each time the scene is built;
    /// without a level option it shows level 0.
    /// </summary>
    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w, options.Level ?? 0, ContentPaths.Resolve(options)));

    public static void Build(World world, int level, string contentDirectory)
    {
        var catalog = FighterCatalog.Load(world, contentDirectory);
        var data = LevelFile.Load(world, catalog, contentDirectory);
        BattlefieldScene.FieldCamera(world);
        var field = BackGroundView.Build(world);
        field.Level = level;
        // The strip goes above the caption, off the enemies' back row.
        field.LvProgress?.GetComponent<RectTransform>()?.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(460, 60), new Vector2(0.5f, 0));
        var cellTemplate = BoardView.CellTemplate(world);
        for (var c = 0; c < 15; c++)
        {
            var cell = world.Instantiate(cellTemplate.GameObject, new Vector3(1.1f * (c / 3), 1.1f * (c % 3), 0), Vector3.Zero).GetComponent<Tile>()!;
            field.Cells.Add(cell);
        }

        var labels = Widgets.Canvas(world, "Preview labels", 1);
        var cellStyle = new LabelStyle(24, new Color(0.75f, 0.95f, 1f), new Color(0, 0, 0, 0.8f), TextAlign.Left);
        var indexStyle = new LabelStyle(19, new Color(1, 0.85f, 0.4f), new Color(0, 0, 0, 0.9f));
        var nameStyle = new LabelStyle(16, new Color(1, 0.97f, 0.88f), new Color(0, 0, 0, 0.9f));
        // Each enemy cell's index at its lower left corner, clear of the fighter standing on it.
        for (var c = 0; c < data.Spawndata.Count; c++)
        {
            var at = data.Spawndata[c].Transform.Position;
            Pin(labels, "Cell " + c.ToString(CultureInfo.InvariantCulture), c.ToString(CultureInfo.InvariantCulture), cellStyle, new Vector3(at.X - 0.36f, at.Y - 0.44f, 0), 0.9f);
        }

        var e = data.EntryIndexFor(level);
        var entry = data.map[e];
        var power = 0;
        // Placements by the cell they stand on (or their own position when on none), in spawn order.
        var places = entry.Enemiess.Select((p, k) => (p, k, key: data.CellIndex(p) is var c and >= 0 ? $"cell {c}" : $"{p.IndexX},{p.IndexY}")).ToList();
        var warnings = new List<string>();
        foreach (var group in places.GroupBy(x => x.key))
        {
            var members = group.ToList();
            if (members.Count > 1)
                warnings.Add($"{group.Key} holds {members.Count} enemies (placements {string.Join(" and ", members.Select(m => m.k + 1))})");
            for (var i = 0; i < members.Count; i++)
            {
                var p = members[i].p;
                if (!p.enemy.Alive()) continue;
                var at = new Vector3(p.IndexX + (i - (members.Count - 1) / 2f) * SideBySide, p.IndexY, 0);
                var copy = world.Instantiate(p.enemy.GameObject, at, Vector3.Zero);
                var body = copy.GetComponent<MeshRenderer>();
                if (body != null) body.SortingOrder = Rules.DrawOrder(p.IndexY);
                power += LevelCheck.PowerOf(p.enemy);
                var t = data.DefaulEnemy.IndexOf(p.enemy);
                // Template index and name on two short lines at the fighter's feet.
                var which = (members[i].k + 1).ToString(CultureInfo.InvariantCulture);
                Pin(labels, "Template " + which, "#" + t.ToString(CultureInfo.InvariantCulture), indexStyle, at + new Vector3(0, -0.12f, 0));
                Pin(labels, "Template name " + which, p.enemy.GameObject.Name, nameStyle, at + new Vector3(0, -0.3f, 0));
            }
        }

        var canvas = Widgets.Canvas(world, "Preview caption", 2);
        var plate = Widgets.Plate(canvas.Transform, "Caption", new Color(0.08f, 0.1f, 0.2f, 0.82f), 24);
        var height = warnings.Count > 0 ? 236 : 190;
        plate.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, height), new Vector2(0.5f, 0));
        var area = BackGroundManager.ArtArea(level);
        var title = string.Create(CultureInfo.InvariantCulture,
            $"Level {level} · {(e != level ? $"plays entry {e}" : $"entry {e}")} · {AreaArt.Areas[area].Name}");
        var detail = string.Create(CultureInfo.InvariantCulture,
            $"{entry.typeMap} · band {Map.BandOf(entry.level)} · {entry.Enemiess.Count} enemies · power {power}");
        Text(plate.Transform, "Title", title, 44, Color.White, new Vector2(0, -18), 1);
        Text(plate.Transform, "Detail", detail, 36, new Color(1, 0.86f, 0.5f), new Vector2(0, warnings.Count > 0 ? 70 : 24), 0);
        if (warnings.Count > 0)
            Text(plate.Transform, "Warning", "Warning: " + string.Join("; ", warnings) + ", drawn side by side", 26, new Color(1, 0.55f, 0.45f), new Vector2(0, 22), 0);
    }

    private static void Text(Transform parent, string name, string text, float size, Color colour, Vector2 at, float top)
    {
        var label = Widgets.Label(parent, name, text, new LabelStyle(size, colour));
        label.GetComponent<FitContent>()!.Enabled = false;
        label.Rect().Place(new Vector2(0.5f, top), at, new Vector2(980, size * 1.3f), new Vector2(0.5f, top));
    }

    /// <summary>A label that stays over a point of the field, wherever the camera puts it on screen.</summary>
    private static void Pin(Canvas canvas, string name, string text, LabelStyle style, Vector3 world, float pivotX = 0.5f)
    {
        var label = Widgets.Label(canvas.Transform, name, text, style);
        label.GetComponent<FitContent>()!.Enabled = false;
        var pin = label.GameObject.AddComponent<PinnedToField>();
        pin.At = world;
        pin.Size = new Vector2(text.Length * style.Size * 0.62f + 8, style.LineHeight);
        pin.PivotX = pivotX;
    }

    /// <summary>Keeps its label over <see cref="At"/>: anchored at the point's place in the camera's view.</summary>
    private sealed class PinnedToField : Component
    {
        public Vector3 At;
        public Vector2 Size;
        public float PivotX = 0.5f;

        protected override void LateUpdate()
        {
            var cam = World.Rendering.MainCamera;
            if (cam == null) return;
            var v = cam.WorldToViewportPoint(At);
            GetComponent<RectTransform>()?.Place(new Vector2(v.X, v.Y), Vector2.Zero, Size, new Vector2(PivotX, 0.5f));
        }
    }
}
