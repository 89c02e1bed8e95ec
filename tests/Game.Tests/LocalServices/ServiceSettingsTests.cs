/*
 * Checks how the service settings file is written, parsed and validated, and that its values reach
 * the ad and attribution layers. Parsing has three outcomes: text that is not one JSON object
 * gives the defaults as a whole, a wrong field keeps only its own default, and an unknown field is
 * ignored. Problems of one file are gathered into a single log line that names the fields.
 * Settings are compared through ToJson, which covers their whole content in one assert. Other
 * tests make sure that keys stay out of the logs and that user text cannot break log lines.
 */
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;

namespace MergeBattle.Game.Tests.LocalServices;

public class ServiceSettingsTests
{
    [Fact]
    public void First_run_writes_the_defaults_and_the_layer_gets_them()
    {
        // Null services means no file exists before the start, which is what makes this a first
        // run.
        using var f = new LocalFixture(services: null);

        Assert.True(File.Exists(f.ServicesPath));
        var written = File.ReadAllText(f.ServicesPath);
        Assert.Contains("\n  \"adUnits\": {", written); // indented for people to edit
        // A round trip: the written file parses back to the same settings as a fresh object, so
        // nothing is lost or altered on the way to disk.
        Assert.Equal(new ServiceSettings().ToJson(), ServiceSettings.Parse(written).ToJson());

        var d = new ServiceSettings();
        Assert.Equal(d.InterstitialAdUnitId, f.Ads.InterstitialAdUnitId);
        Assert.Equal(d.RewardedAdUnitId, f.Ads.RewardedAdUnitId);
        Assert.Equal(d.MediationSdkKey, f.Ads.MediationSdkKey);
        Assert.Equal((TypeAds)d.TypeAdsUse, f.Ads.TypeAdsUse);
        // The array counts from 0 and the tiers from 1, so index 2 belongs to tier 3.
        Assert.Equal(d.AppOpen.TierUnitsAndroid[2], f.Ads.AppOpenAdManager!.ID_TIER_3);
    }

    [Fact]
    public void Configured_identifiers_reach_the_layer_but_never_the_log_or_the_records()
    {
        // Each value is a unique text, so finding one in the output can only mean that it leaked
        // from here.
        const string services = """
            {
              "mediation": { "sdkKey": "secret-sdk-key-5150", "initDelaySeconds": 0 },
              "typeAdsUse": 5,
              "adUnits": { "interstitial": "unit-inter-8842", "rewarded": "unit-reward-8843" },
              "attribution": { "devKeyAndroid": "secret-dev-key-7001", "appIdIOS": "secret-app-7002" },
              "appOpen": { "tierUnitsAndroid": ["open-a-1", "open-a-2", "open-a-3"], "initDelaySeconds": 0 },
              "analytics": { "dependencyDelaySeconds": 0 },
              "remoteSettings": { "fetchDelaySeconds": 0 }
            }
            """;
        using var f = new LocalFixture(services, remote: """{ "Active_AOA": true }""");
        // Gives the services time to start, log and record; the search below would prove nothing
        // on empty output.
        f.StepReal(8);

        Assert.Equal("unit-inter-8842", f.Ads.InterstitialAdUnitId);
        Assert.Equal("secret-sdk-key-5150", f.Ads.MediationSdkKey);
        // The number 5 is a set of flags, 4 + 1, and stands for the two formats named here.
        Assert.Equal(TypeAds.Inter | TypeAds.Reward, f.Ads.TypeAdsUse);
        Assert.Equal("secret-dev-key-7001", SDKTamselManager.Instance!.AttributionManager!.devKeyAndroid);
        Assert.True(f.Local.Mediation.HasSdkKey);
        // Confirms that app-open ads really ran, so the tier identifiers were in use when the log
        // was written.
        Assert.Contains("Start request Open App Ads Tier 1", f.Host.LogLines);

        // Joins the host log, both record files and the log on disk, so one search per secret
        // covers all four.
        var everything = string.Join("\n", f.Host.LogLines)
                         + string.Join("\n", f.FileLines(LocalAnalytics.FileName))
                         + string.Join("\n", f.FileLines(LocalAttribution.FileName))
                         + File.ReadAllText(Path.Combine(f.Directory, "log.txt"));
        foreach (var secret in new[] { "secret-sdk-key-5150", "secret-dev-key-7001", "secret-app-7002", "open-a-1" })
            Assert.DoesNotContain(secret, everything);
    }

