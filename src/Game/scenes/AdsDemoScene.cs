/*
 * Registers and lays out a scene for trying the ad calls by hand. Build puts DemoAds and
 * AdsDemoScreen on one canvas: the buttons call the former, while the latter receives the status
 * label, buttons and log rows created here and keeps them up to date. Labels, colours and actions
 * are matched by position, so the three arrays must keep the same order.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Interface;
using Tamsel.SDK;

namespace MergeBattle.Game.Scenes;

/// <summary>The test screen of the advertisement layer: the five test buttons, the readiness of each
/// format, and the latest log lines, so earned rewards show up on screen.</summary>
public static class AdsDemoScene
{
    public const string Name = "ads-demo";

    /// <summary>
    /// Each label also serves as the button's name, which AdsDemoScreen compares with the
    /// auto-press setting; rewording one changes what that setting must say.
    /// </summary>
    public static readonly string[] ButtonLabels = { "Rewarded ad", "Interstitial", "Show banner", "Hide banner", "Rewarded interstitial" };

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w, options));

    /// <summary>
    /// Indexed by the loop over ButtonLabels, so a label without a colour here would throw while
    /// the scene is built.
    /// </summary>
    private static readonly Color[] ButtonColours =
    {
        Color.FromBytes(255, 196, 64), Color.FromBytes(72, 196, 200), Color.FromBytes(110, 200, 110),
        Color.FromBytes(150, 156, 176), Color.FromBytes(176, 130, 240),
    };

    public static void Build(World world, LaunchOptions options)
    {
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Theme.Night;

        var canvas = Widgets.Canvas(world, "AdsDemoCanvas");
        var demo = canvas.GameObject.AddComponent<DemoAds>();
        var screen = canvas.GameObject.AddComponent<AdsDemoScreen>();
        var t = canvas.Transform;

        var back = Widgets.Plate(t, "Background", Theme.Night);
        back.Rect().Stretch();
        back.RaycastTarget = false;

        // The page runs top down; the log sits above the banner strip, which takes the bottom of the screen.
        var page = Widgets.Column(t, "Page", Theme.Gap + 6, new Padding(Theme.Margin, 200, Theme.Margin, 60), stretch: false);
        page.Rect().Stretch();
        Widgets.Label(page.Transform, "Title", "Ad test bench", Theme.Title);
        Widgets.Label(page.Transform, "Subtitle", "Each button asks the ads layer as the game does", Theme.Subtle with { Size = 36 });
        screen.Status = Widgets.Label(page.Transform, "Status", "", Theme.Subtle with { Size = 36 });

        Action[] actions = { demo.ShowAdsReward, demo.ShowInterstitial, demo.ShowBanner, demo.HideBanner, demo.ShowRewardedInterstitialAd };
        var buttons = Widgets.Column(page.Transform, "Buttons", 30).Rect().Sized(new(800, 0)).Fit(width: false);
        for (var i = 0; i < ButtonLabels.Length; i++)
        {
            // A copy per pass is needed because the lambda runs on a later click: capturing i
            // would read its final value, 5, past the end of actions.
            var act = actions[i];
            screen.Buttons.Add(Widgets.TextButton(buttons.Transform, ButtonLabels[i], ButtonLabels[i], Theme.Wide with { Fill = ButtonColours[i] }, () => act()));
        }

        var log = Widgets.Panel(page.Transform, "Log", Theme.Card with { Fill = Theme.Slate, Radius = 60, Shadow = null, Padding = 36, Spacing = 0 });
        log.Grow();
        log.GetComponent<Image>()!.RaycastTarget = false;
        // With fitting off, the panel's size comes from Grow and Sized, not from the length of its
        // lines.
        log.GetComponent<FitContent>()!.Enabled = false;
        log.Sized(new(1000, 0));
        var stack = log.GetComponent<VerticalStack>()!;
        stack.StretchCross = true;
        Widgets.Label(log.Transform, "Heading", "Log", Theme.Subtle with { Size = 40, Align = TextAlign.Left });
        for (var i = 0; i < AdsDemoScreen.LogRows; i++)
            screen.Rows.Add(Widgets.Label(log.Transform, "Line" + i, "", Theme.Line));
    }
}
