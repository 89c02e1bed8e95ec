/*
 * Checks the command line inside the test process: arguments and an environment lookup go in, and
 * options, an error, or a help or version flag come out. The lookup is passed as a function, so no
 * test depends on the real environment of the machine. The tests cover defaults, the full set of
 * options, refused values and repeated options, then the data and cache folders worked out from
 * the environment. The last ones read the help text, which must keep up with the defaults and with
 * the scenes that are registered.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop.Tests;

public class CommandLineParserTests
{
    /// <summary>
    /// An environment holding a home folder and nothing else; any other variable reads as null, as
    /// if unset.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = name => name == "HOME" ? "/home/player" : null;

    [Fact]
    public void Defaults_window_and_data_folder()
    {
        // Without a screenshot or a frame count, Frames stays null and the run does not count as
        // scripted.
        var o = CommandLineParser.Parse([], NoEnvironment).Options!;
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal("/home/player/.local/share/merge-battle", o.DataDirectory);
        Assert.Null(o.Frames);
        Assert.False(o.Scripted);
        // A start without options skips the parser: it must give what parsing one harmless option gives.
        Assert.Equal(CommandLineParser.Parse(["--msaa", "auto"], NoEnvironment).Options, o);
    }

    [Theory]
    [InlineData("", CommandLineParser.VerboseVariable)]
    [InlineData("--seed 3", CommandLineParser.VerboseVariable)]
    [InlineData("", CommandLineParser.StartNoteVariable)]
    [InlineData("--seed 3", CommandLineParser.StartNoteVariable)]
    public void Notes_from_the_environment_with_or_without_options(string line, string variable)
    {
        // Dropping empty entries turns the empty line into no arguments at all, which takes the
        // path without the parser. A plain split would pass one empty argument instead.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var set = CommandLineParser.Parse(args, name => name == "HOME" ? "/home/player" : name == variable ? "1" : null).Options!;
        // Each switches on its own notes only: the start note leaves the console otherwise quiet.
        Assert.Equal(variable == CommandLineParser.VerboseVariable, set.Verbose);
        Assert.Equal(variable == CommandLineParser.StartNoteVariable, set.StartNote);
        var none = CommandLineParser.Parse(args, NoEnvironment).Options!;
        // The same arguments without the variable must leave both notes off, so it is the variable
        // that switched them on.
        Assert.False(none.Verbose || none.StartNote);
    }

    [Fact]
    public void Every_option_fills_the_launch_options()
    {
        using var temp = new TempFolder();
        var battle = temp.File("armies.json");
        // The battle file has to exist, because a path to a missing one is refused; its contents
        // are not looked at here.
        File.WriteAllText(battle, "{}");
        var o = CommandLineParser.Parse(
        [
            "--data-dir", temp.File("d"), "--window", "600X1000", "--fullscreen", "--seed", "-5", "--screenshot", temp.File("s.png"),
            "--scene", "ads-demo", "--battle", battle, "--services", "svc.json", "--new-game", "--content", temp.Path, "--verbose",
        ], NoEnvironment).Options!;
        // The size is given with a capital X and the seed is negative, and both are accepted. No
        // frame count is passed, yet Frames is 60: asking for a screenshot brings that default
        // with it.
        Assert.Equal((600, 1000, true, -5, 60), (o.Width, o.Height, o.Fullscreen, o.Seed!.Value, o.Frames!.Value));
        var launch = o.ToLaunchOptions();
        Assert.Equal(temp.File("d"), launch.DataDirectory);
        Assert.Equal(temp.Path, launch.ContentDirectory);
        Assert.Equal(battle, launch.BattleFile);
        Assert.Equal("ads-demo", launch.Scene);
        // The services file was given as the bare name svc.json and must come out as a full path.
        Assert.True(Path.IsPathRooted(launch.ServicesFile));
        Assert.True(launch.NewGame && o.Verbose && o.Scripted);
        Assert.Equal(-5, launch.Seed);
    }

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/merge-battle")]
    [InlineData("relative/xdg", "/home/player/.local/share/merge-battle")]
    [InlineData("", "/home/player/.local/share/merge-battle")]
    public void Data_folder_follows_xdg_when_absolute(string xdg, string expected)
    {
        // A relative or empty XDG folder counts as unset, so the path falls back to .local/share
        // below the home folder.
        var path = DataFolder.Default(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/player", _ => null });
        Assert.Equal(expected, path);
    }

    [Theory]
    [InlineData("/data/cache", "/home/player", "/data/cache/merge-battle")]
    [InlineData("relative/cache", "/home/player", "/home/player/.cache/merge-battle")]
    [InlineData(null, "/home/player", "/home/player/.cache/merge-battle")]
    [InlineData(null, null, null)]
    [InlineData(null, "relative/home", null)]
    public void Start_record_lives_in_the_cache_folder(string? xdg, string? home, string? expected)
    {
        // With neither an absolute cache folder nor an absolute home there is no place for the
        // record, and the answer is null rather than a path relative to the working folder.
        Assert.Equal(expected, StartProfile.Folder(name => name switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, _ => null }));
    }

    [Theory]
    [InlineData("--window", "540", "--window")]
    [InlineData("--window", "99x960", "--window")]
    [InlineData("--window", "540x-960", "--window")]
    [InlineData("--seed", "1.5", "--seed")]
    [InlineData("--seed", "99999999999", "--seed")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--battle", "/no/such/armies.json", "--battle")]
    [InlineData("--screenshot", "", "--screenshot")]
    [InlineData("--nonsense", null, "nonsense")]
    [InlineData("--seed", null, "--seed")]
    [InlineData("--msaa", "4", "--msaa")]
    [InlineData("--msaa", "maybe", "--msaa")]
    [InlineData("stray", null, "stray")]
    public void Bad_values_name_the_option_on_one_line(string option, string? value, string mentioned)
    {
        // A null value stands for an option that ends the command line, so "--seed" alone tests a
        // missing value, while "--screenshot" with "" tests an empty one.
        string[] args = value == null ? [option] : [option, value];
        var r = CommandLineParser.Parse(args, NoEnvironment);
        // A refusal gives no options at all, so a caller cannot start with half a command line.
        Assert.Null(r.Options);
        Assert.NotNull(r.Error);
        Assert.Contains(mentioned, r.Error);
        Assert.DoesNotContain('\n', r.Error);
    }

    // The parser keeps a repeated option's last value, even a missing one: which was meant is a guess.
    [Theory]
    [InlineData("--data-dir /tmp/a --data-dir", "--data-dir")]
    [InlineData("--seed 3 --frames 2 --seed", "--seed")]
    [InlineData("--frames 2 --frames=3", "--frames")]
    [InlineData("--fullscreen --window 400x600 --fullscreen", "--fullscreen")]
    public void An_option_given_twice_is_refused_naming_it(string line, string option)
    {
        // Both spellings count as the same option: "--frames 2 --frames=3" is a repeat. A flag
        // without a value, such as --fullscreen, may not be repeated either.
        var r = CommandLineParser.Parse(line.Split(' '), NoEnvironment);
        Assert.Null(r.Options);
        Assert.Equal(option + ": given more than once", r.Error);
    }

    [Fact]
    public void Help_and_version_are_recognised()
    {
        Assert.True(CommandLineParser.Parse(["--help"], NoEnvironment).Help);
        Assert.True(CommandLineParser.Parse(["--version"], NoEnvironment).Version);
        Assert.Contains("--screenshot", CommandLineParser.HelpText());
    }

    [Theory]
    [InlineData("--data-dir", "default $XDG_DATA_HOME/merge-battle")]
    [InlineData("--window", "default 540x960")]
    [InlineData("--fullscreen", "default a window")]
    [InlineData("--seed", "default a new seed")]
    [InlineData("--frames", "default 60")]
    [InlineData("--scene", "default the loading screen")]
    [InlineData("--services", "default services.json")]
    [InlineData("--new-game", "default: go on")]
    [InlineData("--content", "default the built-in copy")]
    [InlineData("--verbose", "default off")]
    [InlineData("--msaa", "default auto")]
    [InlineData("--level", "default: the saved level")]
    public void Help_GivesEachOptionItsDefault(string option, string said)
    {
        // The option must be followed by a space or a comma, so a longer name with the same
        // beginning does not match. Single also fails if the option is missing from the help or
        // starts two lines.
        var line = CommandLineParser.HelpText().Split('\n').Single(l => l.TrimStart().StartsWith(option + " ") || l.TrimStart().StartsWith(option + ","));
        var at = CommandLineParser.HelpText().IndexOf(line, StringComparison.Ordinal);
        // A description may wrap onto the next lines of the help.
        var text = string.Join(" ", CommandLineParser.HelpText()[at..].Split('\n').Take(4).Select(l => l.Trim()));
        Assert.Contains(said, text);
    }

    [Fact]
    public void Help_NamesEverySceneTheGameCanOpen()
    {
        using var host = new HeadlessHost(new WorldOptions());
        var world = host.World;
        // The scenes come from the game's own registration plus the render check, so a scene added
        // there without a word in the help makes this test fail.
        Game.GameSetup.RegisterScenes(world, new Game.LaunchOptions());
        RenderCheckScene.Register(world);
        var help = string.Join(" ", CommandLineParser.HelpText().Split('\n').Select(l => l.Trim()));
        // The help was joined into one line above, so wrapping between words cannot hide a name.
        foreach (var scene in world.Scenes.All) Assert.Contains(scene.Name, help);
    }
}
