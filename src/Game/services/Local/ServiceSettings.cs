using System.Text;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game.Services.Local;

/// <summary>How one advertisement format of the local ad network behaves.</summary>
public sealed class AdFormatSettings
{
    /// <summary>Share of load requests that get an ad (the rest answer "no fill").</summary>
    public double FillRate = 1;
    /// <summary>Real seconds a load takes before it answers.</summary>
    public double LoadDelaySeconds = 1;
    /// <summary>Share of load requests that fail as a network error (checked before the fill).</summary>
    public double LoadFailureRate;
    /// <summary>Share of show requests that fail to display.</summary>
    public double DisplayFailureRate;
    /// <summary>US dollars paid per impression.</summary>
    public double Revenue;
    /// <summary>Real seconds of the countdown: until the reward, or until the close control appears.</summary>
    public double CountdownSeconds;

    internal AdFormatSettings With(double revenue, double countdown, double fill, double loadSeconds)
    {
        Revenue = revenue;
        CountdownSeconds = countdown;
        FillRate = fill;
        LoadDelaySeconds = loadSeconds;
        return this;
    }
}

/// <summary>The local app-open ad network.</summary>
public sealed class AppOpenSettings
{
    public string[] TierUnitsAndroid = { "local-open-tier-1", "local-open-tier-2", "local-open-tier-3" };
    public string[] TierUnitsIOS = { "local-open-ios-tier-1", "local-open-ios-tier-2", "local-open-ios-tier-3" };
    public double InitDelaySeconds = 0.3;
    public double LoadDelaySeconds = 2;
    /// <summary>Fill rate of the tier-1, tier-2 and tier-3 units.</summary>
    public double[] TierFillRates = { 0.5, 0.7, 0.9 };
    public double DisplayFailureRate;
    public double CountdownSeconds = 3;
    public double Revenue = 0.003;
    public string Currency = "USD";
}

public sealed class AttributionSettings
{
    public string DevKeyAndroid = "local-attribution-dev-key";
    public string DevKeyIOS = "local-attribution-dev-key-ios";
    public string AppIdIOS = "local-app-1";
    public bool IsDebug;
    public bool GetConversionData = true;
}

/// <summary>What the analytics service answers when asked to check its dependencies.</summary>
public enum DependencyAnswer { Available, Unavailable, Never, Error }

public sealed class AnalyticsSettings
{
    public DependencyAnswer DependencyAnswer = DependencyAnswer.Available;
    public double DependencyDelaySeconds = 0.8;
}

/// <summary>How a remote-settings fetch ends: "file" reads remote-settings.json; the others force that status.</summary>
public enum FetchBehaviour { File, Failure, Throttled, Pending }

public sealed class RemoteSettingsSettings
{
    public FetchBehaviour FetchResult = FetchBehaviour.File;
    public double FetchDelaySeconds = 0.5;
    /// <summary>A missing remote-settings.json fails the fetch (otherwise it is an empty set).</summary>
    public bool MissingFileFails;
}

/// <summary>Aids for the advertisement test screen.</summary>
public sealed class DemoSettings
{
    /// <summary>Label of a test-screen button to press by itself; empty for none.</summary>
    public string AutoPress = "";
    public double AutoPressAfterSeconds = 1.5;
}

