/*
 * Feeds deliberately broken input and awkward folder states to the engine's media loaders and file
 * helpers, and pins how they refuse or recover. The first class builds a valid WAV or PNG in
 * memory, applies one kind of damage per row, and loads it through MemoryContent, expecting
 * InvalidDataException with a message; undamaged counterparts show that the builders themselves
 * are accepted. The second class works on real files in a temporary folder made for each test and
 * removed by Dispose. It covers path bounds, size limits, atomic writes and their leftovers,
 * folder permissions and log escaping.
 */
using System.Buffers.Binary;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;

namespace Torvex.Engine.Tests;

/// <summary>
/// Sound and picture files as a damaged download or a hostile hand would leave them: every one is
/// refused with a reason before anything decodes it, and the walk over a file always ends.
/// </summary>
public sealed class DamagedMediaTests
{
    /// <summary>A small, sound 16-bit mono WAV: RIFF header, a 16-byte format chunk, then data.</summary>
    static byte[] Wav(Action<byte[]>? damage = null, int samples = 800)
    {
        // 44 header bytes plus two per sample: the default 800 samples give 1644 bytes.
        var b = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own eight-byte prefix, so 1644 bytes are recorded as 1636.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 8000);
        // The byte rate must agree with the fields around it: 8000 samples a second of one
        // two-byte channel is 16000.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples * 2);
        // Damage runs last, on the finished header, so nothing written here can repair it.
        damage?.Invoke(b);
        return b;
    }

    static void Int(byte[] b, int at, int v) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), v);

    /// <summary>The same sound in an extensible header (a 40-byte format chunk) with the given sub-format code.</summary>
    static byte[] ExtensibleWav(int subFormat, Action<byte[]>? damage = null, int samples = 800)
    {
        var plain = Wav(samples: samples);
        // The format chunk grows from 16 to 40 bytes, so the data chunk moves from offset 36 to 60
        // and the total by 24.
        var b = new byte[plain.Length + 24];
        plain.AsSpan(0, 36).CopyTo(b);
        plain.AsSpan(36).CopyTo(b.AsSpan(60));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 40);
        // Replaces the plain PCM tag copied from the short header; the real format code now sits
        // at offset 44.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 0xFFFE);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(36), 22);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(38), 16);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 4);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44), (short)subFormat);
        // The sub-format GUID is the two-byte code at 44 followed by these 14 bytes, ending at 59,
        // right before the data chunk.
        new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 }.CopyTo(b.AsSpan(46));
        damage?.Invoke(b);
        return b;
    }

    /// <summary>
    /// Offsets in the plain header: 16 is the format chunk's length, 22 the channel count, 28 the
    /// byte rate and 40 the data length. In the extensible one 38 holds the valid bits, where 24
    /// exceeds the 16-bit sample. The short extensible row declares 18 bytes and is cut at 20 + 18
    /// = 38, so it ends before any sub-format.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedWavs() => new()
    {
        { "negative data length", Wav(b => Int(b, 40, -1600)) },
        // −8 makes a naive walk add nothing to its position and spin for ever.
        { "chunk length of minus eight", Wav(b => Int(b, 16, -8)) },
        { "format chunk cut short", Wav(b => Int(b, 16, 6))[..30] },
        { "huge data length", Wav(b => Int(b, 40, int.MaxValue)) },
        { "huge format length", Wav(b => Int(b, 16, 0x7FFFFFF0)) },
        { "no data chunk", Wav()[..36] },
        { "zero channels", Wav(b => b[22] = 0) },
        { "byte rate that does not fit", Wav(b => Int(b, 28, 1)) },
        { "not a RIFF file", Wav(b => b[0] = (byte)'X') },
        { "empty file", Array.Empty<byte>() },
        // The decoder follows the sub-format: IMA ADPCM behind an extensible tag once froze the start.
        { "extensible with an ADPCM sub-format", ExtensibleWav(0x11) },
        { "extensible with an unknown sub-format GUID", ExtensibleWav(1, b => b[59] ^= 0xFF) },
        { "extensible with a short format chunk", ExtensibleWav(1, b => Int(b, 16, 18))[..38] },
        { "extensible with more valid bits than the sample holds", ExtensibleWav(1, b => b[38] = 24) },
    };

    [Fact]
    public void The_shipped_fixture_with_an_adpcm_sub_format_is_refused()
    {
        var fixture = Path.Combine(AppContext.BaseDirectory, "fixtures", "ima-extensible.wav");
        var e = Assert.Throws<InvalidDataException>(() => MediaHeaders.CheckWav(File.ReadAllBytes(fixture)));
        // 17 is 0x11, the code the extensible ADPCM row also uses; the message must name it in
        // decimal.
        Assert.Contains("sub-format 17", e.Message);
    }

    [Fact]
    public void An_extensible_pcm_wav_is_accepted_with_its_length()
    {
        var content = new MemoryContent();
        content.Files["audio/x.wav"] = ExtensibleWav(1, samples: 4000);
        // 8000 data bytes at 16000 a second make 0.5 s. Counting the 68 header bytes as sound
        // would give 0.504, which three decimals tell apart.
        Assert.Equal(0.5f, AudioClip.FromContent(content, "audio/x.wav").Length, 3);
    }

    [Theory]
    [MemberData(nameof(DamagedWavs))]
    public void A_damaged_wav_is_refused_before_it_becomes_a_clip(string damage, byte[] file)
    {
        var content = new MemoryContent();
        content.Files["audio/x.wav"] = file;
        // Assert.Throws wants exactly this type, so an index or overflow error escaping from the
        // parser fails the row.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromContent(content, "audio/x.wav"));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), damage);
    }

    [Fact]
    public void A_sound_wav_gives_its_length_from_the_header()
    {
        var content = new MemoryContent();
        content.Files["audio/x.wav"] = Wav(samples: 4000);
        // 8000 data bytes over a byte rate of 16000; measuring the whole 8044-byte file instead
        // would give 0.503 and fail.
        Assert.Equal(0.5f, AudioClip.FromContent(content, "audio/x.wav").Length, 3);
    }

    /// <summary>A sound 2 × 1 PNG built chunk by chunk with real checksums.</summary>
    static byte[] Png(Action<List<byte>>? damage = null, uint width = 2, uint height = 1)
    {
        // The signature takes bytes 0 to 7, the header chunk 8 to 32, the data chunk 33 to 54 and
        // the end chunk 55 to 66. The damage rows rely on these positions.
        var b = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGB with alpha; the remaining three
        // header bytes stay zero.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(b, "IHDR", ihdr);
        Chunk(b, "IDAT", new byte[] { 0x78, 0x9C, 0x63, 0x60, 0, 0, 0, 2, 0, 1 });
        Chunk(b, "IEND", Array.Empty<byte>());
        damage?.Invoke(b);
        return b.ToArray();
    }

    static void Chunk(List<byte> into, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data.
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        into.AddRange(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        into.AddRange(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        into.AddRange(crc);
    }

    // Bit by bit, apart from the game's table-driven one, so a slip in one is not copied by the other.
    static uint Crc(byte[] data)
    {
        uint c = ~0u;
        foreach (var x in data)
        {
            c ^= x;
            // Negating the low bit gives a mask of all ones or zero, so the polynomial is applied
            // only when the bit shifted out was 1.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    /// <summary>
    /// Width and height are passed in before the checksum is computed, so those rows carry a
    /// correct one and only the size is wrong. Byte 20, the first of the height, is flipped
    /// afterwards and no longer matches its checksum. Cutting at 33 leaves just the signature and
    /// header, 0x7F at 33 turns the data length into 0x7F00000A, and dropping 12 bytes removes
    /// exactly the end chunk.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedPngs() => new()
    {
        { "random bytes", Enumerable.Range(0, 200).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "signature only", Png()[..8] },
        { "header checksum wrong", Png(b => b[20] ^= 0xFF) },
        { "huge width", Png(width: 0x7FFFFFFF) },
        { "zero height", Png(height: 0) },
        { "cut after the header", Png()[..33] },
        { "data chunk longer than the file", Png(b => { b[33] = 0x7F; }) },
        { "no end chunk", Png()[..^12] },
    };

    [Theory]
    [MemberData(nameof(DamagedPngs))]
    public void A_damaged_png_is_refused_before_it_becomes_a_texture(string damage, byte[] file)
    {
        var content = new MemoryContent();
        content.Files["pictures/x.png"] = file;
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromContent(content, "pictures/x.png"));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), damage);
    }

    [Fact]
    public void A_sound_png_gives_its_size()
    {
        var content = new MemoryContent();
        content.Files["pictures/x.png"] = Png();
        var t = Texture.FromContent(content, "pictures/x.png");
        // Width and height differ, so swapping them would show.
        Assert.Equal((2, 1), (t.Width, t.Height));
    }
}

