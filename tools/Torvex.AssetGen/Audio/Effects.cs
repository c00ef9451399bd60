namespace Torvex.AssetGen.Audio;

/// <summary>
/// The game's short effects, unlevelled and unfaded (<see cref="AudioCatalog"/> finishes
/// them). Each is composed on a small mixer with a short room so it sits with the music.
/// </summary>
internal static class Effects
{
    private const double Sr = Dsp.SampleRate;

    /// <summary>
    /// One plastic layer turn: the layer rubs past its neighbours, then snaps into the next
    /// detent. The three variants differ in material pitch, timing and the number of ticks so
    /// the random pick on every turn does not sound like a loop.
    /// </summary>
    public static Signal Cubo(int variant)
    {
        var rng = new Rng(0xC0B0_0000UL + (ulong)variant);
        Mixer mix;
        switch (variant)
        {
            case 1:
                // Slide with two light detent ticks, then a bright snap.
                mix = new Mixer(Dsp.Samples(0.19));
                mix.Add(Slide(0.095, 2100, 0.30, rng), 0, 1.0, reverb: 0.05);
                mix.Add(Click(0.25, [2450, 3900], [6, 4], [1, 0.6], 640, 8, 0.4, rng), Dsp.Samples(0.028), 1.0);
                mix.Add(Click(0.30, [2550, 4050], [6, 4], [1, 0.6], 660, 8, 0.4, rng), Dsp.Samples(0.056), 1.0);
                mix.Add(Click(1.0, [1750, 2680, 3900, 5200], [16, 11, 7, 4.5], [1, 0.7, 0.45, 0.3], 430, 24, 0.9, rng), Dsp.Samples(0.094), 1.0, reverb: 0.10);
                return mix.RenderMono(new Reverb(0.15, 0.45, 0.004, 0.45), 0.55);
            case 2:
                // Quick and light: a pick-up tick, a short rub and a crisp double clack.
                mix = new Mixer(Dsp.Samples(0.155));
                mix.Add(Click(0.55, [2900, 4400, 6100], [7, 5, 3], [1, 0.55, 0.3], 720, 10, 0.5, rng), 0, 1.0);
                mix.Add(Slide(0.05, 2900, 0.24, rng), Dsp.Samples(0.006), 1.0, reverb: 0.05);
                mix.Add(Click(1.0, [2250, 3480, 5050, 6400], [13, 9, 6, 4], [1, 0.7, 0.5, 0.3], 560, 18, 0.8, rng), Dsp.Samples(0.060), 1.0, reverb: 0.10);
                mix.Add(Click(0.32, [2350, 3600, 5200], [8, 6, 4], [1, 0.6, 0.4], 580, 10, 0.5, rng), Dsp.Samples(0.074), 1.0);
                return mix.RenderMono(new Reverb(0.15, 0.45, 0.004, 0.45), 0.55);
            case 3:
                // Heavier and lower: a longer rub into a woody thock with a small bounce.
                mix = new Mixer(Dsp.Samples(0.23));
                mix.Add(Slide(0.12, 1350, 0.32, rng), 0, 1.0, reverb: 0.05);
                mix.Add(Click(0.22, [1900, 3000], [6, 4], [1, 0.6], 520, 9, 0.5, rng), Dsp.Samples(0.05), 1.0);
                mix.Add(Click(1.0, [1320, 2150, 3300, 4600], [20, 14, 9, 5], [0.85, 0.65, 0.45, 0.25], 300, 34, 1.25, rng), Dsp.Samples(0.118), 1.0, reverb: 0.12);
                mix.Add(Click(0.30, [1400, 2250, 3450], [10, 7, 5], [1, 0.6, 0.4], 320, 16, 0.9, rng), Dsp.Samples(0.142), 1.0);
                return mix.RenderMono(new Reverb(0.18, 0.45, 0.004, 0.5), 0.55);
            default:
                throw new ArgumentOutOfRangeException(nameof(variant));
        }
    }

