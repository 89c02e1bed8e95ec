using System.Globalization;
using System.Text.Json;

namespace MergeBattle.Engine.Content;

/// <summary>One JSON object of a data file, with checked getters that name the entry and field on failure.</summary>
public readonly struct ContentEntry
{
    /// <summary>Texts longer than this are a slip of the keyboard or an attack, never a name.</summary>
    public const int MaxTextLength = 200;
    /// <summary>The longest name a label shows whole.</summary>
    public const int MaxNameLength = 32;
    /// <summary>No list in the game's data comes near this.</summary>
    public const int MaxListLength = 10_000;

    /// <summary>
    /// Gives the file name for messages and is passed on to nested entries; the values come from
    /// Element.
    /// </summary>
    private readonly ContentFile file;

    internal ContentEntry(ContentFile file, string entry, JsonElement element)
    {
        this.file = file;
        Entry = entry;
        Element = element;
    }

    public string Entry { get; }
    public JsonElement Element { get; }
    public string FileName => file.Name;

    /// <summary>
    /// Builds the error without throwing it, so a caller can throw it from inside an expression or
    /// report a check of its own in the same form.
    /// </summary>
    public ContentError Error(string field, string problem) => new(file.Name, Entry, field, problem);

    /// <summary>
    /// A field set to null still counts as present, so a getter with a fallback then fails on its
    /// kind instead of using the fallback.
    /// </summary>
    public bool Has(string field) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(field, out _);

    private JsonElement Get(string field)
    {
        if (Element.ValueKind != JsonValueKind.Object) throw Error(field, "the entry is not an object");
        // Names match exactly, case included. Of a field given twice this finds the last; Fields
        // and OnlyFields are what refuse doubles.
        if (!Element.TryGetProperty(field, out var v)) throw Error(field, "missing");
        return v;
    }

    public float Float(string field, float? min = null, float? max = null) => CheckRange(field, ReadFloat(field, Get(field), "must be a number"), min, max);

    /// <summary>
    /// A second number given by position is the fallback, not the minimum: Float("speed", 2f) gives
    /// 2 when the field is missing. The fallback itself is not held to min and max.
    /// </summary>
    public float Float(string field, float fallback, float? min = null, float? max = null) => Has(field) ? Float(field, min, max) : fallback;

    public int Int(string field, int? min = null, int? max = null)
    {
        var v = Get(field);
        // TryGetInt32 throws on a value that is not a number, so the kind is tested first. It
        // returns false for 1.5 and for 3000000000, which does not fit an int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Error(field, "must be a whole number");
        if (min != null && i < min) throw Error(field, $"must be at least {min}");
        if (max != null && i > max) throw Error(field, $"must be at most {max}");
        return i;
    }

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

    public bool Bool(string field, bool fallback) => Has(field) ? Bool(field) : fallback;

    public string String(string field, bool allowEmpty = false, int maxLength = MaxTextLength)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.String) throw Error(field, "must be a text");
        var s = v.GetString()!;
        if (!allowEmpty && s.Trim().Length == 0) throw Error(field, "must not be empty");
        if (s.Length > maxLength) throw Error(field, $"is {s.Length} characters long; at most {maxLength}");
        if (TextRules.FirstUnprintable(s) is { } c) throw Error(field, $"must be printable text; it holds U+{(int)c:X4}");
        return s;
    }

    /// <summary>A name a player reads (a fighter's): printable text of at most <see cref="MaxNameLength"/>
    /// characters, so it fits its label and cannot break a line of the log.</summary>
    public string Name(string field) => String(field, maxLength: MaxNameLength);

    /// <summary>
    /// A present field may be empty here and is returned as it stands; its length is still held to
    /// MaxTextLength.
    /// </summary>
    public string String(string field, string fallback) => Has(field) ? String(field, true) : fallback;

    public Color Color(string field)
    {
        var s = String(field);
        if (!Engine.Color.TryParseHex(s, out var c)) throw Error(field, "must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
        return c;
    }

    public Color Color(string field, Color fallback) => Has(field) ? Color(field) : fallback;

    public ContentEntry Object(string field, string? entryName = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Object) throw Error(field, "must be an object");
        // Without entryName the label grows by one step, so "player" under the root becomes "(top
        // level).player"; a given entryName replaces the whole label.
        return new ContentEntry(file, entryName ?? (Entry + "." + field), v);
    }

    /// <summary>The items of an array field; each item is named "field[i]" in messages unless <paramref name="name"/> says otherwise.</summary>
    public List<ContentEntry> Array(string field, Func<int, ContentEntry, string>? name = null, int minCount = 0, int maxCount = MaxListLength)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Error(field, "must be a list");
        var count = v.GetArrayLength();
        // Tested before the list is made, so an oversized array is refused without allocating room
        // for it.
        if (count > maxCount) throw Error(field, $"has {count} items; at most {maxCount}");
        var list = new List<ContentEntry>(count);
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var e = new ContentEntry(file, $"{field}[{i}]", item);
            // The callback is handed the item under its position name, so a field it finds wrong
            // is still reported under, say, "units[2]".
            if (name != null) e = new ContentEntry(file, name(i, e), item);
            list.Add(e);
            i++;
        }
        // Comes after the loop, so a failure inside the name callback is reported ahead of a list
        // that is too short.
        if (list.Count < minCount) throw Error(field, $"needs at least {minCount} items, has {list.Count}");
        return list;
    }

    /// <summary>
    /// One bad number fails the whole field, and the message names the field but not the position.
    /// The limits min and max apply to each number, not to the count.
    /// </summary>
    public float[] Floats(string field, int? exactCount = null, float? min = null, float? max = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Error(field, "must be a list of numbers");
        var count = v.GetArrayLength();
        if (exactCount != null && count != exactCount) throw Error(field, $"needs exactly {exactCount} numbers, has {count}");
        if (count > MaxListLength) throw Error(field, $"has {count} items; at most {MaxListLength}");
        var list = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray()) list[i++] = CheckRange(field, ReadFloat(field, item, "must be a list of numbers"), min, max);
        return list;
    }

    /// <summary>The entry's fields in file order; a field given twice is refused, since which one
    /// counts would be a guess.</summary>
    public List<(string Name, JsonElement Value)> Fields()
    {
        if (Element.ValueKind != JsonValueKind.Object) throw Error("(entry)", "must be an object");
        var list = new List<(string, JsonElement)>();
        var seen = new HashSet<string>();
        foreach (var p in Element.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Error(p.Name, "given twice");
            list.Add((p.Name, p.Value));
        }
        return list;
    }

    /// <summary>Fails on any field not in <paramref name="known"/>, so a misspelt field is caught, and on a field given twice.</summary>
    public void OnlyFields(params string[] known)
    {
        // An entry that is not an object passes quietly here, where Fields throws; a strict getter
        // called on it later reports the kind.
        if (Element.ValueKind != JsonValueKind.Object) return;
        var seen = new HashSet<string>();
        foreach (var p in Element.EnumerateObject())
        {
            if (System.Array.IndexOf(known, p.Name) < 0) throw Error(p.Name, "unknown field");
            if (!seen.Add(p.Name)) throw Error(p.Name, "given twice");
        }
    }

    /// <summary>A finite single-precision number: 1e39 does not fit a float and reads as infinity, so it is refused.</summary>
    private float ReadFloat(string field, JsonElement v, string problem)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Error(field, problem);
        return f;
    }

    /// <summary>
    /// Both limits are inclusive, and null leaves that side open. ReadFloat has to run first: a NaN
    /// would make both comparisons false and slip through.
    /// </summary>
    private float CheckRange(string field, float f, float? min, float? max)
    {
        if (min != null && f < min) throw Error(field, "must be at least " + Text(min.Value));
        if (max != null && f > max) throw Error(field, "must be at most " + Text(max.Value));
        return f;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point, so a limit reads 0.5 as in the JSON, not 0,5 as
    /// some locales would print it.
    /// </summary>
    private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);
}
