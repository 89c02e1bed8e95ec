using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Services.Local;

/// <summary>
/// The two rewarded kinds can be left at once but lose the reward; for the other two the close
/// control appears only when the countdown is over.
/// </summary>
public enum FullScreenKind { Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>Draws the local ad network's ads inside the game window, on a canvas above everything.
/// While a full-screen ad is up the game's clock stands still and the pointer cannot reach the game.</summary>
public sealed class LocalAdScreen : Component
{
    public const int CanvasSortOrder = 30000;


    private GameObject fullScreen = null!;
    /// <summary>
    /// Parent of everything built for one full-screen ad. It is made anew for each ad and destroyed
    /// in Close, unlike the slots around it.
    /// </summary>
    private GameObject? content;
    private GameObject banner = null!;
    private GameObject mrec = null!;
    private GameObject toast = null!;
    private Label toastLabel = null!;
    private Image bannerBackground = null!;
    private double toastLeft;

    private FullScreenAd? current;
    private double remaining;
    /// <summary>
    /// Set once per ad, when the countdown reaches zero. It stops a second reward and tells Close
    /// whether the player left early.
    /// </summary>
    private bool earned;
    /// <summary>
    /// True while the early-close question is open, which also holds the countdown.
    /// </summary>
    private bool confirming;
    /// <summary>
    /// The game's time scale from before the ad, put back by Close or OnDestroy.
    /// </summary>
    private float savedTimeScale = 1;
    /// <summary>
    /// The controls from here to progressLabel belong to the ad's content and are replaced by
    /// BuildContent. The progress fields and confirmPanel are null for kinds without a reward.
    /// </summary>
    private Label? countdownLabel;
    private GameObject? countdownPill;
    private GameObject? closeButton;
    private GameObject? confirmPanel;
    private Image? progressFill;
    private Label? progressLabel;
    /// <summary>
    /// The slots' click listeners are added once and read these fields at the moment of the click,
    /// so showing another ad only swaps the callback.
    /// </summary>
    private Action? bannerClicked, mrecClicked;

    public bool IsFullScreenShowing => current != null;
    public FullScreenAd? Current => current;
    /// <summary>Real seconds left of the countdown of the ad on screen.</summary>
    public double CountdownRemaining => current == null ? 0 : remaining;
    public bool IsBannerShowing => banner.ActiveSelf;
    public bool IsMRecShowing => mrec.ActiveSelf;
    /// <summary>The close control of the ad on screen (for tests and keyboard hosts).</summary>
    public GameObject? CloseControl => current != null && closeButton.Alive() && closeButton.ActiveSelf ? closeButton : null;
    /// <summary>"Close anyway" on the early-close question, while it is asked.</summary>
    public GameObject? ConfirmCloseControl => confirming ? confirmPanel?.Find("Box/Buttons/CloseAnyway") : null;
    public GameObject? KeepWatchingControl => confirming ? confirmPanel?.Find("Box/Buttons/KeepWatching") : null;
    public GameObject? CallToActionControl => current != null ? content?.Find("Card/Action") : null;
    public GameObject BannerObject => banner;
    public GameObject MRecObject => mrec;
    public string ToastText => toast.ActiveSelf ? toastLabel.Text : "";

    /// <summary>Creates the canvas the ads are drawn on; it survives scene loads.</summary>
    public static LocalAdScreen Create(World world, GameObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvas.Expand = true;
        var screen = root.AddComponent<LocalAdScreen>();
        // The slots exist only after this call, and properties such as IsBannerShowing read them
        // without a null check, so it must come before the screen is handed out.
        screen.Build();
        return screen;
    }

