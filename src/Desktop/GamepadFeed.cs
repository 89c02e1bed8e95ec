using System.Numerics;
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;
using RB = Raylib_cs.GamepadButton;

namespace MergeBattle.Desktop;

/// <summary>The first connected controller, read from Raylib each frame and handed to the
/// engine's pad: presses and releases as they happen, the left stick as it stands.</summary>
internal sealed class GamepadFeed
{
    private const int Pad = 0;
    // By place on the pad: the bottom face button is A whatever its label says.
    private static readonly (RB raylib, PadButton button)[] Buttons =
    [
        (RB.RightFaceDown, PadButton.A), (RB.RightFaceRight, PadButton.B), (RB.RightFaceLeft, PadButton.X),
        (RB.RightFaceUp, PadButton.Y), (RB.MiddleRight, PadButton.Start), (RB.MiddleLeft, PadButton.Back),
        (RB.LeftTrigger1, PadButton.LeftShoulder), (RB.RightTrigger1, PadButton.RightShoulder),
        (RB.LeftFaceUp, PadButton.Up), (RB.LeftFaceDown, PadButton.Down), (RB.LeftFaceLeft, PadButton.Left),
        (RB.LeftFaceRight, PadButton.Right),
    ];
    private readonly bool[] held = new bool[Buttons.Length];
    private bool connected;

    public void Poll(Gamepad pad, DebugLog log)
    {
        var available = RL.IsGamepadAvailable(Pad);
        if (available != connected)
        {
            connected = available;
            log.Write(available ? "Controller connected: " + Printable(RL.GetGamepadName_(Pad)) : "Controller disconnected");
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = available && RL.IsGamepadButtonDown(Pad, Buttons[i].raylib);
            if (down == held[i]) continue;
            held[i] = down;
            if (down) pad.Down(Buttons[i].button);
            else pad.Up(Buttons[i].button);
        }
        // Raylib's stick y grows downward; the game's grows up, as its screen does.
        pad.SetStick(available
            ? new Vector2(RL.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY))
            : Vector2.Zero);
    }

    // A controller names itself; the name goes into the log, so it is kept to plain characters.
    private static string Printable(string name)
    {
        var chars = name.Where(c => !char.IsControl(c)).Take(80).ToArray();
        return chars.Length == 0 ? "(no name)" : new string(chars);
    }
}
