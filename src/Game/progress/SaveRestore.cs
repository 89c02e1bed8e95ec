using System.Globalization;
using System.Runtime.CompilerServices;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Progress;

/// <summary>"Restore previous save" of the settings panel: asks first, naming the save it goes back
/// to, then brings that backup back and plays from it. The game the player leaves is kept as the
/// newest backup, so the same button takes them back to it.</summary>
public class SaveRestore : Component
{
    public const string Nothing = "No earlier save yet: one is kept each time you reach a new level";

    /// <summary>The confirmation dialog.</summary>
    public GameObject? RestorePanel;
    public Label? Question;
    /// <summary>The settings panel the button sits on; hidden while the dialog asks.</summary>
    public GameObject? Settings;

    private KeptSave? offered;
    // What to tell the player once the scene has loaded again, per world (the scene does not survive).
    private static readonly ConditionalWeakTable<World, string> toldAfterLoad = new();

    protected override void Start()
    {
        if (toldAfterLoad.TryGetValue(World, out var text))
        {
            toldAfterLoad.Remove(World);
            Toast.Say(text, SaveFallback.TellSeconds);
        }
    }

    /// <summary>The settings panel's button: offers the newest backup that is not the game now played.</summary>
    public void Ask()
    {
        offered = null;
        if (!Preparing()) return;
        var prefs = World.Preferences;
        var backups = SaveBackups.Beside(prefs, World.Log);
        var current = prefs.HasKey(SaveData.PREF_LEVEL_JSON) ? prefs.GetString(SaveData.PREF_LEVEL_JSON) : null;
        offered = backups?.NewestThatLoads(unlike: current);
        if (offered == null)
        {
            Toast.Say(Nothing);
            return;
        }
        var r = offered.Record!;
        World.Log.Write("Restore previous save offers backup " + offered.Backup.Number + " (" + SaveBackups.Describe(r) + ")");
        var fighters = SaveBackups.Fighters(r);
        if (Question != null)
            Question.Text = "Go back to level " + r.currentLevel + "?\n" + Rules.FormatGold(r.TotalGold) + " gold, "
                            + fighters + (fighters == 1 ? " fighter" : " fighters") + "\nsaved "
                            + offered.Backup.KeptUtc.ToLocalTime().ToString("MMM d, HH:mm", CultureInfo.InvariantCulture)
                            + "\n\nThe game you have now is kept.";
        if (Settings.Alive()) Settings.SetActive(false);
        if (RestorePanel.Alive()) RestorePanel.SetActive(true);
    }

    /// <summary>The dialog's "Restore": the offered save becomes the game, and the scene loads it.</summary>
    public void Confirm()
    {
        var kept = offered;
        offered = null;
        if (RestorePanel.Alive()) RestorePanel.SetActive(false);
        if (kept == null || !Preparing()) return;
        var backups = SaveBackups.Beside(World.Preferences, World.Log);
        if (backups == null) return;
        // The save cycle would write the board it shows over the restored record before the reload.
        foreach (var save in World.FindObjectsOfType<SaveData>()) save.Enabled = false;
        try
        {
            backups.Restore(World.Preferences, kept.Backup.Number);
        }
        catch (SaveRestoreError e)
        {
            foreach (var save in World.FindObjectsOfType<SaveData>()) save.Enabled = true;
            World.Log.Write("Restore failed: " + DebugLog.Escape(e.Message));
            Toast.Say("That save could not be brought back");
            return;
        }
        toldAfterLoad.AddOrUpdate(World, "Back to your level " + kept.Record!.currentLevel + " save");
        var name = World.Scenes.ActiveName;
        if (World.Scenes.Has(name)) World.Scenes.LoadScene(name);
    }

    /// <summary>The dialog's "Cancel": back to the settings panel.</summary>
    public void Cancel()
    {
        offered = null;
        if (RestorePanel.Alive()) RestorePanel.SetActive(false);
        if (Settings.Alive()) Settings.SetActive(true);
    }

    // Only the arranged board may be swapped for another game: never a battle or its result.
    private static bool Preparing() => GameController.Instance is { } gc && gc.Alive() && gc.canMove == 0;
}
