using System.Collections.Concurrent;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;
using Tamsel.SDK.Platform;
using static MergeBattle.Game.Interface.Controls;

namespace MergeBattle.Game.Scenes;

/// <summary>The test screen of the advertisement layer: the five test buttons, the readiness of each
/// format, and the latest log lines, so earned rewards show up on screen.</summary>
public static class AdsDemoScene
{
    public const string Name = "ads-demo";

    public static readonly string[] ButtonLabels = { "Rewarded ad", "Interstitial", "Show banner", "Hide banner", "Rewarded interstitial" };

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w, options));

    private const float ButtonHeight = 130, ButtonGap = 30;
    private static readonly Color Backdrop = Color.FromBytes(18, 20, 34);
    private static readonly Color Panel = Color.FromBytes(30, 33, 52);
    private static readonly Color Ink = new(0.96f, 0.96f, 0.98f);
    private static readonly Color Muted = new(0.66f, 0.69f, 0.78f);

    public static void Build(World world, LaunchOptions options)
    {
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;

        var canvasObject = world.CreateObject("AdsDemoCanvas");
        canvasObject.AddComponent<Canvas>();
        var demo = canvasObject.AddComponent<DemoAds>();
        var screen = canvasObject.AddComponent<AdsDemoScreen>();
        var t = canvasObject.Transform;

        var back = Node(world, "Background", t).Stretch().GameObject.AddComponent<Image>();
        back.Color = Backdrop;
        back.RaycastTarget = false;

        Text(world, t, "Title", "Ad test bench", 88, Ink).Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1000, 110));
        Text(world, t, "Subtitle", "Each button asks the ads layer as the game does", 36, Muted)
            .Place(new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(1000, 60));
        var status = Text(world, t, "Status", "", 36, Muted).Place(new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(1040, 56));
        screen.Status = status.GetComponent<Label>();

        Action[] actions = { demo.ShowAdsReward, demo.ShowInterstitial, demo.ShowBanner, demo.HideBanner, demo.ShowRewardedInterstitialAd };
        Color[] colours =
        {
            Color.FromBytes(255, 196, 64), Color.FromBytes(72, 196, 200), Color.FromBytes(110, 200, 110),
            Color.FromBytes(150, 156, 176), Color.FromBytes(176, 130, 240),
        };
        var column = Node(world, "Buttons", t).Place(new Vector2(0.5f, 1), new Vector2(0, -370), new Vector2(800, 5 * ButtonHeight + 4 * ButtonGap), new Vector2(0.5f, 1));
        for (var i = 0; i < ButtonLabels.Length; i++)
        {
            var b = Node(world, ButtonLabels[i], column.Transform)
                .Place(new Vector2(0.5f, 1), new Vector2(0, -i * (ButtonHeight + ButtonGap)), new Vector2(800, ButtonHeight), new Vector2(0.5f, 1));
            var image = b.GameObject.AddComponent<Image>();
            image.Color = colours[i];
            image.Round(new Vector2(800, ButtonHeight), 0.6f);
            var button = b.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            var act = actions[i];
            button.OnClick.AddListener(() => act());
            Text(world, b.Transform, "Text", ButtonLabels[i], 56, Color.FromBytes(22, 20, 32)).Stretch();
            screen.Buttons.Add(button);
        }

        // The log sits above the banner strip, which takes the bottom of the screen.
        var logSize = new Vector2(1000, 100 + AdsDemoScreen.LogRows * 42);
        var logPanel = Node(world, "Log", t).Place(new Vector2(0.5f, 0), new Vector2(0, 200), logSize, new Vector2(0.5f, 0));
        var logImage = logPanel.GameObject.AddComponent<Image>();
        logImage.Color = Panel;
        logImage.Round(logSize, 0.12f);
        logImage.RaycastTarget = false;
        var heading = Text(world, logPanel.Transform, "Heading", "Log", 40, Muted).Place(new Vector2(0, 1), new Vector2(36, -18), new Vector2(400, 56), new Vector2(0, 1));
        heading.GetComponent<Label>()!.Align = TextAlign.Left;
        for (var i = 0; i < AdsDemoScreen.LogRows; i++)
        {
            var row = Text(world, logPanel.Transform, "Line" + i, "", 32, Ink)
                .Place(new Vector2(0, 1), new Vector2(36, -84 - i * 42), new Vector2(930, 42), new Vector2(0, 1));
            var label = row.GetComponent<Label>()!;
            label.Align = TextAlign.Left;
            screen.Rows.Add(label);
        }
    }

}
