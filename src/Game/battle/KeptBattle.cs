using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MergeBattle.Game.Battle;

/// <summary>One fighter of a kept battle: its kind (allies) or template (enemies), where it stood,
/// which way it looked, and when it was made among both armies (contacts and area blows find
/// fighters in that order, so a replay makes them in it too).</summary>
public readonly record struct KeptFighter(int Id, float X, float Y, bool FacesRight, int Made);

/// <summary>A battle as it stood at its start: both armies in the order the battle drives them,
/// the level it was fought on and where the random source stood. Written to the data folder as a
/// battle file, so the sandbox and the simulator play it too.</summary>
public sealed class KeptBattle
{
    public const string FileName = "last-battle.json";

    public int Level;
    /// <summary>The seed the game was started with (0 if none): the sandbox seeds its random source with it.</summary>
    public int Seed;
    public (uint, uint, uint, uint) Random;
    /// <summary>The battle's draws from the random source, in order (see DrawTape); empty until it ended.</summary>
    public int[] Draws = [];
    public List<KeptFighter> Allies = new();
    public List<KeptFighter> Enemies = new();

    /// <summary>The battle file: the sandbox's armies format with the level and each fighter's facing and making order.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", Seed);
            w.WriteNumber("level", Level);
            w.WriteNumber("autoStart", 0.5);
            w.WriteStartArray("draws");
            foreach (var d in Draws) w.WriteNumberValue(d);
            w.WriteEndArray();
            Side(w, "allies", "kind", Allies);
            Side(w, "enemies", "template", Enemies);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Side(Utf8JsonWriter w, string name, string id, List<KeptFighter> side)
    {
        w.WriteStartArray(name);
        foreach (var f in side)
        {
            w.WriteStartObject();
            w.WriteNumber(id, f.Id);
            // Round-trip text of the single-precision positions: the file plays the very battle.
            w.WritePropertyName("x");
            w.WriteRawValue(f.X.ToString("R", CultureInfo.InvariantCulture));
            w.WritePropertyName("y");
            w.WriteRawValue(f.Y.ToString("R", CultureInfo.InvariantCulture));
            w.WriteNumber("facing", f.FacesRight ? 1 : -1);
            w.WriteNumber("made", f.Made);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
