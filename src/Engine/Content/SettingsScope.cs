using System.Globalization;
using System.Text.Json;

namespace MergeBattle.Engine.Content;

/// <summary>One object of a settings file. Each getter leaves the field alone when the value is
/// absent or null, sets it when the value is right, and otherwise names it as a problem.</summary>
public sealed class SettingsScope
{
    /// <summary>Longer texts are refused: a settings text is a key or a name, never a document.</summary>
    public const int MaxTextLength = 1000;
    private const string Kept = " (keeps its default)";
    private readonly SettingsReader reader;
    /// <summary>
    /// Names asked for, even if absent or wrong in the file; Run reports the others as unknown.
    /// </summary>
    private readonly HashSet<string> seen = new();
    private readonly HashSet<string> twice = new();

    /// <summary>
    /// The element must be a JSON object, since EnumerateObject throws on other kinds; both callers
    /// check first.
    /// </summary>
    internal SettingsScope(SettingsReader reader, JsonElement element, string path)
    {
        this.reader = reader;
        Element = element;
        Path = path;
    }

    /// <summary>
    /// Usable only while the callback runs: SettingsReader.Read then disposes the document behind
    /// it.
    /// </summary>
    public JsonElement Element { get; }
    /// <summary>Dotted path of this object from the top ("" at the top).</summary>
    public string Path { get; }

    private string Join(string name) => Path.Length == 0 ? name : Path + "." + name;

    internal void Run(Action<SettingsScope> read)
    {
        // This pass must precede the callback, because Find turns away the names in twice. A name
        // given three times is still reported once, as twice.Add succeeds only the first time.
        var names = new HashSet<string>();
        foreach (var p in Element.EnumerateObject())
            if (!names.Add(p.Name) && twice.Add(p.Name)) reader.Problem(Join(p.Name), "is given twice" + Kept);
        read(this);
        foreach (var p in Element.EnumerateObject())
            if (!seen.Contains(p.Name) && names.Remove(p.Name)) reader.Problem(Join(p.Name), "is an unknown field, ignored");
    }

    /// <summary>
    /// True only when there is a value to check. The name is marked seen first, so a wrong value is
    /// not also called unknown.
    /// </summary>
    private bool Find(string name, out JsonElement value)
    {
        seen.Add(name);
        value = default;
        // Already reported by Run; without this, TryGetProperty would quietly pick the last value.
        if (twice.Contains(name)) return false;
        return Element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private void Wrong(string name, string what) => reader.Problem(Join(name), what + Kept);

    /// <summary>
    /// When the object is absent or wrong, read is not called, so the fields it would set stay as
    /// they are.
    /// </summary>
    public void Object(string name, Action<SettingsScope> read)
    {
        if (!Find(name, out var v)) return;
        if (v.ValueKind != JsonValueKind.Object) { Wrong(name, "must be an object"); return; }
        new SettingsScope(reader, v, Join(name)).Run(read);
    }

    public void Bool(string name, ref bool field)
    {
        if (!Find(name, out var v)) return;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) field = v.GetBoolean();
        else Wrong(name, "must be true or false");
    }

    /// <summary>A text: printable (no control characters or line breaks, which no setting needs and
    /// which would break the lines it is logged or shown in), at most <paramref name="maxLength"/> long.</summary>
    public void Text(string name, ref string field, bool allowEmpty = true, int maxLength = MaxTextLength)
    {
        if (!Find(name, out var v)) return;
        if (v.ValueKind != JsonValueKind.String) { Wrong(name, "must be a text"); return; }
        var t = v.GetString()!;
        if (!allowEmpty && t.Trim().Length == 0) Wrong(name, "must not be empty");
        else if (t.Length > maxLength) Wrong(name, $"is longer than {maxLength} characters");
        else if (TextRules.FirstUnprintable(t) is { } c) Wrong(name, $"must be printable text (it holds U+{(int)c:X4})");
        else field = t;
    }

    public void Number(string name, ref double field, double min, double max)
    {
        if (!Find(name, out var v)) return;
        if (CheckNumber(v, min, max) is { } problem) Wrong(name, problem);
        else field = v.GetDouble();
    }

    public void Int(string name, ref int field, int min, int max)
    {
        if (!Find(name, out var v)) return;
        // The kind is tested first because TryGetInt32 throws on a non-number. It also refuses
        // 3.0, which is written with a fraction.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i) || i < min || i > max) Wrong(name, $"must be a whole number from {min} to {max}");
        else field = i;
    }

