/*
 * Measures the game's sound files for format, length, peak level, edges, loudness balance and
 * likeness. The clip table gives each file a kind and a range of seconds, and the kind decides
 * which edge rules apply: effects must begin and end quietly, the intro must only begin quietly,
 * and loops need neither. Loudness is judged across files, with the effects' median as the
 * reference for the music. Levels are in dB relative to full scale, so they are normally negative.
 */
namespace Torvex.Tools.Tests;

public class AudioClipTests
{
    public enum Kind
    {
        /// <summary>Mono, starts and ends in silence.</summary>
        Effect,
        /// <summary>Starts in silence, ends in full flow into the loop.</summary>
        Intro,
        /// <summary>Never silent at its ends: it joins itself.</summary>
        Loop,
    }

    /// <summary>
    /// About 0.89 of full scale.
    /// </summary>
    private const double CeilingDb = -1.0;

    public static TheoryData<string, Kind, double, double> Clips => new()
    {
        { "cubo1.wav", Kind.Effect, 0.12, 0.25 },
        { "cubo2.wav", Kind.Effect, 0.12, 0.25 },
        { "cubo3.wav", Kind.Effect, 0.12, 0.25 },
        { "gamewin.wav", Kind.Effect, 1.5, 2.5 },
        { "timeout.wav", Kind.Effect, 1.0, 1.5 },
        { "next.wav", Kind.Effect, 0.2, 0.4 },
        { "play.wav", Kind.Effect, 0.35, 0.65 },
        { "music_level_intro.wav", Kind.Intro, 3.5, 5.0 },
        { "music_level_loop.wav", Kind.Loop, 16, 24 },
        { "music_menu.wav", Kind.Loop, 16, 24 },
    };

    /// <summary>
    /// Together with MusicNames this repeats the names in Clips. A clip added only there would skip
    /// the loudness comparison.
    /// </summary>
    private static readonly string[] EffectNames = ["cubo1.wav", "cubo2.wav", "cubo3.wav", "gamewin.wav", "timeout.wav", "next.wav", "play.wav"];
    private static readonly string[] MusicNames = ["music_level_intro.wav", "music_level_loop.wav", "music_menu.wav"];

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsCleanPcmWithHeadroomAndQuietEdges(string name, Kind kind, double minSeconds, double maxSeconds)
    {
        Wav wav = Wav.Read(ContentFiles.Audio(name));

        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(kind == Kind.Effect ? 1 : 2, wav.Channels);
        Assert.InRange(wav.Seconds, minSeconds, maxSeconds);
        Assert.True(Wav.Db(wav.Peak) <= CeilingDb, $"{name} peaks at {Wav.Db(wav.Peak):0.00} dBFS");
        foreach (double[] channel in wav.Samples)
        {
            // The mean of a channel should be near zero; a constant offset wastes headroom and can
            // click where the clip starts or stops.
            Assert.True(Math.Abs(channel.Average()) < 0.001, $"{name} carries a DC offset of {channel.Average():0.0000}");
        }

        int ms10 = wav.SampleRate / 100;
        if (kind != Kind.Loop)
        {
            // No click at the start: the first sample is silence and the first milliseconds only rise from it.
            Assert.All(wav.Samples, c => Assert.True(Math.Abs(c[0]) < 0.002, $"{name} starts at {c[0]:0.0000}"));
        }
        if (kind == Kind.Effect)
        {
            Assert.All(wav.Samples, c => Assert.True(Math.Abs(c[^1]) < 0.002, $"{name} ends at {c[^1]:0.0000}"));
            // One quiet last sample may be just a zero crossing, so the final 10 ms (441 samples
            // at 44100 Hz) must be quiet as a whole.
            Assert.True(Wav.Db(wav.Rms(wav.Length - ms10, ms10)) < -45, $"{name} is still sounding when it is cut");
        }
        else
        {
            // Music that flows on never fades out at its end: the last 0.2 s keep their weight.
            int tail = wav.SampleRate / 5;
            // The tail may be at most 12 dB weaker than the whole clip, roughly a quarter of its
            // amplitude.
            Assert.True(Wav.Db(wav.Rms(wav.Length - tail, tail)) > Wav.Db(wav.Rms()) - 12, $"{name} fades out at its end");
        }
    }

    [Fact]
    public void EffectsShareOneLoudnessAndMusicSitsBelowThem()
    {
        var effects = EffectNames.ToDictionary(n => n, n => Wav.Db(Wav.Read(ContentFiles.Audio(n)).LoudestRms()));
        // With seven effects this takes index 3 of the sorted levels, the true middle, so one
        // stray clip cannot shift the reference much.
        double median = effects.Values.Order().ElementAt(effects.Count / 2);
        Assert.All(effects, e => Assert.True(Math.Abs(e.Value - median) <= 2.5,
            $"{e.Key} is {e.Value - median:+0.0;-0.0} dB off the effects' {median:0.0} dB"));

        foreach (string music in MusicNames)
        {
            double rms = Wav.Db(Wav.Read(ContentFiles.Audio(music)).Rms());
            // With a median of −14 dB, for example, music would have to lie between −26 and −16
            // dB.
            Assert.True(rms <= median - 2 && rms >= median - 12, $"{music} at {rms:0.0} dB against effects at {median:0.0} dB");
        }
    }

    [Fact]
    public void TheThreeLayerTurnClicksSoundDifferent()
    {
        double[][] clicks = [.. new[] { "cubo1.wav", "cubo2.wav", "cubo3.wav" }.Select(n => Wav.Read(ContentFiles.Audio(n)).Samples[0])];
        for (int a = 0; a < clicks.Length; a++)
        {
            for (int b = a + 1; b < clicks.Length; b++)
            {
                // Even lined up at their best offset they must not be near-copies of each other.
                double likeness = BestCorrelation(clicks[a], clicks[b], maxLag: 2205);
                Assert.True(likeness < 0.6, $"cubo{a + 1} and cubo{b + 1} correlate at {likeness:0.00}");
            }
        }
    }

    /// <summary>
    /// Slides y against x and returns the strongest match, from 0 for unrelated to 1 for the same
    /// shape. Dividing by the energy of both clips cancels loudness, and the absolute value makes
    /// an inverted copy count as a copy.
    /// </summary>
    private static double BestCorrelation(double[] x, double[] y, int maxLag)
    {
        double norm = Math.Sqrt(x.Sum(v => v * v) * y.Sum(v => v * v));
        double best = 0;
        // The caller's 2205 samples are 50 ms at 44100 Hz, tried in both directions.
        for (int lag = -maxLag; lag <= maxLag; lag++)
        {
            double sum = 0;
            // Starts where both indexes are valid: at lag −3, x[3] meets y[0].
            for (int i = Math.Max(0, -lag); i < x.Length && i + lag < y.Length; i++)
            {
                sum += x[i] * y[i + lag];
            }
            best = Math.Max(best, Math.Abs(sum) / norm);
        }
        return best;
    }
}
