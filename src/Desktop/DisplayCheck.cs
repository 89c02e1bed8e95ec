using System.Runtime.InteropServices;

namespace MergeBattle.Desktop;

/// <summary>On Linux the window library crashes the process when it cannot reach the X display, so
/// the host connects first itself. An X server resets for a moment when its last client leaves (a
/// virtual display between two runs does), so the connection is retried briefly, then held until
/// the window is open: while it is held the server cannot reset under the window library.</summary>
internal sealed unsafe class DisplayCheck : IDisposable
{
    private nint library;
    private nint connection;
    private delegate* unmanaged[Cdecl]<nint, int> close;

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public string? Problem { get; private set; }

    public static DisplayCheck Connect(int attempts = 25, int delayMs = 200)
    {
        var check = new DisplayCheck();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return check;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            check.Problem = "no display: DISPLAY is not set (on a machine without a screen, run under xvfb-run)";
            return check;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out check.library))
        {
            check.Problem = "no display: the X11 library (libX11.so.6) is not installed";
            return check;
        }
        if (!NativeLibrary.TryGetExport(check.library, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(check.library, "XCloseDisplay", out var closeExport))
            return check;
        check.close = (delegate* unmanaged[Cdecl]<nint, int>)closeExport;
        for (var i = 0; i < attempts; i++)
        {
            check.connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (check.connection != 0) return check;
            Thread.Sleep(delayMs);
        }
        check.Problem = $"no display: cannot connect to the X display \"{display}\"";
        return check;
    }

    public void Dispose()
    {
        if (connection != 0) close(connection);
        connection = 0;
        // The library stays loaded: the window library uses the same one.
    }
}
