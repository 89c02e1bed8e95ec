/*
 * Checks what the local analytics and attribution services write to disk, one JSON object per
 * line, and when they write it. The first test uses LocalAnalytics directly in a temporary folder;
 * the others run it inside a LocalFixture, where recording depends on the dependency check having
 * succeeded. The attribution tests cover the order of records, keeping the key out of the file,
 * and the device identifier that later instances in the same folder reuse.
 */
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.LocalServices;

public class RecorderTests
{
    [Fact]
    public void Analytics_lines_keep_names_keys_order_and_types()
    {
        // The Guid gives each run its own folder, so parallel or aborted runs can't mix their
        // lines; the finally block removes it even when an assert fails.
        var dir = Path.Combine(Path.GetTempPath(), "mb-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The hub is passed as null because the two calls made here get by without it.
            var analytics = new LocalAnalytics(new AnalyticsSettings(), null!, dir, new DebugLog(null, false));
            analytics.LogEvent("level_win", new AnalyticsParameter("level", 3L), new AnalyticsParameter("time", 12.0),
                new AnalyticsParameter("count", 2), new AnalyticsParameter("position", "Wheel \"x\""));
            analytics.SetUserProperty("level_reach", "4");

            var lines = File.ReadAllLines(Path.Combine(dir, LocalAnalytics.FileName));
            Assert.Equal(2, lines.Length);
            var ev = JsonDocument.Parse(lines[0]).RootElement;
            Assert.Equal("event", ev.GetProperty("kind").GetString());
            Assert.Equal("level_win", ev.GetProperty("name").GetString());
            // The record's own time field is a date, while the parameter of the same name sits
            // under params, so the two don't collide.
            Assert.True(DateTime.TryParse(ev.GetProperty("time").GetString(), out _));
            var p = ev.GetProperty("params");
            // Compares as a sequence: the parameters must be written in the order they were
            // passed, not sorted.
            Assert.Equal(new[] { "level", "time", "count", "position" }, p.EnumerateObject().Select(x => x.Name));
            Assert.Equal(3, p.GetProperty("level").GetInt64());
            // The raw text shows how the number was written: the long 3 as 3, the double 12.0 as
            // 12.0. GetInt64 or GetDouble alone could not tell these forms apart.
            Assert.Equal("3", p.GetProperty("level").GetRawText());
            Assert.Equal("12.0", p.GetProperty("time").GetRawText()); // a double stays recognisable
            Assert.Equal(JsonValueKind.Number, p.GetProperty("count").ValueKind);
            Assert.Equal("Wheel \"x\"", p.GetProperty("position").GetString());

            var prop = JsonDocument.Parse(lines[1]).RootElement;
            Assert.Equal("user_property", prop.GetProperty("kind").GetString());
            Assert.Equal("level_reach", prop.GetProperty("name").GetString());
            Assert.Equal("4", prop.GetProperty("value").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Nothing_is_recorded_before_analytics_is_ready_and_the_start_up_batch_after()
    {
        // Delays readiness to 1.5 s, so that the calls made before and after the 1 s step below
        // come too early to be recorded.
        using var f = new LocalFixture(LocalFixture.QuickSettings.Replace("\"dependencyDelaySeconds\": 0", "\"dependencyDelaySeconds\": 1.5"));
        Analytics.LogLevelStart(5);
        Analytics.SetUserProperty("days_playing", "2");
        f.StepReal(1);
        Analytics.LogCoinEarn(10, "NoThanks");
        Assert.Empty(f.FileLines(LocalAnalytics.FileName));

        // Waits for the flag itself instead of a fixed time, as more start-up work may follow the
        // 1.5 s delay.
        Assert.True(f.StepUntil(() => SDKTamselManager.Instance!.AnalyticsServiceManager!.AnalyticsInitialized, 6));
        Analytics.LogCoinSpent(100, "MleeButton", "Mlee");

        var lines = f.FileLines(LocalAnalytics.FileName).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(lines, l => l.GetProperty("name").GetString() == "last_login");
        // The early calls are dropped, not queued: once analytics is ready, none of the three
        // turns up in the file.
        Assert.DoesNotContain(lines, l => l.GetProperty("name").GetString() is "level_start" or "coin_earn" or "days_playing");
        var spent = lines.Single(l => l.GetProperty("name").GetString() == "coin_spent").GetProperty("params");
        Assert.Equal(new[] { "value", "position", "item" }, spent.EnumerateObject().Select(x => x.Name));
    }

    /// <summary>
    /// In the first two cases the check answers badly after 0.2 s; in the third no answer comes at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("unavailable")]
    [InlineData("error")]
    [InlineData("never")]
    public void When_the_dependency_check_fails_or_never_answers_nothing_is_ever_recorded(string answer)
    {
        using var f = new LocalFixture(LocalFixture.QuickSettings.Replace("\"dependencyDelaySeconds\": 0", "\"dependencyAnswer\": \"" + answer + "\", \"dependencyDelaySeconds\": 0.2"));
        // Long enough for the "never" case as well, which has to end in the same single error line
        // as the other two.
        f.StepReal(8);
        Analytics.LogLevelStart(1);

        Assert.False(SDKTamselManager.Instance!.AnalyticsServiceManager!.AnalyticsInitialized);
        Assert.Empty(f.FileLines(LocalAnalytics.FileName));
        Assert.Single(f.Host.LogLines, l => l.StartsWith("Analytics initialization error"));
    }

    [Fact]
    public void Attribution_records_its_start_events_and_own_log_without_the_key()
    {
        using var f = new LocalFixture("""{ "attribution": { "devKeyAndroid": "dev-key-4411", "debug": true } }""");
        f.StepReal(1);
        // Sent after start-up has settled, so this record comes fourth, behind init, start and the
        // conversion data log.
        SDKTamselManager.Instance!.Platform.Attribution!.SendEvent("Interstitial_threshold",
            new Dictionary<string, string> { ["af_quantity"] = "1", ["a_Quorvel"] = "1" });

        var lines = f.FileLines(LocalAttribution.FileName);
        // Searches the whole file as one text, so the key is caught in whatever field it might
        // appear.
        Assert.DoesNotContain("dev-key-4411", string.Join("\n", lines));
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "init", "start", "log", "event" }, parsed.Select(l => l.GetProperty("kind").GetString()));
        Assert.True(parsed[0].GetProperty("params").GetProperty("debug").GetBoolean());
        Assert.Equal("didReceiveConversionData", parsed[2].GetProperty("name").GetString());
        Assert.Equal("1", parsed[3].GetProperty("params").GetProperty("a_Quorvel").GetString());

        var id = f.Local.Attribution.GetAttributionId();
        // A new instance on the same folder returns the same id, so the id is read from disk and
        // not made per object.
        Assert.Equal(id, new LocalAttribution(f.Local.Hub, f.Directory, f.World.Log).GetAttributionId());
    }

    // A hand-edited or foreign file: the install gets a fresh id, replacing the file, and the log tells why.
    [Theory]
    [InlineData("keep me\n")]
    [InlineData("")]
    [InlineData("12345")]
    public void A_device_id_file_without_an_identifier_gets_a_new_one_and_the_log_says_so(string text)
    {
        // The fixture has used this folder already, so the bad text is written after its start and
        // read by a second LocalAttribution.
        using var f = new LocalFixture("{}");
        var path = Path.Combine(f.Directory, LocalAttribution.DeviceIdFileName);
        File.WriteAllText(path, text);

        var id = new LocalAttribution(f.Local.Hub, f.Directory, f.World.Log).GetAttributionId();

        // The three texts cover words, an empty file and a number too short to be a Guid; each
        // must be replaced by an id that parses.
        Assert.True(Guid.TryParse(id, out _));
        // The new id is saved with a line feed after it, so the next launch finds a valid file.
        Assert.Equal(id + "\n", File.ReadAllText(path));
        Assert.Contains(f.World.Log.Lines, l => l.Contains("device-id.txt holds no identifier"));
    }
}
