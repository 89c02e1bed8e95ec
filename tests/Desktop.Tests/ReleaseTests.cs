/*
 * Checks the version and the icon through both the code loaded in the test process and the built
 * program started by ProgramRunner. The version in Directory.Build.props is the reference for the
 * rest, and the icon is judged by the header of the PNG the program writes.
 */
using System.Xml.Linq;

namespace MergeBattle.Desktop.Tests;

/// <summary>What the players' downloads rely on: one version everywhere, and the desktop icon the
/// release asks the game to draw.</summary>
public class ReleaseTests
{
    [Fact]
    public void Version_is_the_one_the_build_settings_give()
    {
        var props = XDocument.Load(Path.Combine(MergeBattle.Tests.Repository.Root, "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;

        Assert.Equal("merge-battle " + version, CommandLineParser.VersionText());
        Assert.Equal(version, MergeBattle.Engine.ProgramVersion.Of(typeof(CommandLineParser).Assembly));
        // The built program is asked too, because the two checks above only see the assembly
        // loaded beside the tests.
        var run = ProgramRunner.Run(TimeSpan.FromSeconds(30), "--version");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("merge-battle " + version, run.Output.Trim());
    }

    [Fact]
    public void Write_icon_draws_a_256_pixel_png_without_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("mb-icon-");
        try
        {
            var path = Path.Combine(dir.FullName, "icon.png");
            var run = ProgramRunner.Run(TimeSpan.FromSeconds(30), "--write-icon", path);
            Assert.Equal(0, run.ExitCode);
            Assert.Equal("", run.Error.Trim());
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // A PNG has an 8-byte signature, then the first chunk's 4-byte length and 4-byte type,
            // so the big-endian width starts at byte 16 and the height at byte 20.
            Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));

            // Only the parser runs here: a .bmp path leaves no icon path, and the error names the
            // option.
            var refused = CommandLineParser.Parse(["--write-icon", Path.Combine(dir.FullName, "icon.bmp")], _ => null);
            Assert.Null(refused.IconPath);
            Assert.Contains("--write-icon", refused.Error);
        }
        finally { dir.Delete(true); }
    }
}
