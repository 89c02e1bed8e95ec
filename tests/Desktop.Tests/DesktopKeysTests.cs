/*
 * Drives the keyboard shortcuts through a world without a window, where button clicks are counted
 * instead of doing anything. Board builds the buttons, hands them to the GameGuiManager and adds
 * the PlayKeys; Tap then sends one key press and release, stepping the world after each. The tests
 * compare the counts after the taps, first with buttons that can be pressed and then with ones
 * that cannot. The caller of Board owns the host and must dispose it.
 */
using System.Numerics;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Desktop.Tests;

/// <summary>The board's keys on a small stand-in display: a key does what its button does, and
/// only when a player could press that button.</summary>
public class DesktopKeysTests
{
    /// <summary>A panel owner named as the game's settings panel, with the same close operation.</summary>
    public sealed class SoundSetting : Component
    {
        public GameObject? Setting;
        public int Closed;
        public void Continue()
        {
            // Counts calls, not just the hidden state, so a second needless close would show.
            Closed++;
            Setting!.SetActive(false);
        }
    }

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
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(300, 120));
            o.AddComponent<Image>();
            // The count must exist before the first click, since incrementing a missing dictionary
            // key throws.
            clicks[name] = 0;
            o.AddComponent<Button>().OnClick.AddListener(() => clicks[name]++);
            return o;
        }
        gui.SpawnMlee = Button("SpawnMlee", -300);
        gui.SpawnRange = Button("SpawnRange", -150);
        gui.StartBtn = Button("StartBtn", 0);
        PlayKeys.AddTo(w);
        // One step before any key, so the new objects have been through a frame when the first tap
        // comes.
        host.Step();
        return (host, clicks, gui);
    }

    private static void Tap(HeadlessHost host, string key)
    {
        host.World.Input.KeyDown(key);
        // A step for each state lets the world see the key held and then released, so the next tap
        // is a new press.
        host.Step();
        host.World.Input.KeyUp(key);
        host.Step();
    }

    [Fact]
    public void Keys_press_their_buttons_only_when_a_player_could()
    {
        var (host, clicks, gui) = Board();
        using var _ = host;
        Tap(host, "B");
        Tap(host, "R");
        Tap(host, "Space");
        Tap(host, "Enter");
        // Space and Enter both press the start button, hence its two clicks.
        Assert.Equal((1, 1, 2), (clicks["SpawnMlee"], clicks["SpawnRange"], clicks["StartBtn"]));

        // Two ways for a button to be out of reach: hidden, or shown but not interactable. The
        // counts must stay at 1 and 2.
        gui.SpawnMlee!.SetActive(false);
        gui.StartBtn!.GetComponent<Button>()!.Interactable = false;
        Tap(host, "B");
        Tap(host, "Space");
        Assert.Equal((1, 2), (clicks["SpawnMlee"], clicks["StartBtn"]));
    }

    [Fact]
    public void Escape_closes_the_open_panel_as_its_own_button_would()
    {
        var (host, _, _) = Board();
        using var __ = host;
        var settings = host.World.CreateObject("Settings").AddComponent<SoundSetting>();
        // The panel is an object apart from the one holding the component, so hiding it leaves the
        // component active for the second Escape.
        settings.Setting = host.World.CreateObject("Setting");

        Tap(host, "Escape");
        Assert.Equal((1, false), (settings.Closed, settings.Setting.ActiveSelf));
        // The panel is already hidden, so this Escape must not call Continue again.
        Tap(host, "Escape");
        Assert.Equal(1, settings.Closed);
    }
}
