using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game;
using RL = Raylib_cs.Raylib;
using Key = Raylib_cs.KeyboardKey;

namespace MergeBattle.Desktop;

/// <summary>Exit codes of the program.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    /// <summary>Content errors, no window, a failed screenshot, a crash in a scripted run.</summary>
    public const int Failure = 1;
    /// <summary>A bad option or value on the command line.</summary>
    public const int Usage = 2;
}

/// <summary>The desktop host: builds the world and the first scene, opens the window and runs the
/// engine's frame sequence from the real clock until the window closes.</summary>
public sealed class DesktopHost : IHostDevices
{
    /// <summary>A long stall (a dragged window, a breakpoint) never becomes one giant game step.</summary>
    public const float MaxStep = 1f / 20f;
    private const float ScriptedStep = 1f / 60f;

    private readonly DesktopOptions options;
    // Standard error is made ready only when something is written to it: making the console's
    // writer costs the start several milliseconds before the window.
    private readonly TextWriter? errorWriter;
    private TextWriter Error => errorWriter ?? Console.Error;
    // Made with the world, off the window's thread (see Build).
    private World world = null!;
    private DrawList drawList = null!;
    private HashSet<Key> held = null!;
    private List<Key> released = null!;
    private Vector2 lastPointer = new(float.NaN);
    private readonly PointerTaps taps = new();
    private FrameHost frames = null!;
    private DrawBackend? backend;
    private SoundPlayer? sound;
    private FrameStats? stats;
    private Stopwatch? clock;
    private double stepStart, drawStart;
    private int failures;
    private ActionsSession? actions;
    private readonly Action<World>? extraScenes;

    /// <param name="extraScenes">Registers more scenes beside the game's (tools and tests use it).</param>
    public DesktopHost(DesktopOptions options, TextWriter? error = null, Action<World>? extraScenes = null)
    {
        this.options = options;
        errorWriter = error;
        this.extraScenes = extraScenes;
    }

    // Every text that reaches the terminal is escaped: a path or a file's text cannot write a line of its own.
    private void Fail(string message) => Error.WriteLine("merge-battle: " + DebugLog.Escape(message, 1000));

    public int Run()
    {
        // A signal before anything started ends here, with nothing to save yet.
        if (QuitSignals.Requested) return ExitCode.Ok;
        // The data folder is made ready first: a folder the game cannot use is told before anything starts.
        if (FileGuard.FolderProblem(options.DataDirectory) is { } problem)
        {
            Fail(problem);
            return ExitCode.Usage;
        }

        string? oldSave = null;
        if (options.NewGame)
        {
            try { oldSave = NewGame.SetAsideSave(options.DataDirectory, DateTime.Now); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Never start over on top of a save we could not keep.
                Fail("cannot start a new game: the old save could not be kept aside: " + e.Message);
                return ExitCode.Failure;
            }
        }

        // Raylib's notes go to standard output, where scripts read the game's own: quiet them before
        // the first Raylib call (the font's atlas is drawn on another thread).
        RL.SetTraceLogLevel(options.Verbose ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.None);
        // The window opens on this thread and nothing else stands before it here: all the first frame
        // needs besides is started from a thread of its own (even starting the thread pool costs this
        // thread several milliseconds), so the first frame follows the slowest of them.
        new Thread(() => StartTheRest(oldSave)) { IsBackground = true, Name = "Start" }.UnsafeStart();
        try
        {
            var (windowProblem, renderer) = OpenWindow();
            return Start(windowProblem, renderer);
        }
        finally { StopListening(); }
    }

    private static void StopListening() => QuitSignals.Stop();

