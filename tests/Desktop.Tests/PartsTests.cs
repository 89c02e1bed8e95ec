/*
 * Checks separate pieces of the desktop program, mostly without a window: option parsing and
 * folders, drawing geometry, sound recipes, a failing start, setting a save aside, taps missed
 * between frames, and the choice of smoothing. Most tests pass plain values to a static method and
 * compare the answer, with environment variables supplied as a function so that the machine's own
 * settings don't matter. PointerTaps is the exception that keeps state between calls, so its tests
 * depend on the order of raw events and frames. Tests that touch the disk work in a temporary
 * folder.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop.Tests;

public class CommandLineParserTests
{
    /// <summary>
    /// Answers only HOME, so the XDG folders and the variables that switch on notes count as unset
    /// whatever the machine running the tests has.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = name => name == "HOME" ? "/home/player" : null;

    [Fact]
    public void Defaults_WindowAndDataFolder()
    {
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
    public void NotesFromTheEnvironment_WithOrWithoutOptions(string line, string variable)
    {
        // Removing empty entries turns the empty line into no arguments at all, not one empty
        // argument, so the start without options is tested too.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var set = CommandLineParser.Parse(args, name => name == "HOME" ? "/home/player" : name == variable ? "1" : null).Options!;
        // Each switches on its own notes only: the start note leaves the console otherwise quiet.
        Assert.Equal(variable == CommandLineParser.VerboseVariable, set.Verbose);
        Assert.Equal(variable == CommandLineParser.StartNoteVariable, set.StartNote);
        var none = CommandLineParser.Parse(args, NoEnvironment).Options!;
        Assert.False(none.Verbose || none.StartNote);
    }

    [Fact]
    public void EveryOption_FillsTheLaunchOptions()
    {
        using var temp = new TempFolder();
        var battle = temp.File("armies.json");
        // The parser refuses a battle file that does not exist, so one has to be on the disk
        // before parsing.
        File.WriteAllText(battle, "{}");
        var o = CommandLineParser.Parse(
        [
            "--data-dir", temp.File("d"), "--window", "600X1000", "--fullscreen", "--seed", "-5", "--screenshot", temp.File("s.png"),
            "--scene", "ads-demo", "--battle", battle, "--services", "svc.json", "--new-game", "--content", temp.Path, "--verbose",
        ], NoEnvironment).Options!;
        // The capital X in 600X1000 is accepted as a separator. Frames is 60 although no --frames
        // is given, while a start without options leaves it null.
        Assert.Equal((600, 1000, true, -5, 60), (o.Width, o.Height, o.Fullscreen, o.Seed!.Value, o.Frames!.Value));
        var launch = o.ToLaunchOptions();
        Assert.Equal(temp.File("d"), launch.DataDirectory);
        Assert.Equal(temp.Path, launch.ContentDirectory);
        Assert.Equal(battle, launch.BattleFile);
        Assert.Equal("ads-demo", launch.Scene);
        // The relative svc.json must come out as a full path, so it no longer depends on the
        // working folder.
        Assert.True(Path.IsPathRooted(launch.ServicesFile));
        Assert.True(launch.NewGame && o.Verbose && o.Scripted);
        Assert.Equal(-5, launch.Seed);
    }

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/merge-battle")]
    [InlineData("relative/xdg", "/home/player/.local/share/merge-battle")]
    [InlineData("", "/home/player/.local/share/merge-battle")]
    public void DataFolder_FollowsXdgWhenAbsolute(string xdg, string expected)
    {
        // A relative or empty XDG_DATA_HOME is passed over and the folder is built from HOME
        // instead.
        var path = DataFolder.Default(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/player", _ => null });
        Assert.Equal(expected, path);
    }

    [Theory]
    [InlineData("/data/cache", "/home/player", "/data/cache/merge-battle")]
    [InlineData("relative/cache", "/home/player", "/home/player/.cache/merge-battle")]
    [InlineData(null, "/home/player", "/home/player/.cache/merge-battle")]
    [InlineData(null, null, null)]
    [InlineData(null, "relative/home", null)]
    public void StartRecord_LivesInTheCacheFolder(string? xdg, string? home, string? expected)
    {
        // The result is null when neither variable holds an absolute path, so a caller must be
        // ready to go without a start record.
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
    public void BadValues_NameTheOptionOnOneLine(string option, string? value, string mentioned)
    {
        // A null value stands for the option alone on the line, which covers an unknown option, a
        // stray word and a --seed missing its number. Among the values, 99999999999 is a whole
        // number but too large for a 32-bit int, and 99x960 is well formed but refused for its
        // width.
        string[] args = value == null ? [option] : [option, value];
        var r = CommandLineParser.Parse(args, NoEnvironment);
        // A refused line gives no options at all, so a caller cannot start with half of them
        // filled in.
        Assert.Null(r.Options);
        Assert.NotNull(r.Error);
        Assert.Contains(mentioned, r.Error);
        Assert.DoesNotContain('\n', r.Error);
    }

    [Fact]
    public void HelpAndVersion_AreRecognised()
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
        // The space or comma after the name keeps an option from matching a longer one that begins
        // the same way. Single fails the test if the option has no line of its own in the help, or
        // more than one.
        var line = CommandLineParser.HelpText().Split('\n').Single(l => l.TrimStart().StartsWith(option + " ") || l.TrimStart().StartsWith(option + ","));
        var at = CommandLineParser.HelpText().IndexOf(line, StringComparison.Ordinal);
        // A description may wrap onto the next lines of the help.
        var text = string.Join(" ", CommandLineParser.HelpText()[at..].Split('\n').Take(4).Select(l => l.Trim()));
        // The lines were trimmed and joined with single spaces, so a phrase broken across two help
        // lines is still found.
        Assert.Contains(said, text);
    }

    [Fact]
    public void Help_NamesEverySceneTheGameCanOpen()
    {
        // The scenes are only registered in a world without a window, and none is opened. The list
        // comes from the registrations themselves, so a newly added scene fails here until the
        // help names it.
        using var host = new HeadlessHost(new WorldOptions());
        var world = host.World;
        Game.GameSetup.RegisterScenes(world, new Game.LaunchOptions());
        RenderCheckScene.Register(world);
        var help = string.Join(" ", CommandLineParser.HelpText().Split('\n').Select(l => l.Trim()));
        foreach (var scene in world.Scenes.All) Assert.Contains(scene.Name, help);
    }
}

public class GeometryTests
{
    [Fact]
    public void Mix_DarkTintFlashesAndTintMultiplies()
    {
        var shape = new MergeBattle.Engine.Color(0.5f, 0.8f, 1, 1);
        var tint = new MergeBattle.Engine.Color(1, 0.5f, 0.5f, 0.5f);
        var plain = Geometry.Mix(shape, tint, MergeBattle.Engine.Color.Black);
        // The tint multiplies channel by channel: green 0.8 x 0.5 = 0.4, blue 1 x 0.5 = 0.5, alpha
        // 1 x 0.5 = 0.5. A black dark tint adds nothing.
        Assert.Equal(new MergeBattle.Engine.Color(0.5f, 0.4f, 0.5f, 0.5f), plain);
        var flash = Geometry.Mix(shape, tint, MergeBattle.Engine.Color.White);
        // A white dark tint lifts red, green and blue to 1 but leaves alpha at the tinted 0.5, so
        // a flash does not make a faded shape solid.
        Assert.Equal(new MergeBattle.Engine.Color(1, 1, 1, 0.5f), flash);
        var half = Geometry.Mix(shape, MergeBattle.Engine.Color.White, new MergeBattle.Engine.Color(0.5f, 0.5f, 0.5f));
        // The dark tint fills its share of what is missing to 1: 0.5 + (1 - 0.5) x 0.5 = 0.75.
        Assert.Equal(0.75f, half.r, 4);
    }

    [Fact]
    public void WorldToScreen_PutsTheCameraInTheMiddleWithYDown()
    {
        // The 5 is half the height seen, so 960 pixels show 10 units at 96 pixels each. World y 8
        // lies 5 units above the camera and lands on the top edge at 0, and y -2 lands on the
        // bottom edge at 960.
        var m = Geometry.WorldToScreen(new Vector2(2, 3), 5, 540, 960);
        Assert.Equal(new Vector2(270, 480), Vector2.Transform(new Vector2(2, 3), m));
        Assert.Equal(0, Vector2.Transform(new Vector2(2, 8), m).Y, 3);
        Assert.Equal(960, Vector2.Transform(new Vector2(2, -2), m).Y, 3);
    }

    /// <summary>
    /// Adds up the triangles' areas, each half the size of the cross product of two sides. The
    /// absolute value makes the winding of a triangle irrelevant, and overlapping triangles are
    /// counted twice, so a wrong cut shows as too large a sum.
    /// </summary>
    private static float Area(List<Vector2> p, List<int> tris)
    {
        var sum = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            Vector2 a = p[tris[i]], b = p[tris[i + 1]], c = p[tris[i + 2]];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        return sum;
    }

    public static TheoryData<Vector2[]> Polygons => new()
    {
        // An arrow (concave), an L (concave), both windings of a square.
        new Vector2[] { new(0, 0), new(4, 2), new(0, 4), new(1, 2) },
        new Vector2[] { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) },
        new Vector2[] { new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0), new(0, 0) },
        new Vector2[] { new(0, 0), new(0, 2), new(2, 2), new(2, 0) },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangulate_CoversThePolygonExactly(Vector2[] corners)
    {
        var p = corners.ToList();
        var tris = new List<int>();
        Geometry.Triangulate(p, tris);
        // A simple polygon of n corners splits into n - 2 triangles of three indices each: the L
        // with 6 corners gives 4 triangles and 12 indices.
        Assert.Equal((p.Count - 2) * 3, tris.Count);
        // SignedArea changes sign with the winding, hence the absolute value. The arrow's area is
        // 6. Cut along the diagonal outside it, from (0, 0) to (0, 4), its triangles would measure
        // 8 + 2 = 10 and fail here, though their number is right.
        Assert.Equal(MathF.Abs(Geometry.SignedArea(p)), Area(p, tris), 3);
    }

    [Fact]
    public void RoundedRect_CornersStayRoundWhenStretched()
    {
        // A unit panel stretched to 400 × 100 pixels, as interface images are drawn.
        var points = new List<Vector2>();
        Geometry.RoundedRect(points, Matrix3x2.CreateScale(400, 100), Vector2.One, 1);
        // Full rounding gives a radius of half the shorter side, 50, so this corner's circle is
        // centred on (150, 0). Rounding the unit panel first and stretching it afterwards would
        // give an ellipse, whose points are not all 50 away from the centre.
        var corner = new Vector2(200 - 50, 50 - 50);
        // Picks the points of one quarter circle only: right of the centre and in the half where y
        // is negative. The small margins allow for float rounding.
        var arc = points.Where(p => p.X >= corner.X - 0.01f && p.Y <= 0.01f && p.Y >= -50.01f).ToList();
        Assert.True(arc.Count >= 3);
        foreach (var p in arc) Assert.Equal(50, Vector2.Distance(p, corner), 2);
        // Rounding may only take away from the panel, so no point lies outside the stretched 400 x
        // 100 rectangle around the origin.
        Assert.All(points, p => Assert.True(MathF.Abs(p.X) <= 200.01f && MathF.Abs(p.Y) <= 50.01f));
    }

    [Fact]
    public void IsConvex_TellsArrowsFromSquares()
    {
        // The corner (1, 2) is pushed inwards, so the outline turns the other way there.
        Assert.False(Geometry.IsConvex([new(0, 0), new(4, 2), new(0, 4), new(1, 2)]));
        Assert.True(Geometry.IsConvex([new(0, 0), new(0, 2), new(2, 2), new(2, 0)]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InnerStroke_LiesInsideForEitherWinding(bool reversed)
    {
        // The corner (10, 10) comes twice on purpose: the edge between the two has no length and
        // so no direction to offset from, and must not spoil the stroke.
        List<Vector2> square = [new(0, 0), new(10, 0), new(10, 10), new(10, 10), new(0, 10)];
        if (reversed) square.Reverse();
        var strip = new List<Vector2>();
        Geometry.InnerStroke(square, 2, strip);
        // The points at odd places are the strip's inner edge. With a width of 2 on a square of 10
        // they must lie between 2 and 8, while a stroke laid on the wrong side would put them near
        // -2 or 12.
        for (var i = 1; i < strip.Count; i += 2)
        {
            Assert.InRange(strip[i].X, 1.99f, 8.01f);
            Assert.InRange(strip[i].Y, 1.99f, 8.01f);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 30)]
    [InlineData(-1, 90)]
    public void TextFrame_ReadsLeftToRightUnderAFacingFlip(float facing, float degrees)
    {
        // Fighters face right with a local x scale of −1; their labels must not read backwards.
        var screen = Geometry.WorldToScreen(Vector2.Zero, 5, 500, 1000);
        // With row vectors the leftmost matrix applies first: the flip, then the turn, then the
        // mapping to the screen. In another order the flip would mirror the turn as well.
        var m = Matrix3x2.CreateScale(facing, 1) * Matrix3x2.CreateRotation(degrees * Mathf.Deg2Rad) * screen;
        var (rotation, scale) = Geometry.TextFrame(m);
        // A height of 1000 pixels shows 10 units, so the scale is 100 pixels a unit. It stays
        // positive for a facing of -1, which is what keeps the label from being mirrored.
        Assert.Equal(100, scale, 3);
        // A turn to the left in the world (y up) is anticlockwise on the y-down screen.
        Assert.Equal(-degrees, rotation, 2);
    }
}

public class SynthTests
{
    [Fact]
    public void EveryRecipe_IsAudibleShortAndUnclipped()
    {
        // The added name has no recipe of its own, so the fallback sound is held to the same
        // limits as the named ones.
        foreach (var name in Synth.Names.Append("something-new"))
        {
            var samples = Synth.Render(Synth.RecipeFor(name, out _), 1);
            // The cast to int comes before Abs because Abs throws on the lowest value of a signed
            // type.
            var peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > 3000, name + " is silent");
            Assert.True(peak < 32000, name + " clips");
            Assert.InRange(samples.Length / (float)Synth.SampleRate, 0.01f, 2f);
            // The sound has to end near zero, as a jump from a loud last sample to silence is
            // heard as a click.
            Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
        }
    }

    [Theory]
    [InlineData("hit", true)]
    [InlineData("HIT", true)]
    [InlineData("coin2", true)]
    [InlineData("slash_heavy", true)]
    [InlineData("mystery", false)]
    [InlineData("", false)]
    public void RecipeFor_FallsBackToStemThenBlip(string name, bool known)
    {
        // Case does not matter, and coin2 and slash_heavy are found through the shorter names coin
        // and slash. The flag is false for an unknown or empty name, though a recipe is still
        // returned.
        Synth.RecipeFor(name, out var found);
        Assert.Equal(known, found);
    }
}

/// <summary>A first scene that cannot be built ends start-up with one line, before any window opens.</summary>
public class StartUpFailureTests
{
    /// <summary>
    /// The kind of exception decides the exit code: an ArgumentException counts as wrong usage, the
    /// other two as a failure. The line break in the armies message must become a space to keep the
    /// report on one line, and only the InvalidOperationException is announced with a pointer to
    /// the log.
    /// </summary>
    public static TheoryData<Exception, int, string> Failures => new()
    {
        { new MergeBattle.Engine.Content.ContentError("fighters.json", "fighters[2]", "hp", "must be above 0"), ExitCode.Failure, "fighters.json: fighters[2]: hp: must be above 0" },
        { new ArgumentException("armies file: line 3\nis not an army"), ExitCode.Usage, "armies file: line 3 is not an army" },
        { new InvalidOperationException("no army manager"), ExitCode.Failure, "the game failed to start (details in the log): no army manager" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void BrokenFirstScene_OneLineAndItsExitCode(Exception failure, int code, string message)
    {
        using var temp = new TempFolder();
        var options = new DesktopOptions { DataDirectory = temp.File("data"), Scene = "broken", Frames = 1 };
        var error = new StringWriter();
        // The scene is registered through the host's callback, and its builder throws as soon as
        // the scene is built. Run must turn that into an exit code and not let the exception out.
        var host = new DesktopHost(options, error, world => world.Scenes.Register("broken", _ => throw failure));
        Assert.Equal(code, host.Run());
        Assert.Equal("merge-battle: " + message, error.ToString().TrimEnd());
        Assert.False(File.Exists(Path.Combine(temp.File("data"), "prefs.json")), "a failed start writes no save");
    }
}

public class NewGameTests
{
    [Fact]
    public void TheOldSaveIsKeptAsideUnderADatedNameAndNeverOverwritten()
    {
        using var temp = new TempFolder();
        var dir = temp.File("data");
        Directory.CreateDirectory(dir);
        var save = Path.Combine(dir, "prefs.json");
        // One fixed time serves both calls, which forces the two names to clash unless the second
        // is made different.
        var when = new DateTime(2026, 12, 23, 15, 4, 5);

        Assert.Null(NewGame.SetAsideSave(dir, when));

        File.WriteAllText(save, "{\"first\":1}");
        var first = NewGame.SetAsideSave(dir, when);
        File.WriteAllText(save, "{\"second\":2}");
        var second = NewGame.SetAsideSave(dir, when);

        // Both saves were moved, not copied, so the next start finds no prefs.json and begins
        // afresh.
        Assert.False(File.Exists(save));
        Assert.Equal(save + ".before-new-game-20261223-150405", first);
        Assert.NotEqual(first, second);
        Assert.Equal("{\"first\":1}", File.ReadAllText(first!));
        Assert.Equal("{\"second\":2}", File.ReadAllText(second!));
    }
}

public class PointerTapTests
{
    // Each frame: the raw events read ("P" press, "R" release), then whether the window showed the button.
    [Theory]
    [InlineData("PR,-;-,-", "0,1")]      // a tap between frames: one click, a frame later
    [InlineData("PR,+;-,+;-,-", "0,0,0")] // the window saw it: nothing added
    [InlineData("P,-;R,+;-,-", "0,0,0")]  // press and release in different frames, the window saw the release
    [InlineData("P,-;R,-;-,-", "0,0,1")]  // both fell between the window's looks
    [InlineData("R,-;-,-", "0,0")]        // a release without its press (held from before the game)
    [InlineData("PRPR,-;-,-;-,-", "0,1,0")]
    public void A_press_and_release_the_window_never_showed_become_one_click(string frames, string clicks)
    {
        // One PointerTaps lives through all the frames of a case, as a tap may begin in one and be
        // reported in another. The raw events of a frame go in before Frame is asked, and a "-" in
        // their place is ignored. In the last case two taps within one frame, PRPR, still give a
        // single click on the next frame.
        var taps = new PointerTaps();
        var got = new List<string>();
        foreach (var frame in frames.Split(';'))
        {
            var parts = frame.Split(',');
            foreach (var e in parts[0])
                if (e == 'P') taps.RawPress();
                else if (e == 'R') taps.RawRelease();
            got.Add(taps.Frame(parts[1] == "+") ? "1" : "0");
        }
        Assert.Equal(clicks, string.Join(",", got));
    }

    [Fact]
    public void A_tap_outside_the_window_or_while_it_is_away_is_not_the_games()
    {
        var taps = new PointerTaps();
        taps.RawPress();
        taps.RawRelease();
        // With the pointer outside the window the finished tap is dropped at this frame. The
        // second call shows that it was not merely put off until the pointer is back.
        Assert.False(taps.Frame(false, pointerInWindow: false));
        Assert.False(taps.Frame(false));
    }
}

public class DrawingChoiceTests
{
    /// <summary>
    /// Under Auto the driver's name decides: software renderers and an unknown name (null) go
    /// without multisampling. On and Off win over the name in either direction.
    /// </summary>
    [Theory]
    // setting, driver name → multisampled
    [InlineData(Multisampling.Auto, "llvmpipe (LLVM 15.0.7, 256 bits)", false)]
    [InlineData(Multisampling.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(Multisampling.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(Multisampling.Auto, "Software Rasterizer", false)]
    [InlineData(Multisampling.Auto, null, false)]
    [InlineData(Multisampling.On, "llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData(Multisampling.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_follows_the_driver_unless_forced(Multisampling setting, string? renderer, bool on) =>
        Assert.Equal(on, WindowOpener.Wanted(setting, renderer));

    [Fact]
    public void The_msaa_option_takes_auto_on_and_off_in_any_case()
    {
        // Without the option the setting is Auto, the same as asking for auto.
        Assert.Equal(Multisampling.Auto, CommandLineParser.Parse([], n => n == "HOME" ? "/h" : null).Options!.Msaa);
        Assert.Equal(Multisampling.On, CommandLineParser.Parse(["--msaa", "ON"], n => n == "HOME" ? "/h" : null).Options!.Msaa);
        Assert.Equal(Multisampling.Off, CommandLineParser.Parse(["--msaa", "off"], n => n == "HOME" ? "/h" : null).Options!.Msaa);
    }

    /// <summary>
    /// A tiny circle still gets 4 segments and a huge one stops at 129. A quarter turn needs about
    /// a quarter of the segments of a full circle with the same radius.
    /// </summary>
    [Theory]
    // radius in pixels, share of a turn → segments within the range
    [InlineData(0.2f, 1f, 4, 4)]
    [InlineData(2f, 1f, 4, 8)]
    [InlineData(10f, 1f, 12, 16)]
    [InlineData(100f, 1f, 38, 44)]
    [InlineData(2000f, 1f, 129, 129)]
    [InlineData(40f, 0.25f, 6, 8)]
    public void Curves_take_segments_by_their_size_on_screen(float radius, float turn, int least, int most)
    {
        Assert.InRange(Geometry.Segments(radius, turn), least, most);
        // Whatever the count, no chord cuts deeper into the curve than the tolerance (below the cap).
        var n = Geometry.Segments(radius, turn);
        // The sag is the gap between the middle of a chord and its arc, radius x (1 - cos of half
        // the chord's angle). For a full circle of radius 10 it is about 0.34 px with 12 segments
        // and 0.19 px with 16.
        var sag = radius * (1 - MathF.Cos(MathF.Tau * turn / n / 2));
        // At the cap, 129 segments for a full turn and 33 for a quarter, the count can grow no
        // further with the radius, so the tolerance is not demanded there.
        if (n < (int)(128 * turn) + 1) Assert.True(sag <= Geometry.CurveTolerancePx + 1e-3f, $"{sag} px");
    }
}
