/*
 * Reads a small JSON content file through ContentFile and checks both the records it yields and
 * the one ContentError that a faulty file raises. Each case writes fighters.json into the
 * instance's folder and passes its path to Read, whose label callback and field calls supply the
 * entry and field names that the error tests compare. xUnit builds a new instance for each case
 * and disposes it afterwards, which removes the folder.
 */
using MergeBattle.Engine.Content;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public sealed class ContentTests : IDisposable
{
    private readonly string dir = TempDir();

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passing test into a failing one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Being a record gives it equality by value, which the whole-object comparisons below depend
    /// on.
    /// </summary>
    private sealed record Fighter(string Name, float Hp, int Grade, Color Tint);

    /// <summary>A small reader the way the game reads its data files.</summary>
    private static List<Fighter> Read(string path)
    {
        using var file = ContentFile.Open(path);
        var root = file.Root;
        root.OnlyFields("fighters");
        // An entry is labelled by its name only when that is a string, and otherwise by position,
        // so an entry without a name is reported as fighters[0]. The closing ToList matters:
        // Select is lazy, and the elements must be converted before the using closes the file.
        return root.Array("fighters", (i, e) => e.Has("name") && e.Element.GetProperty("name").ValueKind == System.Text.Json.JsonValueKind.String
                ? "fighter \"" + e.Element.GetProperty("name").GetString() + "\"" : $"fighters[{i}]")
            .Select(e =>
            {
                e.OnlyFields("name", "hp", "grade", "tint");
                // Name and hp have no default, so leaving one out is an error. Grade falls back to
                // 1 and must lie in 1 to 20, and tint falls back to white.
                return new Fighter(e.String("name"), e.Float("hp", min: 1), e.Int("grade", 1, 1, 20), e.Color("tint", Color.White));
            }).ToList();
    }

    private const string Good = """
        { "fighters": [
            { "name": "Pikeman", "hp": 100, "grade": 2, "tint": "#FF8800" },
            { "name": "Slinger", "hp": 60 } ] }
        """;

    [Fact]
    public void A_good_file_reads_with_defaults()
    {
        var path = Path.Combine(dir, "fighters.json");
        File.WriteAllText(path, Good);
        var f = Read(path);
        // The hex pairs FF, 88 and 00 are 255, 136 and 0.
        Assert.Equal(new Fighter("Pikeman", 100, 2, Color.FromBytes(255, 136, 0)), f[0]);
        Assert.Equal(new Fighter("Slinger", 60, 1, Color.White), f[1]);
    }

    [Theory]
    [InlineData(null, "(file)", "(file)", "missing")]
    [InlineData("{ \"fighters\": [ { \"name\": \"Pikeman\", ", "(file)", "line 1", "not valid JSON")]
    [InlineData("{ \"fighters\": [ { \"name\": \"Pikeman\" } ] }", "fighter \"Pikeman\"", "hp", "missing")]
    [InlineData("{ \"fighters\": [ { \"name\": \"Pikeman\", \"hp\": \"lots\" } ] }", "fighter \"Pikeman\"", "hp", "must be a number")]
    [InlineData("{ \"fighters\": [ { \"name\": \"Pikeman\", \"hp\": 5, \"grade\": 2.5 } ] }", "fighter \"Pikeman\"", "grade", "whole number")]
    [InlineData("{ \"fighters\": [ { \"name\": \"Pikeman\", \"hp\": 5, \"grade\": 40 } ] }", "fighter \"Pikeman\"", "grade", "at most 20")]
    [InlineData("{ \"fighters\": [ { \"name\": \"Pikeman\", \"hp\": 5, \"tint\": \"orange\" } ] }", "fighter \"Pikeman\"", "tint", "colour")]
    [InlineData("{ \"fighters\": [ { \"name\": \"Pikeman\", \"hp\": 5, \"speeed\": 2 } ] }", "fighter \"Pikeman\"", "speeed", "unknown field")]
    [InlineData("{ \"fighters\": [ { \"hp\": 5 } ] }", "fighters[0]", "name", "missing")]
    [InlineData("{ \"fighters\": [ { \"name\": \"Pikeman\", \"hp\": 5, \"hp\": 50 } ] }", "fighter \"Pikeman\"", "hp", "given twice")]
    [InlineData("{ \"fighters\": [ 7 ] }", "fighters[0]", "name", "not an object")]
    [InlineData("{ \"fighters\": {} }", "(top level)", "fighters", "must be a list")]
    [InlineData("[]", "(top level)", "fighters", "not an object")]
    public void A_wrong_file_gives_one_message_naming_the_file_the_entry_and_the_field(string? content, string entry, string field, string problem)
    {
        var path = Path.Combine(dir, "fighters.json");
        // Null content leaves the file unwritten, which is how the missing-file case is made.
        if (content != null) File.WriteAllText(path, content);
        var e = Assert.Throws<ContentError>(() => Read(path));
        Assert.Equal("fighters.json", e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        // A fault of the whole file names the file (and its line) without placeholders.
        var named = string.Join(": ", new[] { "fighters.json", entry, field }.Where(part => part != ContentError.WholeFile));
        Assert.StartsWith(named + ": ", e.Message);
        Assert.DoesNotContain("(file)", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
