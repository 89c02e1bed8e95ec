using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>The engine instance: it holds the engine's services, its <see cref="ObjectRegistry"/> of
/// scene objects and its <see cref="FrameScheduler"/>. One world runs on one thread; hosts (desktop,
/// tests, tools) drive it with <see cref="Step"/>.</summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    // Stamps transform changes, so physics keeps each box until its chain changes.
    internal readonly ChangeClock TransformClock = new();
    internal readonly ObjectRegistry Registry;
    internal readonly FrameScheduler Scheduler;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Registry = new ObjectRegistry(this);
        Scheduler = new FrameScheduler(this);
        Clock = new GameClock();
        Log = new DebugLog(options.DataDirectory, options.LogToConsole);
        Random = new RandomSource(options.Seed);
        Preferences = new PreferenceStore(options.PreferencesInMemory ? null : options.DataDirectory, Log);
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new Physics2D(this);
        Input = new PointerInput(this);
        Screen = new ScreenInfo();
        Rendering = new RenderRegistry(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Scenes = new SceneManager(this);
        Debug = new DebugDraw(this);
        current = this;
    }

    /// <summary>The world last created or stepped on this thread (for static helpers).</summary>
    public static World Current => current ?? NoWorld();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static World NoWorld() => throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;

    internal void MakeCurrent() => current = this;

    // ---- services ----------------------------------------------------------------------------

    public WorldOptions Options { get; }
    public GameClock Clock { get; }
    public DebugLog Log { get; }
    public RandomSource Random { get; }
    public PreferenceStore Preferences { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public Physics2D Physics { get; }
    public PointerInput Input { get; }
    public ScreenInfo Screen { get; }
    public RenderRegistry Rendering { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    public DebugDraw Debug { get; }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds: pointer events, trigger
    /// contacts, per-frame steps, timed sequences, tweens, after-frame steps, removals, a pending
    /// scene load and the starts of the scene it built. Drawing is the host's, afterwards.</summary>
    public void Step(float realDelta)
    {
        // Nearly always already so: a read is cheaper than a store into the thread's statics.
        if (!ReferenceEquals(current, this)) current = this;
        Scheduler.Step(realDelta);
    }

    /// <summary>Failures contained so far (see <see cref="WorldOptions.ContainErrors"/>).</summary>
    public int ContainedErrors { get; private set; }

    // An exception filter: logs and swallows only when the host asked for containment, so
    // otherwise the exception goes on up untouched.
    internal bool Contain(Exception e, Component? where, string step)
    {
        if (!Options.ContainErrors || e is OutOfMemoryException) return false;
        ContainedErrors++;
        var at = where == null ? step : where.GetType().Name + "." + step + " on " + where.owner?.Name;
        Log.Write("Error in " + at + ": " + e);
        return true;
    }

    // ---- objects (see ObjectRegistry) ----------------------------------------------------------

    /// <summary>The objects in the scene (removed ones closed up first).</summary>
    public IReadOnlyList<GameObject> Objects => Registry.Live;

    /// <summary>Creates an active object in the scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Registry.CreateObject(name, parent);

    /// <summary>Creates a template: an inactive object outside the scene, for copying.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null) => Registry.CreateTemplate(name, parent);

    /// <summary>Makes room for about this many more objects and components at once, so building a
    /// large scene (a battle's armies) does not grow the registries step by step.</summary>
    public void Reserve(int objectCount, int componentCount) => Registry.Reserve(objectCount, componentCount);

    /// <summary>While building, creation callbacks are held back and then run together in
    /// execution order, so a scene's start-up order does not depend on the order objects were made in.</summary>
    public void BeginBuild() => Registry.BeginBuild();

    public void EndBuild() => Registry.EndBuild();

    /// <summary>Copies the whole hierarchy of <paramref name="original"/> into the scene at a world
    /// position and rotation. References inside the hierarchy are re-pointed to the copy.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Registry.Instantiate(original, position, eulerAngles, parent);

    public GameObject Instantiate(GameObject original, Transform? parent = null) => Registry.Instantiate(original, parent);

    /// <summary>Removes the object (and its children) at the end of the frame, or after a delay.</summary>
    public void Destroy(GameObject? obj, float delay = 0) => Registry.Destroy(obj, delay);

    public void DestroyComponent(Component? c) => Registry.DestroyComponent(c);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void MarkSurvivor(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.SurvivesSceneLoad = true;
    }

    public GameObject? Find(string name) => Registry.Find(name);

    public GameObject? FindWithTag(string tag) => Registry.FindWithTag(tag);

    public T? FindObjectOfType<T>() where T : class => Registry.FindObjectOfType<T>();

    public List<T> FindObjectsOfType<T>() where T : class => Registry.FindObjectsOfType<T>();

    // ---- reset for the next battle -------------------------------------------------------------

    /// <summary>Empties the world and resets it as a new one seeded with <paramref name="seed"/>,
    /// for a host that plays one headless battle after another. Every object goes the usual way (its
    /// callbacks run); what the world built up stays: its lists at their size, and the removed copies
    /// of pooling templates, reset for the next battle instead of built again. Input, screen,
    /// log and preferences are left as they are.</summary>
    public void ResetForReuse(int seed)
    {
        current = this;
        Registry.RemoveAll();
        Tweens.KillAllExceptSurvivors();
        Scheduler.DropRemoved();
        Registry.Restart();
        Scheduler.Restart();
        Array.Clear(singles);
        Clock.Reset();
        Random.Seed(seed);
        Physics.ResetForReuse();
    }

    // ---- application events ----------------------------------------------------------------

    /// <summary>Application events a host reports; components are told through callbacks.</summary>
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    public void NotifyPause(bool paused)
    {
        current = this;
        IsPaused = paused;
        Scheduler.ForEachLive(c => c.OnApplicationPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        current = this;
        Scheduler.ForEachLive(c => c.OnApplicationFocus(focused));
    }

    /// <summary>The host is closing: components are told, then the preference store is flushed.</summary>
    public void Quit()
    {
        current = this;
        if (IsQuitting) return;
        IsQuitting = true;
        Scheduler.ForEachLive(c => c.OnApplicationQuit());
        Preferences.Flush();
        Log.Flush();
    }

    // ---- one of a kind per world ---------------------------------------------------------------
    // What would be a static elsewhere (the battle's controller, the army manager, the trace hook)
    // lives in its world, so independent worlds run side by side on different threads. A slot is
    // an array index fixed per type: a lookup is a bounds check, no hashing, no allocation.

    private object?[] singles = new object?[16];

    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    private static int slotCount;

    /// <summary>This world's <typeparamref name="T"/> set with <see cref="SetSingle{T}"/>, or null.</summary>
    // Asked on every random draw of a battle: inlined where the type is known, the slot is a
    // constant instead of a look-up of the type's statics on each call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? Single<T>() where T : class
    {
        var i = SlotOf<T>.Index;
        // Only SetSingle<T> fills slot i, so it holds a T: no type check on the way out.
        return i < singles.Length ? System.Runtime.CompilerServices.Unsafe.As<T>(singles[i]) : null;
    }

    public void SetSingle<T>(T? value) where T : class
    {
        var i = SlotOf<T>.Index;
        if (i >= singles.Length) Array.Resize(ref singles, Math.Max(i + 1, singles.Length * 2));
        singles[i] = value;
    }

    /// <summary>Clears the slot if it still holds <paramref name="value"/> (a newer one stays).</summary>
    public void ClearSingle<T>(T value) where T : class
    {
        if (ReferenceEquals(Single<T>(), value)) SetSingle<T>(null);
    }

    /// <summary>This world's <typeparamref name="T"/>, made on first use.</summary>
    public T Shared<T>() where T : class, new()
    {
        var s = Single<T>();
        if (s != null) return s;
        s = new T();
        SetSingle(s);
        return s;
    }
}
