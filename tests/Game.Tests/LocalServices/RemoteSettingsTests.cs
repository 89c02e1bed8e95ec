/*
 * Covers the remote settings file from raw value to game setting: how a text converts, how fetch
 * and activate are kept apart, and what happens when the file is broken, missing or out of range.
 * A fetch only stages values; Activate makes them current, and the static RemoteSettings getters
 * then read them or fall back to the default passed in. Fetches complete on worker threads, so the
 * tests wait for them with Await and StepWhile while the host keeps stepping. Analytics also
 * fetches during start-up, which can overlap with a test's own calls.
 */
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.LocalServices;

public class RemoteSettingsTests
{
    private static FetchStatus Await(LocalFixture f, Task<FetchStatus> fetch)
    {
        // The host must keep stepping while the fetch runs; blocking on Result straight away would
        // stop the frames. After the check below, Result returns at once.
        StepWhile(f, () => !fetch.IsCompleted);
        Assert.True(fetch.IsCompleted, "the fetch never finished");
        return fetch.Result;
    }

    // Fetches finish on worker threads, which a busy machine can hold back for seconds: wait by
    // the wall clock, not by a count of frames.
    private static void StepWhile(LocalFixture f, Func<bool> waiting)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // Gives up after 30 s without throwing, so the caller has to assert the outcome itself.
        while (waiting() && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            f.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The "(absent)" marker tells a missing key apart from one whose text is empty.
    /// </summary>
    private static string Text(IRemoteSettingsService s, string key) => s.TryGetValue(key, out var v) ? v.Text : "(absent)";

    /// <summary>
    /// For example, "0" reads as false, as 0 and as 0.0, but "12" is a number only and not a bool.
    /// "1.5" is a double and never cut down to a long, hence the null in that column.
    /// </summary>
    [Theory]
    [InlineData("true", true, true, null, null)]
    [InlineData("0", true, false, 0L, 0.0)]
    [InlineData("12", false, false, 12L, 12.0)]
    [InlineData("1.5", false, false, null, 1.5)]
    [InlineData("often", false, false, null, null)]
    public void Values_keep_their_text_and_convert_only_when_they_can(string text, bool isBool, bool asBool, long? asLong, double? asDouble)
    {
        var v = new LocalRemoteValue(text);
        Assert.Equal(text, v.Text);
        Assert.Equal(isBool, v.TryGetBool(out var b));
        // The converted value is compared only when the conversion succeeded; for the other rows
        // the expected value in the table has no meaning.
        if (isBool) Assert.Equal(asBool, b);
        Assert.Equal(asLong.HasValue, v.TryGetLong(out var l));
        if (asLong.HasValue) Assert.Equal(asLong.Value, l);
        Assert.Equal(asDouble.HasValue, v.TryGetDouble(out var d));
        if (asDouble.HasValue) Assert.Equal(asDouble.Value, d);
    }

    [Fact]
    public void The_file_gives_text_forms_and_a_fetch_takes_effect_only_when_activated()
    {
        using var f = new LocalFixture(remote: """{ "Active_AOA": false, "min_value_revenue": 2.50, "config_max_day_send_revenue": 3, "note": "hi" }""");
        var s = f.Local.RemoteSettings;
        // Analytics fetches and activates on its own at start, on worker threads; let that finish,
        // or its activation could land between this test's fetch and activation.
        StepWhile(f, () => s.ActivationCount == 0);
        // Exactly one activation has happened, so the start-up work is done and the next one will
        // be this test's own.
        Assert.Equal(1, s.ActivationCount);
        // The text is kept as written in the file, with its trailing zero; only the float getter
        // turns it into 2.5.
        Assert.Equal("2.50", Text(s, "min_value_revenue"));
        Assert.Equal("hi", Text(s, "note"));
        Assert.Equal(3, RemoteSettings.GetIntConfig("config_max_day_send_revenue", 1));
        Assert.Equal(2.5f, RemoteSettings.GetFloatConfig("min_value_revenue", 1f));

        File.WriteAllText(Path.Combine(f.Directory, LocalRemoteSettings.FileName), """{ "min_value_revenue": "0.3" }""");
        Assert.Equal(FetchStatus.Success, Await(f, s.FetchAsync(TimeSpan.Zero)));
        // The fetch has read 0.3 from the new file, yet the old value stays current until
        // Activate.
        Assert.Equal("2.50", Text(s, "min_value_revenue"));

        s.Activate();
        Assert.Equal("0.3", Text(s, "min_value_revenue"));
        // Activation replaces the whole set and does not merge: a key missing from the new file is
        // gone, and its getter returns the default 1 instead of the earlier 3.
        Assert.Equal("(absent)", Text(s, "config_max_day_send_revenue"));
        Assert.Equal(1, RemoteSettings.GetIntConfig("config_max_day_send_revenue", 1));
    }

    [Theory]
    [InlineData("failure", FetchStatus.Failure)]
    [InlineData("throttled", FetchStatus.Throttled)]
    [InlineData("pending", FetchStatus.Pending)]
    public void Forced_fetch_results_leave_the_current_values(string result, FetchStatus expected)
    {
        using var f = new LocalFixture(LocalFixture.QuickSettings.Replace("\"fetchDelaySeconds\": 0", "\"fetchResult\": \"" + result + "\", \"fetchDelaySeconds\": 0"),
            remote: """{ "min_value_revenue": 2 }""");
        // The file now says 5 while 2 is in effect. If a forced result still staged the file's
        // values, the Activate below would bring in the 5.
        File.WriteAllText(Path.Combine(f.Directory, LocalRemoteSettings.FileName), """{ "min_value_revenue": 5 }""");

        Assert.Equal(expected, Await(f, f.Local.RemoteSettings.FetchAsync(TimeSpan.Zero)));
        f.Local.RemoteSettings.Activate();

        Assert.Equal("2", Text(f.Local.RemoteSettings, "min_value_revenue"));
    }

    [Fact]
    public void A_broken_file_gives_the_defaults_one_log_line_and_is_left_alone()
    {
        // The cut-off word and the missing brace make the whole text invalid, so no value in it
        // can be used.
        const string broken = """{ "Active_AOA": tru """;
        using var f = new LocalFixture(remote: broken);
        f.StepReal(8); // analytics starts and fetches too

        Assert.Equal(FetchStatus.Failure, Await(f, f.Local.RemoteSettings.FetchAsync(TimeSpan.Zero)));
        f.Host.Step(2);
        Assert.False(RemoteSettings.GetBoolConfig("Active_AOA", false));
        Assert.Equal(1, RemoteSettings.GetIntConfig("config_max_day_send_revenue", 1));
        Assert.Equal(1f, RemoteSettings.GetFloatConfig("min_value_revenue", 1f));
        // The file is read at least twice here, by the start-up fetch and by the test, but the
        // problem is logged once.
        Assert.Single(f.Host.LogLines, l => l.Contains(LocalRemoteSettings.FileName));
        // The broken text must survive byte for byte in content, so that a person can still
        // correct a slip in it.
        Assert.Equal(broken, File.ReadAllText(Path.Combine(f.Directory, LocalRemoteSettings.FileName)));
        // Active_AOA falls back to false, so app-open ads stay off.
        Assert.DoesNotContain("Start request Open App Ads Tier 1", f.Host.LogLines);
    }

    [Theory]
    [InlineData(false, FetchStatus.Success)]
    [InlineData(true, FetchStatus.Failure)]
    public void A_missing_file_is_an_empty_set_or_a_failure_as_configured(bool fails, FetchStatus expected)
    {
        // Puts missingFileFails in front of the delay by replacing the delay's text; the fixture
        // gets no remote text, so there is no file to read.
        using var f = new LocalFixture(LocalFixture.QuickSettings.Replace("\"fetchDelaySeconds\": 0", "\"missingFileFails\": " + (fails ? "true" : "false") + ", \"fetchDelaySeconds\": 0"));

        Assert.Equal(expected, Await(f, f.Local.RemoteSettings.FetchAsync(TimeSpan.Zero)));
        // Neither case creates the file, unlike the service settings, which are written on a first
        // run.
        Assert.False(File.Exists(Path.Combine(f.Directory, LocalRemoteSettings.FileName)));
    }

    /// <summary>
    /// The quoted NaN and Infinity parse as doubles and 1e400 is beyond a double's range, so a
    /// successful parse is not enough: the value must also be finite, not negative and, for the day
    /// count, whole.
    /// </summary>
    [Theory]
    [InlineData("min_value_revenue", "\"NaN\"")]
    [InlineData("min_value_revenue", "\"Infinity\"")]
    [InlineData("min_value_revenue", "1e400")]
    [InlineData("min_value_revenue", "-0.5")]
    [InlineData("config_max_day_send_revenue", "-3")]
    [InlineData("config_max_day_send_revenue", "2.5")]
    public void A_revenue_setting_out_of_its_range_keeps_the_games_default_and_is_named(string key, string value)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay as
        // JSON.
        using var f = new LocalFixture(remote: $$"""{ "{{key}}": {{value}}, "Active_AOA": true }""");
        f.Host.Step(2);

        Assert.Equal(1f, RemoteSettings.GetFloatConfig("min_value_revenue", 1f));
        Assert.Equal(1, RemoteSettings.GetIntConfig("config_max_day_send_revenue", 1));
        Assert.True(RemoteSettings.GetBoolConfig("Active_AOA", false), "the other values still apply");
        // Assert.Single returns the line it found, so this checks both that there is one report
        // and that it names the key.
        Assert.Contains(key, Assert.Single(f.Host.LogLines, l => l.Contains(LocalRemoteSettings.FileName)));
    }

    // A switch the game cannot read, or a list or object in the flat file, would silently leave the
    // default in place: it is named, and the rest of the file applies.
    [Theory]
    [InlineData("Active_AOA", "\"often\"")]
    [InlineData("Active_AOA", "{ \"on\": true }")]
    [InlineData("min_value_revenue", "[2, 3]")]
    public void A_switch_that_does_not_read_or_a_nested_value_keeps_the_default_and_is_named(string key, string value)
    {
        // The good day count sits after the bad entry, so reading 3 below proves that the rest of
        // the file was not given up.
        using var f = new LocalFixture(remote: $$"""{ "{{key}}": {{value}}, "config_max_day_send_revenue": 3 }""");
        f.Host.Step(2);

        Assert.False(RemoteSettings.GetBoolConfig("Active_AOA", false));
        Assert.Equal(1f, RemoteSettings.GetFloatConfig("min_value_revenue", 1f));
        Assert.Equal(3, RemoteSettings.GetIntConfig("config_max_day_send_revenue", 1));
        Assert.Contains(key, Assert.Single(f.Host.LogLines, l => l.Contains(LocalRemoteSettings.FileName)));
    }
}
