using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace MergeBattle.Tools;

/// <summary>The tools run on the runtime's own collector: one small young generation, collected
/// beside the program, which keeps a long scripted play light (100 battles of game play peak near
/// 85 MB instead of 420 MB with a heap per core). The commands that play battles on every core do
/// better with a heap per core, and a process cannot change its collector once started, so those
/// start the tools again, once, with the settings of build/ManyBattles.props in the environment:
/// the same arguments, the same standard streams, Ctrl+C passed on and the exit code passed back.</summary>
public static class EveryCoreRestart
{
    /// <summary>Set in the restarted tools, so they never start again themselves.</summary>
    public const string Guard = "MERGE_BATTLE_TOOLS_EVERY_CORE";

    /// <summary>build/ManyBattles.props as the runtime reads it from the environment.</summary>
    public static readonly (string name, string value)[] Settings =
    [
        ("DOTNET_gcServer", "1"),
        ("DOTNET_gcConcurrent", "0"),
        ("DOTNET_GCDynamicAdaptationMode", "0"),
        ("DOTNET_GCRetainVM", "1"),
    ];

    /// <summary>True for a command line that plays battles on every core: levels balance and tune,
    /// levels validate --balance, battle simulate with --jobs above one. Help never does.</summary>
    public static bool PlaysOnEveryCore(IReadOnlyList<string> args)
    {
        if (args.Count < 2 || args.Any(a => a is "-h" or "--help" or "-?" or "/?" or "/h")) return false;
        return (args[0], args[1]) switch
        {
            ("levels", "balance" or "tune") => true,
            ("levels", "validate") => args.Contains("--balance"),
            ("battle", "simulate") => Jobs(args) > 1,
            _ => false,
        };
    }

    // The value of --jobs in any form the parser takes (--jobs N, --jobs=N, --jobs:N); 1 when it is
    // missing or not a number (the command itself then names the fault).
    private static int Jobs(IReadOnlyList<string> args)
    {
        for (var i = 2; i < args.Count; i++)
        {
            string? text = null;
            if (args[i] == "--jobs" && i + 1 < args.Count) text = args[i + 1];
            else if (args[i].StartsWith("--jobs=", StringComparison.Ordinal) || args[i].StartsWith("--jobs:", StringComparison.Ordinal)) text = args[i][7..];
            if (text != null) return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;
        }
        return 1;
    }

    /// <summary>Whether to start again: a command for every core, more than one core, not already
    /// restarted, and no collector chosen by the user (a DOTNET_ or COMPlus_ collector setting in
    /// the environment is left to rule).</summary>
    public static bool Wanted(IReadOnlyList<string> args, Func<string, string?> environment, int processors) =>
        processors > 1 && environment(Guard) == null && PlaysOnEveryCore(args) &&
        !Settings.Any(s => environment(s.name) != null || environment("COMPlus_" + s.name["DOTNET_".Length..]) != null);

    /// <summary>The same program with the same arguments: <paramref name="host"/> is the running
    /// executable; when it is the dotnet host (not the tools' own launcher), the tools' assembly
    /// goes first. Arguments are handed over as a list, never through a shell.</summary>
    public static ProcessStartInfo StartInfo(string host, string assembly, IReadOnlyList<string> args)
    {
        var info = new ProcessStartInfo(host) { UseShellExecute = false };
        var launcher = Path.GetFileNameWithoutExtension(host);
        if (!string.Equals(launcher, Path.GetFileNameWithoutExtension(assembly), StringComparison.OrdinalIgnoreCase)) info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in Settings) info.Environment[name] = value;
        info.Environment[Guard] = "1";
        return info;
    }

    /// <summary>Runs the command in the restarted tools and returns its exit code; null when it is
    /// to run here (not wanted, or the tools could not be started again: one line says why).</summary>
    public static int? Run(string[] args, TextWriter stderr)
    {
        if (!Wanted(args, Environment.GetEnvironmentVariable, Environment.ProcessorCount))
        {
            if (PlaysOnEveryCore(args) && Environment.ProcessorCount > 1) HeadStart(args);
            return null;
        }
        var code = Restart(args, stderr);
        if (code == null) HeadStart(args);
        return code;
    }

    private static void HeadStart(string[] args)
    {
        CodeWarmer.Arm();
        ContentAhead.Start(args);
    }

    private static int? Restart(string[] args, TextWriter stderr)
    {
        var host = Environment.ProcessPath;
        var assembly = Assembly.GetEntryAssembly()?.Location;
        if (string.IsNullOrEmpty(host) || string.IsNullOrEmpty(assembly))
        {
            stderr.WriteLine("merge-battle-tools: cannot tell which program to start again with a collector heap per core; playing here with the default collector");
            return null;
        }
        // Ctrl+C and a request to stop go to the restarted tools; this one waits for them to end.
        // Caught from before the start, so none is lost between the two.
        var signals = new SignalForwarder();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => signals.Forward(c, 2));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => signals.Forward(c, 15));
        using var quit = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGQUIT, c => signals.Forward(c, 3));
        Process child;
        try { child = Process.Start(StartInfo(host, assembly, args)) ?? throw new Win32Exception("no process was started"); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // Stopped while trying: stop, as the user asked.
            if (signals.Pending is var pending and > 0) return 128 + pending;
            stderr.WriteLine($"merge-battle-tools: could not start again with a collector heap per core ({Program.OneLine(e.Message)}); playing here with the default collector");
            return null;
        }
        using (child)
        {
            signals.Started(child);
            child.WaitForExit();
            return child.ExitCode;
        }
    }

    private sealed class SignalForwarder
    {
        private readonly object gate = new();
        private Process? child;

        public int Pending { get; private set; }

        public void Forward(PosixSignalContext context, int signal)
        {
            context.Cancel = true;
            lock (gate)
            {
                if (child == null) Pending = signal;
                else Send(child, signal);
            }
        }

        public void Started(Process p)
        {
            lock (gate)
            {
                child = p;
                if (Pending > 0) Send(p, Pending);
            }
        }
    }

    private static void Send(Process child, int signal)
    {
        // On Windows the console hands Ctrl+C to every process on it, the restarted tools too.
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!child.HasExited) _ = Kill(child.Id, signal);
        }
        catch (InvalidOperationException) { }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
