using MergeBattle.Engine.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Tools;

/// <summary>The designers' command line: battle simulation and balance reports, and later level authoring.</summary>
public static class Program
{
    public const int Ok = 0, Failed = 1, BadInput = 2;

    private static readonly Command[] Commands =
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

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, TextReader? stdin = null)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Help(stdout, args.Length > 1 ? string.Join(' ', args[1..]) : null);
            return Ok;
        }
        if (args[0] == "levels") return LevelCommands.Run(args[1..], stdout, stderr);
        foreach (var c in Commands)
        {
            var words = c.Name.Split(' ');
            if (args.Length < words.Length || !words.SequenceEqual(args[..words.Length])) continue;
            var rest = args[words.Length..];
            if (rest.Contains("--help") || rest.Contains("-h"))
            {
                Help(stdout, c.Name);
                return Ok;
            }
            try
            {
                var arguments = new Arguments(c.Name, rest);
                return c.Streams != null ? c.Streams(arguments, stdout, stderr, stdin ?? Console.In) : c.Run!(arguments, stdout);
            }
            catch (UsageError e)
            {
                stderr.WriteLine($"{c.Name}: {e.Message} (usage: merge-battle-tools {c.Name} {c.Usage})");
                return BadInput;
            }
            catch (BattleFileError e)
            {
                stderr.WriteLine(OneLine(e.Message));
                return BadInput;
            }
            catch (ContentError e)
            {
                stderr.WriteLine(OneLine(e.Message));
                return BadInput;
            }
        }
        var known = Commands.Where(c => c.Name.StartsWith(args[0] + " ", StringComparison.Ordinal)).Select(c => c.Name).ToList();
        stderr.WriteLine(known.Count > 0
            ? $"unknown command \"{string.Join(' ', args)}\"; {args[0]} has: {string.Join(", ", known.Select(k => k[(args[0].Length + 1)..]))}"
            : $"unknown command \"{args[0]}\"; try --help");
        return BadInput;
    }

    /// <summary>Folds a message onto one line, so each error the tools print stays one line of output.</summary>
    internal static string OneLine(string s) => s.Replace("\r", " ").Replace("\n", " ");

    private static void Help(TextWriter o, string? topic)
    {
        var shown = Commands.Where(c => topic == null || c.Name.StartsWith(topic, StringComparison.Ordinal)).ToList();
        if (shown.Count == 0) shown = Commands.ToList();
        o.WriteLine("merge-battle-tools: designer tools for Merge Battle");
        o.WriteLine();
        foreach (var c in shown)
        {
            o.WriteLine($"  {c.Name} {c.Usage}");
            foreach (var line in c.Description.Split('\n')) o.WriteLine("      " + line);
            o.WriteLine();
        }
        o.WriteLine("  levels COMMAND\n      Level authoring: generate, set, validate, show, list, preview, balance, tune (merge-battle-tools levels --help).\n");
        o.WriteLine("Exit codes: 0 done, 1 it could not be done (a script step failed, no saved game), 2 a bad file or option;");
        o.WriteLine("one line on stderr says why.");
    }

    /// <summary>A command; one that talks back on the error stream or reads standard input takes <see cref="Streams"/>.</summary>
    private sealed record Command(string Name, string Usage, string Description, Func<Arguments, TextWriter, int>? Run,
        Func<Arguments, TextWriter, TextWriter, TextReader, int>? Streams = null);
}

/// <summary>A wrong command line: unknown option, missing value or argument.</summary>
public sealed class UsageError(string message) : Exception(message);

/// <summary>The words after a command: positional arguments, flags and options with a value.</summary>
public sealed class Arguments
{
    private readonly List<string> positional = new();
    private readonly Dictionary<string, string?> options = new();

    public Arguments(string command, string[] args)
    {
        Command = command;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) { positional.Add(a); continue; }
            var eq = a.IndexOf('=');
            if (eq > 0) options[a[..eq]] = a[(eq + 1)..];
            else options[a] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && IsValued(a) ? args[++i] : null;
        }
    }

    public string Command { get; }

    private static bool IsValued(string option) => option is "--content" or "--data-dir" or "--seed" or "--level" or "--jobs";

    /// <summary>Fails on any option not in <paramref name="known"/> and on a wrong count of arguments.</summary>
    public void Expect(int positionalCount, params string[] known)
    {
        foreach (var k in options.Keys)
            if (!known.Contains(k)) throw new UsageError($"unknown option {k}");
        if (positional.Count < positionalCount) throw new UsageError("missing argument");
        if (positional.Count > positionalCount) throw new UsageError($"unexpected argument \"{positional[positionalCount]}\"");
    }

    /// <summary>As <see cref="Expect"/>, for commands that take one or more arguments.</summary>
    public void ExpectAtLeast(int positionalCount, params string[] known)
    {
        foreach (var k in options.Keys)
            if (!known.Contains(k)) throw new UsageError($"unknown option {k}");
        if (positional.Count < positionalCount) throw new UsageError("missing argument");
    }

    public int Count => positional.Count;
    public string this[int i] => positional[i];
    public bool Flag(string name) => options.ContainsKey(name);

    public string? Value(string name)
    {
        if (!options.TryGetValue(name, out var v)) return null;
        return v ?? throw new UsageError($"{name} needs a value");
    }
}
