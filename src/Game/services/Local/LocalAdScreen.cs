using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Services.Local;

public enum FullScreenKind { Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>Draws the local ad network's ads inside the game window, on a canvas above everything.
/// While a full-screen ad is up the game's clock stands still and the pointer cannot reach the game.</summary>
public sealed class LocalAdScreen : Component
{
    public const int CanvasSortOrder = 30000;

    private static readonly Color Ink = new(0.96f, 0.96f, 0.98f);
    private static readonly Color Muted = new(0.72f, 0.74f, 0.8f);
    private static readonly Color Badge = Color.FromBytes(255, 204, 64);

    private GameObject fullScreen = null!;
    private GameObject? content;
    private GameObject banner = null!;
    private GameObject mrec = null!;
    private GameObject toast = null!;
    private Label toastLabel = null!;
    private Image bannerBackground = null!;
    private double toastLeft;

    private FullScreenAd? current;
    private double remaining;
    private bool earned;
    private bool confirming;
    private float savedTimeScale = 1;
    private Label? countdownLabel;
    private GameObject? countdownPill;
    private GameObject? closeButton;
    private GameObject? confirmPanel;
    private Image? progressFill;
    private Label? progressLabel;
    private Action? bannerClicked, mrecClicked;

    public bool IsFullScreenShowing => current != null;
    public FullScreenAd? Current => current;
    /// <summary>Real seconds left of the countdown of the ad on screen.</summary>
    public double CountdownRemaining => current == null ? 0 : remaining;
    public bool IsBannerShowing => banner.ActiveSelf;
    public bool IsMRecShowing => mrec.ActiveSelf;
    /// <summary>The close control of the ad on screen (for tests and keyboard hosts).</summary>
    public GameObject? CloseControl => current != null && closeButton.Alive() && closeButton!.ActiveSelf ? closeButton : null;
    /// <summary>"Close anyway" on the early-close question, while it is asked.</summary>
    public GameObject? ConfirmCloseControl => confirming ? confirmPanel?.Find("Buttons/CloseAnyway") : null;
    public GameObject? KeepWatchingControl => confirming ? confirmPanel?.Find("Buttons/KeepWatching") : null;
    public GameObject? CallToActionControl => current != null ? content?.Find("Card/Action") : null;
    public GameObject BannerObject => banner;
    public GameObject MRecObject => mrec;
    public string ToastText => toast.ActiveSelf ? toastLabel.Text : "";

    /// <summary>Creates the canvas the ads are drawn on; it survives scene loads.</summary>
    public static LocalAdScreen Create(World world, GameObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var screen = root.AddComponent<LocalAdScreen>();
        screen.Build();
        return screen;
    }

    private void Build()
    {
        banner = Node("Banner", Transform).Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, 170)).GameObject;
        var rt = banner.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.SizeDelta = new Vector2(0, 170);
        bannerBackground = banner.AddComponent<Image>();
        bannerBackground.Color = Color.Black;
        banner.AddComponent<Button>().OnClick.AddListener(() => bannerClicked?.Invoke());
        banner.SetActive(false);

