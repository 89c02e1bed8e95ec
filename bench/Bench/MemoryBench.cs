using System.Diagnostics;
using System.Globalization;

namespace MergeBattle.Bench;

/// <summary>The game's resident memory over a long session: the built game started as a player
/// starts it, in its window at 540 × 960, playing battle after battle from a script (buy, start, the
/// result, the wheel, the reload) after a first, unmeasured minute of the same play that fills the
/// caches a returning player has, sampled every minute from the kernel's own accounts. Printed beside
/// the goal: resident in all, anonymous (the heaps, compiled code, the driver's buffers) and
/// file-backed (the libraries' pages), then where it lies at the end, mapping by mapping.</summary>
public static class MemoryBench
{
    private const double GoalMb = 150;

    public static int Run(string[] args)
    {
        double minutes = 30, every = 60;
        string? game = null;
        var size = "540x960";
        for (var i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length) return Usage(args[i]);
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--minutes" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0: minutes = m; break;
                case "--every" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var e) && e >= 1: every = e; break;
                case "--game" when File.Exists(value): game = Path.GetFullPath(value); break;
                case "--size" when value.Split('x') is [var w, var h] && int.TryParse(w, out _) && int.TryParse(h, out _): size = value; break;
                default: return Usage(args[i - 1]);
            }
        }
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("memory: skipped, the process's accounts are read from /proc");
            return 0;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("memory: skipped, no display (run under xvfb-run -a)");
            return 0;
        }
        game ??= Path.Combine(AppContext.BaseDirectory, "merge-battle.dll");
        var folder = Directory.CreateTempSubdirectory("merge-battle-memory-bench-").FullName;
        try { return Session(game, folder, size, minutes, every); }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Usage(string option)
    {
        Console.Error.WriteLine("memory: bad option " + option + " (use --minutes M, --every SECONDS, --size WxH, --game merge-battle.dll)");
        return 2;
    }

    private static int Session(string game, string folder, string size, double minutes, double every)
    {
        var script = Path.Combine(folder, "battles.txt");
        File.WriteAllLines(script, Battles((int)(minutes * 10) + 20));
        Console.WriteLine($"memory: the game in a {size} window playing battles for {minutes:0.#} minutes, sampled every {every:0} s (MB)");
        // A returning player's start: the driver's shader cache and the game's start record are
        // filled by a first minute of the same play in the same cache folder, which is not measured.
        using (var warm = Start(game, folder, "warm-up", size, script))
        {
            if (warm.WaitForExit(60_000)) Console.Error.WriteLine($"memory: the warm-up ended early with exit code {warm.ExitCode}");
            else Close(warm);
        }
        Console.WriteLine("    minute  resident  anonymous  file-backed  shared   load");
        using var p = Start(game, folder, "data", size, script);
        var watch = Stopwatch.StartNew();
        var samples = new List<Accounts>();
        try
        {
            var count = (int)Math.Ceiling(minutes * 60 / every - 1e-9);
            for (var k = 1; k <= count; k++)
            {
                var at = TimeSpan.FromSeconds(Math.Min(minutes * 60, k * every));
                var wait = at - watch.Elapsed;
                if (wait > TimeSpan.Zero && p.WaitForExit((int)Math.Ceiling(wait.TotalMilliseconds)) || p.HasExited)
                {
                    Console.Error.WriteLine($"memory: the game ended after {watch.Elapsed.TotalMinutes:0.0} minutes with exit code {p.ExitCode}");
                    return 1;
                }
                var now = Accounts.Of(p.Id);
                if (now == null) return 1;
                samples.Add(now);
                Console.WriteLine($"    {at.TotalMinutes,6:0.0}  {now.Resident,8:0.0}  {now.Anonymous,9:0.0}  {now.File,11:0.0}  {now.Shared,6:0.0}   {Load()}");
            }
            Breakdown(p.Id);
        }
        finally { Close(p); }
        var last = samples[^1];
        var second = samples.Count > 2 ? samples[1] : samples[0];
        Console.WriteLine($"  resident after {minutes:0.#} minutes: {last.Resident:0.0} MB ({last.Anonymous:0.0} anonymous, {last.File:0.0} file-backed), goal {GoalMb:0} MB: {(last.Resident <= GoalMb ? "met" : "not met")}");
        Console.WriteLine($"  from the second sample to the last: {last.Resident - second.Resident:+0.0;-0.0;0.0} MB (goal: flat)");
        return 0;
    }

    private static Process Start(string game, string folder, string data, string size, string script)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var a in (string[])[game, "--data-dir", Path.Combine(folder, data), "--window", size, "--seed", "1", "--actions", script]) info.ArgumentList.Add(a);
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Closed as a player closes it: the game saves and exits.</summary>
    private static void Close(Process p)
    {
        if (p.HasExited) return;
        Terminate(p.Id, 15);
        if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
    }

    /// <summary>Battle after battle as a player plays them: buy, start, watch it to its result, the wheel, the reload.</summary>
    private static IEnumerable<string> Battles(int count)
    {
        for (var i = 0; i < count; i++)
            foreach (var line in (string[])["buy melee", "buy ranged", "buy melee", "start", "until result", "run 3.2", "claim", "decline", "ad watch", "run 2"])
                yield return line;
        yield return "quit";
    }

    private sealed record Accounts(double Resident, double Anonymous, double File, double Shared)
    {
        /// <summary>From /proc/PID/status, in MB; null when the process is gone.</summary>
        public static Accounts? Of(int pid)
        {
            try
            {
                double anonymous = 0, file = 0, shared = 0;
                foreach (var line in System.IO.File.ReadLines($"/proc/{pid}/status"))
                {
                    if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anonymous = Megabytes(line);
                    else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Megabytes(line);
                    else if (line.StartsWith("RssShmem:", StringComparison.Ordinal)) shared = Megabytes(line);
                }
                return new Accounts(anonymous + file + shared, anonymous, file, shared);
            }
            catch (IOException) { return null; }
        }
    }

    /// <summary>Where the resident memory lies, largest first: the C heap, the compiled code, each
    /// library, the rest of the anonymous memory (the managed heap, thread stacks, the driver's own).</summary>
    private static void Breakdown(int pid)
    {
        var groups = new Dictionary<string, (double resident, double anonymous)>();
        string? name = null;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                var space = line.IndexOf(' ');
                if (space > 0 && line.IndexOf('-', 0, space) > 0 && line.IndexOf(':', 0, space) < 0)
                {
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    var path = fields.Length == 6 ? fields[5].Trim() : "";
                    name = path switch
                    {
                        "" => "other anonymous (managed heap, stacks, driver)",
                        "[heap]" => "C heap",
                        _ when path.Contains("doublemapper", StringComparison.Ordinal) => "compiled code (the runtime's)",
                        _ when path.StartsWith('/') => Path.GetFileName(path),
                        _ => path,
                    };
                }
                else if (name != null && (line.StartsWith("Rss:", StringComparison.Ordinal) || line.StartsWith("Anonymous:", StringComparison.Ordinal)))
                {
                    var mb = Megabytes(line);
                    var g = groups.GetValueOrDefault(name);
                    groups[name] = line[0] == 'R' ? (g.resident + mb, g.anonymous) : (g.resident, g.anonymous + mb);
                }
            }
        }
        catch (IOException) { return; }
        Console.WriteLine("  at the end, mapping by mapping (MB resident, of which anonymous):");
        foreach (var (what, (resident, anonymous)) in groups.OrderByDescending(g => g.Value.resident).Take(12))
            Console.WriteLine($"    {resident,7:0.0} {anonymous,7:0.0}  {what}");
        var rest = groups.OrderByDescending(g => g.Value.resident).Skip(12).Sum(g => g.Value.resident);
        Console.WriteLine($"    {rest,7:0.0}          {groups.Count - 12} more");
    }

    private static double Megabytes(string line) =>
        double.TryParse(line.Split(':')[1].Trim().Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb / 1024 : 0;

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);
}
