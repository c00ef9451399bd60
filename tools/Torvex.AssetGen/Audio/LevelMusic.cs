namespace Torvex.AssetGen.Audio;

/// <summary>
/// Level music: an unhurried lo-fi groove in D major at 105 bpm. The loop is eight bars;
/// the intro is two bars whose second bar is the loop's last bar (the turnaround), so what
/// rings across the intro-to-loop join is the same as what rings across the loop's own join.
/// </summary>
internal static class LevelMusic
{
    public const double Bpm = 105;
    public const int BeatsPerBar = 4;
    public const int LoopBars = 8;
    public const int IntroBars = 2;

    private sealed record Bar(string Bass, string Approach, string[] Keys, string[]? KeysLate = null);

    private static readonly Bar[] Bars =
    [
        new("D2", "C#2", ["F#3", "A3", "C#4", "E4"]),
        new("B1", "A1", ["F#3", "A3", "C#4", "D4"]),
        new("G1", "G#1", ["F#3", "A3", "B3", "D4"]),
        new("A1", "C#2", ["E3", "G3", "B3", "D4"]),
        new("D2", "E2", ["A3", "C#4", "E4", "F#4"]),
        new("F#2", "F#2", ["E3", "A3", "C#4", "F#4"]),
        new("E2", "B1", ["G3", "B3", "D4", "F#4"]),
        new("A1", "C#2", ["G3", "B3", "D4", "E4"], ["G3", "B3", "C#4", "F#4"]),
    ];

    // Melody per bar: (beat within the bar, note). Pentatonic, with room to think between phrases.
    private static readonly (double Beat, string Note)[][] Melody =
    [
        [(0.5, "F#5"), (1, "A5"), (2, "F#5"), (2.5, "E5"), (3, "D5")],
        [(2.5, "B4"), (3, "D5"), (3.5, "E5")],
        [(0, "F#5"), (1.5, "E5"), (2, "D5"), (2.5, "B4")],
        [(1, "A4"), (1.5, "B4"), (2, "D5"), (3, "E5")],
        [(0.5, "F#5"), (1, "A5"), (1.5, "B5"), (2.5, "A5"), (3, "F#5")],
        [(0, "E5"), (1, "C#5"), (1.5, "E5"), (2, "A5")],
        [(0, "F#5"), (0.5, "E5"), (1, "D5"), (2, "B4"), (2.5, "D5")],
        [(0, "E5"), (2, "A4"), (2.5, "B4"), (3, "C#5"), (3.5, "E5")],
    ];

    public static (Signal Intro, Signal Loop) Render()
    {
        var loop = new Arrangement(Bpm, LoopBars * BeatsPerBar);
        for (int bar = 0; bar < LoopBars; bar++)
        {
            PlayBar(loop, bar, bar * BeatsPerBar);
        }
        Signal loopSignal = Mastering.Fold(Finish(loop), loop.Length);

        var intro = new Arrangement(Bpm, IntroBars * BeatsPerBar);
        PlayLeadIn(intro, new Rng(0x1E7E_2000UL));
        PlayBar(intro, LoopBars - 1, BeatsPerBar);
        Signal introSignal = Mastering.Truncate(Finish(intro), intro.Length);

        double gain = Mastering.MusicGain(loopSignal, AudioCatalog.MusicLoudnessDb);
        Mastering.Gain(loopSignal, gain);
        Mastering.Gain(introSignal, gain);
        Mastering.FadeIn(introSignal, 0.004);
        return (introSignal, loopSignal);
    }

    private static Signal Finish(Arrangement a)
    {
        int dotted = a.At(0.75);
        Signal s = a.Mix.Render(new Reverb(0.62, 0.4, 0.022), 0.85, new PingPongDelay(dotted, 0.32), 0.55);
        Mastering.RemoveDc(s);
        return s;
    }

    /// <summary>The intro's first bar: the chord of the loop's seventh bar swells in, the groove holds back.</summary>
    private static void PlayLeadIn(Arrangement a, Rng rng)
    {
        Bar chord = Bars[6];
        foreach (string n in chord.Keys)
        {
            a.Mix.Add(Instruments.Pad(Dsp.Hz(n), a.Seconds(3.6), 0.55, rng), a.At(0), 0.22, Spread(n), reverb: 0.35);
            a.Mix.Add(Instruments.EPiano(Dsp.Hz(n), a.Seconds(3.2), 0.55), a.At(0), 0.2, Spread(n) * 0.6, reverb: 0.3);
        }
        a.Mix.Add(Instruments.Bass(Dsp.Hz(chord.Bass), a.Seconds(3.7), 0.6), a.At(0), 0.42);
        string[] rise = ["G4", "B4", "D5", "F#5"];
        for (int i = 0; i < rise.Length; i++)
        {
            a.Mix.Add(Instruments.Marimba(Dsp.Hz(rise[i]), 0.45 + 0.08 * i, rng), a.At(2 + 0.5 * i), 0.45, 0.25, reverb: 0.3, delay: 0.25);
        }
        for (int i = 0; i < 4; i++)
        {
            a.Mix.Add(Instruments.Shaker(0.15 + 0.1 * i, rng), a.At(2 + 0.5 * i + (i % 2 == 1 ? 0.04 : 0)), 0.4, 0.3, reverb: 0.1);
        }
    }