    /// <summary>
    /// The first two rows are wrong as a whole, the others in one field. In the last row the
    /// misspelt fillRat comes along with a bad online value, and both must end up in the same line.
    /// </summary>
    [Theory]
    [InlineData("{ \"online\": true, ", "not valid JSON")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("""{ "formats": { "interstitial": { "fillRate": 1.5 } } }""", "formats.interstitial.fillRate")]
    [InlineData("""{ "formats": { "rewarded": { "loadDelaySeconds": -1 } } }""", "formats.rewarded.loadDelaySeconds")]
    [InlineData("""{ "online": "yes" }""", "online")]
    [InlineData("""{ "typeAdsUse": ["Inter", "Popup"] }""", "typeAdsUse")]
    [InlineData("""{ "typeAdsUse": 64 }""", "typeAdsUse")]
    [InlineData("""{ "adUnits": { "banner": 12 } }""", "adUnits.banner")]
    [InlineData("""{ "appOpen": { "tierFillRates": [1, 1] } }""", "appOpen.tierFillRates")]
    [InlineData("""{ "analytics": { "dependencyAnswer": "maybe" } }""", "analytics.dependencyAnswer")]
    [InlineData("""{ "mediation": { "networkName": " " } }""", "mediation.networkName")]
    [InlineData("""{ "formats": { "banner": { "fillRat": 1 } }, "online": 1 }""", "online")]
    public void A_broken_file_gives_the_defaults_one_log_line_and_is_left_alone(string content, string named)
    {
        // Changes only the first row, the one containing this text. It gains a well-formed
        // rewarded id but still lacks its closing brace, so the id "mine" must not be used and the
        // default is expected at the end.
        var custom = content.Replace("\"online\": true, ", "\"online\": true, \"adUnits\": { \"rewarded\": \"mine\" }");
        using var f = new LocalFixture(services: custom, start: false);
        // Taken before the start, so that any rewrite by the loading code shows up in the byte
        // comparison.
        var before = File.ReadAllBytes(f.ServicesPath);

        f.Start();
        f.Host.Step(3);
        f.World.Scenes.LoadNow("services"); // every scene build calls the bootstrap again
        f.Host.Step(3);

        var lines = f.Host.LogLines.Where(l => l.Contains(ServiceSettings.FileName)).ToList();
        // The scene load above runs the bootstrap again, but the same problem must not be reported
        // a second time.
        var line = Assert.Single(lines);
        Assert.Contains(named, line);
        Assert.Contains("default", line);
        Assert.Equal(before, File.ReadAllBytes(f.ServicesPath));
        Assert.Equal(new ServiceSettings().RewardedAdUnitId, f.Ads.RewardedAdUnitId);
    }

    [Fact]
    public void An_unknown_field_is_named_but_the_rest_still_applies()
    {
        // The misspelt key sits beside the right one, so the report has to give the full path,
        // adUnits.rewardd, to be of use.
        using var f = new LocalFixture("""{ "adUnits": { "rewarded": "r-1", "rewardd": "typo" } }""");

        Assert.Equal("r-1", f.Ads.RewardedAdUnitId);
        Assert.Contains(f.Host.LogLines, l => l.Contains("adUnits.rewardd") && l.Contains("ignored"));
    }

    [Fact]
    public void A_missing_file_asked_for_by_name_is_not_created()
    {
        // The folder in this path does not exist either, so an attempt to write the defaults would
        // fail or leave a trace.
        var path = Path.Combine(Path.GetTempPath(), "mb-missing-" + Guid.NewGuid().ToString("N"), "mine.json");
        var log = new MergeBattle.Engine.DebugLog(null, false);

        var s = ServiceSettings.Load(path, log, writeIfMissing: false);

        Assert.False(File.Exists(path));
        // The caller still gets a complete set of defaults, and the log says that the named file
        // was not found.
        Assert.Equal(new ServiceSettings().ToJson(), s.ToJson());
        Assert.Contains(log.Lines, l => l.Contains("mine.json") && l.Contains("not found"));
    }

