using Torvex.Game.Cubes;

namespace Torvex.Game.Course;

/// <summary>
/// The layer-by-layer method the course teaches, as rules on the exact cube: the seven stages'
/// goals and, for each stage, what a player looks at to tell its cases apart (the case's code).
/// Which algorithm each case takes is data (<see cref="CourseCases"/>); the rules stay here.
///
/// Everything is judged against the centres, whatever slices have done to them, in the course's
/// hold: yellow on top, white at the bottom, red in front (the level files' frame turned about the
/// front-back axis). The first three stages work slot by slot: the front slot is the canonical one
/// and the other three are the same cases seen from the side, the cube turned about the up axis.
/// </summary>
public static class CourseMethod
{
    public const int Stages = 7;

    /// <summary>The course's hold, in the centres' own frame: yellow (−y) up, red (−z) in front, green (−x) on the right.</summary>
    public static readonly ViewFrame Hold = new(new Int3(-1, 0, 0), new Int3(0, -1, 0), new Int3(0, 0, -1));

    /// <summary>A quarter turn about the hold's up axis: the slots one apart.</summary>
    static readonly IntMatrix Spin = IntMatrix.QuarterTurn('y', -1);

    public static IntMatrix SpinBy(int k)
    {
        var m = IntMatrix.Identity;
        for (int i = 0; i < ((k % 4) + 4) % 4; i++) m = Spin * m;
        return m;
    }

    public static IntMatrix Transpose(IntMatrix m) => new(m.M00, m.M10, m.M20, m.M01, m.M11, m.M21, m.M02, m.M12, m.M22);

    static Int3 Home(int piece) => new(piece / 9 - 1, piece / 3 % 3 - 1, piece % 3 - 1);
    static int Outward(Int3 p) => Math.Abs(p.X) + Math.Abs(p.Y) + Math.Abs(p.Z);
    static int PieceAtHome(Int3 p) => 9 * (p.X + 1) + 3 * (p.Y + 1) + (p.Z + 1);

    // The layers by the centres' frame: white at +y (the hold's bottom), yellow at −y (its top).
    static readonly int[] CrossEdges = Pieces(p => Outward(p) == 2 && p.Y == 1);
    static readonly int[] WhiteCorners = Pieces(p => Outward(p) == 3 && p.Y == 1);
    static readonly int[] MiddleEdges = Pieces(p => Outward(p) == 2 && p.Y == 0);
    public static readonly int[] TopEdges = Ordered(p => Outward(p) == 2 && p.Y == -1);
    public static readonly int[] TopCorners = Ordered(p => Outward(p) == 3 && p.Y == -1);

    static int[] Pieces(Func<Int3, bool> where) => Enumerable.Range(0, 27).Where(i => where(Home(i))).ToArray();

    /// <summary>The top layer's pieces in the order the slots turn: front first, then each a quarter on.</summary>
    static int[] Ordered(Func<Int3, bool> where)
    {
        var first = Pieces(where).OrderBy(i => Home(i).Z).ThenBy(i => -Home(i).X).First();
        return Enumerable.Range(0, 4).Select(k => PieceAtHome(SpinBy(k) * Home(first))).ToArray();
    }

    /// <summary>The canonical slot's piece of each slot stage: the front bottom edge, the front-right bottom corner, the front-right middle edge.</summary>
    public static readonly int[] SlotPiece =
    {
        PieceAtHome(new Int3(0, 1, -1)),
        PieceAtHome(new Int3(-1, 1, -1)),
        PieceAtHome(new Int3(-1, 0, -1)),
    };

    /// <summary>The cube as the centres see it: each piece's place and orientation with the centres' turn taken off.</summary>
    public readonly struct Seen
    {
        readonly CubeModel _cube;
        readonly IntMatrix _back;

        public Seen(CubeModel cube)
        {
            _cube = cube;
            // The core turns with every slice, and so do the centres around it: its orientation is the centres' frame.
            Frame = cube.Orientation(13);
            _back = Transpose(Frame);
        }

        /// <summary>Where the centres' frame stands in the world.</summary>
        public IntMatrix Frame { get; }
        public Int3 Position(int piece) => _back * _cube.Position(piece);
        public IntMatrix Orientation(int piece) => _back * _cube.Orientation(piece);
        public bool Home(int piece) => Position(piece) == CourseMethod.Home(piece) && Orientation(piece) == IntMatrix.Identity;

        /// <summary>The direction the piece's sticker that belongs on side <paramref name="home"/> faces now.</summary>
        public Int3 Facing(int piece, Int3 home) => Orientation(piece) * home;
    }

    static readonly Int3 Up = new(0, -1, 0);

    /// <summary>Whether stage <paramref name="stage"/> (0-based) stands: its goal and every earlier one.</summary>
    public static bool Reached(CubeModel cube, int stage)
    {
        var s = new Seen(cube);
        for (int k = 0; k <= stage; k++) if (!Goal(s, k)) return false;
        return true;
    }

