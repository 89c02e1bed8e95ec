using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Progress;

/// <summary>Builds the question "Restore previous save" asks (hidden until asked): which save it goes
/// back to, with "Restore" and "Cancel".</summary>
public static class SaveRestoreView
{
    public static SaveRestore Build(World world, GameObject settingsPanel)
    {
        var overlay = PanelParts.Overlay(world);
        // Beside the dialog, not on it: it tells the player about a restore once the scene is back.
        var restore = PanelParts.Node(overlay, "SaveRestore").GameObject.AddComponent<SaveRestore>();
        var panel = PanelParts.Dimmer(overlay, "RestorePanel");
        var window = PanelParts.Window(panel.Transform, "RestoreWindow", new Vector2(860, 700), "Restore save?");
        window.GameObject.AddComponent<PopupTween>();
        restore.Question = PanelParts.Text(window.Transform, "Question", "", new Vector2(0, 80), new Vector2(780, 340), 44, PanelParts.Ink);
        PanelParts.TextButton(window.Transform, "RestoreYesBtn", "Restore", new Vector2(-190, -200), new Vector2(340, 140), PanelParts.Go, restore.Confirm, 56);
        PanelParts.TextButton(window.Transform, "RestoreNoBtn", "Cancel", new Vector2(190, -200), new Vector2(340, 140), PanelParts.Muted, restore.Cancel, 56);
        restore.RestorePanel = panel.GameObject;
        restore.Settings = settingsPanel;
        panel.GameObject.SetActive(false);
        return restore;
    }
}
