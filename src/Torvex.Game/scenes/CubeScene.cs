using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;

namespace Torvex.Game.Scenes;

/// <summary>
/// The cube on its own: a solved cube seen from a three-quarter view (White on top, Red to the
/// left, Blue to the right) under one directional light, playing a short scramble and taking it
/// back again, over and over. Handy for checking the cube's looks and turns in the window.
/// </summary>
public static class CubeScene
{
    public const string Name = "Cube";

    public static void Build(Runtime runtime)
    {
        BuildStage(runtime);
        CubeAssembly.Create<Showcase>(runtime);
    }

    /// <summary>The cube's stage: the three-quarter camera on its pivot and the light. Returns the pivot.</summary>
    public static GameObject BuildStage(Runtime runtime)
    {
        runtime.AmbientLight = new Color(0.30f, 0.31f, 0.34f);

        var pivot = runtime.CreateObject("cameraPivot");
        var cameraObject = runtime.CreateObject("Main Camera", pivot);
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(4.6f, 5.0f, -6.8f);
        cameraObject.Transform.LocalRotation = LookRotation(-cameraObject.Transform.LocalPosition);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.BackgroundColor = new Color(0.17f, 0.18f, 0.21f);

        // From above, front left: the top is brightest, the left (Red) side half lit, the right (Blue)
        // side in the shade, so the three sides in view read apart.
        var light = runtime.CreateObject("Directional Light");
        light.Transform.Rotation = LookRotation(new Vector3(-0.25f, -0.8f, 0.55f));
        light.AddComponent<Light>().Intensity = 1f;
        return pivot;
    }

    /// <summary>The rotation that points +z along <paramref name="forward"/> with +y as near to up as it can.</summary>
    internal static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        // System.Numerics matrices take row vectors: the rows are the images of x, y and z.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Plays a scramble of face turns, pauses, plays it backwards and starts again.</summary>
    public sealed class Showcase : CubeControllerBase
    {
        // (axis, distance sign, piece whose layer turns): face centres never leave their place.
        static readonly (char axis, float dif, int piece)[] Scramble =
        {
            ('x', +1, 22), ('y', +1, 16), ('z', -1, 12), ('x', -1, 4), ('y', -1, 10), ('z', +1, 14),
        };

        /// <summary>Seconds before the first turn, between turns, and between scramble and return.</summary>
        public float startDelay = 1.0f, turnGap = 0.12f, phaseGap = 0.8f;
        /// <summary>Turns without the click, for a cube that only decorates a screen.</summary>
        public bool silent;

        protected override void PlayTurnSound() { if (!silent) base.PlayTurnSound(); }

        int _step;
        float _wait;

        protected override void Start()
        {
            MakePiecesKinematic();
            _wait = startDelay;
        }

        protected override void Update()
        {
            if (_rotating)
            {
                AdvanceTurn();
                return;
            }
            _wait -= Time.DeltaTime;
            if (_wait > 0) return;

            int n = Scramble.Length;
            var (axis, dif, piece) = _step < n ? Scramble[_step] : Scramble[2 * n - 1 - _step];
            if (_step >= n) dif = -dif;
            RotateCube(axis, dif, _cube[piece]);
            _step = (_step + 1) % (2 * n);
            _wait = _step == 0 || _step == n ? phaseGap : turnGap;
        }
    }
}
