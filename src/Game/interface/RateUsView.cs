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
        var overlay = Dialogs.Overlay(world);
        // The control stays up while the prompt is hidden, so the level background can reach it.
        var control = Widgets.Node(overlay, "RateUsControl").GameObject.AddComponent<RateUsControl>();
        // The panel is the dimmer; the window is its first child, the one the prompt animates.
        var panel = Widgets.Dimmer(overlay, "RateUsPanel", Theme.Dim);
        control.RateUsPanel = panel.GameObject;
        var window = Widgets.Window(panel.Transform, "RateWindow", Theme.Window, "Rate us", 860);
        window.GameObject.AddComponent<PopupTween>();

        var line = Widgets.Text(window.Transform, "Question", Question, Theme.Writing with { Size = 58 });
        line.Rect().Sized(new Vector2(780, 100));
        Widgets.Text(window.Transform, "Hint", "Tap a star to tell us how we are doing", Theme.Hint).Rect().Sized(new Vector2(780, 70));
        var stars = Widgets.Row(window.Transform, "Stars", 10).Rect().Fit();
        for (var i = 0; i < 5; i++)
        {
            var star = Widgets.Icon(stars.Transform, "Star" + (i + 1), Icons.Star(Theme.Gold, Theme.Frame), new Vector2(130, 130));
            star.RaycastTarget = true;
            AudioManager.Clicks(star.GameObject.AddComponent<Button>()).OnClick.AddListener(() =>
            {
                line.Text = Thanks;
                control.Close();
            });
        }
        Dialogs.Button(window.Transform, "LaterBtn", "Later", Theme.DialogButton(Theme.Ash, new Vector2(360, 120), 52), control.Close);

        control.OnOpened.AddListener(() => line.Text = Question);
        panel.GameObject.SetActive(false);
        return control;
    }
}
