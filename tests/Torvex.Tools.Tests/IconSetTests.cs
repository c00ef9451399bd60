using System.Buffers.Binary;
using SkiaSharp;
using Torvex.AssetGen.Pictures;

namespace Torvex.Tools.Tests;

/// <summary>The icon files the release ships for the Linux menus and the macOS bundle.</summary>
public sealed class IconSetTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("torvex-icons-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void EveryHicolorSizeIsThatSizeAndTheIcnsFileHoldsEachEntryWhole()
    {
        IconSet.Write(_root);
        foreach (int size in IconSet.HicolorSizes)
        {
            var image = Image.Load(Path.Combine(_root, "hicolor", $"{size}x{size}", "apps", IconSet.Name + ".png"));
            Assert.Equal((size, size), (image.Width, image.Height));
            // The tile fills the middle at every size; the corners stay clear for the desktop's background.
            Assert.Equal(255, image.Alpha(size / 2, size / 2));
            Assert.Equal(0, image.Alpha(0, 0));
        }

        // Walk the entries by their stated lengths: a wrong length would send a reader off the end.
        byte[] icns = File.ReadAllBytes(Path.Combine(_root, IconSet.Name + ".icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new List<int>();
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var entry = Image.Decode(icns[(at + 8)..(at + length)], SKAlphaType.Unpremul);
            Assert.Equal(entry.Width, entry.Height);
            sizes.Add(entry.Width);
            at += length;
        }
        Assert.Equal(new[] { 16, 32, 64, 128, 256, 512, 1024 }, sizes);
    }

    [Fact]
    public void TheHicolorIconAt256IsTheGamesOwnIcon()
    {
        IconSet.Write(_root);
        Assert.Equal(
            File.ReadAllBytes(ContentFiles.Picture("icon.png")),
            File.ReadAllBytes(Path.Combine(_root, "hicolor", "256x256", "apps", IconSet.Name + ".png")));
    }
}
