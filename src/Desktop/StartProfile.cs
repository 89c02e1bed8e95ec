using System.Runtime;
using MergeBattle.Engine.Content;

namespace MergeBattle.Desktop;

/// <summary>The runtime's record of which methods a start compiled up to its first frame: the next start
/// compiles them on spare cores while the window opens instead of one at a time as the game first
/// calls them. The record is a cache (the user's cache folder, one per program folder, so a rebuild
/// records afresh); where no cache folder can be made the game starts without it. Each run records
/// into a copy of its own and puts it in place whole once its first frame is shown, so games started
/// side by side never mix their writes and a start that failed never replaces a good record.</summary>
public static class StartProfile
{
    public const string AppFolder = "merge-battle";
    /// <summary>A copy left by a run that was killed is removed by a later start after this long.</summary>
    private static readonly TimeSpan StaleCopy = TimeSpan.FromMinutes(10);
    private static string? copy, record;

    public static void Begin(Func<string, string?>? environment = null)
    {
        var folder = Folder(environment ?? Environment.GetEnvironmentVariable);
        if (folder == null) return;
        var kept = Path.Combine(folder, FileName(AppContext.BaseDirectory));
        var own = kept + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Only a plain file of a record's size: a device or a pipe planted there is never copied.
            if (FileGuard.KindOf(kept) == FileKind.Regular && new FileInfo(kept).Length <= 64 << 20) File.Copy(kept, own, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return; }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(Path.GetFileName(own));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Forget();
        record = kept;
        Volatile.Write(ref copy, own);
    }

    /// <summary>The first frame is up: the recording ends (the runtime writes it then) and replaces the last one.</summary>
    public static void End()
    {
        if (Interlocked.Exchange(ref copy, null) is not { } recorded || record == null) return;
        ProfileOptimization.StartProfile(null);
        try
        {
            if (File.Exists(recorded)) File.Move(recorded, record, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(Path.GetDirectoryName(record)!, "*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(old) > StaleCopy) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A run that never showed a frame keeps nothing.</summary>
    private static void Forget()
    {
        if (Interlocked.Exchange(ref copy, null) is not { } recorded) return;
        ProfileOptimization.StartProfile(null);
        try { File.Delete(recorded); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>$XDG_CACHE_HOME/merge-battle, else ~/.cache/merge-battle; null without a home.</summary>
    public static string? Folder(Func<string, string?> environment)
    {
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = environment("HOME");
        return string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", AppFolder);
    }

    /// <summary>One record per program folder: a name that is the same in every run (FNV-1a of the path).</summary>
    public static string FileName(string programFolder) => $"start-{Fnv.Hash(programFolder):x16}.jitprofile";
}
