using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Levels;
using MergeBattle.Game.Progress;
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;

namespace MergeBattle.Game.Scenes;

/// <summary>The game: one load of this scene is one battle. Camera and field, the board grid,
/// the battle controller, the army manager, the heads-up display and the level spawner, put
/// together so they start in order: creation, grid, save load, army start-up, spawner.</summary>
public static class BattleScene
{
    public const string Name = "battle";

    /// <summary>One step of the start-up order: <paramref name="Part"/> (and what derives from it)
    /// wakes, starts and steps at <paramref name="Order"/>, lower first.</summary>
    public readonly record struct Phase(string Name, int Order, System.Type Part);

    /// <summary>The start-up order. Within a frame, creation callbacks, starts and per-frame steps go
    /// phase by phase, ties by creation order; every part not named here is at 0, between the play
    /// area fit and the level start. The gaps leave room for a part between two phases.</summary>
    public static readonly IReadOnlyList<Phase> Phases =
    [
        // The stand-in services deliver what fell due before anything of the game looks.
        new("services' news", -10000, typeof(LocalServiceHub)),
        new("ads and analytics", -1000, typeof(SDKTamselManager)),
        new("coin pool", -310, typeof(CoinsManager)),
        new("heads-up display", -300, typeof(GameGuiManager)),
        // The record loads before the army manager starts from it.
        new("save load", -250, typeof(SaveData)),
        new("army manager", -200, typeof(GameManager)),
        // The grid finds the army manager's empty lists and fills them with the cells.
        new("board grid", -190, typeof(GridManager)),
        new("level spawner", -150, typeof(SpawnEnemyLv)),
        new("level background", -140, typeof(BackGroundManager)),
        new("battle controller", -100, typeof(GameController)),
        // Before each screen fit, so the field fits the part of the window the display leaves free.
        new("play area fit", -5, typeof(PlayAreaFit)),
        // Play days count the level of the first battle, once everything else has set it.
        new("play days", 100, typeof(Startlv)),
    ];

    // Declared as the game's code loads, before any part is made, so every host and test gets it.
#pragma warning disable CA2255 // the order must be in place before any component of the game exists
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void DeclarePhases()
    {
        foreach (var phase in Phases) FrameOrder.Declare(phase.Part, phase.Order);
    }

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

        // Creation order comes from the start-up phases (display, army manager, grid, controller),
        // not from the order the views are built in.
        var gui = HudView.Build(world);
        WheelView.Build(world, gui);
        CoinsView.Build(world, gui);
        ToastView.Build(world);

        var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
        BoardView.FitPieces(catalog);
        gm.draggableobject = BoardView.Templates(catalog);
        gm.MergeEffect = BoardView.MergeEffect(world);
        var puff = world.CreateObject("PurchasePuff").AddComponent<PurchasePuff>();
        puff.Army = gm;
        puff.Puff = PurchasePuff.Template(world);
        world.CreateObject("MergeHint").AddComponent<MergeHint>().Hand = MergeHint.Template(world);

        BoardView.Grid(world, background, camera.GameObject);

        var gc = world.CreateObject("GameController").AddComponent<GameController>();
        gc.ShowsBarsFromStart = true;
        catalog.Equip(gc);
        var replay = world.CreateObject("BattleReplay").AddComponent<BattleReplay>();
        replay.Controller = gc;
        replay.Catalog = catalog;
        world.CreateObject("HeroFarewell").AddComponent<HeroFarewell>().Controller = gc;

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
