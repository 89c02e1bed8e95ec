using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Levels;
using MergeBattle.Game.Progress;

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

        // Camera and field art; the grid places both over the board (the art hangs under a
        // background object at the board's middle, as the grid expects).
        var camera = BattlefieldScene.FieldCamera(world);
        var art = BackGroundView.Build(world);
        var background = world.CreateObject("BackGround");
        art.Transform.SetParent(background.Transform, false);
        art.Transform.LocalPosition = new Vector3(-BattlefieldScene.CameraCenter, 1);

        // Creation order comes from the components' execution order (display, army manager,
        // grid, controller), so the grid always finds the army manager's empty lists.
        var gui = HudView.Build(world);
        WheelView.Build(world, gui);
        CoinsView.Build(world, gui);
        ToastView.Build(world);

        var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
        BoardView.FitPieces(catalog);
        gm.draggableobject = BoardView.Templates(catalog);
        gm.MergeEffect = BoardView.MergeEffect(world);

        BoardView.Grid(world, background, camera.GameObject);

        var gc = world.CreateObject("GameController").AddComponent<GameController>();
        catalog.Equip(gc);

        SaveView.Build(world, catalog);

        world.CreateObject("SpawnEnemyLv").AddComponent<SpawnEnemyLv>().data = levels;

        var fixedSpawner = world.CreateObject("DataGameLv").AddComponent<DataGameLv>();
        for (var i = 0; i < 6; i++) fixedSpawner.EnemiesSpawn.Add(catalog.Enemy(i).GetComponent<Unit>()!);

        var eye = camera?.GetComponent<Camera>();
        if (eye != null) ResolutionView.Build(world, eye);
        AudioView.Build(world);
        SettingsView.Build(world, eye, gui.SettingBtn?.GetComponent<Button>());
        var library = LibraryView.Build(world, catalog.Content, gui.LibBtn?.GetComponent<Button>());
        NewCharacterView.Build(world, catalog.Content, library.CharacterLib?.GetComponent<LibManager>());
        RateUsView.Build(world);
        SummonView.Build(world, catalog, gui, eye);
        world.CreateObject("Startlv").AddComponent<Startlv>();
    }
}
