namespace MergeBattle.Desktop;

/// <summary>Finds the clicks the window's button state misses. A touchpad tap's press and release
/// can both reach the window between two frames; the button then reads "up" before and after, and
/// the game never learns of it. Fed with the pointer's raw presses and releases as they happen, this
/// reports such a pair as one click, a frame later, once the window has had its chance to see it.</summary>
public sealed class PointerTaps : IDisposable
{
    private RawPointerButtons? source;
    private bool opened;
    private bool pressPending;
    // Frames since a raw press and release completed a pair the window has not shown (−1: none).
    private int tapAge = -1;

    public void RawPress() => pressPending = true;

    public void RawRelease()
    {
        if (!pressPending) return;
        pressPending = false;
        tapAge = 0;
    }

    /// <summary>Once a frame in the window: reads the raw events (opening the X connection the first
    /// time) and tells whether a lost click is due now. Clicks elsewhere on the screen, while the window
    /// is in the background or the pointer outside it, are not the game's.</summary>
    public bool LostClick(bool windowSawButton, bool pointerInWindow)
    {
        if (!opened)
        {
            opened = true;
            source = RawPointerButtons.Open();
        }
        source?.Read(this);
        return Frame(windowSawButton, pointerInWindow);
    }

    /// <summary>Once a frame, after the raw events: <paramref name="windowSawButton"/> when the window
    /// reported the button pressed, held or released this frame. True when a lost click is due now.</summary>
    public bool Frame(bool windowSawButton, bool pointerInWindow = true)
    {
        if (windowSawButton || !pointerInWindow)
        {
            // The window has the press itself, or the press was not on the game: nothing to add.
            pressPending = false;
            tapAge = -1;
            return false;
        }
        if (tapAge < 0) return false;
        if (tapAge++ == 0) return false;
        tapAge = -1;
        return true;
    }

    public void Dispose() => source?.Dispose();
}
