namespace MergeBattle.Game.Progress;

/// <summary>Unix timestamp conversions.</summary>
public static class Helper
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime ParseUnixTimestampNormal(long timestamp) => Epoch.AddSeconds(timestamp);

    /// <summary>Whole seconds since 1970 on the value's own clock fields (a local time is read as if it
    /// were UTC), the fraction dropped toward zero.</summary>
    public static long ToUnixTimestampNormal(DateTime value) =>
        (long)(DateTime.SpecifyKind(value, DateTimeKind.Utc) - Epoch).TotalSeconds;
}
