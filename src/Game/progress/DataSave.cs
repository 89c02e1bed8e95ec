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
    public string ToJson() => JsonSerializer.Serialize(this, SaveJson.Default.DataSave);

    /// <summary>JSON has no infinities or NaN; a price grown past the float range keeps the largest one.</summary>
    public static float Finite(float v) => FloatJsonConverter.Finite(v);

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
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SaveFormatException("(document)", "not a JSON object");
            try { return doc.Deserialize(SaveJson.Default.DataSave)!; }
            catch (JsonValueException e) { throw new SaveFormatException(e.KeyIn(e.Path), e.Problem); }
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
}
