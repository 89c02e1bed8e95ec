using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Interface;

/// <summary>The player's own set-up in the settings panel: the volumes (beside the quick sound
/// switch), music, the interface size, colour-safe sides, reduced motion and full screen, and the
/// game's version at the foot. Every control writes <see cref="PlayerSettings"/> and the game
/// follows at once; slider moves are stored when the hand rests.</summary>
public sealed class PlayerSettingsView : Component
{
    /// <summary>The interface sizes a player can pick, in steps of a quarter.</summary>
    public static readonly float[] Sizes = [0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f];
    /// <summary>Seconds a slider must rest before its value is written.</summary>
    public const float SaveAfter = 0.4f;

    private const float ValueWidth = 110, LabelWidth = 360;
    private static float RowWidth => LabelWidth + Theme.SettingSlider.Size.X + ValueWidth + 2 * Theme.Gap;
    private readonly List<(Label label, Func<PlayerSettings, string> text)> readouts = new();
    private Canvas? canvas;
    private double lastChange;

    public static PlayerSettingsView Build(World world, Transform window)
    {
        var rows = Widgets.Column(window, "PlayerSettings", Theme.Gap * 0.6f).Rect().Fit();
        var view = rows.GameObject.AddComponent<PlayerSettingsView>();
        var s = PlayerSettings.For(world);

        view.SliderRow(rows.Transform, "Volume", "MasterVolume", s.MasterVolume, v => x => x.MasterVolume = v, x => Percent(x.MasterVolume));
        view.SliderRow(rows.Transform, "Effects", "EffectsVolume", s.EffectsVolume, v => x => x.EffectsVolume = v, x => Percent(x.EffectsVolume));
        view.SwitchRow(rows.Transform, "Music", "MusicToggle", s.Music, (x, on) => x.Music = on);
        view.SliderRow(rows.Transform, "Music volume", "MusicVolume", s.MusicVolume, v => x => x.MusicVolume = v, x => Percent(x.MusicVolume));
        var size = Array.IndexOf(Sizes, Sizes.OrderBy(z => MathF.Abs(z - s.InterfaceScale)).First());
        view.SliderRow(rows.Transform, "Interface size", "InterfaceScale", size, v => x => x.InterfaceScale = Sizes[(int)v], x => Percent(x.InterfaceScale),
            max: Sizes.Length - 1, whole: true);
        // Said under the size when the window has less room than the size asked for.
        view.roomNote = Widgets.Text(rows.Transform, "InterfaceRoom", "", Theme.Hint);
        view.roomNote.Rect().Sized(new Vector2(RowWidth, 44));
        view.SwitchRow(rows.Transform, "Colour-safe sides", "ColourSafe", s.ColourSafe, (x, on) => x.ColourSafe = on);
        view.SwitchRow(rows.Transform, "Reduced motion", "ReducedMotion", s.ReducedMotion, (x, on) => x.ReducedMotion = on);
        view.SwitchRow(rows.Transform, "Full screen", "Fullscreen", s.Fullscreen, (x, on) => x.Fullscreen = on);
        Widgets.Text(rows.Transform, "Version", "Version " + ProgramVersion.Text, Theme.Hint).Rect().Sized(new Vector2(RowWidth, 50));
        view.Refresh();
        return view;
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    private Label? roomNote;
    private PlayerSettings? settings;
    private PlayerSettings Settings => settings ??= PlayerSettings.For(World);

    // What this window leaves room for, when that is less than the size asked for.
    private string RoomText(PlayerSettings s)
    {
        canvas ??= FindCanvas();
        if (canvas == null) return "";
        var taken = canvas.EffectiveInterfaceScale;
        return MathF.Abs(taken - s.InterfaceScale) < 0.01f ? "" : $"This window has room for {Percent(taken)}";
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private RectTransform Row(Transform parent, string title)
    {
        var row = Widgets.Row(parent, title + "Row", Theme.Gap).Rect().Fit();
        Widgets.Text(row.Transform, "Label", title, Theme.SettingLabel).Rect().Sized(new Vector2(LabelWidth, 80));
        return row;
    }

    private void SliderRow(Transform parent, string title, string name, float value, Func<float, Action<PlayerSettings>> edit,
        Func<PlayerSettings, string> readout, float max = 1, bool whole = false)
    {
        var row = Row(parent, title);
        var slider = Widgets.Slider(row.Transform, name, Theme.SettingSlider, Theme.Ink, 0, max, value, null, whole);
        var label = Widgets.Text(row.Transform, name + "Value", "", Theme.SettingValue);
        label.Rect().Sized(new Vector2(ValueWidth, 80));
        readouts.Add((label, readout));
        slider.OnValueChanged.AddListener(v =>
        {
            Settings.Preview(edit(v));
            lastChange = Time.UnscaledTimeAsDouble;
            Refresh();
        });
    }

    private void SwitchRow(Transform parent, string title, string name, bool on, Action<PlayerSettings, bool> edit)
    {
        var row = Row(parent, title);
        Widgets.Toggle(row.Transform, name, Theme.Switch, on, value =>
        {
            Settings.Change(x => edit(x, value));
            Refresh();
        });
        // Switches start where the sliders do, so every row lines up under the one above.
        var rest = Theme.SettingSlider.Size.X + Theme.Gap + ValueWidth - Theme.Switch.Size.X;
        Widgets.Node(row.Transform, "Room").Sized(new Vector2(rest, 10));
    }

    private void Refresh()
    {
        var s = Settings;
        foreach (var (label, text) in readouts) label.Text = text(s);
        if (roomNote != null)
        {
            roomNote.Text = RoomText(s);
            if (roomNote.GameObject.ActiveSelf != (roomNote.Text.Length > 0)) roomNote.GameObject.SetActive(roomNote.Text.Length > 0);
        }
    }

    protected override void Update()
    {
        // The window can change under the size readout; and a resting slider is stored.
        Refresh();
        var s = Settings;
        if (s.Unsaved && Time.UnscaledTimeAsDouble - lastChange >= SaveAfter) s.SaveIfChanged();
    }

    protected override void OnDisable() => Settings.SaveIfChanged();
    protected override void OnApplicationQuit() => Settings.SaveIfChanged();
}
