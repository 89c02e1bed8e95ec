using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game;
using MergeBattle.Game.Interface;

namespace MergeBattle.Desktop;

/// <summary>Everything the window's loop needs but the window: the data folder, the signals, and, on a
/// thread of their own while the window opens, the world with its first scene (the content read and
/// checked), the font and its atlas and the sound device.</summary>
internal sealed class DesktopStart(DesktopOptions options, TextWriter? errorWriter, Action<World>? extraScenes, IHostDevices devices)
{
    // Standard error is made ready only when something is written to it: making the console's
    // writer costs the start several milliseconds before the window.
    private TextWriter Error => errorWriter ?? Console.Error;
    private readonly TaskCompletionSource<int> building = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<PreparedFont?> fontLoading = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<SoundPlayer> audio = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // Set once the scenes are registered: whether the first scene asked for is among them.
    private readonly TaskCompletionSource<bool> sceneKnown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // Made with the world, off the window's thread (see Build); read once the build is done.
    public World World { get; private set; } = null!;
    public FrameHost Frames { get; private set; } = null!;
    public DesktopInput Input { get; private set; } = null!;
    public DrawList DrawList { get; private set; } = null!;
    public ActionsSession? Actions { get; private set; }

    // Every text that reaches the terminal is escaped: a path or a file's text cannot write a line of its own.
    public void Fail(string message) => Error.WriteLine("merge-battle: " + DebugLog.Escape(message, 1000));

    // The host's own notes (font, sound, frame timing) stay out of the game's log, which the
    // game keeps to its own diagnostics; --verbose shows them on the console.
    public void HostLog(string line)
    {
        if (options.Verbose) Console.Out.WriteLine("[desktop] " + line);
    }

    /// <summary>The data folder made ready and, for a new game, the old save set aside: null when
    /// the start goes on, else the exit code.</summary>
    public int? PrepareData(out string? oldSave)
    {
        oldSave = null;
        // The data folder is made ready first: a folder the game cannot use is told before anything starts.
        if (FileGuard.FolderProblem(options.DataDirectory) is { } problem)
        {
            Fail(problem);
            return ExitCode.Usage;
        }
        if (!options.NewGame) return null;
        try { oldSave = NewGame.SetAsideSave(options.DataDirectory, DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never start over on top of a save we could not keep.
            Fail("cannot start a new game: the old save could not be kept aside: " + e.Message);
            return ExitCode.Failure;
        }
        return null;
    }

    /// <summary>Starts the rest on a thread of its own: even starting the thread pool costs the
    /// window's thread several milliseconds, so the first frame follows the slowest of them.</summary>
    public void Begin(string? oldSave) =>
        new Thread(() => StartTheRest(oldSave)) { IsBackground = true, Name = "Start" }.UnsafeStart();

    /// <summary>Whether the scene asked for by name is known (a plain start asks for none and does not wait).</summary>
    public bool SceneKnown() => options.Scene == null || sceneKnown.Task.GetAwaiter().GetResult();

    /// <summary>Waits for the world's build: <see cref="ExitCode.Ok"/> or why it failed (already told).
    /// Faults outside the scene's own building (a world that cannot be made) surface as they are.</summary>
    public int Built() => building.Task.GetAwaiter().GetResult();

    public PreparedFont? Font() => fontLoading.Task.GetAwaiter().GetResult();

    public SoundPlayer Sound() => audio.Task.GetAwaiter().GetResult();

    public void StopListening() => QuitSignals.Stop();

    /// <summary>The start record, the signals, then the world, the font and the sound side by side.
    /// A content error is still the one reported when the window fails too, so it needs no display to be seen.</summary>
    private void StartTheRest(string? oldSave)
    {
        // What this start compiles is recorded for the next (see StartProfile).
        StartProfile.Begin();
        // The program listens from its first line (see QuitSignals); a host made by a test listens from here.
        QuitSignals.Listen();
        RunAside(fontLoading, () => TextDrawer.Prepare(HostLog));
        RunAside(audio, () => new SoundPlayer(HostLog));
        Complete(building, () => Build(oldSave));
        if (building.Task is { IsCompletedSuccessfully: true, Result: ExitCode.Ok }) CompileDrawing();
    }

    /// <summary>The host's, the window opener's and the drawing's own code, compiled here while the
    /// window opens, so the first frame does not wait for it: the start record compiles it too, but
    /// one method after the other from the start on, and it reaches the drawing last.</summary>
    private static void CompileDrawing()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in (Type[])[typeof(DesktopHost), typeof(DesktopInput), typeof(DrawBackend), typeof(TextDrawer), typeof(Geometry), typeof(GlyphAtlas), typeof(SceneryPlan), typeof(WindowOpener)])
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
        var world = World = new World(new WorldOptions { DataDirectory = options.DataDirectory, LogToConsole = options.Verbose, Seed = options.Seed, ContainErrors = !options.Scripted, PreferencesInMemory = options.Level != null });
        if (oldSave != null) world.Log.Write("New game: the previous save is kept as " + oldSave);
        world.Log.Write("Content from " + contentDirectory);
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        Frames = new FrameHost(world, devices);
        Input = new DesktopInput(world);
        DrawList = new DrawList();
        GameSetup.RegisterScenes(world, launch);
        RenderCheckScene.Register(world);
        extraScenes?.Invoke(world);
        PlayKeys.AddTo(world);
        if (options.Actions != null) Actions = new ActionsSession(world, options, Console.Out, Error);
        var first = GameSetup.FirstScene(launch);
        sceneKnown.TrySetResult(world.Scenes.Has(first));
        if (!world.Scenes.Has(first))
        {
            Fail($"unknown scene \"{first}\" (scenes: {string.Join(", ", world.Scenes.All.Select(s => s.Name))})");
            return ExitCode.Usage;
        }
        return BuildFirstScene(first, checking);
    }

    private int BuildFirstScene(string first, Task checking)
    {
        try
        {
            // The loading screen reads no data file, so it is built while they are checked; any other
            // first scene waits, so it never sees a broken file. A fault in the files is the one told.
            if (first != Game.Scenes.LoadingScreenScene.Name) checking.GetAwaiter().GetResult();
            try { World.Scenes.LoadNow(first); }
            finally { checking.GetAwaiter().GetResult(); }
            return ExitCode.Ok;
        }
        catch (ContentError e)
        {
            Fail(OneLine(e.Message));
            World.Log.Flush();
            return ExitCode.Failure;
        }
        catch (ArgumentException e)
        {
            Fail(OneLine(e.Message));
            World.Log.Flush();
            return ExitCode.Usage;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Write("Start-up failed: " + e);
            World.Log.Flush();
            Fail("the game failed to start (details in the log): " + OneLine(e.Message));
            return ExitCode.Failure;
        }
    }

    /// <summary>A message on one line, for the one line the player reads.</summary>
    public static string OneLine(string s) => string.Join(' ', s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
