using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Torvex.Bench.BareRaylib;

/// <summary>
/// The yardstick: a plain Raylib loop, the way its examples are written, drawing the sample
/// scene's boxes with Raylib's own cube drawing and no engine at all. It redraws every frame.
///   --seconds S     run this long (default 10)
///   --boxes 9|27    the sample's 3×3 wall with its plinth, or a 3×3×3 cube (default 9)
///   --uncapped      no frame cap, to count frames per second
///   --msaa          multisampling, as the game uses on a GPU
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double seconds = 10;
        int boxes = 9;
        bool uncapped = false, msaa = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--boxes": boxes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--uncapped": uncapped = true; break;
                case "--msaa": msaa = true; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 768, "Bare Raylib");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no display"); return 2; }
        Raylib.SetTargetFPS(uncapped ? 0 : 60);

        // The sample scene's camera and boxes, in Raylib's right-handed frame (z mirrored).
        var camera = new Camera3D(new Vector3(3.4f, 4.2f, 8.6f), new Vector3(0, 0.1f, 0), Vector3.UnitY, 40, CameraProjection.Perspective);
        var colors = new[]
        {
            new Color(237, 237, 230, 255), new Color(250, 204, 36, 255), new Color(41, 107, 242, 255),
            new Color(46, 184, 82, 255), new Color(250, 128, 26, 255), new Color(219, 36, 46, 255),
            new Color(143, 77, 219, 255), new Color(26, 179, 179, 255), new Color(245, 115, 168, 255),
        };

        var clock = Stopwatch.StartNew();
        long frames = 0;
        double? firstFrameMs = null;
        double lastFrameAt = -1, longestGap = 0;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            float angle = (float)clock.Elapsed.TotalSeconds * 24f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(18, 23, 36, 255));
            Raylib.BeginMode3D(camera);
            if (boxes == 27)
            {
                for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    Raylib.DrawCube(new Vector3(x, y, z) * 1.05f, 1, 1, 1, colors[(x + 1) * 3 + (y + 1)]);
            }
            else
            {
                for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    var at = new Vector3((col - 1) * 1.2f, (1 - row) * 1.2f, 0);
                    if (row == 1 && col == 1)
                    {
                        // The turning middle box, as in the sample.
                        Rlgl.PushMatrix();
                        Rlgl.Translatef(at.X, at.Y, at.Z);
                        Rlgl.Rotatef(angle, 0, 1, 0);
                        Raylib.DrawCube(Vector3.Zero, 1, 1, 1, colors[4]);
                        Rlgl.PopMatrix();
                    }
                    else Raylib.DrawCube(at, 1, 1, 1, colors[row * 3 + col]);
                }
                Raylib.DrawCube(new Vector3(0, -1.85f, -0.1f), 4.4f, 0.3f, 1.8f, new Color(61, 66, 82, 255));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            frames++;
            double drawnAt = clock.Elapsed.TotalSeconds;
            if (lastFrameAt >= 0) longestGap = Math.Max(longestGap, drawnAt - lastFrameAt);
            lastFrameAt = drawnAt;
            firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: seconds={elapsed:0.00} frames={frames} drawn={frames} fps={frames / elapsed:0} first-frame-ms={firstFrameMs ?? -1:0} longest-gap-ms={longestGap * 1000:0}"));
        return 0;
    }
}
