using System.Diagnostics;
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;
using Key = Raylib_cs.KeyboardKey;

namespace MergeBattle.Desktop;

/// <summary>The desktop host: opens the window while <see cref="DesktopStart"/> builds the world and
/// the first scene beside it, then runs the engine's frame sequence from the real clock until the
/// window closes.</summary>
public sealed class DesktopHost : IHostDevices
{
    /// <summary>A long stall (a dragged window, a breakpoint) never becomes one giant game step.</summary>
    public const float MaxStep = 1f / 20f;
    private const float ScriptedStep = 1f / 60f;

    private readonly DesktopOptions options;
    private readonly DesktopStart start;
    // The start's, once it is built.
    private World world = null!;
    private FrameHost frames = null!;
    private DesktopInput input = null!;
    private DrawList drawList = null!;
    private DrawBackend? backend;
    private SoundPlayer? sound;
    private Stopwatch? clock;
    private double stepStart, drawStart;
    private int failures;
    private bool multisampled;
    /// <summary>The first frame is on the screen.</summary>
    private bool shown;
    // Whether this frame is drawn: always, but with --draw-shots-only only a frame a screenshot takes.
    private bool drawing = true;

    /// <param name="extraScenes">Registers more scenes beside the game's (tools and tests use it).</param>
    public DesktopHost(DesktopOptions options, TextWriter? error = null, Action<World>? extraScenes = null)
    {
        this.options = options;
        start = new DesktopStart(options, error, extraScenes, this);
    }

    public int Run()
    {
        // A signal before anything started ends here, with nothing to save yet.
        if (QuitSignals.Requested) return ExitCode.Ok;
        if (start.PrepareData(out var oldSave) is { } refused) return refused;
        // Raylib's notes go to standard output, where scripts read the game's own: quiet them before
        // the first Raylib call (the font's atlas is drawn on another thread).
        RL.SetTraceLogLevel(options.Verbose ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.None);
        // The window opens on this thread and nothing else stands before it here.
        start.Begin(oldSave);
        try
        {
            var (windowProblem, renderer) = OpenWindow();
            return Start(windowProblem, renderer);
        }
        finally { start.StopListening(); }
    }

    /// <summary>Opens the window, or tells why not (null when it opened).</summary>
    private (string? problem, string? renderer) OpenWindow()
    {
        // A scene asked for by name is known or not once the scenes are registered: a wrong name is
        // told without a window flashing up.
        if (!start.SceneKnown()) return ("unknown scene", null);
        using var display = DisplayCheck.Connect();
        if (display.Problem != null) return ("cannot open a window: " + display.Problem, null);
        try
        {
            (multisampled, var renderer) = WindowOpener.Open(options.Width, options.Height, "Merge Battle", options.Msaa);
            if (RL.IsWindowReady()) return (null, renderer);
            return ("cannot open a window: no display or no OpenGL driver" + (Environment.GetEnvironmentVariable("DISPLAY") == null ? " (DISPLAY is not set)" : ""), null);
        }
        catch (DllNotFoundException e)
        {
            return ("cannot load the graphics library (is an OpenGL driver installed?): " + DesktopStart.OneLine(e.Message), null);
        }
    }

    /// <summary>Once the window is open (or could not be): waits for the rest and runs the game. Its
    /// own method, so the window's start compiles and loads nothing of the game before the window opens.</summary>
    private int Start(string? windowProblem, string? renderer)
    {
        var built = start.Built();
        if (built != ExitCode.Ok || windowProblem != null)
        {
            start.Sound().Dispose();
            start.Font()?.Dispose();
            if (windowProblem == null) RL.CloseWindow();
            if (built != ExitCode.Ok) return built;
            start.Fail(windowProblem!);
            start.World.Quit();
            return ExitCode.Failure;
        }
        (world, frames, input, drawList) = (start.World, start.Frames, start.Input, start.DrawList);
        frames.StepFailed = OnStepFailed;
        world.Log.Write($"Window opened at {options.Width}x{options.Height}");
        world.Log.Write($"Drawing with {renderer ?? "an unknown driver"}, multisampling {(multisampled ? "on" : "off")}");
        var audio = start.Sound();
        world.Log.Write(audio.Ready ? "Audio device ready" : "No audio device: the game runs silent");
        try { return Loop(start.Font(), audio); }
        finally
        {
            IdleCodePages.Stop();
            input.Close();
            RL.CloseWindow();
        }
    }

