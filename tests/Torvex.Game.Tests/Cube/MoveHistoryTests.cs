using Torvex.Game.Cubes;

namespace Torvex.Game.Tests.Cubes;

/// <summary>Undo, redo and the move counter, played on the real animated cube through its queue.</summary>
public class MoveHistoryTests
{
    /// <summary>Plays a line of notation, "undo" and "redo" through the runner's queue, as the keys do.</summary>
    static void Play(CubeRig rig, string line)
    {
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool queued = word switch
            {
                "undo" => rig.Cube.EnqueueUndo(),
                "redo" => rig.Cube.EnqueueRedo(),
                _ => Enqueue(rig, CubeNotation.Parse(word)[0]),
            };
            Assert.True(queued);
            rig.Settle();
        }
    }

    static bool Enqueue(CubeRig rig, Move m) =>
        rig.Cube.Enqueue(CubeNotation.QuarterTurns(m).ToArray(), m.IsWholeCube ? TurnOrigin.View : TurnOrigin.Play);

    [Theory]
    [InlineData("R U R'", 3)]
    [InlineData("R R'", 0)]
    [InlineData("R U U' R'", 0)]
    [InlineData("R2", 2)]
    [InlineData("R2 R'", 1)]
    [InlineData("R R R R", 4)]
    [InlineData("R U undo", 1)]
    [InlineData("R U undo redo", 2)]
    [InlineData("R undo undo undo", 0)]
    [InlineData("R U undo L redo", 2)]
    [InlineData("x y z", 0)]
    [InlineData("R x U y'", 2)]
    // The right layer keeps its pieces through x, so R' there still cancels R; after y it is another layer.
    [InlineData("R x R'", 0)]
    [InlineData("R y R'", 2)]
    [InlineData("M E S M'", 4)]
    public void The_counter_counts_the_quarter_turns_that_stand(string line, int moves)
    {
        var rig = new CubeRig();
        Play(rig, line);
        Assert.Equal(moves, rig.Cube.Moves.Count);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Undoing_a_random_sequence_returns_to_the_start_placement(int seed, bool withWholeCubeTurns)
    {
        var rig = new CubeRig();
        var random = new Random(seed);
        var letters = withWholeCubeTurns ? CubeNotation.Letters : "RLUDFBMES";
        var held = new CubeModel();
        int made = 0;
        for (int i = 0; i < 14; i++)
        {
            var m = new Move(letters[random.Next(letters.Length)], random.Next(1, 4));
            Assert.True(Enqueue(rig, m));
            rig.Settle();
            if (m.IsWholeCube) held.Apply(new[] { m });
            made++;
        }
        Assert.True(rig.Cube.Moves.Count > 0);

        // Undo everything, asking as fast as the queue takes it.
        int asked = 0;
        while (rig.Cube.Moves.Count > 0 || rig.Cube.IsBusy)
        {
            if (rig.Cube.Moves.Count > rig.Cube.QueuedRequests && rig.Cube.EnqueueUndo()) asked++;
            rig.Host.Frames(1);
            Assert.True(asked < 200);
        }
        // Back at the start, held however the whole-cube turns left it; undo goes no further.
        rig.AssertMatches(held, $"seed {seed}");
        Assert.True(rig.Cube.EnqueueUndo());
        rig.Settle();
        rig.AssertMatches(held, $"seed {seed}, one undo too many");
        Assert.NotNull(rig.Cube.Moves.NextRedo);
    }

    [Fact]
    public void A_new_placement_clears_what_could_be_undone()
    {
        var rig = new CubeRig();
        Play(rig, "R U");
        rig.Cube.CuveSetSol(new CubeModel().ToCubeSol());
        Assert.Equal(0, rig.Cube.Moves.Count);
        Assert.Null(rig.Cube.Moves.NextUndo);
    }
}
