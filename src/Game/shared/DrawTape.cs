using MergeBattle.Engine;

namespace MergeBattle.Game.Shared;

/// <summary>The battle's own draws from the shared random source (where a fighter takes its
/// striking place): taken down while a battle is fought and handed back in the same order when it
/// is replayed. The source itself is also drawn on by effects, which a replay makes at other
/// moments; with its draws on tape the battle goes exactly as it went.</summary>
public sealed class DrawTape
{
    public enum Mode { Off, Recording, Playing }

    private readonly List<int> draws = new(256);
    private int next;

    public Mode State { get; private set; }

    /// <summary>From now on every draw is kept (the last tape is dropped).</summary>
    public void Record()
    {
        draws.Clear();
        State = Mode.Recording;
    }

    /// <summary>The draws kept since <see cref="Record"/>; stops keeping.</summary>
    public int[] Stop()
    {
        var taken = draws.ToArray();
        State = Mode.Off;
        return taken;
    }

    /// <summary>From now on the draws come from <paramref name="tape"/>, in order, then from the source again.</summary>
    public void Play(IReadOnlyList<int> tape)
    {
        draws.Clear();
        draws.AddRange(tape);
        next = 0;
        State = Mode.Playing;
    }

    public void Off() => State = Mode.Off;

    public int Range(RandomSource source, int a, int b)
    {
        if (State == Mode.Playing && next < draws.Count) return draws[next++];
        var v = source.Range(a, b);
        if (State == Mode.Recording) draws.Add(v);
        return v;
    }
}
