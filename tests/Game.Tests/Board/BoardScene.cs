using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Game.Tests.Board;

/// <summary>The real battle scene, headless, without the services layer. A stand-in for the save
/// load can set the army manager's values where the save would (after the grid, before the army
/// start-up). Frames are 1/60 s.</summary>
public sealed class BoardScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "mb-board-" + Guid.NewGuid().ToString("N"));

    public BoardScene(int level = 0, int? gold = null, int check = 0, int seed = 1, Action<World>? extra = null)
    {
        Directory.CreateDirectory(Dir);
        Host = new HeadlessHost(new WorldOptions { DataDirectory = Dir, Seed = seed });
        var options = new LaunchOptions { DataDirectory = Dir };
        World.Scenes.Register(BattleScene.Name, w =>
        {
            BattleScene.Build(w, options);
            var load = w.CreateObject("SaveStandIn").AddComponent<SaveStandIn>();
            load.Load = gm =>
            {
                gm.Level = level;
                gm.check = check;
                if (gold is { } g) gm.TotalGold = g;
            };
            extra?.Invoke(w);
        });
        World.Scenes.LoadNow(BattleScene.Name);
        Host.Step();
    }

    public World World => Host.World;
    public GameManager Gm => GameManager.Instance!;
    public GameController Gc => GameController.Instance!;
    public GameGuiManager Gui => GameGuiManager.Instance!;

    /// <summary>Gives the window a size, as a player resizing it would.</summary>
    public void SetWindow(int width, int height)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
    }

    public Vector3 Cell(int i) => Gm.tagPoints[i].Transform.Position;

    /// <summary>The board piece standing on cell <paramref name="i"/>, if any.</summary>
    public Draggable? PieceOn(int i) =>
        Gc.Allies.Select(a => a.GetComponent<Draggable>()).FirstOrDefault(d => d != null && Vector3.DistanceSquared(d.Transform.Position, Cell(i)) < 1e-10f);

    public int[] KindsByCell() => Enumerable.Range(0, 15).Select(i => PieceOn(i)?.Idendify ?? 0).ToArray();

    public bool[] Taken() => Gm.spawnPos.Select(t => t.Checker).ToArray();

    /// <summary>Names of the display's controls that are showing.</summary>
    public string[] Shown() => typeof(GameGuiManager).GetFields()
        .Where(f => f.FieldType == typeof(GameObject))
        .Where(f => f.GetValue(Gui) is GameObject o && o.ActiveInHierarchy)
        .Select(f => f.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>Drags by the piece's feet: press on its body, move in steps, let go over the target point.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames = 12)
    {
        var grip = new Vector3(0, 0.3f, 0);
        Host.Drag(from + grip, to + grip, frames);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Applies the values a save would bring, at the step the save load runs.</summary>
[ExecutionOrder(-185)]
public sealed class SaveStandIn : Component
{
    public Action<GameManager>? Load;

    protected override void Awake()
    {
        var gm = GameManager.Instance;
        if (gm != null) Load?.Invoke(gm);
    }
}
