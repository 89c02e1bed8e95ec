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
    public static byte[] ReadBytes(string path, int maxBytes = MaxBytes) => Decode(Path.GetFileName(path), ReadRaw(path, maxBytes, allowEmpty: false));

    /// <summary>A text file the game did not write itself (a play script, a record of its own that
    /// anything may have replaced): regular, at most <paramref name="maxBytes"/>, UTF-8; it may be empty.</summary>
    public static string ReadText(string path, int maxBytes = MaxBytes) =>
        Encoding.UTF8.GetString(Decode(Path.GetFileName(path), ReadRaw(path, maxBytes, allowEmpty: true)));

    /// <summary>Text from a stream (standard input) read as a file is: at most <paramref name="maxBytes"/>,
    /// UTF-8. A stream that goes on past the limit (a device, a runaway pipe) is refused there.</summary>
    public static string ReadText(string name, Stream stream, int maxBytes = MaxBytes)
    {
        try
        {
            var bytes = FileGuard.ReadUpTo(stream, maxBytes) ?? throw new ContentError(name, "(file)", "(file)", $"is more than {maxBytes} bytes");
            return Encoding.UTF8.GetString(Decode(name, bytes));
        }
        catch (IOException e)
        {
            throw new ContentError(name, "(file)", "(file)", "cannot be read: " + e.Message);
        }
    }

    private static byte[] ReadRaw(string path, int maxBytes, bool allowEmpty)
    {
        var name = Path.GetFileName(path);
        try
        {
            using var fs = FileGuard.OpenRead(path);
            // The file may grow between the open and the read: never read past the limit.
            var bytes = FileGuard.ReadUpTo(fs, maxBytes)
                        ?? throw new ContentError(name, "(file)", "(file)", $"is {Math.Max(fs.Length, maxBytes + 1L)} bytes; at most {maxBytes}");
            if (bytes.Length == 0 && !allowEmpty) throw new ContentError(name, "(file)", "(file)", "is empty: " + DebugLog.Escape(path));
            return bytes;
        }
        catch (FileRefusedException e)
        {
            throw new ContentError(name, "(file)", "(file)", e.Kind == FileKind.Folder ? "is a folder, not a file: " + DebugLog.Escape(path) : e.Message);
        }
        catch (FileNotFoundException)
        {
            throw new ContentError(name, "(file)", "(file)", "missing at " + DebugLog.Escape(path));
        }
        catch (DirectoryNotFoundException)
        {
            throw new ContentError(name, "(file)", "(file)", "missing at " + DebugLog.Escape(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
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
