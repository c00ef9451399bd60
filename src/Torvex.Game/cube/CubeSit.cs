namespace Torvex.Game.Cubes;

/// <summary>Where one piece stands and how it is turned: grid position and whole-degree Euler angles.</summary>
public sealed class CubeSit
{
    int _id;
    int _pos_x, _pos_y, _pos_z;
    int _rot_x, _rot_y, _rot_z;

    /// <summary>Piece number, the index of the piece in the cube's piece list.</summary>
    public int id { get => _id; set => _id = value; }
    public int pos_x { get => _pos_x; set => _pos_x = value; }
    public int pos_y { get => _pos_y; set => _pos_y = value; }
    public int pos_z { get => _pos_z; set => _pos_z = value; }
    public int rot_x { get => _rot_x; set => _rot_x = value; }
    public int rot_y { get => _rot_y; set => _rot_y = value; }
    public int rot_z { get => _rot_z; set => _rot_z = value; }

    public override string ToString() => $"#{_id} ({_pos_x},{_pos_y},{_pos_z}) [{_rot_x},{_rot_y},{_rot_z}]";
}
