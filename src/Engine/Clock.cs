namespace MergeBattle.Engine;

/// <summary>The scaled game clock. The session's time is kept in double, so a window left open for
/// days still waits and removes on time. Components read <see cref="Now"/>, a float counted from the
/// scene's load: a float of the session's age would lose a frame's worth of precision after about
/// 18 hours and make a battle hit less often and switch modes on noise.</summary>
public sealed class GameClock
{
    private float timeScale = 1f;
    private float pace = 1f;

    /// <summary>The most steps a frame makes at the fastest pace.</summary>
    public const float MaxPace = 8;

    /// <summary>Steps of the game per frame of the host (see <see cref="FrameHost.Frame"/>): 2 plays
    /// the game twice as fast without changing a single step, 0.25 plays it in slow motion. Unlike
    /// <see cref="TimeScale"/> it never changes what a step does.</summary>
    public float Pace
    {
        get => pace;
        set => pace = float.IsNaN(value) ? pace : Math.Clamp(value, 0.05f, MaxPace);
    }

    /// <summary>The game holds still: frames go on (the interface answers), but the scaled time
    /// stands and a step's <see cref="DeltaTime"/> is 0.</summary>
    public bool Paused { get; set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double TimeAsDouble { get; private set; }
    /// <summary>Scaled seconds since the scene loaded (or its time last started over).</summary>
    public double SceneTimeAsDouble { get; private set; }
    /// <summary>The time the components take their times from: scaled seconds since the scene loaded.</summary>
    public float Now => (float)SceneTimeAsDouble;
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    /// <summary>Real seconds since the scene loaded.</summary>
    public double UnscaledSceneTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledSceneTimeAsDouble;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Back to the start, for a world reset as a new one.</summary>
    internal void Reset()
    {
        timeScale = 1f;
        pace = 1f;
        Paused = false;
        TimeAsDouble = 0;
        SceneTimeAsDouble = 0;
        DeltaTime = 0;
        UnscaledTimeAsDouble = 0;
        UnscaledSceneTimeAsDouble = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
    }

    /// <summary>Begins a frame of <paramref name="realDelta"/> real seconds.</summary>
    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeAsDouble += realDelta;
        UnscaledSceneTimeAsDouble += realDelta;
        DeltaTime = Paused ? 0 : realDelta * timeScale;
        TimeAsDouble += DeltaTime;
        // Summed on its own rather than taken as a difference of session times, so a scene of an old
        // session reads exactly the times a scene of a new one does.
        SceneTimeAsDouble += DeltaTime;
        FrameCount++;
    }

    /// <summary>A scene was loaded at the end of this frame: its time starts at 0.</summary>
    internal void SceneLoaded()
    {
        SceneTimeAsDouble = 0;
        UnscaledSceneTimeAsDouble = 0;
    }

    /// <summary>The scene's time starts over as if the scene had loaded just before the current frame
    /// (or the last one, between frames). Only for a moment when nothing in the scene holds a time
    /// taken earlier: the start of a battle, whose times all count from it.</summary>
    public void RestartSceneTime()
    {
        SceneTimeAsDouble = DeltaTime;
        UnscaledSceneTimeAsDouble = UnscaledDeltaTime;
    }

    /// <summary>The scene's time goes back to where it stood (taken from <see cref="SceneTimeAsDouble"/>):
    /// after a stretch played on a time of its own (a replay that started it over), the waits of the
    /// scene come due as if that stretch had not been.</summary>
    public void ReturnToSceneTime(double sceneTime)
    {
        if (double.IsFinite(sceneTime) && sceneTime >= 0) SceneTimeAsDouble = sceneTime;
    }

    /// <summary>Moves the session and the scene on by <paramref name="seconds"/> without a frame, as
    /// if they had run that long: for hosts and tests that need an old session without waiting for one.
    /// Waits fall due at the next frame.</summary>
    public void Skip(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return;
        TimeAsDouble += seconds;
        SceneTimeAsDouble += seconds;
        UnscaledTimeAsDouble += seconds;
        UnscaledSceneTimeAsDouble += seconds;
    }
}
