using System.Numerics;
using System.Text.Json;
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
    public string ToJson()
    {
        using var w = new DataWriter();
        w.StartObject()
            .Int("currentLevel", currentLevel)
            .Int("check", check)
            .Int("TotalGold", TotalGold)
            .Float("GoldEarn", Finite(GoldEarn))
            .Float("GoldMlee", Finite(GoldMlee))
            .Float("GoldRange", Finite(GoldRange))
            .Int("TotalGoldEarn", TotalGoldEarn)
            .Int("TotalGoldSpent", TotalGoldSpent);
        if (PosUnitOnField == null) w.Null("PosUnitOnField");
        else
        {
            w.StartArray("PosUnitOnField");
            foreach (var p in PosUnitOnField) w.StartObject().Float("x", Finite(p.X)).Float("y", Finite(p.Y)).EndObject();
            w.EndArray();
        }
        if (IdNewCharacter == null) w.Null("IdNewCharacter");
        else
        {
            w.StartArray("IdNewCharacter");
            foreach (var k in IdNewCharacter) w.Int(k);
            w.EndArray();
        }
        if (id == null) w.Null("id");
        else
        {
            w.StartArray("id");
            foreach (var k in id) w.Float(Finite(k));
            w.EndArray();
        }
        return w.EndObject().ToText();
    }

    /// <summary>JSON has no infinities or NaN; a price grown past the float range keeps the largest one.</summary>
    public static float Finite(float v) =>
        float.IsNaN(v) ? 0 : float.IsPositiveInfinity(v) ? float.MaxValue : float.IsNegativeInfinity(v) ? float.MinValue : v;

    /// <summary>Reads a stored document. Integers are taken where floats go, a missing key (or null)
    /// leaves its default, other keys are ignored. Anything else throws, naming the key.</summary>
    public static DataSave Parse(string text)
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
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SaveFormatException("(document)", "not a JSON object");
            var d = new DataSave();
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind == JsonValueKind.Null) continue;
                switch (p.Name)
                {
                    case "currentLevel": d.currentLevel = Int(v, p.Name); break;
                    case "check": d.check = Int(v, p.Name); break;
                    case "TotalGold": d.TotalGold = Int(v, p.Name); break;
                    case "GoldEarn": d.GoldEarn = Float(v, p.Name); break;
                    case "GoldMlee": d.GoldMlee = Float(v, p.Name); break;
                    case "GoldRange": d.GoldRange = Float(v, p.Name); break;
                    case "TotalGoldEarn": d.TotalGoldEarn = Int(v, p.Name); break;
                    case "TotalGoldSpent": d.TotalGoldSpent = Int(v, p.Name); break;
                    case "PosUnitOnField":
                        d.PosUnitOnField = new List<Vector2>();
                        var k = 0;
                        foreach (var item in Array(v, p.Name))
                        {
                            var at = p.Name + "[" + k++ + "]";
                            if (item.ValueKind != JsonValueKind.Object) throw new SaveFormatException(at, "not an {\"x\",\"y\"} object");
                            var x = item.TryGetProperty("x", out var xe) && xe.ValueKind != JsonValueKind.Null ? Float(xe, at + ".x") : 0;
                            var y = item.TryGetProperty("y", out var ye) && ye.ValueKind != JsonValueKind.Null ? Float(ye, at + ".y") : 0;
                            d.PosUnitOnField.Add(new Vector2(x, y));
                        }
                        break;
                    case "IdNewCharacter":
                        d.IdNewCharacter = new List<int>();
                        var i = 0;
                        foreach (var item in Array(v, p.Name)) d.IdNewCharacter.Add(Int(item, p.Name + "[" + i++ + "]"));
                        break;
                    case "id":
                        d.id = new List<float>();
                        var j = 0;
                        foreach (var item in Array(v, p.Name)) d.id.Add(Float(item, p.Name + "[" + j++ + "]"));
                        break;
                }
            }
            return d;
        }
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

    private static JsonElement.ArrayEnumerator Array(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new SaveFormatException(key, "not a list");
        return v.EnumerateArray();
    }

    private static int Int(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new SaveFormatException(key, "not a number");
        if (v.TryGetInt32(out var i)) return i;
        // A whole number written with a fraction (400.0) is still that number.
        if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        throw new SaveFormatException(key, "not a whole number within range: " + v.GetRawText());
    }

    private static float Float(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new SaveFormatException(key, "not a number");
        // Read straight as single precision: through a double, a value could round twice.
        if (!v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new SaveFormatException(key, "out of range: " + v.GetRawText());
        return f;
    }
}
