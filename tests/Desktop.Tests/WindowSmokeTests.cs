/*
 * Starts the built program as a separate process and judges it from outside: by exit code, log,
 * console output and the pixels of its screenshots. The picture tests compute where a world point
 * falls on screen with the same Geometry.WorldToScreen mapping, then compare the mean colour there
 * with what the scene should show. Each test uses its own temporary data folder, and the fixed
 * frame counts make most runs end by themselves; the SIGTERM test instead starts the game without
 * a limit and stops it.
 */
using System.Numerics;
using MergeBattle.Game.Scenes;
using MergeBattle.Tests;

namespace MergeBattle.Desktop.Tests;

/// <summary>The real program, in a real window: it opens, draws the first scene and leaves a picture.</summary>
public class WindowSmokeTests
{
    /// <summary>
    /// Upper limit for one whole run of the program, start-up included.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [DisplayFact]
    public void Screenshot_shows_the_battlefield()
    {
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var data = temp.File("data");
        var run = ProgramRunner.Run(Timeout, "--screenshot", shot, "--frames", "20", "--data-dir", data, "--seed", "3", "--scene", BattlefieldScene.Name);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(shot), "no screenshot written");
        Assert.True(File.Exists(Path.Combine(data, "log.txt")), "the log goes to the chosen data folder");
        Assert.True(Directory.EnumerateFiles(TestCache.Folder, "*", SearchOption.AllDirectories).Any(), "the start records go to the cache folder the program was given");
        var png = Screenshot.Read(shot);
        // No window size is passed, so this also fixes the default size that the sampling points
        // below rely on.
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 400, $"only {png.DistinctColours()} colours: the picture is nearly blank");

        // Where the camera puts things: the board cells low on the screen, the enemy camp above the river.
        var toScreen = Geometry.WorldToScreen(BattlefieldScene.CameraCenter, MathF.Max(BattlefieldScene.ViewHalfHeight, BattlefieldScene.ViewHalfWidth * 960 / 540f), 540, 960);
        // World units in, screen pixels out, with y growing downwards; 480 is the middle of the
        // 960 rows.
        Vector2 Screen(float x, float y) => Vector2.Transform(new Vector2(x, y), toScreen);
        for (var c = 0; c < BattlefieldScene.Columns; c++)
            for (var r = 0; r < BattlefieldScene.Rows; r++)
            {
                var p = Screen(c * BattlefieldScene.Spacing, r * BattlefieldScene.Spacing);
                Assert.True(p.Y > 480, "cells sit in the lower half");
                // Averages 13 by 13 pixels around the cell's centre, so that a small detail on the
                // tile does not decide the result.
                var (cr, cg, cb) = png.Mean((int)p.X, (int)p.Y, 6);
                Assert.True(cg > 170 && cg > cr && cg > cb, $"cell {c},{r} at {p} is not a pale green tile: {cr:0},{cg:0},{cb:0}");
            }
        var camp = Screen(BattlefieldScene.CameraCenter.X + 0.55f, (BattlefieldScene.EnemyBottom + BattlefieldScene.EnemyTop) / 2);
        Assert.True(camp.Y < 480, "the enemy camp sits in the upper half");
        var (er, eg, eb) = png.Mean((int)camp.X, (int)camp.Y, 6);
        // Earth-red is tested as an order of channels, red over green over blue, with a floor for
        // red, so the exact shade may change.
        Assert.True(er > eg && eg > eb && er > 120, $"the enemy half is not earth-red: {er:0},{eg:0},{eb:0}");
        // Ripples drift over the water, so most (not all) spots along the river must be blue.
        var blue = new[] { 0.9f, 1.2f, 3.6f, 4.0f }.Count(x =>
        {
            var w = Screen(x, BattlefieldScene.RiverY);
            // A smaller 5 by 5 sample; a spot counts as water when its blue exceeds its red by
            // more than 60.
            var (wr, _, wb) = png.Mean((int)w.X, (int)w.Y, 2);
            return wb > wr + 60;
        });
        // One of the four spots may be lost to a ripple.
        Assert.True(blue >= 3, "a river runs between the halves");
    }

    [DisplayFact]
    public void Drawing_check_every_shape_transform_and_tint_lands_where_it_should()
    {
        using var temp = new TempFolder();
        var shot = temp.File("check.png");
        var run = ProgramRunner.Run(Timeout, "--scene", RenderCheckScene.Name, "--screenshot", shot, "--frames", "3", "--data-dir", temp.File("data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var png = Screenshot.Read(shot);
        var toScreen = Geometry.WorldToScreen(Vector2.Zero, RenderCheckScene.HalfHeight, 540, 960);
        (float r, float g, float b) At(Vector2 world, Vector2 offset)
        {
            // The offset is in world units and is added before the mapping, so the cases do not
            // depend on the window's pixel scale.
            var p = Vector2.Transform(world + offset, toScreen);
            return png.Mean((int)p.X, (int)p.Y, 1);
        }
        // Engine colours run from 0 to 1 and pixels from 0 to 255. A difference below 30 per
        // channel passes, which leaves room for rounding and smoothed edges.
        static bool Near((float r, float g, float b) c, MergeBattle.Engine.Color e) =>
            MathF.Abs(c.r - e.r * 255) < 30 && MathF.Abs(c.g - e.g * 255) < 30 && MathF.Abs(c.b - e.b * 255) < 30;
        var bg = RenderCheckScene.Background;

        // Many shapes are probed both where they must be and where they must not. A square turned
        // by 45 degrees covers (0.6, 0) but misses (0.42, 0.42), whose coordinates add up to 0.84;
        // drawn unturned, it would do the opposite. The mirrored arrow works alike: its wide end
        // must be on the right and the background on the left.
        var cases = new (string what, Vector2 at, Vector2 offset, MergeBattle.Engine.Color expected)[]
        {
            ("turned square, centre", RenderCheckScene.Diamond, Vector2.Zero, RenderCheckScene.Red),
            ("turned square, tip", RenderCheckScene.Diamond, new(0.6f, 0), RenderCheckScene.Red),
            ("turned square, empty corner", RenderCheckScene.Diamond, new(0.42f, 0.42f), bg),
            ("mirrored arrow, wide end", RenderCheckScene.Arrow, new(0.4f, 0.4f), RenderCheckScene.Blue),
            ("mirrored arrow, narrow end", RenderCheckScene.Arrow, new(-0.4f, 0.4f), bg),
            ("white dark tint flashes white", RenderCheckScene.Flash, Vector2.Zero, MergeBattle.Engine.Color.White),
            ("half tint", RenderCheckScene.HalfTint, Vector2.Zero, RenderCheckScene.Blue * 0.5f),
            ("ring hole", RenderCheckScene.RingCentre, Vector2.Zero, bg),
            ("ring band", RenderCheckScene.RingCentre, new(0.5f, 0), RenderCheckScene.Yellow),
            ("concave notch", RenderCheckScene.Concave, new(0.2f, 0.2f), bg),
            ("concave arm", RenderCheckScene.Concave, new(-0.35f, 0.3f), RenderCheckScene.Green),
            ("concave foot", RenderCheckScene.Concave, new(0.3f, -0.35f), RenderCheckScene.Green),
            ("thick line", RenderCheckScene.Bar, new(1, 0), RenderCheckScene.Green),
        };
        foreach (var (what, at, offset, expected) in cases)
        {
            var c = At(at, offset);
            Assert.True(Near(c, expected), $"{what}: got {c.r:0},{c.g:0},{c.b:0}");
        }

        // The red column is clipped to its view (screen rows 760 to 860 on this window).
        Assert.True(Near(png.Mean(270, 850, 1), RenderCheckScene.Red), "the list shows inside its view");
        // The sample covers rows 865 to 867, just below the view's end at 860, so a missing clip
        // shows up as red.
        Assert.False(Near(png.Mean(270, 866, 1), RenderCheckScene.Red), "the list spills out of its view");
        // Interface text is drawn in its rectangle near the bottom.
        var ink = 0;
        // Counts single pixels close to the text colour in a 340 by 50 area. More than 300 of
        // 17000 proves that something was written, without fixing the font or the letter shapes.
        for (var y = 880; y < 930; y++)
            for (var x = 100; x < 440; x++)
                if (Near(png.Mean(x, y, 0), RenderCheckScene.Yellow)) ink++;
        Assert.True(ink > 300, $"only {ink} pixels of interface text");
    }

    [DisplayFact]
    public void The_log_tells_the_start_and_the_end_and_the_console_has_no_sound_library_chatter()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var run = ProgramRunner.Run(Timeout, "--frames", "10", "--data-dir", data, "--verbose");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        // The last entry repeats the 10 given to --frames, so the frame count is checked as well
        // as the message.
        foreach (var told in new[] { "Content from ", "Window opened at 540x960", "Drawing with ", "Closing: 10 frames drawn" })
            Assert.Contains(log, l => l.Contains(told));
        // Either ending is accepted, so the test also passes on a machine without sound.
        Assert.Contains(log, l => l.EndsWith(" Audio device ready") || l.EndsWith(" No audio device: the game runs silent"));
        // Searches both streams, since a native library can write to the console without going
        // through the game's log.
        Assert.DoesNotContain("ALSA", run.Output + run.Error);
    }

    [DisplayFact]
    public void Terminate_closes_like_the_window()
    {
        using var temp = new TempFolder();
        using var game = ProgramRunner.Start("--data-dir", temp.File("data"), "--verbose");
        // Starts draining the error stream at once; a full pipe would otherwise block the game
        // while this test waits on standard output.
        var stderr = game.StandardError.ReadToEndAsync();
        // With --verbose the log says when the sound is set up: the window is open and the loop starts.
        var running = false;
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!running && DateTime.UtcNow < deadline)
        {
            var line = game.StandardOutput.ReadLine();
            // Null means that the output was closed, so no further line can come.
            if (line == null) break;
            running = line.Contains("Audio device ready") || line.Contains("No audio device");
        }
        // The error text is awaited only if the game has ended, because that read completes only
        // when the stream closes.
        Assert.True(running, "the game did not start: " + (game.HasExited ? stderr.Result : "no word from it"));
        // Keeps emptying standard output, so that the game cannot block on a full pipe while it
        // shuts down.
        var stdout = game.StandardOutput.ReadToEndAsync();
        Thread.Sleep(500);
        // Goes through the kill command because .NET's Process.Kill sends SIGKILL on Unix, which a
        // program cannot handle.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();
        Assert.True(game.WaitForExit(30000), "the game did not stop on SIGTERM");
        // Without its own handling the runtime would end with 143 and skip the save on the way out.
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("merge-battle:", stderr.Result);
    }

    [DisplayFact]
    public void Screenshot_takes_the_window_size()
    {
        using var temp = new TempFolder();
        // The nested folder does not exist yet, so the program has to create it.
        var shot = temp.File("nested/wide.png");
        // Differs from the default 540 by 960 in both directions, so a picture with a fixed size
        // would fail.
        var run = ProgramRunner.Run(Timeout, "--screenshot", shot, "--frames", "3", "--window", "720x900", "--data-dir", temp.File("data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var png = Screenshot.Read(shot);
        Assert.Equal((720, 900), (png.Width, png.Height));
    }
}
