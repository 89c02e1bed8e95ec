using System.CommandLine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Tools;

/// <summary>The designers' command line: battle simulation and balance reports, scripted play, saved
/// games and level authoring, all on one System.CommandLine tree (its help, its completions).</summary>
public static class Program
{
    /// <summary>
    /// LevelCommands and LevelPreview return these codes too, and Help prints their meaning, so the
    /// numbers and that text must change together.
    /// </summary>
    public const int Ok = 0, Failed = 1, BadInput = 2;

    // Each line's usage is also its declaration: the arguments and options the command takes.
    private static readonly CommandLine.Entry[] Commands =
    [
        new("battle simulate", "FILE|FOLDER... [--trace] [--jobs N] [--content DIR]",
            "Plays the armies of FILE headless at 60 frames a second and prints the result as JSON;\n" +
            "--trace adds every mode change, hit, death, shot and effect in the order they happened.\n" +
            "Several files (a folder stands for its *.json files) print one line each, in order, with\n" +
            "a \"file\" field first; --jobs N plays N battles at once (results as if played one by one).",
            BattleCommands.Simulate),
        new("content check", "[--content DIR]",
            "Loads every data file and builds every fighter, projectile and effect from it; names the first fault.",
            BattleCommands.Check),
        new("game play", "--data-dir DIR [--seed N] [--content DIR] [--level N] ACTIONS",
            "Plays the game headless at 60 frames a second from the actions in the file ACTIONS (- reads\n" +
            "standard input), one a line, # starts a comment. Each \"state\" prints the game as one JSON line.\n" +
            "Actions: " + string.Join(", ", MergeBattle.Game.Scripting.ScriptParser.Words[..8]) + ",\n" +
            string.Join(", ", MergeBattle.Game.Scripting.ScriptParser.Words[8..17]) + ",\n" +
            string.Join(", ", MergeBattle.Game.Scripting.ScriptParser.Words[17..]) + ".\n" +
            "--level N starts at level N with a new game and leaves the save alone.",
            null, GameCommands.Play),
        new("save show", "--data-dir DIR",
            "Prints the saved game of the data folder, indented (the folder is only read).",
            null, SaveCommands.Show),
        new("save export", "--data-dir DIR FILE",
            "Writes the saved game of the data folder to FILE, as stored.",
            null, SaveCommands.Export),
        new("save import", "--data-dir DIR FILE",
            "Checks the saved game in FILE and stores it in the data folder (close the game first).\n" +
            "A bad record is refused with one line naming the key, exit 2, and nothing is stored.",
            null, SaveCommands.Import),
        new("save backups", "--data-dir DIR",
            "Lists the backups of the saved game, newest first: one is kept each time the level changes\n" +
            "and before every restore (the last ten stay). The folder is only read.",
            null, SaveBackupCommands.List),
        new("save restore", "--data-dir DIR N",
            "Brings backup N back as the saved game (close the game first); the game it replaces is kept\n" +
            "as the newest backup, so a restore can be undone the same way.",
            null, SaveBackupCommands.Restore),
        new("battle report", "[--content DIR]",
            "Prints a balance table of every allied kind and enemy template: health, damage, damage per second, power.",
            BattleCommands.Report),
    ];

    // What each group of commands is for, in the help's list.
    private static readonly Dictionary<string, string> Groups = new()
    {
        ["battle"] = "Battles without a window: simulate, report",
        ["content"] = "The designer data: check",
        ["game"] = "The game without a window: play",
        ["save"] = "The saved game of a data folder: show, export, import, backups, restore",
    };

    public static int Main(string[] args)
    {
        try { return EveryCoreRestart.Run(args, Console.Error) ?? Run(args, Console.Out, Console.Error); }
        catch (IOException e)
        {
            // Standard output on a full disk or a file that cannot be written: one line, not a crash.
            try { Console.Error.WriteLine("merge-battle-tools: " + OneLine(e.Message)); } catch (IOException) { }
            return Failed;
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, TextReader? stdin = null) =>
        new CommandLine(Commands, Groups, stdout, stderr, stdin ?? Console.In).Run(args);

    /// <summary>Folds a message onto one line, so each error the tools print stays one line of output.</summary>
    internal static string OneLine(string s) => Engine.DebugLog.Escape(s.Replace("\r", " ").Replace("\n", " "), 2000);
}

/// <summary>A wrong command line: unknown option, missing value or argument.</summary>
public sealed class UsageError(string message) : Exception(message);

/// <summary>What the parser found for one command: its positional arguments and the options given.</summary>
public sealed class Arguments
{
    private readonly List<string> positional;
    private readonly Dictionary<string, string?> options;

    public Arguments(string command, List<string> positional, Dictionary<string, string?> options)
    {
        Command = command;
        this.positional = positional;
        this.options = options;
    }

    public string Command { get; }

    /// <summary>Fails on any option not in <paramref name="known"/> and on a wrong count of arguments.</summary>
    public void Expect(int positionalCount, params string[] known)
    {
        ExpectAtLeast(positionalCount, known);
        if (positional.Count > positionalCount) throw new UsageError($"unexpected argument \"{positional[positionalCount]}\"");
    }

    /// <summary>As <see cref="Expect"/>, for commands that take one or more arguments.</summary>
    public void ExpectAtLeast(int positionalCount, params string[] known)
    {
        foreach (var k in options.Keys)
            if (!known.Contains(k)) throw new UsageError($"unknown option {k}");
        // There is no upper limit here, so callers go through the positions up to Count.
        if (positional.Count < positionalCount) throw new UsageError("missing argument");
    }

    public int Count => positional.Count;
    public string this[int i] => positional[i];
    public bool Flag(string name) => options.ContainsKey(name);

    /// <summary>
    /// Returns null when the option was not given, so the caller can apply a default, but throws
    /// when it was given without a value.
    /// </summary>
    public string? Value(string name)
    {
        if (!options.TryGetValue(name, out var v)) return null;
        return v ?? throw new UsageError($"{name} needs a value");
    }
}
