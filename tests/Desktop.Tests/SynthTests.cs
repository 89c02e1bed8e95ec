/*
 * Renders each named sound recipe and one unknown name to check loudness, length and ending, then
 * checks which names count as known.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop.Tests;

public class SynthTests
{
    [Fact]
    public void Every_recipe_is_audible_short_and_unclipped()
    {
        foreach (var name in Synth.Names.Append("something-new"))
        {
            var samples = Synth.Render(Synth.RecipeFor(name, out _), 1);
            // Widened to int first, because the absolute value of a 16-bit -32768 does not fit in
            // 16 bits.
            var peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > 3000, name + " is silent");
            Assert.True(peak < 32000, name + " clips");
            Assert.InRange(samples.Length / (float)Synth.SampleRate, 0.01f, 2f);
            // The last sample must be close to zero, or the sound would end with a click.
            Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
        }
    }

    [Theory]
    [InlineData("hit", true)]
    [InlineData("HIT", true)]
    [InlineData("coin2", true)]
    [InlineData("slash_heavy", true)]
    [InlineData("mystery", false)]
    [InlineData("", false)]
    public void Recipe_for_falls_back_to_stem_then_blip(string name, bool known)
    {
        Synth.RecipeFor(name, out var found);
        Assert.Equal(known, found);
    }
}
