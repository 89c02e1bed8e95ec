namespace MergeBattle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any other thread allocates (see NativeHeap).
        NativeHeap.OneHeap();
        // Before anything that takes time: a signal from here on ends the game cleanly.
        QuitSignals.Listen();
        try { return Run(args); }
        catch (IOException e)
        {
            // The terminal's output on a full disk or a closed file: one line, not a crash.
            try { Console.Error.WriteLine("merge-battle: " + Engine.DebugLog.Escape(e.Message)); } catch (IOException) { }
            return ExitCode.Failure;
        }
    }

    private static int Run(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Help)
        {
            Console.Out.Write(CommandLineParser.HelpText());
            return ExitCode.Ok;
        }
        if (parsed.Version)
        {
            Console.Out.WriteLine(CommandLineParser.VersionText());
            return ExitCode.Ok;
        }
        if (parsed.IconPath is { } icon)
        {
            var why = Engine.Content.FileGuard.OutputProblem(icon);
            if (why == null && WindowIcon.Write(icon, 256)) return ExitCode.Ok;
            Console.Error.WriteLine($"merge-battle: --write-icon: cannot write \"{Engine.DebugLog.Escape(icon)}\"" + (why == null ? "" : ": it " + why));
            return ExitCode.Failure;
        }
        if (parsed.Error != null)
        {
            Console.Error.WriteLine("merge-battle: " + Engine.DebugLog.Escape(parsed.Error, 1000) + " (see --help)");
            return ExitCode.Usage;
        }
        if (QuitSignals.Requested) return ExitCode.Ok;
        return new DesktopHost(parsed.Options!).Run();
    }
}
