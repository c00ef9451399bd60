namespace Torvex.Game.Cubes;

/// <summary>
/// The move record: one quarter turn of one layer about a world axis. <see cref="Layer"/> is the
/// layer's grid coordinate along the axis (−1, 0 or 1) and <see cref="Sign"/> the sign of the turn's
/// distance (+1 turns +90 degrees, which in our left-handed frame is clockwise seen from the
/// positive end of the axis). A half turn is two of them; the move counter counts them one by one.
/// </summary>
public readonly record struct QuarterTurn(char Axis, int Layer, int Sign)
{
    public QuarterTurn Inverse => this with { Sign = -Sign };

    /// <summary>The grid point on the axis whose piece picks this layer: a face centre, or the core for a slice.</summary>
    public System.Numerics.Vector3 AxisPoint => Axis switch
    {
        'x' => new(Layer, 0, 0),
        'y' => new(0, Layer, 0),
        'z' => new(0, 0, Layer),
        _ => throw new ArgumentOutOfRangeException(nameof(Axis), Axis, "not an axis code"),
    };

    /// <summary>Written as axis, layer and sign, e.g. "x+1+" (the +x layer, +90°): exact and readable.</summary>
    public override string ToString() => $"{Axis}{(Layer < 0 ? "-" : "+")}{Math.Abs(Layer)}{(Sign > 0 ? "+" : "-")}";

    /// <summary>Reads the form <see cref="ToString"/> writes.</summary>
    public static QuarterTurn Parse(string s)
    {
        if (s.Length != 4 || "xyz".IndexOf(s[0]) < 0 || s[1] is not ('-' or '+') || s[2] is not ('0' or '1') || s[3] is not ('-' or '+'))
            throw new FormatException($"'{s}' is not a quarter turn");
        return new QuarterTurn(s[0], (s[1] == '-' ? -1 : 1) * (s[2] - '0'), s[3] == '+' ? 1 : -1);
    }

    /// <summary>The 18 quarter turns of the cube: three axes, three layers, two senses.</summary>
    public static readonly QuarterTurn[] All =
        "xyz".SelectMany(a => new[] { -1, 0, 1 }.SelectMany(l => new[] { new QuarterTurn(a, l, 1), new QuarterTurn(a, l, -1) })).ToArray();
}
