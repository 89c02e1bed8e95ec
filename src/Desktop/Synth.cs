namespace MergeBattle.Desktop;

/// <summary>
/// Render gives Noise no case of its own: it is the fallback, so a member added here sounds as
/// noise until the switch handles it.
/// </summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>One voice of a sound: a wave whose pitch glides from <see cref="From"/> to <see cref="To"/> Hz,
/// shaped by a short attack and an exponential fade.</summary>
public readonly record struct Voice(Waveform Wave, float From, float To, float Start, float Length, float Volume = 1,
    float Attack = 0.004f, float Fade = 4f, float Lowpass = 0);

/// <summary>Sound effects made from numbers: every clip is synthesised by recipe name, so the game
/// ships no audio files.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Equal-tempered pitch in Hz, twelve steps to the octave: N(12) is 880, N(-9) about 261.6.
    /// </summary>
    private static float N(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    /// <summary>
    /// Keys ignore case. Start and Length are in seconds, so voices overlap or follow one another
    /// by their Start values alone.
    /// </summary>
    private static readonly Dictionary<string, Voice[]> Recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["hit"] = [new(Waveform.Noise, 0, 0, 0, 0.09f, 0.55f, Fade: 6, Lowpass: 2500), new(Waveform.Sine, 170, 55, 0, 0.12f, 0.8f, Fade: 5)],
        ["slash"] = [new(Waveform.Noise, 0, 0, 0, 0.16f, 0.5f, Attack: 0.03f, Fade: 5, Lowpass: 6000), new(Waveform.Saw, 900, 300, 0.01f, 0.1f, 0.12f, Fade: 6)],
        ["shoot"] = [new(Waveform.Square, 950, 260, 0, 0.13f, 0.25f, Fade: 5), new(Waveform.Noise, 0, 0, 0, 0.04f, 0.3f, Fade: 8, Lowpass: 4000)],
        ["coin"] = [new(Waveform.Square, N(14), N(14), 0, 0.07f, 0.22f, Fade: 1), new(Waveform.Square, N(19), N(19), 0.07f, 0.25f, 0.22f, Fade: 4)],
        ["click"] = [new(Waveform.Sine, 1300, 900, 0, 0.035f, 0.5f, Attack: 0.001f, Fade: 6)],
        ["merge"] =
        [
            new(Waveform.Triangle, N(3), N(3), 0, 0.09f, 0.45f, Fade: 2), new(Waveform.Triangle, N(7), N(7), 0.06f, 0.09f, 0.45f, Fade: 2),
            new(Waveform.Triangle, N(10), N(10), 0.12f, 0.09f, 0.45f, Fade: 2), new(Waveform.Triangle, N(15), N(15), 0.18f, 0.3f, 0.5f, Fade: 4),
            new(Waveform.Sine, N(27), N(31), 0.18f, 0.25f, 0.12f, Fade: 5),
        ],
        ["win"] =
        [
            new(Waveform.Square, N(3), N(3), 0, 0.12f, 0.18f, Fade: 1), new(Waveform.Square, N(7), N(7), 0.12f, 0.12f, 0.18f, Fade: 1),
            new(Waveform.Square, N(10), N(10), 0.24f, 0.12f, 0.18f, Fade: 1), new(Waveform.Square, N(15), N(15), 0.36f, 0.55f, 0.2f, Fade: 2.5f),
            new(Waveform.Triangle, N(-9), N(-9), 0.36f, 0.55f, 0.4f, Fade: 2.5f),
        ],
        ["lose"] =
        [
            new(Waveform.Saw, N(-2), N(-2), 0, 0.2f, 0.16f, Fade: 1, Lowpass: 1800), new(Waveform.Saw, N(-3), N(-3), 0.2f, 0.2f, 0.16f, Fade: 1, Lowpass: 1800),
            new(Waveform.Saw, N(-4), N(-4), 0.4f, 0.2f, 0.16f, Fade: 1, Lowpass: 1800), new(Waveform.Saw, N(-5), N(-8), 0.6f, 0.6f, 0.18f, Fade: 2.5f, Lowpass: 1500),
        ],
        ["buy"] = [new(Waveform.Triangle, N(7), N(7), 0, 0.06f, 0.45f, Fade: 2), new(Waveform.Triangle, N(12), N(12), 0.06f, 0.14f, 0.45f, Fade: 4)],
        ["die"] = [new(Waveform.Noise, 0, 0, 0, 0.25f, 0.45f, Fade: 4, Lowpass: 1500), new(Waveform.Triangle, 300, 60, 0, 0.3f, 0.45f, Fade: 3)],
        ["pop"] = [new(Waveform.Sine, 380, 950, 0, 0.08f, 0.5f, Attack: 0.002f, Fade: 5)],
        ["tick"] = [new(Waveform.Square, 2200, 2200, 0, 0.02f, 0.35f, Attack: 0.001f, Fade: 8)],
        ["whoosh"] = [new(Waveform.Noise, 0, 0, 0, 0.3f, 1.2f, Attack: 0.12f, Fade: 4, Lowpass: 1200)],
        ["summon"] =
        [
            new(Waveform.Saw, 200, 800, 0, 0.45f, 0.12f, Attack: 0.05f, Fade: 2, Lowpass: 3000), new(Waveform.Sine, N(15), N(22), 0.3f, 0.4f, 0.3f, Fade: 4),
            new(Waveform.Noise, 0, 0, 0, 0.4f, 0.15f, Attack: 0.2f, Fade: 4, Lowpass: 5000),
        ],
        ["error"] = [new(Waveform.Square, 180, 180, 0, 0.09f, 0.18f, Fade: 1), new(Waveform.Square, 150, 150, 0.12f, 0.14f, 0.18f, Fade: 2)],
        ["reward"] = [new(Waveform.Triangle, N(10), N(10), 0, 0.08f, 0.4f, Fade: 2), new(Waveform.Triangle, N(15), N(15), 0.08f, 0.08f, 0.4f, Fade: 2), new(Waveform.Triangle, N(22), N(22), 0.16f, 0.35f, 0.4f, Fade: 4)],
        ["spin"] = [new(Waveform.Square, 1600, 1600, 0, 0.02f, 0.3f, Attack: 0.001f, Fade: 8)],
    };

    /// <summary>The tunes: long loops, kept apart from the short effects above.</summary>
    private static readonly Dictionary<string, Voice[]> Tunes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["music"] = MusicLoop(),
    };

    /// <summary>Seconds one round of the board's tune lasts.</summary>
    public const float MusicLength = 9.6f;
    public static IEnumerable<string> TuneNames => Tunes.Keys;

    /// <summary>The board's tune: four bars of a calm major progression, a soft bass under a
    /// plucked arpeggio, that repeats for as long as the game is open.</summary>
    private static Voice[] MusicLoop()
    {
        const float eighth = MusicLength / 32, bar = 8 * eighth;
        // Per bar: the bass note, then the three notes the arpeggio walks (semitones from A4).
        (int bass, int[] notes)[] bars = [(-21, [3, 7, 10]), (-26, [2, 5, 10]), (-24, [3, 7, 12]), (-28, [3, 8, 12])];
        int[] walk = [0, 1, 2, 1, 0, 1, 2, 1];
        var voices = new List<Voice>();
        for (var b = 0; b < bars.Length; b++)
        {
            var at = b * bar;
            voices.Add(new Voice(Waveform.Triangle, N(bars[b].bass), N(bars[b].bass), at, bar * 0.95f, 0.32f, Attack: 0.02f, Fade: 1.2f, Lowpass: 900));
            voices.Add(new Voice(Waveform.Sine, N(bars[b].bass + 12), N(bars[b].bass + 12), at + 4 * eighth, eighth * 3.5f, 0.12f, Attack: 0.02f, Fade: 2));
            for (var i = 0; i < walk.Length; i++)
            {
                var note = N(bars[b].notes[walk[i]]);
                var start = at + i * eighth;
                // Rings on past the next note, but never past the loop's end.
                var length = MathF.Min(eighth * 1.6f, MusicLength - 0.01f - start);
                voices.Add(new Voice(Waveform.Triangle, note, note, start, length, i % 4 == 0 ? 0.16f : 0.11f, Attack: 0.006f, Fade: 3.5f, Lowpass: 2600));
            }
        }
        // Silence to the bar's end, so the loop comes round on the beat.
        voices.Add(new Voice(Waveform.Sine, 0, 0, bars.Length * bar - 0.01f, 0.01f, 0));
        return voices.ToArray();
    }

    /// <summary>A soft blip for names without a recipe, so a new sound in the data is heard, not lost.</summary>
    private static readonly Voice[] Default = [new(Waveform.Sine, 660, 620, 0, 0.09f, 0.35f, Fade: 4)];

    public static IEnumerable<string> Names => Recipes.Keys;

    /// <summary>The recipe for a clip name: the exact name, else its stem ("hit_heavy", "coin2" → "hit",
    /// "coin"), else the default blip.</summary>
    public static Voice[] RecipeFor(string name, out bool known)
    {
        known = true;
        if (Recipes.TryGetValue(name, out var r) || Tunes.TryGetValue(name, out r)) return r;
        var stem = name.Split('_', '-', ' ', '.')[0].TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (stem.Length > 0 && Recipes.TryGetValue(stem, out r)) return r;
        known = false;
        return Default;
    }

    /// <summary>Mono 16-bit samples of a recipe. The seed makes noise repeatable per name.</summary>
    public static short[] Render(Voice[] voices, int seed)
    {
        var length = 0f;
        foreach (var v in voices) length = MathF.Max(length, v.Start + v.Length);
        // The buffer runs to the end of the latest voice plus 64 silent samples: "click" lasts
        // 0.035 s, so 771 + 64 = 835.
        var n = Math.Max(1, (int)(length * SampleRate) + 64);
        var mix = new float[n];
        // All noise voices draw from this one generator in turn, so reordering voices changes
        // their noise even with the same seed.
        var rng = new Random(seed);
        foreach (var v in voices)
        {
            var start = (int)(v.Start * SampleRate);
            var count = (int)(v.Length * SampleRate);
            var phase = 0.0;
            var low = 0f;
            // Smoothing factor of a one-pole low-pass filter: a 2500 Hz cutoff gives about 0.51,
            // while 0 gives 1, which passes the wave unfiltered.
            var alpha = v.Lowpass > 0 ? 1 - MathF.Exp(-MathF.Tau * v.Lowpass / SampleRate) : 1;
            for (var i = 0; i < count && start + i < n; i++)
            {
                var t = (float)i / SampleRate;
                var k = (float)i / Math.Max(1, count);
                var freq = v.From + (v.To - v.From) * k;
                // Phase is summed sample by sample because the frequency moves; computing it as
                // frequency times time would bend the glide. It is kept as a fraction of one
                // cycle, so precision holds over long voices.
                phase += freq / SampleRate;
                phase -= Math.Floor(phase);
                var p = (float)phase;
                var s = v.Wave switch
                {
                    Waveform.Sine => MathF.Sin(p * MathF.Tau),
                    Waveform.Square => p < 0.5f ? 0.8f : -0.8f,
                    Waveform.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                    Waveform.Saw => 2 * p - 1,
                    _ => (float)(rng.NextDouble() * 2 - 1),
                };
                low += (s - low) * alpha;
                // Attack is in seconds, but Fade works over the voice's whole length: Fade 4 ends
                // near 0.018 of full level, Fade 1 only near 0.37. The floor under Attack avoids
                // 0/0 on the first sample when Attack is 0.
                var env = MathF.Min(1, t / MathF.Max(1e-4f, v.Attack)) * MathF.Exp(-v.Fade * k);
                // The last few milliseconds fade to zero so no voice ends on a click.
                var tail = MathF.Min(1, (count - i) / (0.004f * SampleRate));
                mix[start + i] += low * env * tail * v.Volume;
            }
        }
        // Overlapping voices may sum past 1. Tanh bends loud peaks smoothly and holds the result
        // within ±30000, so the cast to short cannot overflow; a mix of 1 becomes about 21489.
        var samples = new short[n];
        for (var i = 0; i < n; i++)
            samples[i] = (short)(MathF.Tanh(mix[i] * 0.9f) * 30000);
        return samples;
    }
}
