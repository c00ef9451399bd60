using System.Buffers.Binary;

namespace Torvex.AssetGen.Pictures;

/// <summary>
/// The app icon as the desktops want it: the freedesktop hicolor sizes for the Linux menus and one
/// .icns for a macOS application bundle. Written by the release build, not kept in the repository.
/// </summary>
internal static class IconSet
{
    /// <summary>The icon's name on Linux: the application's id, as the desktop entry and AppStream name it.</summary>
    public const string Name = "net.torvex.Torvex";

    /// <summary>The sizes the menus, docks and software centres of the common desktops ask for.</summary>
    public static readonly int[] HicolorSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // PNG-carrying icns entries; the larger ones cover the Retina doubles of the smaller.
    private static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes hicolor/NxN/apps/NAME.png for every size and NAME.icns under <paramref name="root"/>.</summary>
    public static IReadOnlyList<string> Write(string root)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in HicolorSizes.Concat(IcnsEntries.Select(e => e.Size)).Distinct())
        {
            pngs[size] = SimplePictures.Icon(size);
        }
        var written = new List<string>();
        foreach (int size in HicolorSizes)
        {
            string path = Path.Combine(root, "hicolor", $"{size}x{size}", "apps", Name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, pngs[size]);
            written.Add(path);
        }
        string icns = Path.Combine(root, Name + ".icns");
        File.WriteAllBytes(icns, Icns(IcnsEntries.Select(e => (e.Type, pngs[e.Size]))));
        written.Add(icns);
        return written;
    }

    /// <summary>An icns file: "icns" and the file's length, then per entry its type, its length with the
    /// eight header bytes, and the PNG. All lengths big-endian.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        using var file = new MemoryStream();
        file.Write("icns"u8);
        file.Write(new byte[4]);
        var length = new byte[4];
        foreach ((string type, byte[] png) in entries)
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            file.Write(length);
            file.Write(png);
        }
        byte[] bytes = file.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}
