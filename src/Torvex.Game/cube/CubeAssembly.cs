using System.Globalization;
using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>
/// Builds the 27 pieces of a solved cube under a cube root. Piece i stands at
/// (i / 9 − 1, i / 3 % 3 − 1, i % 3 − 1): x varies slowest, z fastest, so 13 is the core and
/// 4, 10, 12, 14, 16, 22 are the centres of the −X, −Y, −Z, +Z, +Y and +X sides.
/// </summary>
public static class CubeAssembly
{
    public const int PieceCount = 27;
    /// <summary>The layer the piece colliders live on (the gestures cast their second ray against it).</summary>
    public const int PieceLayer = 9;
    /// <summary>Piece names are this prefix followed by the piece number, "cub0" … "cub26".</summary>
    public const string PiecePrefix = "cub";

    public static int PieceIndex(int x, int y, int z) => 9 * (x + 1) + 3 * (y + 1) + (z + 1);

    /// <summary>Where piece <paramref name="index"/> stands on a solved cube.</summary>
    public static Vector3 HomePosition(int index) => new(index / 9 - 1, index / 3 % 3 - 1, index % 3 - 1);

    public static string PieceName(int index) => PiecePrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The piece number read back from a piece's name.</summary>
    public static int IndexFromName(string name) =>
        int.Parse(name.AsSpan(PiecePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>
    /// A cube root named <paramref name="name"/> carrying a controller of type <typeparamref name="T"/>,
    /// with its 27 pieces already in the controller's piece list when the controller wakes.
    /// </summary>
    public static T Create<T>(Runtime runtime, string name = "Cube", Func<int, CubeSide, bool>? blank = null)
        where T : CubeControllerBase, new()
    {
        var root = runtime.CreateObject(name);
        var pieces = BuildPieces(root.Transform, blank);
        var controller = new T { _cube = pieces };
        root.AddComponent(controller);
        return controller;
    }

    /// <summary>
    /// Makes the 27 pieces, solved, as children of <paramref name="root"/>. A side that faces out of
    /// the cube shows its colour unless <paramref name="blank"/> says that piece's side is blank
    /// (grey) in this level; sides that face into the cube are black.
    /// </summary>
    public static Cube[] BuildPieces(Transform root, Func<int, CubeSide, bool>? blank = null)
    {
        var runtime = root.GameObject.Runtime;
        var pieces = new Cube[PieceCount];
        for (int i = 0; i < PieceCount; i++)
        {
            var go = runtime.CreateObject(PieceName(i), root);
            go.Layer = PieceLayer;
            go.Transform.LocalPosition = HomePosition(i);
            var cube = go.AddComponent<Cube>();
            go.AddComponent<BoxCollider>().Size = Vector3.One;
            go.AddComponent<Rigidbody>();
            var renderer = go.AddComponent<MeshRenderer>();
            var home = HomePosition(i);
            renderer.Mesh = CubePieceMesh.Build(side => FacesOut(side, home));
            renderer.Materials = Materials(i, blank);
            pieces[i] = cube;
        }
        return pieces;
    }

    static bool FacesOut(CubeSide side, Vector3 home) => Vector3.Dot(CubeSides.Normal(side), home) > 0.5f;

    static Material[] Materials(int index, Func<int, CubeSide, bool>? blank)
    {
        var home = HomePosition(index);
        var materials = new Material[CubePieceMesh.SubMeshCount];
        foreach (var side in CubeSides.All)
        {
            materials[(int)side] = !FacesOut(side, home) ? CubePalette.Hidden()
                : blank?.Invoke(index, side) == true ? CubePalette.Blank()
                : CubePalette.Sticker(side);
        }
        materials[CubePieceMesh.BodySubMesh] = CubePalette.PieceBody();
        return materials;
    }
}
