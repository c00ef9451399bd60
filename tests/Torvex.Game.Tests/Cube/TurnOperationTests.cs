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

    public static TheoryData<string, string> Rows()
    {
        var data = new TheoryData<string, string>();
        foreach (var line in Table.Split('\n'))
        {
            var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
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
            var op = typeof(CubeControllerBase).GetMethod($"RotateCube{name}{index}", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(float), typeof(bool) });
            Assert.True(op != null, $"RotateCube{name}{index}(float, bool) is missing");
            var halves = calls[index].Split('/');
            foreach (var horizontal in new[] { true, false })
            {
                var call = halves[horizontal ? 0 : 1].Trim();
                int sign = call[0] == '+' ? 1 : -1;
                char axis = call[1];
                foreach (var dif in new[] { 0.3f, -0.3f })
                {
                    // Pressing a corner: its coordinate on whichever axis turns picks an outer layer.
                    var rig = new CubeRig();
                    var pressed = CubeAssembly.PieceIndex(1, -1, 1);
                    rig.Cube._pressCube = rig.Piece(pressed);
                    op!.Invoke(rig.Cube, new object[] { dif, horizontal });
                    rig.Settle();

                    var model = new CubeModel();
                    model.Apply(new QuarterTurn(axis, model.Position(pressed)[axis], sign * Math.Sign(dif)));
                    rig.AssertMatches(model, $"RotateCube{name}{index}({dif}, {horizontal})");
                }
            }
        }
    }

    [Fact]
    public void There_are_exactly_the_seventy_two_operations()
    {
        var ops = typeof(CubeControllerBase).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name.StartsWith("RotateCube", StringComparison.Ordinal) && m.Name != "RotateCube")
            .Select(m => m.Name).ToHashSet();
        Assert.Equal(72, ops.Count);
    }
}
