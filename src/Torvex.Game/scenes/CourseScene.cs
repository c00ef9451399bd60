using System.Numerics;

namespace Torvex.Game.Scenes;

/// <summary>The "Learn to solve" course: the cube held yellow on top, red on the left-hand side in view, green on the right.</summary>
public static partial class CourseScene
{
    public const string Name = "Course";

    /// <summary>
    /// The camera pivot's turn: the level's corner view turned half round about the axis between
    /// its left side and the one behind it, so the course's hold (yellow up, red front, green
    /// right) is what the player sees.
    /// </summary>
    public static readonly Quaternion PivotRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, -1)), MathF.PI);
}
