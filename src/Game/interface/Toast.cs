using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>A short line for the player that shows over everything, stays a moment and fades; a new
/// line replaces the one on screen. It keeps its own clock, so a paused game still fades it.</summary>
public class Toast : Component
{
    public const string NoVideo = "No video ready yet — try again in a moment";

    public float HoldSeconds = 1.8f;
    public float FadeSeconds = 0.5f;
    /// <summary>The pill that holds the line; hidden while nothing is said.</summary>
    public GameObject? Pill;
    public Image? Plate;
    public Label? Line;

    private Color plateColour, lineColour;
    private Color? outlineColour;
    private bool coloursKept;
    private float age = float.PositiveInfinity;
    private float hold;

    /// <summary>The toast of the running scene, or null.</summary>
    public static Toast? Instance => World.CurrentOrNull?.Single<Toast>() is { } t && t.Alive() ? t : null;

    /// <summary>What is on screen now; null when nothing is.</summary>
    public string? Showing => Pill.Alive() && Pill.ActiveSelf && Line != null ? Line.Text : null;

    protected override void Awake() => World.SetSingle(this);

    protected override void OnDestroy() => World.ClearSingle(this);

    /// <summary>Shows <paramref name="text"/> in the running scene (and writes it to the log).</summary>
    public static void Say(string text, float? holdSeconds = null)
    {
        World.CurrentOrNull?.Log.Write("Told the player: " + text);
        Instance?.Show(text, holdSeconds);
    }

    /// <summary>Shows <paramref name="text"/>, for <paramref name="holdSeconds"/> before it fades
    /// (<see cref="HoldSeconds"/> when not given).</summary>
    public void Show(string text, float? holdSeconds = null)
    {
        hold = holdSeconds ?? HoldSeconds;
        // The built colours are full strength; the fade scales them from there.
        if (!coloursKept)
        {
            coloursKept = true;
            if (Plate != null) plateColour = Plate.Color;
            if (Line != null) { lineColour = Line.Color; outlineColour = Line.Outline; }
        }
        if (Line != null) Line.Text = text;
        age = 0;
        Fade(1);
        if (Pill.Alive()) Pill.SetActive(true);
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(age)) return;
        age += Time.UnscaledDeltaTime;
        var left = hold + FadeSeconds - age;
        if (left <= 0)
        {
            age = float.PositiveInfinity;
            if (Pill.Alive()) Pill.SetActive(false);
            return;
        }
        Fade(FadeSeconds > 0 ? Math.Min(1, left / FadeSeconds) : 1);
    }

    private void Fade(float alpha)
    {
        if (Plate != null) Plate.Color = plateColour.WithAlpha(plateColour.a * alpha);
        if (Line == null) return;
        Line.Color = lineColour.WithAlpha(lineColour.a * alpha);
        Line.Outline = outlineColour is { } o ? o.WithAlpha(o.a * alpha) : null;
    }
}