    /// <summary>Opens the window, or tells why not (null when it opened).</summary>
    private (string? problem, string? renderer) OpenWindow()
    {
        // A scene asked for by name is known or not once the scenes are registered: a wrong name is
        // told without a window flashing up (a plain start asks for none and does not wait).
        if (options.Scene != null && !sceneKnown.Task.GetAwaiter().GetResult()) return ("unknown scene", null);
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
            return ("cannot load the graphics library (is an OpenGL driver installed?): " + OneLine(e.Message), null);
        }
    }

    // Made by the start thread while the window opens.
    private readonly TaskCompletionSource<int> building = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<PreparedFont?> fontLoading = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<SoundPlayer> audio = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Everything but the window, off its thread: the start record, the signals, and then side by
    /// side the world with its first scene (the content read and checked), the font and its atlas and the
    /// sound device (opening one can take as long as the window). A content error is still the one
    /// reported when the window fails too, so it needs no display to be seen.</summary>
    private void StartTheRest(string? oldSave)
    {
        // What this start compiles is recorded for the next (see StartProfile).
        StartProfile.Begin();
        // The program listens from its first line; a host made by a test listens from here.
        QuitSignals.Listen();
        RunAside(fontLoading, () => TextDrawer.Prepare(HostLog));
        RunAside(audio, () => new SoundPlayer(HostLog, options.Verbose));
        Complete(building, () => Build(oldSave));
        if (building.Task is { IsCompletedSuccessfully: true, Result: ExitCode.Ok }) CompileDrawing();
    }

    /// <summary>The host's, the window opener's and the drawing's own code, compiled here while the
    /// window opens, so the first frame does not wait for it: the start record compiles it too, but
    /// one method after the other from the start on, and it reaches the drawing last.</summary>
    private static void CompileDrawing()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in (Type[])[typeof(DesktopHost), typeof(DrawBackend), typeof(TextDrawer), typeof(Geometry), typeof(GlyphAtlas), typeof(SceneryPlan), typeof(WindowOpener)])
            foreach (var method in type.GetMethods(declared))
            {
                // A native call would load its library here, ahead of the window's own loading.
                if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                // Only a head start: what cannot be compiled here is compiled when first called.
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
            }
    }

    private static void RunAside<T>(TaskCompletionSource<T> into, Func<T> work) =>
        ThreadPool.UnsafeQueueUserWorkItem(_ => Complete(into, work), null);

    private static void Complete<T>(TaskCompletionSource<T> into, Func<T> work)
    {
        try { into.SetResult(work()); }
        catch (Exception e) { into.SetException(e); }
    }

    /// <summary>Once the window is open (or could not be): waits for the rest and runs the game. Its
    /// own method, so the window's start compiles and loads nothing of the game before the window opens.</summary>
    private int Start(string? windowProblem, string? renderer)
    {
        // Faults outside the scene's own building (a world that cannot be made) surface as they are.
        var built = building.Task.GetAwaiter().GetResult();
        if (built != ExitCode.Ok || windowProblem != null)
        {
            audio.Task.GetAwaiter().GetResult().Dispose();
            fontLoading.Task.GetAwaiter().GetResult()?.Dispose();
            if (windowProblem == null) RL.CloseWindow();
            if (built != ExitCode.Ok) return built;
            Fail(windowProblem!);
            world.Quit();
            return ExitCode.Failure;
        }
        world.Log.Write($"Drawing with {renderer ?? "an unknown driver"}, multisampling {(multisampled ? "on" : "off")}");
        try { return Loop(fontLoading.Task.GetAwaiter().GetResult(), audio.Task.GetAwaiter().GetResult()); }
        finally { taps.Dispose(); RL.CloseWindow(); }
    }

    // Set once the scenes are registered: whether the first scene asked for is among them.
    private readonly TaskCompletionSource<bool> sceneKnown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The world, its scenes and the first scene, built off the window's thread.</summary>
    private int Build(string? oldSave)
    {
        try { return BuildWorld(oldSave); }
        // A build that fails before the scenes are known must not leave the window's thread waiting.
        finally { sceneKnown.TrySetResult(true); }
    }

    private int BuildWorld(string? oldSave)
    {
        var launch = options.ToLaunchOptions();
        // Every data file is read and checked beside the world's own building (the check has a world
        // of its own), which then waits for it only where its first scene reads the files. Files this
        // build already found sound are not checked again (see CheckedContent).
        var contentDirectory = ContentPaths.Resolve(launch);
        var checking = Task.Run(() => CheckedContent.Check(contentDirectory, StartProfile.Folder(Environment.GetEnvironmentVariable)));
        // In play a failing part of the game is logged and the rest goes on (and keeps saving);
        // scripted runs stop at the first fault so a screenshot never hides one.
        world = new World(new WorldOptions { DataDirectory = options.DataDirectory, LogToConsole = options.Verbose, Seed = options.Seed, ContainErrors = !options.Scripted, PreferencesInMemory = options.Level != null });
        if (oldSave != null) world.Log.Write("New game: the previous save is kept as " + oldSave);
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        drawList = new DrawList();
        (held, released) = (new HashSet<Key>(), new List<Key>());
        frames = new FrameHost(world, this) { StepFailed = OnStepFailed };
        GameSetup.RegisterScenes(world, launch);
        RenderCheckScene.Register(world);
        extraScenes?.Invoke(world);
        DesktopKeys.AddTo(world);
        keyNames = BuildKeyTable();
        if (options.Actions != null) actions = new ActionsSession(world, options, Console.Out, Error);
        var first = GameSetup.FirstScene(launch);
        sceneKnown.TrySetResult(world.Scenes.Has(first));
        if (!world.Scenes.Has(first))
        {
            Fail($"unknown scene \"{first}\" (scenes: {string.Join(", ", world.Scenes.All.Select(s => s.Name))})");
            return ExitCode.Usage;
        }
        return BuildFirstScene(first, checking);
    }

    private bool multisampled;
    /// <summary>The first frame is on the screen.</summary>
    private bool shown;

    private int BuildFirstScene(string first, Task checking)
    {
        try
        {
            // The loading screen reads no data file, so it is built while they are checked; any other
            // first scene waits, so it never sees a broken file. A fault in the files is the one told.
            if (first != Game.Scenes.LoadingScreenScene.Name) checking.GetAwaiter().GetResult();
            try { world.Scenes.LoadNow(first); }
            finally { checking.GetAwaiter().GetResult(); }
            return ExitCode.Ok;
        }
        catch (ContentError e)
        {
            Fail(OneLine(e.Message));
            world.Log.Flush();
            return ExitCode.Failure;
        }
        catch (ArgumentException e)
        {
            Fail(OneLine(e.Message));
            world.Log.Flush();
            return ExitCode.Usage;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Write("Start-up failed: " + e);
            world.Log.Flush();
            Fail("the game failed to start (details in the log): " + OneLine(e.Message));
            return ExitCode.Failure;
        }
    }

    // The host's own notes (font, sound, frame timing) stay out of the game's log, which the
    // game keeps to its own diagnostics; --verbose shows them on the console.
    private void HostLog(string line)
    {
        if (options.Verbose) Console.Out.WriteLine("[desktop] " + line);
    }

    private int Loop(PreparedFont? font, SoundPlayer audio)
    {
        RL.SetExitKey(Key.Null);
        RL.SetWindowMinSize(180, 320);
        // The first frame goes out as soon as it is drawn; the pace is set after it.
        RL.SetTargetFPS(0);
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();

        using var textDrawer = new TextDrawer(HostLog, font);
        using var soundPlayer = audio;
        using var drawBackend = new DrawBackend(textDrawer, smoothScenery: multisampled);
        backend = drawBackend;
        sound = soundPlayer;
        clock = Stopwatch.StartNew();
        stats = new FrameStats();
        var last = 0.0;
        var frame = 0;
        void Present()
        {
            RL.EndDrawing();
            if (shown) return;
            shown = true;
            if (options.Verbose || options.StartNote) Console.Out.WriteLine($"[desktop] First frame shown {ProcessAge.Milliseconds():0} ms after start");
            // What the player does not see in the first frame waits until it is up.
            StartProfile.End();
            WindowIcon.Apply();
            RL.SetTargetFPS(options.Scripted ? 0 : 60);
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
            if (!frames.Frame(dt)) return ExitCode.Failure;
            if (actions != null && !actions.AfterDraw(Capture))
            {
                Present();
                world.Quit();
                return ExitCode.Failure;
            }
            frame++;
            stats.Add(drawStart - stepStart, clock.Elapsed.TotalMilliseconds - drawStart, backend.ShapesDrawn);
            if (options.Verbose && stats.Frames == 300) HostLog(stats.Report());
            if (options.Frames is { } count && frame >= count)
            {
                var written = options.Screenshot == null || Capture(options.Screenshot);
                Present();
                world.Quit();
                return written ? ExitCode.Ok : ExitCode.Failure;
            }
            Present();
        }
        world.Quit();
        if (options.Screenshot == null) return ExitCode.Ok;
        Fail($"closed before frame {options.Frames}: no screenshot written");
        return ExitCode.Failure;
    }

    void IHostDevices.ReadInput(World w)
    {
        stepStart = clock!.Elapsed.TotalMilliseconds;
        if (!options.Scripted) FeedInput();
    }

    void IHostDevices.PlayAudio(World w) => sound!.Play(w.Audio.Commands, w.Audio.ListenerVolume);

    void IHostDevices.Draw(World w)
    {
        w.Rendering.Build(drawList);
        drawStart = clock!.Elapsed.TotalMilliseconds;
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
            Fail("the game failed in frame " + world.Clock.FrameCount + ": " + OneLine(e.Message));
            world.Log.Flush();
            return false;
        }
        if (failures <= 3 || failures % 600 == 0) Fail("a frame failed (details in the log): " + OneLine(e.Message));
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
            Fail($"cannot write the screenshot \"{path}\": {e.Message}");
            return false;
        }
        // Read the finished picture before it is swapped away.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, path) && File.Exists(path)) return true;
            Fail($"cannot write the screenshot \"{path}\"");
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
        }
        // A virtual display has no window manager to give focus; only minimising counts there.
        frames.SetBackground(RL.IsWindowMinimized() || (!options.Scripted && !RL.IsWindowFocused()));
    }

    // Made with the world, off the window's thread: naming every key reads the key list by reflection.
    private Dictionary<int, string> keyNames = null!;

    private static Dictionary<int, string> BuildKeyTable()
    {
        // Android-only codes share values with letters; leave them out so "R" stays "R".
        var skip = new HashSet<string> { "Null", "Back", "Menu", "VolumeUp", "VolumeDown" };
        var table = new Dictionary<int, string>();
        foreach (var name in Enum.GetNames<Key>())
            if (!skip.Contains(name)) table.TryAdd((int)Enum.Parse<Key>(name), name);
        return table;
    }

    private void FeedInput()
    {
        var height = world.Screen.Height;
        var mouse = RL.GetMousePosition();
        var p = new Vector2(mouse.X, height - mouse.Y);
        if (p != lastPointer)
        {
            world.Input.Move(p);
            lastPointer = p;
        }
        if (RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) world.Input.Press(p);
        if (RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left)) world.Input.Release(p);
        // A touchpad tap that fell between two frames is still a click.
        var saw = RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left);
        // The raw buttons have their own X connection, opened once the first frame is up.
        if (shown && taps.LostClick(saw, RL.IsWindowFocused() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < world.Screen.Width && mouse.Y < height)) { world.Input.Press(p); world.Input.Release(p); }
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) world.Input.Scroll(p, wheel);

        // Presses come from Raylib's queue, so a tap shorter than a frame is not lost; releases
        // follow from the key no longer being down.
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            if (keyNames.TryGetValue(code, out var name) && held.Add((Key)code)) world.Input.KeyDown(name);
        if (held.Count > 0)
        {
            released.Clear();
            foreach (var key in held)
                if (!RL.IsKeyDown(key)) released.Add(key);
            foreach (var key in released)
            {
                held.Remove(key);
                world.Input.KeyUp(keyNames[(int)key]);
            }
        }
        if (RL.IsKeyPressed(Key.F11)) RL.ToggleBorderlessWindowed();
    }

    /// <summary>Where the frame time goes, reported with --verbose.</summary>
    private sealed class FrameStats
    {
        private double step, draw, swapStart = double.NaN, swap;
        private long shapes;
        public int Frames { get; private set; }
        private readonly Stopwatch wall = Stopwatch.StartNew();

        public void Add(double stepMs, double drawMs, int shapeCount)
        {
            var now = wall.Elapsed.TotalMilliseconds;
            if (!double.IsNaN(swapStart)) swap += now - swapStart - stepMs - drawMs;
            swapStart = now;
            step += stepMs; draw += drawMs; shapes += shapeCount; Frames++;
        }

        public string Report()
        {
            var n = Math.Max(1, Frames);
            var line = $"Frames {n}: game {step / n:0.00} ms, drawing {draw / n:0.00} ms, present {swap / n:0.00} ms, {shapes / n} shapes";
            step = draw = swap = 0; shapes = 0; Frames = 0; swapStart = double.NaN;
            return line;
        }
    }

    private static string OneLine(string s) => string.Join(' ', s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
