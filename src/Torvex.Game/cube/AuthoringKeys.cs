using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>
/// The authoring keys of a level played with the authoring switch on: Enter writes the cube as
/// the start placement, Space adds it to the accepted placements, Ctrl+S writes those to a file.
/// Shift stays the counter-clockwise modifier of the turn letters and saves nothing. Made levels
/// come from here; the shipped levels never have it.
/// </summary>
public sealed class AuthoringKeys : Behaviour
{
    /// <summary>The time of the last accepted authoring key, shared by all three keys.</summary>
    public float _pressPruebas = float.NegativeInfinity;

    PlayCycleController? _controller;
    PlayCycleController Cube => _controller ??= GetComponent<PlayCycleController>() ?? throw new InvalidOperationException("the authoring keys belong on a level's cube");

    /// <summary>The authoring area of one drawing pass: the keys, then their labels.</summary>
    public void Area()
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        Gui.BeginArea(new Rect(5, h - 80, w - 10, h));
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        foreach (var (held, op) in new (bool, Action)[] { (Input.GetButton("Jump"), SaveSol), (Input.GetButton("Return"), SaveStart), (ctrl && Input.GetKey(Key.S), SaveSolXML) })
        {
            if (held && Time.Time > _pressPruebas + 0.5f)
            {
                _pressPruebas = Time.Time;
                op();
            }
        }
        Gui.LayoutLabels("Enter: Save start position", "Space: Get Solution", "Ctrl+S: Save ALL Solutions");
        Gui.EndArea();
    }

    /// <summary>
    /// A piece with no coloured sticker: every one of its six sticker slots is black or grey. All
    /// six are read; leaving one out would take a piece coloured only on that side for blank, and
    /// a goal coloured only there would be saved as an empty placement that any cube matches.
    /// </summary>
    public static bool IsBlank(MeshRenderer? r)
    {
        if (r == null) return true;
        var m = r.Materials;
        for (int i = 0; i < CubeSides.Count && i < m.Length; i++)
            if (m[i].Name is not ("black (Instance)" or "grey (Instance)")) return false;
        return true;
    }

    CubeSit Capture(int i)
    {
        var t = Cube._cube[i].Transform;
        var p = t.Position;
        var e = t.EulerAngles;
        return new CubeSit
        {
            id = i,
            pos_x = (int)MathF.Round(p.X), pos_y = (int)MathF.Round(p.Y), pos_z = (int)MathF.Round(p.Z),
            rot_x = (int)MathF.Round(e.X), rot_y = (int)MathF.Round(e.Y), rot_z = (int)MathF.Round(e.Z),
        };
    }

    /// <summary>Adds the cube as it stands to the accepted placements, unless it is one already.</summary>
    public void SaveSol()
    {
        var sol = new CubeSol { cube = new List<object>() };
        for (int i = 0; i < Cube._cube.Length; i++)
            if (!IsBlank(Cube._cube[i].GetComponent<MeshRenderer>())) sol.cube.Add(Capture(i));
        var all = Cube.levelSol?.cubeSol ?? Array.Empty<CubeSol>();
        foreach (var old in all)
        {
            if (old?.cube == null || !SameEntries(old, sol)) continue;
            Runtime.Log.Error("##### Esa solucion ya existe (tot " + all.Length + ")");
            return;
        }
        Runtime.Log.Info("##### SAVE SOLUTION " + (all.Length + 1) + " ############################");
        Cube.levelSol ??= new LevelSol();
        Cube.levelSol.cubeSol = all.Append(sol).ToArray();
    }

    static bool SameEntries(CubeSol old, CubeSol sol)
    {
        for (int j = 0; j < old.cube!.Count; j++)
        {
            if (old.cube[j] is not CubeSit a || j >= sol.cube!.Count || sol.cube[j] is not CubeSit b) return false;
            if (a.pos_x != b.pos_x || a.pos_y != b.pos_y || a.pos_z != b.pos_z || a.rot_x != b.rot_x || a.rot_y != b.rot_y || a.rot_z != b.rot_z) return false;
        }
        return true;
    }

    string RecordName() => Cube._levelData?.levelName ?? Cube.levelName;

    /// <summary>Writes the cube as it stands as the level's start placement, and starts from it from now on.</summary>
    public void SaveStart()
    {
        var file = XmlAssetFiles.StartFile(RecordName(), Cube.levelNum, Cube.startDrawn);
        Runtime.Log.Info("SaveStart " + file);
        var start = new CubeSol { cube = new List<object>() };
        for (int i = 0; i < Cube._cube.Length; i++) start.cube.Add(Capture(i));
        Cube.cubeStart = start;
        Write(file, XMLOADER.SerializeObject(start, typeof(CubeSol)));
    }

    /// <summary>Writes every accepted placement gathered so far to the level's solutions file.</summary>
    public void SaveSolXML()
    {
        Runtime.Log.Info("SaveSolXML " + (Cube.levelSol?.cubeSol?.Length ?? 0));
        var file = XmlAssetFiles.SolutionsFile(RecordName());
        var text = XMLOADER.SerializeObject(Cube.levelSol ?? new LevelSol(), typeof(LevelSol));
        Runtime.Log.Info("### SaveSolution " + file + " data:" + text);
        Write(file, text);
    }

    void Write(string file, string text)
    {
        try { XMLOADER.CreateXML(XmlAssetFiles.Location(Runtime.Services.Device.DataPath), file, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error("Could not write " + file + ": " + e.Message);
        }
    }
}
