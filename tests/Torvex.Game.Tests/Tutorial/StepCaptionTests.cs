using Torvex.Game.Cubes;
using Torvex.LevelBuilder;
using Torvex.LevelBuilder.Tutorials;
using N = Torvex.Game.Cubes.CubeNotation;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>What a tutorial's caption says a turn is for, read off the cube before it and the goal after.</summary>
public class StepCaptionTests
{
    /// <summary>The cube scrambled by <paramref name="scramble"/>, then one quarter turn <paramref name="turn"/>, on the way to the solved cube.</summary>
    [Theory]
    [InlineData("R", "R'", "whole", true, "EN", "Now every side is one colour. Solved!")]
    [InlineData("R", "R'", "top", true, "SP", "Ya está completa la capa blanca de arriba. ¡Resuelto!")]
    [InlineData("R", "R'", "whole", false, "EN", "This lines the blue layer up with its centre.")]
    [InlineData("R", "R'", "whole", false, "GR", "Dieser Zug richtet die blaue Schicht an ihrer Mitte aus.")]
    [InlineData("F", "F'", "top", false, "EN", "This brings 3 pieces into place, the white–green–red corner among them.")]
    [InlineData("M", "M'", "whole", false, "EN", "A middle slice. The centres move, the corners stay. This brings 4 pieces into place, the yellow–red edge among them.")]
    [InlineData("", "U", "whole", false, "EN", "A set-up turn. It makes room for the turns that follow.")]
    [InlineData("", "E", "whole", false, "FR", "Une tranche du milieu. Les centres bougent, les coins restent.")]
    [InlineData("R U", "U'", "corners", false, "EN", "This brings the white–green–red corner and the white–green–orange corner into place.")]
    [InlineData("R U", "U'", "corners", false, "IT", "Questa mossa porta l’angolo bianco-verde-rosso e l’angolo bianco-verde-arancione al loro posto.")]
    [InlineData("R U", "U'", "two", false, "EN", "This brings 5 pieces into place, the white–green–red corner among them.")]
    [InlineData("U R", "R'", "top", false, "EN", "A set-up turn. It makes room for the turns that follow.")]
    [InlineData("U R", "R'", "top", false, "SP", "Un giro de preparación. Deja sitio para los siguientes.")]
    [InlineData("B' M'", "M", "two", false, "EN", "A middle slice. The centres move, the corners stay. This brings the white–red edge into place.")]
    [InlineData("B' M'", "M", "two", false, "GR", "Eine mittlere Schicht. Die Mitten wandern, die Ecken bleiben. Dieser Zug bringt die Kante Weiß-Rot an ihren Platz.")]
    // Notation as the level files hold it: R the blue side, F the red one. Of the top objective
    // only the white layer counts, of the corners objective no edge.
    public void A_turn_is_described_by_what_it_brings_into_place(string scramble, string turn, string objective, bool last, string language, string expected)
    {
        var cube = new CubeModel();
        cube.Apply(scramble);
        var q = N.QuarterTurns(N.Parse(turn)).Single();
        var o = LevelObjectives.Parse(objective);
        var purpose = StepPurposes.Describe(cube, q, new CubeModel(), o, last);
        var said = PurposePhrases.For(language).Say(purpose, o, Phrases.All.First(p => p.Code == language).Solved);
        Assert.Equal(expected, said);
    }

    /// <summary>The one sentence of strategy each tutorial opens with, from its level's solution.</summary>
    [Theory]
    [InlineData(1, "OneTurn")]
    [InlineData(3, "Reverse")]
    [InlineData(34, "SlicesOnly")]
    [InlineData(45, "Plus")]
    [InlineData(46, "UndoThenPlus")]
    [InlineData(50, "Reverse")]
    public void A_tutorial_opens_with_the_strategy_its_turns_call_for(int level, string expected)
    {
        var specs = LevelTable.Parse(File.ReadAllText(Path.Combine(Program.RepoRoot(), "tools", "Torvex.LevelBuilder", "levels.txt")));
        var s = specs[level - 1];
        var turns = N.QuarterTurns(Builder.Solution(s, s.Scrambles[0])).ToList();
        Assert.Equal(expected, StepPurposes.Strategy(turns, s.Objective, Builder.Plain(s.Scrambles[0]).Length > 0).ToString());
    }
}
