using MergeBattle.Engine.Content;

namespace MergeBattle.Desktop.Tests;

/// <summary>Data files this build found sound are not checked again at every start, and nothing
/// else ever skips the check.</summary>
public class CheckedContentTests
{
    /// <summary>The built-in data files in a folder of their own, a cache folder, and a check that counts.</summary>
    public sealed class Setup : IDisposable
    {
        private readonly TempFolder temp = new();
        public string Content { get; }
        public string Cache => temp.File("cache");
        public int Checks { get; private set; }
        public Action<string>? During { get; set; }

        public Setup()
        {
            Content = temp.File("content");
            Directory.CreateDirectory(Content);
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*.json"))
                File.Copy(f, Path.Combine(Content, Path.GetFileName(f)));
        }

        public bool Check(string build = "build 1", string? cache = "") => CheckedContent.Check(Content, cache == "" ? Cache : cache, dir =>
        {
            Checks++;
            During?.Invoke(dir);
        }, build);

        public void Dispose() => temp.Dispose();
    }

    public static TheoryData<string, Action<Setup>> Changes => new()
    {
        // One byte changed in place: same length, and the time stamp put back as it was.
        { "a byte of fighters.json", s => FlipByte(Path.Combine(s.Content, "fighters.json")) },
        { "a byte of effects.json", s => FlipByte(Path.Combine(s.Content, "effects.json")) },
        { "a byte of levels.json", s => FlipByte(Path.Combine(s.Content, "levels.json")) },
        { "a line added", s => File.AppendAllText(Path.Combine(s.Content, "levels.json"), "\n") },
        { "the record removed", s => Directory.Delete(s.Cache, true) },
        { "the record spoilt", s => File.WriteAllText(Directory.GetFiles(s.Cache)[0], "0123456789abcdef") },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Checked_once_then_again_only_after_a_change(string change, Action<Setup> apply)
    {
        using var s = new Setup();
        Assert.True(s.Check());
        Assert.False(s.Check());
        apply(s);
        Assert.True(s.Check(), change);
        Assert.False(s.Check(), change);
        Assert.Equal(2, s.Checks);
    }

    [Fact]
    public void Another_build_checks_again()
    {
        using var s = new Setup();
        Assert.True(s.Check("build 1"));
        Assert.True(s.Check("build 2"));
        Assert.False(s.Check("build 2"));
    }

    [Fact]
    public void A_failing_check_is_never_recorded()
    {
        using var s = new Setup();
        s.During = _ => throw new ContentError("fighters.json", "ally 1", "stats", "broken");
        Assert.Throws<ContentError>(() => s.Check());
        Assert.Throws<ContentError>(() => s.Check());
        s.During = null;
        Assert.True(s.Check());
        Assert.Equal(3, s.Checks);
    }

    [Fact]
    public void Bytes_that_changed_while_the_check_read_them_are_never_taken_as_checked()
    {
        using var s = new Setup();
        var path = Path.Combine(s.Content, "effects.json");
        var before = File.ReadAllBytes(path);
        // The check reads the file as it is during the check, not as it was fingerprinted.
        s.During = _ => { File.AppendAllText(path, " "); s.During = null; };
        Assert.True(s.Check());
        // Put back as it was before that check began: those bytes were never checked themselves.
        File.WriteAllBytes(path, before);
        Assert.True(s.Check());
        Assert.False(s.Check());
    }

    [Fact]
    public void Without_a_usable_cache_folder_or_with_a_missing_file_every_start_checks()
    {
        using var s = new Setup();
        Assert.True(s.Check(cache: null));
        Assert.True(s.Check(cache: null));
        // A cache "folder" that is a file: nothing can be kept, nothing fails.
        File.WriteAllText(s.Cache, "");
        Assert.True(s.Check());
        Assert.True(s.Check());
        File.Delete(s.Cache);
        File.Delete(Path.Combine(s.Content, "levels.json"));
        Assert.True(s.Check());
        Assert.True(s.Check());
    }

    [Fact]
    public void The_real_check_runs_once_for_the_built_in_files()
    {
        using var s = new Setup();
        Assert.True(CheckedContent.Check(s.Content, s.Cache));
        Assert.False(CheckedContent.Check(s.Content, s.Cache));
        // Each content folder has its own record.
        using var other = new Setup();
        Assert.True(CheckedContent.Check(other.Content, s.Cache));
        Assert.Equal(2, Directory.GetFiles(s.Cache).Length);
    }

    private static void FlipByte(string path)
    {
        var stamp = File.GetLastWriteTimeUtc(path);
        var bytes = File.ReadAllBytes(path);
        // A letter of the text, so the file stays valid UTF-8.
        var i = Array.FindLastIndex(bytes, b => b is >= (byte)'a' and <= (byte)'y');
        bytes[i]++;
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, stamp);
    }
}
