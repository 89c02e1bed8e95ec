using System.Diagnostics;
using System.Runtime.CompilerServices;
using MergeBattle.Tests;

namespace MergeBattle.Desktop.Tests;

/// <summary>Starts the built desktop program as the player would, and collects what it printed.</summary>
public static class ProgramRunner
{
    public sealed record Outcome(int ExitCode, string Output, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The program's own build output (same configuration as these tests), else the copy beside the tests.</summary>
    public static string ProgramPath()
    {
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "MergeBattle.slnx"))) continue;
            var built = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", "merge-battle.dll");
            if (File.Exists(built)) return built;
            break;
        }
        var beside = Path.Combine(here, "merge-battle.dll");
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException("The desktop program is not built: merge-battle.dll not found");
    }

    public static Outcome Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    public static Outcome Run(TimeSpan timeout, Action<ProcessStartInfo>? setUp, params string[] args)
    {
        using var p = Start(setUp, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"merge-battle {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the program and leaves it running.</summary>
    public static Process Start(params string[] args) => Start(null, args);

    public static Process Start(Action<ProcessStartInfo>? setUp, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath());
        foreach (var a in args) info.ArgumentList.Add(a);
        // The program must never fall back to the player's real data folder in a test, nor keep
        // its start records and checked-data records in the player's cache.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "merge-battle-tests-xdg");
        info.Environment["XDG_CACHE_HOME"] = TestCache.Folder;
        setUp?.Invoke(info);
        return Process.Start(info)!;
    }
}

/// <summary>A test that needs a display: skipped, saying why, when DISPLAY is not set. The runner
/// prints a skip's reason only at detailed verbosity, so the reason also goes into the test's name.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerMemberName] string test = "")
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Skip = "No display (DISPLAY is not set): run under xvfb-run, as .ci/run does";
        DisplayName = test + " (skipped: " + Skip + ")";
    }
}

/// <summary>A temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("merge-battle-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
