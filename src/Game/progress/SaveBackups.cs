using System.Globalization;
using System.Text;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game.Progress;

/// <summary>One kept save record: its number (higher is newer) and when it was kept.</summary>
public sealed record SaveBackup(int Number, string Path, DateTime KeptUtc);

/// <summary>A kept record as read back: its text and what it holds, or why it cannot be played from.</summary>
public sealed record KeptSave(SaveBackup Backup, string Text, DataSave? Record, string? Problem)
{
    public bool Loads => Record != null;
}

/// <summary>The save records of earlier levels, kept beside the preference file as
/// save-backup-N.json: whenever a record of another level is about to replace the stored one, the
/// stored one is kept first, and so is the record a restore replaces. The ten newest stay. Each file
/// holds the record exactly as the store held it, so it can also be imported elsewhere.</summary>
public sealed class SaveBackups
{
    public const int Kept = 10;
    public const string Prefix = "save-backup-", Suffix = ".json";
    /// <summary>A record of a full board is under 2 kB; anything this big was not written by the game.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly DebugLog? log;
    // The stored text last seen and its level, so a write that keeps the level costs no parse.
    private string? knownText;
    private int? knownLevel;

    public SaveBackups(string directory, DebugLog? log)
    {
        Directory = directory;
        this.log = log;
    }

    /// <summary>The folder the backups live in.</summary>
    public string Directory { get; }

    /// <summary>The backups beside the store's file; null for a store that lives in memory only.</summary>
    public static SaveBackups? Beside(PreferenceStore store, DebugLog? log) =>
        store.FilePath is { } file ? new SaveBackups(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!, log) : null;

    /// <summary>Every backup, newest first.</summary>
    public List<SaveBackup> List()
    {
        var found = new List<SaveBackup>();
        if (!System.IO.Directory.Exists(Directory)) return found;
        try
        {
            foreach (var path in System.IO.Directory.EnumerateFiles(Directory, Prefix + "*" + Suffix))
            {
                var name = System.IO.Path.GetFileName(path);
                var digits = name[Prefix.Length..^Suffix.Length];
                if (digits.Length is 0 or > 9 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n == 0) continue;
                if (digits[0] == '0') continue;
                found.Add(new SaveBackup(n, path, File.GetLastWriteTimeUtc(path)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write("Save backups could not be listed: " + DebugLog.Escape(e.Message));
        }
        found.Sort((a, b) => b.Number.CompareTo(a.Number));
        return found;
    }

    /// <summary>Reads a backup through the data files' guards (a regular file, small, UTF-8) and checks it.</summary>
    public static KeptSave Read(SaveBackup backup)
    {
        string text;
        try { text = Encoding.UTF8.GetString(DataFile.ReadBytes(backup.Path, MaxBytes)); }
        catch (ContentError e) { return new KeptSave(backup, "", null, e.Problem); }
        return DataSave.TryParse(text, out var record, out var error)
            ? new KeptSave(backup, text, record, null)
            : new KeptSave(backup, text, null, error);
    }

    /// <summary>The newest backup that loads, or null; the ones passed over are logged.</summary>
    public KeptSave? NewestThatLoads(string? unlike = null)
    {
        foreach (var b in List())
        {
            var kept = Read(b);
            if (kept.Loads && kept.Text != unlike) return kept;
            if (!kept.Loads) log?.Write("Save backup " + b.Number + " passed over: " + DebugLog.Escape(kept.Problem ?? ""));
        }
        return null;
    }

    /// <summary>Keeps <paramref name="record"/> as the newest backup and drops the oldest past ten.
    /// The same text as the newest backup is not kept twice. Returns the backup, or null when none was
    /// written (the failure is logged: losing a backup must never stop the game saving).</summary>
    public SaveBackup? Keep(string record)
    {
        var existing = List();
        if (existing.Count > 0 && Read(existing[0]).Text == record) return existing[0];
        var number = existing.Count > 0 ? existing[0].Number + 1 : 1;
        var path = System.IO.Path.Combine(Directory, Prefix + number.ToString(CultureInfo.InvariantCulture) + Suffix);
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(record));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write("Save backup " + number + " could not be written: " + DebugLog.Escape(e.Message));
            return null;
        }
        for (var i = Kept - 1; i < existing.Count; i++)
        {
            try { File.Delete(existing[i].Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Write("Old save backup " + existing[i].Number + " could not be removed: " + DebugLog.Escape(e.Message));
            }
        }
        return new SaveBackup(number, path, File.GetLastWriteTimeUtc(path));
    }

    /// <summary>Called by the save cycle before it stores <paramref name="next"/> (of level
    /// <paramref name="nextLevel"/>): a stored record of another level is kept as a backup first.</summary>
    public void BeforeWrite(PreferenceStore store, string next, int nextLevel)
    {
        if (store.HasKey(SaveData.PREF_LEVEL_JSON))
        {
            var stored = store.GetString(SaveData.PREF_LEVEL_JSON);
            if (!ReferenceEquals(stored, knownText))
            {
                knownText = stored;
                // An unreadable record is not a backup: the load has set it aside already.
                knownLevel = DataSave.TryParse(stored, out var record, out _) ? record!.currentLevel : null;
            }
            if (knownLevel is { } level && level != nextLevel && Keep(stored) is { } kept)
                log?.Write("Level " + level + " save kept as backup " + kept.Number);
        }
        knownText = next;
        knownLevel = nextLevel;
    }

    /// <summary>Brings backup <paramref name="number"/> back as the stored record and writes the store
    /// out at once. The record it replaces is kept as the newest backup first, so a restore can be
    /// undone the same way. Returns what was restored and the backup of the replaced record (null
    /// when there was none); throws <see cref="SaveRestoreError"/> with the reason when nothing changed.</summary>
    public (KeptSave restored, SaveBackup? replaced) Restore(PreferenceStore store, int number)
    {
        var backup = List().Find(b => b.Number == number)
                     ?? throw new SaveRestoreError($"there is no backup {number} in {Directory}");
        var kept = Read(backup);
        if (!kept.Loads) throw new SaveRestoreError($"backup {number} cannot be played from: {kept.Problem}");
        SaveBackup? replaced = null;
        if (store.HasKey(SaveData.PREF_LEVEL_JSON))
        {
            var current = store.GetString(SaveData.PREF_LEVEL_JSON);
            if (current != kept.Text)
                replaced = Keep(current) ?? throw new SaveRestoreError("the game now in the store could not be kept as a backup (details in the log); nothing was restored");
        }
        store.SetString(SaveData.PREF_LEVEL_JSON, kept.Text);
        store.Flush();
        if (store.IsDirty) throw new SaveRestoreError("the preference file could not be written (details in the log)");
        knownText = null;
        log?.Write("Save backup " + number + " restored (level " + kept.Record!.currentLevel + ")"
                   + (replaced != null ? "; the game it replaced is backup " + replaced.Number : ""));
        return (kept, replaced);
    }

    /// <summary>The fighters a record keeps on the board.</summary>
    public static int Fighters(DataSave r) => Math.Min(r.PosUnitOnField?.Count ?? 0, r.id?.Count ?? 0);

    /// <summary>One line for people: level, gold and fighters of a record.</summary>
    public static string Describe(DataSave r)
    {
        var fighters = Fighters(r);
        return "level " + r.currentLevel + ", " + r.TotalGold.ToString(CultureInfo.InvariantCulture) + " gold, "
               + fighters + (fighters == 1 ? " fighter" : " fighters");
    }
}

/// <summary>Why a restore changed nothing.</summary>
public sealed class SaveRestoreError(string message) : Exception(message);
