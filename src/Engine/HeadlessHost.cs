using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Runs a world without a window: fixed frame time, injected pointer events, readable log.
/// Tests, tools and benchmarks drive the game through it, on the same frame sequence as the window.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(WorldOptions? options = null, float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
    {
        World = new World(options);
        Frames = new FrameHost(World);
        FrameTime = frameTime;
        World.Screen.Width = screenWidth;
        World.Screen.Height = screenHeight;
    }

    public World World { get; }
    public FrameHost Frames { get; }
    public float FrameTime { get; set; }
    public GameClock Clock => World.Clock;
    public IReadOnlyList<string> LogLines => World.Log.Lines;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frames.Frame(FrameTime);
    }

    /// <summary>Steps until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frames.Frame(FrameTime);
        }
        return condition();
    }

    /// <summary>Steps for at least <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Clock.TimeAsDouble + seconds - 1e-9;
        while (Clock.TimeAsDouble < end) Frames.Frame(FrameTime);
    }

    /// <summary>The game goes to the background (minimised, focus lost), as a window reports it.</summary>
    public void GoToBackground() => Frames.GoToBackground();
    public void ReturnToForeground() => Frames.ReturnToForeground();

    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = World.Rendering.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        return cam.WorldToScreenPoint(world).XY();
    }

    // Pointer events at screen points (pixels, y up); they take effect in the next step.
    public void Press(Vector2 screen) => World.Input.Press(screen);
    public void MoveTo(Vector2 screen) => World.Input.Move(screen);
    public void Release(Vector2 screen) => World.Input.Release(screen);

    // The same at world points, through the main camera.
    public void PressAt(Vector3 world) => Press(WorldToScreen(world));
    public void MoveToWorld(Vector3 world) => MoveTo(WorldToScreen(world));
    public void ReleaseAt(Vector3 world) => Release(WorldToScreen(world));

    /// <summary>Presses and releases an interface element's centre, one frame apart.</summary>
    public void Click(GameObject element)
    {
        var p = World.Ui.ClickPointOf(element);
        Press(p);
        Step();
        Release(p);
        Step();
    }

    /// <summary>Presses at a world point, drags there over a few frames, and lets go.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames = 10)
    {
        PressAt(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            MoveToWorld(Vector3.Lerp(from, to, (float)i / frames));
            Step();
        }
        ReleaseAt(to);
        Step();
    }

    public void Dispose()
    {
        World.Quit();
        World.Log.Dispose();
    }
}
