/*
 * Plays the game by script several times over one data folder, each call of Play standing for a
 * restart. The steps build on each other: the first run earns progress, the second changes
 * settings through the panel, the third reads them back, and the last starts with a damaged
 * settings file. Play returns the state lines as JSON together with the error text, and the saved
 * record is compared across the final restart.
 */
using System.Text.Json;

namespace MergeBattle.Tools.Tests;

/// <summary>The player's settings through the settings panel, as a player sets them: they hold
/// across restarts, and a broken settings file costs the settings only, never the game.</summary>
public class SettingsPlayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-settings-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) try { Directory.Delete(dir, true); } catch (IOException) { }
    }


    /// <summary>
    /// The fixed seed keeps the runs repeatable. A failed run reports its error text through the
    /// assertion, and a state line that is not JSON throws while it is parsed.
    /// </summary>
    private (List<JsonElement> states, string errors) Play(string script)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(["game", "play", "--data-dir", dir, "--seed", "1", "-"], o, e, new StringReader(script));
        Assert.True(code == 0, e.ToString());
        var states = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (states, e.ToString());
    }

    [Fact]
    public void Settings_hold_across_restarts_and_a_broken_file_loses_nothing_else()
    {
        Directory.CreateDirectory(dir);
        File.Copy(PlaythroughFiles.PathOf("services.json"), Path.Combine(dir, "services.json"));
        var opening = PlaythroughFiles.Headless("first-minutes.txt");
        var (played, _) = Play(opening);
        // Makes sure there is progress to lose; on a fresh game the later comparison of level and
        // record would prove little.
        Assert.Equal(3, played[^1].GetProperty("level").GetInt32());

        var (set, errors) = Play("""
            settings
            run 0.5
            set volume 40
            set effects 70
            set music off
            set interface-size 75
            set colour-safe on
            set reduced-motion on
            run 0.6
            press ContinueBtn
            run 0.5
            quit
            """);
        Assert.Equal("", errors);
        // A new run that sets nothing, so values other than the defaults can only have come from
        // disk.
        var (after, _) = Play("state\n");
        var s = after[0].GetProperty("settings");
        // The script's percentages come back as fractions, 40 as 0.4 and 75 as 0.75. Fullscreen
        // was not set and stays false.
        Assert.Equal((0.4, 0.7, false, 0.75, true, true, false),
            (s.GetProperty("masterVolume").GetDouble(), s.GetProperty("effectsVolume").GetDouble(), s.GetProperty("music").GetBoolean(),
             s.GetProperty("interfaceScale").GetDouble(), s.GetProperty("colourSafe").GetBoolean(), s.GetProperty("reducedMotion").GetBoolean(),
             s.GetProperty("fullscreen").GetBoolean()));
        var record = after[0].GetProperty("record").GetString();

        // The volume stands intact before the break, so the 1.0 expected below shows that the file
        // is dropped whole and not read up to the damage.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"masterVolume\": 0.4, broken");
        var (broken, _) = Play("state\n");
        var b = broken[0];
        Assert.Equal(1.0, b.GetProperty("settings").GetProperty("masterVolume").GetDouble());
        Assert.Equal(record, b.GetProperty("record").GetString());
        Assert.Equal(3, b.GetProperty("level").GetInt32());
        // The log grows across runs, so only the part after the last run header belongs to this
        // start. The damaged file must be mentioned there on exactly one line.
        var lastRun = File.ReadAllText(Path.Combine(dir, "log.txt")).Split("---- run started")[^1];
        Assert.Single(lastRun.Split('\n'), l => l.Contains("settings.json"));
    }
}
