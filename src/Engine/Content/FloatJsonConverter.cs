using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeBattle.Engine.Content;

/// <summary>Floats for <see cref="JsonSerializer"/> with the kit's number rule (see <see cref="DataWriter"/>):
/// written in the shortest text that reads back as the same value, always with a fractional part
/// (100 → 100.0, 1E+20 → 1.0E+20); a value that is not finite is written as the nearest finite one (NaN
/// as 0), as JSON has no other form for it. Read straight as single precision: through a double a
/// value could round twice. A wrong value is a <see cref="JsonValueException"/>; a null as a field's
/// value is its default (0), inside a list it is no number.</summary>
public sealed class FloatJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null && reader.CurrentDepth == 1) return 0;
        if (reader.TokenType != JsonTokenType.Number) throw new JsonValueException("", "not a number");
        if (!reader.TryGetSingle(out var f) || !float.IsFinite(f)) throw new JsonValueException("", "out of range: " + RawText(ref reader));
        return f;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        Span<byte> text = stackalloc byte[32];
        writer.WriteRawValue(text[..Format(Finite(value), text)], skipInputValidation: true);
    }

    /// <summary>JSON has no infinities or NaN: an infinity keeps the largest float of its sign, NaN is 0.</summary>
    public static float Finite(float v) =>
        float.IsNaN(v) ? 0 : float.IsPositiveInfinity(v) ? float.MaxValue : float.IsNegativeInfinity(v) ? float.MinValue : v;

    /// <summary>The text of a finite float into <paramref name="into"/> (32 bytes are enough); its length.</summary>
    public static int Format(float value, Span<byte> into)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a JSON number must be finite");
        value.TryFormat(into, out var n, "R", CultureInfo.InvariantCulture);
        if (into[..n].Contains((byte)'.')) return n;
        // A whole number gets ".0" before its exponent, if it has one.
        var e = into[..n].IndexOfAny((byte)'E', (byte)'e');
        if (e < 0) e = n;
        into[e..n].CopyTo(into[(e + 2)..]);
        into[e] = (byte)'.';
        into[e + 1] = (byte)'0';
        return n + 2;
    }

    /// <summary>The number as it stands in the document, for a message.</summary>
    public static string RawText(ref Utf8JsonReader reader) =>
        reader.HasValueSequence ? Encoding.UTF8.GetString(reader.ValueSequence) : Encoding.UTF8.GetString(reader.ValueSpan);
}

/// <summary>A value a converter refused: <see cref="At"/> is where inside the value the serializer's
/// path points at ("" for the value itself, "[2]" or ".x" below it), <see cref="Problem"/> what is wrong.</summary>
public sealed class JsonValueException(string at, string problem) : JsonException(problem)
{
    public string At { get; } = at;
    public string Problem { get; } = problem;

    /// <summary>The key a reader names: the serializer's path without its "$." and with <see cref="At"/>.</summary>
    public string KeyIn(string? path)
    {
        var key = path ?? "$";
        key = key.StartsWith("$.", StringComparison.Ordinal) ? key[2..] : key.TrimStart('$');
        return key + At;
    }
}
