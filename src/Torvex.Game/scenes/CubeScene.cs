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

    public static void Build(Runtime runtime) => CubeStage.Create<Showcase>(runtime, CubeStage.Showcase);

    /// <summary>The showcase stage alone (for a scene that adds its own cube); returns the pivot.</summary>
    public static GameObject BuildStage(Runtime runtime) => CubeStage.Build(runtime, CubeStage.Showcase).Pivot;

    internal static Quaternion LookRotation(Vector3 forward) => CubeStage.LookRotation(forward);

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
            if (RunTurns()) return;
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
