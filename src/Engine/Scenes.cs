namespace MergeBattle.Engine;

/// <summary>A scene is a named builder that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);

/// <summary>Progress of an asynchronous scene load; finishes over several frames.</summary>
public sealed class AsyncLoad
{
    internal int framesLeft;
    internal int totalFrames;
    internal SceneDefinition scene = null!;

    /// <summary>0 to 0.9 while loading, 1 once the scene is active (the engine convention).</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load waits at 0.9 and the new scene is not built.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scene loading by name or index. A load takes effect at the end of the frame: every
/// object not marked to survive is removed, the preference store is flushed, then the new scene is built.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<SceneDefinition> scenes = new();
    private SceneDefinition? pending;
    private AsyncLoad? loading;

    internal SceneManager(World world) => this.world = world;

    public SceneDefinition? Active { get; private set; }
    public string ActiveName => Active?.Name ?? "";
    public int ActiveIndex => Active == null ? -1 : scenes.IndexOf(Active);
    public IReadOnlyList<SceneDefinition> All => scenes;
    /// <summary>Frames an asynchronous load takes before it may activate.</summary>
    public int AsyncFrames { get; set; } = 10;
    /// <summary>Raised after a scene has been built.</summary>
    public event Action<SceneDefinition>? Loaded;
    /// <summary>Raised right after a scene's builder ran, while creation callbacks are still held
    /// back: what the host adds to a scene (the services) wakes together with the scene's own objects.</summary>
    public event Action<SceneDefinition>? Built;

    public void Register(string name, Action<World> build)
    {
        if (scenes.Exists(s => s.Name == name)) throw new ArgumentException("Scene registered twice: " + name);
        scenes.Add(new SceneDefinition(name, build));
    }

    public bool Has(string name) => scenes.Exists(s => s.Name == name);

    public void LoadScene(string name) => pending = Get(name);
    public void LoadScene(int index)
    {
        if (index < 0 || index >= scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), "No scene with index " + index);
        pending = scenes[index];
    }

    /// <summary>Builds a scene at once (for host start-up, outside a frame).</summary>
    public void LoadNow(string name)
    {
        world.MakeCurrent();
        pending = Get(name);
        ProcessPending();
    }

    public AsyncLoad LoadSceneAsync(string name)
    {
        var op = new AsyncLoad { scene = Get(name), framesLeft = AsyncFrames, totalFrames = Math.Max(1, AsyncFrames) };
        loading = op;
        return op;
    }

    public AsyncLoad LoadSceneAsync(int index) => LoadSceneAsync(scenes[index].Name);

    private SceneDefinition Get(string name) =>
        scenes.Find(s => s.Name == name) ?? throw new ArgumentException("No scene named " + name);

    /// <summary>Carries out a load that is due; true when a scene was built.</summary>
    internal bool ProcessPending()
    {
        var switched = false;
        if (loading != null)
        {
            var op = loading;
            if (op.framesLeft > 0) op.framesLeft--;
            op.Progress = 0.9f * (op.totalFrames - op.framesLeft) / op.totalFrames;
            if (op.framesLeft == 0 && op.AllowSceneActivation)
            {
                loading = null;
                switched = true;
                Switch(op.scene);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
            }
        }
        if (pending == null) return switched;
        var next = pending;
        pending = null;
        Switch(next);
        return true;
    }

    private void Switch(SceneDefinition next)
    {
        world.Preferences.Flush();
        world.Registry.UnloadScene();
        // Removal callbacks may have saved something on the way out.
        world.Preferences.Flush();
        world.Tweens.KillAllExceptSurvivors();
        world.Clock.SceneLoaded();
        Active = next;
        world.BeginBuild();
        try
        {
            next.Build(world);
            Built?.Invoke(next);
        }
        finally { world.EndBuild(); }
        Loaded?.Invoke(next);
    }
}
