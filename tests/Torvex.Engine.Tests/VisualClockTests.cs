/*
 * Checks that writes to visual properties move the process-wide counters of `VisualClock` only
 * when the written value is new. Both tests build a headless runtime, read the counters as a
 * baseline, write a property and compare. The first test runs once per name in `Setters`, which a
 * switch turns into a pair of writes. The second covers a label marked as ticking, whose text
 * changes go to `Ticks` instead of `Version`.
 */
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.UI;

namespace Torvex.Engine.Tests;

/// <summary>The change counter is shared by the process: these tests run apart from every other.</summary>
[CollectionDefinition(nameof(VisualClockTests), DisableParallelization = true)]
public sealed class VisualClockCollection { }

[Collection(nameof(VisualClockTests))]
public class VisualClockTests
{
    // Each case: write the value a property already holds, then a different one.
    public static TheoryData<string> Setters => new()
    {
        "picture texture", "picture uv", "label size", "panel background", "widget rect",
        "material colour", "material texture", "material offset", "texture repeat", "camera view", "light intensity", "renderer mesh",
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Writing_the_value_a_property_holds_asks_for_no_redraw_and_a_new_value_does(string setter)
    {
        var rt = new HeadlessHost().Runtime;
        var go = rt.CreateObject("thing");
        var picture = go.AddComponent<Picture>();
        var label = rt.CreateObject("label").AddComponent<Label>();
        var panel = rt.CreateObject("panel").AddComponent<Panel>();
        var material = new Material("m", Color.White);
        var texture = Texture.Solid("t", Color.White);
        var other = Texture.Solid("u", Color.Black);
        var camera = rt.CreateObject("camera").AddComponent<Camera>();
        var light = rt.CreateObject("light").AddComponent<Light>();
        var renderer = rt.CreateObject("box").AddComponent<MeshRenderer>();
        var mesh = Mesh.Quad(1, 1);
        // These assignments make the "same" writes below true repeats: the cases write `texture`
        // and `mesh` again, so both must already be held.
        picture.Texture = texture;
        material.MainTexture = texture;
        renderer.Mesh = mesh;

        // Gives both lambdas the type `Action`. An assignment lambda on its own would be inferred
        // as a `Func` of the property's type, so the arms would not share one type.
        static (Action, Action) Pair(Action same, Action changed) => (same, changed);
        // Only builds the two actions; nothing is written until they are called. A name added to
        // `Setters` needs an arm here or its case throws. The relative writes must really change
        // the value: halving the intensity does so only from a non-zero start.
        var (same, changed) = setter switch
        {
            "picture texture" => Pair(() => picture.Texture = texture, () => picture.Texture = other),
            "picture uv" => Pair(() => picture.UvRect = picture.UvRect, () => picture.UvRect = new Rect(0, 0, 0.5f, 1)),
            "label size" => Pair(() => label.FontSize = label.FontSize, () => label.FontSize += 2),
            "panel background" => Pair(() => panel.Background = panel.Background, () => panel.Background = Color.White),
            "widget rect" => Pair(() => panel.Rect = panel.Rect, () => panel.Rect = new Rect(1, 2, 3, 4)),
            "material colour" => Pair(() => material.Color = Color.White, () => material.Color = Color.Black),
            "material texture" => Pair(() => material.MainTexture = texture, () => material.MainTexture = other),
            "material offset" => Pair(() => material.SetTextureOffset("_MainTex", Vector2.Zero), () => material.SetTextureOffset("_MainTex", Vector2.One)),
            "texture repeat" => Pair(() => texture.Repeat = texture.Repeat, () => texture.Repeat = !texture.Repeat),
            "camera view" => Pair(() => camera.FieldOfView = camera.FieldOfView, () => camera.FieldOfView += 5),
            "light intensity" => Pair(() => light.Intensity = light.Intensity, () => light.Intensity *= 0.5f),
            "renderer mesh" => Pair(() => renderer.Mesh = mesh, () => renderer.Mesh = Mesh.Quad(2, 2)),
            _ => throw new ArgumentOutOfRangeException(nameof(setter)),
        };

        // Read after the set-up, so that whatever creating and wiring the objects counted is
        // already in the baseline.
        long before = VisualClock.Version;
        same();
        same();
        Assert.Equal(before, VisualClock.Version);
        changed();
        // Asks for growth, not for exactly one step, so a setter may count more than once.
        Assert.True(VisualClock.Version > before, $"a new {setter} asked for no redraw");
    }

    [Fact]
    public void A_ticking_label_counts_apart_so_the_window_can_show_it_at_a_slower_rate()
    {
        var rt = new HeadlessHost().Runtime;
        var label = rt.CreateObject("clock").AddComponent<Label>();
        label.Ticking = true;
        // Taken after `Ticking` is set, so the switch itself cannot affect the comparisons.
        long version = VisualClock.Version, ticks = VisualClock.Ticks;
        label.Text = "41";
        Assert.Equal(version, VisualClock.Version);
        Assert.True(VisualClock.Ticks > ticks, "a ticking label's new text was not counted");
        // The first text moved `Ticks`, so the repeated "41" needs a fresh baseline.
        ticks = VisualClock.Ticks;
        label.Text = "41";
        Assert.Equal(ticks, VisualClock.Ticks);
        // Any other change of it is a change like every other.
        label.FontSize += 2;
        // `version` is still the first baseline: the text write left it unchanged.
        Assert.True(VisualClock.Version > version, "a ticking label's new size asked for no redraw");
    }
}
