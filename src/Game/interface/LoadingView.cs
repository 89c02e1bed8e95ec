using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the loading screen: the game's emblem and name over a night-blue field, and the
/// bar that follows the load.</summary>
public static class LoadingView
{
    public const string Title = "Merge Battle";

    public static LoadingScene Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.07f, 0.09f, 0.18f);
        var canvas = world.CreateObject("LoadingCanvas").AddComponent<Canvas>();
        canvas.Expand = true;
        var screen = PanelParts.Node(canvas.Transform, "LoadingScreen").Stretch();
        var sky = screen.GameObject.AddComponent<Image>();
        sky.Color = new Color(0.09f, 0.12f, 0.25f);
        var loading = screen.GameObject.AddComponent<LoadingScene>();

        PanelParts.Picture(screen.Transform, "Emblem", new Vector2(0, 260), new Vector2(420, 420), Icons.Emblem());
        PanelParts.Text(screen.Transform, "Title", Title, new Vector2(0, -60), new Vector2(1000, 160), 120, PanelParts.Gold, PanelParts.TextOutline);
        PanelParts.Text(screen.Transform, "Status", "Gathering the troops...", new Vector2(0, -330), new Vector2(900, 80), 44, Color.White * 0.85f);

        var track = PanelParts.Box(screen.Transform, "Bar", new Vector2(0, -240), new Vector2(760, 64), new Color(0.03f, 0.04f, 0.1f), 0.5f, PanelParts.Gold, 5);
        var fillRt = PanelParts.Node(track.Transform, "Fill").Stretch(8, 8, 8, 8);
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Color = PanelParts.Go;
        fill.Roundness = 0.5f;
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Fill = fill;
        // A bar to watch, not a control: switched off it takes no press and is not drawn greyed
        // out, and its value still fills the bar.
        slider.Enabled = false;
        fill.FillAmount = 0;

        loading.loadingScreen = screen.GameObject;
        loading.slider = slider;
        return loading;
    }
}
