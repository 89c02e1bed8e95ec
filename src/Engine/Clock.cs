namespace MergeBattle.Engine;

/// <summary>The scaled game clock. Time is kept in double so long runs do not drift.</summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the world started.</summary>
    public double TimeAsDouble { get; private set; }
    public float Now => (float)TimeAsDouble;
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Back to the start, for a world made over as a new one.</summary>
    internal void Reset()
    {
        timeScale = 1f;
        TimeAsDouble = 0;
        DeltaTime = 0;
        UnscaledTimeAsDouble = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
    }

    /// <summary>Begins a frame of <paramref name="realDelta"/> real seconds.</summary>
    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeAsDouble += realDelta;
        DeltaTime = realDelta * timeScale;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