    private void Build()
    {
        var t = Transform;
        bannerBackground = Widgets.Plate(t, "Banner", Color.Black);
        banner = bannerBackground.GameObject;
        banner.Rect().Dock(Anchor.Bottom, 170);
        banner.AddComponent<Button>().OnClick.AddListener(() => bannerClicked?.Invoke());
        banner.SetActive(false);

        mrec = Widgets.Plate(t, "MRec", new Color(0.1f, 0.1f, 0.14f, 0.98f), 90).GameObject;
        mrec.Rect().Pin(Anchor.Bottom, new Vector2(900, 750), new Vector2(0, 190));
        mrec.AddComponent<Button>().OnClick.AddListener(() => mrecClicked?.Invoke());
        mrec.SetActive(false);

        var blocker = Widgets.Plate(t, "FullScreen", Color.FromBytes(8, 8, 16));
        blocker.Rect().Stretch();
        fullScreen = blocker.GameObject;
        fullScreen.SetActive(false);

        var toastPlate = Widgets.Plate(t, "Toast", new Color(0.1f, 0.1f, 0.14f, 0.92f), Theme.Pill);
        toastPlate.RaycastTarget = false;
        toast = toastPlate.GameObject;
        // High on the screen, under the level strip: over the field or a dialog's title, never on
        // a button the player needs (the wheel's CLAIM stands low in the middle).
        toast.Rect().Pin(Anchor.Top, new Vector2(900, 150), new Vector2(0, -250));
        toastLabel = Widgets.Label(toast.Transform, "Text", "", Theme.Body);
        Unfit(toastLabel).Stretch(30, 0, 30, 0);
        toast.SetActive(false);
    }

    // ---- full screen -----------------------------------------------------------------------

    /// <summary>Puts a full-screen ad up. False when another one is already showing.</summary>
    public bool Show(FullScreenAd ad)
    {
        // A refused ad gets none of its callbacks, so the caller must act on the result. The check
        // also protects savedTimeScale: a second Show would otherwise save the frozen 0, and the
        // game would stay stopped.
        if (current != null) return false;
        current = ad;
        // A negative countdown counts as zero: a rewarded ad is then earned at the next Update,
        // and another kind can be closed at once.
        remaining = Math.Max(0, ad.CountdownSeconds);
        earned = false;
        confirming = false;
        savedTimeScale = World.Clock.TimeScale;
        World.Clock.TimeScale = 0;
        // Nothing behind the ad gets the player's input: a press in progress ends, keys are held back.
        World.Input.Interrupt();
        World.Input.KeysBlocked = true;
        HideToast();
        // Must precede Refresh, which writes to the controls made here.
        BuildContent(ad);
        fullScreen.SetActive(true);
        // The handler may already call Close; Refresh then finds no current ad and does nothing.
        ad.Displayed?.Invoke();
        Refresh();
        return true;
    }

    /// <summary>Takes the ad down as the close control does.</summary>
    public void Close()
    {
        if (current == null) return;
        var ad = current;
        // Cleared before any callback, so a repeated Close does nothing and the Closed handler can
        // show the next ad.
        current = null;
        confirming = false;
        fullScreen.SetActive(false);
        if (content.Alive()) Destroy(content);
        content = null;
        World.Clock.TimeScale = savedTimeScale;
        World.Input.KeysBlocked = false;
        if (ad.IsRewarded && !earned) ShowToast("Ad closed early: no reward this time.", 3);
        // Comes last on purpose. The clock and keys are already restored, so an ad shown from this
        // handler saves the true time scale, and nothing after it undoes its freeze.
        ad.Closed?.Invoke();
    }

    private void PressClose()
    {
        if (current == null) return;
        // The question is asked only while there is still a reward to lose; in the other cases the
        // ad closes straight away.
        if (current.IsRewarded && !earned && remaining > 0)
        {
            // Leaving early costs the reward; ask first, with the countdown held.
            confirming = true;
            Refresh();
            return;
        }
        Close();
    }

    // The banner's row is laid out for the window it was filled in: a window that changes shape
    // fills it again, or a row grown in a wide window would push "Get" off a narrow one.
    private HouseAd? bannerAd;
    private int bannerWidth, bannerHeight;

