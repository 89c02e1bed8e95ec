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
        if (parsed.IconPath is { } icon)
        {
            if (WindowIcon.Write(icon, 256)) return ExitCode.Ok;
            Console.Error.WriteLine($"merge-battle: --write-icon: cannot write \"{icon}\"");
            return ExitCode.Failure;
        }
        if (parsed.Error != null)
        {
            Console.Error.WriteLine("merge-battle: " + parsed.Error + " (see --help)");
            return ExitCode.Usage;
        }
        return new DesktopHost(parsed.Options!).Run();
    }
}
