using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the settings panel (hidden until asked for) with its sound switch, the way back to
/// an earlier save and the continue button, and gives the camera the listener the switch turns off.</summary>
public static class SettingsView
{
    public static SoundSetting Build(World world, Camera? camera, Button? openButton = null)
    {
        var overlay = Dialogs.Overlay(world);
        // The switch lives beside the panel, not on it: a hidden object runs no timed sequences.
        var setting = Widgets.Node(overlay, "SoundSetting").GameObject.AddComponent<SoundSetting>();
        var panel = Widgets.Dimmer(overlay, "SettingPanel", Theme.Dim);
        var window = Widgets.Window(panel.Transform, "SettingWindow", Theme.Window, "Settings", 940);
        window.GameObject.AddComponent<PopupTween>();

        var sound = Widgets.Row(window.Transform, "SoundRow", Theme.Margin).Rect().Fit();
        Widgets.Text(sound.Transform, "SoundLabel", "Sound", Theme.Writing).Rect().Sized(new Vector2(300, 100));
        var toggle = Dialogs.Button(sound.Transform, "SoundBtn", "", Theme.DialogButton(Theme.Go, new Vector2(260, 150)), setting.OnOffSound);
        setting.OnImg = Widgets.Icon(toggle.Transform, "OnImg", Icons.SoundOn(), new Vector2(120, 120)).GameObject;
        var off = Widgets.Plate(toggle.Transform, "OffImf", Theme.Ash, 28);
        off.RaycastTarget = false;
        off.Rect().Stretch();
        Widgets.Icon(off.Transform, "Icon", Icons.SoundOff(), new Vector2(120, 120));
        off.GameObject.SetActive(false);
        setting.OffImf = off.GameObject;

        PlayerSettingsView.Build(world, window.Transform);

        var restore = Progress.SaveRestoreView.Build(world, panel.GameObject);
        Dialogs.Button(window.Transform, "RestoreBtn", "Restore previous save", Theme.DialogButton(Theme.Tangerine, new Vector2(640, 130), 46), restore.Ask);

        Dialogs.Button(window.Transform, "ContinueBtn", "Continue", Theme.DialogButton(Theme.Calm, new Vector2(420, 140), 60), setting.Continue);

        setting.Setting = panel.GameObject;
        setting._cam = camera;
        if (camera.Alive() && camera.GetComponent<AudioListener>() == null) camera.GameObject.AddComponent<AudioListener>();
        openButton?.OnClick.AddListener(setting.OnSetting);
        panel.GameObject.SetActive(false);
        return setting;
    }
}
