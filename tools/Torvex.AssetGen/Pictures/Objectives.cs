using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>
/// The objective pictures on the level HUD: a cube showing what the level asks for. Grey
/// stickers are the ones the goal does not care about. Kept bold so they read at 96 px.
/// </summary>
internal static class Objectives
{
    public const int Size = 256;

    public static IEnumerable<(string FileName, Func<byte[]> Build)> All()
    {
        yield return ("obj_world1.png", () => Cube(TopLayer));
        yield return ("obj_world2.png", () => Cube(FirstTwoLayers));
        yield return ("obj_world3.png", () => Cube(WholeCube));
        yield return ("obj_world4.png", () => Cube(Checkerboard));
        yield return ("obj_world5.png", () => Cube(Corners));
        yield return ("obj_world6.png", () => Raster.Png(Size, Size, c =>
        {
            IsoCube.Draw(c, new SKPoint(Size / 2f, FrameCentreY), FrameEdge * 0.8f, WholeCube);
            DrawGoldFrame(c);
        }));
        yield return ("obj_special.png", () => Raster.Png(Size, Size, c =>
        {
            IsoCube.Draw(c, new SKPoint(Size * 0.48f, Size * 0.53f), Size * 0.40f, Cross);
            DrawBadge(c);
        }));
    }

    private static SKColor TopLayer(CubeFace f, int row, int col) =>
        f == CubeFace.Top || row == 0 ? IsoCube.Solved(f) : Palette.Blank;

    private static SKColor FirstTwoLayers(CubeFace f, int row, int col) =>
        f == CubeFace.Top || row <= 1 ? IsoCube.Solved(f) : Palette.Blank;

    private static SKColor WholeCube(CubeFace f, int row, int col) => IsoCube.Solved(f);

    /// <summary>The classic checkerboard: corners and centre in the face's colour, edges in the opposite side's.</summary>
    private static SKColor Checkerboard(CubeFace f, int row, int col) =>
        (row + col) % 2 == 0 ? IsoCube.Solved(f) : IsoCube.Opposite(f);

    /// <summary>Corners placed (with the fixed centres), edges not yet.</summary>
    private static SKColor Corners(CubeFace f, int row, int col) =>
        (row + col) % 2 == 0 ? IsoCube.Solved(f) : Palette.Blank;

    /// <summary>A plus on every face over corners of the opposite side: a pattern made on a solved cube.</summary>
    private static SKColor Cross(CubeFace f, int row, int col) =>
        row == 1 || col == 1 ? IsoCube.Solved(f) : IsoCube.Opposite(f);

    private static byte[] Cube(IsoCube.StickerColour colour) => Raster.Png(Size, Size, c => DrawCube(c, colour));

    private static void DrawCube(SKCanvas canvas, IsoCube.StickerColour colour, float scale = 1f)
    {
        float edge = Size * 0.43f * scale;
        IsoCube.Draw(canvas, new SKPoint(Size / 2f, Size / 2f - 2), edge, colour);
    }

    private const float FrameCentreY = 134;
    private const float FrameEdge = 104;

    /// <summary>The master world's frame: a gold hexagon ring around the cube with a star on its top corner.</summary>
    private static void DrawGoldFrame(SKCanvas canvas)
    {
        var centre = new SKPoint(Size / 2f, FrameCentreY);
        using SKPath ring = IsoCube.Silhouette(centre, FrameEdge);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, centre.Y - FrameEdge), new SKPoint(0, centre.Y + FrameEdge),
            [Palette.Lighten(Palette.Gold, 0.45), Palette.Gold, Palette.GoldDeep], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        using var dark = Raster.Stroke(Palette.WithAlpha(SKColor.Parse("#5a3d00"), 0.9f), 15);
        canvas.DrawPath(ring, dark);
        using var gold = Raster.Stroke(SKColors.White, 10);
        gold.Shader = shader;
        canvas.DrawPath(ring, gold);
        Stars.DrawStar(canvas, new SKPoint(centre.X, centre.Y - FrameEdge + 2), 22, full: true);
    }

    /// <summary>A small star badge in the corner: this is a special level.</summary>
    private static void DrawBadge(SKCanvas canvas) =>
        Stars.DrawStar(canvas, new SKPoint(Size * 0.86f, Size * 0.14f), Size * 0.10f, full: true);
}