/// <summary>The folders the host reads and writes: where their bounds lie and what a stray file does.</summary>
public sealed class HostFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("torvex-folders-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_store_accepts_paths_inside_its_root_however_the_root_is_written(bool trailingSeparator)
    {
        var store = new DirectoryFileStore(trailingSeparator ? _dir + Path.DirectorySeparatorChar : _dir);
        // Nothing creates XML_Assets beforehand, so the write has to make the subfolder itself.
        store.WriteTextAtomic("XML_Assets/level1-1_start.xml", "<x/>");
        Assert.Equal("<x/>", store.ReadText("XML_Assets/level1-1_start.xml"));
        // No such file exists, so this also shows that the path is rejected before the disk is
        // asked: a missing-file error would be another type.
        Assert.Throws<UnauthorizedAccessException>(() => store.ReadText("../outside.txt"));
        var content = new DirectoryContent(trailingSeparator ? _dir + "/" : _dir);
        Assert.True(content.Exists("XML_Assets/level1-1_start.xml"));
    }

    [Fact]
    public void A_content_file_far_larger_than_any_shipped_one_is_refused_unread()
    {
        var path = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(path);
        // SetLength makes the file one byte over the limit without writing any content, and the
        // using closes it before the read.
        using (var f = File.Create(Path.Combine(path, "huge.xml"))) f.SetLength(DirectoryContent.MaxFileBytes + 1);
        var content = new DirectoryContent(_dir);
        Assert.Throws<IOException>(() => content.ReadText("levels/huge.xml"));
    }

    [Fact]
    public void A_cache_file_is_replaced_whole_and_one_longer_than_asked_for_reads_as_none()
    {
        var cache = new CacheFolder(Path.Combine(_dir, "cache"));
        // The folder has not been made yet; reading from it gives null instead of throwing.
        Assert.Null(cache.Read("tables.bin", 16));
        cache.Write("tables.bin", [1, 2, 3, 4]);
        // Shorter than the first write, so overwriting in place would leave the old fourth byte
        // behind.
        cache.Write("tables.bin", [5, 6, 7]);
        // The limit is inclusive: three bytes fit a limit of 3, while a limit of 2 gives null and
        // not a shortened array.
        Assert.Equal(new byte[] { 5, 6, 7 }, cache.Read("tables.bin", 3));
        Assert.Null(cache.Read("tables.bin", 2));
        // Only the file itself is left: no temporary beside it.
        Assert.Equal(["tables.bin"], Directory.GetFiles(cache.Folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("cache")]
    [InlineData("store")]
    public void Temporaries_left_by_a_kill_during_a_write_are_cleared_at_the_first_use_and_fresh_ones_kept(string writer)
    {
        var folder = Path.Combine(_dir, writer);
        Directory.CreateDirectory(folder);
        var name = writer == "cache" ? "tables.bin" : "history.txt";
        // Both leftovers follow the pattern of dot, target name, eight hex digits and .tmp; a
        // different pattern would not exercise the clean-up.
        var stale = Path.Combine(folder, "." + name + ".0badf00d.tmp");
        var fresh = Path.Combine(folder, "." + name + ".5eed5eed.tmp");
        File.WriteAllText(stale, "half a table");
        // Only age separates the two files: this one is put back an hour, the other keeps the
        // current time and must survive, since another process may still be writing it.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "a write under way elsewhere");
        // The cache clears leftovers even on a read, the file store on its first write.
        if (writer == "cache") new CacheFolder(folder).Read(name, 16);
        else new DirectoryFileStore(folder).WriteTextAtomic(name, "kept");
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("sub/inside.bin")]
    [InlineData("..")]
    [InlineData("")]
    public void A_cache_name_is_a_plain_file_name_of_its_folder(string name)
    {
        var cache = new CacheFolder(Path.Combine(_dir, "cache"));
        Assert.Throws<UnauthorizedAccessException>(() => cache.Write(name, [1]));
        Assert.Throws<UnauthorizedAccessException>(() => cache.Read(name, 16));
        // From the cache folder, ../outside.bin would land here, so the refusal must come before
        // anything is written.
        Assert.False(File.Exists(Path.Combine(_dir, "outside.bin")));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_fails_its_write_with_an_io_error()
    {
        // A file where the folder should be.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var cache = new CacheFolder(blocked);
        // ThrowsAny also accepts types derived from IOException, as the exact one can differ by
        // platform.
        Assert.ThrowsAny<IOException>(() => cache.Write("tables.bin", [1, 2]));
        // The same obstacle is no error for a read, which reports it as nothing cached.
        Assert.Null(cache.Read("tables.bin", 16));
    }

    [Fact]
    public void A_private_folder_is_made_owner_only_and_a_looser_one_is_tightened()
    {
        if (OperatingSystem.IsWindows()) return;
        // Neither level exists, so Ensure has to create the parent as well.
        var fresh = Path.Combine(_dir, "fresh", "torvex");
        Assert.Null(PrivateFolder.Ensure(fresh));
        // The mask 0x1FF keeps the nine permission bits, so special bits such as setgid cannot
        // upset the comparison.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(fresh) & (UnixFileMode)0x1FF);
        var loose = Path.Combine(_dir, "loose");
        Directory.CreateDirectory(loose);
        File.SetUnixFileMode(loose, (UnixFileMode)0x1FF);
        Assert.Null(PrivateFolder.Ensure(loose));
        // 0x1C0 is octal 700, the owner-only mode, down from the 777 set above.
        Assert.Equal((UnixFileMode)0x1C0, File.GetUnixFileMode(loose) & (UnixFileMode)0x1FF);
        var stray = Path.Combine(_dir, "stray");
        File.WriteAllText(stray, "not a folder");
        // Ensure reports failure as a returned text and success as null, so a caller must check
        // the result and not wait for an exception.
        Assert.Contains("is a file", PrivateFolder.Ensure(stray));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("line\nforged: entry", "line\\nforged: entry")]
    [InlineData("cr\rreturn\u001b[2J", "cr\\rreturn\\u001b[2J")]
    public void Outside_texts_are_escaped_to_one_line(string raw, string logged) => Assert.Equal(logged, LogText.Escape(raw));
}
