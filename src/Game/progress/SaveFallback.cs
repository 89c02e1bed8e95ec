using System.Globalization;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Progress;

/// <summary>A save that cannot be read at start-up gives way to the newest backup that loads: it
/// becomes the stored record at once, and the player is told once, on screen and in the log.</summary>
public static class SaveFallback
{
    public const float TellSeconds = 6;

    /// <summary>The log's words for going on from <paramref name="kept"/>.</summary>
    public static string Outcome(KeptSave kept) =>
        "going on from backup " + kept.Backup.Number + " (" + SaveBackups.Describe(kept.Record!) + ", kept "
        + kept.Backup.KeptUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC)";

    /// <summary>Stores <paramref name="kept"/> as the record, written out now, and tells the player.</summary>
    public static DataSave Use(World world, KeptSave kept)
    {
        world.Preferences.SetString(SaveData.PREF_LEVEL_JSON, kept.Text);
        world.Preferences.Flush();
        Toast.Say("Save damaged: restored your level " + kept.Record!.currentLevel + " save", TellSeconds);
        return kept.Record;
    }
}