    /// <summary>A won level: a quick rising arpeggio that lands on a bright chord with sparkles.</summary>
    public static Signal GameWin()
    {
        var rng = new Rng(0x6A3E_0001UL);
        var mix = new Mixer(Dsp.Samples(2.3));
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++)
        {
            int at = Dsp.Samples(0.072 * i);
            double v = 0.62 + 0.1 * i;
            mix.Add(Instruments.Marimba(Dsp.Hz(run[i]), v, rng), at, 0.75, reverb: 0.25);
            mix.Add(Instruments.Bell(Dsp.Hz(run[i]), v, 0.7), at, 0.28, reverb: 0.3);
        }
        int land = Dsp.Samples(0.30);
        foreach (string n in new[] { "C4", "G4", "C5", "E5", "G5", "D6" })
        {
            mix.Add(Instruments.EPiano(Dsp.Hz(n), 1.1, 0.75), land, 0.24, reverb: 0.3);
        }
        foreach (string n in new[] { "C6", "E6", "G6" })
        {
            mix.Add(Instruments.Bell(Dsp.Hz(n), 0.7, 1.5), land, 0.22, reverb: 0.35);
        }
        mix.Add(Instruments.Bass(Dsp.Hz("C3"), 0.7, 0.9), land, 0.35);
        mix.Add(Instruments.Marimba(Dsp.Hz("C6"), 1.0, rng), land, 0.55, reverb: 0.25);
        // Sparkles: high pentatonic bells thinning out over the chord's ring.
        string[] sparkle = ["E6", "G6", "A6", "C7", "D7", "E7"];
        double t = 0.42;
        for (int i = 0; i < 9; i++)
        {
            string n = sparkle[(int)(rng.NextDouble() * sparkle.Length)];
            double v = 0.55 * Math.Pow(0.85, i);
            mix.Add(Instruments.Bell(Dsp.Hz(n), v, 0.6), Dsp.Samples(t), 0.3, reverb: 0.45);
            t += 0.07 + 0.05 * rng.NextDouble() + 0.012 * i;
        }
        mix.Add(Swell(0.30, 1500, 7000, rng), 0, 0.12, reverb: 0.3);
        return mix.RenderMono(new Reverb(0.55, 0.35, 0.02), 0.9);
    }

    /// <summary>Time is up: three soft falling notes over a low chord and a sighing glide.</summary>
    public static Signal TimeOut()
    {
        var rng = new Rng(0x71AE_0002UL);
        var mix = new Mixer(Dsp.Samples(1.35));
        string[] fall = ["G4", "Eb4", "C4"];
        for (int i = 0; i < fall.Length; i++)
        {
            int at = Dsp.Samples(0.17 * i);
            double hold = i == 2 ? 0.75 : 0.16;
            mix.Add(Instruments.EPiano(Dsp.Hz(fall[i]), hold, 0.72 - 0.05 * i), at, 0.55, reverb: 0.3);
            mix.Add(Instruments.Marimba(Dsp.Hz(fall[i]), 0.5, rng), at, 0.35, reverb: 0.2);
        }
        int low = Dsp.Samples(0.34);
        foreach (string n in new[] { "C3", "G3", "Eb4" })
        {
            mix.Add(Instruments.Pad(Dsp.Hz(n), 0.45, 0.7, rng, 0.8), low, 0.35, reverb: 0.3);
        }
        mix.Add(Glide(0.95, Dsp.Hz("G5"), Dsp.Hz("G4")), Dsp.Samples(0.05), 0.16, reverb: 0.4);
        return mix.RenderMono(new Reverb(0.45, 0.45, 0.02), 0.8);
    }

    /// <summary>Tutorial step: an airy whoosh with a small rising blip riding on it.</summary>
    public static Signal Next()
    {
        var rng = new Rng(0x0E47_0003UL);
        var mix = new Mixer(Dsp.Samples(0.32));
        mix.Add(Swell(0.24, 600, 5200, rng), 0, 0.9, reverb: 0.15);
        mix.Add(Blip(0.16, Dsp.Hz("E6"), Dsp.Hz("B6")), Dsp.Samples(0.045), 0.45, reverb: 0.25);
        return mix.RenderMono(new Reverb(0.25, 0.4, 0.01, 0.6), 0.7);
    }

    /// <summary>Play: an upward fourth on bell and marimba, a warm third underneath.</summary>
    public static Signal Play()
    {
        var rng = new Rng(0x91A7_0004UL);
        var mix = new Mixer(Dsp.Samples(0.55));
        mix.Add(Instruments.Marimba(Dsp.Hz("G5"), 0.8, rng), 0, 0.7, reverb: 0.2);
        mix.Add(Instruments.Bell(Dsp.Hz("G5"), 0.6, 0.5), 0, 0.25, reverb: 0.2);
        int second = Dsp.Samples(0.085);
        mix.Add(Instruments.Marimba(Dsp.Hz("C6"), 1.0, rng), second, 0.75, reverb: 0.25);
        mix.Add(Instruments.Bell(Dsp.Hz("C6"), 0.75, 0.6), second, 0.3, reverb: 0.3);
        mix.Add(Instruments.EPiano(Dsp.Hz("E4"), 0.25, 0.6), second, 0.3, reverb: 0.2);
        mix.Add(Instruments.EPiano(Dsp.Hz("C5"), 0.25, 0.6), second, 0.3, reverb: 0.2);
        mix.Add(Instruments.Bass(Dsp.Hz("C3"), 0.18, 0.8), second, 0.25);
        return mix.RenderMono(new Reverb(0.3, 0.4, 0.012, 0.7), 0.7);
    }

    /// <summary>
    /// A struck plastic part: a sub-millisecond tick, a burst of noise coloured by the part's
    /// first resonance, a few stiff, quickly damped modes and one lower body mode. Plastic
    /// rings briefly; long modes would make it sound like glass. The modes start at zero phase
    /// so the onset has no step.
    /// </summary>
    private static double[] Click(double velocity, double[] modes, double[] decaysMs, double[] amps,
        double bodyHz, double bodyDecayMs, double bodyAmp, Rng rng)
    {
        const double damping = 0.75;
        double longest = Math.Max(decaysMs.Max() * damping, bodyDecayMs) / 1000.0;
        var y = new double[Dsp.Samples(longest * 6 + 0.002)];
        var tickHigh = Biquad.HighPass(1800);
        var tickLow = Biquad.LowPass(11000);
        var burstBand = Biquad.BandPass(modes[0] * 1.15, 1.4);
        int tickLength = Dsp.Samples(0.0009);
        double detune = 1 + 0.02 * rng.Bipolar();
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double tick = n < tickLength ? rng.Bipolar() * Math.Sin(Math.PI * n / tickLength) : 0;
            double s = 0.45 * tickLow.Process(tickHigh.Process(tick));
            s += 0.9 * burstBand.Process(rng.Bipolar() * Math.Exp(-t / 0.003));
            for (int m = 0; m < modes.Length; m++)
            {
                s += 0.45 * amps[m] * Math.Exp(-t * 1000 / (decaysMs[m] * damping)) * Math.Sin(Dsp.TwoPi * modes[m] * detune * t);
            }
            s += 0.5 * bodyAmp * Math.Exp(-t * 1000 / bodyDecayMs) * (1 - Math.Exp(-t / 0.0004)) * Math.Sin(Dsp.TwoPi * bodyHz * t);
            y[n] = s * velocity * TailFade(n, y.Length);
        }
        return y;
    }

    /// <summary>Layer rubbing on layer: mid-band noise made grainy by a slow random swell and sparse crackle.</summary>
    private static double[] Slide(double seconds, double centreHz, double velocity, Rng rng)
    {
        var y = new double[Dsp.Samples(seconds)];
        var band = Biquad.BandPass(centreHz, 0.9);
        var band2 = Biquad.BandPass(centreHz * 1.25, 0.9);
        var air = Biquad.LowPass(6500);
        var crackleBand = Biquad.BandPass(centreHz * 1.7, 2.5);
        var grain = Biquad.LowPass(90);
        for (int n = 0; n < y.Length; n++)
        {
            double x = n / (double)y.Length;
            double env = Math.Pow(Math.Sin(Math.PI * x), 1.4) * (1 - 0.35 * x);
            double g = 0.55 + 4.0 * Math.Abs(grain.Process(rng.Bipolar()));
            double crackle = rng.NextDouble() < 0.0025 ? rng.Bipolar() * 3 : 0;
            double rub = 2.2 * air.Process(band2.Process(band.Process(rng.Bipolar())));
            y[n] = (rub * g + crackleBand.Process(crackle)) * env * velocity;
        }
        return y;
    }

    /// <summary>Noise through a band pass whose centre sweeps up: the air of a whoosh.</summary>
    private static double[] Swell(double seconds, double fromHz, double toHz, Rng rng)
    {
        var y = new double[Dsp.Samples(seconds)];
        var filter = new Svf();
        var soften = Biquad.LowPass(9000);
        for (int n = 0; n < y.Length; n++)
        {
            double x = n / (double)y.Length;
            double hz = fromHz * Math.Pow(toHz / fromHz, x);
            double env = x < 0.35 ? Math.Sin(0.5 * Math.PI * x / 0.35) : Math.Pow(Math.Cos(0.5 * Math.PI * (x - 0.35) / 0.65), 1.5);
            y[n] = soften.Process(filter.Process(rng.Bipolar(), hz, 1.6).Band) * env;
        }
        return y;
    }

    /// <summary>A sine blip that slides up fast and dies away, with a faint octave.</summary>
    private static double[] Blip(double seconds, double fromHz, double toHz)
    {
        var y = new double[Dsp.Samples(seconds)];
        double phase = 0;
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double hz = toHz + (fromHz - toHz) * Math.Exp(-t / 0.012);
            phase += hz / Sr;
            phase -= Math.Floor(phase);
            double env = (1 - Math.Exp(-t / 0.002)) * Math.Exp(-t / 0.04);
            y[n] = (Math.Sin(Dsp.TwoPi * phase) + 0.2 * Math.Sin(2 * Dsp.TwoPi * phase)) * env * TailFade(n, y.Length);
        }
        return y;
    }

    /// <summary>A soft triangle tone that sighs down an octave, vibrato on, darkening as it falls.</summary>
    private static double[] Glide(double seconds, double fromHz, double toHz)
    {
        var y = new double[Dsp.Samples(seconds)];
        var dark = Biquad.LowPass(1800);
        double phase = 0;
        for (int n = 0; n < y.Length; n++)
        {
            double t = n / Sr;
            double x = t / seconds;
            double hz = fromHz * Math.Pow(toHz / fromHz, Math.Pow(x, 0.8)) * (1 + 0.006 * Math.Sin(Dsp.TwoPi * 5.5 * t));
            phase += hz / Sr;
            phase -= Math.Floor(phase);
            double tri = 1 - 4 * Math.Abs(phase - 0.5);
            double env = Math.Min(1, t / 0.08) * Math.Pow(1 - x, 1.6);
            y[n] = dark.Process(tri) * env;
        }
        return y;
    }

    private static double TailFade(int n, int length)
    {
        int fade = Dsp.Samples(0.003);
        return n < length - fade ? 1.0 : (length - n) / (double)fade;
    }
}
