namespace MergeBattle.Desktop;

/// <summary>Decides which stretches of the interface are laid from ready pictures. A dialog, its
/// panels and outlined texts stand still most of the time while a few items (turning rays, the
/// wheel's needle, a counting number) move: an item whose look has held for
/// <see cref="SettleFrames"/> frames is settled, and each stretch of settled items is drawn once
/// into a picture and laid from it until one of them changes. A popping dialog (every item tweened)
/// is drawn directly until it rests. Pure bookkeeping, no window.</summary>
public sealed class InterfacePlan
{
    /// <summary>A third of a second: a tween's last frames do not make pictures drawn for one frame.</summary>
    public const int SettleFrames = 20;

    /// <summary>Pictures kept at once; a stretch of fewer items than <see cref="MinItems"/> is drawn directly.</summary>
    public const int MaxRuns = 4, MinItems = 3;

    private int[] last = [], held = [], breaks = [];
    private bool[] settled = [];
    private int count = -1;
    private int view;
    private readonly List<(int Start, int End)> candidates = new(8);

    /// <summary>The stretches laid from pictures this frame: item index ranges [Start, End), in order.</summary>
    public List<(int Start, int End)> Runs { get; } = new(MaxRuns);

    /// <summary>True when the plan changed: pictures must be drawn for the runs that have none.</summary>
    public bool Rebuild { get; private set; }

    /// <summary>Counts the times everything started over: a picture held from before may show
    /// other items now.</summary>
    public int Resets { get; private set; }

    /// <summary>Reads this frame's interface: one look signature per item, whether the item may be
    /// kept in a picture at all, and the view (the window's size).</summary>
    public void Update(ReadOnlySpan<int> looks, ReadOnlySpan<bool> keepable, int viewKey)
    {
        Rebuild = false;
        var n = looks.Length;
        if (n != count || viewKey != view)
        {
            // Items came or went (a dialog opened, a coin landed): the same place in the list may
            // hold another item now, so everything starts over as moving.
            if (last.Length < n) { last = new int[n * 2]; held = new int[n * 2]; breaks = new int[n * 2]; settled = new bool[n * 2]; }
            looks.CopyTo(last);
            Array.Clear(held, 0, n);
            Array.Clear(breaks, 0, n);
            Array.Clear(settled, 0, n);
            count = n;
            view = viewKey;
            Runs.Clear();
            Resets++;
            return;
        }
        var changed = false;
        for (var i = 0; i < n; i++)
        {
            // An item that moved again after resting (a number counting now and then) must rest
            // longer each time, so its stretch is not drawn anew every few frames.
            var settle = SettleFrames << Math.Min(breaks[i], 3);
            if (looks[i] == last[i]) { if (held[i] < settle) held[i]++; }
            else
            {
                last[i] = looks[i];
                held[i] = 0;
                if (settled[i]) breaks[i]++;
            }
            var now = keepable[i] && held[i] >= settle;
            if (now == settled[i]) continue;
            settled[i] = now;
            changed = true;
        }
        if (!changed) return;
        Plan();
        Rebuild = Runs.Count > 0;
    }

    private void Plan()
    {
        Runs.Clear();
        candidates.Clear();
        for (var i = 0; i < count;)
        {
            if (!settled[i]) { i++; continue; }
            var start = i;
            while (i < count && settled[i]) i++;
            if (i - start >= MinItems) candidates.Add((start, i));
        }
        if (candidates.Count > MaxRuns)
        {
            candidates.Sort((a, b) => (b.End - b.Start).CompareTo(a.End - a.Start));
            candidates.RemoveRange(MaxRuns, candidates.Count - MaxRuns);
            candidates.Sort((a, b) => a.Start.CompareTo(b.Start));
        }
        Runs.AddRange(candidates);
    }
}
