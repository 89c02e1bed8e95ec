using System.Diagnostics;

namespace MergeBattle.Tests;

/// <summary>Puts at a path what a player's machine may hold where a plain file is expected: a
/// pipe, a link to a device, a folder, a link to another file, a link to nothing.</summary>
internal static class SpecialFiles
{
    public static void Plant(string kind, string path, string? victim = null)
    {
        switch (kind)
        {
            case "pipe":
                using (var mk = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) mk.WaitForExit();
                break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link": File.CreateSymbolicLink(path, victim ?? throw new ArgumentNullException(nameof(victim))); break;
            case "dangling": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            default: throw new ArgumentException(kind);
        }
    }
}
