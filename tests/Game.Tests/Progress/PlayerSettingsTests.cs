/*
 * Checks that player settings are written to disk when changed, read back with faulty input
 * tolerated, and applied to a running world. Each test works in its own temporary folder. Load
 * reads the settings file and returns the log lines written meanwhile, so a test can assert both
 * the values and how many complaints there were.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Tests.Progress;

public class PlayerSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mb-settings-").FullName;
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests spell out the full
    /// name for file calls.
    /// </summary>
    private string File => Path.Combine(dir, PlayerSettings.FileName);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The list outlives the log, which is disposed on return, so it holds only what was logged
    /// during loading.
    /// </summary>
    private (PlayerSettings settings, List<string> log) Load()
    {
        using var log = new DebugLog(null, false);
        var lines = new List<string>();
        log.LineWritten += lines.Add;
        return (PlayerSettings.Load(File, log), lines);
    }

    /// <summary>
    /// Nothing saves explicitly between Change and the second Load, so Change itself must have
    /// written the file. The missing .tmp file shows that no half-step of the write is left behind.
    /// </summary>
    [Fact]
    public void Every_setting_survives_a_restart()
    {
        var (first, _) = Load();
        first.Change(s =>
        {
            (s.MasterVolume, s.EffectsVolume, s.MusicVolume, s.Music) = (0.5f, 0.25f, 0.75f, false);
            (s.InterfaceScale, s.ColourSafe, s.ReducedMotion, s.Fullscreen, s.BattleSpeed) = (1.5f, true, true, true, 4);
        });
        var (again, log) = Load();
        Assert.Empty(log);
        Assert.Equal(first.ToJson(), again.ToJson());
        Assert.Equal((0.5f, 0.25f, 0.75f, false, 1.5f, true, true, true, 4),
            (again.MasterVolume, again.EffectsVolume, again.MusicVolume, again.Music, again.InterfaceScale, again.ColourSafe, again.ReducedMotion, again.Fullscreen, again.BattleSpeed));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    /// <summary>
    /// Each text puts the bad field before "music", so a false Music proves that reading went on
    /// past it. A value out of range is dropped for the default, and battle speed 3 is refused
    /// although the restart test accepts 4. The last text also ends in a trailing comma, which must
    /// be tolerated because only one line may be logged.
    /// </summary>
    [Theory]
    [InlineData("""{ "masterVolume": 2, "music": false }""", "masterVolume")]
    [InlineData("""{ "interfaceScale": 0.5, "music": false }""", "interfaceScale")]
    [InlineData("""{ "battleSpeed": 3, "music": false }""", "battleSpeed")]
    [InlineData("""{ "colourSafe": "yes", "music": false }""", "colourSafe")]
    [InlineData("""{ "musicVolume": "loud", "music": false, }""", "musicVolume")]
    public void A_wrong_value_keeps_its_default_with_one_line_and_the_rest_applies(string text, string field)
    {
        System.IO.File.WriteAllText(File, text);
        var (s, log) = Load();
        Assert.False(s.Music);
        var fresh = new PlayerSettings { Music = false };
        Assert.Equal(fresh.ToJson(), s.ToJson());
        var line = Assert.Single(log);
        Assert.Contains(field, line);
        // Reading never rewrites the player's file.
        Assert.Equal(text, System.IO.File.ReadAllText(File));
    }

    /// <summary>
    /// The second text is valid JSON but an array, so being parseable is not enough: the root must
    /// be an object. Bytes are compared, not text, so even a change of encoding would be noticed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\u00ff\u00fe")]
    public void A_broken_file_gives_the_defaults_with_one_line_and_is_left_alone(string text)
    {
        System.IO.File.WriteAllText(File, text, new System.Text.UTF8Encoding(false));
        var before = System.IO.File.ReadAllBytes(File);
        var (s, log) = Load();
        Assert.Equal(new PlayerSettings().ToJson(), s.ToJson());
        Assert.Contains(PlayerSettings.FileName, Assert.Single(log));
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
    }

    /// <summary>
    /// Music off reaches the audio as volume 0, while the player's own MusicVolume is not changed
    /// here. Reduced motion sets two things at once: decorations stand still and tween durations
    /// are halved. A second For must return the same object, or two copies could hold different
    /// settings for one world.
    /// </summary>
    [Fact]
    public void The_world_follows_a_change_at_once()
    {
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir }, 1f / 60);
        var world = host.World;
        var s = PlayerSettings.For(world);
        s.Change(x => { x.MasterVolume = 0.4f; x.Music = false; x.EffectsVolume = 0.3f; x.InterfaceScale = 0.75f; x.ReducedMotion = true; });
        Assert.Equal((0.4f, 0f, 0.3f, 0.75f, true, 0.5f),
            (world.Audio.MasterVolume, world.Audio.MusicVolume, world.Audio.EffectsVolume, world.Ui.InterfaceScale, world.Tweens.StillDecorations, world.Tweens.DurationScale));
        Assert.Same(s, PlayerSettings.For(world));
        Assert.Contains("\"reducedMotion\": true", System.IO.File.ReadAllText(File));
    }
}
