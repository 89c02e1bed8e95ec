using System.Runtime.InteropServices;

namespace MergeBattle.Desktop;

/// <summary>The C heap under the graphics driver. Presenting a frame on the software renderer
/// takes and frees a buffer the size of the window every frame; with the C library's defaults
/// the freed top of the heap goes back to the system each time and the next frame faults every
/// page of it in again (about a tenth of the window thread at 1080 × 1920). So the heap keeps a
/// freed top of two such buffers, and no more. Every thread allocates from this one heap (see
/// <see cref="OneHeap"/>), so the threshold and the hand-back of free pages cover all of it.</summary>
public static class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8;
    // The largest that keeps big blocks on the heap (the C library's own cap).
    private const int KeptBlock = 32 << 20;
    private const long MinTop = 4 << 20, MaxTop = 32 << 20;

    private static int done;
    private static long keptTop;

    /// <summary>Every thread allocates from the one heap, so all of it is trimmed by the same
    /// threshold: a heap of its own per thread keeps the top it once freed (a compiler thread's
    /// 5 to 10 MB) for the rest of the session. First thing, before the threads start.</summary>
    public static void OneHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(ArenaMax, 1); }
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    public static void KeepFreedTop()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref done, 1) != 0) return;
        try
        {
            mallopt(MmapThreshold, KeptBlock);
            Fit(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        }
        // Not the GNU C library: its own defaults stay.
        catch (EntryPointNotFoundException) { done = 2; }
        catch (DllNotFoundException) { done = 2; }
    }

    /// <summary>The freed top kept for a window of this many pixels: two frame buffers and a margin.</summary>
    public static long TopFor(int width, int height) =>
        Math.Clamp(2L * Math.Max(1, width) * Math.Max(1, height) * 4 + (1 << 20), MinTop, MaxTop);

    /// <summary>The window changed size: the kept top follows it.</summary>
    public static void Fit(int width, int height)
    {
        if (Volatile.Read(ref done) != 1) return;
        var top = TopFor(width, height);
        if (top == Interlocked.Exchange(ref keptTop, top)) return;
        mallopt(TrimThreshold, (int)top);
    }

    /// <summary>Hands back the free pages every heap holds inside (what the first screens used and
    /// let go), keeping the frame's top: once in a while, off the window's thread.</summary>
    public static void GiveBackFree()
    {
        if (Volatile.Read(ref done) != 1) return;
        try { malloc_trim((nuint)Interlocked.Read(ref keptTop)); }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
