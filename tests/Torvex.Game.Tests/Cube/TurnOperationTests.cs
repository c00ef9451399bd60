/*
 * Checks how a drag becomes a layer turn, against two hand-written tables. The first gives each
 * operation's axis and sign for a horizontal and a vertical drag and is tested by calling the
 * controller's methods by name; the second gives the comparison that chooses between the two calls
 * and is tested on TurnTable without a cube. A third test goes the whole way, from a pressed side
 * and a camera pivot through TurnFromDrag to the settled pieces. Expected turns are built as
 * QuarterTurn values and applied to a CubeModel.
 */
using System.Numerics;
using System.Reflection;
using Torvex.Game.Cubes;
using Torvex.Notation;

namespace Torvex.Game.Tests.Cubes;

public class TurnOperationTests
{
    // The gesture contract: per colour and camera group, for index 0–3, the call a horizontal drag
    // makes, then the one a vertical drag makes ("+z" is axis z with the drag's distance, "−x" is
    // axis x with minus the distance). Kept in the table's own layout so it can be checked by eye.
    const string Table = """
        | White, Up | −z / +x | +x / +z | +z / −x | −x / −z |
        | White, Fo | −x / −z | −z / +x | +x / +z | +z / −x |
        | White, Ri | −z / +x | +x / +z | +z / −x | −x / −z |
        | Orange, Up | −x / +y | −y / −x | +x / −y | +y / +x |
        | Orange, Fo | −x / +y | −y / −x | +x / −y | +y / +x |
        | Orange, Ri | −z / +x | +x / +z | +z / −x | −x / −z |
        | Blue, Up | +z / +y | −y / +z | −z / −y | +y / −z |
        | Blue, Fo | −y / +z | −z / −y | +y / −z | +z / +y |
        | Blue, Ri | −y / +z | −z / −y | +y / −z | +z / +y |
        | Yellow, Up | +z / +x | −x / +z | −z / −x | +x / −z |
        | Yellow, Fo | −x / +z | −z / −x | +x / −z | +z / +x |
        | Yellow, Ri | +z / +x | −x / +z | −z / −x | +x / −z |
        | Red, Up | −y / +x | +x / +y | +y / −x | −x / −y |
        | Red, Fo | −x / −y | −y / +x | +x / +y | +y / −x |
        | Red, Ri | −y / +x | +x / +y | +y / −x | −x / −y |
        | Green, Up | −z / +y | +y / +z | +z / −y | −y / −z |
        | Green, Fo | −y / −z | −z / +y | +y / +z | +z / −y |
        | Green, Ri | −z / +y | +y / +z | +z / −y | −y / −z |
        """;

