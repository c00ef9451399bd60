/*
 * Puts into words why a tutorial turn is made and what the whole tutorial asks for, in five
 * languages. StepPurposes supplies the facts: the Purpose from its Describe goes to Say, which
 * picks a template by kind and fills it, and the StrategyKind from its Strategy goes to the method
 * of that name here. Pieces are named by each language's own Piece function, built on Joined or
 * Listed and a table of colour words. Those tables are static fields that must be filled before
 * All is, and For then finds a language by its code.
 */
using System.Globalization;
using Torvex.Game.Cubes;

namespace Torvex.LevelBuilder.Tutorials;

/// <summary>
/// The sentences that say what a tutorial's step is for, in one language: whole sentences with
/// only colours and counts filled in, each language naming a piece in its own order and agreement.
/// A count never opens a sentence: the sentence leads up to it ("It takes 3 turns."), as a number
/// set first reads as a stray figure.
/// No text holds a colon: the texts files, like the language tables, are read up to the first one.
/// </summary>
sealed record PurposePhrases(
    string Code,
    Dictionary<LevelObjective, string> Complete,
    string LinesUp, Dictionary<CubeSide, string> LayerColours,
    string BringsOne, Func<CubeSide[], string> Piece,
    string BringsTwo, string BringsMany, string SetsUp, string Slice,
    Dictionary<StrategyKind, string> Strategies)
{
    /// <summary>The sentence, or sentences, of one step's purpose.</summary>
    public string Say(Purpose p, LevelObjective objective, string solved)
    {
        // Each arm counts on what StepPurposes.Describe fills in for that kind. Side is set for
        // LinesUp alone, and reading it when null would throw. Pieces holds one entry for
        // BringsOne, two for BringsTwo and just the first piece for BringsMany, whose Count still
        // includes that named piece. With Count 3 and a first piece of white, blue and red,
        // English gives "This brings 3 pieces into place, the white–blue–red corner among them."
        // The last arm is SetsUp, left empty for a middle slice so that the slice sentence stands
        // alone.
        string main = p.Kind switch
        {
            PurposeKind.Complete => Complete[objective] + " " + solved,
            PurposeKind.LinesUp => string.Format(CultureInfo.InvariantCulture, LinesUp, LayerColours[p.Side!.Value]),
            PurposeKind.BringsOne => string.Format(CultureInfo.InvariantCulture, BringsOne, Piece(p.Pieces[0])),
            PurposeKind.BringsTwo => string.Format(CultureInfo.InvariantCulture, BringsTwo, Piece(p.Pieces[0]), Piece(p.Pieces[1])),
            PurposeKind.BringsMany => string.Format(CultureInfo.InvariantCulture, BringsMany, p.Count, Piece(p.Pieces[0])),
            _ => p.Slice ? "" : SetsUp,
        };
        // A middle slice gets its explanation in front of the purpose, except on the final turn,
        // where the completed goal is all that is said. For a slice that brings nothing into place
        // main is empty, and TrimEnd removes the space left after the slice sentence.
        return p.Slice && p.Kind != PurposeKind.Complete ? (Slice + " " + main).TrimEnd() : main;
    }

    /// <summary>
    /// The OneTurn templates have no placeholder, and string.Format ignores the unused count, so
    /// every kind can go through the same call. The others are worded in the plural. Outside the
    /// plus pattern, StepPurposes.Strategy returns OneTurn for a single turn, which keeps a count
    /// of 1 away from them.
    /// </summary>
    public string Strategy(StrategyKind kind, int turns) => string.Format(CultureInfo.InvariantCulture, Strategies[kind], turns);

    /// <summary>
    /// The six parameters are all strings, so a wrong order compiles and shows up only as wrong
    /// colours in the texts. Keep to white, yellow, blue, green, orange, red. A side without an
    /// entry would make the lookups in Say, Joined and Listed throw.
    /// </summary>
    static Dictionary<CubeSide, string> Names(string white, string yellow, string blue, string green, string orange, string red) => new()
    {
        [CubeSide.White] = white, [CubeSide.Yellow] = yellow, [CubeSide.Blue] = blue,
        [CubeSide.Green] = green, [CubeSide.Orange] = orange, [CubeSide.Red] = red,
    };

    /// <summary>
    /// Puts the same separator between all colours, in the order given, which StepPurposes.Colours
    /// starts with white or yellow. White, blue and red with "-" in French give "blanc-bleu-rouge";
    /// an edge has two names and one separator.
    /// </summary>
    static string Joined(CubeSide[] colours, Dictionary<CubeSide, string> names, string between) => string.Join(between, colours.Select(c => names[c]));

    /// <summary>"white, blue and red": the last pair joined by the language's "and".</summary>
    static string Listed(CubeSide[] colours, Dictionary<CubeSide, string> names, string and) =>
        colours.Length == 1 ? names[colours[0]] : string.Join(", ", colours[..^1].Select(c => names[c])) + and + names[colours[^1]];

    /// <summary>
    /// Static fields are initialised in the order they are written, so these tables must stay above
    /// All. Below it, the ones passed directly as LayerColours would be stored as null and LinesUp
    /// would fail later, in Say. English adjectives don't inflect, so this one table serves both
    /// layers and pieces.
    /// </summary>
    static readonly Dictionary<CubeSide, string> En = Names("white", "yellow", "blue", "green", "orange", "red");
    /// <summary>
    /// Feminine forms fit "capa", "arista" and "esquina" alike, so layers and pieces share the
    /// table. A new noun of the other gender would need its own.
    /// </summary>
    static readonly Dictionary<CubeSide, string> SpFeminine = Names("blanca", "amarilla", "azul", "verde", "naranja", "roja");
    /// <summary>
    /// Nouns, for piece names such as "die Ecke Weiß-Blau-Rot". The layer sentence needs inflected
    /// adjectives like "weiße" and so gets a separate table in All.
    /// </summary>
    static readonly Dictionary<CubeSide, string> GrNouns = Names("Weiß", "Gelb", "Blau", "Grün", "Orange", "Rot");
    /// <summary>
    /// Uninflected forms for hyphenated piece names, kept even after the feminine "l’arête". The
    /// layer sentence has to agree with "couche" and takes its own feminine table.
    /// </summary>
    static readonly Dictionary<CubeSide, string> FrBase = Names("blanc", "jaune", "bleu", "vert", "orange", "rouge");
    /// <summary>
    /// Masculine forms agree with "strato", "spigolo" and "angolo", so layers and pieces can share
    /// them.
    /// </summary>
    static readonly Dictionary<CubeSide, string> ItMasculine = Names("bianco", "giallo", "blu", "verde", "arancione", "rosso");

    /// <summary>
    /// Piece calls two colours an edge and anything else a corner, which holds because
    /// StepPurposes.Describe leaves out centres and the core before naming pieces. The article sits
    /// in the template in English ("the {0}") but inside Piece in the other languages, as in "la
    /// esquina blanca, azul y roja"; moving it on one side alone would double or drop it. In
    /// BringsMany {0} is the count and {1} the piece. A new objective or strategy kind needs an
    /// entry in each language, or its lookup throws.
    /// </summary>
    public static readonly PurposePhrases[] All =
    {
        new("EN",
            new()
            {
                [LevelObjective.TopLayer] = "Now the white top layer is complete.",
                [LevelObjective.TwoLayers] = "Now the top two layers are complete.",
                [LevelObjective.WholeCube] = "Now every side is one colour.",
                [LevelObjective.Corners] = "Now every corner is in place.",
                [LevelObjective.PlusPattern] = "Now the plus stands on every side.",
            },
            "This lines the {0} layer up with its centre.", En,
            "This brings the {0} into place.", c => Joined(c, En, "–") + (c.Length == 2 ? " edge" : " corner"),
            "This brings the {0} and the {1} into place.", "This brings {0} pieces into place, the {1} among them.",
            "A set-up turn. It makes room for the turns that follow.",
            "A middle slice. The centres move, the corners stay.",
            new()
            {
                [StrategyKind.OneTurn] = "One turn. Find the layer a quarter turn off and turn it back.",
                [StrategyKind.Reverse] = "It takes {0} turns. Each undoes one turn of the scramble, the last one first.",
                [StrategyKind.SlicesOnly] = "It takes {0} middle-slice turns. The corners never move, so solve against them, not the centres.",
                [StrategyKind.Plus] = "It takes {0} turns. Each middle slice turned twice makes the plus.",
                [StrategyKind.UndoThenPlus] = "It takes {0} turns. First undo the scramble, then turn each middle slice twice to make the plus.",
            }),
        new("SP",
            new()
            {
                [LevelObjective.TopLayer] = "Ya está completa la capa blanca de arriba.",
                [LevelObjective.TwoLayers] = "Ya están completas las dos capas de arriba.",
                [LevelObjective.WholeCube] = "Ya cada cara es de un solo color.",
                [LevelObjective.Corners] = "Ya están todas las esquinas en su sitio.",
                [LevelObjective.PlusPattern] = "Ya está la cruz en cada cara.",
            },
            "Este giro alinea la capa {0} con su centro.", SpFeminine,
            "Este giro lleva {0} a su sitio.", c => (c.Length == 2 ? "la arista " : "la esquina ") + Listed(c, SpFeminine, " y "),
            "Este giro lleva {0} y {1} a su sitio.", "Este giro lleva {0} piezas a su sitio, entre ellas {1}.",
            "Un giro de preparación. Deja sitio para los siguientes.",
            "Es una capa central. Los centros se mueven, las esquinas no.",
            new()
            {
                [StrategyKind.OneTurn] = "Un giro. Busca la capa girada un cuarto y devuélvela.",
                [StrategyKind.Reverse] = "Hacen falta {0} giros. Cada uno deshace un giro de la mezcla, empezando por el último.",
                [StrategyKind.SlicesOnly] = "Hacen falta {0} giros de capas centrales. Las esquinas no se mueven, así que guíate por ellas y no por los centros.",
                [StrategyKind.Plus] = "Hacen falta {0} giros. Cada capa central girada dos veces forma la cruz.",
                [StrategyKind.UndoThenPlus] = "Hacen falta {0} giros. Primero deshaz la mezcla, luego gira dos veces cada capa central para formar la cruz.",
            }),
        new("GR",
            new()
            {
                [LevelObjective.TopLayer] = "Jetzt ist die weiße obere Schicht fertig.",
                [LevelObjective.TwoLayers] = "Jetzt sind die oberen zwei Schichten fertig.",
                [LevelObjective.WholeCube] = "Jetzt ist jede Seite einfarbig.",
                [LevelObjective.Corners] = "Jetzt sitzen alle Ecken an ihrem Platz.",
                [LevelObjective.PlusPattern] = "Jetzt steht das Plus auf jeder Seite.",
            },
            "Dieser Zug richtet die {0} Schicht an ihrer Mitte aus.", Names("weiße", "gelbe", "blaue", "grüne", "orangefarbene", "rote"),
            "Dieser Zug bringt {0} an ihren Platz.", c => (c.Length == 2 ? "die Kante " : "die Ecke ") + Joined(c, GrNouns, "-"),
            "Dieser Zug bringt {0} und {1} an ihren Platz.", "Dieser Zug bringt {0} Steine an ihren Platz, darunter {1}.",
            "Ein Vorbereitungszug. Er schafft Platz für die nächsten Züge.",
            "Eine mittlere Schicht. Die Mitten wandern, die Ecken bleiben.",
            new()
            {
                [StrategyKind.OneTurn] = "Ein Zug. Such die Schicht, die um eine Vierteldrehung verdreht ist, und dreh sie zurück.",
                [StrategyKind.Reverse] = "Du brauchst {0} Züge. Jeder macht einen Zug des Verdrehens rückgängig, den letzten zuerst.",
                [StrategyKind.SlicesOnly] = "Du brauchst {0} Züge der mittleren Schichten. Die Ecken bewegen sich nie, richte dich nach ihnen, nicht nach den Mitten.",
                [StrategyKind.Plus] = "Du brauchst {0} Züge. Jede mittlere Schicht zweimal gedreht ergibt das Plus.",
                [StrategyKind.UndoThenPlus] = "Du brauchst {0} Züge. Erst das Verdrehen rückgängig machen, dann jede mittlere Schicht zweimal drehen für das Plus.",
            }),
        new("FR",
            new()
            {
                [LevelObjective.TopLayer] = "La couche blanche du haut est terminée.",
                [LevelObjective.TwoLayers] = "Les deux couches du haut sont terminées.",
                [LevelObjective.WholeCube] = "Chaque face est maintenant d’une seule couleur.",
                [LevelObjective.Corners] = "Tous les coins sont en place.",
                [LevelObjective.PlusPattern] = "La croix est sur chaque face.",
            },
            "Ce mouvement aligne la couche {0} sur son centre.", Names("blanche", "jaune", "bleue", "verte", "orange", "rouge"),
            "Ce mouvement met {0} en place.", c => (c.Length == 2 ? "l’arête " : "le coin ") + Joined(c, FrBase, "-"),
            "Ce mouvement met {0} et {1} en place.", "Ce mouvement met {0} pièces en place, dont {1}.",
            "Un mouvement de préparation. Il fait de la place pour les suivants.",
            "Une tranche du milieu. Les centres bougent, les coins restent.",
            new()
            {
                [StrategyKind.OneTurn] = "Un seul mouvement. Trouve la couche tournée d’un quart et remets-la.",
                [StrategyKind.Reverse] = "Cela prend {0} mouvements. Chacun défait un mouvement du mélange, le dernier d’abord.",
                [StrategyKind.SlicesOnly] = "Cela prend {0} mouvements de tranches du milieu. Les coins ne bougent jamais, repère-toi sur eux, pas sur les centres.",
                [StrategyKind.Plus] = "Cela prend {0} mouvements. Chaque tranche du milieu tournée deux fois forme la croix.",
                [StrategyKind.UndoThenPlus] = "Cela prend {0} mouvements. Défais d’abord le mélange, puis tourne deux fois chaque tranche du milieu pour la croix.",
            }),
        new("IT",
            new()
            {
                [LevelObjective.TopLayer] = "Ora lo strato bianco in alto è completo.",
                [LevelObjective.TwoLayers] = "Ora i due strati in alto sono completi.",
                [LevelObjective.WholeCube] = "Ora ogni faccia è di un solo colore.",
                [LevelObjective.Corners] = "Ora ogni angolo è al suo posto.",
                [LevelObjective.PlusPattern] = "Ora la croce è su ogni faccia.",
            },
            "Questa mossa allinea lo strato {0} al suo centro.", ItMasculine,
            "Questa mossa porta {0} al suo posto.", c => (c.Length == 2 ? "lo spigolo " : "l’angolo ") + Joined(c, ItMasculine, "-"),
            "Questa mossa porta {0} e {1} al loro posto.", "Questa mossa porta {0} pezzi al loro posto, tra cui {1}.",
            "Una mossa di preparazione. Fa spazio alle mosse seguenti.",
            "Uno strato centrale. I centri si spostano, gli angoli restano.",
            new()
            {
                [StrategyKind.OneTurn] = "Una mossa. Trova lo strato girato di un quarto e rimettilo.",
                [StrategyKind.Reverse] = "Servono {0} mosse. Ognuna annulla una mossa della mescolata, partendo dall’ultima.",
                [StrategyKind.SlicesOnly] = "Servono {0} mosse di strati centrali. Gli angoli non si muovono mai, orientati su di loro, non sui centri.",
                [StrategyKind.Plus] = "Servono {0} mosse. Ogni strato centrale girato due volte forma la croce.",
                [StrategyKind.UndoThenPlus] = "Servono {0} mosse. Prima annulla la mescolata, poi gira due volte ogni strato centrale per la croce.",
            }),
    };

    /// <summary>
    /// The match is exact and case-sensitive, and First throws when no language has the code. The
    /// codes are the ones Phrases uses, so German is "GR" and Spanish "SP"; asking for "DE" or "ES"
    /// fails.
    /// </summary>
    public static PurposePhrases For(string code) => All.First(p => p.Code == code);
}
