namespace Torvex.Game.Cubes;

/// <summary>The pressed side, by its colour: White +Y, Orange +Z, Blue +X, Yellow −Y, Red −Z, Green −X.</summary>
public enum TurnFace { White, Orange, Blue, Yellow, Red, Green }

/// <summary>Which of the camera pivot's axes stands on the pressed side: Up, Fo(rward) or Ri(ght).</summary>
public enum TurnGroup { Up, Fo, Ri }

/// <summary>
/// One of the 72 turn operations: the pressed side, the camera group and the index (0–3) of the
/// pivot axis the group compares. <see cref="Name"/> is the operation's name without "RotateCube".
/// </summary>
public readonly record struct TurnOperation(TurnFace Face, TurnGroup Group, int Index)
{
    public string Name => $"{Face}{Group}{Index}";

    /// <summary>0–71, face-major: the operation's place in <see cref="TurnTable"/>.</summary>
    public int Code => ((int)Face * 3 + (int)Group) * 4 + Index;

    public static TurnOperation FromCode(int code) => new((TurnFace)(code / 12), (TurnGroup)(code / 4 % 3), code % 4);

    public override string ToString() => Name;
}

/// <summary>One call of the layer turn: about <see cref="Axis"/>, with the drag's distance times <see cref="Sign"/>.</summary>
public readonly record struct TurnCall(char Axis, int Sign)
{
    public override string ToString() => $"{(Sign > 0 ? '+' : '−')}{Axis}";
}

/// <summary>
/// What one operation does: the call a horizontal drag makes, the call a vertical drag makes, and
/// which of the two a drag of equal horizontal and vertical size takes when the drag comes as
/// (difX, difY) (the recorded tutorial scripts do).
/// </summary>
public readonly record struct TurnEntry(TurnCall Horizontal, TurnCall Vertical, bool TieIsHorizontal);
