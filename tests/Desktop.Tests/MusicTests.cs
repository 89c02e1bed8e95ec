namespace MergeBattle.Desktop.Tests;

public class MusicTests
{
    [Fact]
    public void The_tune_loops_on_the_beat_audible_and_unclipped()
    {
        foreach (var name in Synth.TuneNames)
        {
            var samples = Synth.Render(Synth.RecipeFor(name, out var known), 1);
            Assert.True(known);
            var peak = samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 3000, 31999);
            // One round is the whole loop; both ends are quiet, so the seam does not click.
            Assert.InRange(samples.Length / (float)Synth.SampleRate, Synth.MusicLength, Synth.MusicLength + 0.01f);
            Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
            Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
        }
        Assert.Equal(Synth.MusicLength, MergeBattle.Game.Interface.MusicLoop.Tune.Length);
    }
}
