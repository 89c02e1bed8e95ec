using System.Runtime.InteropServices;

namespace MergeBattle.Desktop;

/// <summary>Ctrl+C, a closed terminal or a polite kill end the game like closing the window: saved,
/// exit 0. Listening is the very first thing the program does, so a signal that comes while the game
/// is still starting is a clean exit too, never the runtime's default death.</summary>
public static class QuitSignals
{
    private static readonly object Gate = new();
    private static PosixSignalRegistration[]? registrations;
    private static int requested;

    public static bool Requested => Volatile.Read(ref requested) != 0;

    public static void Listen()
    {
        lock (Gate)
        {
            if (registrations != null) return;
            registrations =
            [
                PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            ];
        }
    }

    public static void Stop()
    {
        lock (Gate)
        {
            foreach (var r in registrations ?? []) r.Dispose();
            registrations = null;
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Interlocked.Exchange(ref requested, 1);
    }
}
