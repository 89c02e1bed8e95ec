/*
 * Drives the battle scene's preparation phase without a window and checks that dragging a piece
 * allocates nothing. Run builds the scene in a temporary data folder, fills the board, presses on
 * the middle piece and then moves the pointer one step a frame through the local function Move.
 * The follow check, the warm-up and the measured loop share Move and its counter t, so the path
 * goes on without a jump. The exit code is 0 only if a piece is still held and no bytes were
 * allocated, and 2 for a bad option.
 */
using System.Diagnostics;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Bench;

/// <summary>The preparation phase of the real battle scene with a full board: one piece is held
/// and dragged round the board over the others, so cells light up, colliders are armed and
/// contacts begin and end. Frames that only move the held piece must allocate nothing.</summary>
public static class BoardDragBench
{
    public static int Run(string[] args)
    {
        var frames = 20000;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
            else { Console.Error.WriteLine("board-drag: unknown option " + args[i] + " (use --frames N)"); return 2; }
        }

        var dir = Path.Combine(Path.GetTempPath(), "mb-bench-board-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir, Seed = 1 }, 1f / 60f);
            var options = new LaunchOptions { DataDirectory = dir };
            host.World.Scenes.Register(BattleScene.Name, w => BattleScene.Build(w, options));
            host.World.Scenes.LoadNow(BattleScene.Name);
            host.Step();
            var gm = GameManager.Instance!;
            var gc = GameController.Instance!;
            gm.Level = 2;
            gm.TotalGold = int.MaxValue;
            for (var i = 0; i < 15; i++)
            {
                if (i % 2 == 0) gm.SpawnMleeAtGrid(); else gm.SpawnRangeAtGrid();
            }
            host.Step();

            // Hold the piece on the middle cell by its body and sweep it in a figure of eight over the board.
            var centre = gm.tagPoints[7].Transform.Position;
            var grip = centre + new Vector3(0, 0.3f, 0);
            host.PressAt(grip);
            host.Step();
            var t = 0;
            void Move()
            {
                // One round takes 240 frames. The vertical sine runs at twice the rate, which
                // makes the eight: at t = 30 the pointer is about 1.34 right of the grip and 0.9
                // above it.
                var a = t++ * MathF.Tau / 240;
                host.MoveToWorld(grip + new Vector3(MathF.Sin(a) * 1.9f, MathF.Sin(2 * a) * 0.9f, 0));
                host.Step();
            }

            var piece = host.World.Input.Captured!.Transform;
            for (var k = 0; k < 30; k++) Move();
            // After 30 moves the pointer is about 1.3 to the right and 0.9 up, so a piece still
            // within 0.1 of its cell was never picked up, and the figures would describe an idle
            // board.
            if (Vector3.Distance(piece.Position, centre) < 0.1f)
            {
                Console.Error.WriteLine("board-drag: the held piece does not follow the pointer");
                return 1;
            }
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1500) Move();

            long bytes = 0;
            var allocatingFrames = 0;
            var gcBefore = GC.CollectionCount(0);
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Move();
                var d = GC.GetAllocatedBytesForCurrentThread() - before;
                // Counting the frames as well as the bytes tells one large spike from a small
                // allocation in each frame.
                if (d != 0) { allocatingFrames++; bytes += d; }
            }
            watch.Stop();
            // Read after the run, since zero bytes prove nothing if the piece was dropped on the
            // way.
            var held = host.World.Input.Captured?.GetComponent<Draggable>();
            var perFrameUs = watch.Elapsed.TotalMilliseconds * 1000 / frames;
            Console.WriteLine($"board-drag: {gc.Allies.Count} pieces on the board, one dragged round it for {frames} frames");
            Console.WriteLine($"  held: {(held != null ? "kind " + held.Idendify : "nothing")}, contacts now: {host.World.Physics.ContactCount}, "
                              + $"lit cells: {gm.tagPoints.Count(c => c._highlight!.ActiveSelf)}");
            Console.WriteLine($"  time per frame: {perFrameUs:0.00} µs ({1e6 / perFrameUs:0} frames a second)");
            Console.WriteLine($"  bytes allocated per frame: {(double)bytes / frames:0.##} ({bytes} in all, {allocatingFrames} frames allocated, "
                              + $"{GC.CollectionCount(0) - gcBefore} collections)");
            Console.WriteLine(bytes == 0
                ? "allocations per dragging frame: 0 bytes"
                : $"allocations per dragging frame: {(double)bytes / frames:0.##} bytes (should be 0)");
            return held != null && bytes == 0 ? 0 : 1;
        }
        finally
        {
            // The host is disposed when the try block ends, before this runs, so the folder is no
            // longer in its use. A failed delete leaves the folder behind but does not change the
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
