using Torvex.Game.Cubes;
using Torvex.Game.Scenes;

namespace Torvex.Tools.Tests;

/// <summary>
/// The marker the player's press, a hint and "Try it" put on a sticker, laid on the cube as the
/// game lays it at every press detector's scale: nothing of it falls on the sticker's face, so the
/// sticker's colour reads as it is, nor on a neighbouring sticker; the top's brackets are its own.
/// </summary>
public class MarkerPictureTests
{
    // The next piece stands one unit away; its sticker starts half a sticker short of its centre.
    const float NeighbourStarts = 1 - CubePieceMesh.StickerHalf;

    [Fact]
    public void The_marker_leaves_the_pressed_sticker_and_its_neighbours_clear_at_every_detector()
    {
        var faults = new List<string>();
        foreach (var (xx, yy) in LevelScene.Detectors)
        {
            var (sprite, scale) = PlayableCubeController.MarkerFor(xx, yy)!.Value;
            foreach (var (picture, side) in new[] { (LevelScene.MarkerRing, LevelScene.MarkerRingSide), (LevelScene.MarkerBrackets(sprite), LevelScene.MarkerBracketsSide) })
            {
                var (nearest, furthest) = Reach(Image.Load(ContentFiles.Picture(picture + ".png")), side * scale);
                if (nearest <= 0) faults.Add($"({xx}, {yy}): {picture} comes {-nearest:F3} onto the sticker");
                if (furthest >= NeighbourStarts) faults.Add($"({xx}, {yy}): {picture} reaches {furthest:F3} out, onto the next sticker");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_top_columns_have_brackets_of_their_own_and_the_sides_share_theirs()
    {
        var names = LevelScene.Detectors.GroupBy(d => d.xx > PlayableCubeController.SIDE_COLUMNS, d => LevelScene.MarkerBrackets(PlayableCubeController.MarkerFor(d.xx, d.yy)!.Value.sprite))
            .ToDictionary(g => g.Key, g => g.Distinct().Single());
        Assert.NotEqual(names[false], names[true]);
        var side = Image.Load(ContentFiles.Picture(names[false] + ".png"));
        var top = Image.Load(ContentFiles.Picture(names[true] + ".png"));
        Assert.NotEqual(side.Pixels, top.Pixels);
    }

    /// <summary>
    /// Laid on a square of <paramref name="side"/> cube units, how near the picture's drawing (an
    /// eighth of full opacity or more) comes to the sticker's edge (negative: onto it), and how far
    /// from the centre it reaches along the larger of the two axes.
    /// </summary>
    static (float nearest, float furthest) Reach(Image image, float side)
    {
        float nearest = float.MaxValue, furthest = 0;
        for (int py = 0; py < image.Height; py++)
            for (int px = 0; px < image.Width; px++)
            {
                if (image.Alpha(px, py) < 32) continue;
                float x = ((px + 0.5f) / image.Width - 0.5f) * side;
                float y = ((py + 0.5f) / image.Height - 0.5f) * side;
                nearest = MathF.Min(nearest, OutsideSticker(x, y));
                furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(x), MathF.Abs(y)));
            }
        Assert.True(furthest > 0, "the picture draws nothing");
        return (nearest, furthest);
    }

    /// <summary>How far a point of the face is outside the sticker's rounded square (negative inside).</summary>
    static float OutsideSticker(float x, float y)
    {
        float straight = CubePieceMesh.StickerHalf - CubePieceMesh.StickerCorner;
        float qx = MathF.Abs(x) - straight, qy = MathF.Abs(y) - straight;
        float outside = MathF.Sqrt(MathF.Pow(MathF.Max(qx, 0), 2) + MathF.Pow(MathF.Max(qy, 0), 2));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - CubePieceMesh.StickerCorner;
    }
}
