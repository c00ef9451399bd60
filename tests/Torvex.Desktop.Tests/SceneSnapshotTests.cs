/*
 * Drives a scene snapshot frame by frame and reads back how long each renderer, and the view as a
 * whole, has stood still. Stage owns a small world and one snapshot that lives through all its
 * frames, since each frame is judged against the one before. A test records a few equal frames,
 * changes one thing, records again and checks the counters: 0 for a frame that differs, then one
 * more for each equal frame that follows.
 */
using System.Numerics;
using Torvex.Desktop.Rendering;
using Torvex.Engine;
using Torvex.Engine.Services;

namespace Torvex.Desktop.Tests;

/// <summary>
/// The record that decides which frames may reuse a kept picture: a renderer counts as standing
/// only while nothing of how it is drawn changes, and the world only while nothing at all does.
/// </summary>
public sealed class SceneSnapshotTests
{
    sealed class Stage
    {
        /// <summary>
        /// The runtime is kept reachable because one of the changes, the shake, is made on it and
        /// not on an object.
        /// </summary>
        public readonly Runtime Rt = new(new ServiceSet());
        public readonly Camera Camera;
        public readonly MeshRenderer A, B;
        public readonly Light Light;
        /// <summary>
        /// One instance for all frames, so whatever Frame returned earlier shows the latest frame
        /// once another is recorded.
        /// </summary>
        readonly SceneSnapshot _snapshot = new();

        public Stage()
        {
            Camera = Rt.CreateObject("cam").AddComponent<Camera>();
            Light = Rt.CreateObject("light").AddComponent<Light>();
            A = Renderer("a");
            B = Renderer("b");
        }

        MeshRenderer Renderer(string name)
        {
            var r = Rt.CreateObject(name).AddComponent<MeshRenderer>();
            // Each renderer gets a mesh and a material of its own, so editing A's cannot disturb
            // B.
            r.Mesh = Mesh.Box(Vector3.One);
            r.Material = new Material(name, Color.White);
            return r;
        }

        /// <summary>Records one frame of <paramref name="renderers"/> (both, unless told).</summary>
        public SceneSnapshot Frame(params MeshRenderer[] renderers) => Frame(false, renderers);

        /// <summary>
        /// Records in the order the snapshot is fed: Begin with the runtime and picture size, then
        /// the moving mark, camera, renderers and light, then End. Only after End are the answers
        /// read.
        /// </summary>
        public SceneSnapshot Frame(bool particles, params MeshRenderer[] renderers)
        {
            _snapshot.Begin(Rt, 640, 480);
            if (particles) _snapshot.AddMoving();
            _snapshot.Add(Camera);
            // An empty list means both renderers, so a frame with none at all cannot be recorded
            // through this helper.
            foreach (var r in renderers.Length > 0 ? renderers : new[] { A, B }) _snapshot.Add(r);
            _snapshot.Add(Light);
            _snapshot.End();
            return _snapshot;
        }
    }

    /// <summary>
    /// The changes are looked up by name because attribute arguments must be constants and cannot
    /// hold delegates. Each acts on the stage between two frames. The swapped material has the same
    /// white colour as the old one, so equal looks do not make it count as unchanged.
    /// </summary>
    static readonly Dictionary<string, Action<Stage>> ChangesByName = new()
    {
        ["nothing"] = _ => { },
        ["A moves"] = s => s.A.Transform.Position = new Vector3(0, 0.01f, 0),
        ["A's colour"] = s => s.A.Material!.Color = new Color(1, 0, 0),
        ["A's material swapped"] = s => s.A.Material = new Material("other", Color.White),
        ["A's mesh edited"] = s => s.A.Mesh!.Changed(),
        ["A made a backdrop"] = s => s.A.Material!.Backdrop = true,
        ["only B moves"] = s => s.B.Transform.Position = Vector3.One,
        ["the camera turns"] = s => s.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0),
        ["the light dims"] = s => s.Light.Intensity = 0.5f,
        ["the view shakes"] = s => s.Rt.ShakeTimeLeft = 0.3f,
    };

    [Theory]
    // what changes between two frames, whether A still stands, whether the view does
    [InlineData("nothing", true, true)]
    [InlineData("A moves", false, true)]
    [InlineData("A's colour", false, true)]
    [InlineData("A's material swapped", false, true)]
    [InlineData("A's mesh edited", false, true)]
    [InlineData("A made a backdrop", false, true)]
    [InlineData("only B moves", true, true)]
    [InlineData("the camera turns", true, false)]
    [InlineData("the light dims", true, false)]
    [InlineData("the view shakes", true, false)]
    public void A_renderer_stands_while_nothing_of_it_changes_and_the_world_only_while_nothing_does(string what, bool aStands, bool viewStands)
    {
        var stage = new Stage();
        stage.Frame();
        // The first frame has nothing before it and counts 0; this second, equal one brings every
        // counter to 1.
        var twice = stage.Frame();
        Assert.True(twice.Unchanged(), what);
        Assert.Equal((1, 1, 1), (twice.StillFor(stage.A), twice.StillFor(stage.B), twice.ViewStillFor));

        ChangesByName[what](stage);
        var after = stage.Frame();
        // An untouched counter goes from 1 to 2, a touched one falls back to 0. Moving A leaves
        // the view's count at 2, while turning the camera leaves A's at 2: the two are kept apart.
        Assert.Equal((aStands ? 2 : 0, viewStands ? 2 : 0), (after.StillFor(stage.A), after.ViewStillFor));
        // Unchanged is stricter than either counter: with only B moving, both counters checked
        // above reach 2 and the frame is still a changed one.
        Assert.Equal(what == "nothing", after.Unchanged());
    }

    [Fact]
    public void A_renderer_that_leaves_or_comes_back_counts_as_new_and_the_world_as_changed()
    {
        var stage = new Stage();
        stage.Frame(); stage.Frame();
        // B is left out of this frame though it still exists in the world, so only what was added
        // counts.
        var without = stage.Frame(stage.A);
        Assert.False(without.Unchanged());
        Assert.Equal(0, without.StillFor(stage.B));
        var back = stage.Frame();
        Assert.False(back.Unchanged());
        // A was in all four frames and counts 0, 1, 2, 3. B missed the third, so its return starts
        // again at 0.
        Assert.Equal((3, 0), (back.StillFor(stage.A), back.StillFor(stage.B)));
    }

    [Fact]
    public void Live_particles_and_a_forgotten_record_make_the_next_frame_a_changed_one()
    {
        var stage = new Stage();
        stage.Frame(); stage.Frame();
        // Particles: that frame and the one after differ from the frame before them.
        Assert.False(stage.Frame(particles: true).Unchanged());
        Assert.False(stage.Frame().Unchanged());
        // The second frame without particles is the first whose predecessor had none either.
        Assert.True(stage.Frame().Unchanged());

        var snapshot = stage.Frame();
        snapshot.Invalidate();
        Assert.False(stage.Frame().Unchanged());
        // Read through the earlier reference, but it is the same object, so this is the count of
        // the frame recorded after Invalidate.
        Assert.Equal(0, snapshot.ViewStillFor);
        Assert.True(stage.Frame().Unchanged());
    }
}
