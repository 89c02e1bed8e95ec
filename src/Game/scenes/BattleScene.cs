using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Levels;

namespace MergeBattle.Game.Scenes;

/// <summary>The game: one load of this scene is one battle. Camera and field, the board grid,
/// the battle controller, the army manager, the heads-up display and the level spawner, put
/// together so they start in order: creation, grid, save load, army start-up, spawner.</summary>
public static class BattleScene
{
    public const string Name = "battle";

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w, options));

    public static void Build(World world, LaunchOptions options)
    {
        var content = ContentPaths.Resolve(options);
        var catalog = FighterCatalog.Load(world, content);
        var levels = LevelFile.Load(world, catalog, content);

        // Camera and field art; the grid places both over the board.
        BackGroundView.Build(world);
        var camera = FindRoot(world, "Main Camera");
        var art = FindRoot(world, "Battlefield");
        // The backdrop's own title would sit under the display's top bar.
        var title = FindRoot(world, "Interface");
        if (title != null) world.Destroy(title);
        var background = world.CreateObject("BackGround");
        if (art != null)
        {
            art.Transform.SetParent(background.Transform, false);
            art.Transform.LocalPosition = new Vector3(-BattlefieldScene.CameraCenter, 1);
        }

        // Creation order comes from the components' execution order (display, army manager,
        // grid, controller), so the grid always finds the army manager's empty lists.
        HudView.Build(world);

        var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
        BoardView.FitPieces(catalog);
        gm.draggableobject = BoardView.Templates(catalog);
        gm.MergeEffect = BoardView.MergeEffect(world);

        BoardView.Grid(world, background, camera ?? world.CreateObject("Main Camera"));

        var gc = world.CreateObject("GameController").AddComponent<GameController>();
        catalog.Equip(gc);

        world.CreateObject("SpawnEnemyLv").AddComponent<SpawnEnemyLv>().data = levels;

        var fixedSpawner = world.CreateObject("DataGameLv").AddComponent<DataGameLv>();
        for (var i = 0; i < 6; i++) fixedSpawner.EnemiesSpawn.Add(catalog.Enemy(i).GetComponent<Unit>()!);
    }

    private static GameObject? FindRoot(World world, string name)
    {
        foreach (var o in world.Objects)
            if (o.Name == name && o.Transform.Parent == null && !o.IsTemplate) return o;
        return null;
    }
}
