namespace MergeBattle.Engine;

/// <summary>A value that tells its listeners when it changes: gold, a price, the phase of a battle.
/// Setting the value it already holds tells no one.</summary>
public sealed class Observable<T>
{
    private T value;
    private readonly IEqualityComparer<T> same;

    public Observable(T value, IEqualityComparer<T>? comparer = null)
    {
        this.value = value;
        same = comparer ?? EqualityComparer<T>.Default;
    }

    /// <summary>Heard after each change, with the value before and the value now.</summary>
    public event Action<T, T>? Changed;

    public T Value
    {
        get => value;
        set
        {
            if (same.Equals(this.value, value)) return;
            var before = this.value;
            this.value = value;
            Changed?.Invoke(before, value);
        }
    }

    /// <summary>Calls <paramref name="show"/> with the value now and again after every change
    /// (a label that shows the value); disposing the result stops it.</summary>
    public IDisposable Bind(Action<T> show)
    {
        show(value);
        Action<T, T> listener = (_, now) => show(now);
        Changed += listener;
        return new Unbind(() => Changed -= listener);
    }

    public override string ToString() => value?.ToString() ?? "";

    private sealed class Unbind(Action undo) : IDisposable
    {
        private Action? undo = undo;

        public void Dispose()
        {
            undo?.Invoke();
            undo = null;
        }
    }
}
