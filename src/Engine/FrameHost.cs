namespace MergeBattle.Engine;

/// <summary>What a host's frame talks to: a window's pointer and keys, its speakers and its screen.
/// A headless host has none of them.</summary>
public interface IHostDevices
{
    /// <summary>Queues the pointer and key events that came in since the last frame.</summary>
    void ReadInput(World world);
    /// <summary>Plays the sound commands of the frame just stepped.</summary>
    void PlayAudio(World world);
    /// <summary>Draws the frame just stepped.</summary>
    void Draw(World world);
}

/// <summary>The one frame sequence every host runs (input, step, audio, draw) and the one order in
/// which the application events reach the game when it goes to the background and comes back.
/// The window, the headless host, the tools and the tests all drive their world through it.</summary>
public sealed class FrameHost
{
    private readonly IHostDevices? devices;

    public FrameHost(World world, IHostDevices? devices = null)
    {
        World = world;
        this.devices = devices;
    }

    public World World { get; }
    /// <summary>True between <see cref="GoToBackground"/> and <see cref="ReturnToForeground"/>.</summary>
    public bool InBackground { get; private set; }

    /// <summary>Decides what a failed step means: true goes on with the frame (the fault was
    /// logged), false ends it and makes <see cref="Frame"/> return false. Unset, the fault is thrown.</summary>
    public Func<Exception, bool>? StepFailed { get; set; }

    // Steps the clock's pace has owed since the last one (a slow pace steps every few frames).
    private float stepsOwed;

    /// <summary>One frame of <paramref name="delta"/> seconds; false when a failed step ended it.
    /// The clock's <see cref="GameClock.Pace"/> decides how many steps of that length it makes: at 2
    /// the game runs two steps a frame, exactly as it would over two frames, so a faster game plays
    /// out the same; at 0.5 one step every other frame. A paused clock steps once a frame, frozen.</summary>
    public bool Frame(float delta)
    {
        devices?.ReadInput(World);
        var pace = World.Clock.Paused ? 1 : World.Clock.Pace;
        stepsOwed = MathF.Min(stepsOwed + pace, GameClock.MaxPace);
        var steps = (int)stepsOwed;
        stepsOwed -= steps;
        for (var i = 0; i < steps; i++)
        {
            if (!StepOnce(delta)) return false;
            devices?.PlayAudio(World);
        }
        devices?.Draw(World);
        return true;
    }

    private bool StepOnce(float delta)
    {
        if (StepFailed == null)
        {
            World.Step(delta);
            return true;
        }
        try { World.Step(delta); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!StepFailed(e)) return false;
        }
        return true;
    }

    /// <summary>Reports whether the game is away (minimised, lost focus) or back; a repeat changes nothing.</summary>
    public void SetBackground(bool away)
    {
        if (away) GoToBackground();
        else ReturnToForeground();
    }

    /// <summary>The game goes to the background: a held press is let go where the pointer last was
    /// (a press held while focus goes may never see its release, and a dragged fighter would stick
    /// to the pointer), then the game is told of the pause and the loss of focus.</summary>
    public void GoToBackground()
    {
        if (InBackground) return;
        InBackground = true;
        if (World.Input.IsHeld) World.Input.Release(World.Input.Position);
        World.NotifyPause(true);
        World.NotifyFocus(false);
    }

    /// <summary>The game comes back: it is told of the end of the pause, then the focus.</summary>
    public void ReturnToForeground()
    {
        if (!InBackground) return;
        InBackground = false;
        World.NotifyPause(false);
        World.NotifyFocus(true);
    }
}
