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
    // The whole header is checked before a clip exists, so the host's decoder never sees a damaged one.
    public static float WavLength(byte[] b) => Hosting.MediaHeaders.CheckWav(b).Seconds;

    public static float OggLength(byte[] b) => Hosting.MediaHeaders.CheckOggSeconds(b);
}
