using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the settings panel (hidden until asked for) with its sound switch, the way back to
/// an earlier save and the continue button, and gives the camera the listener the switch turns off.</summary>
public static class SettingsView
{
    public static SoundSetting Build(World world, Camera? camera, Button? openButton = null)
    {
        var overlay = PanelParts.Overlay(world);
        // The switch lives beside the panel, not on it: a hidden object runs no timed sequences.
        var setting = PanelParts.Node(overlay, "SoundSetting").GameObject.AddComponent<SoundSetting>();
        var panel = PanelParts.Dimmer(overlay, "SettingPanel");
        var window = PanelParts.Window(panel.Transform, "SettingWindow", new Vector2(780, 820), "Settings");
        window.GameObject.AddComponent<PopupTween>();

        PanelParts.Text(window.Transform, "SoundLabel", "Sound", new Vector2(-170, 170), new Vector2(300, 100), 64, PanelParts.Ink);
        var toggle = PanelParts.TextButton(window.Transform, "SoundBtn", "", new Vector2(150, 170), new Vector2(260, 150), PanelParts.Go, setting.OnOffSound);
        var on = PanelParts.Picture(toggle.Transform, "OnImg", Vector2.Zero, new Vector2(120, 120), Icons.SoundOn());
        var offBase = PanelParts.Node(toggle.Transform, "OffImf").Stretch();
        var offPlate = offBase.GameObject.AddComponent<Image>();
        offPlate.Color = PanelParts.Muted;
        offPlate.Roundness = 0.4f;
        offPlate.RaycastTarget = false;
        PanelParts.Picture(offBase.Transform, "Icon", Vector2.Zero, new Vector2(120, 120), Icons.SoundOff());
        offBase.GameObject.SetActive(false);

        var restore = Progress.SaveRestoreView.Build(world, panel.GameObject);
        PanelParts.TextButton(window.Transform, "RestoreBtn", "Restore previous save", new Vector2(0, -20), new Vector2(640, 130), PanelParts.Ribbon, restore.Ask, 46);

        PanelParts.TextButton(window.Transform, "ContinueBtn", "Continue", new Vector2(0, -240), new Vector2(420, 140), PanelParts.Calm, setting.Continue, 60);

        setting.Setting = panel.GameObject;
        setting.OnImg = on.GameObject;
        setting.OffImf = offBase.GameObject;
        setting._cam = camera;
        if (camera.Alive() && camera!.GetComponent<AudioListener>() == null) camera.GameObject.AddComponent<AudioListener>();
        openButton?.OnClick.AddListener(setting.OnSetting);
        panel.GameObject.SetActive(false);
        return setting;
    }
}