/// <summary>The settings of the local stand-in services, read from services.json. Identifiers and
/// keys live here and nowhere else; no value of this file is written to the log (only field names).</summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    /// <summary>The longest ad unit id a network hands out is far shorter.</summary>
    public const int MaxIdLength = 100;

    public bool Online = true;
    public string MediationSdkKey = "local-mediation-key";
    /// <summary>The network that serves the ads, as reported with each paid impression.</summary>
    public string NetworkName = "Tamsel House";
    public string CountryCode = "ZZ";
    public double MediationInitDelaySeconds = 0.5;
    /// <summary>Flags of the formats to initialise: Inter 1, Banner 2, Reward 4, Inter_Reward 8, MRec 16.</summary>
    public int TypeAdsUse = 1 | 2 | 4 | 8;

    public string InterstitialAdUnitId = "local-inter-1";
    public string RewardedAdUnitId = "local-reward-1";
    public string RewardedInterstitialAdUnitId = "local-inter-reward-1";
    public string BannerAdUnitId = "local-banner-1";
    public string MRecAdUnitId = "local-mrec-1";

    // Like a real network: some loads find no ad and every load takes a few seconds, so a player
    // meets the moments when no ad is ready.
    public AdFormatSettings Interstitial = new AdFormatSettings().With(0.4, 3, 0.85, 3);
    public AdFormatSettings Rewarded = new AdFormatSettings().With(0.9, 5, 0.75, 4);
    public AdFormatSettings RewardedInterstitial = new AdFormatSettings().With(0.6, 5, 0.75, 4);
    public AdFormatSettings Banner = new AdFormatSettings().With(0.01, 0, 0.9, 2);
    public AdFormatSettings MRec = new AdFormatSettings().With(0.02, 0, 0.9, 2);

    public AppOpenSettings AppOpen = new();
    public AttributionSettings Attribution = new();
    public AnalyticsSettings Analytics = new();
    public RemoteSettingsSettings RemoteSettings = new();
    public DemoSettings Demo = new();

    private static readonly string[] FlagNames = { "Inter", "Banner", "Reward", "Inter_Reward", "MRec" };

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>The settings file a launch uses: the one asked for, else services.json in the data folder.</summary>
    public static string? PathFor(LaunchOptions options, World world)
    {
        if (options.ServicesFile != null) return options.ServicesFile;
        var dir = options.DataDirectory ?? world.Options.DataDirectory;
        return dir == null ? null : System.IO.Path.Combine(dir, FileName);
    }

    /// <summary>Reads the settings. A missing file in the data folder is written with the defaults.
    /// A wrong field keeps its default and an unknown one is ignored, both named in one log line; a
    /// file that cannot be read at all gives the defaults and one log line. The file is left for the
    /// user to fix either way.</summary>
    public static ServiceSettings Load(string? path, DebugLog log, bool writeIfMissing = true)
    {
        if (path == null) return new ServiceSettings();
        var name = System.IO.Path.GetFileName(path);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            var defaults = new ServiceSettings();
            if (!writeIfMissing)
            {
                log.Write(DebugLog.Escape(name) + " not found; using the default service settings");
                return defaults;
            }
            try { defaults.Write(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write(DebugLog.Escape(name) + " could not be written (" + DebugLog.Escape(e.Message) + "); using the default service settings");
            }
            return defaults;
        }
        try
        {
            var s = new ServiceSettings();
            var reader = SettingsReader.Read(path, s.ReadFrom);
            if (reader.Summary() is { } line) log.Write(line);
            return s;
        }
        catch (ContentError e)
        {
            log.Write(e.Message + "; using the default service settings (the file is left as it is)");
            return new ServiceSettings();
        }
    }

    /// <summary>Reads settings from JSON text; fields left out keep their defaults, and so do wrong
    /// ones, each named to <paramref name="problem"/>. Text that is not a JSON object is a <see cref="ContentError"/>.</summary>
    public static ServiceSettings Parse(string text, Action<string>? problem = null)
    {
        var s = new ServiceSettings();
        var reader = SettingsReader.ReadText(FileName, text, s.ReadFrom);
        foreach (var p in reader.Problems) problem?.Invoke(p);
        return s;
    }

    private void ReadFrom(SettingsScope o)
    {
        var s = this;
        o.Bool("online", ref s.Online);
        o.Object("mediation", m =>
        {
            m.Text("sdkKey", ref s.MediationSdkKey);
            m.Text("networkName", ref s.NetworkName, allowEmpty: false);
            var country = s.CountryCode;
            m.Text("countryCode", ref country);
            // Two letters, reported in capitals as impressions carry it ("ZZ" for no country).
            if (country.Length == 2 && country.All(char.IsAsciiLetter)) s.CountryCode = country.ToUpperInvariant();
            else if (country != s.CountryCode) m.Problem("countryCode", "must be two letters, like \"ZZ\"");
            m.Number("initDelaySeconds", ref s.MediationInitDelaySeconds, 0, 3600);
        });
        o.Flags("typeAdsUse", ref s.TypeAdsUse, FlagNames);
        o.Object("adUnits", u =>
        {
            // An ad unit is named by its id in every request: never empty, one printable word-sized text.
            u.Text("interstitial", ref s.InterstitialAdUnitId, allowEmpty: false, maxLength: MaxIdLength);
            u.Text("rewarded", ref s.RewardedAdUnitId, allowEmpty: false, maxLength: MaxIdLength);
            u.Text("rewardedInterstitial", ref s.RewardedInterstitialAdUnitId, allowEmpty: false, maxLength: MaxIdLength);
            u.Text("banner", ref s.BannerAdUnitId, allowEmpty: false, maxLength: MaxIdLength);
            u.Text("mrec", ref s.MRecAdUnitId, allowEmpty: false, maxLength: MaxIdLength);
        });
        o.Object("formats", f =>
        {
            ReadFormat(f, "interstitial", s.Interstitial);
            ReadFormat(f, "rewarded", s.Rewarded);
            ReadFormat(f, "rewardedInterstitial", s.RewardedInterstitial);
            ReadFormat(f, "banner", s.Banner);
            ReadFormat(f, "mrec", s.MRec);
        });
        o.Object("appOpen", a =>
        {
            a.Texts("tierUnitsAndroid", ref s.AppOpen.TierUnitsAndroid, 3);
            a.Texts("tierUnitsIOS", ref s.AppOpen.TierUnitsIOS, 3);
            a.Number("initDelaySeconds", ref s.AppOpen.InitDelaySeconds, 0, 3600);
            a.Number("loadDelaySeconds", ref s.AppOpen.LoadDelaySeconds, 0, 3600);
            a.Numbers("tierFillRates", ref s.AppOpen.TierFillRates, 3, 0, 1);
            a.Number("displayFailureRate", ref s.AppOpen.DisplayFailureRate, 0, 1);
            a.Number("countdownSeconds", ref s.AppOpen.CountdownSeconds, 0, 600);
            a.Number("revenue", ref s.AppOpen.Revenue, 0, 1000);
            // A currency code, three letters as impressions report it ("USD").
            var currency = s.AppOpen.Currency;
            a.Text("currency", ref currency, allowEmpty: false);
            if (currency.Length == 3 && currency.All(char.IsAsciiLetter)) s.AppOpen.Currency = currency.ToUpperInvariant();
            else if (currency != s.AppOpen.Currency) a.Problem("currency", "must be three letters, like \"USD\"");
        });
        o.Object("attribution", a =>
        {
            a.Text("devKeyAndroid", ref s.Attribution.DevKeyAndroid);
            a.Text("devKeyIOS", ref s.Attribution.DevKeyIOS);
            a.Text("appIdIOS", ref s.Attribution.AppIdIOS);
            a.Bool("debug", ref s.Attribution.IsDebug);
            a.Bool("conversionData", ref s.Attribution.GetConversionData);
        });
        o.Object("analytics", a =>
        {
            a.Choice("dependencyAnswer", ref s.Analytics.DependencyAnswer);
            a.Number("dependencyDelaySeconds", ref s.Analytics.DependencyDelaySeconds, 0, 3600);
        });
        o.Object("remoteSettings", a =>
        {
            a.Choice("fetchResult", ref s.RemoteSettings.FetchResult);
            a.Number("fetchDelaySeconds", ref s.RemoteSettings.FetchDelaySeconds, 0, 3600);
            a.Bool("missingFileFails", ref s.RemoteSettings.MissingFileFails);
        });
        o.Object("demo", d =>
        {
            d.Text("autoPress", ref s.Demo.AutoPress);
            d.Number("autoPressAfterSeconds", ref s.Demo.AutoPressAfterSeconds, 0, 3600);
        });
    }

    private static void ReadFormat(SettingsScope parent, string name, AdFormatSettings f) =>
        parent.Object(name, o =>
        {
            o.Number("fillRate", ref f.FillRate, 0, 1);
            o.Number("loadDelaySeconds", ref f.LoadDelaySeconds, 0, 3600);
            o.Number("loadFailureRate", ref f.LoadFailureRate, 0, 1);
            o.Number("displayFailureRate", ref f.DisplayFailureRate, 0, 1);
            o.Number("revenue", ref f.Revenue, 0, 1000);
            o.Number("countdownSeconds", ref f.CountdownSeconds, 0, 600);
        });

    // ---- writing ---------------------------------------------------------------------------

    /// <summary>Writes the settings as indented JSON, atomically: a crash never leaves half a file.</summary>
    public void Write(string path) => AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToJson()));

    public string ToJson()
    {
        using var w = new DataWriter(indented: true);
        w.StartObject();
        w.Bool("online", Online);
        w.StartObject("mediation");
        w.String("sdkKey", MediationSdkKey);
        w.String("networkName", NetworkName);
        w.String("countryCode", CountryCode);
        w.Double("initDelaySeconds", MediationInitDelaySeconds);
        w.EndObject();
        w.StartArray("typeAdsUse");
        for (var i = 0; i < FlagNames.Length; i++)
            if ((TypeAdsUse & (1 << i)) != 0) w.String(FlagNames[i]);
        w.EndArray();
        w.StartObject("adUnits");
        w.String("interstitial", InterstitialAdUnitId);
        w.String("rewarded", RewardedAdUnitId);
        w.String("rewardedInterstitial", RewardedInterstitialAdUnitId);
        w.String("banner", BannerAdUnitId);
        w.String("mrec", MRecAdUnitId);
        w.EndObject();
        w.StartObject("formats");
        WriteFormat(w, "interstitial", Interstitial);
        WriteFormat(w, "rewarded", Rewarded);
        WriteFormat(w, "rewardedInterstitial", RewardedInterstitial);
        WriteFormat(w, "banner", Banner);
        WriteFormat(w, "mrec", MRec);
        w.EndObject();
        w.StartObject("appOpen");
        WriteTexts(w, "tierUnitsAndroid", AppOpen.TierUnitsAndroid);
        WriteTexts(w, "tierUnitsIOS", AppOpen.TierUnitsIOS);
        w.Double("initDelaySeconds", AppOpen.InitDelaySeconds);
        w.Double("loadDelaySeconds", AppOpen.LoadDelaySeconds);
        w.StartArray("tierFillRates");
        foreach (var v in AppOpen.TierFillRates) w.Double(v);
        w.EndArray();
        w.Double("displayFailureRate", AppOpen.DisplayFailureRate);
        w.Double("countdownSeconds", AppOpen.CountdownSeconds);
        w.Double("revenue", AppOpen.Revenue);
        w.String("currency", AppOpen.Currency);
        w.EndObject();
        w.StartObject("attribution");
        w.String("devKeyAndroid", Attribution.DevKeyAndroid);
        w.String("devKeyIOS", Attribution.DevKeyIOS);
        w.String("appIdIOS", Attribution.AppIdIOS);
        w.Bool("debug", Attribution.IsDebug);
        w.Bool("conversionData", Attribution.GetConversionData);
        w.EndObject();
        w.StartObject("analytics");
        w.String("dependencyAnswer", SettingsReader.ChoiceName(Analytics.DependencyAnswer));
        w.Double("dependencyDelaySeconds", Analytics.DependencyDelaySeconds);
        w.EndObject();
        w.StartObject("remoteSettings");
        w.String("fetchResult", SettingsReader.ChoiceName(RemoteSettings.FetchResult));
        w.Double("fetchDelaySeconds", RemoteSettings.FetchDelaySeconds);
        w.Bool("missingFileFails", RemoteSettings.MissingFileFails);
        w.EndObject();
        w.StartObject("demo");
        w.String("autoPress", Demo.AutoPress);
        w.Double("autoPressAfterSeconds", Demo.AutoPressAfterSeconds);
        w.EndObject();
        w.EndObject();
        return w.ToText() + "\n";
    }

    private static void WriteFormat(DataWriter w, string name, AdFormatSettings f)
    {
        w.StartObject(name);
        w.Double("fillRate", f.FillRate);
        w.Double("loadDelaySeconds", f.LoadDelaySeconds);
        w.Double("loadFailureRate", f.LoadFailureRate);
        w.Double("displayFailureRate", f.DisplayFailureRate);
        w.Double("revenue", f.Revenue);
        w.Double("countdownSeconds", f.CountdownSeconds);
        w.EndObject();
    }

    private static void WriteTexts(DataWriter w, string name, string[] values)
    {
        w.StartArray(name);
        foreach (var v in values) w.String(v);
        w.EndArray();
    }

}
