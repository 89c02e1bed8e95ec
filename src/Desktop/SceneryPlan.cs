namespace MergeBattle.Desktop;

/// <summary>Decides which stretches of the scenery (the draw list's static items) are kept as ready
/// pictures. An item whose look changes from one frame to the next (a drifting ripple, a sign whose
/// text changed) is drawn every frame from then on; the unchanged stretches between such items are
/// pictures redrawn only when the view or the scenery itself changes. Pure bookkeeping, no window.</summary>
public sealed class SceneryPlan
{
    /// <summary>Each picture costs a full-window copy, so only a few, each worth several shapes.</summary>
    public const int MaxRuns = 3, MinShapes = 8;

    private int[] last = [];
    private bool[] live = [];
    private int count = -1;
    private int view;
    private bool planned;
    private readonly List<(int Start, int End, int Shapes)> candidates = new(8);

    /// <summary>The stretches drawn from pictures this frame: item index ranges [Start, End), in order.</summary>
    public List<(int Start, int End)> Runs { get; } = new(MaxRuns);

    /// <summary>True when the pictures must be drawn anew before use this frame.</summary>
    public bool Rebuild { get; private set; }

    /// <summary>Reads this frame's scenery: one look signature and one shape count per item, and the view.</summary>
    public void Update(ReadOnlySpan<int> looks, ReadOnlySpan<int> shapes, int viewKey)
    {
        Rebuild = false;
        var n = looks.Length;
        if (n != count || viewKey != view)
        {
            // A moving view (a resize, a camera that pans) would redraw the pictures every frame:
            // draw directly until it holds still for a frame.
            if (last.Length < n) { last = new int[n]; live = new bool[n]; }
            looks.CopyTo(last);
            Array.Clear(live, 0, n);
            count = n;
            view = viewKey;
            planned = false;
            Runs.Clear();
            return;
        }
        var changed = !planned;
        for (var i = 0; i < n; i++)
        {
            if (looks[i] == last[i]) continue;
            last[i] = looks[i];
            if (!live[i]) { live[i] = true; changed = true; }
        }
        if (!changed) return;
        Plan(shapes);
        planned = true;
        Rebuild = Runs.Count > 0;
    }

    private void Plan(ReadOnlySpan<int> shapes)
    {
        Runs.Clear();
        candidates.Clear();
        for (var i = 0; i < count;)
        {
            if (live[i]) { i++; continue; }
            var start = i;
            var weight = 0;
            while (i < count && !live[i]) weight += shapes[i++];
            if (weight >= MinShapes) candidates.Add((start, i, weight));
        }
        if (candidates.Count > MaxRuns)
        {
            candidates.Sort((a, b) => b.Shapes.CompareTo(a.Shapes));
            candidates.RemoveRange(MaxRuns, candidates.Count - MaxRuns);
            candidates.Sort((a, b) => a.Start.CompareTo(b.Start));
        }
        foreach (var c in candidates) Runs.Add((c.Start, c.End));
    }
}
