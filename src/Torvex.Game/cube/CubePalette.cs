using Torvex.Engine;

namespace Torvex.Game.Cubes;

/// <summary>
/// The cube's materials. Names end in " (Instance)" because every piece owns its own copies; the
/// authoring keys read them, and "black (Instance)" or "grey (Instance)" marks a face with no colour.
/// </summary>
public static class CubePalette
{
    public const string Black = "black (Instance)";
    public const string Grey = "grey (Instance)";
    public const string Body = "body (Instance)";

    public static Color ColourOf(CubeSide side) => side switch
    {
        CubeSide.White => new Color(0.93f, 0.93f, 0.90f),
        CubeSide.Orange => new Color(1.00f, 0.46f, 0.02f),
        CubeSide.Blue => new Color(0.02f, 0.30f, 0.78f),
        CubeSide.Yellow => new Color(1.00f, 0.84f, 0.02f),
        CubeSide.Red => new Color(0.76f, 0.05f, 0.09f),
        CubeSide.Green => new Color(0.02f, 0.60f, 0.26f),
        _ => throw new ArgumentOutOfRangeException(nameof(side)),
    };

    static readonly Color GreyColour = new(0.40f, 0.41f, 0.43f);
    static readonly Color BlackColour = new(0.035f, 0.035f, 0.04f);
    static readonly Color BodyColour = new(0.05f, 0.05f, 0.055f);

    /// <summary>A sticker showing its side's colour.</summary>
    public static Material Sticker(CubeSide side) =>
        new($"{CubeSides.ColourName(side)} (Instance)", ColourOf(side), ShaderKind.Lit) { Gloss = 0.45f };

    /// <summary>A sticker that shows on the outside but carries no colour in this level.</summary>
    public static Material Blank() => new(Grey, GreyColour, ShaderKind.Lit) { Gloss = 0.3f };

    /// <summary>A sticker place that faces into the cube and is never seen.</summary>
    public static Material Hidden() => new(Black, BlackColour, ShaderKind.Lit) { Gloss = 0.1f };

    /// <summary>The dark plastic of a piece.</summary>
    public static Material PieceBody() => new(Body, BodyColour, ShaderKind.Lit) { Gloss = 0.2f };
}
