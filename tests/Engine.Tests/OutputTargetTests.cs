using System.Diagnostics;
using MergeBattle.Engine.Content;

namespace MergeBattle.Engine.Tests;

public class OutputTargetTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-out-" + Guid.NewGuid().ToString("N"));

    public OutputTargetTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    // A screenshot or icon the player names: written where nothing is yet, over a file or through a
    // link to one; a pipe would hold the game until something reads it, a device would take the picture anywhere.
    [Theory]
    [InlineData("nothing", null)]
    [InlineData("file", null)]
    [InlineData("link to a file", null)]
    [InlineData("pipe", "is a pipe")]
    [InlineData("folder", "is a folder")]
    [InlineData("device", "is a device")]
    public void An_output_is_refused_where_no_file_can_take_it(string what, string? expected)
    {
        var path = Path.Combine(dir, "out.png");
        switch (what)
        {
            case "file": File.WriteAllText(path, "old"); break;
            case "link to a file": File.WriteAllText(path + ".real", "old"); File.CreateSymbolicLink(path, path + ".real"); break;
            case "pipe": Run("mkfifo", path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "device": path = "/dev/null"; break;
        }
        var problem = FileGuard.OutputProblem(path);
        if (expected == null) Assert.Null(problem);
        else Assert.StartsWith(expected, problem);
    }

    // Renaming over a device node would take it away from every program: a copy of /dev/null made
    // where the test may (as root; elsewhere mknod is refused and there is nothing to check).
    [Fact]
    public void A_whole_file_write_never_replaces_a_device()
    {
        var node = Path.Combine(dir, "null");
        Run("mknod", node, "c", "1", "3");
        if (FileGuard.KindOf(node, followLinks: false) != FileKind.Device) return;

        Assert.Throws<FileRefusedException>(() => AtomicFile.Write(node, "record"u8));
        Assert.Equal(FileKind.Device, FileGuard.KindOf(node, followLinks: false));
        Assert.False(File.Exists(node + ".tmp"));
    }
}
