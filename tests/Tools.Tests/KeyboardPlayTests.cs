using System.Text.Json;
using System.Text.RegularExpressions;

namespace MergeBattle.Tools.Tests;

/// <summary>The whole game without a mouse: the first minutes played by keys alone, and by a
/// controller's buttons alone, end in exactly the game the mouse's play-through ends in.</summary>
public class KeyboardPlayTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "mb-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) try { Directory.Delete(root, true); } catch (IOException) { }
    }


    // The game's own fields; frames and times differ (a key takes two frames, a tap two, a drag
    // fourteen), and the log names the moments.
    private static readonly string[] Compared =
        ["phase", "level", "check", "gold", "goldMlee", "goldRange", "goldEarn", "totalGoldEarn", "totalGoldSpent",
         "listIdNumber", "allies", "taken", "shown", "panels", "library"];

    private List<string> States(string name, string script)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        File.Copy(PlaythroughFiles.PathOf("services.json"), Path.Combine(dir, "services.json"));
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(["game", "play", "--data-dir", dir, "--seed", "1", "-"], o, e, new StringReader(script));
        Assert.True(code == 0, e.ToString());
        Assert.Equal("", e.ToString());
        return o.ToString().TrimEnd('\n').Split('\n').Select(line =>
        {
            var d = JsonDocument.Parse(line).RootElement;
            return string.Join(" ", Compared.Select(f => f + "=" + d.GetProperty(f).GetRawText()));
        }).ToList();
    }

    /// <summary>The keyboard script with each key turned into the pad button that does its job.</summary>
    private static string OnThePad(string keys)
    {
        var map = new Dictionary<string, string>
        {
            ["F"] = "Start", ["Escape"] = "B", ["Enter"] = "A", ["B"] = "X", ["R"] = "Y", ["Tab"] = "Back",
            ["Left"] = "Left", ["Right"] = "Right", ["Up"] = "Up", ["Down"] = "Down",
        };
        return Regex.Replace(keys, @"^key (\w+)", m => "pad " + map[m.Groups[1].Value], RegexOptions.Multiline);
    }

    [Fact]
    public void Keys_and_pad_play_the_first_minutes_to_the_mouse_games_end()
    {
        // Pictures need the window; the states are the same without them.
        var mouse = States("mouse", PlaythroughFiles.Headless("first-minutes.txt"));
        var keyScript = PlaythroughFiles.Headless("keyboard.txt");
        Assert.DoesNotMatch(@"(?m)^(start|claim|decline|buy|drag|press|library|ad )", keyScript);
        var keys = States("keys", keyScript);
        var pad = States("pad", OnThePad(keyScript));

        Assert.Equal(7, mouse.Count);
        Assert.Contains("level=3", mouse[^1]);
        Assert.Equal(mouse, keys);
        Assert.Equal(mouse, pad);
    }

    [Fact]
    public void The_shoulders_change_the_battle_speed_and_the_settings_keep_it()
    {
        var dir = Path.Combine(root, "shoulders");
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(["game", "play", "--data-dir", dir, "-"], o, e, new StringReader("""
            run 0.5
            pad Start
            run 0.2
            pad RB
            state
            pad RB
            pad RB
            state
            pad LB
            state
            """));
        Assert.True(code == 0, e.ToString());
        var states = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([2, 4, 2], states.Select(x => x.GetProperty("speed").GetInt32()));
        Assert.Equal(1, states[0].GetProperty("phase").GetInt32());
        Assert.Equal(2, states[^1].GetProperty("settings").GetProperty("battleSpeed").GetInt32());
    }
}
