using System.Globalization;
using System.Runtime.InteropServices;

namespace MergeBattle.Desktop;

/// <summary>Code that runs only while something new is compiled: the software renderer's shader
/// compiler (LLVM, 40-odd MB of it touched while the first screens are drawn) and the runtime's own
/// compiler. Once the game has shown its screens they sit resident and unused for the rest of the
/// session. Their pages are the library files' own clean pages, so handing them back loses nothing:
/// a later compile (a drawing state not seen before) reads them again from the file cache.</summary>
public static class IdleCodePages
{
    private const int DontNeed = 4;
    /// <summary>Less than this resident is not worth the walk.</summary>
    private const long Worth = 1 << 20;
    private static readonly string[] Libraries = ["libLLVM", "libclrjit.so"];
    private static readonly object Gate = new();
    private static Timer? timer;

    /// <summary>Hands the pages back now and then, off the window's thread: first once the first
    /// screens are drawn, then every <paramref name="every"/> (a new screen may have compiled more).
    /// The C heap's free pages go back <paramref name="heapTimes"/> times as often: the window's
    /// passing pictures (a dialog's, the result screen's) come and go in megabytes.</summary>
    public static void ReleaseFromTimeToTime(TimeSpan first, TimeSpan every, int heapTimes = 1, Action<string>? log = null)
    {
        var tick = 0;
        heapTimes = Math.Max(1, heapTimes);
        if (!OperatingSystem.IsLinux()) return;
        lock (Gate)
        {
            if (timer != null) return;
            timer = new Timer(_ =>
            {
                long released = 0;
                var watch = new System.Diagnostics.Stopwatch();
                // Never while the window closes: the renderer's libraries may go with it.
                lock (Gate)
                {
                    if (timer == null) return;
                    if (tick++ % heapTimes == 0) released = Release();
                    watch.Start();
                    NativeHeap.GiveBackFree();
                    watch.Stop();
                }
                if (released > 0) log?.Invoke($"Idle compiler code handed back: {released / 1024} KB, with the C heap's free pages in {watch.Elapsed.TotalMilliseconds:0.0} ms");
            }, null, first, every / heapTimes);
        }
    }

    /// <summary>Before the window closes; a hand-back under way is waited for.</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            timer?.Dispose();
            timer = null;
        }
    }

    /// <summary>Hands back the resident code pages of the compilers' libraries: bytes handed back.
    /// A mapping holding private changes (a debugger's breakpoints) is left as it is, since
    /// dropping its pages would drop the changes.</summary>
    public static long Release()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long released = 0;
        try
        {
            foreach (var m in CodeMappings(File.ReadLines("/proc/self/smaps")))
            {
                if (m.Anonymous != 0 || m.Resident < Worth) continue;
                if (madvise((nint)m.Start, (nuint)(m.End - m.Start), DontNeed) == 0) released += m.Resident;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
        return released;
    }

    public readonly record struct Mapping(ulong Start, ulong End, string Path, long Resident, long Anonymous);

    /// <summary>The executable mappings of the compilers' libraries, with their resident and private
    /// (anonymous) bytes, read from the kernel's list of the process's mappings.</summary>
    public static List<Mapping> CodeMappings(IEnumerable<string> smaps)
    {
        var found = new List<Mapping>();
        Mapping? current = null;
        long resident = 0;
        void Close()
        {
            if (current is { } c) found.Add(c with { Resident = resident });
            current = null;
        }
        foreach (var line in smaps)
        {
            if (IsHeader(line))
            {
                Close();
                current = Header(line);
                resident = 0;
            }
            else if (current is { } c)
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) resident = Kilobytes(line) * 1024;
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) current = c with { Anonymous = Kilobytes(line) * 1024 };
            }
        }
        Close();
        return found;
    }

    // "7f...-7f... r-xp 00000000 fe:00 331793   /usr/lib/.../libLLVM-15.so.1"
    private static bool IsHeader(string line)
    {
        // A header starts with the address range; every other line with a field name and a colon.
        var space = line.IndexOf(' ');
        return space > 0 && line.IndexOf('-', 0, space) > 0 && line.IndexOf(':', 0, space) < 0;
    }

    private static Mapping? Header(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 6 || fields[1] != "r-xp") return null;
        var path = fields[5].Trim();
        var name = System.IO.Path.GetFileName(path);
        if (!Libraries.Any(l => name.StartsWith(l, StringComparison.Ordinal))) return null;
        var range = fields[0].Split('-');
        if (range.Length != 2 || !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start) ||
            !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end) || end <= start) return null;
        return new Mapping(start, end, path, 0, 0);
    }

    private static long Kilobytes(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length >= 2 && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }

    [DllImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static extern int madvise(nint address, nuint length, int advice);
}
