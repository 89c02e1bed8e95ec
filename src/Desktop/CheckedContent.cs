using System.Globalization;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Content;

namespace MergeBattle.Desktop;

/// <summary>The data files that passed the start-up check, remembered in the cache folder: a folder
/// whose files this very build of the game found sound is not read and built a second time at every
/// start (a world of its own, every fighter kind built) while the window opens. Any change to a
/// checked file's bytes, or another build of the game, and the files are checked again. The record
/// is a cache: where it cannot be read or written the files are simply checked.</summary>
public static class CheckedContent
{
    /// <summary>Checks the files of <paramref name="contentDirectory"/> unless the record in
    /// <paramref name="cacheFolder"/> says these very bytes passed; throws the check's
    /// <see cref="ContentError"/> for a fault. Returns whether the files were checked now.</summary>
    public static bool Check(string contentDirectory, string? cacheFolder, Action<string>? check = null, string? build = null)
    {
        check ??= static dir => ContentCheck.All(dir);
        build ??= Build;
        var record = cacheFolder == null ? null : Path.Combine(cacheFolder, RecordName(contentDirectory));
        var before = Fingerprint(contentDirectory, build);
        if (record != null && before != null && Recorded(record) == before) return false;
        check(contentDirectory);
        // Kept only when the files did not change while they were checked, so the record always
        // names bytes that were checked themselves.
        if (record != null && before != null && Fingerprint(contentDirectory, build) == before)
        {
            try { AtomicFile.Write(record, System.Text.Encoding.ASCII.GetBytes(before)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return true;
    }

    /// <summary>One record per content folder (FNV-1a of its full path), beside the start record.</summary>
    public static string RecordName(string contentDirectory) =>
        $"content-{Fnv.Hash(Path.GetFullPath(contentDirectory)):x16}.checked";

    /// <summary>This build of the check's code: a rebuild may check differently.</summary>
    private static string Build =>
        typeof(ContentCheck).Assembly.ManifestModule.ModuleVersionId.ToString("N") +
        typeof(ContentError).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The build and every checked file's name, length and bytes as the game reads them;
    /// null when a file cannot be read (the check then tells why).</summary>
    public static string? Fingerprint(string contentDirectory, string build)
    {
        var hash = Fnv.Hash(build);
        foreach (var name in ContentCheck.Files)
        {
            byte[] bytes;
            try { bytes = DataFile.ReadBytes(Path.Combine(contentDirectory, name)); }
            catch (ContentError) { return null; }
            hash = Fnv.Hash(name, hash);
            hash = Fnv.Hash(bytes.Length.ToString(CultureInfo.InvariantCulture), hash);
            hash = Fnv.Hash(bytes, hash);
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static string? Recorded(string record)
    {
        // Read through the guards: a pipe or a device planted in the cache is no record, and never waited on.
        try { return File.Exists(record) ? DataFile.ReadText(record, 1024).Trim() : null; }
        catch (ContentError) { return null; }
    }
}