    public void Numbers(string name, ref double[] field, int count, double min, double max)
    {
        if (!Find(name, out var v)) return;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) { Wrong(name, $"must be a list of {count} numbers"); return; }
        // Filled apart from the field, so a bad item halfway leaves the caller's array untouched.
        var result = new double[count];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (CheckNumber(e, min, max) is { } problem) { Wrong($"{name}[{i}]", problem); return; }
            result[i++] = e.GetDouble();
        }
        field = result;
    }

    public void Texts(string name, ref string[] field, int count)
    {
        if (!Find(name, out var v)) return;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) { Wrong(name, $"must be a list of {count} texts"); return; }
        var result = new string[count];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length > MaxTextLength || !TextRules.IsPrintable(e.GetString()!))
            {
                Wrong($"{name}[{i}]", $"must be a printable text of at most {MaxTextLength} characters");
                return;
            }
            result[i++] = e.GetString()!;
        }
        field = result;
    }

    public void Choice<T>(string name, ref T field) where T : struct, Enum
    {
        if (!Find(name, out var v)) return;
        var values = Enum.GetValues<T>();
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : null;
        // Case is ignored, so "Throttled" matches "throttled"; a JSON number gives -1 and is
        // refused.
        var i = text == null ? -1 : System.Array.FindIndex(values, o => string.Equals(SettingsReader.ChoiceName(o), text, StringComparison.OrdinalIgnoreCase));
        if (i < 0) Wrong(name, "must be one of " + string.Join(", ", values.Select(o => "\"" + SettingsReader.ChoiceName(o) + "\"")));
        else field = values[i];
    }

    /// <summary>Flags as a list of names, or as their number.</summary>
    public void Flags(string name, ref int field, string[] names)
    {
        if (!Find(name, out var v)) return;
        // One bit per name: three names give 8 - 1 = 7. Keep names below 32 entries, as an int
        // shift count wraps there.
        var all = (1 << names.Length) - 1;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (!v.TryGetInt32(out var n) || n < 0 || n > all) Wrong(name, "must be a number from 0 to " + all + " or a list of format names");
            else field = n;
            return;
        }
        if (v.ValueKind != JsonValueKind.Array) { Wrong(name, "must be a list of format names (" + string.Join(", ", names) + ")"); return; }
        var flags = 0;
        foreach (var e in v.EnumerateArray())
        {
            var i = e.ValueKind == JsonValueKind.String ? System.Array.IndexOf(names, e.GetString()) : -1;
            if (i < 0) { Wrong(name, "holds an unknown format name (known: " + string.Join(", ", names) + ")"); return; }
            // The position in names fixes the bit, so reordering names changes what saved numbers
            // mean. The first and third name give 1 | 4 = 5; a repeated name adds nothing, and an
            // empty list gives 0.
            flags |= 1 << i;
        }
        field = flags;
    }

    /// <summary>Every field of a free-form object as text (numbers as written, true/false, texts
    /// without quotes, null as empty); all count as known. A field given twice is left out.</summary>
    public List<(string Name, string Text)> Values()
    {
        var list = new List<(string, string)>();
        foreach (var p in Element.EnumerateObject())
        {
            seen.Add(p.Name);
            if (twice.Contains(p.Name)) continue;
            // A flat object: a list or an object where one value belongs is named, not taken as its text.
            if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
            {
                Wrong(p.Name, "must be a single value (a text, a number, true or false)");
                continue;
            }
            list.Add((p.Name, p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => p.Value.GetRawText(),
            }));
        }
        return list;
    }

    /// <summary>Names a field as wrong from the caller's own check (its default stays).</summary>
    public void Problem(string name, string what) => Wrong(name, what);

    /// <summary>
    /// Gives the problem text, or null when GetDouble may follow; both bounds are allowed values.
    /// </summary>
    private static string? CheckNumber(JsonElement v, double min, double max)
    {
        // A number too large for a double, such as 1e999, reads as infinity, so IsFinite has to
        // refuse it.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return "must be a number";
        if (d < min || d > max) return "must be between " + min.ToString(CultureInfo.InvariantCulture) + " and " + max.ToString(CultureInfo.InvariantCulture);
        return null;
    }
}