        mrec = Node("MRec", Transform).Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(900, 750)).GameObject;
        var mrecImage = mrec.AddComponent<Image>();
        mrecImage.Color = new Color(0.1f, 0.1f, 0.14f, 0.98f);
        mrecImage.Round(new Vector2(900, 750), 0.12f);
        mrec.AddComponent<Button>().OnClick.AddListener(() => mrecClicked?.Invoke());
        mrec.SetActive(false);

        fullScreen = Node("FullScreen", Transform).Stretch().GameObject;
        var blocker = fullScreen.AddComponent<Image>();
        blocker.Color = Color.FromBytes(8, 8, 16);
        blocker.RaycastTarget = true;
        fullScreen.SetActive(false);

        toast = Node("Toast", Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(900, 150)).GameObject;
        var toastImage = toast.AddComponent<Image>();
        toastImage.Color = new Color(0.1f, 0.1f, 0.14f, 0.92f);
        toastImage.Round(new Vector2(900, 150), 1f);
        toastImage.RaycastTarget = false;
        toastLabel = Text(toast.Transform, "Text", "", 44, Ink);
        toastLabel.GetComponent<RectTransform>()!.Stretch(30, 0, 30, 0);
        toast.SetActive(false);
    }

    // ---- full screen -----------------------------------------------------------------------

    /// <summary>Puts a full-screen ad up. False when another one is already showing.</summary>
    public bool Show(FullScreenAd ad)
    {
        if (current != null) return false;
        current = ad;
        remaining = Math.Max(0, ad.CountdownSeconds);
        earned = false;
        confirming = false;
        savedTimeScale = World.Clock.TimeScale;
        World.Clock.TimeScale = 0;
        // Nothing behind the ad hears the player: a press in progress ends, keys are held back.
        World.Input.Interrupt();
        World.Input.KeysBlocked = true;
        HideToast();
        BuildContent(ad);
        fullScreen.SetActive(true);
        ad.Displayed?.Invoke();
        Refresh();
        return true;
    }

    /// <summary>Takes the ad down as the close control does.</summary>
    public void Close()
    {
        if (current == null) return;
        var ad = current;
        current = null;
        confirming = false;
        fullScreen.SetActive(false);
        if (content.Alive()) Destroy(content);
        content = null;
        World.Clock.TimeScale = savedTimeScale;
        World.Input.KeysBlocked = false;
        if (ad.IsRewarded && !earned) ShowToast("Ad closed early: no reward this time.", 3);
        ad.Closed?.Invoke();
    }

    private void PressClose()
    {
        if (current == null) return;
        if (current.IsRewarded && !earned && remaining > 0)
        {
            // Leaving early costs the reward; ask first, with the countdown held.
            confirming = true;
            Refresh();
            return;
        }
        Close();
    }

    protected override void Update()
    {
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
        if (current == null) return;
        World.Clock.TimeScale = savedTimeScale;
        World.Input.KeysBlocked = false;
    }

    private void Refresh()
    {
        var ad = current;
        if (ad == null || countdownLabel == null) return;
        var seconds = (int)Math.Ceiling(remaining);
        var done = remaining <= 0;
        switch (ad.Kind)
        {
            case FullScreenKind.Rewarded:
            case FullScreenKind.RewardedInterstitial:
                countdownLabel.Text = done ? "Reward earned" : "Reward in " + seconds;
                closeButton!.SetActive(!confirming);
                break;
            default:
                countdownLabel.Text = done ? "" : "Close in " + seconds;
                closeButton!.SetActive(done);
                break;
        }
        countdownPill!.SetActive(countdownLabel.Text.Length > 0);
        if (progressFill != null)
        {
            var total = Math.Max(0.0001, ad.CountdownSeconds);
            progressFill.FillAmount = (float)Math.Clamp(1 - remaining / total, 0, 1);
            progressLabel!.Text = done ? "Thanks for watching! Your reward is in." : "Watch to the end to get your reward";
        }
        confirmPanel?.SetActive(confirming);
    }

    private void BuildContent(FullScreenAd ad)
    {
        content = Node("Content", fullScreen.Transform).Stretch().GameObject;
        var c = content.Transform;
        var h = ad.Ad;

        var glow = Node("Glow", c).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(1000, 1000)).GameObject.AddComponent<Image>();
        glow.Sprite = new Sprite("ad-glow", new Shape { Kind = ShapeKind.Circle, Size = Vector2.One, Color = new Color(h.Accent.r, h.Accent.g, h.Accent.b, 0.12f) });
        glow.RaycastTarget = false;

        var badge = Node("Badge", c).Place(new Vector2(0, 1), new Vector2(50, -50), new Vector2(110, 64)).GameObject.AddComponent<Image>();
        badge.Color = Badge;
        badge.Round(new Vector2(110, 64), 1f);
        Text(badge.Transform, "Text", "Ad", 38, Color.FromBytes(40, 30, 10));

        var heading = ad.Kind switch
        {
            FullScreenKind.AppOpen => "Welcome! A word from our studio",
            FullScreenKind.Rewarded => "Watch and earn",
            FullScreenKind.RewardedInterstitial => "Bonus reward",
            _ => "From the makers of Merge Battle",
        };
        Text(c, "Heading", heading, 44, Muted).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1000, 70));

        var pill = Node("Countdown", c).Place(new Vector2(1, 1), new Vector2(-170, -50), new Vector2(340, 80)).GameObject;
        var pillImage = pill.AddComponent<Image>();
        pillImage.Color = new Color(1, 1, 1, 0.14f);
        pillImage.Round(new Vector2(340, 80), 1f);
        countdownLabel = Text(pill.Transform, "Text", "", 38, Ink);
        countdownPill = pill;

        closeButton = Node("Close", c).Place(new Vector2(1, 1), new Vector2(-50, -42), new Vector2(96, 96)).GameObject;
        closeButton.AddComponent<Image>().Sprite = HouseAds.CloseIcon;
        closeButton.AddComponent<Button>().OnClick.AddListener(PressClose);

        var card = Node("Card", c).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(940, 1300)).GameObject;
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = h.Backdrop;
        cardImage.Round(new Vector2(940, 1300), 0.12f);
        var art = Node("Art", card.Transform).Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(780, 780)).GameObject.AddComponent<Image>();
        art.Sprite = h.Art;
        Text(card.Transform, "Title", h.Title, 92, Ink).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(880, 110), new Vector2(0.5f, 0.5f));
        Text(card.Transform, "Tagline", h.Tagline, 40, Muted).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 225), new Vector2(820, 110), new Vector2(0.5f, 0.5f));
        var action = Node("Action", card.Transform).Place(new Vector2(0.5f, 0), new Vector2(0, 95), new Vector2(560, 130), new Vector2(0.5f, 0.5f)).GameObject;
        var actionImage = action.AddComponent<Image>();
        actionImage.Color = h.Accent;
        actionImage.Round(new Vector2(560, 130), 1f);
        Text(action.Transform, "Text", h.Action, 56, Color.FromBytes(24, 20, 30));
        action.AddComponent<Button>().OnClick.AddListener(() =>
        {
            current?.Clicked?.Invoke();
            ShowToast(h.Title + " is coming soon. Thanks for looking!", 2.5);
        });

        progressFill = null;
        progressLabel = null;
        if (ad.IsRewarded)
        {
            var bar = Node("Progress", c).Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(900, 26)).GameObject;
            var back = bar.AddComponent<Image>();
            back.Color = new Color(1, 1, 1, 0.15f);
            back.Round(new Vector2(900, 26), 1f);
            progressFill = Node("Fill", bar.Transform).Stretch().GameObject.AddComponent<Image>();
            progressFill.Color = Badge;
            progressLabel = Text(c, "ProgressText", "", 42, Ink);
            progressLabel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1000, 70));

            confirmPanel = Node("Confirm", c).Stretch().GameObject;
            var dim = confirmPanel.AddComponent<Image>();
            dim.Color = new Color(0, 0, 0, 0.6f);
            var box = Node("Box", confirmPanel.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 520)).GameObject;
            var boxImage = box.AddComponent<Image>();
            boxImage.Color = Color.FromBytes(34, 36, 48);
            boxImage.Round(new Vector2(880, 520), 0.2f);
            Text(box.Transform, "Question", "Close the ad now?", 64, Ink).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(800, 90));
            Text(box.Transform, "Warning", "You will not get the reward.", 46, Muted).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(800, 70));
            var buttons = Node("Buttons", confirmPanel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(800, 130)).GameObject;
            MakeButton(buttons.Transform, "KeepWatching", "Keep watching", new Vector2(-200, 0), Badge, Color.FromBytes(40, 30, 10), () => { confirming = false; Refresh(); });
            MakeButton(buttons.Transform, "CloseAnyway", "Close anyway", new Vector2(200, 0), new Color(1, 1, 1, 0.16f), Ink, Close);
            confirmPanel.SetActive(false);
        }
        else confirmPanel = null;
    }

    private void MakeButton(Transform parent, string name, string text, Vector2 position, Color colour, Color ink, Action onClick)
    {
        var b = Node(name, parent).Place(new Vector2(0.5f, 0.5f), position, new Vector2(370, 120)).GameObject;
        var image = b.AddComponent<Image>();
        image.Color = colour;
        image.Round(new Vector2(370, 120), 1f);
        Text(b.Transform, "Text", text, 46, ink);
        b.AddComponent<Button>().OnClick.AddListener(onClick);
    }

    // ---- banner and medium rectangle --------------------------------------------------------

    public void SetBannerBackground(Color colour) => bannerBackground.Color = colour;

    public void ShowBanner(HouseAd ad, Action? clicked)
    {
        bannerClicked = clicked;
        Fill(banner, ad, small: true);
        banner.SetActive(true);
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
        if (old.Alive()) { old!.SetActive(false); Destroy(old); }
        var root = Node("Ad", slot.Transform).Stretch().GameObject;
        var t = root.Transform;
        if (small)
        {
            var art = Node("Art", t).Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(130, 130)).GameObject.AddComponent<Image>();
            art.Sprite = h.Art;
            art.RaycastTarget = false;
            var title = Text(t, "Title", h.Title, 46, Ink);
            title.Align = TextAlign.Left;
            title.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(190, 28), new Vector2(620, 60));
            var tag = Text(t, "Tagline", h.Tagline, 30, Muted);
            tag.Align = TextAlign.Left;
            tag.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(190, -30), new Vector2(640, 46));
            var action = Node("Action", t).Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(200, 90)).GameObject.AddComponent<Image>();
            action.Color = h.Accent;
            action.Round(new Vector2(200, 90), 1f);
            action.RaycastTarget = false;
            Text(action.Transform, "Text", "Get", 44, Color.FromBytes(24, 20, 30));
            var badge = Node("Badge", t).Place(new Vector2(0, 1), new Vector2(6, -6), new Vector2(60, 36)).GameObject.AddComponent<Image>();
            badge.Color = Badge;
            badge.Round(new Vector2(60, 36), 0.8f);
            badge.RaycastTarget = false;
            Text(badge.Transform, "Text", "Ad", 24, Color.FromBytes(40, 30, 10));
        }
        else
        {
            var art = Node("Art", t).Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 440)).GameObject.AddComponent<Image>();
            art.Sprite = h.Art;
            art.RaycastTarget = false;
            Text(t, "Title", h.Title, 64, Ink).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(860, 80));
            Text(t, "Tagline", h.Tagline, 34, Muted).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(860, 50));
            var action = Node("Action", t).Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(420, 90)).GameObject.AddComponent<Image>();
            action.Color = h.Accent;
            action.Round(new Vector2(420, 90), 1f);
            action.RaycastTarget = false;
            Text(action.Transform, "Text", h.Action, 44, Color.FromBytes(24, 20, 30));
            var badge = Node("Badge", t).Place(new Vector2(0, 1), new Vector2(16, -16), new Vector2(76, 44)).GameObject.AddComponent<Image>();
            badge.Color = Badge;
            badge.Round(new Vector2(76, 44), 0.8f);
            badge.RaycastTarget = false;
            Text(badge.Transform, "Text", "Ad", 30, Color.FromBytes(40, 30, 10));
        }
    }

    // ---- toast and helpers -----------------------------------------------------------------

    /// <summary>A short message over the game that does not take the pointer (drawn last, so on top).</summary>
    public void ShowToast(string text, double seconds)
    {
        toastLabel.Text = text;
        toastLeft = seconds;
        toast.SetActive(true);
    }

    private void HideToast() => toast.SetActive(false);

    private RectTransform Node(string name, Transform parent) =>
        World.CreateObject(name, parent).AddComponent<RectTransform>();

    private Label Text(Transform parent, string name, string text, float size, Color colour)
    {
        var rt = Node(name, parent).Stretch();
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        return label;
    }
}
