namespace Torvex.Engine;

/// <summary>A sound: a WAV or OGG file of the content folder. Its length is read from the file
/// header, so playback ends at the right time headless as well.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string contentPath, float lengthSeconds)
    {
        Name = name; ContentPath = contentPath; Length = lengthSeconds;
    }

    public string Name { get; }
    public string ContentPath { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }

    public static AudioClip FromContent(Services.IContent content, string path)
    {
        var bytes = content.ReadBytes(path);
        float length = path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? AudioHeaders.OggLength(bytes) : AudioHeaders.WavLength(bytes);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), path, length);
    }
}

static class AudioHeaders
{
    public static float WavLength(byte[] b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F') throw new InvalidDataException("not a WAV file");
        int pos = 12, byteRate = 0, dataLen = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int len = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ") byteRate = BitConverter.ToInt32(b, pos + 16);
            if (id == "data") { dataLen = Math.Min(len, b.Length - pos - 8); break; }
            pos += 8 + len + (len & 1);
        }
        return byteRate > 0 ? (float)dataLen / byteRate : 0f;
    }

    public static float OggLength(byte[] b)
    {
        // Sample rate from the Vorbis identification header; sample count from the last page's granule.
        int rate = 0;
        for (int i = 0; i + 16 < b.Length && i < 512; i++)
            if (b[i] == 1 && b[i + 1] == 'v' && b[i + 2] == 'o' && b[i + 3] == 'r') { rate = BitConverter.ToInt32(b, i + 12); break; }
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                long granule = BitConverter.ToInt64(b, i + 6);
                return rate > 0 ? (float)granule / rate : 0f;
            }
        }
        return 0f;
    }
}
