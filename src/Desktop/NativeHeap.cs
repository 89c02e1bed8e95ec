using System.Runtime.InteropServices;

namespace MergeBattle.Desktop;

/// <summary>The C heap under the graphics driver. Presenting a frame on the software renderer
/// takes and frees a buffer the size of the window every frame; with the C library's defaults
/// the freed top of the heap goes back to the system each time and the next frame faults every
/// page of it in again (about a tenth of the window thread at 1080 × 1920). Keeping the top
/// costs no more memory than the frame already needs.</summary>
public static class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;
    // The largest that keeps big blocks on the heap (the C library's own cap), and trimming only
    // past a few window-sized buffers.
    private const int KeptBlock = 32 << 20, KeptTop = 32 << 20;

    private static int done;

    public static void KeepFreedTop()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref done, 1) != 0) return;
        try
        {
            mallopt(MmapThreshold, KeptBlock);
            mallopt(TrimThreshold, KeptTop);
        }
        // Not the GNU C library: its own defaults stay.
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
