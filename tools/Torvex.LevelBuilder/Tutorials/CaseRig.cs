using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Game;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Tutorial;

namespace Torvex.LevelBuilder.Tutorials;

/// <summary>
/// The game's own case player on a headless host at 1/60 s, with its camera pivot as the tutorial
/// scene starts it: the tutorial builder finds each entry through it and the checker replays
/// every script through it.
/// </summary>
sealed class CaseRig
{
    public CaseRig(string startText, string? scriptText, LevelSol? accepted = null)
    {
        Host = new HeadlessHost();
        Platform.Runtime = Host.Runtime;
        Pivot = Host.Runtime.CreateObject("cameraPivot");
        Player = CubeAssembly.Create<CaseSolution>(Host.Runtime, "Cube");
        Player.cameraPivot = Pivot;
        Player.xmlLevel = startText;
        Player.xmlSolutionMoves = scriptText;
        Player.levelSol = accepted;
        Record = new Level_Data(1, "1-1", null);
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }
    public GameObject Pivot { get; }
    public CaseSolution Player { get; }
    public Level_Data Record { get; }

    /// <summary>Starts the case as the tutorial does: entry 0 played on the start placement.</summary>
    public void Start(int entries)
    {
        Record.solData = new Solution_Data(entries);
        Player.Init(Record, false);
        Settle();
    }

    /// <summary>Plays entry <paramref name="k"/> on the cube as it stands and lets it run to its end.</summary>
    public void Play(int k)
    {
        Record.solData!.currentCase = k;
        Player.PlaySolution();
        Settle();
    }

    /// <summary>Runs frames until no layer turn and no orbit is under way.</summary>
    public void Settle()
    {
        for (int i = 0; i < 600 && (Player.IsTurning || Player.IsCameraTurning); i++) Host.Frames(1);
        if (Player.IsTurning || Player.IsCameraTurning) throw new InvalidOperationException("a turn never ended");
    }

    /// <summary>The pivot's right, up and forward axes, rounded onto the grid: the sides the camera sees.</summary>
    public (Int3 left, Int3 top, Int3 right) View()
    {
        var t = Pivot.Transform;
        return (Grid(t.Right), Grid(t.Up), Grid(t.Forward));
    }

    /// <summary>A point of the cube in the pivot's frame (where the camera sees it), rounded onto the grid.</summary>
    public Int3 InView(Vector3 world) => Grid(Vector3.Transform(world, Quaternion.Inverse(Pivot.Transform.Rotation)));

    public static Int3 Grid(Vector3 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y), (int)MathF.Round(v.Z));

    public static Vector3 ToVector(Int3 v) => new(v.X, v.Y, v.Z);
}
