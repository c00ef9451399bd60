/*
 * Builds the menu loop from fixed note tables. Render places the bars one after another on an
 * Arrangement's mixer through PlayBar, renders the mix with room and echo, then removes DC, folds
 * to loop length and sets the level, in that order. PlayBar reads the tables by bar and step
 * number, so their sizes must agree.
 */
namespace Torvex.AssetGen.Audio;

/// <summary>
/// Menu music: a calm eight-bar loop in C major at 84 bpm, no drums. Pads and a soft
/// electric-piano arpeggio carry it, a flute hums a slow line and bells catch the light.
/// </summary>
internal static class MenuMusic
{
    public const double Bpm = 84;
    public const int BeatsPerBar = 4;
    public const int LoopBars = 8;

    private sealed record Bar(string Bass, string[] Keys);

    /// <summary>
    /// Keys run from low to high and need four entries: ArpOrder uses indices 0 to 3, and the bell
    /// takes Keys[3] as the top note.
    /// </summary>
    private static readonly Bar[] Bars =
    [
        new("F2", ["A3", "C4", "E4", "G4"]),
        new("E2", ["G3", "B3", "D4", "E4"]),
        new("D2", ["F3", "A3", "C4", "E4"]),
        new("C2", ["E3", "G3", "B3", "D4"]),
        new("F2", ["A3", "C4", "E4", "G4"]),
        new("A1", ["G3", "B3", "C4", "E4"]),
        new("D2", ["F3", "A3", "C4", "E4"]),
        new("G1", ["F3", "A3", "C4", "D4"]),
    ];

    private static readonly (double Beat, double Beats, string Note)[][] Flute =
    [
        [(0, 2, "E5"), (2, 1, "G5"), (3, 1, "A5")],
        [(0, 3, "G5")],
        [(0, 1, "A5"), (1, 1, "G5"), (2, 0.5, "F5"), (2.5, 1.5, "E5")],
        [(0, 3, "E5")],
        [(0, 2, "A5"), (2, 1, "C6"), (3, 1, "B5")],
        [(0, 2, "A5"), (2, 2, "E5")],
        [(0, 1, "F5"), (1, 1, "E5"), (2, 1, "D5"), (3, 1, "C5")],
        [(0, 3.5, "D5")],
    ];

    /// <summary>
    /// In the first bar this order gives A3, E4, C4, G4, E4, C4, G4, E4, each then played an octave
    /// higher.
    /// </summary>
    private static readonly int[] ArpOrder = [0, 2, 1, 3, 2, 1, 3, 2];

    public static Signal Render()
    {
        var a = new Arrangement(Bpm, LoopBars * BeatsPerBar);
        for (int bar = 0; bar < LoopBars; bar++)
        {
            // A generator per bar keeps extra random draws in one bar from changing the others.
            PlayBar(a, bar, bar * BeatsPerBar, new Rng(0x3E40_0000UL + (ulong)bar));
        }
        Signal wet = a.Mix.Render(new Reverb(0.78, 0.45, 0.03), 1.0, new PingPongDelay(a.At(0.75), 0.38), 0.6);
        Mastering.RemoveDc(wet);
        Signal loop = Mastering.Fold(wet, a.Length);
        // Measured after the fold, because the tail added to the start changes the loudness.
        Mastering.Gain(loop, Mastering.MusicGain(loop, AudioCatalog.MusicLoudnessDb));
        return loop;
    }

    private static void PlayBar(Arrangement a, int bar, double start, Rng rng)
    {
        Bar chord = Bars[bar];
        var mix = a.Mix;
        foreach (string n in chord.Keys)
        {
            // Note number 60 sits in the centre, 64 at 0.4, and 67 or more stops at 0.7.
            double pan = Math.Clamp((Dsp.Note(n) - 60) / 10.0, -0.7, 0.7);
            mix.Add(Instruments.Pad(Dsp.Hz(n), a.Seconds(3.8), 0.55, rng, 0.85), a.At(start), 0.2, pan, reverb: 0.45);
        }
        mix.Add(Instruments.Bass(Dsp.Hz(chord.Bass), a.Seconds(2.3), 0.6), a.At(start), 0.38, reverb: 0.05);
        mix.Add(Instruments.Bass(Dsp.Hz(chord.Bass), a.Seconds(1.3), 0.45), a.At(start + 2.5), 0.38, reverb: 0.05);

        for (int e = 0; e < 8; e++)
        {
            string n = chord.Keys[ArpOrder[e]];
            double v = (e % 4 == 0 ? 0.5 : 0.38) + 0.05 * rng.Bipolar();
            double pan = e % 2 == 0 ? -0.35 : 0.35;
            mix.Add(Instruments.EPiano(Dsp.Hz(n) * 2, a.Seconds(0.45), v), a.At(start + 0.5 * e), 0.16, pan, reverb: 0.35, delay: 0.35);
        }

        foreach ((double beat, double beats, string note) in Flute[bar])
        {
            // The 0.05 is in seconds, not beats, and separates successive notes.
            mix.Add(Instruments.Flute(Dsp.Hz(note), a.Seconds(beats) - 0.05, 0.7, rng), a.At(start + beat), 0.2, 0.1, reverb: 0.5, delay: 0.2);
        }

        if (bar % 2 == 0)
        {
            // A bell on the top chord note two octaves up, every other bar.
            mix.Add(Instruments.Bell(Dsp.Hz(chord.Keys[3]) * 4, 0.4, 2.0), a.At(start + 0.02), 0.12, 0.45, reverb: 0.6, delay: 0.3);
        }
    }
}