    private int Loop(PreparedFont? font, SoundPlayer audio)
    {
        RL.SetExitKey(Key.Null);
        RL.SetWindowMinSize(180, 320);
        // The first frame goes out as soon as it is drawn; the pace is set after it.
        RL.SetTargetFPS(0);
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();

        using var textDrawer = new TextDrawer(start.HostLog, font);
        using var soundPlayer = audio;
        using var drawBackend = new DrawBackend(textDrawer, smoothScenery: multisampled);
        backend = drawBackend;
        sound = soundPlayer;
        clock = Stopwatch.StartNew();
        var stats = new FrameStats();
        var actions = start.Actions;
        var last = 0.0;
        var frame = 0;
        void Present()
        {
            if (!drawing) return;
            RL.EndDrawing();
            if (shown) return;
            shown = true;
            if (options.Verbose || options.StartNote)
                Console.Out.WriteLine($"[desktop] First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
            // What the player does not see in the first frame waits until it is up.
            StartProfile.End();
            WindowIcon.Apply();
            RL.SetTargetFPS(options.Scripted ? 0 : 60);
            // The first screens compile the renderer's drawing code; after them its compiler sits idle.
            IdleCodePages.ReleaseFromTimeToTime(TimeSpan.FromSeconds(20), TimeSpan.FromMinutes(1), heapTimes: 2, start.HostLog);
        }

        while (!RL.WindowShouldClose() && !QuitSignals.Requested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = options.Scripted || frame == 0 ? ScriptedStep : (float)Math.Min(now - last, MaxStep);
            last = now;
            TrackWindow();
            // The frame sequence ends in BeginDrawing and the backend's drawing; the picture is
            // presented below, after a screenshot could read it.
            if (actions != null && !actions.BeforeFrame())
            {
                world.Log.Write("Closing: the actions are done");
                // A script over before the picture's frame still gives the picture: of the frame it left.
                if (options.Screenshot == null || actions.ExitCode != ExitCode.Ok)
                {
                    world.Quit();
                    return actions.ExitCode;
                }
                var drawn = frames.Frame(dt) && Capture(options.Screenshot);
                Present();
                world.Quit();
                return drawn ? ExitCode.Ok : ExitCode.Failure;
            }
            drawing = !options.DrawShotsOnly || actions?.ShotPending == true || (options.Frames is { } lastFrame && frame + 1 >= lastFrame);
            if (!frames.Frame(dt)) return ExitCode.Failure;
            if (actions != null && !actions.AfterDraw(Capture))
            {
                Present();
                world.Quit();
                return ExitCode.Failure;
            }
            frame++;
            stats.Add(drawStart - stepStart, clock.Elapsed.TotalMilliseconds - drawStart, backend.ShapesDrawn);
            if (options.Verbose && stats.Frames == 300) start.HostLog(stats.Report() + Collections());
            if (options.Frames is { } count && frame >= count)
            {
                var written = options.Screenshot == null || Capture(options.Screenshot);
                Present();
                world.Log.Write("Closing: " + frame + " frames drawn, as asked");
                world.Quit();
                return written ? ExitCode.Ok : ExitCode.Failure;
            }
            Present();
        }
        world.Log.Write(QuitSignals.Requested ? "Closing: the system asked the game to stop" : "Closing: the window was closed");
        world.Quit();
        if (options.Screenshot == null) return ExitCode.Ok;
        start.Fail($"closed before frame {options.Frames}: no screenshot written");
        return ExitCode.Failure;
    }

    private long allocatedBefore;
    private TimeSpan pausedBefore;

    /// <summary>What the frames allocated and how often the collector ran since the last report.</summary>
    private string Collections()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        var paused = GC.GetTotalPauseDuration();
        var line = $", {(allocated - allocatedBefore) / 1024} KB allocated, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} in all pausing {(paused - pausedBefore).TotalMilliseconds:0.0} ms, heap {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB committed";
        (allocatedBefore, pausedBefore) = (allocated, paused);
        return line;
    }

    void IHostDevices.ReadInput(World w)
    {
        stepStart = clock!.Elapsed.TotalMilliseconds;
        if (!options.Scripted) input.Feed(shown);
    }

    void IHostDevices.PlayAudio(World w) => sound!.Play(w.Audio);

    void IHostDevices.Draw(World w)
    {
        // The draw list is built either way: the interface lays itself out as it is drawn.
        w.Rendering.Build(drawList);
        drawStart = clock!.Elapsed.TotalMilliseconds;
        if (!drawing)
        {
            // The window's events still come in (a close is still seen).
            RL.PollInputEvents();
            return;
        }
        RL.BeginDrawing();
        backend!.Draw(drawList);
    }

    /// <summary>A fault inside the game is logged and play goes on; in a scripted run (screenshots,
    /// smoke tests) it ends the run, so the fault is not hidden.</summary>
    private bool OnStepFailed(Exception e)
    {
        failures++;
        world.Log.Write("Frame " + world.Clock.FrameCount + " failed: " + e);
        if (options.Scripted)
        {
            start.Fail("the game failed in frame " + world.Clock.FrameCount + ": " + DesktopStart.OneLine(e.Message));
            world.Log.Flush();
            return false;
        }
        if (failures <= 3 || failures % 600 == 0) start.Fail("a frame failed (details in the log): " + DesktopStart.OneLine(e.Message));
        return true;
    }

    private bool Capture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            start.Fail($"cannot write the screenshot \"{path}\": {e.Message}");
            return false;
        }
        if (Engine.Content.FileGuard.OutputProblem(path) is { } why)
        {
            start.Fail($"cannot write the screenshot \"{path}\": it {why}");
            return false;
        }
        // Read the finished picture before it is swapped away.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, path) && File.Exists(path)) return true;
            start.Fail($"cannot write the screenshot \"{path}\"");
            return false;
        }
        finally { RL.UnloadImage(image); }
    }

    private void TrackWindow()
    {
        var w = Math.Max(1, RL.GetScreenWidth());
        var h = Math.Max(1, RL.GetScreenHeight());
        if (w != world.Screen.Width || h != world.Screen.Height)
        {
            world.Screen.Width = w;
            world.Screen.Height = h;
            NativeHeap.Fit(RL.GetRenderWidth(), RL.GetRenderHeight());
        }
        // A virtual display has no window manager to give focus; only minimising counts there.
        frames.SetBackground(RL.IsWindowMinimized() || (!options.Scripted && !RL.IsWindowFocused()));
    }
}
