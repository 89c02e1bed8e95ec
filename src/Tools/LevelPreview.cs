using System.Diagnostics;
using System.Globalization;

namespace MergeBattle.Tools;

/// <summary>levels preview: the desktop game draws its level-preview scene (the level's area, the
/// board and the formation on the enemy half) and writes the picture. Without a display it runs
/// itself under a virtual one when xvfb-run is there.</summary>
public static class LevelPreview
{
    public static int Run(string contentDirectory, int level, string png, TextWriter stdout, TextWriter stderr)
    {
        // The file is checked here, so a broken one is named in one line before any window opens.
        int entry;
        using (var ws = LevelWorkspace.Open(contentDirectory, 1)) entry = ws.Data.EntryIndexFor(level);
        var folder = Path.GetDirectoryName(Path.GetFullPath(png))!;
        if (!Directory.Exists(folder)) throw new UsageError($"--png: the folder {folder} does not exist");
        var desktop = Path.Combine(AppContext.BaseDirectory, "merge-battle.dll");
        if (!File.Exists(desktop))
        {
            stderr.WriteLine("levels preview: the desktop game is not beside the tools (" + desktop + ")");
            return Program.Failed;
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "mb-preview-" + Guid.NewGuid().ToString("N"));
        // The desktop's own launcher when it was built beside the tools, else the dotnet host on its library.
        var launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "merge-battle.exe" : "merge-battle");
        var args = new List<string>();
        string program;
        if (File.Exists(launcher)) program = launcher;
        else
        {
            program = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            args.Add(desktop);
        }
        args.AddRange(new List<string>
        {
            "--scene", "level-preview", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--screenshot", Path.GetFullPath(png), "--frames", "5", "--window", "1080x1920", "--content", Path.GetFullPath(contentDirectory), "--data-dir", dataDir,
        });
        ProcessStartInfo start;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var xvfb = FindOnPath("xvfb-run");
            if (xvfb == null)
            {
                stderr.WriteLine("levels preview: no display, and xvfb-run is not installed to make one (apt-get install xvfb)");
                return Program.Failed;
            }
            start = new ProcessStartInfo(xvfb) { ArgumentList = { "-a", "-s", "-screen 0 1200x2000x24", program } };
        }
        else start = new ProcessStartInfo(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(png))
            {
                stderr.WriteLine($"levels preview: the desktop game could not draw level {level}: " + Program.OneLine(errors.Trim().Length > 0 ? errors.Trim() : output.Result.Trim()));
                return Program.Failed;
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        stdout.WriteLine(entry == level ? $"level {level} drawn to {png}" : $"level {level} (it plays entry {entry}) drawn to {png}");
        return Program.Ok;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
