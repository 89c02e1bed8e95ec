using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeBattle.Engine;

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
/// keys live here and nowhere else; nothing in this file is written to the log.</summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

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

    /// <summary>Reads the settings. A missing file in the data folder is written with the defaults;
    /// a broken one gives the defaults and one log line, and is left for the user to fix.</summary>
    public static ServiceSettings Load(string? path, DebugLog log, bool writeIfMissing = true)
    {
        if (path == null) return new ServiceSettings();
        var name = System.IO.Path.GetFileName(path);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                var defaults = new ServiceSettings();
                if (!writeIfMissing)
                {
                    log.Write(name + " not found; using the default service settings");
                    return defaults;
                }
                try { defaults.Write(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Write(name + " could not be written (" + e.Message + "); using the default service settings");
                }
                return defaults;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(name + " could not be read (" + e.Message + "); using the default service settings");
            return new ServiceSettings();
        }
        try
        {
            var unknown = new List<string>();
            var settings = Parse(text, unknown.Add);
            // Only a file that is used gets its stray fields named; a broken one gets its one line.
            foreach (var field in unknown) log.Write(name + ": unknown field " + field + " ignored");
            return settings;
        }
        catch (SettingsError e)
        {
            log.Write(name + ": " + e.Message + "; using the default service settings (the file is left as it is)");
            return new ServiceSettings();
        }
    }

    /// <summary>Reads settings from JSON text; fields left out keep their defaults.</summary>
    public static ServiceSettings Parse(string text, Action<string>? unknownField = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SettingsError("not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + ")");
        }
        using (doc)
        {
            var s = new ServiceSettings();
            var r = new Reader(unknownField);
            r.Object(doc.RootElement, "", o =>
            {
                r.Bool(o, "online", ref s.Online);
                r.Object(o, "mediation", m =>
                {
                    r.Text(m, "sdkKey", ref s.MediationSdkKey);
                    r.Text(m, "networkName", ref s.NetworkName, allowEmpty: false);
                    r.Text(m, "countryCode", ref s.CountryCode);
                    r.Number(m, "initDelaySeconds", ref s.MediationInitDelaySeconds, 0, 3600);
                });
                r.Flags(o, "typeAdsUse", ref s.TypeAdsUse, FlagNames);
                r.Object(o, "adUnits", u =>
                {
                    r.Text(u, "interstitial", ref s.InterstitialAdUnitId);
                    r.Text(u, "rewarded", ref s.RewardedAdUnitId);
                    r.Text(u, "rewardedInterstitial", ref s.RewardedInterstitialAdUnitId);
                    r.Text(u, "banner", ref s.BannerAdUnitId);
                    r.Text(u, "mrec", ref s.MRecAdUnitId);
                });
                r.Object(o, "formats", f =>
                {
                    ReadFormat(r, f, "interstitial", s.Interstitial);
                    ReadFormat(r, f, "rewarded", s.Rewarded);
                    ReadFormat(r, f, "rewardedInterstitial", s.RewardedInterstitial);
                    ReadFormat(r, f, "banner", s.Banner);
                    ReadFormat(r, f, "mrec", s.MRec);
                });
                r.Object(o, "appOpen", a =>
                {
                    r.TextArray(a, "tierUnitsAndroid", ref s.AppOpen.TierUnitsAndroid, 3);
                    r.TextArray(a, "tierUnitsIOS", ref s.AppOpen.TierUnitsIOS, 3);
                    r.Number(a, "initDelaySeconds", ref s.AppOpen.InitDelaySeconds, 0, 3600);
                    r.Number(a, "loadDelaySeconds", ref s.AppOpen.LoadDelaySeconds, 0, 3600);
                    r.NumberArray(a, "tierFillRates", ref s.AppOpen.TierFillRates, 3, 0, 1);
                    r.Number(a, "displayFailureRate", ref s.AppOpen.DisplayFailureRate, 0, 1);
                    r.Number(a, "countdownSeconds", ref s.AppOpen.CountdownSeconds, 0, 600);
                    r.Number(a, "revenue", ref s.AppOpen.Revenue, 0, 1000);
                    r.Text(a, "currency", ref s.AppOpen.Currency, allowEmpty: false);
                });
                r.Object(o, "attribution", a =>
                {
                    r.Text(a, "devKeyAndroid", ref s.Attribution.DevKeyAndroid);
                    r.Text(a, "devKeyIOS", ref s.Attribution.DevKeyIOS);
                    r.Text(a, "appIdIOS", ref s.Attribution.AppIdIOS);
                    r.Bool(a, "debug", ref s.Attribution.IsDebug);
                    r.Bool(a, "conversionData", ref s.Attribution.GetConversionData);
                });
                r.Object(o, "analytics", a =>
                {
                    r.Choice(a, "dependencyAnswer", ref s.Analytics.DependencyAnswer);
                    r.Number(a, "dependencyDelaySeconds", ref s.Analytics.DependencyDelaySeconds, 0, 3600);
                });
                r.Object(o, "remoteSettings", a =>
                {
                    r.Choice(a, "fetchResult", ref s.RemoteSettings.FetchResult);
                    r.Number(a, "fetchDelaySeconds", ref s.RemoteSettings.FetchDelaySeconds, 0, 3600);
                    r.Bool(a, "missingFileFails", ref s.RemoteSettings.MissingFileFails);
                });
                r.Object(o, "demo", d =>
                {
                    r.Text(d, "autoPress", ref s.Demo.AutoPress);
                    r.Number(d, "autoPressAfterSeconds", ref s.Demo.AutoPressAfterSeconds, 0, 3600);
                });
            });
            return s;
        }
    }

    private static void ReadFormat(Reader r, Reader.Scope parent, string name, AdFormatSettings f) =>
        r.Object(parent, name, o =>
        {
            r.Number(o, "fillRate", ref f.FillRate, 0, 1);
            r.Number(o, "loadDelaySeconds", ref f.LoadDelaySeconds, 0, 3600);
            r.Number(o, "loadFailureRate", ref f.LoadFailureRate, 0, 1);
            r.Number(o, "displayFailureRate", ref f.DisplayFailureRate, 0, 1);
            r.Number(o, "revenue", ref f.Revenue, 0, 1000);
            r.Number(o, "countdownSeconds", ref f.CountdownSeconds, 0, 600);
        });

    // ---- writing ---------------------------------------------------------------------------

    /// <summary>Writes the settings as indented JSON, through a temporary file so a crash never leaves half a file.</summary>
    public void Write(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, ToJson(), new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean("online", Online);
            w.WriteStartObject("mediation");
            w.WriteString("sdkKey", MediationSdkKey);
            w.WriteString("networkName", NetworkName);
            w.WriteString("countryCode", CountryCode);
            w.WriteNumber("initDelaySeconds", MediationInitDelaySeconds);
            w.WriteEndObject();
            w.WriteStartArray("typeAdsUse");
            for (var i = 0; i < FlagNames.Length; i++)
                if ((TypeAdsUse & (1 << i)) != 0) w.WriteStringValue(FlagNames[i]);
            w.WriteEndArray();
            w.WriteStartObject("adUnits");
            w.WriteString("interstitial", InterstitialAdUnitId);
            w.WriteString("rewarded", RewardedAdUnitId);
            w.WriteString("rewardedInterstitial", RewardedInterstitialAdUnitId);
            w.WriteString("banner", BannerAdUnitId);
            w.WriteString("mrec", MRecAdUnitId);
            w.WriteEndObject();
            w.WriteStartObject("formats");
            WriteFormat(w, "interstitial", Interstitial);
            WriteFormat(w, "rewarded", Rewarded);
            WriteFormat(w, "rewardedInterstitial", RewardedInterstitial);
            WriteFormat(w, "banner", Banner);
            WriteFormat(w, "mrec", MRec);
            w.WriteEndObject();
            w.WriteStartObject("appOpen");
            WriteTexts(w, "tierUnitsAndroid", AppOpen.TierUnitsAndroid);
            WriteTexts(w, "tierUnitsIOS", AppOpen.TierUnitsIOS);
            w.WriteNumber("initDelaySeconds", AppOpen.InitDelaySeconds);
            w.WriteNumber("loadDelaySeconds", AppOpen.LoadDelaySeconds);
            w.WriteStartArray("tierFillRates");
            foreach (var v in AppOpen.TierFillRates) w.WriteNumberValue(v);
            w.WriteEndArray();
            w.WriteNumber("displayFailureRate", AppOpen.DisplayFailureRate);
            w.WriteNumber("countdownSeconds", AppOpen.CountdownSeconds);
            w.WriteNumber("revenue", AppOpen.Revenue);
            w.WriteString("currency", AppOpen.Currency);
            w.WriteEndObject();
            w.WriteStartObject("attribution");
            w.WriteString("devKeyAndroid", Attribution.DevKeyAndroid);
            w.WriteString("devKeyIOS", Attribution.DevKeyIOS);
            w.WriteString("appIdIOS", Attribution.AppIdIOS);
            w.WriteBoolean("debug", Attribution.IsDebug);
            w.WriteBoolean("conversionData", Attribution.GetConversionData);
            w.WriteEndObject();
            w.WriteStartObject("analytics");
            w.WriteString("dependencyAnswer", ChoiceName(Analytics.DependencyAnswer));
            w.WriteNumber("dependencyDelaySeconds", Analytics.DependencyDelaySeconds);
            w.WriteEndObject();
            w.WriteStartObject("remoteSettings");
            w.WriteString("fetchResult", ChoiceName(RemoteSettings.FetchResult));
            w.WriteNumber("fetchDelaySeconds", RemoteSettings.FetchDelaySeconds);
            w.WriteBoolean("missingFileFails", RemoteSettings.MissingFileFails);
            w.WriteEndObject();
            w.WriteStartObject("demo");
            w.WriteString("autoPress", Demo.AutoPress);
            w.WriteNumber("autoPressAfterSeconds", Demo.AutoPressAfterSeconds);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    private static void WriteFormat(Utf8JsonWriter w, string name, AdFormatSettings f)
    {
        w.WriteStartObject(name);
        w.WriteNumber("fillRate", f.FillRate);
        w.WriteNumber("loadDelaySeconds", f.LoadDelaySeconds);
        w.WriteNumber("loadFailureRate", f.LoadFailureRate);
        w.WriteNumber("displayFailureRate", f.DisplayFailureRate);
        w.WriteNumber("revenue", f.Revenue);
        w.WriteNumber("countdownSeconds", f.CountdownSeconds);
        w.WriteEndObject();
    }

    private static void WriteTexts(Utf8JsonWriter w, string name, string[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    internal static string ChoiceName<T>(T value) where T : struct, Enum
    {
        var n = value.ToString();
        return char.ToLowerInvariant(n[0]) + n[1..];
    }

    // ---- checked reading -------------------------------------------------------------------

    /// <summary>A wrong value, named by its field path.</summary>
    public sealed class SettingsError(string message) : Exception(message);

    private sealed class Reader(Action<string>? unknownField)
    {
        public sealed class Scope(JsonElement element, string path)
        {
            public readonly JsonElement Element = element;
            public readonly string Path = path;
            public readonly HashSet<string> Seen = new();
        }

        private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        private static bool Find(Scope s, string name, out JsonElement value)
        {
            s.Seen.Add(name);
            return s.Element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
        }

        private static SettingsError Wrong(Scope s, string name, string what) => new(Join(s.Path, name) + " " + what);

        public void Object(JsonElement root, string path, Action<Scope> read)
        {
            if (root.ValueKind != JsonValueKind.Object) throw new SettingsError("the file must hold one JSON object");
            Run(new Scope(root, path), read);
        }

        public void Object(Scope parent, string name, Action<Scope> read)
        {
            if (!Find(parent, name, out var v)) return;
            if (v.ValueKind != JsonValueKind.Object) throw Wrong(parent, name, "must be an object");
            Run(new Scope(v, Join(parent.Path, name)), read);
        }

        private void Run(Scope scope, Action<Scope> read)
        {
            read(scope);
            foreach (var p in scope.Element.EnumerateObject())
                if (!scope.Seen.Contains(p.Name)) unknownField?.Invoke(Join(scope.Path, p.Name));
        }

        public void Bool(Scope s, string name, ref bool field)
        {
            if (!Find(s, name, out var v)) return;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Wrong(s, name, "must be true or false");
            field = v.GetBoolean();
        }

        public void Text(Scope s, string name, ref string field, bool allowEmpty = true)
        {
            if (!Find(s, name, out var v)) return;
            if (v.ValueKind != JsonValueKind.String) throw Wrong(s, name, "must be a text");
            var t = v.GetString()!;
            if (!allowEmpty && t.Trim().Length == 0) throw Wrong(s, name, "must not be empty");
            field = t;
        }

        public void Number(Scope s, string name, ref double field, double min, double max)
        {
            if (!Find(s, name, out var v)) return;
            field = CheckNumber(v, Join(s.Path, name), min, max);
        }

        private static double CheckNumber(JsonElement v, string path, double min, double max)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
                throw new SettingsError(path + " must be a number");
            if (d < min || d > max)
                throw new SettingsError(path + " must be between " + min.ToString(CultureInfo.InvariantCulture) + " and " + max.ToString(CultureInfo.InvariantCulture));
            return d;
        }

        public void NumberArray(Scope s, string name, ref double[] field, int count, double min, double max)
        {
            if (!Find(s, name, out var v)) return;
            var path = Join(s.Path, name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new SettingsError(path + " must be a list of " + count + " numbers");
            var result = new double[count];
            var i = 0;
            foreach (var e in v.EnumerateArray()) { result[i] = CheckNumber(e, path + "[" + i + "]", min, max); i++; }
            field = result;
        }

        public void TextArray(Scope s, string name, ref string[] field, int count)
        {
            if (!Find(s, name, out var v)) return;
            var path = Join(s.Path, name);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new SettingsError(path + " must be a list of " + count + " texts");
            var result = new string[count];
            var i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) throw new SettingsError(path + "[" + i + "] must be a text");
                result[i++] = e.GetString()!;
            }
            field = result;
        }

        public void Choice<T>(Scope s, string name, ref T field) where T : struct, Enum
        {
            if (!Find(s, name, out var v)) return;
            var options = Enum.GetValues<T>().Select(ChoiceName).ToArray();
            var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : null;
            var i = text == null ? -1 : Array.FindIndex(options, o => string.Equals(o, text, StringComparison.OrdinalIgnoreCase));
            if (i < 0) throw Wrong(s, name, "must be one of " + string.Join(", ", options.Select(o => "\"" + o + "\"")));
            field = Enum.GetValues<T>()[i];
        }

        /// <summary>Flags as a list of names, or as their number.</summary>
        public void Flags(Scope s, string name, ref int field, string[] names)
        {
            if (!Find(s, name, out var v)) return;
            var all = (1 << names.Length) - 1;
            if (v.ValueKind == JsonValueKind.Number)
            {
                if (!v.TryGetInt32(out var n) || n < 0 || n > all) throw Wrong(s, name, "must be a number from 0 to " + all + " or a list of format names");
                field = n;
                return;
            }
            if (v.ValueKind != JsonValueKind.Array) throw Wrong(s, name, "must be a list of format names (" + string.Join(", ", names) + ")");
            var flags = 0;
            foreach (var e in v.EnumerateArray())
            {
                var i = e.ValueKind == JsonValueKind.String ? Array.IndexOf(names, e.GetString()) : -1;
                if (i < 0) throw Wrong(s, name, "holds an unknown format name (known: " + string.Join(", ", names) + ")");
                flags |= 1 << i;
            }
            field = flags;
        }
    }
}
