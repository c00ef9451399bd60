namespace Torvex.Game.Cubes;

/// <summary>What a level asks the player to build, and so which pieces carry colour.</summary>
public enum LevelObjective
{
    /// <summary>The white layer with the top ring of side stickers; the rest of the cube is blank.</summary>
    TopLayer,
    /// <summary>The white layer and the middle layer; the yellow layer is blank.</summary>
    TwoLayers,
    /// <summary>The whole cube.</summary>
    WholeCube,
    /// <summary>The corners and the centres; the edges are blank.</summary>
    Corners,
    /// <summary>The plus pattern made on a whole cube: on every side a plus in its centre's colour over
    /// corners of the opposite colour. Every piece carries colour.</summary>
    PlusPattern,
}

public static class LevelObjectives
{
    /// <summary>Whether piece <paramref name="index"/> carries its colours in a level with this objective.</summary>
    public static bool IsColoured(LevelObjective objective, int index)
    {
        int x = index / 9 - 1, y = index / 3 % 3 - 1, z = index % 3 - 1;
        int outward = Math.Abs(x) + Math.Abs(y) + Math.Abs(z); // 0 core, 1 centre, 2 edge, 3 corner
        if (outward == 0) return false;
        return objective switch
        {
            LevelObjective.TopLayer => y == 1,
            LevelObjective.TwoLayers => y >= 0,
            LevelObjective.Corners => outward != 2,
            _ => true,
        };
    }

    public static LevelObjective Parse(string text) => text.ToLowerInvariant() switch
    {
        "top" => LevelObjective.TopLayer,
        "two" => LevelObjective.TwoLayers,
        "whole" => LevelObjective.WholeCube,
        "corners" => LevelObjective.Corners,
        "plus" => LevelObjective.PlusPattern,
        _ => throw new FormatException($"unknown objective '{text}'"),
    };
}
