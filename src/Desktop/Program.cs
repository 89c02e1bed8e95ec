namespace MergeBattle.Desktop;

public static class Program
{
    public static int Main(string[] args)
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
        if (parsed.Error != null)
        {
            Console.Error.WriteLine("merge-battle: " + parsed.Error + " (see --help)");
            return ExitCode.Usage;
        }
        // What this start compiles is recorded for the next (see StartProfile); reading the last
        // record takes a moment the window need not wait for.
        Task.Run(() => StartProfile.Begin());
        return new DesktopHost(parsed.Options!).Run();
    }
}
