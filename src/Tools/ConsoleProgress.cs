using Spectre.Console;

namespace MergeBattle.Tools;

/// <summary>A progress bar on the terminal for runs that take a while; nothing at all when the
/// output goes to a file, a pipe or a test, so what is printed stays plain data.</summary>
public static class ConsoleProgress
{
    /// <summary>Runs <paramref name="work"/>, which calls its argument once per finished step (from any thread).</summary>
    public static void Run(TextWriter stdout, string title, int steps, Action<Action> work)
    {
        // The bar goes to standard error, so standard output keeps only the results.
        if (!ReferenceEquals(stdout, Console.Out) || Console.IsErrorRedirected || steps <= 1)
        {
            work(() => { });
            return;
        }
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        if (!console.Profile.Capabilities.Interactive)
        {
            work(() => { });
            return;
        }
        console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask(title, maxValue: steps);
                work(() => task.Increment(1));
            });
    }
}
