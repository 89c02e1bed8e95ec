/*
 * Damages copies of the shipped content, or writes faulty battle files, and compares the error
 * that comes back with the expected place and problem. Content cases work in a ContentCopy, so the
 * shipped files stay as they are. Two tables hold the damage as delegates, and one theory per
 * table applies it and runs ContentCheck.All over the copy. Editing the JSON tree can only give
 * well-formed files with wrong values, so faults of encoding, syntax, size and repeated keys are
 * written as raw bytes. Battle files go through BattleArmies.Load instead.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Content;

/// <summary>Broken data files, each class of fault once: every one stops with one line naming file,
/// entry and field, never a crash, a hang or a value taken silently.</summary>
public class BrokenInputTests
{
    /// <summary>
    /// Writes the pair [a, b] as a range into the first effect, which is why these rows expect the
    /// entry "effect slash".
    /// </summary>
    private static void Particles(JsonNode n, string field, double a, double b) => n["effects"]![0]!["particles"]![field] = new JsonArray(a, b);

    /// <summary>
    /// The index counts from zero. Errors name an enemy by that index but an ally by its kind, one
    /// higher: index 19 is "ally 20".
    /// </summary>
    private static void Stats(JsonNode n, string side, int i, string field, JsonNode? value) => n[side]![i]!["stats"]![field] = value;

    /// <summary>
    /// Columns are a description, the file, the edit, then the expected entry, field and part of
    /// the problem. Some rows sit close to a boundary: health of 3.4e38 still fits a float and
    /// fails on range, while 1e39 does not fit and is reported as no number. A lifetime of 0.9 is
    /// under the general limit of 10 but outlasts the 0.3 s effect. A rule over a whole list, such
    /// as the need for an "orb" projectile, is reported at "(top level)".
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string, string, string> ContentBreakages => new()
    {
        { "first blow a lifetime away", "fighters.json", n => Stats(n, "allies", 0, "FirstDelayAttack", 1e30), "ally 1.stats", "FirstDelayAttack", "between 0 and 10" },
        { "a blow that starts before it starts", "fighters.json", n => Stats(n, "allies", 2, "PreTimeAtk", -0.5), "ally 3.stats", "PreTimeAtk", "between" },
        { "a frozen animation", "fighters.json", n => Stats(n, "enemies", 4, "TimeScale", 0), "enemy 4.stats", "TimeScale", "between 0.05 and 10" },
        { "negative power", "fighters.json", n => Stats(n, "enemies", 0, "Power", -3), "enemy 0.stats", "Power", "between" },
        { "health that sums to infinity", "fighters.json", n => Stats(n, "allies", 19, "MAXHPAlly", 3.4e38), "ally 20.stats", "MAXHPAlly", "between 1 and 1e9" },
        { "health beyond a float", "fighters.json", n => Stats(n, "allies", 19, "MAXHPAlly", 1e39), "ally 20.stats", "MAXHPAlly", "must be a number" },
        { "no attack interval", "fighters.json", n => Stats(n, "enemies", 12, "attackSpeed", 0), "enemy 12.stats", "attackSpeed", "between" },
        { "an enemy kind id far off", "fighters.json", n => n["enemies"]![15]!["idendify"] = 1e6, "enemy 15", "idendify", "at most 10" },
        { "a name of a thousand letters", "fighters.json", n => n["allies"]![0]!["name"] = new string('A', 1000), "ally 1", "name", "at most 32" },
        { "a particle living a lifetime", "effects.json", n => Particles(n, "lifetime", 0.1, 1e9), "effect slash.particles", "lifetime", "at most 10" },
        { "particles outliving their effect", "effects.json", n => Particles(n, "lifetime", 0.1, 0.9), "effect slash.particles", "lifetime", "at most the effect's time (0.3 s)" },
        { "particles flying backwards", "effects.json", n => Particles(n, "speed", -1, 2), "effect slash.particles", "speed", "at least 0" },
        { "particles faster than light", "effects.json", n => Particles(n, "speed", 1, 1e30), "effect slash.particles", "speed", "at most 50" },
        { "particles of negative size", "effects.json", n => Particles(n, "size", -1, 0.1), "effect slash.particles", "size", "at least 0" },
        { "particles the size of the world", "effects.json", n => Particles(n, "size", 0.1, 1e6), "effect slash.particles", "size", "at most 5" },
        { "gravity off the scale", "effects.json", n => n["effects"]![1]!["particles"]!["gravity"] = 1e30, "effect blood.particles", "gravity", "at most 100" },
        { "a direction of no angle", "effects.json", n => n["effects"]![1]!["particles"]!["direction"] = 1e30, "effect blood.particles", "direction", "at most 360" },
        { "a name with a line break and a bell", "fighters.json", n => n["allies"]![0]!["name"] = "Sword\nLevel Win = 9\u0007", "ally 1", "name", "printable" },
        { "a name turned around", "fighters.json", n => n["enemies"]![3]!["name"] = "Raider\u202E", "enemy 3", "name", "printable" },
        { "a name longer than its label", "fighters.json", n => n["allies"]![5]!["name"] = new string('W', 33), "ally 6", "name", "at most 32" },
        { "no plain orb projectile left", "effects.json", n => n["projectiles"]![4]!["look"] = "bolt", "(top level)", "projectiles", "\"orb\" look" },
        { "an effect list beyond reason", "effects.json", n => n["effects"] = new JsonArray(Enumerable.Range(0, 20_000).Select(_ => (JsonNode?)JsonValue.Create(0)).ToArray()), "(top level)", "effects", "at most" },
    };

    [Theory]
    [MemberData(nameof(ContentBreakages))]
    public void A_value_out_of_its_range_stops_the_start_up_check(string what, string file, Action<JsonNode> breakIt, string entry, string field, string problem)
    {
        using var copy = new ContentCopy();
        copy.Edit(file, breakIt);
        var e = Assert.Throws<ContentError>(() => ContentCheck.All(copy.Dir));
        // Compared as one tuple so that a failure prints the case's description and the whole
        // message, not just the first part that differs.
        Assert.True((file, entry, field) == (e.File, e.Entry, e.Field), $"{what}: {e.Message}");
        Assert.Contains(problem, e.Problem);
        Assert.DoesNotContain('\n', e.Message);
    }

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Reads the built-in directory, because the table's delegates are given no copy to read from.
    /// </summary>
    private static string Shipped(string file) => File.ReadAllText(Path.Combine(ContentPaths.BuiltIn, file));

    /// <summary>
    /// The bytes come from a delegate, so the 20 MB text is built only when its case runs. 0xC3
    /// opens a two-byte UTF-8 sequence and 0x28 cannot continue one, which makes the pair invalid.
    /// It goes in 9 characters after the key starts: 6 for the quoted key and 3 for colon, space
    /// and opening quote. The repeated field is inserted as text because a JSON object node cannot
    /// hold the same key twice.
    /// </summary>
    public static TheoryData<string, string, Func<byte[]>, string, string> FileBreakages => new()
    {
        // The shipped file's first name gets a byte that is not UTF-8.
        { "a byte that is not UTF-8", "fighters.json", () => [.. Bytes(Shipped("fighters.json")[..(Shipped("fighters.json").IndexOf("\"name\"", StringComparison.Ordinal) + 9)]), 0xC3, 0x28, .. Bytes(Shipped("fighters.json")[(Shipped("fighters.json").IndexOf("\"name\"", StringComparison.Ordinal) + 9)..])], "line ", "not UTF-8" },
        { "a syntax fault on the third line", "levels.json", () => Bytes("{\n\"templates\": [0],\n\"cells\": [,]}"), "line 3", "not valid JSON" },
        { "a file far too big to be content", "fighters.json", () => Bytes("{\"allies\": [{\"name\": \"" + new string('x', 20 * 1024 * 1024) + "\"}]}"), "(file)", "at most" },
        { "a stats field given twice", "fighters.json", () => Bytes(new Regex("\"stats\"\\s*:\\s*\\{").Replace(Shipped("fighters.json"), "\"stats\": { \"Power\": 1, ", 1)), "Power", "given twice" },
    };

    [Theory]
    [MemberData(nameof(FileBreakages))]
    public void A_broken_file_names_its_line_or_field(string what, string file, Func<byte[]> bytes, string field, string problem)
    {
        using var copy = new ContentCopy();
        File.WriteAllBytes(Path.Combine(copy.Dir, file), bytes());
        var e = Assert.Throws<ContentError>(() => ContentCheck.All(copy.Dir));
        // Only the start of the field is compared, since the line of the bad byte depends on the
        // shipped file's layout and that row expects just "line ".
        Assert.True(e.File == file && e.Field.StartsWith(field, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Contains(problem, e.Problem);
        // System.Text.Json ends its own messages with a LineNumber counted from zero, which would
        // contradict the line given in the field.
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_fine()
    {
        using var copy = new ContentCopy();
        // These three bytes are the UTF-8 byte order mark. Every data file gets one, so each
        // reader has to skip it.
        foreach (var f in new[] { "fighters.json", "effects.json", "levels.json" })
            File.WriteAllBytes(Path.Combine(copy.Dir, f), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(Path.Combine(copy.Dir, f))]);
        Assert.Equal(20, ContentCheck.All(copy.Dir).Fighters.Allies.Count);
    }

    /// <summary>
    /// Needs a system that has /dev/zero, symbolic links and the mkfifo command.
    /// </summary>
    [Fact]
    public async Task A_pipe_or_a_device_in_place_of_a_data_file_is_refused_at_once()
    {
        using var copy = new ContentCopy();
        var fighters = Path.Combine(copy.Dir, "fighters.json");
        File.Delete(fighters);
        // /dev/zero never reaches an end, so reading it as a file would not finish; the check has
        // to look at what the link leads to before reading.
        File.CreateSymbolicLink(fighters, "/dev/zero");
        Assert.Contains("not a regular file", Assert.Throws<ContentError>(() => ContentCheck.All(copy.Dir)).Problem);

        File.Delete(fighters);
        // Opening a named pipe for reading blocks until something writes to it, and nothing does
        // here. Waiting for mkfifo to exit ensures that the pipe exists before the check starts.
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", [fighters]) { UseShellExecute = false })!) mk.WaitForExit();
        // Run on another thread with a limit of 20 s, so that a check that blocks on the pipe
        // fails this test instead of hanging the run.
        var e = await Task.Run(() => Assert.Throws<ContentError>(() => ContentCheck.All(copy.Dir))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(("fighters.json", "(file)"), (e.File, e.Field));
    }

    private static string WriteBattle(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "mb-broken-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Builds n allies of kind 1 in one row. x runs from -20 to 19 and then repeats, so i = 40
    /// stands at -20 again; sharing a place is accepted, as the load of 200 shows.
    /// </summary>
    private static string Crowd(int n) => string.Join(",", Enumerable.Range(0, n).Select(i => $$"""{"kind":1,"x":{{i % 40 - 20}},"y":0}"""));

    [Theory]
    [InlineData("""{"allies":[],"enemies":[{"template":0,"x":0,"y":0,"set":{"MaxHPEnemy":-5}}]}""", "enemies[0].set: MaxHPEnemy: must be between 1 and")]
    [InlineData("""{"allies":[],"enemies":[{"template":0,"x":0,"y":0,"set":{"MaxHPEnemy":3.4e38}}]}""", "enemies[0].set: MaxHPEnemy: must be between")]
    [InlineData("""{"allies":[{"kind":3,"x":0,"y":0,"set":{"DamageAlly":-40}}],"enemies":[]}""", "allies[0].set: DamageAlly: must be between 0 and")]
    [InlineData("""{"allies":[{"kind":12,"x":0,"y":0,"set":{"attackSpeed":0}}],"enemies":[]}""", "allies[0].set: attackSpeed: must be between 0.05 and 60")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"DamageAlly":5,"DamageAlly":500}}],"enemies":[]}""", "allies[0].set: DamageAlly: given twice")]
    [InlineData("""{"allies":[],"enemies":[{"template":12,"x":0,"y":0,"set":{"idendify":40}}]}""", "enemies[0].set: idendify: must be between 0 and 10")]
    public void A_battle_file_set_takes_the_same_ranges_as_the_data(string json, string expected)
    {
        // An override must not slip past limits that the content files obey: idendify 40 is
        // refused here by the same top of 10 as in the enemy data. A field given twice is an error
        // too, rather than the later value winning.
        var e = Assert.Throws<BattleFileError>(() => BattleArmies.Load(WriteBattle(json)));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_battle_file_places_at_most_two_hundred_a_side()
    {
        // 200 is the limit itself and must still load. The refusal reports the real count, 1000,
        // so the whole list is counted rather than cut at the limit.
        Assert.Equal(200, BattleArmies.Load(WriteBattle($$"""{"allies":[{{Crowd(200)}}],"enemies":[]}""")).Allies.Count);
        var e = Assert.Throws<BattleFileError>(() => BattleArmies.Load(WriteBattle($$"""{"allies":[{{Crowd(1000)}}],"enemies":[]}""")));
        Assert.Contains("allies: has 1000 items; at most 200", e.Message);
    }
}
