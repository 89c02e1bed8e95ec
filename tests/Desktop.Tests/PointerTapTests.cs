using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop.Tests;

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
        Assert.False(taps.Frame(false, pointerInWindow: false));
        Assert.False(taps.Frame(false));
    }
}
