/*
 * Feeds ScriptParser input that is wrong in kind, size or content and checks the ScriptSyntaxError
 * that comes back. Files go through ReadFile, streams and text readers through Read, and the
 * result of either goes on to Parse, which yields the actions. Whatever needs the disk lives in a
 * folder made by the constructor and deleted by Dispose. Reads that could block or run on without
 * end are done on a worker under a time limit, so they fail the test instead of hanging the run.
 */
using System.Text;
using MergeBattle.Game.Scripting;

namespace MergeBattle.Game.Tests.Scripting;

/// <summary>Broken play scripts, a class of fault each: every one is refused at once with one short
/// line that quotes no raw byte of it, and nothing of it is played.</summary>
public sealed class ScriptInputTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixed file names below never collide
    /// between cases.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-script-" + Guid.NewGuid().ToString("N"));

    public ScriptInputTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one;
        // exceptions other than IOException still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void AssertOneCleanLine(string message)
    {
        // The quoted part is short: no long run of a script's letters reaches the message.
        Assert.DoesNotContain(new string('B', 61), message);
        Assert.DoesNotContain(new string('a', 61), message);
        Assert.True(message.Length < 1000, message);
        // char.IsControl does not cover U+2028 and U+2029, which are separators by category yet
        // still break a line, so they are named separately.
        Assert.DoesNotContain(message, c => char.IsControl(c) || c is '\u2028' or '\u2029');
    }

    [Theory]
    [InlineData("pipe", "is a pipe")]
    [InlineData("zero", "is a device")]
    [InlineData("urandom", "is a device")]
    [InlineData("folder", "is a folder")]
    public async Task A_script_that_is_not_a_regular_file_is_refused_without_waiting(string kind, string said)
    {
        var path = Path.Combine(dir, "actions.txt");
        MergeBattle.Tests.SpecialFiles.Plant(kind, path);

        // Opening a pipe that nobody writes to can block for good. Assert.Throws therefore runs on
        // the worker, and WaitAsync raises a TimeoutException once Patience is over.
        var e = await Task.Run(() => Assert.Throws<ScriptSyntaxError>(() => ScriptParser.ReadFile(path))).WaitAsync(Patience);

        Assert.StartsWith(said, e.Message);
        AssertOneCleanLine(e.Message);
    }

    /// <summary>Standard input from a device: zeros without end.</summary>
    private sealed class Endless : Stream
    {
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Filling the whole request and never returning 0 means the reader sees no end of
            // stream; only its own limit can stop it.
            Array.Clear(buffer, offset, count);
            return count;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private sealed class EndlessText : TextReader
    {
        /// <summary>
        /// Only the block read is overridden. The single-character Read() of the base class returns
        /// -1, so reading one character at a time would look like an empty script here.
        /// </summary>
        public override int Read(char[] buffer, int index, int count) => count;
    }

    [Fact]
    public async Task Standard_input_that_never_ends_is_read_up_to_the_limit_only()
    {
        var e = await Task.Run(() => Assert.Throws<ScriptSyntaxError>(() => ScriptParser.Read(new Endless()))).WaitAsync(Patience);
        Assert.Contains("is more than 4 MB", e.Message);
        e = await Task.Run(() => Assert.Throws<ScriptSyntaxError>(() => ScriptParser.Read(new EndlessText()))).WaitAsync(Patience);
        Assert.Contains("is more than 4 MB", e.Message);
    }

    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Each row holds a label, the raw bytes and a part of the expected message. In the first row
    /// control bytes such as 0x02 stand before 0xFF, yet 0xFF is what gets reported, so the UTF-8
    /// check comes before the one for control characters.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenScripts => new()
    {
        { "binary garbage", [0x7F, 0x45, 0x4C, 0x46, 0x02, 0x01, 0x01, 0x00, 0xFF, 0xFE, 0x00, 0x1B], "line 1: byte 0xFF is not UTF-8" },
        { "a NUL inside a word", B("state\nbuy\0melee\n"), "line 2: \"buy\\u0000melee\" holds a control character (U+0000)" },
        { "ESC and BEL that would drive the terminal", B("press Btn\u001b[2J\u0007\n"), "line 1: \"press Btn\\u001B[2J\\u0007\" holds a control character" },
        { "a megabyte on one line", B("state\n" + new string('a', 1024 * 1024)), "line 2: the line is 1048576 characters long; at most 4200 (\"aaaa" },
        { "a long unknown word", B("jump " + new string('B', 4000)), "line 1: unknown action \"jump BBBB" },
        { "lone carriage returns end lines", B("state\rrun 1\rjump\r"), "line 3: unknown action \"jump\"" },
        { "Unicode line separators end lines", B("state\u2028jump"), "line 2: unknown action \"jump\"" },
        { "a character turned around", B("press Claim\u202EBtn"), "holds a control character (U+202E)" },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void A_broken_script_names_its_line_and_quotes_a_short_escaped_part(string what, byte[] bytes, string message)
    {
        var path = Path.Combine(dir, "actions.txt");
        File.WriteAllBytes(path, bytes);

        // Reading and parsing share one Assert.Throws, so either step may be the one that refuses.
        var e = Assert.Throws<ScriptSyntaxError>(() => ScriptParser.Parse(ScriptParser.ReadFile(path)));

        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal) || e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        AssertOneCleanLine(e.Message);
    }

    [Fact]
    public void Every_line_ending_counts_and_an_empty_file_is_an_empty_script()
    {
        var a = ScriptParser.Parse("state\r\nrun 1\rstate\nrun 2\u0085state\u2029run 3\fquit");
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, a.Select(x => x.Line));
        var empty = Path.Combine(dir, "empty.txt");
        File.WriteAllText(empty, "");
        Assert.Empty(ScriptParser.Parse(ScriptParser.ReadFile(empty)));
        Assert.Empty(ScriptParser.Parse(ScriptParser.Read(new MemoryStream())));
        // A byte-order mark a reader left in is no part of the first line; a tab between words is only space.
        Assert.Equal(ScriptVerb.State, Assert.Single(ScriptParser.Parse("\uFEFFstate")).Verb);
        Assert.Equal(ScriptVerb.BuyMelee, Assert.Single(ScriptParser.Parse("buy\tmelee")).Verb);
    }

    [Fact]
    public void A_script_over_the_limit_is_refused_before_it_is_read_whole()
    {
        var path = Path.Combine(dir, "big.txt");
        // SetLength gives the file its size without writing four megabytes; one byte over the
        // limit is the smallest size that must be refused.
        using (var fs = File.Create(path)) fs.SetLength(ScriptParser.MaxBytes + 1L);
        Assert.StartsWith("is more than 4 MB", Assert.Throws<ScriptSyntaxError>(() => ScriptParser.ReadFile(path)).Message);
    }
}
