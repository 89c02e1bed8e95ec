using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>In a window wider than tall the field takes the window's full height and the board's
/// controls stand beside it, within reach: buying on the left and right of the board, the fight
/// button under the right one, settings and library (the battle's speed and pause) on the left,
/// the hero's button on the right. Portrait keeps its own layout; every resize lays out again.</summary>
public sealed class LandscapeLayout : Component
{
    public Canvas? Hud;
    /// <summary>Canvases laid out with the display (the level strip under the ribbon).</summary>
    public List<Canvas> AlongWith = new();
    public PlayAreaFit? Area;
    public Camera? Eye;

    /// <summary>The canvas a landscape window is laid out on.</summary>
    public static readonly Vector2 LandscapeReference = new(1920, 1080);
    /// <summary>Canvas units the top bar and the ad banner keep in landscape.</summary>
    public const float LandscapeTop = 200, LandscapeBottom = 140;
    private const float Gap = 40;

    private readonly List<(RectTransform rect, Vector2 min, Vector2 max, Vector2 pivot, Vector2 at, Vector2 size)> portrait = new();
    private int width = -1, height = -1;
    private bool resultWas;
    private float laidFor = float.NaN;
    private Vector2 portraitReference;
    private float portraitTop, portraitBottom;

    /// <summary>Where each control goes in landscape, from the field's edge: which side, how far
    /// out past its own half-width, and how high from the window's middle (canvas units).</summary>
    private static readonly (string name, int side, float up)[] Beside =
    [
        ("SpawnMlee", -1, -160), ("MleeAdBtn", -1, -160),
        ("SpawnRange", 1, -30), ("RangeAdBtn", 1, -30),
        ("StartBtn", 1, -270),
        ("SettingBtn", -1, 330), ("LibBtn", -1, 170),
        ("SpeedBtn", -1, 330), ("PauseBtn", -1, 170),
        ("WandaBtn", 1, 250),
    ];

    protected override void Start()
    {
        if (Hud == null) return;
        portraitReference = Hud.ReferenceResolution;
        if (Area != null) (portraitTop, portraitBottom) = (Area.TopBand, Area.BottomBand);
        foreach (var (name, _, _) in Beside)
            if (Hud.Transform.Find(name)?.GameObject.GetComponent<RectTransform>() is { } r)
                portrait.Add((r, r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta));
    }

    public bool Landscape => World.Screen.Width > World.Screen.Height;

    protected override void LateUpdate()
    {
        if (Hud == null) return;
        var s = World.Screen;
        // The result screen is laid out for the portrait canvas: it keeps it in any window.
        var gui = GameGuiManager.Instance;
        var result = gui.Alive() && gui!.EndGame.Alive() && gui.EndGame!.ActiveSelf;
        if (s.Width != width || s.Height != height || result != resultWas)
        {
            width = s.Width;
            height = s.Height;
            resultWas = result;
            var wide = Landscape;
            Hud.ReferenceResolution = wide && !result ? LandscapeReference : portraitReference;
            foreach (var c in AlongWith)
                if (c.Alive()) c.ReferenceResolution = Hud.ReferenceResolution;
            if (Area != null)
            {
                (Area.TopBand, Area.BottomBand) = wide ? (LandscapeTop, LandscapeBottom) : (portraitTop, portraitBottom);
                Area.Refit();
            }
            if (!wide) Restore();
            laidFor = float.NaN;
        }
        // The field's width on the canvas follows the camera's fit, which may settle a frame later.
        if (!Landscape || !Eye.Alive() || Area == null) return;
        var pixelsPerUnit = height / (2 * MathF.Max(0.01f, Eye!.OrthographicSize));
        var half = (Area.FieldRight - Area.FieldLeft) / 2 * pixelsPerUnit / MathF.Max(1e-4f, Hud.ScaleFactor);
        if (half == laidFor) return;
        laidFor = half;
        foreach (var (rect, _, _, _, _, size) in portrait)
        {
            var (_, side, up) = Place(rect.GameObject.Name);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = size;
            rect.AnchoredPosition = new Vector2(side * (half + Gap + size.X / 2), up);
        }
    }

    private static (string, int, float) Place(string name)
    {
        foreach (var b in Beside)
            if (b.name == name) return b;
        return (name, 1, 0);
    }

    private void Restore()
    {
        foreach (var (rect, min, max, pivot, at, size) in portrait)
        {
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.Pivot = pivot;
            rect.AnchoredPosition = at;
            rect.SizeDelta = size;
        }
    }
}
