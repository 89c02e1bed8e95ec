/*
 * Pins the JSON text of DataSave in both directions: what ToJson writes, character for character,
 * and what Parse and TryParse accept or refuse. The writing tests compare whole strings, so a
 * change of key order, spacing or number format fails them. The reading tests go from an exact
 * round trip to a hand-edited record with gaps, and then to broken input, where the error must
 * start with the path of the offending key.
 */
using System.Numerics;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Tests.Progress;

public class SaveFormatTests
{
    [Fact]
    public void A_new_record_is_all_zero_with_null_lists()
    {
        // Lists that were never set are written as null, not as [] and not left out. Float fields
        // keep a fraction (0.0) while integer fields have none (0).
        Assert.Equal(
            "{\"currentLevel\":0,\"check\":0,\"TotalGold\":0,\"GoldEarn\":0.0,\"GoldMlee\":0.0,\"GoldRange\":0.0," +
            "\"TotalGoldEarn\":0,\"TotalGoldSpent\":0,\"PosUnitOnField\":null,\"IdNewCharacter\":null,\"id\":null}",
            new DataSave().ToJson());
    }

    [Fact]
    public void A_full_record_is_written_in_key_order_without_indentation()
    {
        var d = new DataSave
        {
            currentLevel = 3, check = 1, TotalGold = 683, GoldEarn = 156.25f, GoldMlee = 117.49999f, GoldRange = 100,
            TotalGoldEarn = 500, TotalGoldSpent = 217,
            PosUnitOnField = [new Vector2(0, 0), new Vector2(3.3000002f, 1.1f)],
            IdNewCharacter = [0, 2, 3],
            id = [1, 12],
        };
        // The id list holds floats, so 1 and 12 come out as 1.0 and 12.0, whereas IdNewCharacter
        // holds integers.
        Assert.Equal(
            "{\"currentLevel\":3,\"check\":1,\"TotalGold\":683,\"GoldEarn\":156.25,\"GoldMlee\":117.49999,\"GoldRange\":100.0," +
            "\"TotalGoldEarn\":500,\"TotalGoldSpent\":217,\"PosUnitOnField\":[{\"x\":0.0,\"y\":0.0},{\"x\":3.3000002,\"y\":1.1}]," +
            "\"IdNewCharacter\":[0,2,3],\"id\":[1.0,12.0]}",
            d.ToJson());
    }

    [Theory]
    [InlineData(100f, "100.0")]
    [InlineData(117.49999f, "117.49999")]
    [InlineData(39.0625f, "39.0625")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(1.5e-7f, "1.5E-07")]
    [InlineData(float.PositiveInfinity, "3.4028235E+38")]
    [InlineData(float.NaN, "0.0")]
    public void Floats_have_a_fractional_part_and_read_back_exactly(float value, string text)
    {
        // Finite runs before the formatting: positive infinity becomes the largest float and NaN
        // becomes 0, as JSON has no notation for either.
        Assert.Equal(text, MergeBattle.Engine.Content.DataWriter.FloatText(DataSave.Finite(value)));
        // Infinity and NaN are left out here because Finite has replaced them, so their text can't
        // give the input back.
        if (float.IsFinite(value)) Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_written_record_reads_back_the_same()
    {
        var d = new DataSave
        {
            currentLevel = 7, check = 1, TotalGold = 12, GoldEarn = 305.17578f, GoldMlee = 263.8f, GoldRange = 1.1f,
            TotalGoldEarn = 9, TotalGoldSpent = 8, PosUnitOnField = [new Vector2(4.4f, 2.2f)], IdNewCharacter = [], id = [20],
        };
        // Comparing the two texts needs no equality on DataSave. The empty IdNewCharacter must
        // come back as [] and not as null.
        Assert.Equal(d.ToJson(), DataSave.Parse(d.ToJson()).ToJson());
    }

    [Fact]
    public void A_hand_written_record_loads_with_integers_other_order_extra_and_missing_keys()
    {
        // GoldEarn has a whole number for a float field and TotalGoldSpent has 400.0 for an
        // integer field; both load. The unknown key cheat is ignored, and the second point lacks
        // y, which reads as 0.
        var d = DataSave.Parse("""
            { "id": [3, 14.0], "TotalGold": 900, "GoldEarn": 125, "currentLevel": 4, "cheat": true,
              "PosUnitOnField": [ {"y": 1.1, "x": 2.2}, {"x": 0} ], "GoldMlee": 138.0625, "TotalGoldSpent": 400.0 }
            """);
        Assert.Equal(4, d.currentLevel);
        Assert.Equal(0, d.check);
        Assert.Equal(900, d.TotalGold);
        Assert.Equal(125f, d.GoldEarn);
        Assert.Equal(138.0625f, d.GoldMlee);
        Assert.Equal(0f, d.GoldRange);
        Assert.Equal(400, d.TotalGoldSpent);
        Assert.Equal([new Vector2(2.2f, 1.1f), new Vector2(0, 0)], d.PosUnitOnField!);
        Assert.Null(d.IdNewCharacter);
        Assert.Equal([3f, 14f], d.id!);
    }

    [Theory]
    [InlineData("not json", "(document)")]
    [InlineData("[1,2]", "(document)")]
    [InlineData("{\"TotalGold\":\"lots\"}", "TotalGold")]
    [InlineData("{\"currentLevel\":2.5}", "currentLevel")]
    [InlineData("{\"TotalGold\":99999999999}", "TotalGold")]
    [InlineData("{\"GoldEarn\":1e60}", "GoldEarn")]
    [InlineData("{\"id\":{}}", "id")]
    [InlineData("{\"IdNewCharacter\":[1,\"x\"]}", "IdNewCharacter[1]")]
    [InlineData("{\"PosUnitOnField\":[{\"x\":1,\"y\":2},7]}", "PosUnitOnField[1]")]
    [InlineData("{\"PosUnitOnField\":[{\"x\":true}]}", "PosUnitOnField[0].x")]
    public void A_broken_record_names_the_key_that_is_wrong(string text, string key)
    {
        // An entry in a list is named by its index and a field in it by a dotted path, as in
        // PosUnitOnField[0].x. Although 400.0 loads into an integer, 2.5 doesn't, and 99999999999
        // and 1e60 overflow int and float.
        Assert.False(DataSave.TryParse(text, out var record, out var error));
        Assert.Null(record);
        Assert.StartsWith(key + ":", error);
    }
}
