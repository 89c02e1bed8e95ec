using System.Runtime.ExceptionServices;

namespace MergeBattle.Tools;

/// <summary>Many battles on every core: threads of their own, each taking the next single battle as
/// it finishes one, the longest first, so no core sits idle behind a long level at the end.</summary>
public static class EveryCore
{
    /// <summary>Calls <paramref name="work"/> once for each of <paramref name="count"/> jobs, on
    /// <paramref name="threads"/> threads (this one among them), the jobs of the largest
    /// <paramref name="cost"/> first. The first fault stops the handing out and is thrown here once
    /// every thread has finished its battle.</summary>
    public static void Run(int count, int threads, Action<int> work, Func<int, long>? cost = null)
    {
        if (count <= 0) return;
        // Stable: jobs of equal cost keep their order.
        var order = cost == null ? Enumerable.Range(0, count).ToArray() : Enumerable.Range(0, count).OrderByDescending(cost).ToArray();
        threads = Math.Clamp(threads, 1, count);
        var next = -1;
        ExceptionDispatchInfo? fault = null;
        void Loop()
        {
            try
            {
                for (int i; (i = Interlocked.Increment(ref next)) < count && Volatile.Read(ref fault) == null;) work(order[i]);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref fault, ExceptionDispatchInfo.Capture(e), null);
            }
        }
        var others = new Thread[threads - 1];
        for (var t = 0; t < others.Length; t++)
        {
            others[t] = new Thread(Loop) { IsBackground = true, Name = "battles " + (t + 1) };
            others[t].Start();
        }
        Loop();
        foreach (var t in others) t.Join();
        fault?.Throw();
    }
}
