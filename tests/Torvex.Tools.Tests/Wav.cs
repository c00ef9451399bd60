/*
 * Turns the bytes of a 16-bit PCM WAV file into one array of samples per channel and measures
 * their level. Read loads a file and hands it to Parse, which walks the chunks, stops at the first
 * broken rule with an InvalidDataException, and alone calls the private constructor. The peak and
 * RMS methods then work on the decoded samples as linear amplitudes, which Db converts to
 * decibels.
 */
using System.Buffers.Binary;
using System.Text;

namespace Torvex.Tools.Tests;

/// <summary>
/// A WAV file read the strict way the game's player expects: RIFF/WAVE, a PCM format chunk,
/// a data chunk that fits the file. Written apart from the generator's writer so a fault in
/// one is not mirrored by the other.
/// </summary>
internal sealed class Wav
{
    private Wav(int channels, int sampleRate, double[][] samples)
    {
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Per channel, full scale at ±1 (−32768 reads as slightly below −1).</summary>
    public double[][] Samples { get; }

    /// <summary>
    /// Counts frames, not single values; Parse gives each channel an array of the same size, so the
    /// first one speaks for them all.
    /// </summary>
    public int Length => Samples[0].Length;

    public double Seconds => Length / (double)SampleRate;

    public static Wav Read(string path) => Parse(File.ReadAllBytes(path));

    public static Wav Parse(ReadOnlySpan<byte> file)
    {
        Require(file.Length >= 12 && Tag(file, 0) == "RIFF" && Tag(file, 8) == "WAVE", "not a RIFF/WAVE file");
        // The RIFF size leaves out the tag and the size field itself, hence the 8.
        Require(BinaryPrimitives.ReadInt32LittleEndian(file[4..]) == file.Length - 8, "RIFF size does not match the file");
        int channels = 0, sampleRate = 0, bits = 0;
        double[][]? samples = null;
        int at = 12;
        while (at + 8 <= file.Length)
        {
            string tag = Tag(file, at);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(at + 4)..]);
            // A size with its top bit set reads as negative and is refused here, before the slice.
            Require(size >= 0 && at + 8 + size <= file.Length, $"chunk '{tag}' runs past the end");
            ReadOnlySpan<byte> body = file.Slice(at + 8, size);
            if (tag == "fmt ")
            {
                Require(size >= 16 && BinaryPrimitives.ReadInt16LittleEndian(body) == 1, "format is not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                int blockAlign = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                Require(bits == 16, "not 16-bit");
                Require(blockAlign == channels * 2 && byteRate == sampleRate * blockAlign, "inconsistent block size or byte rate");
            }
            else if (tag == "data")
            {
                // The channel count stays 0 until a format chunk is read, so this enforces chunk
                // order and keeps the divisions below from dividing by zero.
                Require(channels > 0, "data before format");
                Require(size % (channels * 2) == 0, "data is not whole frames");
                int frames = size / (channels * 2);
                samples = new double[channels][];
                for (int c = 0; c < channels; c++)
                {
                    samples[c] = new double[frames];
                }
                for (int i = 0; i < frames; i++)
                {
                    for (int c = 0; c < channels; c++)
                    {
                        // Samples are interleaved by frame: in stereo, frame 3 of channel 1 is
                        // value 7, at byte 14.
                        samples[c][i] = BinaryPrimitives.ReadInt16LittleEndian(body[((i * channels + c) * 2)..]) / 32768.0;
                    }
                }
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // body moves on by 14.
            at += 8 + size + (size & 1);
        }
        Require(samples is not null && samples[0].Length > 0, "no samples");
        return new Wav(channels, sampleRate, samples!);
    }

    public double Peak => Samples.Max(c => c.Max(Math.Abs));

    /// <summary>
    /// Pools the channels into one mean, so identical channels give the same figure as one alone.
    /// </summary>
    public double Rms(int start, int count)
    {
        double sum = 0;
        foreach (double[] channel in Samples)
        {
            for (int i = start; i < start + count; i++)
            {
                sum += channel[i] * channel[i];
            }
        }
        return Math.Sqrt(sum / (count * (double)Channels));
    }

    public double Rms() => Rms(0, Length);

    /// <summary>RMS of the loudest 0.4 s (of the whole clip when shorter): how loud a short effect feels.</summary>
    public double LoudestRms()
    {
        // Running total: entry i holds the energy of the frames before i, so any window's energy
        // is one subtraction.
        var energy = new double[Length + 1];
        for (int i = 0; i < Length; i++)
        {
            energy[i + 1] = energy[i] + Samples.Sum(c => c[i] * c[i]);
        }
        int window = Math.Min(Length, (int)(0.4 * SampleRate));
        double best = 0;
        // Windows start 5 ms apart, 220 frames at 44100 Hz.
        for (int start = 0; start + window <= Length; start += SampleRate / 200)
        {
            best = Math.Max(best, energy[start + window] - energy[start]);
        }
        return Math.Sqrt(best / (window * (double)Channels));
    }

    /// <summary>
    /// The floor makes silence read as -180 dB instead of minus infinity.
    /// </summary>
    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    private static string Tag(ReadOnlySpan<byte> file, int at) => Encoding.ASCII.GetString(file.Slice(at, 4));

    private static void Require(bool ok, string problem)
    {
        if (!ok)
        {
            throw new InvalidDataException(problem);
        }
    }
}
