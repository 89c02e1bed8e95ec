/*
 * Checks the pad state that components read during a step, how Steer differs from Move for the
 * pointer, and which names Gamepad.TryParse takes. Input is set between calls to host.Step, and
 * PadProbe notes what its Update sees, so one entry in Seen stands for one frame.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class GamepadTests
{
    // What the game sees of the pad during a frame's steps.
    private sealed class PadProbe : Component
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            var pad = World.Input.Pad;
            // Lists the buttons that are down or were pressed this frame: "!" marks a press, "^" a
            // button that is no longer down. A held over two steps gives "A!" then "A"; B tapped
            // between two steps gives "B!^".
            Seen.Add(string.Join(",", Enum.GetValues<PadButton>()
                .Where(b => pad.IsDown(b) || pad.WasPressed(b))
                .Select(b => b + (pad.WasPressed(b) ? "!" : "") + (pad.IsDown(b) ? "" : "^"))));
        }
    }

    [Fact]
    public void A_button_is_pressed_for_one_frame_held_until_let_go_and_a_steer_is_no_mouse_move()
    {
        using var host = Host();
        var input = host.World.Input;
        var probe = host.World.CreateObject("probe").AddComponent<PadProbe>();
        host.Step();
        input.Pad.Down(PadButton.A);
        host.Step();
        host.Step();
        // Down and up within one frame still counts as a press, as a quick tap does.
        input.Pad.Up(PadButton.A);
        input.Pad.Down(PadButton.B);
        input.Pad.Up(PadButton.B);
        host.Step();
        host.Step();
        Assert.Equal(["", "A!", "A", "B!^", ""], probe.Seen);

        // Each axis is limited on its own: 3 becomes 1 while -0.2 stays. Scaling the whole vector
        // to length 1 would change both.
        input.Pad.SetStick(new Vector2(3, -0.2f));
        host.Step();
        Assert.Equal(new Vector2(1, -0.2f), input.Pad.Stick);

        input.Steer(new Vector2(40, 50));
        host.Step();
        Assert.Equal((new Vector2(40, 50), false), (input.Position, input.MovedThisFrame));
        input.Move(new Vector2(41, 50));
        host.Step();
        Assert.True(input.MovedThisFrame);
    }

    [Theory]
    [InlineData("a", PadButton.A)]
    [InlineData("START", PadButton.Start)]
    [InlineData("lb", PadButton.LeftShoulder)]
    [InlineData("RB", PadButton.RightShoulder)]
    [InlineData("select", PadButton.Back)]
    [InlineData("down", PadButton.Down)]
    public void Buttons_are_named_as_players_call_them(string name, PadButton expected)
    {
        Assert.True(Gamepad.TryParse(name, out var b));
        Assert.Equal(expected, b);
    }

    /// <summary>
    /// "3" is here because Enum.TryParse accepts numbers as well as names, so a parser built on it
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("Z")]
    [InlineData("3")]
    [InlineData("")]
    public void Other_names_are_no_buttons(string name) => Assert.False(Gamepad.TryParse(name, out _));
}
