/*
 * Checks that code run on behalf of one runtime finds that runtime in Runtime.Current, even while
 * the caller has entered another. Each entry of Cases pairs an Arrange step, run before the second
 * world is entered, with an Act step, run inside it, and both receive the same note callback. The
 * callback reaches the engine through a WorldWitness, a button, a toggle, a scene builder or
 * queued work. The theory then compares the collected notes with the first host's runtime, while a
 * separate fact covers a throwing frame and nested entries.
 */
using System.Collections;
using System.Numerics;
using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Engine.UI;

namespace Torvex.Engine.Tests;

/// <summary>Notes the current world in every lifecycle call, and offers a routine and a delayed call that do too.</summary>
sealed class WorldWitness : Behaviour
{
    /// <summary>
    /// Does nothing until replaced, so a case can attach a witness first and start recording only
    /// in its Act step.
    /// </summary>
    public Action Note = () => { };
    protected override void Awake() => Note();
    protected override void OnEnable() => Note();
    protected override void Start() => Note();
    protected override void Update() => Note();
    protected override void OnDestroy() => Note();
    void Later() => Note();
    public void NoteLater() => Invoke(nameof(Later), 0.01f);

    /// <summary>
    /// The two notes fall on either side of a yield, so one is taken in the first step and the
    /// other when a frame resumes the routine.
    /// </summary>
    public IEnumerator Steps()
    {
        Note();
        yield return null;
        Note();
    }
}

public class CurrentWorldTests
{
    sealed record Case(Action<HeadlessHost, Action> Arrange, Action<HeadlessHost, Action> Act);

    /// <summary>
    /// Note is set in the initializer, before AddComponent sees the witness, so calls made while it
    /// is being added are recorded too.
    /// </summary>
    static WorldWitness Witness(HeadlessHost h, Action note) =>
        (WorldWitness)h.Runtime.CreateObject("witness").AddComponent(new WorldWitness { Note = note });

    /// <summary>
    /// The rectangle covers 800 by 480 from the origin, so the pointer case's press at (100, 100)
    /// lands on it.
    /// </summary>
    static Button ButtonOn(HeadlessHost h, Action note)
    {
        var b = h.Runtime.CreateObject("button").AddComponent<Button>();
        b.Rect = new Rect(0, 0, 800, 480);
        b.OnClick += note;
        return b;
    }

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["lifecycle calls of a component added from outside a frame"] = new((_, _) => { }, (h, note) => Witness(h, note)),
        ["Start and Update in a frame"] = new((h, note) => Witness(h, note), (h, _) => h.Frames(2)),
        ["OnDestroy of an object destroyed at once"] = new((h, note) => Witness(h, note),
            (h, _) => h.Runtime.DestroyImmediate(h.Runtime.Find("witness")!)),
        ["a routine started from outside a frame and resumed in one"] = new((h, note) => Witness(h, () => { }),
            (h, note) => { var w = h.Runtime.FindObjectOfType<WorldWitness>()!; w.Note = note; w.StartCoroutine(w.Steps()); h.Frames(1); }),
        ["a delayed call"] = new((h, note) => Witness(h, () => { }).NoteLater(),
            (h, note) => { h.Runtime.FindObjectOfType<WorldWitness>()!.Note = note; h.Frames(3); }),
        ["a scene built at once"] = new((h, note) => h.Runtime.Scenes.Register("s", _ => note()), (h, _) => h.LoadScene("s")),
        ["a scene load asked for in a frame"] = new((h, note) => { h.Runtime.Scenes.Register("s", _ => note()); h.Runtime.Scenes.LoadScene("s"); },
            (h, _) => h.Frames(1)),
        ["work queued for the main thread"] = new((h, note) => h.Runtime.PostToMainThread(note), (h, _) => h.Frames(1)),
        ["background work and its result"] = new((_, _) => { },
            (h, note) => { h.Runtime.RunInBackground(() => { note(); return 1; }, _ => note()); h.Frames(1); }),
        ["background work on another thread and its result"] = new((_, _) => { }, (h, note) =>
        {
            ((ServiceSet)h.Runtime.Services).Background = new ThreadPoolWork(null);
            // Set only by the result callback, so Until keeps going until the work and its result
            // have both been noted.
            bool done = false;
            h.Runtime.RunInBackground(() => { note(); return 1; }, _ => { note(); done = true; });
            Assert.True(h.Until(() => done));
        }),
        ["a button clicked by hand"] = new((h, note) => ButtonOn(h, note), (h, _) => h.Runtime.FindObjectOfType<Button>()!.Click()),
        ["a button pressed with the pointer"] = new((h, note) => ButtonOn(h, note), (h, _) =>
        {
            h.Press(new Vector2(100, 100)); h.Frames(1);
            h.Release(new Vector2(100, 100)); h.Frames(1);
        }),
        ["a toggle switched by hand"] = new((h, note) => h.Runtime.CreateObject("toggle").AddComponent<Toggle>().OnValueChanged += _ => note(),
            (h, _) => h.Runtime.FindObjectOfType<Toggle>()!.IsOn = true),
    };

    /// <summary>
    /// Only the names travel through the theory data; the delegates are looked up again by name in
    /// the test.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Code_run_for_a_world_sees_that_world_whatever_world_the_caller_is_in(string name)
    {
        var ours = new HeadlessHost();
        var theirs = new HeadlessHost();
        var seen = new List<Runtime?>();
        // The lock is needed because the thread pool case notes from another thread.
        void Note() { lock (seen) seen.Add(Runtime.Current); }
        Cases[name].Arrange(ours, Note);

        using (theirs.Runtime.Enter())
        {
            Cases[name].Act(ours, Note);
            // The act must also leave the caller's own world in place once it returns.
            Assert.Same(theirs.Runtime, Runtime.Current);
        }

        // Assert.All passes on an empty list, so a case whose callback never ran has to be caught
        // here.
        Assert.NotEmpty(seen);
        Assert.All(seen, r => Assert.Same(ours.Runtime, r));
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void A_frame_that_throws_puts_back_the_world_that_was_current_and_nested_entries_unwind_in_order()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        // Makes the frame fail partway, with a's world entered, so the exception has to unwind
        // that entry.
        a.Runtime.RenderHook = _ => throw new InvalidOperationException("no window");
        using (b.Runtime.Enter())
        {
            Assert.Throws<InvalidOperationException>(() => a.Frames(1));
            Assert.Same(b.Runtime, Runtime.Current);
            using (a.Runtime.Enter())
            {
                // Entering the same world twice must still nest: leaving the inner entry returns
                // to a, and only leaving the outer one returns to b.
                using (a.Runtime.Enter()) Assert.Same(a.Runtime, Runtime.Current);
                Assert.Same(a.Runtime, Runtime.Current);
            }
            Assert.Same(b.Runtime, Runtime.Current);
        }
        Assert.Null(Runtime.Current);
    }
}
