namespace Torvex.AssetGen.Audio;

/// <summary>Shared constants and small conversions of the synthesiser.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;
    public const double TwoPi = 2.0 * Math.PI;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);

    public static double GainToDb(double gain) => 20.0 * Math.Log10(Math.Max(gain, 1e-12));

    /// <summary>Note names such as "C4", "F#3" or "Bb5" to MIDI numbers (C4 = 60).</summary>
    public static int Note(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7];
        int pitch = steps[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pitch += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return pitch + (octave + 1) * 12;
    }

    public static double Hz(string name) => MidiToHz(Note(name));

    /// <summary>
    /// PolyBLEP correction for a sawtooth's jump; keeps the pad's saws from aliasing into
    /// hiss at the top of the range.
    /// </summary>
    public static double PolyBlep(double phase, double step)
    {
        if (phase < step)
        {
            double t = phase / step;
            return t + t - t * t - 1.0;
        }
        if (phase > 1.0 - step)
        {
            double t = (phase - 1.0) / step;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}

/// <summary>Second-order filter in transposed direct form II (the usual cookbook shapes).</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) =>
        new() { _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = a1 / a0, _a2 = a2 / a0 };

    public static Biquad LowPass(double hz, double q = 0.7071)
    {
        (double cos, double alpha) = Coefficients(hz, q);
        return Make((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double hz, double q = 0.7071)
    {
        (double cos, double alpha) = Coefficients(hz, q);
        return Make((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band pass with 0 dB at the centre, so Q changes the width and not the level.</summary>
    public static Biquad BandPass(double hz, double q)
    {
        (double cos, double alpha) = Coefficients(hz, q);
        return Make(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Shelf that lifts (or cuts) everything above <paramref name="hz"/> by <paramref name="db"/>.</summary>
    public static Biquad HighShelf(double hz, double db, double q = 0.7071)
    {
        (double cos, double alpha) = Coefficients(hz, q);
        double a = Math.Pow(10, db / 40);
        double root = 2 * Math.Sqrt(a) * alpha;
        return Make(
            a * ((a + 1) + (a - 1) * cos + root),
            -2 * a * ((a - 1) + (a + 1) * cos),
            a * ((a + 1) + (a - 1) * cos - root),
            (a + 1) - (a - 1) * cos + root,
            2 * ((a - 1) - (a + 1) * cos),
            (a + 1) - (a - 1) * cos - root);
    }

    private static (double Cos, double Alpha) Coefficients(double hz, double q)
    {
        double w = Dsp.TwoPi * Math.Min(hz, Dsp.SampleRate * 0.49) / Dsp.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void ProcessInPlace(double[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Process(buffer[i]);
        }
    }
}

/// <summary>
/// Zero-delay-feedback state-variable filter: its cutoff can move every sample without
/// zipper noise, which the swept whoosh and the breathing pad need.
/// </summary>
internal struct Svf
{
    private double _ic1, _ic2;

    public (double Low, double Band, double High) Process(double x, double hz, double q)
    {
        double g = Math.Tan(Math.PI * Math.Min(hz, Dsp.SampleRate * 0.45) / Dsp.SampleRate);
        double k = 1.0 / q;
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return (v2, v1, x - k * v1 - v2);
    }
}
