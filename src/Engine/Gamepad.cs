using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>The buttons the game reads from a controller, by their place on the pad (the bottom
/// face button is <see cref="A"/> on every layout).</summary>
public enum PadButton { A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, Up, Down, Left, Right }

/// <summary>A controller as the game sees it: buttons held and pressed this frame, and the left
/// stick. Hosts feed it (the window from the first connected pad, tests and scripts from a fake
/// one) and the world takes the changes at the start of the next frame, as it does with keys.</summary>
public sealed class Gamepad
{
    private readonly List<(PadButton button, bool down)> queue = new(8);
    private readonly bool[] held = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] pressed = new bool[Enum.GetValues<PadButton>().Length];
    private Vector2 pendingStick;

    // ---- host side ---------------------------------------------------------------------------
    public void Down(PadButton b) => queue.Add((b, true));
    public void Up(PadButton b) => queue.Add((b, false));
    /// <summary>The left stick, each axis -1 to 1, x to the right and y up.</summary>
    public void SetStick(Vector2 value) => pendingStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    // ---- game side ---------------------------------------------------------------------------
    public bool IsDown(PadButton b) => held[(int)b];
    public bool WasPressed(PadButton b) => pressed[(int)b];
    public Vector2 Stick { get; private set; }
    /// <summary>Some button or the stick was used this frame: the player has the pad in hand.</summary>
    public bool UsedThisFrame { get; private set; }

    internal void Process()
    {
        UsedThisFrame = false;
        foreach (var (b, down) in queue)
        {
            if (down && !held[(int)b]) { pressed[(int)b] = true; UsedThisFrame = true; }
            held[(int)b] = down;
        }
        queue.Clear();
        if (pendingStick.LengthSquared() > 0.25f && Stick.LengthSquared() <= 0.25f) UsedThisFrame = true;
        Stick = pendingStick;
    }

    internal void EndFrame() => Array.Clear(pressed);

    /// <summary>The button of that name ("A", "start", "lb"...), for scripts and tests.</summary>
    public static bool TryParse(string name, out PadButton button)
    {
        switch (name.ToLowerInvariant())
        {
            case "lb": case "l1": button = PadButton.LeftShoulder; return true;
            case "rb": case "r1": button = PadButton.RightShoulder; return true;
            case "select": button = PadButton.Back; return true;
        }
        return Enum.TryParse(name, true, out button) && Enum.IsDefined(button) && !int.TryParse(name, out _);
    }
}
