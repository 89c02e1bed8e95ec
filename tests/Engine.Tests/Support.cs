/*
 * Supplies shared set-up for engine tests: a probe component that writes its callbacks to a
 * journal, and helpers that build hosts, cameras and colliders and compare floats. Probes given
 * the same journal write into one list, so a test can read the order of callbacks across objects.
 * Add makes the probe inside a build, because the journal and label must be assigned before Awake
 * writes its entry.
 */
using System.Numerics;

namespace MergeBattle.Engine.Tests;

/// <summary>A shared callback record. Not a plain list, so copies of a probe keep writing to it.</summary>
public sealed class Journal : List<string> { }

/// <summary>Records every callback it gets as "name:Callback" into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// With no journal the notes are dropped, but the hooks below still run.
    /// </summary>
    public Journal? Journal;
    public string Label = "";
    public Action<Probe>? OnAwake, OnStart, OnUpdate, OnLate;

    private void Note(string what) => Journal?.Add(Label + ":" + what);

    /// <summary>
    /// The note goes in before the hook runs, so entries the hook causes come after this one.
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() { Note("LateUpdate"); OnLate?.Invoke(this); }
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnMouseDown() => Note("Down");
    protected override void OnMouseDrag() => Note("Drag");
    protected override void OnMouseUp() => Note("Up");
    protected override void OnTriggerEnter2D(Collider2D other) => Note("Enter " + other.Name);
    protected override void OnTriggerExit2D(Collider2D other) => Note("Exit " + other.Name);
}

[ExecutionOrder(-10)]
public class EarlyProbe : Probe { }

[ExecutionOrder(10)]
public class LateProbe : Probe { }

public static class Fixture
{
    /// <summary>
    /// Options passed in replace the whole default, so a caller that needs seed 1 must set it
    /// itself.
    /// </summary>
    public static HeadlessHost Host(WorldOptions? options = null) => new(options ?? new WorldOptions { Seed = 1 });

    /// <summary>A probe on a new active object, set up inside a build so the label is there for Awake.</summary>
    public static T Add<T>(World world, Journal journal, string name, Transform? parent = null) where T : Probe, new()
    {
        world.BeginBuild();
        var o = world.CreateObject(name, parent);
        var p = o.AddComponent<T>();
        p.Journal = journal;
        p.Label = name;
        world.EndBuild();
        return p;
    }

    public static Camera Camera(World world, float size = 5)
    {
        var o = world.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    public static BoxCollider2D Box(World world, string name, Vector3 at, Vector2? size = null)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size ?? Vector2.One;
        return box;
    }

    /// <summary>
    /// The tolerance is absolute and inclusive; a NaN on either side fails, since no comparison
    /// with NaN is true.
    /// </summary>
    public static void Near(float expected, float actual, float eps = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The new GUID gives each call its own folder, already created; deleting it is left to the
    /// caller.
    /// </summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "mb-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