    private static void PlayBar(Arrangement a, int bar, double start)
    {
        // Each bar draws from its own seed, so the intro's turnaround is sample-for-sample the
        // loop's last bar.
        var rng = new Rng(0x1E7E_1000UL + (ulong)bar);
        Bar chord = Bars[bar];
        var mix = a.Mix;

        // Keys: a held pad under two syncopated electric-piano hits.
        foreach (string n in chord.Keys)
        {
            mix.Add(Instruments.Pad(Dsp.Hz(n), a.Seconds(3.7), 0.5, rng), a.At(start), 0.18, Spread(n), reverb: 0.35);
        }
        if (chord.KeysLate is null)
        {
            PlayChord(a, chord.Keys, start, 1.7, 0.62);
            PlayChord(a, chord.Keys, start + 2.5, 1.3, 0.5);
        }
        else
        {
            PlayChord(a, chord.Keys, start, 1.8, 0.62);
            PlayChord(a, chord.KeysLate, start + 2, 1.9, 0.56);
        }

        // Bass: root, a push on the and-of-two, root again, then a step towards the next bar.
        mix.Add(Instruments.Bass(Dsp.Hz(chord.Bass), a.Seconds(1.35), 0.85), a.At(start), 0.45);
        mix.Add(Instruments.Bass(Dsp.Hz(chord.Bass), a.Seconds(0.4), 0.6), a.At(start + 1.5), 0.45);
        mix.Add(Instruments.Bass(Dsp.Hz(chord.Bass), a.Seconds(0.9), 0.75), a.At(start + 2.5), 0.45);
        mix.Add(Instruments.Bass(Dsp.Hz(chord.Approach), a.Seconds(0.4), 0.6), a.At(start + 3.5), 0.45);

        // Drums: soft kick, rim on the backbeat, swung shaker eighths.
        mix.Add(Instruments.Kick(0.9), a.At(start), 0.5);
        mix.Add(Instruments.Kick(0.65), a.At(start + 2.5), 0.5);
        mix.Add(Instruments.Rim(0.55, rng), a.At(start + 1), 0.45, -0.15, reverb: 0.25);
        mix.Add(Instruments.Rim(0.6, rng), a.At(start + 3), 0.45, -0.15, reverb: 0.25);
        if (bar == LoopBars - 1)
        {
            mix.Add(Instruments.Rim(0.3, rng), a.At(start + 3.5), 0.45, -0.15, reverb: 0.25);
            mix.Add(Instruments.Rim(0.42, rng), a.At(start + 3.75), 0.45, -0.15, reverb: 0.25);
        }
        for (int e = 0; e < 8; e++)
        {
            bool off = e % 2 == 1;
            double v = (off ? 0.55 : 0.32) + 0.08 * rng.Bipolar();
            mix.Add(Instruments.Shaker(v, rng), a.At(start + 0.5 * e + (off ? 0.04 : 0)), 0.45, 0.3, reverb: 0.1);
        }

        // Melody on marimba, sent to the echo.
        foreach ((double beat, string note) in Melody[bar])
        {
            double v = 0.62 + 0.1 * rng.Bipolar();
            mix.Add(Instruments.Marimba(Dsp.Hz(note), v, rng), a.At(start + beat), 0.5, 0.2, reverb: 0.3, delay: 0.3);
        }
    }

    private static void PlayChord(Arrangement a, string[] notes, double beat, double beats, double velocity)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            // A few milliseconds of strum so the chord breathes instead of striking as one block.
            a.Mix.Add(Instruments.EPiano(Dsp.Hz(notes[i]), a.Seconds(beats), velocity), a.At(beat) + Dsp.Samples(0.006 * i), 0.21, Spread(notes[i]) * 0.6, reverb: 0.3);
        }
    }

    /// <summary>Lower notes lean left, higher ones right, like sitting at a keyboard.</summary>
    private static double Spread(string note) => Math.Clamp((Dsp.Note(note) - 62) / 14.0, -0.8, 0.8);
}
