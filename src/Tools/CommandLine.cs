using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Tools;

/// <summary>The tools' one command tree on System.CommandLine: the parser, the help of every command
/// and the completions a shell asks for. Every mistake on the command line comes out as one plain
/// line naming the command, what is wrong and its usage, and exit code 2.</summary>
public sealed partial class CommandLine
{
    public const string Exe = "merge-battle-tools";

    /// <summary>A command declared by its usage line (arguments in capitals, options in brackets when
    /// they may be left out); one that talks back on the error stream or reads standard input takes
    /// <see cref="Streams"/>.</summary>
    public sealed record Entry(string Name, string Usage, string Description, Func<Arguments, TextWriter, int>? Run,
        Func<Arguments, TextWriter, TextWriter, TextReader, int>? Streams = null);

    private readonly RootCommand root;
    private readonly TextWriter stdout, stderr;
    private readonly TextReader stdin;
    private readonly Dictionary<Command, string> usages = new();

    public CommandLine(IEnumerable<Entry> entries, IReadOnlyDictionary<string, string> groups, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        this.stdout = stdout;
        this.stderr = stderr;
        this.stdin = stdin;
        root = new RootCommand(
            "Designer tools for Merge Battle: battles without a window, the data files, scripted play, saved games and level authoring.\n" +
            "Exit codes: 0 done, 1 it could not be done (a script step failed, no saved game, a level out of range),\n" +
            "2 a bad file or option; one line on standard error says why.");
        foreach (var e in entries) Leaf(Group(e.Name.Split(' ')[0], groups), e);
        root.Subcommands.Add(LevelCommands.Build(stdout, stderr));
        root.Subcommands.Add(Completion());
    }

