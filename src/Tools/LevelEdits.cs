using System.Text;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Levels;

namespace MergeBattle.Tools;

/// <summary>How the level commands change levels.json without hurting the designer's work: the
/// change is shown as a diff of entries (and with --dry-run nothing more), only the entries that
/// changed are rewritten, the previous file is kept as levels.json.bak for one undo, and a write
/// that cannot be made leaves both files as they were.</summary>
public static class LevelEdits
{
    public const string BackupSuffix = ".bak";

    /// <summary>Every entry as one line of the file, before any change.</summary>
    public static List<string> Snapshot(LevelWorkspace ws) => ws.Data.map.Select(ws.File.EntryJson).ToList();

    /// <summary>The entries that differ between two snapshots, as a diff: "@@ entry N @@", the old
    /// line with "-", the new with "+". Returns how many entries differ.</summary>
    public static int WriteDiff(IReadOnlyList<string> before, IReadOnlyList<string> after, TextWriter o)
    {
        var changed = 0;
        for (var i = 0; i < Math.Max(before.Count, after.Count); i++)
        {
            var a = i < before.Count ? before[i] : null;
            var b = i < after.Count ? after[i] : null;
            if (a == b) continue;
            changed++;
            o.WriteLine($"@@ entry {i}{(a == null ? " (new)" : b == null ? " (removed)" : "")} @@");
            if (a != null) o.WriteLine("- " + a);
            if (b != null) o.WriteLine("+ " + b);
        }
        return changed;
    }

    /// <summary>Writes the entries that differ from <paramref name="before"/>, keeping the old file
    /// as the backup; with <paramref name="dryRun"/> only shows the diff. <paramref name="report"/>
    /// gets the words for what was done with the file ("content/levels.json written ...").</summary>
    public static int Commit(LevelWorkspace ws, IReadOnlyList<string> before, bool dryRun, string command, TextWriter stdout, TextWriter stderr, Action<string> report)
    {
        var after = Snapshot(ws);
        var touched = new HashSet<int>();
        for (var i = 0; i < after.Count; i++)
            if (i >= before.Count || before[i] != after[i]) touched.Add(i);
        if (dryRun)
        {
            var n = WriteDiff(before, after, stdout);
            report($"dry run: {LevelTuner.Plural(n, "entry")} would change, nothing written");
            return Program.Ok;
        }
        if (touched.Count == 0 && after.Count == before.Count)
        {
            report($"{ws.File.Path} left as it was (nothing changed)");
            return Program.Ok;
        }
        var problem = Write(ws.File.Path, Encoding.UTF8.GetBytes(ws.File.Write(touched)));
        if (problem != null)
        {
            stderr.WriteLine($"levels {command}: cannot write {ws.File.Path}: {Program.OneLine(problem)}; nothing changed");
            return Program.Failed;
        }
        ws.File.MarkSaved(touched);
        report($"{ws.File.Path} written, {LevelTuner.Plural(touched.Count, "entry")} changed (the previous file kept as {LevelFile.FileName}{BackupSuffix}; levels undo brings it back)");
        return Program.Ok;
    }

    /// <summary>Keeps the file as the backup and writes the new content, both whole or not at all:
    /// when the second write fails the backup is put back as it was. Null, or why it failed.</summary>
    public static string? Write(string path, byte[] content)
    {
        var backup = path + BackupSuffix;
        byte[]? oldBackup = null;
        try
        {
            var current = DataFile.ReadBytes(path);
            if (File.Exists(backup)) oldBackup = DataFile.ReadBytes(backup);
            AtomicFile.Write(backup, current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentError)
        {
            return e.Message;
        }
        try
        {
            AtomicFile.Write(path, content);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (oldBackup != null) AtomicFile.Write(backup, oldBackup);
                else File.Delete(backup);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    /// <summary>levels undo: swaps the file and its backup (so a second undo redoes), after checking
    /// that the backup is a level file this content can load.</summary>
    public static int Undo(string? contentDirectory, bool dryRun, TextWriter stdout, TextWriter stderr)
    {
        using var ws = LevelWorkspace.Open(contentDirectory, 1);
        var path = ws.File.Path;
        var backup = path + BackupSuffix;
        if (!File.Exists(backup))
        {
            stderr.WriteLine($"levels undo: there is no {LevelFile.FileName}{BackupSuffix} beside {path}: nothing to undo");
            return Program.Failed;
        }
        List<string> older;
        try
        {
            var kept = LevelFile.Read(backup, ws.Host.World, LevelFile.EnemyUnits(ws.Catalog));
            older = kept.Data.map.Select(kept.EntryJson).ToList();
        }
        catch (ContentError e)
        {
            stderr.WriteLine($"levels undo: the backup cannot be loaded, {path} left as it was: {Program.OneLine(e.Message)}");
            return Program.Failed;
        }
        var now = Snapshot(ws);
        var n = WriteDiff(now, older, stdout);
        if (dryRun)
        {
            stdout.WriteLine($"dry run: undo would change {LevelTuner.Plural(n, "entry")}, nothing written");
            return Program.Ok;
        }
        byte[] kept2;
        try { kept2 = DataFile.ReadBytes(backup); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentError)
        {
            stderr.WriteLine($"levels undo: {Program.OneLine(e.Message)}; nothing changed");
            return Program.Failed;
        }
        var problem = Write(path, kept2);
        if (problem != null)
        {
            stderr.WriteLine($"levels undo: cannot write {path}: {Program.OneLine(problem)}; nothing changed");
            return Program.Failed;
        }
        stdout.WriteLine($"{path} back as it was before the last change ({LevelTuner.Plural(n, "entry")} changed); levels undo again redoes it");
        return Program.Ok;
    }
}
