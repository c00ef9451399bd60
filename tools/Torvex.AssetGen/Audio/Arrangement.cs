namespace Torvex.AssetGen.Audio;

/// <summary>
/// A stretch of music laid out in beats on a mixer. The tempo is chosen so one beat is a whole
/// number of samples: bar lines then fall on exact samples and the intro and the loop meet
/// with no rounding drift.
/// </summary>
internal sealed class Arrangement
{
    public const double TailSeconds = 6.0;

    public Arrangement(double bpm, int beats)
    {
        double exact = Dsp.SampleRate * 60.0 / bpm;
        SamplesPerBeat = (int)Math.Round(exact);
        if (Math.Abs(exact - SamplesPerBeat) > 1e-9)
        {
            throw new ArgumentException($"{bpm} bpm is not a whole number of samples per beat", nameof(bpm));
        }
        Length = SamplesPerBeat * beats;
        Mix = new Mixer(Length + Dsp.Samples(TailSeconds));
    }

    public int SamplesPerBeat { get; }

    /// <summary>Length of the music itself; the mixer is longer by the ringing tail.</summary>
    public int Length { get; }

    public Mixer Mix { get; }

    public int At(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    public double Seconds(double beats) => beats * SamplesPerBeat / (double)Dsp.SampleRate;
}
