/*
 * Covers two choices that trade drawing quality against work: whether to multisample, and how many
 * segments a curve gets. The first is decided from the setting and the driver's name, with the
 * setting itself read through the command line parser. The second depends on the radius in pixels
 * and the share of a turn.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop.Tests;

public class DrawingChoiceTests
{
    /// <summary>
    /// Auto says no to software drawing and to an unknown (null) driver; On and Off win over
    /// whatever the driver is called.
    /// </summary>
    [Theory]
    // setting, driver name → multisampled
    [InlineData(Multisampling.Auto, "llvmpipe (LLVM 15.0.7, 256 bits)", false)]
    [InlineData(Multisampling.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(Multisampling.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(Multisampling.Auto, "Software Rasterizer", false)]
    [InlineData(Multisampling.Auto, null, false)]
    [InlineData(Multisampling.On, "llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData(Multisampling.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_follows_the_driver_unless_forced(Multisampling setting, string? renderer, bool on) =>
        Assert.Equal(on, WindowOpener.Wanted(setting, renderer));

    [Fact]
    public void The_msaa_option_takes_auto_on_and_off_in_any_case()
    {
        Assert.Equal(Multisampling.Auto, CommandLineParser.Parse([], n => n == "HOME" ? "/h" : null).Options!.Msaa);
        Assert.Equal(Multisampling.On, CommandLineParser.Parse(["--msaa", "ON"], n => n == "HOME" ? "/h" : null).Options!.Msaa);
        Assert.Equal(Multisampling.Off, CommandLineParser.Parse(["--msaa", "off"], n => n == "HOME" ? "/h" : null).Options!.Msaa);
    }

    [Theory]
    // radius in pixels, share of a turn → segments within the range
    [InlineData(0.2f, 1f, 4, 4)]
    [InlineData(2f, 1f, 4, 8)]
    [InlineData(10f, 1f, 12, 16)]
    [InlineData(100f, 1f, 38, 44)]
    [InlineData(2000f, 1f, 129, 129)]
    [InlineData(40f, 0.25f, 6, 8)]
    public void Curves_take_segments_by_their_size_on_screen(float radius, float turn, int least, int most)
    {
        Assert.InRange(Geometry.Segments(radius, turn), least, most);
        // Whatever the count, no chord cuts deeper into the curve than the tolerance (below the cap).
        var n = Geometry.Segments(radius, turn);
        // The sag is the gap between the middle of a chord and the arc. For radius 40 and a
        // quarter turn in 8 segments, the half angle is about 0.098 and the sag about 0.19 pixels.
        var sag = radius * (1 - MathF.Cos(MathF.Tau * turn / n / 2));
        // The cap is 129 segments for a full turn and 33 for a quarter. Radius 2000 reaches it, so
        // the tolerance is not asked of that case.
        if (n < (int)(128 * turn) + 1) Assert.True(sag <= Geometry.CurveTolerancePx + 1e-3f, $"{sag} px");
    }
}
