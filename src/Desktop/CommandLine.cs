using System.CommandLine;
using System.Globalization;
using MergeBattle.Engine;
using MergeBattle.Game;
using MergeBattle.Game.Scripting;

namespace MergeBattle.Desktop;

/// <summary>Everything the desktop program was asked for.</summary>
public sealed record DesktopOptions
{
    public required string DataDirectory { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Frames to draw before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? BattleFile { get; init; }
    public string? ServicesFile { get; init; }
    public bool NewGame { get; init; }
    public string? ContentDirectory { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Only the one line saying when the first frame was shown, for timing starts as a
    /// player has them (--verbose also turns on the window's and the sound's own notes).</summary>
    public bool StartNote { get; init; }
    /// <summary>A play script to run in the window (checked when the command line is read).</summary>
    public string? ActionsFile { get; init; }
    public IReadOnlyList<ScriptAction>? Actions { get; init; }
    /// <summary>Designer's level select: a new game at this level, the save untouched.</summary>
    public int? Level { get; init; }
    /// <summary>Smoothed edges: chosen by the graphics driver unless forced.</summary>
    public Multisampling Msaa { get; init; }
    /// <summary>A scripted run draws only the frames its screenshots take; the game steps every frame as ever.</summary>
    public bool DrawShotsOnly { get; init; }

    /// <summary>Screenshots, counted runs and play scripts step a fixed 1/60 s so the picture does not
    /// depend on the machine.</summary>
    public bool Scripted => Frames != null || Actions != null;

    /// <summary>
    /// Copies what the game itself needs; window size, frames, script and smoothing stay with the
    /// desktop side. A new option meant for the game has to be added here too, or it is silently
    /// lost.
    /// </summary>
    public LaunchOptions ToLaunchOptions() => new()
    {
        DataDirectory = DataDirectory,
        ContentDirectory = ContentDirectory,
        Seed = Seed,
        BattleFile = BattleFile,
        Scene = Scene,
        ServicesFile = ServicesFile,
        NewGame = NewGame,
        Level = Level,
    };
}

/// <summary>The outcome of reading the command line: options, a one-line error, or help to print.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, string? Error, bool Help, bool Version = false)
{
    /// <summary>Where to write the game's icon as PNG, then exit (the release's desktop icon).</summary>
    public string? IconPath { get; init; }
}

/// <summary>Reads the command line. Values are checked here, so a bad one is reported in plain words
/// before anything starts.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Applies to --screenshot without --frames, and is quoted in the help text of --frames.
    /// </summary>
    public const int DefaultFrames = 60;
    /// <summary>Set to 1, the same as --verbose (for a start without options).</summary>
    public const string VerboseVariable = "MERGE_BATTLE_VERBOSE";
    /// <summary>Set to 1, the first frame's time is printed and nothing else changes.</summary>
    public const string StartNoteVariable = "MERGE_BATTLE_START_NOTE";
    /// <summary>
    /// Used for the wording of the --window error; the test itself is in ScriptParser.TryParseSize,
    /// so taking the limits from there keeps message and test in step.
    /// </summary>
    private const int MinSide = ScriptParser.MinSide, MaxSide = ScriptParser.MaxSide;

    /// <summary>The keyboard shortcuts, as --help lists them.</summary>
    public const string KeysText =
        "Keys: B buys a melee fighter, R a ranged one, Space or Enter starts the battle,\n" +
        "Escape closes an open panel, F11 toggles full screen.";

    /// <summary>The help text, as printed by --help.</summary>
    public static string HelpText()
    {
        // The library's own help action writes the text: a real --help parse is invoked with its
        // output sent to a string, so the help is built from the same options that Read accepts.
        var output = new StringWriter();
        var config = new InvocationConfiguration { Output = output };
        Reader.Build().Parse(["--help"]).Invoke(config);
        return output.ToString();
    }

    /// <summary>
    /// The environment is passed in as a lookup, so a caller can substitute its own variables; null
    /// means those of the process. The result holds options, an error, or the help or version flag.
    /// </summary>
    public static CommandLineResult Parse(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var verbose = environment(VerboseVariable) == "1";
        // A plain start (most are) needs none of the parser's work, which costs a tenth of the
        // start (the options are not even made): every value is its default.
        var read = args.Length == 0
            ? new CommandLineResult(new DesktopOptions { DataDirectory = Path.GetFullPath(DataFolder.Default(environment)), Verbose = verbose }, null, false)
            : Reader.Read(args, environment, verbose);
        // Added after both paths, so the variable works with and without arguments. Errors, help
        // and version have no options and pass through unchanged.
        return environment(StartNoteVariable) == "1" && read.Options is { } options
            ? read with { Options = options with { StartNote = true } }
            : read;
    }

    /// <summary>The parser and its options, made only when a start has options to read.</summary>
    private static class Reader
    {
        private static readonly Option<string> DataDir = new("--data-dir") { Description = "Folder for the save, the log and the service files (default $XDG_DATA_HOME/merge-battle, else ~/.local/share/merge-battle)", HelpName = "DIR" };
        private static readonly Option<string> Window = new("--window") { Description = "Window size in pixels, 100 to 16384 each way (default 540x960)", HelpName = "WxH" };
        private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start full screen (F11 toggles; default a window)" };
        private static readonly Option<string> Seed = new("--seed") { Description = "Seed the random source for repeatable runs (default a new seed each run)", HelpName = "N" };
        private static readonly Option<string> Screenshot = new("--screenshot") { Description = "Draw the frames, write this PNG and exit", HelpName = "PATH" };
        private static readonly Option<string> Frames = new("--frames") { Description = $"Frames to draw before exiting (default {DefaultFrames} with --screenshot)", HelpName = "N" };
        private static readonly Option<string> Scene = new("--scene") { Description = "Open this scene first (default the loading screen, then battle; also battlefield, battle-sandbox, ads-demo, level-preview, loading, render-check)", HelpName = "NAME" };
        private static readonly Option<string> Battle = new("--battle") { Description = "Play the armies of this file in the battle sandbox", HelpName = "FILE" };
        private static readonly Option<string> Services = new("--services") { Description = "Advertisement and analytics settings file (default services.json in the data folder)", HelpName = "FILE" };
        private static readonly Option<bool> NewGame = new("--new-game") { Description = "Start a fresh game, the old save kept aside (default: go on with the save)" };
        private static readonly Option<string> Content = new("--content") { Description = "Folder of the designer data (default the built-in copy beside the program)", HelpName = "DIR" };
        private static readonly Option<bool> Verbose = new("--verbose") { Description = "Echo the log to the console (default off; MERGE_BATTLE_VERBOSE=1 turns it on)" };
        private static readonly Option<string> Actions = new("--actions") { Description = "Play the actions of this file in the window, then exit (see the README's Scripted play)", HelpName = "FILE" };
        private static readonly Option<string> Msaa = new("--msaa") { Description = "Smoothed edges: auto (on with a graphics card, off on a software renderer), on or off (default auto)", HelpName = "auto|on|off" };
        private static readonly Option<string> WriteIcon = new("--write-icon") { Description = "Write the game's icon (256x256 PNG) to this path and exit", HelpName = "PATH" };
        private static readonly Option<bool> DrawShotsOnly = new("--draw-shots-only") { Description = "With --actions or --screenshot: draw only the frames the screenshots take (fast runs for the pictures alone; default every frame)" };
        private static readonly Option<string> Level = new("--level") { Description = "Start a new game at this level; the save is neither read nor written (default: the saved level)", HelpName = "N" };

        public static RootCommand Build()
        {
            var root = new RootCommand("Merge Battle: buy fighters, merge equal ones, win the battle.\n\n" + KeysText);
            foreach (var o in new Option[] { DataDir, Window, Fullscreen, Seed, Screenshot, Frames, Scene, Battle, Services, NewGame, Content, Verbose, Actions, Level, Msaa, DrawShotsOnly, WriteIcon })
                root.Options.Add(o);
            return root;
        }

        public static CommandLineResult Read(string[] args, Func<string, string?> environment, bool verbose)
        {
            // "battle replay FILE": a kept battle (last-battle.json in the data folder) plays in the
            // sandbox, starting by itself, as "--battle FILE" does.
            if (args.Length >= 2 && args[0] == "battle" && args[1] == "replay")
            {
                if (args.Length < 3 || args[2].StartsWith('-'))
                    return Fail("battle replay: expected FILE, a kept battle such as last-battle.json in the data folder");
                args = ["--battle", args[2], .. args[3..]];
            }
            var root = Build();
            // No "@file" expansion: every value is taken literally, as typed.
            var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
            // The parser takes a repeated option's last value, even when that one lacks its value
            // ("--data-dir A --data-dir"), so which one counts would be a guess: say so instead.
            if (RepeatedOption(root, args) is { } twice) return Fail($"{twice}: given more than once");
            if (result.Errors.Count > 0) return Fail(OneLine(result.Errors[0].Message));
            if (args.Contains("--help") || args.Contains("-h") || args.Contains("-?")) return new CommandLineResult(null, null, true);
            if (args.Contains("--version")) return new CommandLineResult(null, null, false, true);
            if (result.UnmatchedTokens.Count > 0) return Fail("unknown argument: " + result.UnmatchedTokens[0]);
            if (result.GetValue(WriteIcon) is { } icon)
            {
                if (!icon.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    return Fail($"--write-icon: the icon is written as PNG, so the path must end in .png, got \"{icon}\"");
                return new CommandLineResult(null, null, false) { IconPath = Path.GetFullPath(icon) };
            }

            int width = 540, height = 960;
            if (result.GetValue(Window) is { } window && !TryParseSize(window, out width, out height))
                return Fail($"--window: expected WIDTHxHEIGHT between {MinSide} and {MaxSide} pixels, got \"{window}\"");

            int? seed = null;
            if (result.GetValue(Seed) is { } seedText)
            {
                if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    return Fail($"--seed: expected a whole number, got \"{seedText}\"");
                seed = s;
            }

            var screenshot = result.GetValue(Screenshot);
            if (screenshot != null && string.IsNullOrWhiteSpace(screenshot)) return Fail("--screenshot: the path is empty");
            if (screenshot != null && !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return Fail($"--screenshot: the picture is written as PNG, so the path must end in .png, got \"{screenshot}\"");
            int? frames = null;
            if (result.GetValue(Frames) is { } framesText)
            {
                if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                    return Fail($"--frames: expected a whole number of at least 1, got \"{framesText}\"");
                frames = f;
            }
            if (screenshot != null) frames ??= DefaultFrames;

            var content = result.GetValue(Content);
            if (content != null && !Directory.Exists(content)) return Fail($"--content: no such folder \"{content}\"");
            var battle = result.GetValue(Battle);
            if (battle != null && !File.Exists(battle)) return Fail($"--battle: no such file \"{battle}\"");
            var scene = result.GetValue(Scene);
            if (scene != null && string.IsNullOrWhiteSpace(scene)) return Fail("--scene: the name is empty");

            int? level = null;
            if (result.GetValue(Level) is { } levelText)
            {
                if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var l) || l > LevelSelect.MaxLevel)
                    return Fail($"--level: expected a whole number from 0 to {LevelSelect.MaxLevel}, got \"{levelText}\"");
                level = l;
            }

            var msaa = Multisampling.Auto;
            if (result.GetValue(Msaa) is { } msaaText)
            {
                var known = Enum.GetValues<Multisampling>().Where(m => m.ToString().Equals(msaaText, StringComparison.OrdinalIgnoreCase)).ToList();
                if (known.Count == 0) return Fail($"--msaa: expected auto, on or off, got \"{msaaText}\"");
                msaa = known[0];
            }

            var actionsFile = result.GetValue(Actions);
            List<ScriptAction>? actions = null;
            if (actionsFile != null)
            {
                if (!File.Exists(actionsFile)) return Fail($"--actions: no such file \"{Engine.DebugLog.Escape(actionsFile)}\"");
                try { actions = ScriptParser.Parse(ScriptParser.ReadFile(actionsFile)); }
                catch (ScriptSyntaxError e) { return Fail($"--actions: {Engine.DebugLog.Escape(actionsFile)} {e.Message}"); }
            }

            var shotsOnly = result.GetValue(DrawShotsOnly);
            if (shotsOnly && actions == null && screenshot == null)
                return Fail("--draw-shots-only: only with --actions or --screenshot, which say what to draw");

            var dataDir = result.GetValue(DataDir);
            if (dataDir != null && string.IsNullOrWhiteSpace(dataDir)) return Fail("--data-dir: the path is empty");
            dataDir ??= DataFolder.Default(environment);

            return new CommandLineResult(new DesktopOptions
            {
                DataDirectory = Path.GetFullPath(dataDir),
                Width = width,
                Height = height,
                Fullscreen = result.GetValue(Fullscreen),
                Seed = seed,
                Screenshot = screenshot == null ? null : Path.GetFullPath(screenshot),
                Frames = frames,
                Scene = scene,
                BattleFile = battle == null ? null : Path.GetFullPath(battle),
                ServicesFile = result.GetValue(Services) is { } services ? Path.GetFullPath(services) : null,
                NewGame = result.GetValue(NewGame),
                ContentDirectory = content == null ? null : Path.GetFullPath(content),
                Verbose = verbose || result.GetValue(Verbose),
                ActionsFile = actionsFile == null ? null : Path.GetFullPath(actionsFile),
                Actions = actions,
                Level = level,
                Msaa = msaa,
                DrawShotsOnly = shotsOnly,
            }, null, false);
        }
    }

    private static string? RepeatedOption(RootCommand root, string[] args)
    {
        var names = root.Options.SelectMany(o => o.Aliases.Prepend(o.Name)).ToHashSet(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var arg in args)
        {
            var name = arg.Split('=', 2)[0];
            if (names.Contains(name) && !seen.Add(root.Options.First(o => o.Name == name || o.Aliases.Contains(name)).Name))
                return name;
        }
        return null;
    }

    public static string VersionText() => "merge-battle " + ProgramVersion.Of(typeof(CommandLineParser).Assembly);

    public static bool TryParseSize(string text, out int width, out int height) => ScriptParser.TryParseSize(text, out width, out height);

    /// <summary>
    /// Options stay null, which is how Parse knows there is nothing to add the start note to.
    /// </summary>
    private static CommandLineResult Fail(string message) => new(null, message, false);

    /// <summary>
    /// Keeps CommandLineResult.Error to one line: "a\r\n  b\n" becomes "a b", as each piece is
    /// trimmed and empty ones are dropped.
    /// </summary>
    private static string OneLine(string s) => string.Join(' ', s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}

/// <summary>Where the player's data lives by default.</summary>
public static class DataFolder
{
    public const string AppFolder = "merge-battle";

    /// <summary>$XDG_DATA_HOME/merge-battle, else ~/.local/share/merge-battle. A relative
    /// XDG_DATA_HOME is ignored, as the convention asks. Windows and macOS players find their
    /// game where those systems keep programs' data.</summary>
    public static string Default(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppFolder);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
