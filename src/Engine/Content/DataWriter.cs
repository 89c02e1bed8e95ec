using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MergeBattle.Engine.Content;

/// <summary>Writes the game's JSON (save record, settings, records) with one set of number rules:
/// whole numbers as integers; floats and doubles always with a fractional part (100 → 100.0) in the
/// shortest text that reads back as the same value (117.49999f → 117.49999), so a reader can tell a
/// whole number from a float and nothing drifts over repeated saves. A number that is not finite has
/// no JSON form and is refused.</summary>
public sealed class DataWriter : IDisposable
{
    private readonly ArrayBufferWriter<byte> buffer = new();

    private readonly bool indented;

    public DataWriter(bool indented = false)
    {
        this.indented = indented;
        Json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented, NewLine = "\n" });
    }

    /// <summary>The writer underneath, for anything the helpers do not cover.</summary>
    public Utf8JsonWriter Json { get; }

    public DataWriter StartObject(string? name = null)
    {
        if (name == null) Json.WriteStartObject(); else Json.WriteStartObject(name);
        return this;
    }

    public DataWriter EndObject() { Json.WriteEndObject(); return this; }

    public DataWriter StartArray(string? name = null)
    {
        if (name == null) Json.WriteStartArray(); else Json.WriteStartArray(name);
        return this;
    }

    public DataWriter EndArray() { Json.WriteEndArray(); return this; }

    public DataWriter Int(string name, long value) { Json.WriteNumber(name, value); return this; }
    public DataWriter Int(long value) { Json.WriteNumberValue(value); return this; }
    public DataWriter Float(string name, float value) { Json.WritePropertyName(name); return Raw(FloatText(value), false); }
    /// <summary>A float as an item of a list (or the whole document).</summary>
    public DataWriter Float(float value) => Raw(FloatText(value), true);
    public DataWriter Double(string name, double value) { Json.WritePropertyName(name); return Raw(DoubleText(value), false); }
    /// <summary>A double as an item of a list (or the whole document).</summary>
    public DataWriter Double(double value) => Raw(DoubleText(value), true);
    public DataWriter String(string name, string? value) { Json.WriteString(name, value); return this; }
    public DataWriter String(string? value) { Json.WriteStringValue(value); return this; }
    public DataWriter Bool(string name, bool value) { Json.WriteBoolean(name, value); return this; }
    public DataWriter Bool(bool value) { Json.WriteBooleanValue(value); return this; }
    public DataWriter Null(string name) { Json.WriteNull(name); return this; }

    // The writer puts raw text where it is told, without the line break and indent it gives other list items.
    private DataWriter Raw(string number, bool item)
    {
        if (item && indented && Json.CurrentDepth > 0) number = "\n" + new string(' ', 2 * Json.CurrentDepth) + number;
        Json.WriteRawValue(number, skipInputValidation: true);
        return this;
    }

    /// <summary>What was written, as UTF-8 bytes.</summary>
    public byte[] ToBytes()
    {
        Json.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public string ToText()
    {
        Json.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Dispose() => Json.Dispose();

    /// <summary>Shortest round-trip text of a float, always with a fractional part: 100 → "100.0", 1E+20 → "1.0E+20".</summary>
    public static string FloatText(float value)
    {
        Span<byte> text = stackalloc byte[32];
        return Encoding.UTF8.GetString(text[..FloatJsonConverter.Format(value, text)]);
    }

    /// <summary>Shortest round-trip text of a double, always with a fractional part.</summary>
    public static string DoubleText(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a JSON number must be finite");
        return WithFraction(value.ToString("R", CultureInfo.InvariantCulture));
    }

    private static string WithFraction(string text)
    {
        if (text.Contains('.')) return text;
        var e = text.IndexOfAny(['E', 'e']);
        return e < 0 ? text + ".0" : text[..e] + ".0" + text[e..];
    }
}
