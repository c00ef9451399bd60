/*
 * Checks that the committed sounds and pictures are what the asset generator produces. xUnit
 * creates one FreshGeneration for the class and hands it to each test, so its folder is a shared
 * reference that tests may only read. One test compares that folder with the tree, and the other
 * generates a second time to show that the output is repeatable, which the first comparison
 * depends on.
 */
using SkiaSharp;
using Torvex.AssetGen;

namespace Torvex.Tools.Tests;

/// <summary>Builds every asset once into a temporary folder for the tests that compare against it.</summary>
public sealed class FreshGeneration : IDisposable
{
    public FreshGeneration()
    {
        Folder = Path.Combine(Path.GetTempPath(), "torvex-assets-" + Guid.NewGuid().ToString("N"));
        // Paths are made relative to the output folder so that they can be compared with those in
        // the content tree.
        Written = AssetGenerator.Run(Folder, AssetKinds.All).Select(p => Path.GetRelativePath(Folder, p)).ToList();
    }

    public string Folder { get; }

    public IReadOnlyList<string> Written { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public class GeneratedContentTests(FreshGeneration fresh) : IClassFixture<FreshGeneration>
{
    [Fact]
    public void CommittedContentIsWhatTheGeneratorMakesNow()
    {
        // Only files directly inside these two folders are listed, so output in a new folder must
        // be added here or the name comparison fails.
        var committed = new[] { "audio", "pictures" }
            .SelectMany(folder => Directory.GetFiles(Path.Combine(ContentFiles.Root, folder)))
            .Select(p => Path.GetRelativePath(ContentFiles.Root, p))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Nothing generated is missing from the tree, and nothing stale lingers in it.
        Assert.Equal(fresh.Written.Order(StringComparer.Ordinal), committed);

        foreach (string relative in committed)
        {
            byte[] mine = File.ReadAllBytes(Path.Combine(ContentFiles.Root, relative));
            byte[] now = File.ReadAllBytes(Path.Combine(fresh.Folder, relative));
            if (relative.EndsWith(".wav", StringComparison.Ordinal))
            {
                Assert.True(mine.AsSpan().SequenceEqual(now), $"{relative} differs from a fresh generation: run the asset generator");
            }
            else if (!mine.AsSpan().SequenceEqual(now))
            {
                // The rasteriser may pick other vector paths on another CPU and move an edge pixel
                // by a step; anything more is a picture that was changed and not regenerated.
                Assert.True(PixelsAlike(mine, now), $"{relative} differs from a fresh generation: run the asset generator");
            }
        }
    }

    [Fact]
    public void GeneratingTwiceGivesTheSameBytes()
    {
        string again = Path.Combine(Path.GetTempPath(), "torvex-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            AssetGenerator.Run(again, AssetKinds.All);
            // A file that the second run did not write makes the read throw, so missing output
            // fails the test too.
            foreach (string relative in fresh.Written)
            {
                Assert.True(File.ReadAllBytes(Path.Combine(fresh.Folder, relative)).AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Combine(again, relative))), $"{relative} is not deterministic");
            }
        }
        finally
        {
            Directory.Delete(again, recursive: true);
        }
    }

    private static bool PixelsAlike(byte[] a, byte[] b)
    {
        // Premultiplied colour keeps faint pixels from failing the comparison: where alpha is near
        // zero, the plain colour can jump widely without any visible change.
        Image x = Image.Decode(a, SKAlphaType.Premul), y = Image.Decode(b, SKAlphaType.Premul);
        if (x.Width != y.Width || x.Height != y.Height)
        {
            return false;
        }
        for (int i = 0; i < x.Pixels.Length; i++)
        {
            // The limit holds for each channel byte: 200 against 202 passes, 200 against 203 does
            // not. Bytes widen to int before subtracting, so a negative difference does not wrap.
            if (Math.Abs(x.Pixels[i] - y.Pixels[i]) > 2)
            {
                return false;
            }
        }
        return true;
    }
}
