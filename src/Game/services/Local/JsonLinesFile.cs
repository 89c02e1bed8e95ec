using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game.Services.Local;

/// <summary>One typed value of a recorded event: whole numbers and doubles stay numbers (a double
/// always shows a decimal point, so the two can be told apart), texts stay texts.</summary>
public readonly record struct RecordValue(object? Value)
{
    public static implicit operator RecordValue(int v) => new(v);
    public static implicit operator RecordValue(long v) => new(v);
    public static implicit operator RecordValue(double v) => new(v);
    public static implicit operator RecordValue(string? v) => new(v);
    public static implicit operator RecordValue(bool v) => new(v);

    internal void WriteTo(Utf8JsonWriter w)
    {
        switch (Value)
        {
            case null: w.WriteNullValue(); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case bool b: w.WriteBooleanValue(b); break;
            case double d when double.IsFinite(d): w.WriteRawValue(DataWriter.DoubleText(d)); break;
            case double d: w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(Convert.ToString(Value, CultureInfo.InvariantCulture)); break;
        }
    }
}

/// <summary>Appends one JSON object per line to a file in the data folder: time, kind, name and
/// fields. Without a data folder the lines are only kept in memory.</summary>
public sealed class JsonLinesFile
{
    private readonly DebugLog log;
    private readonly List<string> recent = new();
    private bool reportedFailure, refused;

    public JsonLinesFile(string? directory, string fileName, DebugLog log)
    {
        this.log = log;
        FileName = fileName;
        if (directory != null) Path = System.IO.Path.Combine(directory, fileName);
    }

    public string FileName { get; }
    public string? Path { get; }
    /// <summary>Lines written in this run, oldest first (the last thousand).</summary>
    public IReadOnlyList<string> Lines => recent;
    /// <summary>Clock of the lines' time stamps; tests may replace it.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

    /// <summary>Writes one line with named fields under "params", in their order.</summary>
    public void Append(string kind, string name, IEnumerable<KeyValuePair<string, RecordValue>>? fields = null) =>
        Write(Format(kind, name, fields, null));

    /// <summary>Writes one line with a single "value".</summary>
    public void AppendValue(string kind, string name, RecordValue value) =>
        Write(Format(kind, name, null, value));

    private void Write(string line)
    {
        recent.Add(line);
        if (recent.Count > 1000) recent.RemoveAt(0);
        if (Path == null || refused) return;
        try
        {
            // Appended to, never through a link planted at the name or into a pipe (see FileGuard).
            using var fs = FileGuard.OpenAppend(Path);
            fs.Write(Utf8.GetBytes(line + "\n"));
        }
        catch (FileRefusedException e)
        {
            // Something that is not a plain file stands at the name: left alone for the whole run.
            refused = true;
            log.Write(FileName + " is not written: it " + e.Message + "; the game goes on without it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Recording must never stop the game; say it once.
            if (reportedFailure) return;
            reportedFailure = true;
            log.Write(FileName + " could not be written: " + DebugLog.Escape(e.Message));
        }
    }

    private static readonly UTF8Encoding Utf8 = new(false);

    private string Format(string kind, string name, IEnumerable<KeyValuePair<string, RecordValue>>? fields, RecordValue? value)
    {
        using var dw = new DataWriter();
        var w = dw.Json;
        w.WriteStartObject();
        w.WriteString("time", Now().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        w.WriteString("kind", kind);
        w.WriteString("name", name);
        if (value is { } v)
        {
            w.WritePropertyName("value");
            v.WriteTo(w);
        }
        if (fields != null)
        {
            w.WriteStartObject("params");
            foreach (var (key, field) in fields)
            {
                w.WritePropertyName(key);
                field.WriteTo(w);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        return dw.ToText();
    }
}
