using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace MergeBattle.Engine.Content;

/// <summary>Reads JSON files the game did not write itself: only regular files below a size limit,
/// UTF-8 text (a byte-order mark is fine), parsed by System.Text.Json with line numbers counted
/// from 1. Every fault is a <see cref="ContentError"/> naming the file.</summary>
public static class DataFile
{
    /// <summary>No data file of the game comes near this; anything bigger is a mistake, not content.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>The file's bytes, without a byte-order mark. A missing file is "missing"; a folder, a
    /// device, a pipe, an empty or oversized file is refused before anything is read.</summary>
    public static byte[] ReadBytes(string path, int maxBytes = MaxBytes)
    {
        var name = Path.GetFileName(path);
        try
        {
            if (Directory.Exists(path)) throw new ContentError(name, "(file)", "(file)", "is a folder, not a file: " + path);
            var info = new FileInfo(path);
            // A link is judged by what it finally points at.
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? new FileInfo(path + ".missing-target");
            if (!info.Exists) throw new ContentError(name, "(file)", "(file)", "missing at " + path);
            // Pipes and devices report no length; opening a pipe would wait for a writer forever and a
            // device may never end. An empty file holds no JSON either, so all of these are refused here.
            if (info.Length == 0) throw new ContentError(name, "(file)", "(file)", "is empty or not a regular file: " + path);
            if (info.Length > maxBytes) throw new ContentError(name, "(file)", "(file)", $"is {info.Length} bytes; data files are at most {maxBytes}");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The length was checked, but a file may grow between the check and the read: never read past the limit.
            var buffer = new byte[Math.Min(info.Length, maxBytes) + 1];
            var read = 0;
            int n;
            while (read < buffer.Length && (n = fs.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > maxBytes) throw new ContentError(name, "(file)", "(file)", $"is more than {maxBytes} bytes");
            return Decode(name, buffer.AsSpan(0, read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError(name, "(file)", "(file)", "cannot be read: " + e.Message);
        }
    }

    /// <summary>Drops a byte-order mark and checks the rest is UTF-8, naming the line of the first bad byte.</summary>
    public static byte[] Decode(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes))
        {
            var chars = ArrayPool<char>.Shared.Rent(bytes.Length);
            Utf8.ToUtf16(bytes, chars, out var good, out _, replaceInvalidSequences: false);
            ArrayPool<char>.Shared.Return(chars);
            throw new ContentError(name, "(file)", "line " + LineAt(bytes, good), $"byte 0x{bytes[good]:X2} is not UTF-8 text; save the file as UTF-8");
        }
        return bytes.ToArray();
    }

    /// <summary>Parses checked bytes. A syntax fault names its line (from 1) and never .NET's own zero-based count.</summary>
    public static JsonDocument Parse(string name, byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            throw new ContentError(name, "(file)", "line " + ((e.LineNumber ?? 0) + 1), "not valid JSON: " + WithoutPosition(e.Message));
        }
    }

    /// <summary>Text as a data file is read: byte-order mark dropped, UTF-8 checked, parsed.</summary>
    public static JsonDocument ParseText(string name, string text) => Parse(name, Decode(name, Encoding.UTF8.GetBytes(text)));

    /// <summary>Reads and parses a file in one step.</summary>
    public static JsonDocument Read(string path, int maxBytes = MaxBytes) => Parse(Path.GetFileName(path), ReadBytes(path, maxBytes));

    // System.Text.Json appends " LineNumber: 0 | BytePositionInLine: 5." (zero-based); the message gives its own line.
    private static string WithoutPosition(string message)
    {
        var at = message.Length;
        foreach (var tail in (string[])[" Path:", " LineNumber:"])
        {
            var i = message.IndexOf(tail, StringComparison.Ordinal);
            if (i >= 0 && i < at) at = i;
        }
        return message[..at].TrimEnd();
    }

    private static int LineAt(ReadOnlySpan<byte> bytes, int index) => bytes[..index].Count((byte)'\n') + 1;
}
