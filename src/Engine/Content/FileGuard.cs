using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MergeBattle.Engine.Content;

/// <summary>What stands at a path.</summary>
public enum FileKind { Missing, Regular, Folder, Link, Pipe, Device, Socket, Other }

/// <summary>A file the game will not use: a pipe, a device, a planted link, a folder. The message
/// says what is there, in words a player can act on.</summary>
public sealed class FileRefusedException(string message, FileKind kind) : IOException(message)
{
    public FileKind Kind { get; } = kind;
}

/// <summary>Opens the game's files so that nothing at a path can stall or redirect it: reads take
/// regular files only and never wait on a pipe (opened without blocking, then looked at); appends
/// never follow a link at the file's own name and never write into a pipe or a device. On Linux this
/// is the kernel's own answer about the opened file; elsewhere (no pipes in the folder, in practice)
/// what the file system reports before the open.</summary>
public static class FileGuard
{
    /// <summary>The longest path and the longest name in it that Linux file systems take.</summary>
    private const int MaxPathBytes = 4096, MaxNameBytes = 255;

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Folder => "a folder, not a file",
        FileKind.Link => "a link, which the game does not write through",
        FileKind.Pipe => "a pipe, not a regular file",
        FileKind.Device => "a device, not a regular file",
        FileKind.Socket => "a socket, not a regular file",
        FileKind.Other => "not a regular file",
        _ => "a regular file",
    };

    /// <summary>What is at <paramref name="path"/>; a link is followed unless <paramref name="followLinks"/> is false.</summary>
    /// <summary>Why a file the player names as an output (a screenshot, an icon, an export) cannot be
    /// written at <paramref name="path"/>: a pipe would hold the writer until something reads it, a
    /// device would take the bytes anywhere. Null when nothing is there yet or a regular file is,
    /// also behind a link.</summary>
    public static string? OutputProblem(string path) => KindOf(path) switch
    {
        FileKind.Missing or FileKind.Regular => null,
        FileKind.Folder => "is a folder, not a file",
        FileKind.Pipe => "is a pipe, not a regular file",
        FileKind.Device => "is a device, not a regular file",
        _ => "is not a regular file",
    };

    public static FileKind KindOf(string path, bool followLinks = true)
    {
        if (Native.Available && Native.Stat(path, followLinks, out var kind, out _)) return kind;
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            if (!followLinks) return FileKind.Link;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null || !target.Exists) return FileKind.Missing;
            return target is DirectoryInfo ? FileKind.Folder : FileKind.Regular;
        }
        if (Directory.Exists(path)) return FileKind.Folder;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Opens a regular file (or a link to one) for reading. Anything else is a
    /// <see cref="FileRefusedException"/>; a missing file is a <see cref="FileNotFoundException"/>.</summary>
    public static FileStream OpenRead(string path)
    {
        if (Native.Available)
        {
            var handle = Native.Open(path, Native.ReadFlags, out var kind);
            if (handle != null) return new FileStream(handle, FileAccess.Read, 4096);
            if (kind == FileKind.Missing) throw new FileNotFoundException("missing at " + DebugLog.Escape(path), path);
            if (kind != null) throw Refused(path, kind.Value);
        }
        var k = KindOf(path);
        if (k == FileKind.Missing) throw new FileNotFoundException("missing at " + DebugLog.Escape(path), path);
        if (k != FileKind.Regular) throw Refused(path, k);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    /// <summary>Opens a file for appending, making it when missing. A link at its name, a pipe, a device
    /// or a folder is a <see cref="FileRefusedException"/>: the caller goes on without the file.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (Native.Available)
        {
            var handle = Native.Open(path, Native.AppendFlags, out var kind);
            if (handle != null) return new FileStream(handle, FileAccess.Write, 4096);
            if (kind != null) throw Refused(path, kind.Value);
        }
        var k = KindOf(path, followLinks: false);
        if (k is not (FileKind.Regular or FileKind.Missing)) throw Refused(path, k);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/>, never reading past the
    /// limit however the file grows; an oversized file is an <see cref="IOException"/> that says so.</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        using var fs = OpenRead(path);
        return ReadUpTo(fs, maxBytes) ?? throw new FileTooBigException(maxBytes);
    }

    /// <summary>Reads a stream to its end, or null as soon as it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[]? ReadUpTo(Stream s, int maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(64 * 1024, maxBytes + 1)];
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) return null;
        }
        return buffer.ToArray();
    }

    /// <summary>Why the game cannot keep its files in <paramref name="directory"/> (made when missing), or
    /// null when it can: one line for the player, the path escaped and cut.</summary>
    public static string? FolderProblem(string directory)
    {
        try
        {
            // A path the system cannot hold is refused before any folder of it is made.
            var full = Path.GetFullPath(directory);
            var kind = KindOf(full);
            if (kind is not (FileKind.Folder or FileKind.Missing))
                return $"cannot use the data folder \"{DebugLog.Escape(directory, 120)}\": it is {(kind == FileKind.Regular ? "a file" : Describe(kind).Split(',')[0])}, not a folder";
            if (System.Text.Encoding.UTF8.GetByteCount(full) >= MaxPathBytes
                || full.Split(Path.DirectorySeparatorChar).Any(part => System.Text.Encoding.UTF8.GetByteCount(part) > MaxNameBytes))
                throw new PathTooLongException();
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var why = e is PathTooLongException ? "the path is too long" : e.Message.Replace(directory, "…");
            return $"cannot use the data folder \"{DebugLog.Escape(directory, 120)}\": {DebugLog.Escape(why)}";
        }
    }

    private static FileRefusedException Refused(string path, FileKind kind) =>
        new(kind == FileKind.Missing ? "missing at " + DebugLog.Escape(path) : "is " + Describe(kind) + ": " + DebugLog.Escape(path), kind);

    /// <summary>The Linux calls: open without blocking or following a link where asked, then the
    /// opened file's own type (statx's layout is the same on every Linux machine).</summary>
    private static class Native
    {
        public static readonly bool Available = OperatingSystem.IsLinux()
            && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 && Probe();

        private const int ORdOnly = 0, OWrOnly = 1, OCreat = 0x40, ONoCtty = 0x100, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
        private static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;
        public static readonly int ReadFlags = ORdOnly | ONonBlock | ONoCtty | OCloExec;
        public static readonly int AppendFlags = OWrOnly | OAppend | OCreat | ONonBlock | ONoCtty | OCloExec | ONoFollow;
        private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
        private const uint StatxType = 1;
        private const int ENoEnt = 2, ENxIo = 6, EIsDir = 21, ELoop = 40;

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "close")]
        private static extern int CloseFile(int fd);

        private static bool Probe()
        {
            try { return Stat("/", true, out var kind, out _) && kind == FileKind.Folder; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public static bool Stat(string path, bool followLinks, out FileKind kind, out int errno)
        {
            var buffer = new byte[256];
            if (StatX(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                kind = FileKind.Missing;
                return errno is ENoEnt or 20; // missing, or a part of the path is not a folder
            }
            errno = 0;
            kind = KindOfMode(BitConverter.ToUInt16(buffer, 28));
            return true;
        }

        private static FileKind KindOfMode(int mode) => (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };

        /// <summary>The open regular file, or null with what is there instead (null too when the
        /// reason is an ordinary I/O fault, left to the managed open to report).</summary>
        public static SafeFileHandle? Open(string path, int flags, out FileKind? refused)
        {
            refused = null;
            var fd = OpenFile(path, flags, 0x1A4 /* rw-r--r-- */);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                refused = errno switch
                {
                    ELoop when (flags & ONoFollow) != 0 => FileKind.Link,
                    ENxIo => FileKind.Pipe, // a pipe nobody reads, opened for writing
                    EIsDir => FileKind.Folder,
                    ENoEnt => FileKind.Missing,
                    _ => Stat(path, (flags & ONoFollow) == 0, out var k, out _) && k != FileKind.Regular ? k : null,
                };
                return null;
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            var buffer = new byte[256];
            if (StatX(fd, "", AtEmptyPath, StatxType, buffer) != 0)
            {
                handle.Dispose();
                return null;
            }
            var kind = KindOfMode(BitConverter.ToUInt16(buffer, 28));
            if (kind == FileKind.Regular) return handle;
            handle.Dispose();
            refused = kind;
            return null;
        }
    }
}

/// <summary>A file over the size the game reads.</summary>
public sealed class FileTooBigException(int maxBytes) : IOException($"is more than {maxBytes} bytes")
{
    public int MaxBytes { get; } = maxBytes;
}
