using Torvex.AssetGen.Audio;
using Torvex.AssetGen.Pictures;

namespace Torvex.AssetGen;

/// <summary>Which families of assets a run writes.</summary>
[Flags]
internal enum AssetKinds
{
    Audio = 1,
    Pictures = 2,
    All = Audio | Pictures,
}

/// <summary>One generated file: where it goes under the content folder and how to make its bytes.</summary>
internal sealed record Asset(string RelativePath, AssetKinds Kind, Func<byte[]> Build);

/// <summary>Writes the game's sounds and pictures. The same inputs always give the same bytes.</summary>
internal static class AssetGenerator
{
    public const string AudioFolder = "audio";
    public const string PicturesFolder = "pictures";

    public static IEnumerable<Asset> Catalog(AssetKinds kinds)
    {
        if (kinds.HasFlag(AssetKinds.Audio))
        {
            foreach ((string name, Func<byte[]> build) in AudioCatalog.Clips())
            {
                yield return new Asset(Path.Combine(AudioFolder, name), AssetKinds.Audio, build);
            }
        }
        if (kinds.HasFlag(AssetKinds.Pictures))
        {
            foreach ((string name, Func<byte[]> build) in PictureCatalog.Pictures())
            {
                yield return new Asset(Path.Combine(PicturesFolder, name), AssetKinds.Pictures, build);
            }
        }
    }

    /// <summary>Builds every asset of the chosen kinds in parallel and writes them under <paramref name="contentRoot"/>.</summary>
    public static IReadOnlyList<string> Run(string contentRoot, AssetKinds kinds)
    {
        var assets = Catalog(kinds).ToList();
        var written = new string[assets.Count];
        Parallel.For(0, assets.Count, i =>
        {
            byte[] bytes = assets[i].Build();
            string path = Path.Combine(contentRoot, assets[i].RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Only touch files whose bytes changed, so an unchanged tree stays unchanged for git and the build.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(path, bytes);
            }
            written[i] = path;
        });
        return written;
    }
}
