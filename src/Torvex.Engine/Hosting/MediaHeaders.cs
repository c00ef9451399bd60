using System.Buffers.Binary;

namespace Torvex.Engine.Hosting;

/// <summary>
/// Full checks of the sound and picture files the game ships, made before any byte reaches a
/// native decoder: a damaged file is refused here with <see cref="InvalidDataException"/> and a
/// reason, instead of crashing or hanging the decoder. Every length is checked against the bytes
/// really there, so no walk over the chunks can stall or run past the end.
/// </summary>
public static class MediaHeaders
{
    /// <summary>What a WAV file holds, once its header has been found sound.</summary>
    public readonly record struct Wav(int Format, int Channels, int SampleRate, int BitsPerSample, int ByteRate, int DataOffset, int DataLength)
    {
        /// <summary>
        /// The divisor is not zero in a value from CheckWav, since CheckFormat demands a rate of at
        /// least 1000 and a matching block size. With 16-bit stereo at 44100 Hz, 176400 bytes of
        /// data last 1 second.
        /// </summary>
        public float Seconds => (float)DataLength / ByteRate;
    }

    const int PcmFormat = 1, FloatFormat = 3, ExtensibleFormat = 0xFFFE;

    /// <summary>
    /// Walks the chunks from byte 12, skipping unknown ones, and returns at the first data chunk,
    /// so whatever follows it is not looked at.
    /// </summary>
    public static Wav CheckWav(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        // Held as a long because a chunk's end plus its padding can pass the largest int when the
        // span is close to that size.
        long pos = 12;
        Wav? fmt = null;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice((int)pos, 4);
            uint len = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice((int)pos + 4, 4));
            long body = pos + 8;
            // This must come before the casts to int below: only a length known to fit in the span
            // converts without loss.
            if (len > b.Length - body)
                throw new InvalidDataException($"the '{Printable(id)}' chunk claims {len} bytes but only {b.Length - body} follow");
            if (id.SequenceEqual("fmt "u8)) fmt = CheckFormat(b.Slice((int)body, (int)len));
            else if (id.SequenceEqual("data"u8))
            {
                // The result is the format record with the data position filled in, so the format
                // has to be known by now.
                if (fmt is not { } f) throw new InvalidDataException("the data chunk comes before the format chunk");
                if (len == 0) throw new InvalidDataException("the data chunk is empty");
                return f with { DataOffset = (int)body, DataLength = (int)len };
            }
            // Chunks are padded to an even length; the walk always moves on by at least 8 bytes.
            pos = body + len + (len & 1);
        }
        throw new InvalidDataException(fmt == null ? "no format chunk" : "no data chunk");
    }

    static Wav CheckFormat(ReadOnlySpan<byte> f)
    {
        if (f.Length < 16) throw new InvalidDataException($"the format chunk is {f.Length} bytes, fewer than 16");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(f);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
        uint byteRate = BinaryPrimitives.ReadUInt32LittleEndian(f[8..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
        if (format == ExtensibleFormat) format = ExtensibleSubFormat(f, bits);
        if (format is not (PcmFormat or FloatFormat)) throw new InvalidDataException($"sample format {format} is not PCM or float");
        if (channels is < 1 or > 8) throw new InvalidDataException($"{channels} channels");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"sample rate {rate}");
        bool bitsOk = format == FloatFormat ? bits is 32 or 64 : bits is 8 or 16 or 24 or 32;
        if (!bitsOk) throw new InvalidDataException($"{bits} bits per sample");
        if (blockAlign != channels * bits / 8) throw new InvalidDataException($"block size {blockAlign} does not match {channels} × {bits} bits");
        if (byteRate != rate * (uint)blockAlign) throw new InvalidDataException($"byte rate {byteRate} does not match {rate} Hz × {blockAlign}");
        return new Wav(format, channels, (int)rate, bits, (int)byteRate, 0, 0);
    }

    // The tail every standard sub-format GUID shares: {xxxxxxxx-0000-0010-8000-00AA00389B71}.
    static ReadOnlySpan<byte> SubFormatTail => new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 };

    /// <summary>
    /// The real sample format behind an extensible header. The decoder follows the sub-format, not
    /// the outer tag, so an ADPCM or other compressed sub-format must be refused here: decoding one
    /// with PCM's sizes once took seconds and gigabytes for a file of a few hundred bytes.
    /// </summary>
    static int ExtensibleSubFormat(ReadOnlySpan<byte> f, int bits)
    {
        if (f.Length < 40) throw new InvalidDataException($"an extensible format chunk of {f.Length} bytes, fewer than 40");
        int extra = BinaryPrimitives.ReadUInt16LittleEndian(f[16..]);
        if (extra < 22) throw new InvalidDataException($"an extensible format with {extra} extra bytes, fewer than 22");
        int valid = BinaryPrimitives.ReadUInt16LittleEndian(f[18..]);
        if (valid > bits) throw new InvalidDataException($"{valid} valid bits in a {bits}-bit sample");
        var guid = f.Slice(24, 16);
        int sub = BinaryPrimitives.ReadUInt16LittleEndian(guid);
        if (!guid[2..].SequenceEqual(SubFormatTail)) throw new InvalidDataException("an extensible format with an unknown sub-format");
        if (sub is not (PcmFormat or FloatFormat)) throw new InvalidDataException($"sub-format {sub} is not PCM or float");
        return sub;
    }

    /// <summary>An Ogg Vorbis file's length in seconds; its first page and identification header must be sound.</summary>
    public static float CheckOggSeconds(ReadOnlySpan<byte> b)
    {
        // First page: "OggS", version 0; the identification packet follows its segment table.
        if (b.Length < 58 || !b[..4].SequenceEqual("OggS"u8) || b[4] != 0) throw new InvalidDataException("not an Ogg file");
        int segments = b[26];
        // The page header is 27 bytes plus one byte per segment, so a single segment puts the
        // packet at 28. With its 30 bytes that makes the minimum of 58 tested above.
        int packet = 27 + segments;
        if (packet + 30 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("no Vorbis identification header");
        int channels = b[packet + 11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(b[(packet + 12)..]);
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000) throw new InvalidDataException("a Vorbis header with impossible values");
        // Searches backwards for the last page, whose granule position counts the samples up to
        // its end: 88200 at 44100 Hz gives 2 seconds. Starting 14 bytes from the end leaves room
        // for the 8-byte position at offset 6.
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(b[(i + 6)..]);
                return granule > 0 ? (float)granule / rate : 0f;
            }
        }
        return 0f;
    }

    /// <summary>The largest picture side the game accepts; ours are far smaller.</summary>
    public const int MaxPictureSide = 8192;
    static readonly byte[] PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>A PNG's size, once the signature, the header and every chunk's length and checksum are found sound.</summary>
    public static (int Width, int Height) CheckPng(ReadOnlySpan<byte> b)
    {
        // The smallest length is the signature (8), the header chunk (25) and an empty end chunk
        // (12).
        if (b.Length < 8 + 25 + 12 || !b[..8].SequenceEqual(PngSignature)) throw new InvalidDataException("not a PNG file");
        if (BinaryPrimitives.ReadUInt32BigEndian(b[8..]) != 13 || !b.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("the PNG does not begin with its header chunk");
        var h = b.Slice(16, 13);
        uint w = BinaryPrimitives.ReadUInt32BigEndian(h), ht = BinaryPrimitives.ReadUInt32BigEndian(h[4..]);
        if (w is < 1 or > MaxPictureSide || ht is < 1 or > MaxPictureSide) throw new InvalidDataException($"a picture of {w} × {ht} pixels");
        int depth = h[8], colour = h[9];
        // The allowed bit depths depend on the colour type; palette pictures (3), for one, stop at
        // 8 bits.
        bool combination = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!combination || h[10] != 0 || h[11] != 0 || h[12] > 1) throw new InvalidDataException("a PNG header with impossible values");

        bool sawData = false;
        // Starts at the header chunk again, so that its checksum is tested as well.
        long pos = 8;
        while (pos + 12 <= b.Length)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(b[(int)pos..]);
            if (len > b.Length - pos - 12) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            // The checksum covers the type and the data but not the length field. For the 13-byte
            // header chunk at 8, that is 17 bytes from 12, with the stored checksum at 29.
            var typeAndData = b.Slice((int)pos + 4, 4 + (int)len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(b[((int)pos + 8 + (int)len)..]);
            if (Crc32(typeAndData) != crc) throw new InvalidDataException($"the PNG's '{Printable(typeAndData[..4])}' chunk is damaged (checksum)");
            var type = typeAndData[..4];
            if (type.SequenceEqual("IDAT"u8)) sawData = true;
            // The end chunk counts only once picture data has been seen, and bytes after it are
            // ignored.
            if (type.SequenceEqual("IEND"u8))
            {
                if (!sawData) throw new InvalidDataException("the PNG has no picture data");
                return ((int)w, (int)ht);
            }
            pos += 12 + len;
        }
        throw new InvalidDataException("the PNG is cut short");
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Each entry is the effect of one byte value after eight shifts, so Crc32 can take a byte per
    /// step. Entry 128 shifts down to 1 in seven steps, and the eighth gives 0xEDB88320.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// The starting value and the final inversion are part of PNG's CRC-32; without either, sound
    /// files would fail the comparison.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in data) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Chunk names come from the file being refused, so bytes outside printable ASCII become '?' in
    /// the message. The stack buffer grows with the input; callers pass four bytes.
    /// </summary>
    static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++) c[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(c);
    }
}
