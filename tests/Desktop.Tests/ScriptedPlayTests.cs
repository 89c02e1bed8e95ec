using System.Numerics;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Desktop.Tests;

public class ActionsOptionTests
{
    /// <summary>
    /// Stands in for the process environment, so the results do not depend on the variables of the
    /// machine running the tests; only HOME has a value.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = name => name == "HOME" ? "/home/player" : null;

    [Fact]
    public void AnActionsFileIsCheckedWhenTheCommandLineIsRead()
    {
        using var temp = new TempFolder();
        var good = temp.File("good.txt");
        File.WriteAllText(good, "start\nrun 5\nscreenshot fight.png\n");
        var o = CommandLineParser.Parse(["--actions", good, "--level", "12"], NoEnvironment).Options!;
        // One action per line: start, run and screenshot make three.
        Assert.Equal(3, o.Actions!.Count);
        Assert.True(o.Scripted);
        Assert.Equal(12, o.ToLaunchOptions().Level);

        var bad = temp.File("bad.txt");
        File.WriteAllText(bad, "start\n\nfly away\n");
        var r = CommandLineParser.Parse(["--actions", bad], NoEnvironment);
        Assert.Null(r.Options);
        Assert.Contains("bad.txt line 3: unknown action", r.Error);
        // The parser's error has to fit on one line.
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Theory]
    [InlineData("--actions", "/no/such/script.txt", "--actions: no such file")]
    [InlineData("--level", "-2", "--level")]
    [InlineData("--level", "two", "--level")]
    public void BadValuesNameTheOption(string option, string value, string expected)
    {
        // Each bad value must give no options at all and an error naming the option; the rows
        // cover a missing file, a negative number and a word where a number belongs.
        var r = CommandLineParser.Parse([option, value], NoEnvironment);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void HelpListsTheNewOptionsAndTheKeys()
    {
        var help = CommandLineParser.HelpText();
        foreach (var word in new[] { "--actions", "--level", "B buys a melee fighter", "Space or Enter starts the battle", "Escape closes an open panel" })
            Assert.Contains(word, help);
    }
}

/// <summary>The board's keys on a small stand-in display: a key does what its button does, and
/// only when a player could press that button.</summary>
public class DesktopKeysTests
{
    /// <summary>A panel owner named as the game's settings panel, with the same close operation.</summary>
    public sealed class SoundSetting : Component
    {
        /// <summary>
        /// Must be set before Continue runs; its active state is what shows the panel as open.
        /// </summary>
        public GameObject? Setting;
        public int Closed;
        public void Continue()
        {
            Closed++;
            Setting!.SetActive(false);
        }
    }

    /// <summary>
    /// Builds a canvas with three counting buttons and PlayKeys listening, and steps once before
    /// handing the world over. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Dictionary<string, int> clicks, GameGuiManager gui) Board()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var clicks = new Dictionary<string, int>();
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var gui = canvas.AddComponent<GameGuiManager>();
        GameObject Button(string name, float y)
        {
            var o = w.CreateObject(name, canvas.Transform);
            // All three buttons are centred and 120 high, and their centres are 150 apart, so none
            // covers another.
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(300, 120));
            o.AddComponent<Image>();
            clicks[name] = 0;
            // Counts through the button's own click event, so a key scores only if it really
            // reaches that button.
            o.AddComponent<Button>().OnClick.AddListener(() => clicks[name]++);
            return o;
        }
        // The manager's fields are filled by hand here, before the first step.
        gui.SpawnMlee = Button("SpawnMlee", -300);
        gui.SpawnRange = Button("SpawnRange", -150);
        gui.StartBtn = Button("StartBtn", 0);
        PlayKeys.AddTo(w);
        host.Step();
        return (host, clicks, gui);
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so each tap is a fresh press and the next
    /// tap of the same key counts again.
    /// </summary>
    private static void Tap(HeadlessHost host, string key)
    {
        host.World.Input.KeyDown(key);
        host.Step();
        host.World.Input.KeyUp(key);
        host.Step();
    }

    [Fact]
    public void KeysPressTheirButtonsOnlyWhenAPlayerCould()
    {
        var (host, clicks, gui) = Board();
        using var _ = host;
        Tap(host, "B");
        Tap(host, "R");
        Tap(host, "Space");
        Tap(host, "Enter");
        // Space and Enter both start the battle, hence two clicks on StartBtn from four taps.
        Assert.Equal((1, 1, 2), (clicks["SpawnMlee"], clicks["SpawnRange"], clicks["StartBtn"]));

        // Two ways a button can be out of reach: its object is inactive, or it is shown but not
        // interactable. The counts below must stay at 1 and 2.
        gui.SpawnMlee!.SetActive(false);
        gui.StartBtn!.GetComponent<Button>()!.Interactable = false;
        Tap(host, "B");
        Tap(host, "Space");
        Assert.Equal((1, 2), (clicks["SpawnMlee"], clicks["StartBtn"]));
    }

    [Fact]
    public void EscapeClosesTheOpenPanelAsItsOwnButtonWould()
    {
        var (host, _, _) = Board();
        using var __ = host;
        var settings = host.World.CreateObject("Settings").AddComponent<SoundSetting>();
        settings.Setting = host.World.CreateObject("Setting");

        Tap(host, "Escape");
        Assert.Equal((1, false), (settings.Closed, settings.Setting.ActiveSelf));
        Tap(host, "Escape");
        // The panel is already inactive, so a second Escape must not call Continue again; the
        // count stays at 1.
        Assert.Equal(1, settings.Closed);
    }
}

public class ActionsWindowTests
{
    [DisplayFact]
    public void AScriptPlaysInTheWindowAndTakesItsScreenshots()
    {
        using var temp = new TempFolder();
        // The space in the name checks that the screenshot action takes the rest of its line as
        // the path.
        var shot = temp.File("step 1.png");
        var script = temp.File("play.txt");
        File.WriteAllText(script, $"state\nrun 0.5\nscreenshot {shot}\nstate\n");
        var run = ProgramRunner.Run(TimeSpan.FromSeconds(120), "--actions", script, "--data-dir", temp.File("data"), "--seed", "2");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // Each non-empty output line must parse as JSON, so a stray message on standard output
        // fails the test here.
        var states = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, states.Count);
        // Between the two state lines, half a second of run and the screenshot must together
        // advance the game by exactly 31 frames.
        Assert.Equal(31, states[1].GetProperty("frame").GetInt32() - states[0].GetProperty("frame").GetInt32());
        Assert.True(Screenshot.Read(shot).DistinctColours() > 100, "the screenshot is of the drawn game");
    }
}