    public int Run(string[] args)
    {
        if (args.Length == 0) args = ["--help"];
        else if (args[0] == "help") args = [.. args[1..], "--help"];
        // No @file expansion: a file name is a file name.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var problem = Problem(parsed);
        if (problem != null)
        {
            stderr.WriteLine(problem);
            return Program.BadInput;
        }
        var command = parsed.CommandResult.Command;
        try
        {
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (UsageError e)
        {
            stderr.WriteLine(Usage(command, e.Message));
            return Program.BadInput;
        }
        catch (BattleFileError e)
        {
            stderr.WriteLine(Program.OneLine(e.Message));
            return Program.BadInput;
        }
        catch (ContentError e)
        {
            stderr.WriteLine(Program.OneLine(e.Message));
            return Program.BadInput;
        }
    }

    /// <summary>The command's path from the top ("levels set").</summary>
    public static string PathOf(Command c)
    {
        var words = new List<string>();
        for (Symbol? s = c; s is Command k and not RootCommand; s = k.Parents.FirstOrDefault()) words.Insert(0, k.Name);
        return string.Join(' ', words);
    }

    /// <summary>One line: the command, what is wrong, and how it is used.</summary>
    public string Usage(Command c, string message)
    {
        var path = PathOf(c);
        return c.Subcommands.Count > 0 || c is RootCommand
            ? $"{(path.Length > 0 ? path + ": " : "")}{Program.OneLine(message)} (see {Exe} {path} --help)".Replace("  ", " ")
            : $"{path}: {Program.OneLine(message)} (usage: {Exe} {path} {UsageLine(c)})";
    }

    private string UsageLine(Command c)
    {
        if (usages.TryGetValue(c, out var u)) return u;
        var parts = c.Arguments.Select(a => a.Arity.MaximumNumberOfValues > 1 ? a.Name + "..." : a.Name).ToList();
        foreach (var o in c.Options)
        {
            if (o is System.CommandLine.Help.HelpOption || o.Hidden) continue;
            var value = o.ValueType == typeof(bool) ? "" : " " + (o.HelpName ?? "VALUE");
            parts.Add(o.Required ? o.Name + value : $"[{o.Name}{value}]");
        }
        return usages[c] = string.Join(' ', parts);
    }

    // ---- what went wrong, in plain words --------------------------------------------------------

    private string? Problem(ParseResult p)
    {
        // Help and completions are asked for, whatever else the line holds.
        if (p.Action is CommandLineAction { ClearsParseErrors: true }) return null;
        var command = p.CommandResult.Command;
        if (command.Subcommands.Count > 0 && command.Action == null)
        {
            var first = p.UnmatchedTokens.FirstOrDefault();
            var path = PathOf(command);
            if (command is RootCommand) return $"unknown command \"{first}\"; try --help";
            var has = string.Join(", ", command.Subcommands.Where(s => !s.Hidden).Select(s => s.Name));
            return first == null
                ? $"{path}: missing command; {path} has: {has} (see {Exe} {path} --help)"
                : $"unknown command \"{path} {first}\"; {path} has: {has}";
        }
        // The parser keeps a repeated option's last value, even one left without its value
        // ("--data-dir A --data-dir"), so which one counts would be a guess: say so instead.
        if (Repeated(p) is { } twice) return twice + ": given more than once";
        if (p.Errors.Count == 0) return null;
        string message;
        if (p.UnmatchedTokens.Count > 0)
        {
            var t = p.UnmatchedTokens[0];
            message = LooksLikeOption(t) ? $"unknown option {t}" : $"unexpected argument \"{t}\"";
        }
        else
        {
            // A bad value says more than a value left out.
            var e = p.Errors.FirstOrDefault(x => x.SymbolResult is { Tokens.Count: > 0 }) ?? p.Errors[0];
            message = e.SymbolResult switch
            {
                OptionResult { Tokens.Count: 0 } o => $"{o.Option.Name} needs a value",
                ArgumentResult { Tokens.Count: 0, Parent: OptionResult o } => $"{o.Option.Name} needs a value",
                ArgumentResult { Tokens.Count: 0 } a => "missing argument " + a.Argument.Name,
                OptionResult { Tokens.Count: > 1 } o => $"{o.Option.Name} is given more than once",
                _ => e.Message,
            };
        }
        return Usage(command, message);
    }

    private static string? Repeated(ParseResult p)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (Symbol? s = p.CommandResult.Command; s is Command c; s = c.Parents.FirstOrDefault())
            foreach (var o in c.Options)
                foreach (var name in o.Aliases.Prepend(o.Name))
                    options.TryAdd(name, o.Name);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in p.Tokens)
            if (t.Type == TokenType.Option && options.TryGetValue(t.Value, out var name) && !seen.Add(name))
                return t.Value;
        return null;
    }

    /// <summary>"--x" or "-x", but not "-" (standard input) or a negative number.</summary>
    private static bool LooksLikeOption(string t) =>
        t.Length > 1 && t[0] == '-' && !double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    // ---- building the tree ------------------------------------------------------------------------

    private Command Group(string name, IReadOnlyDictionary<string, string> groups)
    {
        var g = root.Subcommands.FirstOrDefault(c => c.Name == name);
        if (g != null) return g;
        g = new Command(name, groups.TryGetValue(name, out var d) ? d : "");
        root.Subcommands.Add(g);
        return g;
    }

    [GeneratedRegex(@"\[(--[a-z-]+)(?: ([A-Z][A-Z|.]*))?\]|(--[a-z-]+)(?: ([A-Z][A-Z|.]*))?|([A-Z][A-Z|.]*)")]
    private static partial Regex UsagePart();

    private void Leaf(Command group, Entry e)
    {
        var c = new Command(e.Name.Split(' ')[1], e.Description);
        var arguments = new List<Argument>();
        var options = new List<Option>();
        foreach (Match m in UsagePart().Matches(e.Usage))
        {
            if (m.Groups[5].Success)
            {
                var name = m.Groups[5].Value;
                Argument a = name.EndsWith("...", StringComparison.Ordinal)
                    ? new Argument<string[]>(name) { Arity = ArgumentArity.OneOrMore }
                    : new Argument<string>(name);
                // An option this command does not take is not a file name.
                a.Validators.Add(r =>
                {
                    if (r.Tokens.FirstOrDefault(t => LooksLikeOption(t.Value)) is { } t) r.AddError($"unknown option {t.Value}");
                });
                arguments.Add(a);
                c.Arguments.Add(a);
                continue;
            }
            var option = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[3].Value;
            var valueName = m.Groups[1].Success ? m.Groups[2] : m.Groups[4];
            Option o = valueName.Success
                ? new Option<string>(option) { HelpName = valueName.Value, Arity = ArgumentArity.ExactlyOne }
                : new Option<bool>(option);
            options.Add(o);
            c.Options.Add(o);
        }
        usages[c] = e.Usage;
        c.SetAction(r =>
        {
            var positional = new List<string>();
            foreach (var a in arguments)
                switch (r.GetResult(a)?.GetValueOrDefault<object>())
                {
                    case string s: positional.Add(s); break;
                    case string[] many: positional.AddRange(many); break;
                }
            var given = new Dictionary<string, string?>();
            foreach (var o in options)
                if (r.GetResult(o) is { Implicit: false } result)
                    given[o.Name] = o is Option<string> ? result.GetValueOrDefault<string>() : null;
            var args = new Arguments(e.Name, positional, given);
            return e.Streams != null ? e.Streams(args, stdout, stderr, stdin) : e.Run!(args, stdout);
        });
        group.Subcommands.Add(c);
    }

    /// <summary>completion bash|zsh: the script that makes the shell complete commands, options and
    /// their values through the parser's own suggestions.</summary>
    private Command Completion()
    {
        var shell = new Argument<string>("SHELL") { Description = "bash or zsh" };
        shell.CompletionSources.Add("bash", "zsh");
        var c = new Command("completion", "Prints the shell script that completes the tools' commands and options: eval \"$(merge-battle-tools completion bash)\".") { shell };
        c.SetAction(r =>
        {
            var s = r.GetValue(shell);
            if (s is not ("bash" or "zsh")) throw new UsageError($"\"{s}\" is not a shell this knows (bash or zsh)");
            if (s == "zsh") stdout.WriteLine("autoload -U +X bashcompinit && bashcompinit");
            // The parser answers "[suggest:N] LINE" with one completion a line for the word at N.
            stdout.WriteLine($$"""
                _merge_battle_tools() {
                    local IFS=$'\n'
                    # The line as the parser knows it: the program by its own name, however it was typed.
                    local rest="${COMP_LINE#"${COMP_WORDS[0]}"}"
                    local point=$(( COMP_POINT - ${#COMP_WORDS[0]} + {{Exe.Length}} ))
                    COMPREPLY=( $(command "${COMP_WORDS[0]}" "[suggest:$point]" "{{Exe}}$rest" 2>/dev/null) )
                }
                complete -o default -F _merge_battle_tools {{Exe}}
                """);
            return Program.Ok;
        });
        return c;
    }

    /// <summary>Suggestions for the word at <paramref name="position"/> of <paramref name="line"/>, as a shell gets them.</summary>
    public IEnumerable<string> Suggest(string line, int position) =>
        root.Parse(line).GetCompletions(position).Select(c => c.Label);
}
