using System.Text.Json;

namespace MergeBattle.Engine;

/// <summary>Key-value store of ints, floats and texts. Kept in memory; written to one file in the
/// data folder when dirty (at most about once a second), on scene load and on exit. Each write goes
/// to a temporary file that is flushed to disk and then renamed over the old one, so the file on
/// disk is always a whole old or a whole new version.</summary>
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
            WriteAtomically(FilePath, Serialize());
            IsDirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write("Preferences not saved: " + e.Message);
        }
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in floats)
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Temporary file, flushed to disk, renamed over the target: never a half-written file.</summary>
    public static void WriteAtomically(string path, byte[] content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            Read(root, "ints", e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _), (k, e) => ints[k] = e.GetInt32());
            Read(root, "floats", e => e.ValueKind is JsonValueKind.Number or JsonValueKind.String, (k, e) =>
                floats[k] = e.ValueKind == JsonValueKind.Number ? e.GetSingle()
                    : float.Parse(e.GetString()!, System.Globalization.CultureInfo.InvariantCulture));
            Read(root, "strings", e => e.ValueKind == JsonValueKind.String, (k, e) => strings[k] = e.GetString()!);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            SetAside(e.Message);
        }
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
        var stem = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        // Never overwrite an earlier unreadable file: it may be the only copy of someone's progress.
        var aside = stem;
        for (var n = 2; File.Exists(aside); n++) aside = stem + "-" + n;
        try
        {
            File.Move(FilePath!, aside, overwrite: false);
            log.Write("Preferences file could not be read (" + reason + "); moved to " + aside + " and starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write("Preferences file could not be read (" + reason + ") nor moved aside: " + e.Message);
        }
    }
}
