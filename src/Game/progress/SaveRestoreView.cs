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
        var overlay = Dialogs.Overlay(world);
        // Beside the dialog, not on it: it tells the player about a restore once the scene is back.
        var restore = Widgets.Node(overlay, "SaveRestore").GameObject.AddComponent<SaveRestore>();
        var panel = Widgets.Dimmer(overlay, "RestorePanel", Theme.Dim);
        var window = Widgets.Window(panel.Transform, "RestoreWindow", Theme.Window, "Restore save?", 860);
        window.GameObject.AddComponent<PopupTween>();
        restore.Question = Widgets.Text(window.Transform, "Question", "", Theme.Writing with { Size = 44 });
        restore.Question.Rect().Sized(new Vector2(780, 300));
        var answers = Widgets.Row(window.Transform, "Answers", Theme.Margin).Rect().Fit();
        Dialogs.Button(answers.Transform, "RestoreYesBtn", "Restore", Theme.DialogButton(Theme.Go, new Vector2(340, 140)), restore.Confirm);
        Dialogs.Button(answers.Transform, "RestoreNoBtn", "Cancel", Theme.DialogButton(Theme.Ash, new Vector2(340, 140)), restore.Cancel);
        restore.RestorePanel = panel.GameObject;
        restore.Settings = settingsPanel;
        panel.GameObject.SetActive(false);
        return restore;
    }
}
