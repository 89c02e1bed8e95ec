/*
 * Puts pipes, devices, links and folders where a regular file is expected and checks how FileGuard
 * and DebugLog respond. FileGuard throws a typed exception at once, whereas DebugLog drops its
 * file, reports that on the error writer a single time and goes on keeping lines in memory. The
 * link cases use a victim file whose text must stay unchanged. Calls that could block run on
 * another thread under a time limit.
 */
using System.Text;
using MergeBattle.Engine.Content;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

/// <summary>Whatever stands at a file's name (a pipe, a device, a planted link), reading and
/// appending answer at once and never go through it; a log that loses its file leaves the game running.</summary>
public sealed class FileGuardTests : IDisposable
{
    /// <summary>
    /// Turns a call that blocks, such as opening a pipe nobody writes to, into a failed test
    /// instead of a run that never ends.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly string dir = TempDir();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string At(string name) => Path.Combine(dir, name);

    private static void Plant(string kind, string path, string? victim = null) => MergeBattle.Tests.SpecialFiles.Plant(kind, path, victim);

    [Theory]
    [InlineData("pipe", FileKind.Pipe)]
    [InlineData("zero", FileKind.Device)]
    [InlineData("urandom", FileKind.Device)]
    [InlineData("folder", FileKind.Folder)]
    public async Task A_read_takes_regular_files_only_and_says_what_is_there(string kind, FileKind seen)
    {
        var path = At("data.json");
        Plant(kind, path);

        var e = await Task.Run(() => Assert.Throws<FileRefusedException>(() => FileGuard.OpenRead(path).Dispose())).WaitAsync(Patience);
        Assert.Equal(seen, e.Kind);
        // Asking for the kind directly must agree with the kind carried by the exception.
        Assert.Equal(seen, FileGuard.KindOf(path));
        // Through a link to a regular file is fine: a read changes nothing.
        var real = At("real.txt");
        File.WriteAllText(real, "ok");
        File.CreateSymbolicLink(At("to-real"), real);
        // The file holds two bytes, which fits the limit of 10; the next line lowers the limit to
        // 1 and must be refused.
        Assert.Equal(2, FileGuard.ReadAll(At("to-real"), 10).Length);
        Assert.Throws<FileTooBigException>(() => FileGuard.ReadAll(real, 1));
        // An absent file raises the usual .NET exception, so callers can tell "not there" from
        // "there but refused".
        Assert.Throws<FileNotFoundException>(() => FileGuard.OpenRead(At("none")).Dispose());
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    [InlineData("link")]
    [InlineData("dangling")]
    [InlineData("folder")]
    public async Task An_append_never_goes_through_a_link_nor_into_a_pipe_or_device(string kind)
    {
        var victim = At("victim.txt");
        File.WriteAllText(victim, "keep me");
        var path = At("events.jsonl");
        // For the link kinds, an append that followed the name would end up outside path, in the
        // victim or in a newly made file.
        Plant(kind, path, victim);

        await Task.Run(() => Assert.Throws<FileRefusedException>(() => FileGuard.OpenAppend(path).Dispose())).WaitAsync(Patience);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // Opening for append creates a missing file, so following a dangling link would leave a
        // new file at its far end.
        Assert.False(File.Exists(path + ".nowhere"));
    }

    [Fact]
    public void An_append_makes_the_file_and_adds_to_its_end()
    {
        var path = At("events.jsonl");
        foreach (var line in new[] { "a\n", "b\n" })
        {
            // Opened anew for each line: the first pass has to create the file, and the second has
            // to add to it without truncating.
            using var fs = FileGuard.OpenAppend(path);
            fs.Write(Encoding.ASCII.GetBytes(line));
        }
        Assert.Equal("a\nb\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    [InlineData("link")]
    public async Task A_log_file_that_is_not_a_plain_file_is_left_alone_and_said_once(string kind)
    {
        var victim = At("victim.txt");
        File.WriteAllText(victim, "keep me");
        // Planted before the log is constructed, because the constructor is what opens the file.
        Plant(kind, Path.Combine(dir, DebugLog.FileName), victim);
        var errors = new StringWriter();

        using var log = await Task.Run(() => new DebugLog(dir, false, errors)).WaitAsync(Patience);
        log.Write("Level Win = 3");
        log.Flush();

        Assert.False(log.HasFile);
        // Losing the file must not lose the line, which is still kept in memory.
        Assert.Contains("Level Win = 3", log.Lines);
        var said = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("log.txt cannot be opened", said);
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    /// <summary>A disk that fills up: the first bytes go, then every write fails.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        /// <summary>
        /// Both Write overloads are limited, so the disk fills up whichever one the log's writer
        /// uses.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The check comes before anything is stored, so a write that does not fit fails whole.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void A_full_disk_stops_the_log_file_not_the_game()
    {
        var errors = new StringWriter();
        using var log = DebugLog.ToStream(new FullDisk(200), false, errors);

        // 5000 lines of at least 13 characters far exceed the 200 bytes, so the writes fail early
        // and the rest are made without a file.
        for (var i = 0; i < 5000; i++) log.Write("Level Win = " + i);
        log.Flush();
        // Disposed here, so that a failure while closing would also be counted below; the using
        // disposes it once more, which therefore has to be harmless.
        log.Dispose();

        Assert.False(log.HasFile);
        Assert.Contains("Level Win = 4999", log.Lines);
        Assert.Contains("log.txt cannot be written (No space left on device)", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("\r", "\\r")]
    [InlineData("\u2028", "\\u2028")]
    [InlineData("\u001b[2J", "\\u001B[2J")]
    [InlineData("\a", "\\u0007")]
    public void Nothing_inside_a_line_starts_a_line_of_its_own_in_the_log_file(string forge, string shown)
    {
        // The inner using closes the log, so all its text is in the file before it is read back.
        using (var log = new DebugLog(dir, false))
        {
            log.Write("Saved in /tmp/a" + forge + "Level Lose = 3");
            // A stack trace stays one entry, its further lines indented.
            log.Write("Frame 9 failed: boom\n   at Game.Step()");
        }
        var lines = File.ReadAllLines(Path.Combine(dir, DebugLog.FileName));

        // Only the end of the line is compared, which leaves room for whatever the log puts in
        // front.
        Assert.Contains(lines, l => l.EndsWith("Saved in /tmp/a" + shown + "Level Lose = 3", StringComparison.Ordinal));
        // The trace line came with three spaces and is stored with seven, so it cannot pass for an
        // entry of its own.
        Assert.Contains("       at Game.Step()", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("Level Lose", StringComparison.Ordinal));
        // U+2028 is a line separator and not a control character, so char.IsControl misses it and
        // it is tested separately.
        Assert.All(File.ReadAllText(Path.Combine(dir, DebugLog.FileName)), c => Assert.False(c != '\n' && char.IsControl(c) || c == '\u2028'));
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("long")]
    public void A_data_folder_the_game_cannot_use_is_one_line(string where)
    {
        // 25 parts of 201 characters make over 5000, beyond the 4096 that Linux allows for a path,
        // although each name alone is short enough.
        var path = where == "long" ? Path.Combine(dir, string.Concat(Enumerable.Repeat(new string('d', 200) + "/", 25))) : where;

        var problem = FileGuard.FolderProblem(path);

        Assert.NotNull(problem);
        Assert.StartsWith("cannot use the data folder", problem);
        // The long path exceeds 400 characters by itself, so the message has to shorten it.
        Assert.True(problem.Length < 400, problem);
        Assert.DoesNotContain('\n', problem);
    }
}
