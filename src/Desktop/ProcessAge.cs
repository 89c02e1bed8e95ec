using System.Diagnostics;
using System.Globalization;

namespace MergeBattle.Desktop;

/// <summary>How long ago this process started, for the first frame's note. On Linux it is read from the
/// kernel's two plain-text clocks: the Process class first loads itself and the local time zone,
/// which held the note back by several milliseconds.</summary>
public static class ProcessAge
{
    /// <summary>The kernel counts process start times in these ticks a second on every platform .NET runs on.</summary>
    private const double TicksPerSecond = 100;

    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (FromKernel(File.ReadAllText("/proc/self/stat"), File.ReadAllText("/proc/uptime")) is { } ms) return ms;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>Milliseconds from the start time in a /proc/PID/stat line to the seconds since boot in
    /// /proc/uptime; null when either does not read as such.</summary>
    public static double? FromKernel(string stat, string uptime)
    {
        // The program's name comes second, in parentheses, and may itself hold spaces and parentheses:
        // the fields are counted from the last closing one (the start time is the 22nd field).
        var close = stat.LastIndexOf(')');
        if (close < 0) return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        const int startField = 22 - 3;
        var up = uptime.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length <= startField || up.Length == 0 ||
            !long.TryParse(fields[startField], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ||
            !double.TryParse(up[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds))
            return null;
        var ms = (seconds - ticks / TicksPerSecond) * 1000;
        return ms >= 0 ? ms : null;
    }
}
