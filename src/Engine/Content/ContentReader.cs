/*
 * Opens a JSON data file and lets loading code take typed values from it, turning a missing file,
 * broken JSON or a wrong value into a ContentError. Control goes from ContentFile.Open, which
 * reads and parses the whole file, to Root and on through the getters of ContentEntry; Object and
 * Array lead to nested entries that share the file. Syntax is checked at once, but a value's kind
 * and limits only when its getter is called. The ContentFile owns the parsed document, so it must
 * stay undisposed while entries are being read.
 */
using System.Text.Json;

namespace MergeBattle.Engine.Content;

/// <summary>A designer data file that is missing or wrong. The message names the file, the entry
/// and the field, so the designer can go straight to it.</summary>
public sealed class ContentError(string file, string entry, string field, string problem)
    : Exception($"{file}: {entry}: {field}: {problem}")
{
    /// <summary>
    /// The parts are kept beside the joined message, so a handler need not take the text apart.
    /// They are not always real names: Open passes "(file)" where there is no entry or field to
    /// point to.
    /// </summary>
    public string File { get; } = file;
    public string Entry { get; } = entry;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}

/// <summary>Reads a JSON data file and checks each value as it is taken, so nothing half-loads.</summary>
public sealed class ContentFile : IDisposable
{
    /// <summary>
    /// Owned here; once it is disposed, reading an element taken from it throws
    /// ObjectDisposedException.
    /// </summary>
    private readonly JsonDocument doc;

    private ContentFile(string path, JsonDocument doc)
    {
        Path = path;
        this.doc = doc;
    }

    public string Path { get; }
    public string Name => System.IO.Path.GetFileName(Path);
    /// <summary>
    /// The top-level value may be a list or a plain number, since its kind is not tested here; the
    /// getters test it on use.
    /// </summary>
    public ContentEntry Root => new(this, "(top level)", doc.RootElement);

    public static ContentFile Open(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        // File.Exists is false for a folder too, so that ends here as well. A file that vanishes
        // after this test is caught by the IOException handler below.
        if (!System.IO.File.Exists(path)) throw new ContentError(name, "(file)", "(file)", "missing at " + path);
        try
        {
            var bytes = System.IO.File.ReadAllBytes(path);
            // Comments and trailing commas, which strict JSON forbids, are accepted, so
            // hand-edited files may hold them.
            return new ContentFile(path, JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }));
        }
        catch (JsonException e)
        {
            throw new ContentError(name, "(file)", $"line {e.LineNumber + 1}", "not valid JSON: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError(name, "(file)", "(file)", "cannot be read: " + e.Message);
        }
    }

    public void Dispose() => doc.Dispose();
}

