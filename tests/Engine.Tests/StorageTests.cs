/*
 * Checks that preferences and the log reach the data folder, and that damaged preference files do
 * no harm to the next start. Each test works in its own temporary folder. A restart is played by
 * opening a second PreferenceStore on that folder, which sees just what was written to disk.
 * Stores opened directly are written by Flush, while those inside a HeadlessHost are written as
 * frames pass, when a scene loads and when the host is disposed.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs once per case and
    /// no files are shared between them.
    /// </summary>
    private readonly string dir = TempDir();

    public void Dispose()
    {
        // Clean-up is best effort: a file still in use or a missing folder must not fail a test
        // that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Without a log argument the store gets a throwaway one; pass your own to check what it
    /// reports while loading.
    /// </summary>
    private PreferenceStore Reopen(DebugLog? log = null) => new(dir, log ?? new DebugLog(null, false));

    [Fact]
    public void Ints_floats_and_texts_survive_a_restart_and_a_key_keeps_only_its_last_type()
    {
        var p = Reopen();
        p.SetInt("level", 7);
        p.SetFloat("gold", 1234.5f);
        // JSON has no number for infinity, so this value shows that the store has its own way of
        // writing it.
        p.SetFloat("odd", float.PositiveInfinity);
        // Quotes, letters outside ASCII and a line break need escaping or encoding, and must come
        // back unchanged.
        p.SetString("save", "{\"a\":[1,2]} ünï \n");
        p.SetString("swap", "text");
        // Setting another type under the same key drops the text, so after the restart the integer
        // is there and the text is not.
        p.SetInt("swap", 3);
        p.SetInt("gone", 1);
        p.DeleteKey("gone");
        p.Flush();
        var q = Reopen();
        Assert.Equal(7, q.GetInt("level"));
        Assert.Equal(1234.5f, q.GetFloat("gold"));
        Assert.Equal(float.PositiveInfinity, q.GetFloat("odd"));
        Assert.Equal("{\"a\":[1,2]} ünï \n", q.GetString("save"));
        Assert.Equal(3, q.GetInt("swap"));
        Assert.Equal("", q.GetString("swap"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal(-1, q.GetInt("missing", -1));
        Assert.Equal("none", q.GetString("missing", "none"));
    }

    [Fact]
    public void Changes_every_frame_reach_the_disk_about_once_a_second_and_nothing_changed_writes_nothing()
    {
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir });
        var p = host.World.Preferences;
        for (var i = 0; i < 180; i++)
        {
            p.SetString("PREF_LEVEL_JSON", "{\"gold\":" + i + "}");
            host.Step();
        }
        // 180 frames are three seconds at 60 a second. The range leaves room for one more write,
        // depending on where in the second the first falls.
        Assert.InRange(p.WriteCount, 3, 4);
        var writes = p.WriteCount;
        for (var i = 0; i < 180; i++)
        {
            // Same characters as the last value of the loop above but a different string object,
            // so the store must compare contents to see that nothing changed.
            p.SetString("PREF_LEVEL_JSON", "{\"gold\":179}");
            p.SetInt("level", 0);
            p.SetInt("level", 0);
            host.Step();
        }
        Assert.Equal(writes + 1, p.WriteCount); // only the new "level" key
        Assert.False(p.IsDirty);
        Assert.Equal("{\"gold\":179}", Reopen().GetString("PREF_LEVEL_JSON"));
    }

    [Fact]
    public void A_scene_load_and_the_exit_write_pending_changes_at_once()
    {
        // There is no using here, because Dispose is itself under test: it must write the last
        // change.
        var host = new HeadlessHost(new WorldOptions { DataDirectory = dir });
        host.World.Scenes.Register("battle", _ => { });
        var p = host.World.Preferences;
        p.SetInt("a", 1);
        host.Step();
        // Set within a second of the previous change, so the periodic write alone might not have
        // saved it yet. The scene load has to.
        p.SetInt("a", 2);
        host.World.Scenes.LoadScene("battle");
        host.Step();
        Assert.Equal(2, Reopen().GetInt("a"));
        p.SetInt("a", 3);
        host.Dispose();
        Assert.Equal(3, Reopen().GetInt("a"));
        // Writing goes through a temporary file beside the real one, and none may be left behind.
        Assert.False(File.Exists(p.FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are an empty file, one cut off midway, a root that is not an object, a value of
    /// the wrong type, a section of the wrong type, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"level\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"level\":\"seven\"}}")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_set_aside_reported_and_the_store_starts_empty(string content)
    {
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllText(path, "{\"ints\":{\"level\":1}, \"strings\":{\"x\":\"y\"}}");
        // WriteAllText replaces the whole file, so the store sees only the broken content.
        File.WriteAllText(path, content);
        var log = new DebugLog(null, false);
        var p = Reopen(log);
        Assert.False(p.HasKey("level"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        // The file is moved aside with its text intact, so a player's data can still be recovered
        // by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("could not be read") && l.Contains(aside));

        // A second broken file in the same second gets a name of its own.
        File.WriteAllText(path, "broken again");
        Reopen(log);
        Assert.Equal(2, Directory.GetFiles(dir, "prefs.json.unreadable-*").Length);
        // The first store is still usable after its file was set aside, and its next flush creates
        // a fresh one.
        p.SetInt("level", 2);
        p.Flush();
        Assert.Equal(2, Reopen().GetInt("level"));
    }

    [Theory]
    [InlineData("{\"strings\":{}, \"strings\":{\"x\":\"last\"}}", "strings")]
    [InlineData("{\"strings\":{\"x\":\"first\", \"x\":\"last\"}}", "strings.x")]
    public void A_section_or_key_given_twice_is_named_and_the_last_one_counts(string content, string named)
    {
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), content);
        var log = new DebugLog(null, false);
        Assert.Equal("last", Reopen(log).GetString("x"));
        // A repeated section is named alone and a repeated key with its section in front, so the
        // line tells which of the two was doubled.
        Assert.Contains(log.Lines, l => l.Contains("\"" + named + "\" given twice"));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_never_written_through()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Opening this name for writing as it stands would follow the link and overwrite the
        // victim. The store must save its value without doing so.
        File.CreateSymbolicLink(Path.Combine(dir, PreferenceStore.FileName + ".tmp"), victim);
        var p = Reopen();
        p.SetInt("level", 4);
        p.Flush();
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(4, Reopen().GetInt("level"));
    }

    [Fact]
    public void The_log_keeps_lines_for_tests_and_writes_them_to_the_data_folder_each_frame()
    {
        var host = new HeadlessHost(new WorldOptions { DataDirectory = dir });
        host.World.Log.Write("Level Lose = " + 3);
        host.Step();
        var file = Path.Combine(dir, DebugLog.FileName);
        // The host is still running and may hold the log open for writing, so the reader has to
        // allow others to write.
        using (var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            // In the file a run begins with a line of its own and each line carries its UTC time.
            var lines = new StreamReader(s).ReadToEnd().Split(Environment.NewLine);
            // The run line, the message, and the empty text after the final line break make three.
            Assert.Equal(3, lines.Length);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ---- run started: .+, process \d+ ----$", lines[0]);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z Level Lose = 3$", lines[1]);
            Assert.Equal("", lines[2]);
        }
        // In memory the message stands alone, without the time or the run line that the file
        // carries.
        Assert.Equal(["Level Lose = 3"], host.LogLines);
        host.Dispose();
        Assert.Empty(new HeadlessHost(new WorldOptions()).LogLines);
    }
}
