namespace Torvex.LevelBuilder;

/// <summary>
/// One quarter turn as the game makes it: the layer at coordinate <see cref="Layer"/> (−1, 0, 1)
/// along <see cref="Axis"/> (0 x, 1 y, 2 z) turned by +90° or −90°.
/// </summary>
readonly record struct Move(int Axis, int Layer, int Sign)
{
    public static readonly Move[] All = Enumerable.Range(0, 3)
        .SelectMany(a => new[] { -1, 0, 1 }.SelectMany(l => new[] { new Move(a, l, 1), new Move(a, l, -1) }))
        .ToArray();

    public Move Inverse => this with { Sign = -Sign };
    public char AxisChar => "xyz"[Axis];

    /// <summary>Written as axis, layer and sign, e.g. "x+1+" (the +x layer, +90°); readable and exact.</summary>
    public override string ToString() => $"{AxisChar}{(Layer < 0 ? "-" : "+")}{Math.Abs(Layer)}{(Sign > 0 ? "+" : "-")}";

    public static Move Parse(string s)
    {
        if (s.Length != 4 || "xyz".IndexOf(s[0]) < 0) throw new FormatException($"bad move '{s}'");
        int axis = "xyz".IndexOf(s[0]);
        int layer = (s[1] == '-' ? -1 : 1) * (s[2] - '0');
        int sign = s[3] == '+' ? 1 : s[3] == '-' ? -1 : throw new FormatException($"bad move '{s}'");
        if (layer is < -1 or > 1) throw new FormatException($"bad layer in '{s}'");
        return new Move(axis, layer, sign);
    }

    public static Move[] ParseSequence(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToArray();

    public static string Format(IEnumerable<Move> moves) => string.Join(" ", moves);

    public static Move[] Invert(IReadOnlyList<Move> moves) => moves.Reverse().Select(m => m.Inverse).ToArray();
}