/// <summary>One JSON object of a data file, with checked getters that name the entry and field on failure.</summary>
public readonly struct ContentEntry
{
    private readonly ContentFile file;

    internal ContentEntry(ContentFile file, string entry, JsonElement element)
    {
        this.file = file;
        Entry = entry;
        Element = element;
    }

    public string Entry { get; }
    public JsonElement Element { get; }

    /// <summary>
    /// Fills in the file and entry, so a message reads like "units.json: units[2]: hp: must be at
    /// least 1".
    /// </summary>
    public ContentError Error(string field, string problem) => new(file.Name, Entry, field, problem);

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object. A field
    /// holding null is present, not missing.
    /// </summary>
    public bool Has(string field) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(field, out _);

    private JsonElement Get(string field)
    {
        if (Element.ValueKind != JsonValueKind.Object) throw Error(field, "the entry is not an object");
        if (!Element.TryGetProperty(field, out var v)) throw Error(field, "missing");
        return v;
    }

    public float Float(string field, float? min = null, float? max = null)
    {
        var v = Get(field);
        // The order matters: TryGetSingle throws on a non-number, and a number too large for a
        // float, such as 1e39, can come back as infinity, which the IsFinite test refuses.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Error(field, "must be a number");
        // A null limit skips its test, and a value equal to a limit passes.
        if (min != null && f < min) throw Error(field, $"must be at least {min}");
        if (max != null && f > max) throw Error(field, $"must be at most {max}");
        return f;
    }

    public float Float(string field, float fallback, float? min = null, float? max = null) => Has(field) ? Float(field, min, max) : fallback;

    public int Int(string field, int? min = null, int? max = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Error(field, "must be a whole number");
        if (min != null && i < min) throw Error(field, $"must be at least {min}");
        if (max != null && i > max) throw Error(field, $"must be at most {max}");
        return i;
    }

    /// <summary>
    /// Int("count", 3) picks this overload, so 3 is the fallback; to set a minimum without a
    /// fallback, name the argument, as in min: 3.
    /// </summary>
    public int Int(string field, int fallback, int? min = null, int? max = null) => Has(field) ? Int(field, min, max) : fallback;

    public bool Bool(string field)
    {
        var v = Get(field);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, "must be true or false"),
        };
    }

    /// <summary>
    /// Covers a missing field alone; a quoted "true" is a text and still throws.
    /// </summary>
    public bool Bool(string field, bool fallback) => Has(field) ? Bool(field) : fallback;

    public string String(string field, bool allowEmpty = false)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.String) throw Error(field, "must be a text");
        var s = v.GetString()!;
        if (!allowEmpty && s.Length == 0) throw Error(field, "must not be empty");
        return s;
    }

    /// <summary>
    /// Passes true for allowEmpty, so an empty text in the file is returned and does not turn into
    /// the fallback.
    /// </summary>
    public string String(string field, string fallback) => Has(field) ? String(field, true) : fallback;

    public Color Color(string field)
    {
        var s = String(field);
        // Engine.Color is written out because plain Color means this method inside the struct.
        if (!Engine.Color.TryParseHex(s, out var c)) throw Error(field, "must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
        return c;
    }

    public Color Color(string field, Color fallback) => Has(field) ? Color(field) : fallback;

    public ContentEntry Object(string field, string? entryName = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Object) throw Error(field, "must be an object");
        // The child keeps this file, so its errors name the same file under the longer label.
        return new ContentEntry(file, entryName ?? (Entry + "." + field), v);
    }

    /// <summary>The items of an array field; each item is named "field[i]" in messages unless <paramref name="name"/> says otherwise.</summary>
    public List<ContentEntry> Array(string field, Func<int, ContentEntry, string>? name = null, int minCount = 0)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Error(field, "must be a list");
        var list = new List<ContentEntry>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var e = new ContentEntry(file, $"{field}[{i}]", item);
            // The entry is immutable, so giving it the callback's name means making a second one
            // around the same item.
            if (name != null) e = new ContentEntry(file, name(i, e), item);
            // Items of other kinds than objects are wrapped too; calling a strict getter on such
            // an entry fails with "the entry is not an object".
            list.Add(e);
            i++;
        }
        if (list.Count < minCount) throw Error(field, $"needs at least {minCount} items, has {list.Count}");
        return list;
    }

    public float[] Floats(string field, int? exactCount = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Error(field, "must be a list of numbers");
        var list = new List<float>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f)) throw Error(field, "must be a list of numbers");
            list.Add(f);
        }
        // Checked after the numbers are read, so with exactCount 3 the list [1, "a"] is reported
        // for its text, not for its length.
        if (exactCount != null && list.Count != exactCount) throw Error(field, $"needs exactly {exactCount} numbers, has {list.Count}");
        return list.ToArray();
    }

    /// <summary>Fails on any field not in <paramref name="known"/>, so a misspelt field is caught.</summary>
    public void OnlyFields(params string[] known)
    {
        if (Element.ValueKind != JsonValueKind.Object) return;
        var seen = new HashSet<string>();
        foreach (var p in Element.EnumerateObject())
        {
            // Compared exactly, so "Speed" is unknown where "speed" is listed. An unknown field is
            // reported as such even when it also appears twice.
            if (System.Array.IndexOf(known, p.Name) < 0) throw Error(p.Name, "unknown field");
            // JSON lets a field appear twice; which one counts would be a guess.
            if (!seen.Add(p.Name)) throw Error(p.Name, "given twice");
        }
    }
}
