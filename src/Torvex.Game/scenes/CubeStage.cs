using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;

namespace Torvex.Game.Scenes;

/// <summary>
/// The stage a cube is shown on: the camera hanging from its pivot at the cube's centre, the
/// light, and the cube root with its 27 pieces and its controller wired to the pivot and the
/// camera. Every scene with a cube — levels, previews, the showcase, the tutorial and the online
/// level — builds it here, so the camera and the pieces are set up one way.
/// </summary>
public sealed class CubeStage
{
    CubeStage(GameObject pivot, Camera camera) { Pivot = pivot; Camera = camera; }

    public GameObject Pivot { get; }
    public Camera Camera { get; }

    /// <summary>How the camera looks at the cube.</summary>
    public readonly record struct View(Vector3 CameraOffset, Vector3 LookAt, Vector3 LightDirection, bool LightFollowsCamera);

    /// <summary>The three-quarter view of a level: the pivot's +X side on the left, +Z on the right, +Y on top; the light turns with the view.</summary>
    public static readonly View Level = new(new Vector3(6.3f, 5.4f, 6.3f), new Vector3(0, 0.35f, 0), new Vector3(-0.35f, -0.85f, -0.55f), true);

    /// <summary>The showcase view: White on top, Red to the left, Blue to the right, under a fixed light.</summary>
    public static readonly View Showcase = new(new Vector3(4.6f, 5.0f, -6.8f), Vector3.Zero, new Vector3(-0.25f, -0.8f, 0.55f), false);

    /// <summary>Builds the camera on its pivot and the light.</summary>
    public static CubeStage Build(Runtime rt, View view)
    {
        rt.AmbientLight = new Color(0.30f, 0.31f, 0.34f);
        var pivot = rt.CreateObject("cameraPivot");
        var camGo = rt.CreateObject("Main Camera", pivot);
        camGo.Tag = "MainCamera";
        camGo.Transform.LocalPosition = view.CameraOffset;
        camGo.Transform.LocalRotation = LookRotation(view.LookAt - view.CameraOffset);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.BackgroundColor = new Color(0.17f, 0.18f, 0.21f);

        // A light that travels with the camera keeps the top brightest and the two sides apart
        // whichever way the player has turned the view; a fixed one suits a view that never turns.
        var light = view.LightFollowsCamera ? rt.CreateObject("Directional Light", pivot) : rt.CreateObject("Directional Light");
        var look = LookRotation(view.LightDirection);
        if (view.LightFollowsCamera) light.Transform.LocalRotation = look;
        else light.Transform.Rotation = look;
        light.AddComponent<Light>().Intensity = 1f;
        return new CubeStage(pivot, camera);
    }

    /// <summary>
    /// Builds the stage and the cube on it: a root named <paramref name="name"/> carrying a new
    /// <typeparamref name="T"/> whose pieces, pivot (and camera, for a controller the player
    /// handles) are set; <paramref name="configure"/> sets the rest before the controller wakes.
    /// </summary>
    public static (T controller, CubeStage stage) Create<T>(Runtime rt, View view, Func<int, CubeSide, bool>? blank = null,
        Action<T, CubeStage>? configure = null, string name = "Cube") where T : CubeControllerBase, new()
    {
        var stage = Build(rt, view);
        var root = rt.CreateObject(name);
        var controller = new T { _cube = CubeAssembly.BuildPieces(root.Transform, blank), cameraPivot = stage.Pivot };
        if (controller is PlayableCubeController p) p.cameraMain = stage.Camera;
        configure?.Invoke(controller, stage);
        root.AddComponent(controller);
        return (controller, stage);
    }

    /// <summary>The rotation that points +z along <paramref name="forward"/> with +y as near to up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        // System.Numerics matrices take row vectors: the rows are the images of x, y and z.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
