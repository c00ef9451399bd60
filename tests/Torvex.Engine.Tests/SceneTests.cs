/*
 * Runs scene loading, destruction, activation and cloning on a HeadlessHost, and compares what
 * objects report right after a call with what they report once frames have run. Journal components
 * write lifecycle calls with their frame number into a list, which shows order and timing. The
 * Forever routine adds a tick each time it is resumed, so a list that stops growing means a
 * stopped routine. Scene loads and teardown take effect at the end of a frame, so a test must run
 * frames between the request and its final checks.
 */
using System.Collections;
using Torvex.Engine;
using Torvex.Engine.Hosting;

namespace Torvex.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// It never finishes by itself, so if the ticks stop, the engine has stopped the routine.
    /// </summary>
    static IEnumerator Forever(List<int> ticks) { while (true) { ticks.Add(1); yield return null; } }

    [Fact]
    public void Scene_load_happens_at_end_of_frame_keeps_persistent_objects_and_destroys_the_rest()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var log = new List<string>();
        // The builder registered below assigns these, so they are read after scene One has been
        // loaded.
        GameObject? keeper = null, local = null, child = null;
        rt.Scenes.Register("One", r =>
        {
            keeper = r.CreateObject("Director");
            // Both journals share one list; the tags K and L tell their entries apart, as in
            // "LOnDestroy@2".
            keeper.AddComponent(new Journal { Log = log, Tag = "K" });
            r.DontDestroyOnLoad(keeper);
            local = r.CreateObject("Local");
            local.AddComponent(new Journal { Log = log, Tag = "L" });
            child = r.CreateObject("Child", local);
        });
        rt.Scenes.Register("Two", r => r.CreateObject("Fresh"));
        host.LoadScene("One");
        host.Frames(1);

        var ticks = new List<int>();
        local!.GetComponent<Journal>()!.StartCoroutine(Forever(ticks));
        rt.Scenes.LoadScene("Two");
        Assert.True(local.IsAlive); // not before the end of the frame
        host.Frames(1);

        Assert.Equal("Two", rt.Scenes.ActiveScene);
        Assert.True(keeper!.IsAlive);
        Assert.False(local.IsAlive);
        Assert.False(child!.IsAlive);
        Assert.NotNull(rt.Find("Fresh"));
        // The load was requested after frame 1, so the old scene is torn down at the end of frame
        // 2.
        Assert.Contains("LOnDestroy@2", log);
        Assert.DoesNotContain(log, l => l.StartsWith("KOnDestroy"));
        int before = ticks.Count;
        host.Frames(3);
        Assert.Equal(before, ticks.Count); // the destroyed object's routine stopped
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Here", r => r.CreateObject("stay"));
        host.LoadScene("Here");
        host.Runtime.Scenes.LoadScene("Nowhere");
        host.Frames(2);
        Assert.Equal("Here", host.Runtime.Scenes.ActiveScene);
        Assert.NotNull(host.Runtime.Find("stay"));
        Assert.Contains(host.Log.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void Destroy_reports_missing_at_once_and_tears_down_at_end_of_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var go = host.Runtime.CreateObject("x");
        go.AddComponent(new Journal { Log = log });
        host.Frames(1);
        host.Runtime.Destroy(go);
        Assert.False(go.IsAlive);
        // The component can still be found although it already reports itself dead, because the
        // teardown waits for the end of the frame.
        Assert.False(go.GetComponent<Journal>()!.IsAlive);
        host.Frames(1);
        // The first five entries come from frame 1: Awake, OnEnable, Start, Update and OnGUI.
        // Comparing the whole remainder also proves that nothing else was called in frame 2.
        Assert.Equal(new[] { "OnDisable@2", "OnDestroy@2" }, log.Skip(5));
        Assert.DoesNotContain("Update@2", log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_routines_reactivating_enables_them()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var log = new List<string>();
        var parent = rt.CreateObject("p");
        var kid = rt.CreateObject("k", parent);
        var j = (Journal)kid.AddComponent(new Journal { Log = log });
        host.Frames(1);
        var ticks = new List<int>();
        j.StartCoroutine(Forever(ticks));
        parent.SetActive(false);
        // ActiveSelf is the object's own flag and stays true, while ActiveInHierarchy also depends
        // on the parent.
        Assert.False(kid.ActiveInHierarchy);
        Assert.True(kid.ActiveSelf);
        int n = ticks.Count;
        host.Frames(2);
        Assert.Equal(n, ticks.Count);
        Assert.DoesNotContain("Update@2", log);
        parent.SetActive(true);
        // One frame and then two more have run, so the count is 3. The entry is there without
        // another frame, so SetActive enables the children at once.
        Assert.Equal("OnEnable@3", log[^1]);
    }

    [Fact]
    public void Instantiate_copies_a_tree_and_points_internal_references_at_the_copy()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var template = rt.CreateObject("Emitter");
        var src = template.AddComponent<AudioSource>();
        var holder = template.AddComponent<Holder>();
        holder.Source = src;
        // It lies outside the template's tree, so the copy must keep pointing at this same object
        // instead of a clone.
        holder.Outside = rt.CreateObject("elsewhere");
        rt.CreateObject("part", template);
        template.SetActive(false);
        // The flag is cleared because a copied true would hide whether the copy's own Awake ran.
        holder.WasAwake = false;

        var copy = rt.Instantiate(template);
        copy.SetActive(true);
        var h = copy.GetComponent<Holder>()!;
        Assert.Same(copy.GetComponent<AudioSource>(), h.Source);
        Assert.Same(holder.Outside, h.Outside);
        Assert.NotNull(copy.Transform.Find("part"));
        Assert.True(h.WasAwake); // the copy woke up once its tree was complete
        Assert.False(holder.WasAwake);
    }

    sealed class Holder : Behaviour
    {
        public AudioSource? Source;
        public GameObject? Outside;
        public bool WasAwake;
        protected override void Awake() => WasAwake = true;
    }
}
