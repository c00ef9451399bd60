/*
 * Checks how the cube controller starts, runs and settles a single layer turn, and how it places a
 * whole cube at once. Most tests start a turn on a CubeRig, run frames until it settles, make the
 * same quarter turn on an exact CubeModel and compare the two piece by piece. The rest look inside
 * a running turn, or count the sounds, ends and wins that TestCube records. A win needs an
 * accepted solution to be set before the turn ends.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Tests.Flow;
using Torvex.Notation;

namespace Torvex.Game.Tests.Cubes;

public class LayerTurnTests
{
    /// <summary>Every layer of the cube: axis, grid coordinate, and a piece of that layer that is not its pivot.</summary>
    public static TheoryData<char, int, float> Layers()
    {
        var data = new TheoryData<char, int, float>();
        // Three axes, three layers and two directions make 18 cases. The last value is the signed
        // drag distance, and CornerOf finds the piece to press.
        foreach (var axis in "xyz")
        foreach (var layer in new[] { -1, 0, 1 })
        foreach (var dif in new[] { 0.4f, -0.4f })
            data.Add(axis, layer, dif);
        return data;
    }

    /// <summary>
    /// For the outer layers this is a corner; for layer 0 it is an edge, such as (0, 1, -1) on the
    /// x axis.
    /// </summary>
    static int CornerOf(char axis, int layer) => axis switch
    {
        // A piece off the axis in that layer, so the layer is found from something other than its pivot.
        'x' => CubeAssembly.PieceIndex(layer, 1, -1),
        'y' => CubeAssembly.PieceIndex(1, layer, -1),
        _ => CubeAssembly.PieceIndex(-1, 1, layer),
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_turned_four_times_the_same_way_comes_home_and_each_quarter_matches_the_exact_cube(char axis, int layer, float dif)
    {
        var rig = new CubeRig();
        var model = new CubeModel();
        for (int k = 1; k <= 4; k++)
        {
            rig.Turn(axis, dif, CornerOf(axis, layer));
            model.Apply(new QuarterTurn(axis, layer, Math.Sign(dif)));
            // Compared after each quarter, because four equal turns come home even if each goes
            // the wrong way.
            rig.AssertMatches(model, $"after {k} quarter turns");
        }
        Assert.True(model.IsSolved);
        Assert.Equal(4, rig.Cube.Ends);
    }

    /// <summary>
    /// Only a distance above zero turns forwards, however small: 1e-6 gives +1, while 0 and
    /// negative zero both give -1.
    /// </summary>
    public static TheoryData<float, int> Distances => new()
    {
        { 0f, -1 }, { -0f, -1 }, { -0.3f, -1 }, { 1e-6f, 1 }, { 0.3f, 1 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_sign_of_the_distance_picks_the_direction_and_no_distance_turns_backwards(float dif, int sign)
    {
        var rig = new CubeRig();
        rig.Turn('y', dif, CubeAssembly.PieceIndex(1, 1, 1));
        var model = new CubeModel();
        model.Apply(new QuarterTurn('y', 1, sign));
        rig.AssertMatches(model);
    }

    [Fact]
    public void Pressing_a_middle_piece_turns_the_middle_slice_about_the_core()
    {
        var rig = new CubeRig();
        var pressed = rig.Piece(CubeAssembly.PieceIndex(0, 1, -1));
        rig.Cube.RotateCube('x', 1, pressed);

        var layer = rig.Cube._rotationCubes;
        // The core, piece 13, is the pivot of a middle slice and comes first in the layer. The
        // other eight hang under it while the turn runs, so rotating the core carries them along.
        Assert.Same(rig.Piece(13), layer[0]);
        Assert.True(rig.Piece(13).inCubeRotation);
        Assert.Equal(CubeControllerBase.CUBE_FACE, layer.Length);
        Assert.All(layer, c => Assert.Equal(0f, c!.Transform.Position.X, 3));
        Assert.All(layer.Skip(1), c => Assert.Same(rig.Piece(13).Transform, c!.Transform.Parent));
        Assert.Equal(9, layer.Distinct().Count());

        rig.Settle();
        // Settling must clear the mark on each piece; AssertMatches then also checks that the
        // pieces are back under the cube root.
        Assert.All(rig.Cube._cube, c => Assert.False(c.inCubeRotation));
        var model = new CubeModel();
        model.Apply(new QuarterTurn('x', 0, 1));
        rig.AssertMatches(model);
    }

    [Fact]
    public void A_turn_lasts_the_frames_its_speed_gives_blends_linearly_and_shows_its_exact_end_on_the_last_frame()
    {
        var rig = new CubeRig();
        var corner = rig.Piece(CubeAssembly.PieceIndex(1, 1, -1)).Transform;
        rig.Cube.RotateCube('x', 1, corner.GameObject.GetComponent<Cube>());

        // 4 per second at 60 frames per second: after 15 frames the progress is exactly 1, which is
        // not past the end, so the 16th frame ends the turn.
        rig.Host.Frames(4);
        // Normalised linear blend at t = 4/15: the angle lags the 24 degrees an even-speed blend would give.
        float t = 4f / 15f, h = MathF.Sqrt(0.5f);
        // A quarter turn ends at the quaternion (h, 0, 0, h). Blended from the identity, x is t *
        // h and w is 1 - t + t * h, here about 0.189 and 0.922, which gives about 23.1 degrees.
        float expected = 2 * MathF.Atan2(t * h, 1 - t + t * h) * 180 / MathF.PI;
        // A quaternion and its negative are the same rotation, hence the absolute value. The clamp
        // keeps a W rounded just above 1 from making Acos return NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(rig.Piece(22).Transform.Rotation.W), 0, 1)) * 180 / MathF.PI;
        Assert.Equal(expected, angle, 2);
        Assert.NotEqual(24f, angle, 1);

        rig.Host.Frames(11);
        Assert.True(rig.Cube.IsTurning);
        // R carries the corner from (1, 1, -1) to (1, 1, 1). After 4 + 11 = 15 frames the turn
        // still runs and the corner is not yet exactly there.
        Assert.NotEqual(new Vector3(1, 1, 1), corner.Position);

        rig.Host.Frames(1);
        Assert.False(rig.Cube.IsTurning);
        Assert.Equal(new Vector3(1, 1, 1), corner.Position); // exactly, not nearly
        Assert.Equal(Euler.ToQuaternion(90, 0, 0), corner.Rotation);
        var model = new CubeModel();
        model.Apply("R");
        rig.AssertMatches(model);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_turn_asked_for_while_one_runs_is_dropped_but_still_sounds_outside_authoring(bool pruebas, int sounds)
    {
        var rig = new CubeRig();
        rig.Cube.pruebas = pruebas;
        rig.Cube.RotateCube('y', 1, rig.Piece(16));
        rig.Host.Frames(3);
        // Asked for three frames into the first turn. Only the top may move, so one end is
        // counted, yet outside authoring both requests sound.
        rig.Cube.RotateCube('x', 1, rig.Piece(22));
        rig.Settle();

        Assert.Equal(sounds, rig.Cube.Sounds);
        Assert.Equal(1, rig.Cube.Ends);
        var model = new CubeModel();
        model.Apply("U");
        rig.AssertMatches(model);
    }

    /// <summary>A cube controller left with the game's own turn sound.</summary>
    sealed class VoicedCube : CubeControllerBase { }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Turns_ask_the_directors_effect_player_for_their_sound(bool pruebas, int played)
    {
        var world = new FlowWorld();
        var sounds = world.Gm.soundControlelr!;
        // Two effects are given, with the turn's second, so the right clip is heard only if it is
        // picked by its name, not its place.
        sounds.audios = new[] { new AudioFile("gamewin", new AudioClip("win", "audio/win.wav", 1)), new AudioFile("cubo", new AudioClip("turn", "audio/cubo.wav", 0.2f)) };
        var cube = CubeAssembly.Create<VoicedCube>(world.Rt);
        cube.pruebas = pruebas;
        world.Host.Frames(1);

        cube.RotateCube('y', 1, cube._cube[16]);
        world.Host.Frames(20);

        var audio = (Torvex.Engine.Services.SilentAudio)world.Host.Services.Audio;
        Assert.Equal(played, audio.Played.Count(p => p.Clip == "turn"));
        Assert.Empty(world.Host.Log.Errors);
    }

    [Fact]
    public void An_unknown_axis_logs_and_settles_the_middle_layer_unturned()
    {
        var rig = new CubeRig();
        rig.AcceptSolved();
        rig.Turn('w', 1, 0);

        Assert.Contains("axi error", rig.Host.Log.Errors);
        // The turn still ends and is still checked: nothing has moved, so the cube matches the
        // accepted solution and counts as won.
        Assert.Equal(1, rig.Cube.Wins);
        rig.AssertMatches(new CubeModel());
    }

    [Fact]
    public void A_solved_placement_is_not_won_until_a_turn_ends_on_it()
    {
        var rig = new CubeRig();
        rig.AcceptSolved();
        rig.Cube.CuveSetSol(new CubeModel().ToCubeSol());
        // Thirty frames pass with a solved cube and no end is reported, since the check for a win
        // belongs to the end of a turn.
        rig.Host.Frames(30);
        Assert.Equal(0, rig.Cube.Ends);

        rig.Play("R");
        Assert.Equal(0, rig.Cube.Wins);
        rig.Play("R'");
        Assert.Equal((2, 1), (rig.Cube.Ends, rig.Cube.Wins));
    }

    [Fact]
    public void Placing_puts_piece_i_by_entry_i_whatever_its_id_and_takes_over_a_turn_half_done()
    {
        var rig = new CubeRig();
        var scrambled = new CubeModel();
        scrambled.Apply("R U F' L2 D B' M E' S");
        var sol = scrambled.ToCubeSol();
        // Reverses the ids, so 0 becomes 26 and 26 becomes 0. Placing by id instead of by list
        // position would put the pieces elsewhere.
        foreach (CubeSit s in sol.cube!) s.id = 26 - s.id;

        rig.Cube.RotateCube('z', 1, rig.Piece(14));
        // Seven of the turn's sixteen frames, so the placement arrives while the layer is still
        // under its pivot.
        rig.Host.Frames(7);
        rig.Cube.CuveSetSol(sol);

        Assert.False(rig.Cube.IsTurning);
        Assert.All(rig.Cube._cube, c => Assert.False(c.inCubeRotation));
        rig.AssertMatches(scrambled);
        // Longer than the nine frames the turn had left; the abandoned turn must not report an end
        // later.
        rig.Host.Frames(20);
        Assert.Equal(0, rig.Cube.Ends);
    }

    [Fact]
    public void A_placement_short_of_pieces_is_refused_and_moves_nothing()
    {
        var rig = new CubeRig();
        var moved = new CubeModel();
        moved.Apply("R");
        var sol = moved.ToCubeSol();
        // Leaves 26 entries for 27 pieces. The placement differs from the solved cube by R, so
        // even a partly applied one would show in the final comparison.
        sol.cube!.RemoveAt(26);

        rig.Cube.CuveSetSol(sol);
        rig.Cube.CuveSetSol(new CubeSol());

        Assert.Equal(2, rig.Host.Log.Errors.Count(e => e.StartsWith("CuveSetSol", StringComparison.Ordinal)));
        rig.AssertMatches(new CubeModel());
    }
}
