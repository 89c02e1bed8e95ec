/*
 * Starts the built tools as child processes and measures them from outside. Run checks the options
 * and the DLLs, fills a temporary work folder with content and battle files, runs the chosen parts
 * and deletes the folder. Scaling and Play both launch through Wall, which times one process and
 * polls /proc for its memory and processor time while it runs. Results are kept per build name,
 * with every build run once in each round, and reduced by Median. The goals are only printed: a
 * missed one does not change the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using MergeBattle.Game;

namespace MergeBattle.Bench;

/// <summary>The designer tools as a user runs them, whole programs in wall time: levels balance and
/// battle simulate --jobs on one core (pinned with taskset) against every core, and the peak memory
/// of game play over 100 battles. With --base DLL an older build of the tools runs in turn with this
/// one, round by round, so both see the same load on a shared machine.</summary>
public static class ToolsBench
{
    public static int Run(string[] args)
    {
        var root = RepositoryRoot();
        // The default is the Release output, which has to be built beforehand; the bench itself
        // does not build it.
        var tools = Path.Combine(root, "src", "Tools", "bin", "Release", "net10.0", "merge-battle-tools.dll");
        string? baseline = null;
        var rounds = 3;
        var runs = 500;
        var core = 4;
        var parts = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--tools" && i + 1 < args.Length) tools = args[++i];
            else if (args[i] == "--base" && i + 1 < args.Length) baseline = args[++i];
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out var r) && r > 0) rounds = r;
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
            else if (args[i] == "--core" && i + 1 < args.Length && int.TryParse(args[++i], out var k) && k >= 0) core = k;
            else if (args[i] == "--part" && i + 1 < args.Length && args[i + 1] is "balance" or "simulate" or "play") parts.Add(args[++i]);
            else
            {
                Console.Error.WriteLine("tools: unknown option " + args[i] + " (use --tools DLL, --base DLL, --rounds N, --runs N a level, --core K for the one-core runs, --part balance|simulate|play)");
                return 2;
            }
        }
        if (parts.Count == 0) parts = ["balance", "simulate", "play"];
        // The names are keys for the results and go into Play's data folder names, so they must
        // stay distinct.
        var builds = baseline == null ? new[] { ("this", tools) } : new[] { ("base", baseline), ("this", tools) };
        // Checked before the work folder exists, so a wrong path fails at once and leaves nothing
        // behind.
        foreach (var (_, dll) in builds)
            if (!File.Exists(dll))
            {
                Console.Error.WriteLine($"tools: no {dll} (dotnet build -c Release src/Tools)");
                return 2;
            }
        // The process id keeps two benches running at once out of each other's files.
        var work = Path.Combine(Path.GetTempPath(), "mb-tools-bench-" + Environment.ProcessId);
        try
        {
            var content = CopyContent(work);
            var battles = BattleFolder(work, content);
            // When this is false Wall is given no core, and the heading below says that the
            // one-core runs are not pinned.
            var pinned = OperatingSystem.IsLinux() && File.Exists("/usr/bin/taskset");
            Console.WriteLine($"the tools, whole programs, wall time; {Environment.ProcessorCount} cores, one-core runs {(pinned ? "on core " + core : "not pinned (no taskset)")}; medians of {rounds} rounds, builds in turn");
            if (parts.Contains("balance"))
                Scaling("levels balance --from 2 --to 60 --runs " + runs, builds, rounds, core, pinned,
                    ["levels", "balance", "--from", "2", "--to", "60", "--runs", runs.ToString(CultureInfo.InvariantCulture), "--seed", "7", "--content", content], null);
            if (parts.Contains("simulate"))
            {
                var n = Directory.GetFiles(battles).Length;
                Scaling($"battle simulate of {n} files, 15 v 15 each", builds, rounds, core, pinned,
                    ["battle", "simulate", battles, "--content", content, "--jobs", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)],
                    ["battle", "simulate", battles, "--content", content, "--jobs", "1"]);
            }
            if (parts.Contains("play")) Play(builds, rounds, work, content);
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// Compares one command on one core and on all of them. A null one means that both runs take
    /// the arguments in all. On 8 cores the goal is 6x, so 20 s against 3 s, 6.7x, meets it.
    /// </summary>
    private static void Scaling(string title, (string name, string dll)[] builds, int rounds, int core, bool pinned, string[] all, string[]? one)
    {
        Console.WriteLine();
        Console.WriteLine(title + $" (goal: every core >= {0.75 * Environment.ProcessorCount:0.#}x one core)");
        var times = builds.ToDictionary(b => b.name, _ => (one: new List<double>(), all: new List<double>()));
        for (var r = 0; r < rounds; r++)
            foreach (var (name, dll) in builds)
            {
                var load = Load();
                // The two runs follow each other directly, so their ratio is taken under much the
                // same load.
                var single = Wall(dll, one ?? all, pinned ? core : null).seconds;
                var (every, _, cpu) = Wall(dll, all, null);
                times[name].one.Add(single);
                // For example, 24 processor seconds within 3 s of wall time is 8 cores' worth. A
                // low figure here points to a busy machine or to work that did not spread.
                times[name].all.Add(every);
                // Processor time over wall time: how many cores the every-core run got on a shared machine.
                Console.WriteLine($"  round {r + 1} {name,-4}: one core {single,6:0.00} s, every core {every,5:0.00} s ({cpu / every,4:0.0} cores' worth), {single / every,5:0.0}x   (load {load})");
            }
        foreach (var (name, _) in builds)
        {
            // The final ratio divides the two medians; it is not the median of the rounds' ratios,
            // so it can differ from each of the printed ones.
            var (o, a) = (Median(times[name].one), Median(times[name].all));
            var goal = 0.75 * Environment.ProcessorCount;
            Console.WriteLine($"  {name,-4} median: one core {o,6:0.00} s, every core {a,5:0.00} s, {o / a,5:0.0}x  goal >= {goal:0.#}x  {(o / a >= goal ? "met" : "not met")}");
        }
    }

    private static void Play((string name, string dll)[] builds, int rounds, string work, string content)
    {
        Console.WriteLine();
        Console.WriteLine("game play of 100 battles, one process (goal: peak <= 160 MB at the speed of before)");
        var script = Path.Combine(work, "play100.txt");
        // Ten commands repeated 100 times make a script of 1000 lines, played by a single process
        // so that memory kept from battle to battle shows in the peak.
        File.WriteAllLines(script, Enumerable.Repeat(new[] { "buy melee", "buy ranged", "buy melee", "start", "until result", "run 3.2", "claim", "decline", "ad watch", "run 2" }, 100).SelectMany(l => l));
        var results = builds.ToDictionary(b => b.name, _ => new List<(double seconds, double mb)>());
        for (var r = 0; r < rounds; r++)
            foreach (var (name, dll) in builds)
            {
                // Each build and round gets a new data folder, so no run starts from the progress
                // another one saved.
                var data = Path.Combine(work, "data-" + name + r);
                Directory.CreateDirectory(data);
                var load = Load();
                var (seconds, peak, _) = Wall(dll, ["game", "play", "--data-dir", data, "--content", content, script], null);
                results[name].Add((seconds, peak / 1000.0));
                Console.WriteLine($"  round {r + 1} {name,-4}: {seconds,6:0.00} s, peak {peak / 1000.0,5:0} MB   (load {load})");
            }
        foreach (var (name, _) in builds)
        {
            // Peak and time are reduced separately, so the two medians may come from different
            // rounds.
            var peak = Median(results[name].Select(x => x.mb).ToList());
            Console.WriteLine($"  {name,-4} median: {Median(results[name].Select(x => x.seconds).ToList()),6:0.00} s, peak {peak,5:0} MB  goal <= 160 MB  {(peak <= 160 ? "met" : "not met")}");
        }
    }

    /// <summary>Runs the tools to their end: wall seconds, the peak resident set in kB and the processor
    /// seconds of the process tree as last seen before it ended (Linux; 0 elsewhere).</summary>
    private static (double seconds, long peakKb, double cpu) Wall(string dll, string[] args, int? core)
    {
        // With a core given, the command becomes taskset -c K dotnet DLL and its arguments; child
        // processes inherit the pinning. DOTNET_HOST_PATH, when set, picks the host in both cases.
        var info = new ProcessStartInfo(core != null ? "taskset" : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (core != null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(core.Value.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        }
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The bench's own collector settings are not the tools' business.
        foreach (var name in new[] { "DOTNET_gcServer", "DOTNET_gcConcurrent", "DOTNET_GCDynamicAdaptationMode", "DOTNET_GCRetainVM", "MERGE_BATTLE_TOOLS_EVERY_CORE" })
            info.Environment.Remove(name);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // Both pipes are drained while the child runs. Left unread, a full pipe would block the
        // child and the waiting loop below would never end.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        long peak = 0;
        var cpu = 0.0;
        // Samples about every 20 ms until the exit, since the /proc figures are gone afterwards.
        // What happens after the last sample is missed, and a run shorter than one interval
        // reports 0 for both.
        while (!p.WaitForExit(20))
        {
            peak = Math.Max(peak, PeakOfTree(p.Id));
            // The largest reading is kept because the sum over the tree can fall when a child ends
            // and drops out.
            cpu = Math.Max(cpu, CpuOfTree(p.Id));
        }
        // Read before waiting for the rest of the output, so collecting the text is not timed.
        var seconds = clock.Elapsed.TotalSeconds;
        output.Wait();
        // A failed run is reported with the first line of its error output, and its figures are
        // still returned.
        if (p.ExitCode != 0) Console.Error.WriteLine($"  (exit {p.ExitCode}: {errors.Result.Split('\n')[0]})");
        return (seconds, peak, cpu);
    }

    // Processor seconds (user and system) of the process and its children so far; Linux counts them
    // in clock ticks of a hundredth of a second.
    private static double CpuOfTree(int pid)
    {
        var total = 0.0;
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The program name stands in parentheses and may itself hold spaces or a ')', so the
            // split starts after the last one. Index 0 is then the process state, and 11 and 12
            // are user and system time: 250 and 50 ticks make 3 seconds.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            total = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
            // A process can end between two reads. The catch below then keeps what was added so
            // far, or 0 if nothing could be read.
            foreach (var child in File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries))
                total += CpuOfTree(int.Parse(child, CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { }
        return total;
    }

    // The largest peak of the process and its children (the tools may start again once).
    private static long PeakOfTree(int pid)
    {
        // Takes the largest single process, not a sum as CpuOfTree does: 90,000 kB in the parent
        // and 150,000 in a child give 150,000.
        var peak = PeakOf(pid);
        try
        {
            foreach (var child in File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries))
                peak = Math.Max(peak, PeakOfTree(int.Parse(child, CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return peak;
    }

    private static long PeakOf(int pid)
    {
        try
        {
            // The line reads like "VmHWM: 151234 kB"; dropping the six-character label and the
            // unit leaves the number. If the process is gone or has no such line the result is 0,
            // which the callers' Math.Max ignores.
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    /// <summary>
    /// Copies only the JSON files at the top level, so that all builds read one and the same
    /// content. The target must be new, because File.Copy refuses to overwrite.
    /// </summary>
    private static string CopyContent(string work)
    {
        var content = Path.Combine(work, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        return content;
    }

    // 15 v 15 battles (the scale bench's armies) of a minute each (health that does not run out),
    // one seed a file: a thousand battles of real fighting, read from files as a designer's are.
    private static string BattleFolder(string work, string content)
    {
        var folder = Path.Combine(work, "battles");
        Directory.CreateDirectory(folder);
        // The id picks both the key that names the fighter and the health setting that fits its
        // side. The invariant culture matters: a decimal comma in x or y would break the JSON.
        static string Side(List<Game.Simulation.ArmyEntry> side, string id) =>
            string.Join(", ", side.Select(e => string.Create(CultureInfo.InvariantCulture, $"{{ \"{id}\": {e.Id}, \"x\": {e.X}, \"y\": {e.Y}, \"set\": {{ \"{(id == "kind" ? "MAXHPAlly" : "MaxHPEnemy")}\": 1000000000 }} }}")));
        for (var s = 1; s <= BattleFiles; s++)
        {
            // The same number seeds the armies, the battle and the file name, so a file can be
            // made again from its number alone.
            var a = ScaleBench.Armies(15, endless: false, seed: s);
            File.WriteAllText(Path.Combine(folder, $"battle-{s:000}.json"), string.Create(CultureInfo.InvariantCulture,
                $"{{ \"seed\": {s}, \"maxSeconds\": 60, \"allies\": [{Side(a.Allies, "kind")}], \"enemies\": [{Side(a.Enemies, "template")}] }}"));
        }
        return folder;
    }

    private const int BattleFiles = 1000;

    /// <summary>
    /// The first figure is the one-minute load average; "?" stands in where the system has no such
    /// file.
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order. 3, 1, 2 gives 2; 1, 2, 3, 4 gives
    /// 2.5; an empty list gives 0.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Climbs from the bench's own output folder to the first one holding the solution file, so the
    /// default tools path works from any current directory. Without a match the current directory
    /// is used.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MergeBattle.slnx"))) return dir.FullName;
        return Environment.CurrentDirectory;
    }
}
