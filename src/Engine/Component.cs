using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace MergeBattle.Engine;

/// <summary>Base of everything attached to a scene object. Callbacks are virtual and empty.</summary>
public abstract class Component
{
    internal GameObject? owner;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enabledSelf = true;
    internal bool onEnableCalled;
    internal long sequence;
    internal int executionOrder;
    internal bool registered;
    // Until attached every callback counts as overridden.
    internal FrameHooks hooks = FrameHooks.All;
    // Suspended: its per-frame steps are skipped until resumed; dropped: no longer in the step lists.
    internal bool suspended;
    internal bool stepsDropped;
    internal bool resumeQueued;
    // Found switched off by a start pass: out of the start list until switched on (see World.RunStarts).
    internal bool waitingStart;
    // Places in the world's step lists (see StepList); -1 when not in one.
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    // Listens to no trigger contacts any more (see StopListeningToContacts).
    internal bool notListening;
    internal bool skipUpdate;
    // Has started a timed sequence or a delayed call in this life (a pooled copy reset starts afresh
    // with its template's false); without one, removing its object need not search the runner's lists.
    internal bool hasTimedCalls;
    // How the copier copies this type; found once and carried along by every copy.
    internal Copier.TypePlan? copyPlan;

    // Read several times in every step of every part: kept small enough to be inlined everywhere,
    // the rare failure thrown from a helper of its own.
    public GameObject GameObject
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => owner ?? NotAttached();
    }

    public Transform Transform
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => GameObject.Transform;
    }

    public World World
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => GameObject.World;
    }

    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    public GameClock Time
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => GameObject.World.Clock;
    }

    internal bool Overrides(FrameHooks hook) => (hooks & hook) != 0;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");
    public long Sequence => sequence;

    /// <summary>Enabled flag of the component itself. Switching it runs enable/disable.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (this is Collider2D box) box.Switched();
            owner?.World.Registry.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the scene.</summary>
    public bool IsActiveAndEnabled => enabledSelf && !destroyed && owner != null && owner.ActiveInHierarchy;

    // ---- callbacks -------------------------------------------------------------------------
    /// <summary>Runs once, when the object is created active or first activated.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Runs once, before the component's first per-frame step.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseDrag() { }
    protected internal virtual void OnMouseUp() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>true when the application goes to the background, false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on the copy after a template copy, to deep-copy private state the
    /// field-by-field copy would share. References are already re-pointed.</summary>
    protected internal virtual void OnCopied(Component source, CopyMap map) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>A pooled copy is reset from <paramref name="source"/>: every field as a fresh copy
    /// would have it. Parts a component owns per copy (a property block, an animation state) may be
    /// kept and reset instead of made again.</summary>
    internal virtual void CopyFieldsForReuse(Component source) => Copier.CopyFields(source, this);

    /// <summary>After <see cref="CopyFieldsForReuse"/> and the re-pointing: as <see cref="OnCopied"/> for a fresh copy.</summary>
    internal virtual void OnReusedCopy(Component source, CopyMap map) => OnCopied(source, map);

    /// <summary>Engine components join their subsystem (physics, drawing, interface) here.</summary>
    internal virtual void OnRegistered() { }
    internal virtual void OnUnregistered() { }

    // ---- helpers ---------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    /// <summary>Starts a timed sequence that is never stopped by handle (it still stops with its
    /// object); its bookkeeping is pooled for the next one, so frequent short sequences allocate nothing.</summary>
    public void RunCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine, detached: true);
    /// <summary>Its per-frame steps (Update, LateUpdate) stop until <see cref="ResumeUpdates"/>: for a
    /// part whose step has nothing left to do, so a crowd of them costs nothing a frame. Callbacks
    /// and timed sequences go on.</summary>
    protected void SuspendUpdates() => World.Scheduler.Suspend(this);

    /// <summary>Its per-frame steps run again, from the next frame on.</summary>
    protected void ResumeUpdates() => World.Scheduler.Resume(this);

    /// <summary>Its trigger callbacks are not called any more, and contacts only it listened to are not kept.</summary>
    protected void StopListeningToContacts() => World.Physics.StopListening(this);

    /// <summary>While set, its Update is passed over without a call: for a part whose Update has
    /// nothing to do until a known event. It keeps its place in the frame, and clearing the flag
    /// counts at once, in the same frame if its turn has not come yet.</summary>
    protected bool SkipUpdate
    {
        get => skipUpdate;
        set
        {
            if (skipUpdate == value) return;
            skipUpdate = value;
            owner?.World.Scheduler.RefreshSteps(this);
        }
    }

    public void StopCoroutine(Coroutine? routine) => World.Coroutines.Stop(routine);
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Coroutines.Invoke(this, methodName, delay);
    public void Invoke(Action action, float delay) => World.Coroutines.Invoke(this, action, delay);
    public void CancelInvoke() => World.Coroutines.CancelInvokes(this);
    public void CancelInvoke(string methodName) => World.Coroutines.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => World.Coroutines.IsInvoking(this, methodName);

    public GameObject Instantiate(GameObject original, Vector3 position, Vector3 eulerAngles) =>
        World.Instantiate(original, position, eulerAngles);
    public GameObject Instantiate(GameObject original, Vector3 position) =>
        World.Instantiate(original, position, Vector3.Zero);
    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        World.Instantiate(original, parent);
    public T Instantiate<T>(T original, Vector3 position) where T : Component =>
        World.Instantiate(original.GameObject, position, Vector3.Zero).GetComponent<T>()!;

    /// <summary>Removes the object at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public void Destroy(GameObject? obj, float delay = 0) => World.Destroy(obj, delay);
    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component) => World.DestroyComponent(component);
    public void DontDestroyOnLoad(GameObject obj) => World.MarkSurvivor(obj);

    public override string ToString() => $"{GetType().Name} on {owner?.Name}";
}
