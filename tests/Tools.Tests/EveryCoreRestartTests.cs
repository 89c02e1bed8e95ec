/*
 * Checks the restart that gives commands playing on every core a second process with other garbage
 * collector settings. The first tests call EveryCoreRestart directly: which command lines qualify,
 * when a restart is wanted, and what the start information holds. The later ones start the real
 * program through Tools and gather its result through Finish, or follow the second process through
 * /proc on Linux. Every test works with its own copy of the shipped content, so it may break or
 * watch those files freely.
 */
using System.Diagnostics;
using System.Xml.Linq;
using MergeBattle.Game;
using MergeBattle.Tests;

namespace MergeBattle.Tools.Tests;

/// <summary>The commands for every core start the tools again, once, with a heap per core: which
/// commands, what the second process is given, and that it behaves as the first would.</summary>
public sealed class EveryCoreRestartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-restart-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test, so this copy is made anew each time and a
    /// fighters.json broken by one test is not seen by another.
    /// </summary>
    public EveryCoreRestartTests()
    {
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows mark the borders: balancing and tuning qualify, plain validation does not, and
    /// asking for help turns a qualifying command back into an ordinary one. For simulate the job
    /// count decides, in any of its three spellings; a count of 1, or one that is not a number,
    /// stays in the first process. The line is split at single spaces, so no argument here may
    /// contain one.
    /// </summary>
    [Theory]
    [InlineData(true, "levels balance --from 2 --to 3")]
    [InlineData(true, "levels tune --dry-run")]
    [InlineData(true, "levels validate --balance")]
    [InlineData(false, "levels validate")]
    [InlineData(false, "levels list")]
    [InlineData(false, "levels balance --help")]
    [InlineData(true, "battle simulate a.json b.json --jobs 4")]
    [InlineData(true, "battle simulate a.json --jobs=2")]
    [InlineData(true, "battle simulate a.json --jobs:3")]
    [InlineData(false, "battle simulate a.json --jobs 1")]
    [InlineData(false, "battle simulate a.json --jobs many")]
    [InlineData(false, "battle simulate a.json")]
    [InlineData(false, "game play --data-dir d script.txt")]
    [InlineData(false, "levels")]
    public void Only_the_commands_that_play_on_every_core_start_again(bool expected, string line) =>
        Assert.Equal(expected, EveryCoreRestart.PlaysOnEveryCore(line.Split(' ')));

    /// <summary>
    /// A null name means that none of the variables is set. With one processor a restart is not
    /// wanted, and the guard variable stops the second process from starting a third.
    /// </summary>
    [Theory]
    [InlineData(true, 8, null)]
    [InlineData(false, 1, null)]
    [InlineData(false, 8, EveryCoreRestart.Guard)]
    [InlineData(false, 8, "DOTNET_gcServer")]
    [InlineData(false, 8, "COMPlus_gcServer")]
    [InlineData(false, 8, "DOTNET_GCRetainVM")]
    public void It_starts_again_once_and_leaves_a_collector_the_user_chose(bool expected, int processors, string? set)
    {
        // The named variable is reported as "0", so the rows show that its mere presence counts,
        // even with a value that reads as off.
        string? Env(string name) => name == set ? "0" : null;
        Assert.Equal(expected, EveryCoreRestart.Wanted(["levels", "balance"], Env, processors));
    }

    [Fact]
    public void The_second_process_gets_the_same_arguments_as_a_list_and_the_collector_settings()
    {
        // An empty argument, a space, quotes and shell characters would be lost or changed if the
        // arguments were joined into one command string. They survive only as separate list
        // entries with no shell in between.
        string[] args = ["battle", "simulate", "a file.json", "", "\"quoted\"", "$(rm -rf x); echo", "--jobs", "4"];
        var dotnet = EveryCoreRestart.StartInfo("/usr/share/dotnet/dotnet", "/opt/tools/merge-battle-tools.dll", args);
        Assert.Equal("/usr/share/dotnet/dotnet", dotnet.FileName);
        Assert.False(dotnet.UseShellExecute);
        // The dotnet host has to be told which assembly to run, so the path of the dll goes ahead
        // of the user's arguments.
        string[] withAssembly = ["/opt/tools/merge-battle-tools.dll", .. args];
        Assert.Equal(withAssembly, dotnet.ArgumentList);
        Assert.Equal("1", dotnet.Environment[EveryCoreRestart.Guard]);
        Assert.All(EveryCoreRestart.Settings, s => Assert.Equal(s.value, dotnet.Environment[s.name]));
        // With nothing redirected the second process inherits the first one's streams, so its
        // input and output reach the user directly.
        Assert.False(dotnet.RedirectStandardInput || dotnet.RedirectStandardOutput || dotnet.RedirectStandardError);

        // The tools' own launcher takes the arguments alone.
        var launcher = EveryCoreRestart.StartInfo(@"C:\tools\merge-battle-tools.exe", @"C:\tools\merge-battle-tools.dll", args);
        Assert.Equal(args, launcher.ArgumentList);
    }

    [Fact]
    public void The_settings_are_those_of_the_props_file()
    {
        var props = XDocument.Load(Path.Combine(Repository.Root, "build", "ManyBattles.props"));
        // Single throws when the property is absent or present twice, so a renamed setting fails
        // here instead of being compared as empty.
        string Prop(string name) => props.Descendants(name).Single().Value.Trim();
        // MSBuild writes switches as true or false while the runtime's variables take 1 or 0:
        // "true" becomes "1", and any other text passes unchanged.
        static string Flag(string v) => v == "true" ? "1" : v == "false" ? "0" : v;
        var expected = new Dictionary<string, string>
        {
            ["DOTNET_gcServer"] = Flag(Prop("ServerGarbageCollection")),
            ["DOTNET_gcConcurrent"] = Flag(Prop("ConcurrentGarbageCollection")),
            ["DOTNET_GCDynamicAdaptationMode"] = Prop("GarbageCollectionAdaptationMode"),
            ["DOTNET_GCRetainVM"] = Flag(Prop("RetainVMGarbageCollection")),
        };
        Assert.Equal(expected, EveryCoreRestart.Settings.ToDictionary(s => s.name, s => s.value));
        // The dictionary covers four settings. Counting the elements makes a fifth one in the
        // props file fail until it is added to the restart's settings and to this test.
        Assert.Equal(4, props.Descendants("PropertyGroup").Single().Elements().Count());
    }

    // ---- the real program, as a user starts it ------------------------------------------------

    private static ProcessStartInfo Tools(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts, so the tools
        // run on the same host as the tests; without it, dotnet is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The test run may itself carry these variables. Left in place, they would look like the
        // user's own choice or like a second process, and the restart under test would not happen.
        foreach (var (name, _) in EveryCoreRestart.Settings) info.Environment.Remove(name);
        info.Environment.Remove(EveryCoreRestart.Guard);
        return info;
    }

    private static (int code, string stdout, string stderr) Finish(Process p)
    {
        // Both reads begin before the wait. A process that fills a pipe nobody reads blocks on its
        // next write and would never exit, so waiting first could run into the two-minute limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the tools did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// One run has two good files and the other a good and a bad one. In the second the good file
    /// must still give its result line, while the exit code reports the bad input.
    /// </summary>
    [Fact]
    public void Results_messages_and_exit_codes_come_back_through_the_first_process()
    {
        var duel = Path.Combine(ContentPaths.BuiltIn, "battles", "duel.json");
        var bad = Path.Combine(dir, "bad.json");
        File.WriteAllText(bad, """{ "allies": [ { "kind": 99, "x": 0, "y": 0 } ], "enemies": [] }""");

        using var good = Process.Start(Tools("battle", "simulate", duel, duel, "--jobs", "2"))!;
        var (code, stdout, stderr) = Finish(good);
        Assert.Equal((0, ""), (code, stderr));
        Assert.Equal(2, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.StartsWith("{\"file\":", StringComparison.Ordinal)));

        using var broken = Process.Start(Tools("battle", "simulate", duel, bad, "--jobs", "2"))!;
        (code, stdout, stderr) = Finish(broken);
        Assert.Equal(Program.BadInput, code);
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Said once, by the process that played.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("bad.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_fighter_file_read_ahead_is_named_as_without_the_head_start()
    {
        File.WriteAllText(Path.Combine(dir, "fighters.json"), "{ \"allies\": [");
        var expected = new StringWriter();
        // The same command run in-process supplies the expected error text, so the comparison
        // below is exact and needs no copy of the wording here.
        Assert.Equal(Program.BadInput, Program.Run(["levels", "balance", "--from", "2", "--to", "3", "--runs", "1", "--content", dir], new StringWriter(), expected));

        using var p = Process.Start(Tools("levels", "balance", "--from", "2", "--to", "3", "--runs", "1", "--content", dir))!;
        var (code, stdout, stderr) = Finish(p);
        Assert.Equal((Program.BadInput, "", expected.ToString()), (code, stdout, stderr));
        Assert.Contains("fighters.json", stderr);
    }

    [Fact]
    public async Task Ctrl_C_stops_the_second_process_and_the_first_passes_on_how_it_ended()
    {
        // The children of a process are listed by Linux kernels built with that list.
        var self = Environment.ProcessId;
        // Where there is no second process to find, or no way to find it, the test returns early
        // and counts as passed. With one processor the tools do not start again.
        if (!OperatingSystem.IsLinux() || Environment.ProcessorCount < 2 || !File.Exists($"/proc/{self}/task/{self}/children")) return;
        var measured = Path.Combine(dir, LevelBalanceCommand.MeasuredFile);
        var before = File.ReadAllText(measured);
        // The range of 59 levels with 10000 runs each is there to keep the command busy, so that
        // the signal arrives in the middle of the work.
        using var parent = Process.Start(Tools("levels", "balance", "--from", "2", "--to", "60", "--runs", "10000", "--seed", "1", "--content", dir))!;
        var output = parent.StandardOutput.ReadToEndAsync();
        var errors = parent.StandardError.ReadToEndAsync();
        var child = WaitForChild(parent.Id);
        // Linux separates the entries of environ with NUL characters, so each part is one
        // NAME=value pair and can be matched whole.
        var environment = File.ReadAllText($"/proc/{child}/environ").Split('\0');
        Assert.Contains(EveryCoreRestart.Guard + "=1", environment);
        Assert.Contains("DOTNET_gcServer=1", environment);
        // Started once: the second process plays, it does not start a third.
        Thread.Sleep(500);
        Assert.Equal("", Children(child));

        // Signal 2 is SIGINT, what Ctrl+C sends. It goes to the first process alone, whereas a
        // terminal would signal the whole foreground group, so the second one ends only if the
        // first sees to it.
        Assert.Equal(0, Kill(parent.Id, 2));
        Assert.True(parent.WaitForExit(30_000), "the first process did not end after Ctrl+C");
        // Shells report a process ended by a signal as 128 plus the signal's number, here 130.
        Assert.Equal(128 + 2, parent.ExitCode);
        // A process that has ended but has not been collected by its parent keeps its /proc folder
        // with state Z, so that state counts as ended too.
        Assert.False(Directory.Exists($"/proc/{child}") && !File.ReadAllText($"/proc/{child}/stat").Contains(") Z ", StringComparison.Ordinal),
            "the second process still runs");
        Assert.Equal("", await output);
        await errors;
        // Stopped before the end: no measurement kept.
        Assert.Equal(before, File.ReadAllText(measured));
    }

    /// <summary>
    /// Reads the ids of the children started by the process's main thread, whose thread id equals
    /// the process id. The result is empty when there are none or when the process is gone.
    /// </summary>
    private static string Children(int pid)
    {
        var path = $"/proc/{pid}/task/{pid}/children";
        return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
    }

    private static int WaitForChild(int pid)
    {
        // 600 tries 50 ms apart give the first process about 30 seconds to start the second.
        for (var i = 0; i < 600; i++)
        {
            if (Children(pid).Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } c) return int.Parse(c);
            Thread.Sleep(50);
        }
        throw new TimeoutException("the tools did not start again");
    }

    /// <summary>
    /// Process.Kill in .NET ends a process outright with SIGKILL, which it cannot handle, so the C
    /// library's kill is called to send SIGINT. It returns 0 when the signal was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
