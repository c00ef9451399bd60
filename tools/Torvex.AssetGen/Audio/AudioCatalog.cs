namespace Torvex.AssetGen.Audio;

/// <summary>Every clip the game plays, with the level and fades it is finished with.</summary>
internal static class AudioCatalog
{
    /// <summary>Effects share one loudness (weighted RMS of their loudest 0.4 s).</summary>
    public const double EffectLoudnessDb = -18.0;

    /// <summary>Music sits a few dB under the effects so a turn or a win always reads over it.</summary>
    public const double MusicLoudnessDb = -24.0;

    public static IEnumerable<(string FileName, Func<byte[]> Build)> Clips()
    {
        for (int v = 1; v <= 3; v++)
        {
            int variant = v;
            yield return ($"cubo{variant}.wav", () => Effect(Effects.Cubo(variant), 100 + (ulong)variant));
        }
        yield return ("gamewin.wav", () => Effect(Effects.GameWin(), 200));
        yield return ("timeout.wav", () => Effect(Effects.TimeOut(), 300));
        yield return ("next.wav", () => Effect(Effects.Next(), 400));
        yield return ("play.wav", () => Effect(Effects.Play(), 500));

        // The intro and loop come from one render; build it once for both files.
        var level = new Lazy<(Signal Intro, Signal Loop)>(LevelMusic.Render);
        yield return ("music_level_intro.wav", () => WavFile.Encode(level.Value.Intro, 600));
        yield return ("music_level_loop.wav", () => WavFile.Encode(level.Value.Loop, 601));
        yield return ("music_menu.wav", () => WavFile.Encode(MenuMusic.Render(), 700));
    }

    private static byte[] Effect(Signal s, ulong ditherSeed)
    {
        Mastering.RemoveDc(s);
        Mastering.FadeIn(s, 0.0015);
        Mastering.FadeOut(s, Math.Min(0.06, s.Length / (double)Dsp.SampleRate * 0.25));
        Mastering.LevelEffect(s, EffectLoudnessDb);
        return WavFile.Encode(s, ditherSeed);
    }
}
