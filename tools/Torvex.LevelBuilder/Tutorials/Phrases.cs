/*
 * Turns the steps of a cube tutorial into sentences in five languages, picking words by index from
 * the lists each language carries. One instance is one language, and All holds the ready-made set.
 * Goal gives the opening text, Drag a layer turn and Orbit a turn of the whole cube. The strategy
 * and purpose texts come in as finished sentences, of the kind PurposePhrases builds, and are only
 * appended. The methods keep no state between calls, so what they say depends on their arguments
 * and on the order of the words in each list, which must be the same in every language.
 */
using System.Globalization;
using Torvex.Game.Cubes;

namespace Torvex.LevelBuilder.Tutorials;

/// <summary>Where a drag is made, as the player sees it.</summary>
enum ScreenSide { Left, Right }

/// <summary>Which way a drag goes on the screen.</summary>
enum ScreenWay { Left, Right, Up, Down }

/// <summary>
/// The tutorial texts of one language. Whole sentences per case, with only positions, ways and
/// colours filled in, so each language keeps its own word order and agreement. No text holds a
/// colon: the texts files, like the language tables, are read up to the first one.
/// </summary>
sealed record Phrases(
    string Code,
    Dictionary<LevelObjective, string> Goals,
    string Row, string[] RowPositions, string[] RowWays,
    string Column, string[] ColumnPositions, string[] Sides, string[] ColumnWays,
    string[] Orbits, string Solved)
{
    /// <summary>The first case: the goal, then the tutorial's one sentence of strategy.</summary>
    public string Goal(LevelObjective objective, string strategy) => Goals[objective] + " " + strategy;

    /// <summary>A row (position 0 top … 2 bottom) dragged left or right, or a column (0 left … 2 right) of a side dragged up or down, then what the turn is for.</summary>
    public string Drag(bool row, ScreenSide side, int position, ScreenWay way, string purpose)
    {
        // A row ignores the side, as a row drag reads the same from either one. Only Left and Up
        // are tested, and whatever else comes in takes the second word, so the caller must pair a
        // row with Left or Right and a column with Up or Down. The cast relies on ScreenSide.Left
        // being 0, and a position outside 0 to 2 throws. In English, a column at position 2 of the
        // left side dragged Up becomes "Drag the right column of the left side up.", and a row at
        // position 0 dragged Right becomes "Drag the top row to the right."
        var first = row
            ? string.Format(CultureInfo.InvariantCulture, Row, RowPositions[position], RowWays[way == ScreenWay.Left ? 0 : 1])
            : string.Format(CultureInfo.InvariantCulture, Column, ColumnPositions[position], Sides[(int)side], ColumnWays[way == ScreenWay.Up ? 0 : 1]);
        // The purpose is joined on after formatting instead of being a placeholder in the
        // template, so braces in it would be printed as they are and each language's sentence
        // stays complete without it. The template already ends in a full stop, so a single space
        // is enough between the two. An empty purpose would leave that space at the end, as
        // nothing is trimmed here.
        return first + " " + purpose;
    }

    /// <summary>An orbit: 0 right, 1 left (horizontal swipes), 2 up, 3 down (vertical swipes at the left).</summary>
    public string Orbit(int kind) => Orbits[kind];

    /// <summary>
    /// Arguments go by position and many share a type, so swapped lists still compile. Lists run
    /// top to bottom, left to right, left before right and up before down; orbits run right, left,
    /// up, down. The words are inflected for their own slot, so change a template together with its
    /// lists. German needs "linke" for the column but "linken" for the side, giving "Zieh die linke
    /// Spalte der rechten Seite nach oben.", and Italian keeps the article in "l’alto". Goal throws
    /// for an objective without an entry, so a new one needs a sentence in every language.
    /// </summary>
    public static readonly Phrases[] All =
    {
        new("EN",
            new()
            {
                [LevelObjective.TopLayer] = "The goal is the white top layer, each side's top row in one colour.",
                [LevelObjective.TwoLayers] = "The goal is the top two layers, white on top and the middle ring in place.",
                [LevelObjective.WholeCube] = "The goal is the whole cube, every side in one colour.",
                [LevelObjective.Corners] = "The goal is every corner in place, matching the centres beside it.",
                [LevelObjective.PlusPattern] = "The goal is the plus pattern, a plus in its centre's colour on every side.",
            },
            "Drag the {0} row to the {1}.", new[] { "top", "middle", "bottom" }, new[] { "left", "right" },
            "Drag the {0} column of the {1} side {2}.", new[] { "left", "middle", "right" }, new[] { "left", "right" }, new[] { "up", "down" },
            new[]
            {
                "Swipe right beside the cube to turn the whole cube right.",
                "Swipe left beside the cube to turn the whole cube left.",
                "Swipe up at the left, beside the cube, to roll the whole cube up.",
                "Swipe down at the left, beside the cube, to roll the whole cube down.",
            },
            "Solved!"),
        new("SP",
            new()
            {
                [LevelObjective.TopLayer] = "El objetivo es la capa blanca de arriba, con la fila superior de cada cara de un solo color.",
                [LevelObjective.TwoLayers] = "El objetivo son las dos capas de arriba, el blanco arriba y el anillo central en su sitio.",
                [LevelObjective.WholeCube] = "El objetivo es el cubo entero, cada cara de un solo color.",
                [LevelObjective.Corners] = "El objetivo es cada esquina en su sitio, a juego con los centros de al lado.",
                [LevelObjective.PlusPattern] = "El objetivo es el dibujo de cruces, una cruz del color del centro en cada cara.",
            },
            "Arrastra la fila {0} hacia la {1}.", new[] { "superior", "central", "inferior" }, new[] { "izquierda", "derecha" },
            "Arrastra la columna {0} de la cara {1} hacia {2}.", new[] { "izquierda", "central", "derecha" }, new[] { "izquierda", "derecha" }, new[] { "arriba", "abajo" },
            new[]
            {
                "Desliza a la derecha junto al cubo para girar todo el cubo a la derecha.",
                "Desliza a la izquierda junto al cubo para girar todo el cubo a la izquierda.",
                "Desliza hacia arriba a la izquierda del cubo para volcarlo hacia arriba.",
                "Desliza hacia abajo a la izquierda del cubo para volcarlo hacia abajo.",
            },
            "¡Resuelto!"),
        new("GR",
            new()
            {
                [LevelObjective.TopLayer] = "Ziel ist die weiße obere Schicht, jede Seite oben in einer Farbe.",
                [LevelObjective.TwoLayers] = "Ziel sind die oberen zwei Schichten, Weiß oben und der mittlere Ring an seinem Platz.",
                [LevelObjective.WholeCube] = "Ziel ist der ganze Würfel, jede Seite in einer Farbe.",
                [LevelObjective.Corners] = "Ziel sind alle Ecken an ihrem Platz, passend zu den Mitten daneben.",
                [LevelObjective.PlusPattern] = "Ziel ist das Plusmuster, auf jeder Seite ein Plus in der Farbe ihrer Mitte.",
            },
            "Zieh die {0} Reihe nach {1}.", new[] { "obere", "mittlere", "untere" }, new[] { "links", "rechts" },
            "Zieh die {0} Spalte der {1} Seite nach {2}.", new[] { "linke", "mittlere", "rechte" }, new[] { "linken", "rechten" }, new[] { "oben", "unten" },
            new[]
            {
                "Wisch neben dem Würfel nach rechts, dann dreht sich der ganze Würfel nach rechts.",
                "Wisch neben dem Würfel nach links, dann dreht sich der ganze Würfel nach links.",
                "Wisch links neben dem Würfel nach oben, dann kippt der ganze Würfel nach oben.",
                "Wisch links neben dem Würfel nach unten, dann kippt der ganze Würfel nach unten.",
            },
            "Gelöst!"),
        new("FR",
            new()
            {
                [LevelObjective.TopLayer] = "Il faut faire la couche blanche du haut, la rangée du haut de chaque face d’une seule couleur.",
                [LevelObjective.TwoLayers] = "Il faut faire les deux couches du haut, le blanc en haut et la couronne du milieu en place.",
                [LevelObjective.WholeCube] = "Il faut faire le cube entier, chaque face d’une seule couleur.",
                [LevelObjective.Corners] = "Il faut mettre chaque coin en place, assorti aux centres voisins.",
                [LevelObjective.PlusPattern] = "Il faut faire le motif en croix, une croix de la couleur du centre sur chaque face.",
            },
            "Fais glisser la rangée {0} vers la {1}.", new[] { "du haut", "du milieu", "du bas" }, new[] { "gauche", "droite" },
            "Fais glisser la colonne {0} de la face {1} vers le {2}.", new[] { "de gauche", "du milieu", "de droite" }, new[] { "gauche", "droite" }, new[] { "haut", "bas" },
            new[]
            {
                "Glisse vers la droite à côté du cube pour tourner tout le cube vers la droite.",
                "Glisse vers la gauche à côté du cube pour tourner tout le cube vers la gauche.",
                "Glisse vers le haut à gauche du cube pour le basculer vers le haut.",
                "Glisse vers le bas à gauche du cube pour le basculer vers le bas.",
            },
            "Résolu !"),
        new("IT",
            new()
            {
                [LevelObjective.TopLayer] = "L’obiettivo è lo strato bianco in alto, con la riga alta di ogni faccia di un solo colore.",
                [LevelObjective.TwoLayers] = "L’obiettivo sono i due strati in alto, il bianco sopra e l’anello centrale al suo posto.",
                [LevelObjective.WholeCube] = "L’obiettivo è il cubo intero, ogni faccia di un solo colore.",
                [LevelObjective.Corners] = "L’obiettivo è ogni angolo al suo posto, abbinato ai centri vicini.",
                [LevelObjective.PlusPattern] = "L’obiettivo è il motivo a croce, una croce del colore del centro su ogni faccia.",
            },
            "Trascina la riga {0} verso {1}.", new[] { "in alto", "centrale", "in basso" }, new[] { "sinistra", "destra" },
            "Trascina la colonna {0} della faccia {1} verso {2}.", new[] { "sinistra", "centrale", "destra" }, new[] { "sinistra", "destra" }, new[] { "l’alto", "il basso" },
            new[]
            {
                "Scorri a destra accanto al cubo per girare tutto il cubo a destra.",
                "Scorri a sinistra accanto al cubo per girare tutto il cubo a sinistra.",
                "Scorri in alto a sinistra del cubo per ribaltarlo in alto.",
                "Scorri in basso a sinistra del cubo per ribaltarlo in basso.",
            },
            "Risolto!"),
    };
}
