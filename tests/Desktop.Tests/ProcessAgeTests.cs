/*
 * Checks how a process's age is worked out from the kernel's stat line and uptime text, first on
 * fixed strings, then on the running test process against the start time its Process object
 * reports.
 */
namespace MergeBattle.Desktop.Tests;

public class ProcessAgeTests
{
    // The start time is the 22nd field, counted after the program's name, which may hold spaces and parentheses.
    private const string Tail = " S 1 1 1 0 -1 4194304 100 0 0 0 0 0 0 0 20 0 1 0 2141370 3133440 393 18446744073709551615 0";

    /// <summary>
    /// 2141370 ticks at 100 a second is 21413.70 s after boot, so an uptime of 21415.70 s gives
    /// 2000 ms and 21413.70 s exactly 0. An uptime before the start, a line cut short or without a
    /// name in parentheses, and an empty uptime give null.
    /// </summary>
    public static TheoryData<string, string, double?> Lines => new()
    {
        { "1398 (merge-battle)" + Tail, "21415.70 201123.12\n", 2000 },
        { "1398 (a (b) c)" + Tail, "21413.70 9.0", 0 },
        { "1398 (merge-battle)" + Tail, "21413.00 9.0", null },
        { "1398 (merge-battle) S 1 1", "21415.70 9.0", null },
        { "no name here", "21415.70 9.0", null },
        { "1398 (merge-battle)" + Tail, "", null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Age_from_the_kernels_clocks(string stat, string uptime, double? expected)
    {
        var age = ProcessAge.FromKernel(stat, uptime);
        Assert.Equal(expected.HasValue, age.HasValue);
        if (expected is { } ms) Assert.Equal(ms, age!.Value, 3);
    }

    [Fact]
    public void Agrees_with_the_process_class()
    {
        var ms = ProcessAge.Milliseconds();
        // Taken straight after the first reading; the 50 ms either way covers the time between the
        // two.
        var slow = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Assert.InRange(ms, slow - 50, slow + 50);
    }
}
