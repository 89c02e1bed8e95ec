/*
 * Feeds exact bytes and texts to the JSON kit and checks what comes back: parsed values, error
 * fields or written text. Put and B build the input files inside the instance's folder, while
 * ReadKnobs runs a SettingsReader over a fresh Knobs object. Two ways of failing are kept apart: a
 * data file, or a settings text that is not one object, throws ContentError, while a single wrong
 * settings field is collected in the reader's summary and the rest still applies.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using MergeBattle.Engine.Content;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

/// <summary>The JSON kit: what any data or settings file may be, how numbers are written, and how files are replaced.</summary>
public sealed class DataKitTests : IDisposable
{
    private readonly string dir = TempDir();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes raw bytes instead of text, so invalid UTF-8 and byte-order marks reach the reader
    /// exactly as given.
    /// </summary>
    private string Put(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    public static TheoryData<string, byte[], string, string> BrokenBytes => new()
    {
        { "a byte that is not UTF-8, on line 3", [.. B("{\n\"a\": 1,\n\"b\": \""), 0xFF, .. B("\"\n}")], "line 3", "not UTF-8" },
        { "a syntax fault on line 2", B("{\n  \"a\": tru\n}"), "line 2", "not valid JSON" },
        { "a syntax fault on the first line", B("{ \"a\": "), "line 1", "not valid JSON" },
        { "an empty file", [], "(file)", "is empty" },
        { "a byte-order mark then nothing", [0xEF, 0xBB, 0xBF], "line 1", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenBytes))]
    public void A_broken_file_names_one_line_counted_from_one(string what, byte[] bytes, string field, string problem)
    {
        var path = Put("data.json", bytes);
        // Dispose matters only if the read wrongly succeeds; the document is then released before
        // the assertion fails.
        var e = Assert.Throws<ContentError>(() => DataFile.Read(path).Dispose());
        Assert.Equal("data.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        // System.Text.Json puts its own LineNumber and BytePositionInLine, both counted from zero,
        // into its messages. Passing them on would contradict the line counted from one in Field.
        Assert.DoesNotContain("LineNumber", e.Message);
        Assert.DoesNotContain("BytePosition", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The description only labels the case in the test results; the discard counts as a use of
        // the parameter.
        _ = what;
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        var path = Put("data.json", [0xEF, 0xBB, 0xBF, .. B("{ \"a\": 2 }")]);
        using var doc = DataFile.Read(path);
        Assert.Equal(2, doc.RootElement.GetProperty("a").GetInt32());
    }

    [Fact]
    public async Task Only_regular_files_below_the_limit_are_read()
    {
        // This device never reaches an end, so it has to be refused before any attempt to read it
        // whole.
        Assert.Contains("not a regular file", Assert.Throws<ContentError>(() => DataFile.ReadBytes("/dev/zero")).Problem);
        Assert.Contains("folder", Assert.Throws<ContentError>(() => DataFile.ReadBytes(dir)).Problem);
        Assert.Contains("missing", Assert.Throws<ContentError>(() => DataFile.ReadBytes(Path.Combine(dir, "none.json"))).Problem);
        // The file is 102 bytes, two brackets and 100 spaces, against a limit of 50.
        var big = Put("big.json", B("[" + new string(' ', 100) + "]"));
        Assert.Contains("at most 50", Assert.Throws<ContentError>(() => DataFile.ReadBytes(big, maxBytes: 50)).Problem);

        // A pipe would make the read wait for a writer forever.
        var fifo = Path.Combine(dir, "pipe.json");
        // Waiting for mkfifo to exit ensures that the pipe exists before the read starts. The
        // command makes this test depend on a Unix system.
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", [fifo]) { UseShellExecute = false })!) mk.WaitForExit();
        // The read runs on another thread so that a blocked open shows up as a timeout after 20
        // seconds instead of hanging the test run.
        var e = await Task.Run(() => Assert.Throws<ContentError>(() => DataFile.ReadBytes(fifo))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("not a regular file", e.Problem);
    }

    [Theory]
    [InlineData(100f, "100.0")]
    [InlineData(117.49999f, "117.49999")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(1.5e-7f, "1.5E-07")]
    [InlineData(0f, "0.0")]
    public void Floats_are_written_shortest_with_a_fractional_part_and_read_back_the_same(float value, string text)
    {
        // The shortest text that reads back to the same float gains ".0" when it has no fraction:
        // 100 becomes 100.0. With an exponent the addition goes before the E, so 1E+20 becomes
        // 1.0E+20, while 1.5E-07 stays as it is.
        Assert.Equal(text, DataWriter.FloatText(value));
        Assert.Equal(value, float.Parse(text, CultureInfo.InvariantCulture));
        using var w = new DataWriter();
        // An integer is written without a point and a double with one, so the text itself shows
        // which kind of number was meant.
        w.StartObject().Float("f", value).Int("i", 100).Double("d", 100.0).EndObject();
        Assert.Equal("{\"f\":" + text + ",\"i\":100,\"d\":100.0}", w.ToText());
    }

    [Fact]
    public void A_number_that_is_not_finite_is_refused_and_the_indented_form_is_for_people()
    {
        // JSON has no notation for infinity or NaN, so writing one would produce a file that no
        // reader accepts.
        Assert.Throws<ArgumentOutOfRangeException>(() => DataWriter.FloatText(float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => DataWriter.DoubleText(double.NaN));
        using var w = new DataWriter(indented: true);
        w.StartObject().StartArray("list").Float(1).Float(2.5f).EndArray().Int("n", 1).EndObject();
        Assert.Equal("{\n  \"list\": [\n    1.0,\n    2.5\n  ],\n  \"n\": 1\n}", w.ToText());
    }

    [Fact]
    public void An_atomic_write_never_goes_through_a_link_planted_at_the_temporary_name()
    {
        var target = Path.Combine(dir, "prefs.json");
        var victim = Put("victim.txt", B("keep me"));
        // The link stands at the name the writer uses for its temporary file. Opening it in the
        // ordinary way would follow it and overwrite the victim.
        File.CreateSymbolicLink(target + ".tmp", victim);

        AtomicFile.Write(target, B("{\"n\":1}"));

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("{\"n\":1}", File.ReadAllText(target));
        Assert.False(File.Exists(target + ".tmp"));
        // The second write checks that an existing target is replaced, not only a new one created.
        AtomicFile.Write(target, B("{\"n\":2}"));
        Assert.Equal("{\"n\":2}", File.ReadAllText(target));
    }

    /// <summary>
    /// These are fields because the reader fills them by ref, which C# does not allow for
    /// properties. The initial values are the defaults that must survive a wrong entry.
    /// </summary>
    private sealed class Knobs
    {
        public bool On = true;
        public double Rate = 0.5;
        public int Count = 3;
        public string Name = "first";
    }

    private static (Knobs, SettingsReader) ReadKnobs(string text)
    {
        var k = new Knobs();
        var r = SettingsReader.ReadText("knobs.json", text, o =>
        {
            o.Bool("on", ref k.On);
            // Faults inside the nested object are reported with its name in front, as in
            // inner.rate.
            o.Object("inner", i =>
            {
                i.Number("rate", ref k.Rate, 0, 1);
                i.Int("count", ref k.Count, 0, 10);
            });
            // Read last, so a name of "mine" proves that reading went on past the faulty field.
            o.Text("name", ref k.Name, allowEmpty: false);
        });
        return (k, r);
    }

    [Theory]
    [InlineData("""{ "on": "yes", "name": "mine" }""", "on must be true or false")]
    [InlineData("""{ "inner": { "rate": 1.5 }, "name": "mine" }""", "inner.rate must be between 0 and 1")]
    [InlineData("""{ "inner": { "count": 2.5 }, "name": "mine" }""", "inner.count must be a whole number")]
    [InlineData("""{ "on": false, "on": true, "name": "mine" }""", "on is given twice")]
    [InlineData("""{ "inner": { "rat": 1 }, "name": "mine" }""", "inner.rat is an unknown field, ignored")]
    [InlineData("{ \"inner\": { \"ra\\nte\": 1 }, \"name\": \"mine\" }", "inner.ra\\nte is an unknown field")]
    public void A_wrong_settings_field_keeps_its_default_is_named_and_the_rest_applies(string text, string named)
    {
        var (k, r) = ReadKnobs(text);
        Assert.Equal("mine", k.Name);
        Assert.True(k.On);
        // A rate of 1.5 is not pulled back to the limit of 1; the default 0.5 stays.
        Assert.Equal(0.5, k.Rate);
        Assert.Equal(3, k.Count);
        var line = r.Summary()!;
        Assert.StartsWith("knobs.json: ", line);
        Assert.Contains(named, line);
        Assert.DoesNotContain('\n', line);
    }

    [Theory]
    [InlineData("{ \"on\": ")]
    [InlineData("[1]")]
    public void A_settings_file_that_is_not_one_object_is_a_content_error(string text)
    {
        // With no object to take fields from, there is nothing to apply, so this throws instead of
        // adding to a summary.
        var e = Assert.Throws<ContentError>(() => ReadKnobs(text));
        Assert.Equal("knobs.json", e.File);
    }

    [Fact]
    public void Names_echoed_into_the_log_cannot_forge_a_line()
    {
        Assert.Equal("a\\nb\\r\\u0000c", DebugLog.Escape("a\nb\r\0c"));
        Assert.Equal("plain", DebugLog.Escape("plain"));
        // The result is bounded as well as escaped: 5000 characters come back as 301.
        Assert.Equal(301, DebugLog.Escape(new string('x', 5000)).Length);
        // The newline is already escaped when the exception builds its message, so whoever logs it
        // gets one line.
        var e = new ContentError("f.json", "entry\nforged", "field", "wrong");
        Assert.Equal("f.json: entry\\nforged: field: wrong", e.Message);
    }
}
