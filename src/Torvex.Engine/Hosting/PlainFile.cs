namespace Torvex.Engine.Hosting;

/// <summary>
/// Reads of the files the game keeps or ships, bounded and never blocking. Opening a FIFO waits
/// for a writer that may never come, and a device never ends; all of them report a size of nothing,
/// so a file that reports no bytes is read as empty without being opened, and the reader then sees
/// an empty (usually damaged) file and deals with it as with any other.
/// </summary>
public static class PlainFile
{
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        long length = new FileInfo(path).Length;
        if (length == 0) return Array.Empty<byte>();
        if (length > maxBytes) throw new IOException($"{Path.GetFileName(path)} is larger than {Megabytes(maxBytes)}");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // The size may change under us; never read past the bound, whatever the file grows to.
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }

    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static string Megabytes(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";
}
