using Torvex.Engine;
using Torvex.Game.Progress;

namespace Torvex.Game.Cubes;

/// <summary>
/// The cube's materials. Names end in " (Instance)" because every piece owns its own copies; the
/// authoring keys read them, and "black (Instance)" or "grey (Instance)" marks a face with no colour.
/// With the colour-blind option on, a sticker shows a picture of its colour with its side's symbol on
/// it (sticker_&lt;colour&gt;.png, drawn from <see cref="ColourOf"/>) instead of the plain colour; its
/// name stays the same.
/// </summary>
public static class CubePalette
{
    public const string Black = "black (Instance)";
    public const string Grey = "grey (Instance)";
    public const string Body = "body (Instance)";
    public const string SymbolPicturePrefix = "sticker_";

    /// <summary>
    /// The six colours, chosen to stay apart for players with red-green (protan, deutan) and
    /// blue-yellow (tritan) colour blindness as well: a deep red, an orange leaning to red and a
    /// green leaning to blue keep red, orange and green from falling together. The colour-blind
    /// tests hold every pair apart under each kind; change a value only with them green.
    /// </summary>
    public static Color ColourOf(CubeSide side) => side switch
    {
        CubeSide.White => new Color(0.93f, 0.93f, 0.90f),
        CubeSide.Orange => new Color(0.90f, 0.35f, 0.00f),
        CubeSide.Blue => new Color(0.00f, 0.34f, 0.81f),
        CubeSide.Yellow => new Color(0.96f, 0.83f, 0.00f),
        CubeSide.Red => new Color(0.60f, 0.02f, 0.01f),
        CubeSide.Green => new Color(0.22f, 0.65f, 0.45f),
        _ => throw new ArgumentOutOfRangeException(nameof(side)),
    };

    static readonly Color GreyColour = new(0.40f, 0.41f, 0.43f);
    static readonly Color BlackColour = new(0.035f, 0.035f, 0.04f);
    static readonly Color BodyColour = new(0.05f, 0.05f, 0.055f);

    /// <summary>The sticker's name: its colour's name and " (Instance)", as the authoring keys read it.</summary>
    public static string StickerName(CubeSide side) => $"{CubeSides.ColourName(side)} (Instance)";

    /// <summary>The content picture of a side's sticker with its symbol.</summary>
    public static string SymbolPicture(CubeSide side) => SymbolPicturePrefix + CubeSides.ColourName(side);

    /// <summary>A sticker showing its side's colour, with its symbol when the game in force has the option on.</summary>
    public static Material Sticker(CubeSide side) => Sticker(side, SymbolsInForce);

    public static Material Sticker(CubeSide side, bool symbols)
    {
        var m = new Material(StickerName(side), ColourOf(side), ShaderKind.Lit) { Gloss = 0.45f };
        Style(m, side, symbols);
        return m;
    }

    /// <summary>
    /// Shows or hides the symbols on every coloured sticker in the world, so a cube already on screen
    /// follows the option the moment it changes. Blank, hidden and body materials are left alone.
    /// </summary>
    public static void ShowSymbols(Runtime runtime, bool symbols)
    {
        foreach (var renderer in runtime.FindObjectsOfType<MeshRenderer>())
            foreach (var m in renderer.Materials)
                if (SideOfSticker(m.Name) is { } side) Style(m, side, symbols);
    }

    /// <summary>The side a coloured sticker's material name stands for; none for any other material.</summary>
    public static CubeSide? SideOfSticker(string materialName)
    {
        foreach (var side in CubeSides.All)
            if (materialName == StickerName(side)) return side;
        return null;
    }

    // The option of the game now running (its settings model); off where there is none, as in a
    // content check scene opened on its own.
    static bool SymbolsInForce => GameData._instance?.colourBlind ?? false;

    // The picture carries the colour itself, so the material goes white: lighting still shades it.
    static void Style(Material m, CubeSide side, bool symbols)
    {
        m.Color = symbols ? Color.White : ColourOf(side);
        m.MainTexture = symbols ? GameAssets.Picture(SymbolPicture(side)) : null;
    }

    /// <summary>A sticker that shows on the outside but carries no colour in this level.</summary>
    public static Material Blank() => new(Grey, GreyColour, ShaderKind.Lit) { Gloss = 0.3f };

    /// <summary>A sticker place that faces into the cube and is never seen.</summary>
    public static Material Hidden() => new(Black, BlackColour, ShaderKind.Lit) { Gloss = 0.1f };

    /// <summary>The dark plastic of a piece.</summary>
    public static Material PieceBody() => new(Body, BodyColour, ShaderKind.Lit) { Gloss = 0.2f };
}
