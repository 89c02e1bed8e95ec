using System.Text.Json;
using MergeBattle.Engine.Content;

namespace MergeBattle.Engine;

/// <summary>Key-value store of ints, floats and texts. Kept in memory; written to one file in the
/// data folder when dirty (at most about once a second), on scene load and on exit. Each write goes
/// through <see cref="AtomicFile"/>, so the file on disk is always a whole old or a whole new version.</summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const double FlushInterval = 1.0;

    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();
    private readonly DebugLog log;
    private double lastFlush = double.NegativeInfinity;

    public PreferenceStore(string? dataDirectory, DebugLog log)
    {
        this.log = log;
        if (dataDirectory != null) FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }
    private bool unreadableAtStart;

    /// <summary>True for the first caller when the file was there at start-up but could not be read
    /// (it was set aside): the store started empty though the player had a game.</summary>
    public bool TakeUnreadableStart()
    {
        var was = unreadableAtStart;
        unreadableAtStart = false;
        return was;
    }
    /// <summary>Number of writes to disk so far.</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0) => floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value && !floats.ContainsKey(key) && !strings.ContainsKey(key)) return;
        floats.Remove(key); strings.Remove(key);
        ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (floats.TryGetValue(key, out var old) && old.Equals(value) && !ints.ContainsKey(key) && !strings.ContainsKey(key)) return;
        ints.Remove(key); strings.Remove(key);
        floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key) && !floats.ContainsKey(key)) return;
        ints.Remove(key); floats.Remove(key);
        strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0) return;
        ints.Clear(); floats.Clear(); strings.Clear();
        IsDirty = true;
    }

    /// <summary>Called once per frame: writes when dirty and the last write is a second old.</summary>
    internal void FlushIfDue(double realNow)
    {
        if (!IsDirty || realNow - lastFlush < FlushInterval) return;
        lastFlush = realNow;
        Flush();
    }

    /// <summary>Writes now if anything changed. A failed write keeps the data dirty for the next try.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (FilePath == null) { IsDirty = false; return; }
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            IsDirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write("Preferences not saved: " + DebugLog.Escape(e.Message));
        }
    }

    public byte[] Serialize()
    {
        using var w = new DataWriter(indented: true);
        w.StartObject().StartObject("ints");
        foreach (var (k, v) in ints) w.Int(k, v);
        w.EndObject().StartObject("floats");
        // JSON has no infinity or NaN; those few keep their text form and read back from it.
        foreach (var (k, v) in floats)
            if (float.IsFinite(v)) w.Float(k, v);
            else w.String(k, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.EndObject().StartObject("strings");
        foreach (var (k, v) in strings) w.String(k, v);
        w.EndObject().EndObject();
        return w.ToBytes();
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            using var doc = DataFile.Read(FilePath);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            // A hand edit may give a section or a key twice; the last one counts, and the log says which.
            Twice(root, "");
            foreach (var section in root.EnumerateObject())
                if (section.Value.ValueKind == JsonValueKind.Object) Twice(section.Value, section.Name + ".");
            Read(root, "ints", e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _), (k, e) => ints[k] = e.GetInt32());
            Read(root, "floats", e => e.ValueKind is JsonValueKind.Number or JsonValueKind.String, (k, e) =>
                floats[k] = e.ValueKind == JsonValueKind.Number ? e.GetSingle()
                    : float.Parse(e.GetString()!, System.Globalization.CultureInfo.InvariantCulture));
            Read(root, "strings", e => e.ValueKind == JsonValueKind.String, (k, e) => strings[k] = e.GetString()!);
        }
        catch (ContentError e)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            SetAside(e.Field == "(file)" ? e.Problem : e.Field + ": " + e.Problem);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            SetAside(e.Message);
        }
    }

    private void Twice(JsonElement obj, string prefix)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
            if (!seen.Add(p.Name))
                log.Write("Preferences file: \"" + DebugLog.Escape(prefix + p.Name, 80) + "\" given twice; the last one counts");
    }

    private static void Read(JsonElement root, string name, Func<JsonElement, bool> valid, Action<string, JsonElement> put)
    {
        if (!root.TryGetProperty(name, out var section)) return;
        if (section.ValueKind != JsonValueKind.Object) throw new JsonException($"\"{name}\" is not an object");
        foreach (var p in section.EnumerateObject())
        {
            if (!valid(p.Value)) throw new JsonException($"\"{name}.{p.Name}\" has the wrong type");
            put(p.Name, p.Value);
        }
    }

    private void SetAside(string reason)
    {
        unreadableAtStart = true;
        // The reason may quote a key of the broken file.
        reason = DebugLog.Escape(reason);
        var stem = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        // Never overwrite an earlier unreadable file: it may be the only copy of someone's progress.
        var aside = stem;
        for (var n = 2; File.Exists(aside); n++) aside = stem + "-" + n;
        try
        {
            File.Move(FilePath!, aside, overwrite: false);
            log.Write("Preferences file could not be read (" + reason + "); moved to " + DebugLog.Escape(aside, int.MaxValue) + " and starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write("Preferences file could not be read (" + reason + ") nor moved aside: " + DebugLog.Escape(e.Message));
        }
    }
}
