/*
 * Tallies the runtime's allocation tick events by type name while the listener is alive, and
 * prints the largest tallies on request; tally and print take the same lock because ticks can
 * arrive on other threads.
 */
using System.Diagnostics.Tracing;

namespace MergeBattle.Bench;

/// <summary>Counts the runtime's allocation samples (one about every 100 kB) by type, to find what a
/// frame still allocates.</summary>
public sealed class AllocationSampler : EventListener
{
    /// <summary>
    /// Field initialisers run before the base constructor, which may already report sources and
    /// start events, so the table exists by the first tick.
    /// </summary>
    private readonly Dictionary<string, int> byType = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i] as string ?? "?";
        lock (byType) byType[name] = byType.GetValueOrDefault(name) + 1;
    }

    public void Print(int top = 15)
    {
        lock (byType)
            foreach (var (name, n) in byType.OrderByDescending(kv => kv.Value).Take(top)) Console.WriteLine($"  {n,6}  {name}");
    }
}
