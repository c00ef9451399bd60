using System.Xml;
using Torvex.Game.Flow;

namespace Torvex.Game.Cubes;

/// <summary>
/// The check a level's texts pass before its play starts. A start placement must put 27 pieces
/// on the 27 places of the grid, each turned by right angles; the accepted placements must be
/// readable, non-empty and of the same kind. A level that fails is refused with a reason instead
/// of starting half-built or unwinnable.
/// </summary>
public static class LevelTexts
{
    /// <summary>A real level text is a few kilobytes; a text this long is not one.</summary>
    public const int MaxChars = 1 << 20;

    /// <summary>
    /// Why a level cannot be played from these texts, or none when it can. The challenge's
    /// <paramref name="starts"/>, when there are any, stand in for <paramref name="start"/>; every one
    /// must be sound, since any of them may be drawn. An authoring session may go without accepted
    /// placements (<paramref name="needSolutions"/> false), since it is there to make them.
    /// </summary>
    public static string? Refusal(string? start, IReadOnlyList<string>? starts, string? solutions, bool needSolutions = true)
    {
        var texts = starts is { Count: > 0 } ? starts : new[] { start ?? "" };
        for (int k = 0; k < texts.Count; k++)
        {
            var which = texts.Count > 1 ? $"start placement {k}" : "start placement";
            if (Read<CubeSol>(texts[k], which, out var sol) is { } bad) return bad;
            if (StartFault(sol!) is { } fault) return $"the {which} {fault}";
        }
        if (string.IsNullOrEmpty(solutions) && !needSolutions) return null;
        if (Read<LevelSol>(solutions, "accepted placements", out var level) is { } unread) return unread;
        var all = level!.cubeSol ?? Array.Empty<CubeSol>();
        if (all.Length == 0) return needSolutions ? "the list of accepted placements is empty, so the level could never be won" : null;
        for (int k = 0; k < all.Length; k++)
            if (AcceptedFault(all[k]) is { } fault) return $"accepted placement {k} {fault}";
        return null;
    }

    /// <summary>Logs the refusal as the one error line of a level that cannot start, and hands the player back to the level list.</summary>
    public static void Report(int levelNum, string refusal)
    {
        Platform.Log.Error($"Level {levelNum} could not be loaded: {refusal}");
        GameManager.GetInstance()?.OnLevelNotLoaded(levelNum);
    }

    static string? Read<T>(string? text, string what, out T? record) where T : class
    {
        record = null;
        if (string.IsNullOrEmpty(text)) return $"the {what} text is missing or unreadable";
        if (text.Length > MaxChars) return $"the {what} text is {text.Length} characters long, far more than any level";
        try
        {
            record = XMLOADER.DeserializeObject(text, typeof(T)) as T;
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException or InvalidOperationException or ArgumentException or System.Text.DecoderFallbackException)
        {
            return $"the {what} text is not readable ({e.Message})";
        }
        return record == null ? $"the {what} text holds no {typeof(T).Name}" : null;
    }

    static string? StartFault(CubeSol sol)
    {
        var list = sol.cube ?? new List<object>();
        if (list.Count != CubeAssembly.PieceCount) return $"holds {list.Count} pieces, not {CubeAssembly.PieceCount}";
        return PiecesFault(list, byId: false);
    }

    static string? AcceptedFault(CubeSol sol)
    {
        var list = sol.cube ?? new List<object>();
        if (list.Count is 0 or > CubeAssembly.PieceCount) return $"holds {list.Count} pieces";
        return PiecesFault(list, byId: true);
    }

    // A start names its pieces by their place in the list; an accepted placement by their id.
    static string? PiecesFault(List<object> list, bool byId)
    {
        var places = new HashSet<(int, int, int)>();
        var ids = new HashSet<int>();
        string? unreachable = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CubeSit s) return $"has an entry {i} that is not a piece";
            if (byId && (s.id is < 0 or >= CubeAssembly.PieceCount || !ids.Add(s.id))) return $"names piece {s.id} out of range or twice";
            if (!OnGrid(s.pos_x) || !OnGrid(s.pos_y) || !OnGrid(s.pos_z)) return $"puts piece {(byId ? s.id : i)} off the grid at ({s.pos_x}, {s.pos_y}, {s.pos_z})";
            if (!places.Add((s.pos_x, s.pos_y, s.pos_z))) return $"puts two pieces at ({s.pos_x}, {s.pos_y}, {s.pos_z})";
            if (!RightAngle(s.rot_x) || !RightAngle(s.rot_y) || !RightAngle(s.rot_z)) return $"turns piece {(byId ? s.id : i)} by ({s.rot_x}, {s.rot_y}, {s.rot_z}), not by right angles";
            if (unreachable == null && Carried(byId ? s.id : i, s) is { } at && at != (s.pos_x, s.pos_y, s.pos_z))
                unreachable = $"puts piece {(byId ? s.id : i)} at ({s.pos_x}, {s.pos_y}, {s.pos_z}) though its turn carries it to {at}: no turn of the cube can (a mirrored placement?)";
        }
        // Said only once every piece is a piece on the grid: a plainer fault says more.
        return unreachable;
    }

    static bool OnGrid(int v) => v is >= -1 and <= 1;
    static bool RightAngle(int degrees) => degrees is >= 0 and < 360 && degrees % 90 == 0;

    /// <summary>
    /// Where a piece's turn carries it from its home. Every turn of a layer or of the whole cube
    /// turns its pieces about the centre, so a piece always stands where its own turn has carried
    /// it; a placement that breaks this (a mirrored file) can never be reached, and a level that
    /// asks for one could never be won.
    /// </summary>
    static (int, int, int)? Carried(int id, CubeSit s)
    {
        if (id is < 0 or >= CubeAssembly.PieceCount) return null;
        var p = System.Numerics.Vector3.Transform(CubeAssembly.HomePosition(id), Torvex.Engine.Euler.ToQuaternion(s.rot_x, s.rot_y, s.rot_z));
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
    }
}
