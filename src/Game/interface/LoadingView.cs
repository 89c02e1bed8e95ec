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
        var canvas = Widgets.Canvas(world, "LoadingCanvas");
        var sky = Widgets.Plate(canvas.Transform, "LoadingScreen", new Color(0.09f, 0.12f, 0.25f));
        sky.Rect().Stretch();
        var loading = sky.GameObject.AddComponent<LoadingScene>();
        loading.loadingScreen = sky.GameObject;

        var column = Widgets.Column(sky.Transform, "Column", Theme.Gap + 16, stretch: false).Rect().Fit();
        Widgets.Icon(column.Transform, "Emblem", Icons.Emblem(), new Vector2(420, 420));
        Widgets.Text(column.Transform, "Title", Title, new LabelStyle(Theme.Huge, Theme.Gold, Theme.TextOutline)).Rect().Sized(new Vector2(1000, 160));
        loading.slider = Bar(column.Transform);
        Widgets.Text(column.Transform, "Status", "Gathering the troops...", new LabelStyle(Theme.BodySize, Color.White * 0.85f)).Rect().Sized(new Vector2(900, 80));
        return loading;
    }

    private static Slider Bar(Transform parent)
    {
        var track = Widgets.Plate(parent, "Bar", new Color(0.03f, 0.04f, 0.1f), Theme.Pill);
        track.Outline = Theme.Gold;
        track.OutlineWidth = 5;
        track.RaycastTarget = false;
        track.Rect().Sized(new Vector2(760, 64));
        var fill = Widgets.Plate(track.Transform, "Fill", Theme.Go, Theme.Pill);
        fill.Rect().Stretch(8, 8, 8, 8);
        fill.RaycastTarget = false;
        fill.FillAmount = 0;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Fill = fill;
        // A bar to watch, not a control: switched off it takes no press and is not drawn greyed
        // out, and its value still fills the bar.
        slider.Enabled = false;
        return slider;
    }
}
