using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Progress;
using RL = Raylib_cs.Raylib;
using Key = Raylib_cs.KeyboardKey;

namespace MergeBattle.Desktop;

/// <summary>The mouse, the keyboard and the first controller, fed to the world's pointer and keys once a frame.</summary>
internal sealed class DesktopInput
{
    private readonly World world;
    private readonly HashSet<Key> held = new();
    private readonly List<Key> released = new();
    // Made with the world, off the window's thread: naming every key reads the key list by reflection.
    private readonly Dictionary<int, string> keyNames = BuildKeyTable();
    private readonly PointerTaps taps = new();
    private Vector2 lastPointer = new(float.NaN);

    public DesktopInput(World world) => this.world = world;

    private static Dictionary<int, string> BuildKeyTable()
    {
        // Android-only codes share values with letters; leave them out so "R" stays "R".
        var skip = new HashSet<string> { "Null", "Back", "Menu", "VolumeUp", "VolumeDown" };
        var table = new Dictionary<int, string>();
        foreach (var name in Enum.GetNames<Key>())
            if (!skip.Contains(name)) table.TryAdd((int)Enum.Parse<Key>(name), name);
        return table;
    }

    /// <param name="shown">The first frame is up: the raw buttons' own X connection may be opened.</param>
    public void Feed(bool shown)
    {
        var height = world.Screen.Height;
        var mouse = RL.GetMousePosition();
        var p = new Vector2(mouse.X, height - mouse.Y);
        if (p != lastPointer)
        {
            world.Input.Move(p);
            lastPointer = p;
        }
        if (RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) world.Input.Press(p);
        if (RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left)) world.Input.Release(p);
        // A touchpad tap that fell between two frames is still a click.
        var saw = RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left);
        if (shown && taps.LostClick(saw, RL.IsWindowFocused() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < world.Screen.Width && mouse.Y < height)) { world.Input.Press(p); world.Input.Release(p); }
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) world.Input.Scroll(p, wheel);

        // Presses come from Raylib's queue, so a tap shorter than a frame is not lost; releases
        // follow from the key no longer being down.
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            if (keyNames.TryGetValue(code, out var name) && held.Add((Key)code)) world.Input.KeyDown(name);
        if (held.Count > 0)
        {
            released.Clear();
            foreach (var key in held)
                if (!RL.IsKeyDown(key)) released.Add(key);
            foreach (var key in released)
            {
                held.Remove(key);
                world.Input.KeyUp(keyNames[(int)key]);
            }
        }
        FollowFullscreen();
        gamepad.Poll(world.Input.Pad, world.Log);
    }

    private readonly GamepadFeed gamepad = new();
    private bool fullscreenKnown, fullscreenPending;

    // Full screen is the player's setting: F11 flips it and stores it, the settings panel's switch
    // is carried out here, and a game closed full screen opens full screen. Each change is asked of
    // the window once, so a window manager that refuses is not asked every frame.
    private void FollowFullscreen()
    {
        var settings = PlayerSettings.For(world);
        var now = RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        if (!fullscreenKnown)
        {
            fullscreenKnown = true;
            fullscreenPending = settings.Fullscreen;
            settings.Changed += _ => fullscreenPending = true;
        }
        if (RL.IsKeyPressed(Key.F11)) settings.Change(s => s.Fullscreen = !now);
        if (!fullscreenPending) return;
        fullscreenPending = false;
        if (settings.Fullscreen != now) RL.ToggleBorderlessWindowed();
    }

    /// <summary>Closes the raw buttons' connection.</summary>
    public void Close() => taps.Dispose();
}
