using SkiaSharp;

namespace Torvex.AssetGen.Pictures;

/// <summary>
/// The orbit indicators shown under the finger while the player swipes beside the cube: a
/// translucent disc with a small cube and a curved two-way arrow around it, left-right for the
/// horizontal orbit and up-down for the vertical one. White with a dark outline, so they read
/// over both the dark background and a bright cube.
/// </summary>
internal static class CameraIndicators
{
    public const int Size = 256;
    private const float Mid = Size / 2f;

    public static byte[] Horizontal() => Raster.Png(Size, Size, c => Draw(c, vertical: false));

    public static byte[] Vertical() => Raster.Png(Size, Size, c => Draw(c, vertical: true));

    private static void Draw(SKCanvas c, bool vertical)
    {
        using (var disc = Raster.Fill(Palette.WithAlpha(SKColors.White, 0.13)))
        {
            c.DrawCircle(Mid, Mid, 116, disc);
        }
        using (var shade = Raster.Stroke(Palette.WithAlpha(SKColors.Black, 0.28), 9))
        {
            c.DrawCircle(Mid, Mid, 116, shade);
        }
        using (var ring = Raster.Stroke(Palette.WithAlpha(SKColors.White, 0.6), 4))
        {
            c.DrawCircle(Mid, Mid, 116, ring);
        }

        // The orbit is drawn as if around a vertical axis and turned for the vertical indicator.
        c.Save();
        if (vertical)
        {
            c.RotateDegrees(90, Mid, Mid);
        }
        // The far half of the orbit, faint and dashed, passes behind the cube.
        using (var back = Raster.Stroke(Palette.WithAlpha(SKColors.White, 0.45), 5))
        using (var dash = SKPathEffect.CreateDash([10, 10], 0))
        {
            back.PathEffect = dash;
            using SKPath far = Arc(200, 340);
            c.DrawPath(far, back);
        }
        c.Restore();

        IsoCube.Draw(c, new SKPoint(Mid, Mid), 34, (face, _, _) => IsoCube.Solved(face), shadow: false);

        c.Save();
        if (vertical)
        {
            c.RotateDegrees(90, Mid, Mid);
        }
        using SKPath near = Arc(160, 20);
        using var headBuilder = new SKPathBuilder();
        AddHead(headBuilder, 160, 165);
        AddHead(headBuilder, 20, 15);
        using SKPath heads = headBuilder.Detach();
        using (var outline = Raster.Stroke(Palette.WithAlpha(SKColors.Black, 0.5), 17))
        {
            c.DrawPath(near, outline);
        }
        using (var outline = Raster.Stroke(Palette.WithAlpha(SKColors.Black, 0.5), 8))
        {
            c.DrawPath(heads, outline);
        }
        using (var white = Raster.Stroke(SKColors.White, 10))
        {
            c.DrawPath(near, white);
        }
        using (var white = Raster.Fill(SKColors.White))
        {
            c.DrawPath(heads, white);
        }
        using (var white = Raster.Stroke(SKColors.White, 2))
        {
            c.DrawPath(heads, white);
        }
        c.Restore();
    }

    private const float Rx = 92, Ry = 38;

    private static SKPoint OnOrbit(double degrees)
    {
        double a = degrees * Math.PI / 180;
        return new SKPoint(Mid + Rx * (float)Math.Cos(a), Mid + Ry * (float)Math.Sin(a));
    }

    /// <summary>Part of the orbit ellipse from one angle to another (degrees, y down, 90 = nearest the viewer).</summary>
    private static SKPath Arc(double from, double to)
    {
        using var path = new SKPathBuilder();
        const int steps = 48;
        for (int i = 0; i <= steps; i++)
        {
            SKPoint p = OnOrbit(from + (to - from) * i / steps);
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }
        return path.Detach();
    }

    /// <summary>An arrow head at the orbit angle <paramref name="at"/>, pointing away from <paramref name="behind"/>.</summary>
    private static void AddHead(SKPathBuilder path, double at, double behind)
    {
        SKPoint tip = OnOrbit(at);
        SKPoint back = OnOrbit(behind);
        var d = new SKPoint(back.X - tip.X, back.Y - tip.Y);
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        d = new SKPoint(-d.X / len, -d.Y / len);
        var n = new SKPoint(-d.Y, d.X);
        const float length = 26, half = 17;
        var point = new SKPoint(tip.X + d.X * length * 0.75f, tip.Y + d.Y * length * 0.75f);
        var baseCentre = new SKPoint(tip.X - d.X * length * 0.25f, tip.Y - d.Y * length * 0.25f);
        path.MoveTo(point);
        path.LineTo(baseCentre.X + n.X * half, baseCentre.Y + n.Y * half);
        path.LineTo(baseCentre.X - n.X * half, baseCentre.Y - n.Y * half);
        path.Close();
    }
}
