using Torvex.AssetGen.Audio;

namespace Torvex.Tools.Tests;

public class MusicSeamTests
{
    public static TheoryData<string, string> Joins => new()
    {
        { "music_level_intro.wav", "music_level_loop.wav" },
        { "music_level_loop.wav", "music_level_loop.wav" },
        { "music_menu.wav", "music_menu.wav" },
    };

    /// <summary>
    /// Played back to back, the end of one clip must run into the start of the next the way
    /// any two neighbouring samples of the music do: no gap, no step, no kink. A step shows as
    /// a second difference far above the music's usual ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Joins))]
    public void ClipsJoinWithoutGapOrJump(string first, string second)
    {
        Wav a = Wav.Read(ContentFiles.Audio(first));
        Wav b = Wav.Read(ContentFiles.Audio(second));
        Assert.Equal(a.Channels, b.Channels);

        int span = a.SampleRate / 20;
        int near = a.SampleRate / 50;
        for (int c = 0; c < a.Channels; c++)
        {
            double[] joined = [.. a.Samples[c][^span..], .. b.Samples[c][..span]];
            double[] curvature = [.. Enumerable.Range(2, joined.Length - 2).Select(i => Math.Abs(joined[i] - 2 * joined[i - 1] + joined[i - 2]))];
            double typical = curvature.Order().ElementAt(curvature.Length / 2);
            // The two second differences that straddle the seam.
            double atSeam = Math.Max(curvature[span - 2], curvature[span - 1]);
            Assert.True(atSeam <= 6 * typical, $"{first} → {second}, channel {c}: a step of {atSeam:0.00000} where the music moves by {typical:0.00000}");

            double before = Wav.Db(Rms(joined, span - near, near));
            double after = Wav.Db(Rms(joined, span, near));
            Assert.True(before > -45 && after > -45, $"{first} → {second}, channel {c}: a gap at the join ({before:0.0} / {after:0.0} dB)");
        }
    }

    public static TheoryData<string, double, int> Tempi => new()
    {
        { "music_level_intro.wav", LevelMusic.Bpm, LevelMusic.BeatsPerBar },
        { "music_level_loop.wav", LevelMusic.Bpm, LevelMusic.BeatsPerBar },
        { "music_menu.wav", MenuMusic.Bpm, MenuMusic.BeatsPerBar },
    };

    /// <summary>Whole bars: the loop comes round on its downbeat, and the intro hands over on one.</summary>
    [Theory]
    [MemberData(nameof(Tempi))]
    public void MusicLastsWholeBars(string name, double bpm, int beatsPerBar)
    {
        Wav wav = Wav.Read(ContentFiles.Audio(name));
        double bars = wav.Length / (wav.SampleRate * 60.0 / bpm * beatsPerBar);
        Assert.Equal(Math.Round(bars), bars, 9);
        Assert.InRange(bpm, 80, 110);
    }

    private static double Rms(double[] x, int start, int count) =>
        Math.Sqrt(x.Skip(start).Take(count).Sum(v => v * v) / count);
}
