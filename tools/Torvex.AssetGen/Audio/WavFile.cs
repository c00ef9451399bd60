using System.Buffers.Binary;

namespace Torvex.AssetGen.Audio;

/// <summary>
/// Plain RIFF/WAVE writer: a 16-byte PCM format chunk and the data chunk, nothing else, so
/// the bytes depend on the samples alone.
/// </summary>
internal static class WavFile
{
    /// <summary>16-bit with triangular dither from a fixed seed: quiet tails fade into noise, not into grit.</summary>
    public static byte[] Encode(Signal s, ulong ditherSeed)
    {
        var rng = new Rng(ditherSeed);
        int channels = s.Channels.Length;
        int dataBytes = s.Length * channels * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], Dsp.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], Dsp.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        int offset = 44;
        for (int i = 0; i < s.Length; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                double dither = (rng.NextDouble() - rng.NextDouble());
                double v = Math.Round(s.Channels[c][i] * 32767.0 + dither);
                BinaryPrimitives.WriteInt16LittleEndian(b[offset..], (short)Math.Clamp(v, -32768, 32767));
                offset += 2;
            }
        }
        return bytes;
    }
}
