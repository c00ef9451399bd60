namespace Torvex.AssetGen.Audio;

/// <summary>
/// The voices the game's music and effects are made of. Each call renders one note from its
/// onset, tail included, as a mono buffer; the mixer places and pans it.
/// </summary>
internal static class Instruments
{
    private const double Sr = Dsp.SampleRate;

    /// <summary>
    /// Two-operator FM electric piano: a 1:1 modulator gives the warm bark that softens as the
    /// note rings, a fast 14:1 modulator adds the short metallic tine at the strike.
    /// </summary>
    public static double[] EPiano(double hz, double seconds, double velocity)
    {
        const double release = 0.22;
        var y = new double[Dsp.Samples(seconds + release + 0.05)];
        double decay = 1.5 * Math.Pow(220.0 / hz, 0.35);
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double index = (0.5 + 1.4 * velocity) * Math.Exp(-t / 0.32) + 0.18;
            double body = Math.Sin(Dsp.TwoPi * hz * t + index * Math.Sin(Dsp.TwoPi * hz * t));
            double tineIndex = 1.1 * velocity * Math.Exp(-t / 0.012);
            double tine = 0.22 * Math.Exp(-t / 0.05) * Math.Sin(Dsp.TwoPi * hz * 2 * t + tineIndex * Math.Sin(Dsp.TwoPi * hz * 14 * t));
            double env = (1 - Math.Exp(-t / 0.0015)) * Math.Exp(-t / decay) * ReleaseGate(t, seconds, release);
            y[n] = (body + tine) * env * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>Marimba bar: three tuned partials that die fast above the fundamental, plus mallet knock.</summary>
    public static double[] Marimba(double hz, double velocity, Rng rng)
    {
        var y = new double[Dsp.Samples(1.3)];
        double decay = Math.Clamp(0.55 * Math.Sqrt(440.0 / hz), 0.18, 0.9);
        double[] ratios = [1.0, 3.99, 10.65];
        double[] amps = [1.0, 0.30 * velocity, 0.10 * velocity];
        double[] decays = [decay, 0.07, 0.022];
        var knock = Biquad.BandPass(Math.Min(hz * 4, 6000), 1.2);
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double s = Partials(hz, ratios, amps, decays, t);
            double noise = t < 0.004 ? rng.Bipolar() * (1 - t / 0.004) : 0;
            s += 0.25 * velocity * knock.Process(noise);
            y[n] = s * (1 - Math.Exp(-t / 0.0008)) * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>A sum of decaying sine partials at time t, leaving out those too high to sample cleanly.</summary>
    static double Partials(double hz, double[] ratios, double[] amps, double[] decays, double t)
    {
        double s = 0;
        for (int p = 0; p < ratios.Length; p++)
        {
            if (hz * ratios[p] < Sr * 0.45)
            {
                s += amps[p] * Math.Exp(-t / decays[p]) * Math.Sin(Dsp.TwoPi * hz * ratios[p] * t);
            }
        }
        return s;
    }

    /// <summary>Glockenspiel-like bell: the inharmonic partials of a struck bar, long fundamental.</summary>
    public static double[] Bell(double hz, double velocity, double ringSeconds = 1.4)
    {
        var y = new double[Dsp.Samples(ringSeconds + 0.2)];
        double[] ratios = [1.0, 2.756, 5.404, 8.933];
        double[] amps = [1.0, 0.42, 0.20, 0.09];
        double[] decays = [ringSeconds * 0.45, ringSeconds * 0.18, ringSeconds * 0.08, ringSeconds * 0.04];
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double s = Partials(hz, ratios, amps, decays, t);
            y[n] = s * (1 - Math.Exp(-t / 0.0006)) * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>
    /// Warm pad: three slightly detuned saws through a gently breathing low-pass, slow attack
    /// and release so chord changes blur into each other.
    /// </summary>
    public static double[] Pad(double hz, double seconds, double velocity, Rng rng, double brightness = 1.0)
    {
        const double attack = 0.55, release = 1.1;
        var y = new double[Dsp.Samples(seconds + release + 0.1)];
        double[] detune = [-0.0045, 0.0, 0.0041];
        double[] phase = [rng.NextDouble(), rng.NextDouble(), rng.NextDouble()];
        double lfoPhase = rng.NextDouble() * Dsp.TwoPi;
        var filter = new Svf();
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double s = 0;
            for (int v = 0; v < 3; v++)
            {
                double step = hz * (1 + detune[v]) / Sr;
                phase[v] += step;
                if (phase[v] >= 1) phase[v] -= 1;
                s += 2 * phase[v] - 1 - Dsp.PolyBlep(phase[v], step);
            }
            double cutoff = brightness * (650 + 260 * Math.Sin(Dsp.TwoPi * 0.23 * t + lfoPhase)) + hz * 1.5;
            double low = filter.Process(s / 3, cutoff, 0.6).Low;
            double env = Math.Min(1, t / attack);
            env = env * env * (3 - 2 * env);
            y[n] = low * env * ReleaseGate(t, seconds, release) * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>Round bass: sine with a touch of second harmonic at the pluck, softly saturated so small speakers still hear the note.</summary>
    public static double[] Bass(double hz, double seconds, double velocity)
    {
        const double release = 0.09;
        var y = new double[Dsp.Samples(seconds + release + 0.03)];
        var lowPass = Biquad.LowPass(900);
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double s = Math.Sin(Dsp.TwoPi * hz * t) + (0.28 + 0.3 * Math.Exp(-t / 0.12)) * Math.Sin(Dsp.TwoPi * 2 * hz * t)
                + 0.08 * Math.Sin(Dsp.TwoPi * 3 * hz * t);
            s = Math.Tanh(1.4 * s) / Math.Tanh(1.4);
            double env = (1 - Math.Exp(-t / 0.004)) * (0.72 + 0.28 * Math.Exp(-t / 0.25)) * ReleaseGate(t, seconds, release);
            y[n] = lowPass.Process(s) * env * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>Soft flute: near-sine with a little breath noise and a vibrato that grows after the attack.</summary>
    public static double[] Flute(double hz, double seconds, double velocity, Rng rng)
    {
        const double attack = 0.09, release = 0.28;
        var y = new double[Dsp.Samples(seconds + release + 0.05)];
        var breath = Biquad.BandPass(hz * 2.1, 3.0);
        double phase = 0;
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double vibratoDepth = 0.0035 * Math.Clamp((t - 0.25) / 0.4, 0, 1);
            double f = hz * (1 + vibratoDepth * Math.Sin(Dsp.TwoPi * 5.1 * t));
            phase += f / Sr;
            phase -= Math.Floor(phase);
            double s = Math.Sin(Dsp.TwoPi * phase) + 0.10 * Math.Sin(2 * Dsp.TwoPi * phase) + 0.035 * Math.Sin(3 * Dsp.TwoPi * phase);
            s += 0.22 * breath.Process(rng.Bipolar()) * (0.5 + 0.5 * Math.Exp(-t / 0.12));
            double env = Math.Min(1, t / attack);
            env = env * env * (3 - 2 * env);
            y[n] = s * env * ReleaseGate(t, seconds, release) * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>Soft kick: a sine that drops from a low thump to the pitch of the bass.</summary>
    public static double[] Kick(double velocity)
    {
        var y = new double[Dsp.Samples(0.42)];
        double phase = 0;
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double f = 47 + 78 * Math.Exp(-t / 0.03);
            phase += f / Sr;
            double s = Math.Sin(Dsp.TwoPi * phase) * Math.Exp(-t / 0.2) * (1 - Math.Exp(-t / 0.0007));
            y[n] = Math.Tanh(1.3 * s) * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>Shaker: a short breath of high noise with a soft front, so eighths groove rather than tick.</summary>
    public static double[] Shaker(double velocity, Rng rng)
    {
        var y = new double[Dsp.Samples(0.12)];
        var band = Biquad.BandPass(7200, 0.8);
        var high = Biquad.HighPass(4200);
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double env = Math.Min(1, t / 0.007) * Math.Exp(-Math.Max(0, t - 0.007) / 0.028);
            y[n] = high.Process(band.Process(rng.Bipolar())) * env * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>Rim click: a woody tone with a noise snap, the backbeat of the level music.</summary>
    public static double[] Rim(double velocity, Rng rng)
    {
        var y = new double[Dsp.Samples(0.1)];
        var band = Biquad.BandPass(2600, 2.0);
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double tone = 0.7 * Math.Sin(Dsp.TwoPi * 1180 * t) * Math.Exp(-t / 0.011) + 0.35 * Math.Sin(Dsp.TwoPi * 510 * t) * Math.Exp(-t / 0.018);
            double snap = 1.6 * band.Process(rng.Bipolar()) * Math.Exp(-t / 0.006);
            y[n] = (tone + snap) * (1 - Math.Exp(-t / 0.0004)) * velocity * FadeTail(n, y.Length);
        }
        return y;
    }

    /// <summary>1 while the key is held, then an exponential release to silence.</summary>
    private static double ReleaseGate(double t, double held, double release) =>
        t <= held ? 1.0 : Math.Exp(-(t - held) / (release / 4.6));

    /// <summary>A last few milliseconds of fade so a voice cut at its buffer end never clicks.</summary>
    private static double FadeTail(int n, int length)
    {
        int fade = Dsp.Samples(0.004);
        return n < length - fade ? 1.0 : (length - n) / (double)fade;
    }
}
