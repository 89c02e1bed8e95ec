namespace MergeBattle.Game.Content;

/// <summary>Designer files read once a process. Every battle builds its scene again, and reading
/// and checking the same files each time cost most of a reload; a scene takes what was read,
/// unless one of the files changed on disk since (their size and time of writing are compared).
/// What is kept must never be changed by its users: each scene builds its own objects from it.</summary>
public static class ContentCache
{
    private static readonly Dictionary<string, (Stamp[] Stamps, object Value)> kept = new();
    private static int reads;

    /// <summary>How many times a kept value was read from its files in this process.</summary>
    public static int Reads => Volatile.Read(ref reads);

    /// <summary>How many different values are kept.</summary>
    public static int Count
    {
        get { lock (kept) return kept.Count; }
    }

    private readonly record struct Stamp(long Length, DateTime Written);

    /// <summary>The value read from <paramref name="files"/> by <paramref name="read"/>, read again only
    /// when one of them changed. A failed read is not kept (its fault shows at every attempt).</summary>
    public static T Get<T>(string key, IReadOnlyList<string> files, Func<T> read) where T : class
    {
        var stamps = new Stamp[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            var info = new FileInfo(files[i]);
            stamps[i] = info.Exists ? new Stamp(info.Length, info.LastWriteTimeUtc) : new Stamp(-1, default);
        }
        lock (kept)
        {
            if (kept.TryGetValue(key, out var k) && k.Value is T value && k.Stamps.AsSpan().SequenceEqual(stamps)) return value;
        }
        var fresh = read();
        Interlocked.Increment(ref reads);
        lock (kept) kept[key] = (stamps, fresh);
        return fresh;
    }
}
