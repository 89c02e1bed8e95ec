/*
 * Lists the backups of a data folder and brings one of them back as the saved game. Both commands
 * get the folder from SaveCommands.DataDirectory and look at the current game through
 * SaveCommands.TryReadPreferences, which needs no PreferenceStore. Restoring checks the number,
 * the backup, its record and the preference file in that order, and opens the DebugLog and the
 * store only after all four pass. A wrong command line leaves as a UsageError, while a later
 * refusal prints one line on stderr and returns Program.Failed.
 */
using System.Globalization;
using MergeBattle.Engine;
using MergeBattle.Game.Progress;

namespace MergeBattle.Tools;

/// <summary>The saved game's backups of a data folder: list them, bring one back.</summary>
public static class SaveBackupCommands
{
    public static int List(Arguments args, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        args.Expect(0, "--data-dir");
        var dir = SaveCommands.DataDirectory(args);
        // True with a null record means there is no preference file or no saved game in it. An
        // unreadable file only changes this line: the backups are still listed below it.
        if (SaveCommands.TryReadPreferences(dir, out var current, out var problem))
            stdout.WriteLine("now: " + (current == null ? "no saved game" : Describe(current)));
        else
            stdout.WriteLine("now: " + problem);
        var backups = new SaveBackups(dir, null).List();
        if (backups.Count == 0)
        {
            stdout.WriteLine($"no backups in {dir} (one is kept each time the level changes)");
            return Program.Ok;
        }
        stdout.WriteLine("backups, newest first (save restore --data-dir DIR N brings one back):");
        // The widths must match those of the rows below; 19 is the length of a yyyy-MM-dd HH:mm:ss
        // time.
        stdout.WriteLine($"{"N",6}  {"kept",-19}  {"level",6}  {"gold",11}  {"fighters",8}");
        foreach (var b in backups)
        {
            var kept = SaveBackups.Read(b);
            var when = b.KeptUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            if (kept.Record is { } r)
                stdout.WriteLine($"{b.Number,6}  {when,-19}  {r.currentLevel,6}  {r.TotalGold,11}  {SaveBackups.Fighters(r),8}");
            else
                stdout.WriteLine($"{b.Number,6}  {when,-19}  cannot be played from: {Program.OneLine(DebugLog.Escape(kept.Problem ?? ""))}");
        }
        return Program.Ok;
    }

    public static int Restore(Arguments args, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        args.Expect(1, "--data-dir");
        var dir = SaveCommands.DataDirectory(args);
        // NumberStyles.None takes digits only, so "-1", "+3", " 3" and the overflowing
        // "99999999999" fail to parse; "0" parses and is refused by the second test, and "007"
        // means backup 7.
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number == 0)
            throw new UsageError($"\"{Program.OneLine(DebugLog.Escape(args[0]))}\" is not a backup number (save backups --data-dir DIR lists them)");
        // Nothing is made or changed for a backup that is not there or cannot be played from, not even a log.
        var backup = new SaveBackups(dir, null).List().Find(b => b.Number == number);
        if (backup == null)
        {
            stderr.WriteLine($"there is no backup {number} in {dir} (save backups --data-dir DIR lists them)");
            return Program.Failed;
        }
        if (SaveBackups.Read(backup).Problem is { } unplayable)
        {
            stderr.WriteLine($"backup {number} cannot be played from: {Program.OneLine(DebugLog.Escape(unplayable))}; nothing was restored");
            return Program.Failed;
        }
        // A preference file the game could not read is left alone: the store would set it aside.
        if (!SaveCommands.TryReadPreferences(dir, out _, out var problem))
        {
            stderr.WriteLine(problem + "; nothing was restored");
            return Program.Failed;
        }
        // Disposed when the method returns, from the try or from the catch, so the log stays open
        // for as long as the store uses it.
        using var log = new DebugLog(dir, false);
        var store = new PreferenceStore(dir, log);
        try
        {
            var (restored, replaced) = new SaveBackups(dir, log).Restore(store, number);
            stdout.WriteLine($"backup {number} restored in {dir}: {SaveBackups.Describe(restored.Record!)}");
            if (replaced != null)
                stdout.WriteLine($"the game it replaced is kept as backup {replaced.Number} (save restore --data-dir DIR {replaced.Number} brings it back)");
            return Program.Ok;
        }
        catch (SaveRestoreError e)
        {
            stderr.WriteLine(Program.OneLine(e.Message));
            return Program.Failed;
        }
    }

    /// <summary>
    /// Takes the stored JSON text. A record that fails to parse becomes a phrase in the "now:" line
    /// instead of ending the listing.
    /// </summary>
    private static string Describe(string record) =>
        DataSave.TryParse(record, out var r, out var error) ? SaveBackups.Describe(r!) : "a record that cannot be read (" + Program.OneLine(error ?? "") + ")";
}
