using System.Collections.Concurrent;
using MergeBattle.Engine;

namespace MergeBattle.Game.Services.Local;

/// <summary>Delivers the stand-in services' notifications on the main thread, between frames, in
/// the order they fell due. Delays are real seconds: a frozen game clock does not stop an ad loading.</summary>
public sealed class LocalServiceHub : Component
{
    private readonly List<(double due, long seq, Action action)> queue = new();
    private readonly ConcurrentQueue<Action> fromWorkers = new();
    private readonly List<Action> dueNow = new();
    private long seq;

    /// <summary>Runs <paramref name="action"/> in a later frame, at least <paramref name="delaySeconds"/> real seconds from now.</summary>
    public void Post(Action action, double delaySeconds = 0) =>
        queue.Add((Time.UnscaledTimeAsDouble + Math.Max(0, delaySeconds), ++seq, action));

    /// <summary>For work finished on another thread: runs in the next frame on the main thread.</summary>
    public void PostFromWorker(Action action) => fromWorkers.Enqueue(action);

    public int PendingCount => queue.Count + fromWorkers.Count;

    protected override void Update()
    {
        while (fromWorkers.TryDequeue(out var a)) queue.Add((double.NegativeInfinity, ++seq, a));
        if (queue.Count == 0) return;
        var now = Time.UnscaledTimeAsDouble;
        queue.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        // What falls due while these run waits for the next frame.
        var n = 0;
        while (n < queue.Count && queue[n].due <= now) dueNow.Add(queue[n++].action);
        queue.RemoveRange(0, n);
        try
        {
            foreach (var a in dueNow)
            {
                try { a(); }
                catch (Exception e)
                {
                    // A failing listener must not swallow the notifications behind it.
                    World.Log.Write("Service notification failed: " + e.GetType().Name + ": " + e.Message);
                }
            }
        }
        finally { dueNow.Clear(); }
    }
}
