/*
 * Pairs file names with delegates that render the picture bytes, and yields the pairs lazily, so
 * listing the catalogue draws nothing here; the drawing happens when a caller invokes a delegate.
 */
namespace Torvex.AssetGen.Pictures;

/// <summary>Every picture the game draws, by file name.</summary>
internal static class PictureCatalog
{
    public static IEnumerable<(string FileName, Func<byte[]> Build)> Pictures()
    {
        yield return ("fade.png", SimplePictures.Fade);
        yield return ("loading.png", LoadingPicture.Build);
        yield return ("intro_sheet.png", IntroSheet.Build);
        yield return ("camera_horizontal.png", CameraIndicators.Horizontal);
        yield return ("camera_vertical.png", CameraIndicators.Vertical);
        yield return ("arrow.png", ArrowStrip.Build);
        yield return ("marker_ring.png", MarkerPictures.Ring);
        yield return ("marker_side.png", MarkerPictures.SideBrackets);
        yield return ("marker_top.png", MarkerPictures.TopBrackets);
        yield return ("star_full.png", Stars.Full);
        yield return ("star_empty.png", Stars.Empty);
        yield return ("icon.png", SimplePictures.Icon);
        // These groups supply their own names and builders, so a picture added to one of them
        // appears here without a new line.
        foreach ((string name, Func<byte[]> build) in Objectives.All().Concat(StickerSymbols.All()).Concat(HouseAd.All()))
        {
            yield return (name, build);
        }
    }
}