    /// <summary>
    /// Each of the 18 table rows becomes one case, covering the four operations that share a colour
    /// and camera group.
    /// </summary>
    public static TheoryData<string, string> Rows()
    {
        var data = new TheoryData<string, string>();
        foreach (var line in Table.Split('\n'))
        {
            // The outer bars are trimmed first so that Split yields no empty cells at the ends:
            // five remain, the name and four calls.
            var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            // "White, Up" becomes "WhiteUp", the middle of the method name, and the four calls
            // travel as one string joined by bars.
            data.Add(cells[0].Replace(", ", ""), string.Join("|", cells.Skip(1)));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_operation_turns_the_pressed_layer_about_its_axis_in_its_direction(string name, string cells)
    {
        var calls = cells.Split('|');
        Assert.Equal(4, calls.Length);
        for (int index = 0; index < 4; index++)
        {
            // The exact parameter types are given so that another overload of the same name is
            // neither picked nor makes the lookup ambiguous.
            var op = typeof(CubeControllerBase).GetMethod($"RotateCube{name}{index}", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(float), typeof(bool) });
            Assert.True(op != null, $"RotateCube{name}{index}(float, bool) is missing");
            var halves = calls[index].Split('/');
            foreach (var horizontal in new[] { true, false })
            {
                var call = halves[horizontal ? 0 : 1].Trim();
                // The table writes minus as the typographic sign, not the hyphen, so only '+' is
                // compared and any other sign counts as minus. It is still one character, which
                // keeps the axis at index 1.
                int sign = call[0] == '+' ? 1 : -1;
                char axis = call[1];
                foreach (var dif in new[] { 0.3f, -0.3f })
                {
                    // Pressing a corner: its coordinate on whichever axis turns picks an outer layer.
                    var rig = new CubeRig();
                    // The corner (1, -1, 1) puts a turn about x or z in layer 1 and a turn about y
                    // in layer -1.
                    var pressed = CubeAssembly.PieceIndex(1, -1, 1);
                    // The operations take no piece as argument; they read the pressed one from
                    // this field, so it must be set before the call.
                    rig.Cube._pressCube = rig.Piece(pressed);
                    op!.Invoke(rig.Cube, new object[] { dif, horizontal });
                    rig.Settle();

                    var model = new CubeModel();
                    // The model is still unturned, so Position gives the corner's home coordinate
                    // on the axis. For "−z" with a drag of -0.3 the two signs cancel: +1 about z
                    // in layer 1.
                    model.Apply(new QuarterTurn(axis, model.Position(pressed)[axis], sign * Math.Sign(dif)));
                    rig.AssertMatches(model, $"RotateCube{name}{index}({dif}, {horizontal})");
                }
            }
        }
    }

    // The same operations as a replayed script reaches them, with the drag as (difX, difY): the
    // test that decides between the two calls, the call when it holds, the call otherwise ("+xY" is
    // axis x by difY, "-zX" axis z by minus difX). The test's own sense settles a drag of equal
    // sides, which is what the recorded scripts depend on.
    const string DragTable = """
        WhiteUp0 < +xY -zX
        WhiteUp1 > +xX +zY
        WhiteUp2 < -xY +zX
        WhiteUp3 > -xX -zY
        WhiteFo0 > -xX -zY
        WhiteFo1 < +xY -zX
        WhiteFo2 > +xX +zY
        WhiteFo3 < -xY +zX
        WhiteRi0 < +xY -zX
        WhiteRi1 > +xX +zY
        WhiteRi2 < -xY +zX
        WhiteRi3 > -xX -zY
        OrangeUp0 > -xX +yY
        OrangeUp1 > -yX -xY
        OrangeUp2 > +xX -yY
        OrangeUp3 < +xY +yX
        OrangeFo0 > -xX +yY
        OrangeFo1 < -xY -yX
        OrangeFo2 > +xX -yY
        OrangeFo3 < +xY +yX
        OrangeRi0 < +xY -zX
        OrangeRi1 > +xX +zY
        OrangeRi2 < -xY +zX
        OrangeRi3 > -xX -zY
        BlueUp0 < +yY +zX
        BlueUp1 > -yX +zY
        BlueUp2 < -yY -zX
        BlueUp3 > +yX -zY
        BlueFo0 > -yX +zY
        BlueFo1 < -yY -zX
        BlueFo2 < -zY +yX
        BlueFo3 > +zX +yY
        BlueRi0 < +zY -yX
        BlueRi1 < -yY -zX
        BlueRi2 > +yX -zY
        BlueRi3 < +yY +zX
        YellowUp0 < +xY +zX
        YellowUp1 > -xX +zY
        YellowUp2 < -xY -zX
        YellowUp3 > +xX -zY
        YellowFo0 > -xX +zY
        YellowFo1 < -xY -zX
        YellowFo2 > +xX -zY
        YellowFo3 < +xY +zX
        YellowRi0 < +xY +zX
        YellowRi1 > -xX +zY
        YellowRi2 < -xY -zX
        YellowRi3 > +xX -zY
        RedUp0 < +xY -yX
        RedUp1 > +xX +yY
        RedUp2 < -xY +yX
        RedUp3 > -xX -yY
        RedFo0 > -xX -yY
        RedFo1 < +xY -yX
        RedFo2 > +xX +yY
        RedFo3 < -xY +yX
        RedRi0 < +xY -yX
        RedRi1 > +xX +yY
        RedRi2 < -xY +yX
        RedRi3 > -xX -yY
        GreenUp0 < +yY -zX
        GreenUp1 > +yX +zY
        GreenUp2 < -yY +zX
        GreenUp3 > -yX -zY
        GreenFo0 > -yX -zY
        GreenFo1 < +yY -zX
        GreenFo2 > +yX +zY
        GreenFo3 < -yY +zX
        GreenRi0 > -zX +yY
        GreenRi1 < +zY +yX
        GreenRi2 < -yY +zX
        GreenRi3 < -zY -yX
        """;

    /// <summary>
    /// One case per line, split at spaces into operation name, comparison, call when it holds and
    /// call otherwise: "WhiteUp0 &lt; +xY -zX" gives four strings.
    /// </summary>
    public static TheoryData<string, string, string, string> DragRows()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var line in DragTable.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var c = line.Trim().Split(' ');
            data.Add(c[0], c[1], c[2], c[3]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DragRows))]
    public void A_drag_given_as_both_sides_takes_the_call_of_its_operations_test(string name, string test, string whenTrue, string otherwise)
    {
        // Single also fails when the name is missing from TurnTable or appears twice.
        var op = TurnTable.All.Single(o => o.Name == name);
        // Ties both ways, clear horizontal and vertical drags, every sign.
        var drags = new (float x, float y)[] { (0.3f, 0.3f), (-0.3f, 0.3f), (0.25f, -0.25f), (-0.2f, -0.2f), (0.5f, 0.2f), (-0.5f, 0.1f), (0.2f, -0.5f), (-0.1f, 0.4f) };
        foreach (var (dx, dy) in drags)
        {
            // Both comparisons are strict, so a tie never holds and takes the second call. For
            // WhiteUp0, (0.3, 0.3) fails 0.3 < 0.3 and gives -zX, axis z by -0.3, while (0.2,
            // -0.5) holds and gives +xY, axis x by -0.5.
            bool holds = test == ">" ? MathF.Abs(dx) > MathF.Abs(dy) : MathF.Abs(dx) < MathF.Abs(dy);
            var branch = holds ? whenTrue : otherwise;
            float amount = (branch[0] == '+' ? 1 : -1) * (branch[2] == 'X' ? dx : dy);

            // Split reduces the two distances to a direction flag and one distance, and Call turns
            // those into an axis and a signed distance.
            var (horizontal, dif) = TurnTable.Split(op, dx, dy);
            var (axis, signed) = TurnTable.Call(op, dif, horizontal);
            // Only the sign of the distance is compared, because the sign alone picks the
            // direction of a turn.
            Assert.True(axis == branch[1] && Math.Sign(signed) == Math.Sign(amount),
                $"{name}({dx}, {dy}): turned about {axis} by {signed}, expected {branch[1]} by {amount}");
        }
    }

    /// <summary>
    /// The first three numbers are the pivot's Euler angles, in steps of 90 degrees so that its
    /// axes line up with the sides; the last two are the drag.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.3f, 0.1f)]
    [InlineData(0f, 90f, 0f, -0.2f, 0.2f)]
    [InlineData(90f, 0f, 0f, 0.1f, -0.4f)]
    [InlineData(0f, 180f, 90f, 0.3f, 0.3f)]
    [InlineData(270f, 270f, 0f, -0.3f, 0.3f)]
    public void A_drag_on_any_side_turns_the_layer_its_operation_names_in_any_view(float ex, float ey, float ez, float dx, float dy)
    {
        var sides = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int reached = 0;
        foreach (var normal in sides)
        {
            // A fresh cube for each side, so that an earlier turn cannot disturb the piece indices
            // or the expected result.
            var rig = new CubeRig();
            var pivot = rig.Host.Runtime.CreateObject("cameraPivot");
            pivot.Transform.LocalEulerAngles = new Vector3(ex, ey, ez);
            rig.Cube.cameraPivot = pivot;
            // A corner of the pressed side, so the turn picks an outer layer on every axis.
            var corner = normal + new Vector3(normal.X == 0 ? 1 : 0, normal.Y == 0 ? -1 : 0, normal.Z == 0 ? 1 : 0);
            // The corner's coordinates are exactly 1 or -1, so the casts lose nothing: the side +X
            // gives (1, -1, 1) and -Z gives (1, -1, -1).
            var pressed = CubeAssembly.PieceIndex((int)corner.X, (int)corner.Y, (int)corner.Z);
            var op = rig.Cube.TurnFromDrag(rig.Piece(pressed), normal, dx, dy);
            // Choose is asked separately with the pivot's own axes, which ties the controller's
            // choice to the table's, including the sides where both give null.
            Assert.Equal(TurnTable.Choose(normal, pivot.Transform.Right, pivot.Transform.Up, pivot.Transform.Forward), op);
            // A side the view's three axes do not stand on calls nothing.
            if (op is null) { Assert.False(rig.Cube.IsTurning); continue; }
            reached++;
            rig.Settle();

            // The expected turn is worked out from the operation returned, so this checks that the
            // cube carried out what it reported.
            var (horizontal, dif) = TurnTable.Split(op.Value, dx, dy);
            var (axis, signed) = TurnTable.Call(op.Value, dif, horizontal);
            var model = new CubeModel();
            // A distance of zero would count as backwards, the same rule RotateCube follows.
            model.Apply(new QuarterTurn(axis, model.Position(pressed)[axis], signed > 0 ? 1 : -1));
            rig.AssertMatches(model, $"{op} in view ({ex}, {ey}, {ez})");
        }
        // The pivot's right, up and forward axes each stand on one side.
        Assert.Equal(3, reached);
    }

    [Fact]
    public void There_are_exactly_the_seventy_two_operations()
    {
        // Six colours, three camera groups and four indices make 72. The plain RotateCube is left
        // out, and the set counts overloads of one name once.
        var ops = typeof(CubeControllerBase).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name.StartsWith("RotateCube", StringComparison.Ordinal) && m.Name != "RotateCube")
            .Select(m => m.Name).ToHashSet();
        Assert.Equal(72, ops.Count);
    }
}
