using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Scenes;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Levels;

/// <summary>A designer's look at one level: the field in the level's area, the empty board, the
/// level's enemy formation standing on the enemy half, and a caption with the entry's type, band
/// and power. Opened with --scene level-preview --level N.</summary>
public static class LevelPreviewScene
{
    public const string Name = "level-preview";

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w, options.Level ?? 0, ContentPaths.Resolve(options)));

    public static void Build(World world, int level, string contentDirectory)
    {
        var catalog = FighterCatalog.Load(world, contentDirectory);
        var data = LevelFile.Load(world, catalog, contentDirectory);
        BattlefieldScene.FieldCamera(world);
        var field = BackGroundView.Build(world);
        field.Level = level;
        var cellTemplate = BoardView.CellTemplate(world);
        for (var c = 0; c < 15; c++)
        {
            var cell = world.Instantiate(cellTemplate.GameObject, new Vector3(1.1f * (c / 3), 1.1f * (c % 3), 0), Vector3.Zero).GetComponent<Tile>()!;
            field.Cells.Add(cell);
        }

        var e = data.EntryIndexFor(level);
        var entry = data.map[e];
        var power = 0;
        foreach (var p in entry.Enemiess)
        {
            if (!p.enemy.Alive()) continue;
            var copy = world.Instantiate(p.enemy.GameObject, new Vector3(p.IndexX, p.IndexY, 0), Vector3.Zero);
            var body = copy.GetComponent<MeshRenderer>();
            if (body != null) body.SortingOrder = Rules.DrawOrder(p.IndexY);
            power += LevelCheck.PowerOf(p.enemy);
        }

        var canvas = Widgets.Canvas(world, "Preview caption");
        var plate = Widgets.Plate(canvas.Transform, "Caption", new Color(0.08f, 0.1f, 0.2f, 0.8f), 24);
        plate.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 190), new Vector2(0.5f, 0));
        var area = BackGroundManager.AreaIndex(level);
        var lines = string.Create(CultureInfo.InvariantCulture,
            $"Level {level}{(e != level ? $" (entry {e})" : "")} · {(area >= 0 ? AreaArt.Areas[area].Name : "beyond the map")}");
        var detail = string.Create(CultureInfo.InvariantCulture,
            $"{entry.typeMap} · band {Map.BandOf(entry.level)} · {entry.Enemiess.Count} enemies · power {power}");
        Controls.Text(world, plate.Transform, "Title", lines, 56, Color.White).Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(960, 70), new Vector2(0.5f, 1));
        Controls.Text(world, plate.Transform, "Detail", detail, 38, new Color(1, 0.86f, 0.5f)).Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(960, 60), new Vector2(0.5f, 0));
    }
}
