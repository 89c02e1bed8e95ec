using System.Buffers;
using System.Numerics;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game.Progress;

/// <summary>A stored text that is not a save record. The message names the key that is wrong, so a
/// support line or a designer can go straight to it.</summary>
public sealed class SaveFormatException(string key, string problem) : Exception(key + ": " + problem)
{
    public string Key { get; } = key;
    public string Problem { get; } = problem;
}

/// <summary>The player's progress as one record: level, tutorial stage, gold, prices, totals, the
/// fighters on the board and the kinds not announced yet. Its fields are the keys of the stored
/// document, in this order.</summary>
public sealed class DataSave
{
    public int currentLevel;
    public int check;
    public int TotalGold;
    public float GoldEarn;
    public float GoldMlee;
    public float GoldRange;
    public int TotalGoldEarn;
    public int TotalGoldSpent;
    public List<Vector2>? PosUnitOnField;
    public List<int>? IdNewCharacter;
    public List<float>? id;

    /// <summary>The keys in the order they are written.</summary>
    public static readonly string[] Keys =
    [
        "currentLevel", "check", "TotalGold", "GoldEarn", "GoldMlee", "GoldRange",
        "TotalGoldEarn", "TotalGoldSpent", "PosUnitOnField", "IdNewCharacter", "id",
    ];

    /// <summary>The document as stored: the eleven keys in order, no indentation, ints as integers,
    /// floats always with a fractional part, lists never set as null.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, SaveJson.Default.DataSave);

    /// <summary>JSON has no infinities or NaN; a price grown past the float range keeps the largest one.</summary>
    public static float Finite(float v) => FloatJsonConverter.Finite(v);

    /// <summary>Reads a stored document. Integers are taken where floats go, a missing key (or null)
    /// leaves its default, other keys are ignored. Anything else throws, naming the key.</summary>
    public static DataSave Parse(string text)
    {
        using (var doc = Document(text))
        {
            try { return doc.Deserialize(SaveJson.Default.DataSave)!; }
            catch (JsonValueException e) { throw new SaveFormatException(e.KeyIn(e.Path), e.Problem); }
        }
    }

    /// <summary>The game's own load: as <see cref="Parse"/>, but a key whose value is not of its type
    /// takes a fresh game's value instead of costing the whole record, and a key given twice (the
    /// last one counts) or one the game does not know is named. Only a text that is no JSON object throws.</summary>
    public static DataSave ParseLoose(string text, List<SaveProblem> problems)
    {
        using (var doc = Document(text))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var bad = new HashSet<string>(StringComparer.Ordinal);
            var written = new HashSet<string>(StringComparer.Ordinal);
            var kept = new ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(kept))
            {
                w.WriteStartObject();
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    var shown = DebugLog.Escape(p.Name);
                    if (!seen.Add(p.Name)) problems.Add(new SaveProblem(shown, "given twice", shown + ": given twice; the last one counts"));
                    if (Array.IndexOf(Keys, p.Name) < 0)
                    {
                        problems.Add(new SaveProblem(shown, "not a key of the record", shown + ": not a key of the record; ignored"));
                        continue;
                    }
                    var problem = ValueProblem(p);
                    if (problem != null)
                    {
                        bad.Add(p.Name);
                        problems.Add(new SaveProblem(p.Name, problem, problem + "; using a fresh game's value"));
                        continue;
                    }
                    p.WriteTo(w);
                    written.Add(p.Name);
                }
                w.WriteEndObject();
            }
            var record = JsonSerializer.Deserialize(kept.WrittenSpan, SaveJson.Default.DataSave)!;
            // A bad value takes a fresh game's; a valid copy of a key given twice still counts.
            bad.ExceptWith(written);
            if (bad.Contains("TotalGold")) record.TotalGold = SaveRecordCheck.FreshGold;
            if (bad.Contains("GoldEarn")) record.GoldEarn = SaveRecordCheck.FirstWinPay;
            if (bad.Contains("GoldMlee")) record.GoldMlee = SaveRecordCheck.FirstPrice;
            if (bad.Contains("GoldRange")) record.GoldRange = SaveRecordCheck.FirstPrice;
            // Half a board cannot be paired up: a fresh game's board is empty.
            if (bad.Contains("PosUnitOnField") || bad.Contains("id"))
            {
                record.PosUnitOnField = null;
                record.id = null;
            }
            return record;
        }
    }

    // Reads one key alone, to tell whether its value is of its type: null, or "key: what is wrong".
    private static string? ValueProblem(JsonProperty p)
    {
        var one = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(one))
        {
            w.WriteStartObject();
            p.WriteTo(w);
            w.WriteEndObject();
        }
        try
        {
            JsonSerializer.Deserialize(one.WrittenSpan, SaveJson.Default.DataSave);
            return null;
        }
        catch (JsonValueException e)
        {
            return e.KeyIn(e.Path) + ": " + e.Problem;
        }
        catch (JsonException e)
        {
            return p.Name + ": " + e.Message;
        }
    }

    private static JsonDocument Document(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new SaveFormatException("(document)", "not valid JSON: " + e.Message);
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        throw new SaveFormatException("(document)", "not a JSON object");
    }

    public static bool TryParse(string text, out DataSave? record, out string? error)
    {
        try
        {
            record = Parse(text);
            error = null;
            return true;
        }
        catch (SaveFormatException e)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }
}