    /// <summary>The first stage whose goal does not stand, or <see cref="Stages"/> for a solved cube.</summary>
    public static int StageOf(CubeModel cube)
    {
        var s = new Seen(cube);
        for (int k = 0; k < Stages; k++) if (!Goal(s, k)) return k;
        return Stages;
    }

    static bool Goal(Seen s, int stage) => stage switch
    {
        0 => CrossEdges.All(s.Home),
        1 => WhiteCorners.All(s.Home),
        2 => MiddleEdges.All(s.Home),
        3 => TopEdges.All(p => s.Facing(p, Up) == Up),
        4 => TopCorners.All(p => s.Facing(p, Up) == Up),
        5 => CornersTurnHome(s) >= 0,
        _ => TopEdges.All(s.Home) && TopCorners.All(s.Home),
    };

    /// <summary>How many quarter turns of the top bring every top corner to its place, or −1 when none does.</summary>
    static int CornersTurnHome(Seen s)
    {
        for (int k = 0; k < 4; k++)
        {
            var m = SpinBy(k);
            if (TopCorners.All(p => m * s.Position(p) == Home(p))) return k;
        }
        return -1;
    }

    /// <summary>Whether a slot stage's slot <paramref name="k"/> is done: its piece home.</summary>
    public static bool SlotDone(CubeModel cube, int stage, int k) => new Seen(cube).Home(SlotPieceOf(stage, k));

    static int SlotPieceOf(int stage, int k) => PieceAtHome(SpinBy(k) * Home(SlotPiece[stage]));

    public static bool IsSlotStage(int stage) => stage < 3;

    /// <summary>
    /// The case code of slot <paramref name="k"/> of a slot stage: where the slot's piece stands
    /// and how it is turned, seen as if the slot were the front one ("x,y,z/r" with r the
    /// orientation's index among the 24).
    /// </summary>
    public static string SlotCase(CubeModel cube, int stage, int k)
    {
        var s = new Seen(cube);
        int piece = SlotPieceOf(stage, k);
        var back = Transpose(SpinBy(k));
        var at = back * s.Position(piece);
        var turned = back * s.Orientation(piece) * SpinBy(k);
        return Code(at, turned);
    }

    public static string Code(Int3 at, IntMatrix turned) => $"{at.X},{at.Y},{at.Z}/{Rotations.IndexOf(turned)}";

    static readonly List<IntMatrix> Rotations = Enumerable.Range(0, 24).Select(GridRotations.Matrix).ToList();

    /// <summary>
    /// The case code of a top-layer stage, read round the top from the front: 3 (the cross) each
    /// top edge's yellow up (1) or not (0); 4 (the face) each top corner's yellow up (0), turned
    /// one way (1) or the other (2); 5 (corners' places) which corner stands in each corner place;
    /// 6 (the last) which corner and which edge stands in each place.
    /// </summary>
    public static string TopCase(CubeModel cube, int stage)
    {
        var s = new Seen(cube);
        var places = Enumerable.Range(0, 4).ToArray();
        int PieceIn(int[] set, int place) => Array.FindIndex(set, p => s.Position(p) == Home(set[place]));
        return stage switch
        {
            3 => string.Concat(places.Select(i => s.Facing(TopEdges.Single(p => s.Position(p) == Home(TopEdges[i])), Up) == Up ? '1' : '0')),
            4 => string.Concat(places.Select(i => Twist(s, TopCorners.Single(p => s.Position(p) == Home(TopCorners[i]))))),
            5 => string.Concat(places.Select(i => (char)('0' + PieceIn(TopCorners, i)))),
            _ => string.Concat(places.Select(i => (char)('0' + PieceIn(TopCorners, i)))) + "/" + string.Concat(places.Select(i => (char)('0' + PieceIn(TopEdges, i)))),
        };
    }

    /// <summary>Where a top corner's yellow faces: up (0), the left-right side of its place (1), the front-back side (2).</summary>
    static char Twist(Seen s, int corner)
    {
        var d = s.Facing(corner, Up);
        return d == Up ? '0' : d.X != 0 ? '1' : '2';
    }

    /// <summary>The case code of the stage the cube is at and the slot it works on (−1 for the top-layer stages).</summary>
    public static (int slot, string code) CaseOf(CubeModel cube, int stage)
    {
        if (!IsSlotStage(stage)) return (-1, TopCase(cube, stage));
        for (int k = 0; k < 4; k++)
            if (!SlotDone(cube, stage, k)) return (k, SlotCase(cube, stage, k));
        return (-1, "");
    }

    /// <summary>The view an algorithm of slot <paramref name="slot"/> is played in, for a cube whose centres stand in <paramref name="frame"/>.</summary>
    public static ViewFrame ViewFor(IntMatrix frame, int slot)
    {
        var m = frame * SpinBy(Math.Max(slot, 0));
        return new ViewFrame(m * Hold.Right, m * Hold.Up, m * Hold.Front);
    }
}
