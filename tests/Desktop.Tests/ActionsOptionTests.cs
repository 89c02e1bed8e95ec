/*
 * Checks how the window game's command line handles --actions and --level, and what its help text
 * names. The tests call CommandLineParser in-process, so no window opens; a refused command line
 * shows as null Options with the reason in Error.
 */
using System.Numerics;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Desktop.Tests;

public class ActionsOptionTests
{
    /// <summary>
    /// Answers for HOME alone, so the variables of the machine running the tests cannot change a
    /// result.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = name => name == "HOME" ? "/home/player" : null;

    [Fact]
    public void An_actions_file_is_checked_when_the_command_line_is_read()
    {
        using var temp = new TempFolder();
        var good = temp.File("good.txt");
        File.WriteAllText(good, "start\nrun 5\nscreenshot fight.png\n");
        var o = CommandLineParser.Parse(["--actions", good, "--level", "12"], NoEnvironment).Options!;
        Assert.Equal(3, o.Actions!.Count);
        Assert.True(o.Scripted);
        Assert.Equal(12, o.ToLaunchOptions().Level);

        var bad = temp.File("bad.txt");
        File.WriteAllText(bad, "start\n\nfly away\n");
        var r = CommandLineParser.Parse(["--actions", bad], NoEnvironment);
        Assert.Null(r.Options);
        Assert.Contains("bad.txt line 3: unknown action", r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Theory]
    [InlineData("--actions", "/no/such/script.txt", "--actions: no such file")]
    [InlineData("--level", "-2", "--level")]
    [InlineData("--level", "two", "--level")]
    public void Bad_values_name_the_option(string option, string value, string expected)
    {
        var r = CommandLineParser.Parse([option, value], NoEnvironment);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void Help_lists_the_new_options_and_the_keys()
    {
        var help = CommandLineParser.HelpText();
        foreach (var word in new[] { "--actions", "--level", "B buys a melee fighter", "Space or Enter starts the battle", "Escape closes an open panel" })
            Assert.Contains(word, help);
    }
}