    [Fact]
    public void A_field_name_with_a_line_break_cannot_forge_a_line_of_the_log()
    {
        // The doubled backslash puts the JSON escape for a line feed into the file, so the parsed
        // field name holds a real line break. The log has to show it as a backslash and an n
        // again.
        using var f = new LocalFixture("{ \"adUnits\": { \"rewarded\": \"r-1\", \"x\\nLevel Lose = 3\": 1 } }");
        f.Host.Step(2);

        Assert.Equal("r-1", f.Ads.RewardedAdUnitId);
        Assert.Contains("adUnits.x\\nLevel Lose = 3 is an unknown field", Assert.Single(f.Host.LogLines, l => l.Contains(ServiceSettings.FileName)));
        // Sharing for read and write lets this handle open the log while another one still has it
        // open for writing.
        using var log = new FileStream(Path.Combine(f.Directory, "log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(log).ReadToEnd().Split('\n');
        // If the break had been written raw, the rest of the name would start a line and look like
        // a message from the game.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("Level Lose", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_field_keeps_its_default_and_the_rest_applies()
    {
        // Two wrong fields in different sections: both keep their defaults while the good rewarded
        // id is applied.
        using var f = new LocalFixture("""{ "adUnits": { "rewarded": "r-2", "banner": 12 }, "formats": { "rewarded": { "fillRate": 1.5 } } }""");

        Assert.Equal("r-2", f.Ads.RewardedAdUnitId);
        Assert.Equal(new ServiceSettings().BannerAdUnitId, f.Ads.BannerAdUnitId);
        // Both problems stand in this one line, each with its path, its rule and the note that the
        // default stays.
        var line = Assert.Single(f.Host.LogLines, l => l.Contains(ServiceSettings.FileName));
        Assert.Contains("adUnits.banner must be a text (keeps its default)", line);
        Assert.Contains("formats.rewarded.fillRate must be between 0 and 1 (keeps its default)", line);
    }

    /// <summary>
    /// Pairs a settings text with the path its report must start with. The rows cover empty texts,
    /// control characters and excess length; 101 letters is already too long for an ad unit. For a
    /// list the path includes the index, so the bad second tier is reported as [1].
    /// </summary>
    public static TheoryData<string, string> BadIdentifiers => new()
    {
        { "{ \"mediation\": { \"countryCode\": \"" + new string('Q', 1000) + "\" } }", "mediation.countryCode" },
        { """{ "mediation": { "countryCode": "" } }""", "mediation.countryCode" },
        { """{ "mediation": { "countryCode": "u\u0007" } }""", "mediation.countryCode" },
        { """{ "adUnits": { "rewarded": "" } }""", "adUnits.rewarded" },
        { """{ "adUnits": { "banner": "unit\n\u001b[2Jx" } }""", "adUnits.banner" },
        { "{ \"adUnits\": { \"mrec\": \"" + new string('m', 101) + "\" } }", "adUnits.mrec" },
        { """{ "appOpen": { "tierUnitsAndroid": ["a", "b\r", "c"] } }""", "appOpen.tierUnitsAndroid[1]" },
        { "{ \"appOpen\": { \"currency\": \"" + new string('E', 1000) + "\" } }", "appOpen.currency" },
    };

    [Theory]
    [MemberData(nameof(BadIdentifiers))]
    public void A_wrong_identifier_keeps_its_default_and_is_named(string json, string field)
    {
        var problems = new List<string>();
        // Parse hands each problem to the callback instead of logging it, so the messages can be
        // checked without a fixture.
        var s = ServiceSettings.Parse(json, problems.Add);

        // In the tier row "a" and "c" are fine, yet the settings still equal the defaults: one bad
        // entry makes the whole list keep its default.
        Assert.Equal(new ServiceSettings().ToJson(), s.ToJson());
        var p = Assert.Single(problems);
        Assert.StartsWith(field + " ", p);
        Assert.Contains("keeps its default", p);
        // Some rows hold 1000 characters, so a message that repeated the value in full would break
        // this limit.
        Assert.True(p.Length < 200, p);
        // A good one still applies.
        Assert.Equal("DE", ServiceSettings.Parse("""{ "mediation": { "countryCode": "de" } }""").CountryCode);
    }
}
