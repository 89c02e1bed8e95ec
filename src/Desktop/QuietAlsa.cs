using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MergeBattle.Desktop;

/// <summary>On a Linux machine without a sound card, the ALSA library prints a screenful of errors
/// while the audio device is looked for. The game copes with no sound and says so in its own log,
/// so those lines are dropped, with --verbose too.</summary>
internal static unsafe class QuietAlsa
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
        setHandler(&Ignore);
        // The library stays loaded: the audio backend opens the same one and finds the handler set.
    }
}
