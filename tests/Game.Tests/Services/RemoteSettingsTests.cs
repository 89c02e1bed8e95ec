/*
 * Checks how RemoteSettings reads typed values and when fetched values take effect. The fake
 * remote keeps two stores: reads see Active, while Fetched becomes visible only through
 * activation. Reads and fetches go through the root, so without one they must quietly do nothing
 * or return the caller's default.
 */
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.TamselSdk;

public class RemoteSettingsTests
{
    /// <summary>
    /// Each type parses the text on its own: "0.25" is valid for float and double, but int and long
    /// fall back to 1 and 7. The string read returns whatever is stored and uses its default only
    /// when the key is missing, which a null row stands for.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1.0f, false, 7L, 2.5, "none")]
    [InlineData("3", 3, 3f, false, 3L, 3.0, "3")]
    [InlineData("0.25", 1, 0.25f, false, 7L, 0.25, "0.25")]
    [InlineData("true", 1, 1.0f, true, 7L, 2.5, "true")]
    [InlineData("abc", 1, 1.0f, false, 7L, 2.5, "abc")]
    [InlineData("", 1, 1.0f, false, 7L, 2.5, "")]
    public void Typed_reads_fall_back_to_the_default(string? stored, int i, float f, bool b, long l, double d, string s)
    {
        using var rig = new ServiceRig();
        if (stored != null) rig.Remote.Active["k"] = stored;
        rig.BuildRoot();

        Assert.Equal(i, RemoteSettings.GetIntConfig("k", 1));
        Assert.Equal(f, RemoteSettings.GetFloatConfig("k", 1.0f));
        Assert.Equal(b, RemoteSettings.GetBoolConfig("k", false));
        Assert.Equal(l, RemoteSettings.GetLongConfig("k", 7L));
        Assert.Equal(d, RemoteSettings.GetDoubleConfig("k", 2.5));
        Assert.Equal(s, RemoteSettings.GetStringConfig("k", "none"));
    }

    [Theory]
    [InlineData(FetchStatus.Success, "2")]
    [InlineData(FetchStatus.Failure, "1")]
    [InlineData(FetchStatus.Throttled, "1")]
    [InlineData(FetchStatus.Pending, "1")]
    public void Only_a_successful_fetch_is_activated(FetchStatus status, string after)
    {
        using var rig = new ServiceRig();
        rig.Remote.Active["config_max_day_send_revenue"] = "1";
        rig.Remote.Fetched["config_max_day_send_revenue"] = "2";
        rig.Remote.Status = status;
        rig.BuildRoot();

        RemoteSettings.FetchData();

        Assert.Equal(after, RemoteSettings.GetStringConfig("config_max_day_send_revenue", "?"));
        // The request is made once with the cache time whatever its status; the status decides
        // only about activation.
        Assert.Equal([RemoteSettings.CacheExpiration], rig.Remote.Fetches);
    }

    [Fact]
    public void Without_a_root_every_read_is_the_default()
    {
        SDKTamselManager.ResetStatics();
        Assert.Equal(1, RemoteSettings.GetIntConfig("config_max_day_send_revenue", 1));
        Assert.False(RemoteSettings.GetBoolConfig("Active_AOA", false));
        RemoteSettings.FetchDataReal();
        Assert.False(Analytics.IsLog);
        // Has no assertion of its own: the test passes if this call and the fetch above return
        // without throwing.
        Analytics.LogLevelStart(1);
    }
}
