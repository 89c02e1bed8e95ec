/*
 * Keeps listeners in the order added and calls them in turn, with or without an argument; cloning
 * copies the list but shares the delegates.
 */
using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A click handler list.</summary>
public sealed class UiEvent : IPerCopy
{
    private readonly List<Action> listeners = new();
    // A copied button keeps the template's listeners but gets its own list.
    object IPerCopy.CopyForClone() { var e = new UiEvent(); e.listeners.AddRange(listeners); return e; }
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    /// <summary>
    /// Iterates over a snapshot, so a listener may add or remove listeners during the call; such
    /// changes take effect from the next Invoke.
    /// </summary>
    public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
}

public sealed class UiEvent<T> : IPerCopy
{
    private readonly List<Action<T>> listeners = new();
    object IPerCopy.CopyForClone() { var e = new UiEvent<T>(); e.listeners.AddRange(listeners); return e; }
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T v) { foreach (var l in listeners.ToArray()) l(v); }
}
