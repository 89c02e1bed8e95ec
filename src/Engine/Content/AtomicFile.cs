namespace MergeBattle.Engine.Content;

/// <summary>The one way the game replaces a file of its own (preferences, settings, save record):
/// the new content goes to "name.tmp", created new and exclusive (so a link planted there is never
/// written through), is flushed to the disk, and is then renamed over the old file. A crash at any
/// moment leaves the whole old file or the whole new one.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A device or socket at the name is never unlinked for a file of ours (a path such as
        // /dev/null given as an export would be replaced for every program on the machine).
        if (FileGuard.KindOf(full, followLinks: false) is FileKind.Device or FileKind.Socket or FileKind.Other)
            throw new FileRefusedException($"is a device, not a regular file: {DebugLog.Escape(full)}", FileKind.Device);
        var tmp = full + ".tmp";
        // Whatever is at the temporary name (a crash's leftover, a planted link) is removed, not opened;
        // should something reappear there before the exclusive create, the write fails instead.
        File.Delete(tmp);
        try
        {
            using (var fs = new FileStream(tmp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None }))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