    protected override void Update()
    {
        if (bannerAd != null && banner.ActiveSelf && (World.Screen.Width != bannerWidth || World.Screen.Height != bannerHeight))
            FillBanner(bannerAd);
        if (toast.ActiveSelf)
        {
            toastLeft -= Time.UnscaledDeltaTime;
            if (toastLeft <= 0) HideToast();
        }
        if (current == null) return;
        // Nobody watches a minimised or hidden window: the countdown waits for the player.
        if (!confirming && remaining > 0 && !World.IsPaused)
        {
            remaining = Math.Max(0, remaining - Time.UnscaledDeltaTime);
        }
        if (current.IsRewarded && !earned && remaining <= 0)
        {
            earned = true;
            current.Rewarded?.Invoke();
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        // If the screen is destroyed with an ad up, the clock and the keys must still be released,
        // or the game would stay frozen. The ad's callbacks are not called on this path.
        if (current == null) return;
        World.Clock.TimeScale = savedTimeScale;
        World.Input.KeysBlocked = false;
    }

    private void Refresh()
    {
        var ad = current;
        if (ad == null || countdownLabel == null) return;
        // Rounded up, so 4.2 seconds left reads 5 and the text does not show 0 while time remains.
        var seconds = (int)Math.Ceiling(remaining);
        var done = remaining <= 0;
        switch (ad.Kind)
        {
            case FullScreenKind.Rewarded:
            case FullScreenKind.RewardedInterstitial:
                countdownLabel.Text = done ? "Reward earned" : "Reward in " + seconds;
                // Visible from the start for rewarded kinds, since leaving early is allowed;
                // hidden while the question is open.
                closeButton!.SetActive(!confirming);
                break;
            default:
                countdownLabel.Text = done ? "" : "Close in " + seconds;
                closeButton!.SetActive(done);
                break;
        }
        // An empty text, as for a finished ad without a reward, hides the whole pill.
        countdownPill!.SetActive(countdownLabel.Text.Length > 0);
        if (progressFill != null)
        {
            // The floor avoids dividing zero by zero: a countdown of 0 gives a full bar. With 30
            // seconds in all and 12 left, the fill is 1 - 12/30 = 0.6.
            var total = Math.Max(0.0001, ad.CountdownSeconds);
            progressFill.FillAmount = (float)Math.Clamp(1 - remaining / total, 0, 1);
            progressLabel!.Text = done ? "Thanks for watching! Your reward is in." : "Watch to the end to get your reward";
        }
        confirmPanel?.SetActive(confirming);
    }

    private void BuildContent(FullScreenAd ad)
    {
        content = Widgets.Node(fullScreen.Transform, "Content").Stretch().GameObject;
        var c = content.Transform;
        var h = ad.Ad;

        var glow = Widgets.Icon(c, "Glow", new Sprite("ad-glow", Shapes.Circle(Vector2.Zero, 1, h.Accent.WithAlpha(0.12f))), new Vector2(1000, 1000));
        glow.Rect().Pin(Anchor.Center, new Vector2(1000, 1000), new Vector2(0, 260));

        Widgets.Badge(c, "Badge", "Ad", Theme.AdMark).Rect().Pin(Anchor.TopLeft, offset: new Vector2(50, -50));

        var heading = ad.Kind switch
        {
            FullScreenKind.AppOpen => "Welcome! A word from our studio",
            FullScreenKind.Rewarded => "Watch and earn",
            FullScreenKind.RewardedInterstitial => "Bonus reward",
            _ => "From the makers of Merge Battle",
        };
        Widgets.Label(c, "Heading", heading, Theme.Subtle with { Size = 44 }).Rect().Pin(Anchor.Top, default, new Vector2(0, -150));

        var pill = Widgets.Plate(c, "Countdown", new Color(1, 1, 1, 0.14f), Theme.Pill);
        pill.Rect().Pin(Anchor.TopRight, new Vector2(340, 80), new Vector2(-170, -50));
        countdownLabel = Widgets.Label(pill.Transform, "Text", "", Theme.Body with { Size = 38 });
        Unfit(countdownLabel).Stretch();
        countdownPill = pill.GameObject;

        closeButton = Widgets.IconButton(c, "Close", HouseAds.CloseIcon, Theme.Round with { Fill = Color.Clear }, PressClose, 1).GameObject;
        closeButton.Rect().Pin(Anchor.TopRight, new Vector2(96, 96), new Vector2(-50, -42));

        // The card: the game's art on top, its name and line, and the call to action.
        var card = Widgets.Panel(c, "Card", new PanelStyle(h.Backdrop, 110, Padding: 50, Spacing: 22)).Pin(Anchor.Center, default, new Vector2(0, 40));
        card.GetComponent<VerticalStack>()!.StretchCross = false;
        Widgets.Icon(card.Transform, "Art", h.Art, new Vector2(780, 780));
        Widgets.Label(card.Transform, "Title", h.Title, Theme.Title with { Size = 92, Outline = null });
        var tagline = Widgets.Label(card.Transform, "Tagline", h.Tagline, Theme.Subtle with { Size = 40 });
        Unfit(tagline).Sized(new Vector2(820, 104));
        var action = Widgets.TextButton(card.Transform, "Action", h.Action, Theme.Primary with { Fill = h.Accent, Ink = Color.FromBytes(24, 20, 30), FontSize = 56, Size = new Vector2(560, 130), Frame = null }, () =>
        {
            current?.Clicked?.Invoke();
            ShowToast(h.Title + " is coming soon. Thanks for looking!", 2.5);
        });

        progressFill = null;
        progressLabel = null;
        if (ad.IsRewarded)
        {
            var bar = Widgets.Bar(c, "Progress", Theme.Progress);
            bar.Rect().Pin(Anchor.Bottom, Theme.Progress.Size, new Vector2(0, 130));
            progressFill = bar.Fill;
            progressLabel = Widgets.Label(c, "ProgressText", "", Theme.Body with { Size = 42 });
            progressLabel.Rect().Pin(Anchor.Bottom, default, new Vector2(0, 200));

            var dim = Widgets.Plate(c, "Confirm", new Color(0, 0, 0, 0.6f));
            dim.Rect().Stretch();
            confirmPanel = dim.GameObject;
            var box = Widgets.Panel(confirmPanel.Transform, "Box", Theme.Card with { Fill = Color.FromBytes(34, 36, 48), Radius = 52, Padding = 70, Spacing = 30 });
            Widgets.Label(box.Transform, "Question", "Close the ad now?", Theme.Heading with { Outline = null });
            Widgets.Label(box.Transform, "Warning", "You will not get the reward.", Theme.Subtle with { Size = 46 });
            var buttons = Widgets.Row(box.Transform, "Buttons", 30).Rect().Fit();
            Widgets.TextButton(buttons.Transform, "KeepWatching", "Keep watching", Theme.Secondary with { Fill = Theme.Reward, Ink = Color.FromBytes(40, 30, 10) }, () => { confirming = false; Refresh(); });
            Widgets.TextButton(buttons.Transform, "CloseAnyway", "Close anyway", Theme.Secondary, Close);
            confirmPanel.SetActive(false);
        }
        else confirmPanel = null;
    }

    // ---- banner and medium rectangle --------------------------------------------------------

    public void SetBannerBackground(Color colour) => bannerBackground.Color = colour;

    public void ShowBanner(HouseAd ad, Action? clicked)
    {
        bannerClicked = clicked;
        FillBanner(ad);
        banner.SetActive(true);
    }

    private void FillBanner(HouseAd ad)
    {
        bannerAd = ad;
        (bannerWidth, bannerHeight) = (World.Screen.Width, World.Screen.Height);
        Fill(banner, ad, small: true);
    }

    public void HideBanner() => banner.SetActive(false);

    public void ShowMRec(HouseAd ad, Action? clicked)
    {
        mrecClicked = clicked;
        Fill(mrec, ad, small: false);
        mrec.SetActive(true);
    }

    public void HideMRec() => mrec.SetActive(false);

    private void Fill(GameObject slot, HouseAd h, bool small)
    {
        var old = slot.Find("Ad");
        if (old.Alive()) { old.SetActive(false); Destroy(old); }
        var root = Widgets.Node(slot.Transform, "Ad").Stretch().GameObject;
        var t = root.Transform;
        var get = Theme.Secondary with { Fill = h.Accent, Ink = Color.FromBytes(24, 20, 30), FontSize = 44 };
        if (small)
        {
            // Art, name and line, and the "Get" plate in one row across the strip.
            var row = Widgets.Row(t, "Row", 30, Padding.Symmetric(30, 20));
            row.Rect().Stretch();
            row.Justify = Align.Start;
            Widgets.Icon(row.Transform, "Art", h.Art, new Vector2(130, 130));
            var words = Widgets.Column(row.Transform, "Words", 0);
            words.Justify = Align.Center;
            words.Rect().Sized(new Vector2(600, 130)).Grow();
            Widgets.Label(words.Transform, "Title", h.Title, Theme.Body with { Size = 46, Align = TextAlign.Left });
            // The line may wrap onto a second row inside the words' column.
            Unfit(Widgets.Label(words.Transform, "Tagline", h.Tagline, Theme.Subtle with { Size = 28, Align = TextAlign.Left })).Sized(new Vector2(600, 72));
            Passive(Widgets.TextButton(row.Transform, "Action", "Get", get with { Size = new Vector2(200, 90) }));
            Widgets.Badge(t, "Badge", "Ad", Theme.AdMark with { FontSize = 24, Height = 36 }).Rect().Pin(Anchor.TopLeft, offset: new Vector2(6, -6));
        }
        else
        {
            var column = Widgets.Column(t, "Column", 16, Padding.Symmetric(30, 40), stretch: false);
            column.Rect().Stretch();
            Widgets.Icon(column.Transform, "Art", h.Art, new Vector2(440, 440));
            Widgets.Label(column.Transform, "Title", h.Title, Theme.Title with { Size = 64, Outline = null });
            Widgets.Label(column.Transform, "Tagline", h.Tagline, Theme.Subtle);
            Passive(Widgets.TextButton(column.Transform, "Action", h.Action, get with { Size = new Vector2(420, 90) }));
            Widgets.Badge(t, "Badge", "Ad", Theme.AdMark with { FontSize = 30, Height = 44 }).Rect().Pin(Anchor.TopLeft, offset: new Vector2(16, -16));
        }
    }

    /// <summary>The whole banner or rectangle is the click target; the plate on it only shows where to tap.</summary>
    private static void Passive(Button plate)
    {
        plate.Enabled = false;
        // Turning the button off is not enough: its graphic must also let the pointer through, so
        // that the press reaches the slot's own button.
        plate.TargetGraphic!.RaycastTarget = false;
    }

    // ---- toast and helpers -----------------------------------------------------------------

    /// <summary>A short message over the game that does not take the pointer (drawn last, so on top).</summary>
    public void ShowToast(string text, double seconds)
    {
        // There is one toast, so a new message replaces the one on screen and starts its time
        // afresh.
        toastLabel.Text = text;
        toastLeft = seconds;
        toast.SetActive(true);
    }

    private void HideToast() => toast.SetActive(false);

    /// <summary>A label that fills the box it is given instead of sizing itself to its text.</summary>
    private static RectTransform Unfit(Label label)
    {
        label.GetComponent<FitContent>()!.Enabled = false;
        return label.Rect();
    }
}
