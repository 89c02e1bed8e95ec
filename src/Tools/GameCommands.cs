/*
 * Checks the command line and parses the script before any play starts, then hands both to
 * HeadlessPlay.Run and returns its result.
 */
using System.Globalization;
using MergeBattle.Engine;
using MergeBattle.Game;
using MergeBattle.Game.Scripting;

namespace MergeBattle.Tools;

/// <summary>The game played from a script, without a window.</summary>
public static class GameCommands
{
    /// <summary>
    /// Bad arguments leave as a UsageError, while a script with a syntax error is reported on
    /// stderr and returns BadInput.
    /// </summary>
    public static int Play(Arguments args, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        args.Expect(1, "--data-dir", "--seed", "--content", "--level");
        var dataDir = args.Value("--data-dir") ?? throw new UsageError("--data-dir is required (the game's data folder)");
        if (string.IsNullOrWhiteSpace(dataDir)) throw new UsageError("--data-dir: the path is empty");
        var content = args.Value("--content");
        if (content != null && !Directory.Exists(content)) throw new UsageError($"--content: no such folder \"{DebugLog.Escape(content)}\"");
        var seed = WholeNumber(args, "--seed", int.MinValue, int.MaxValue);
        var level = WholeNumber(args, "--level", 0, LevelSelect.MaxLevel);

        // A lone "-" means standard input, so a file of that name has to be given as "./-".
        // Messages use the escaped name; the file is opened by the raw one.
        var source = args[0];
        var scriptName = source == "-" ? "standard input" : DebugLog.Escape(source);
        if (source != "-" && !File.Exists(source)) throw new UsageError($"no such actions file \"{scriptName}\"");
        string script;
        try { script = source == "-" ? ScriptParser.Read(stdin) : ScriptParser.ReadFile(source); }
        catch (ScriptSyntaxError e)
        {
            stderr.WriteLine(scriptName + " " + e.Message);
            return Program.BadInput;
        }

        var launch = new LaunchOptions
        {
            DataDirectory = Path.GetFullPath(dataDir),
            ContentDirectory = content == null ? null : Path.GetFullPath(content),
            Seed = seed,
            Level = level,
        };
        return HeadlessPlay.Run(launch, script, stdout, stderr, scriptName);
    }

    /// <summary>
    /// Null means the option was not given, which keeps it distinct from an explicit 0.
    /// </summary>
    private static int? WholeNumber(Arguments args, string name, int min, int max)
    {
        var text = args.Value(name);
        if (text == null) return null;
        // Only a leading sign is allowed: "+5" parses, but " 5", "5.0" and "1,000" fail, as does a
        // number too large for an int. For --level, "-1" parses and is then refused as below 0.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new UsageError($"{name}: expected a whole number from {min} to {max}, got \"{text}\"");
        return v;
    }
}
