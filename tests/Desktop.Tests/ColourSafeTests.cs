using MergeBattle.Game.Battle;

namespace MergeBattle.Desktop.Tests;

/// <summary>The colour-safe sides, seen as players with the two common red-green deficiencies see
/// them: the opening board drawn with the setting on, run through a simulation of protanopia and of
/// deuteranopia, still shows both sides' markers, in colours far apart.</summary>
public class ColourSafeTests
{
    // Linear-light simulations of full protanopia and deuteranopia (the widely used matrices of
    // the physiologically based model).
    private static readonly float[,] Protanopia = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    private static readonly float[,] Deuteranopia = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    private static float Encoded(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    private static (float r, float g, float b) Seen(float[,] m, (float r, float g, float b) c)
    {
        var (r, g, b) = (Linear(c.r / 255), Linear(c.g / 255), Linear(c.b / 255));
        float Row(int i) => 255 * Encoded(Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0, 1));
        return (Row(0), Row(1), Row(2));
    }

    private static float Distance((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    private static (float, float, float) Rgb(MergeBattle.Engine.Color c) => (c.r * 255, c.g * 255, c.b * 255);

    [DisplayFact]
    public void Both_sides_stay_apart_for_protanopia_and_deuteranopia()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "colourSafe": true }""");
        var shot = temp.File("board.png");
        var run = ProgramRunner.Run(TimeSpan.FromSeconds(120), "--screenshot", shot, "--frames", "40", "--data-dir", data, "--seed", "3", "--level", "0");
        Assert.True(run.ExitCode == 0, run.Error);
        var png = Screenshot.Read(shot);

        foreach (var (name, m) in new[] { ("protanopia", Protanopia), ("deuteranopia", Deuteranopia) })
        {
            var ally = Seen(m, Rgb(SideMarkers.AllyColour));
            var enemy = Seen(m, Rgb(SideMarkers.EnemyColour));
            Assert.True(Distance(ally, enemy) > 120, $"{name}: the markers' colours come too close ({Distance(ally, enemy):0})");
            int allies = 0, enemies = 0;
            for (var y = 0; y < png.Height; y++)
                for (var x = 0; x < png.Width; x++)
                {
                    var (r, g, b) = png[x, y];
                    var seen = Seen(m, (r, g, b));
                    if (Distance(seen, ally) < 30) allies++;
                    else if (Distance(seen, enemy) < 30) enemies++;
                }
            // The opening has seven allies and six enemies; each marker shows a few hundred pixels.
            Assert.True(allies > 7 * 150, $"{name}: {allies} pixels look like an ally's marker");
            Assert.True(enemies > 6 * 150, $"{name}: {enemies} pixels look like an enemy's marker");
        }
    }
}
