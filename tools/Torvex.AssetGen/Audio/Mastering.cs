namespace Torvex.AssetGen.Audio;

/// <summary>The last steps every clip goes through: DC removal, loop folding, fades and level.</summary>
internal static class Mastering
{
    /// <summary>Every clip peaks at least this far below full scale; −1 dBFS leaves room for the player's resampler.</summary>
    public const double CeilingDb = -1.3;

    /// <summary>Loudness window: short clips are measured whole, longer ones by their loudest stretch.</summary>
    public const double LoudnessWindowSeconds = 0.4;

    public static void RemoveDc(Signal s)
    {
        foreach (double[] channel in s.Channels)
        {
            var hp = Biquad.HighPass(22);
            hp.ProcessInPlace(channel);
        }
    }

    /// <summary>
    /// Wraps everything past <paramref name="length"/> back onto the start, so the tail of the
    /// loop's last bar rings over its first bar exactly as it does when the clip repeats.
    /// </summary>
    public static Signal Fold(Signal s, int length)
    {
        var channels = new double[s.Channels.Length][];
        for (int c = 0; c < channels.Length; c++)
        {
            channels[c] = new double[length];
            double[] src = s.Channels[c];
            for (int i = 0; i < src.Length; i++)
            {
                channels[c][i % length] += src[i];
            }
        }
        return new Signal(channels);
    }

    public static Signal Truncate(Signal s, int length) =>
        new(s.Channels.Select(c => c.AsSpan(0, length).ToArray()).ToArray());

    /// <summary>Raised-cosine fade at the start; fades here are short, just enough to avoid a click.</summary>
    public static void FadeIn(Signal s, double seconds)
    {
        int n = Math.Min(s.Length, Math.Max(1, Dsp.Samples(seconds)));
        foreach (double[] channel in s.Channels)
        {
            for (int i = 0; i < n; i++)
            {
                channel[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
            }
        }
    }

    public static void FadeOut(Signal s, double seconds)
    {
        int n = Math.Min(s.Length, Math.Max(1, Dsp.Samples(seconds)));
        foreach (double[] channel in s.Channels)
        {
            for (int i = 0; i < n; i++)
            {
                channel[s.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
            }
        }
    }

    public static double Peak(Signal s) => s.Channels.Max(c => c.Max(Math.Abs));

    /// <summary>
    /// Loudness as the ear hears it, roughly: the signal is weighted like a broadcast loudness
    /// meter (bass rolled off, presence lifted) and the RMS of its loudest 0.4 s is taken. A
    /// short effect is judged by its body, not by its silent tail, and a bright click counts
    /// for more than a low thump of the same energy.
    /// </summary>
    public static double Loudness(Signal s)
    {
        double[] energy = WeightedEnergy(s);
        int window = Math.Min(s.Length, Dsp.Samples(LoudnessWindowSeconds));
        int hop = Dsp.Samples(0.005);
        double best = 0;
        for (int start = 0; start + window <= s.Length; start += hop)
        {
            best = Math.Max(best, energy[start + window] - energy[start]);
        }
        best = Math.Max(best, energy[s.Length] - energy[s.Length - window]);
        return Math.Sqrt(best / (window * s.Channels.Length));
    }

    /// <summary>The same weighting over the whole clip: the level of music that never stops.</summary>
    public static double IntegratedLoudness(Signal s) =>
        Math.Sqrt(WeightedEnergy(s)[s.Length] / (s.Length * (double)s.Channels.Length));

    /// <summary>Running sum of the weighted energy of all channels (index i = the first i samples).</summary>
    private static double[] WeightedEnergy(Signal s)
    {
        var energy = new double[s.Length + 1];
        foreach (double[] channel in s.Channels)
        {
            var presence = Biquad.HighShelf(1682, 4.0);
            var lowCut = Biquad.HighPass(38, 0.5);
            double sum = 0;
            for (int i = 0; i < s.Length; i++)
            {
                double w = lowCut.Process(presence.Process(channel[i]));
                sum += w * w;
                energy[i + 1] += sum;
            }
        }
        return energy;
    }

    public static void Gain(Signal s, double gain)
    {
        foreach (double[] channel in s.Channels)
        {
            for (int i = 0; i < channel.Length; i++)
            {
                channel[i] *= gain;
            }
        }
    }

    /// <summary>
    /// Brings an effect to the shared loudness. A click has a high crest, so the few samples
    /// that would pass the ceiling are rounded off by a soft knee instead of lowering the
    /// whole effect; the gain is re-measured after the knee.
    /// </summary>
    public static void LevelEffect(Signal s, double loudnessDb)
    {
        double target = Dsp.DbToGain(loudnessDb);
        double[][] original = s.Channels.Select(c => (double[])c.Clone()).ToArray();
        double gain = target / Loudness(s);
        for (int pass = 0; pass < 6; pass++)
        {
            for (int c = 0; c < original.Length; c++)
            {
                for (int i = 0; i < original[c].Length; i++)
                {
                    s.Channels[c][i] = SoftKnee(original[c][i] * gain);
                }
            }
            gain *= target / Loudness(s);
        }
    }

    /// <summary>Linear gain to the music loudness, pulled down if the peak would pass the ceiling.</summary>
    public static double MusicGain(Signal s, double loudnessDb)
    {
        double gain = Dsp.DbToGain(loudnessDb) / IntegratedLoudness(s);
        double ceiling = Dsp.DbToGain(CeilingDb);
        return Math.Min(gain, ceiling / Peak(s));
    }

    private static double SoftKnee(double x)
    {
        double ceiling = Dsp.DbToGain(CeilingDb);
        double knee = Dsp.DbToGain(CeilingDb - 4);
        double a = Math.Abs(x);
        if (a <= knee)
        {
            return x;
        }
        double room = ceiling - knee;
        return Math.Sign(x) * (knee + room * Math.Tanh((a - knee) / room));
    }
}
