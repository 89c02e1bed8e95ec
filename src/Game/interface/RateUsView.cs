using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the rating prompt (hidden until opened): five stars that thank the player and
/// close, and a "Later" button that just closes.</summary>
public static class RateUsView
{
    public const string Question = "Enjoying the battles?";
    public const string Thanks = "Thank you, commander!";

    public static RateUsControl Build(World world)
    {
        var overlay = PanelParts.Overlay(world);
        // The control stays up while the prompt is hidden, so the level background can reach it.
        var control = PanelParts.Node(overlay, "RateUsControl").GameObject.AddComponent<RateUsControl>();
        // The panel is the dimmer; the window is its first child, the one the prompt animates.
        var panel = PanelParts.Dimmer(overlay, "RateUsPanel");
        var window = PanelParts.Window(panel.Transform, "RateWindow", new Vector2(860, 720), "Rate us");
        window.GameObject.AddComponent<PopupTween>();

        var line = PanelParts.Text(window.Transform, "Question", Question, new Vector2(0, 150), new Vector2(780, 100), 58, PanelParts.Ink);
        PanelParts.Text(window.Transform, "Hint", "Tap a star to tell us how we are doing", new Vector2(0, 70), new Vector2(780, 70), 38, PanelParts.Ink * 0.8f);
        var gold = PanelParts.Gold;
        for (var i = 0; i < 5; i++)
        {
            var star = PanelParts.Picture(window.Transform, "Star" + (i + 1), new Vector2(-280 + 140 * i, -50), new Vector2(130, 130), Icons.Star(gold, PanelParts.Frame));
            star.RaycastTarget = true;
            AudioManager.Clicks(star.GameObject.AddComponent<Button>()).OnClick.AddListener(() =>
            {
                line.Text = Thanks;
                control.Close();
            });
        }
        PanelParts.TextButton(window.Transform, "LaterBtn", "Later", new Vector2(0, -220), new Vector2(360, 120), PanelParts.Muted, control.Close, 52);

        control.OnOpened.AddListener(() => line.Text = Question);
        control.RateUsPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
        return control;
    }
}
