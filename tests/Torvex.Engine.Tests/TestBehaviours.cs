/*
 * Turns engine callbacks into data that a test can compare: Journal produces text lines, while
 * Counter and Thrower count updates. Journals given the same list record one common order across
 * their objects.
 */
using System.Collections;
using Torvex.Engine;

namespace Torvex.Engine.Tests;

/// <summary>Writes every lifecycle call into a shared journal, tagged with the frame number.</summary>
sealed class Journal : Behaviour
{
    public List<string> Log = new();
    public string Tag = "";
    /// <summary>
    /// With Tag "L" in frame 2, OnDestroy is written as "LOnDestroy@2".
    /// </summary>
    void Note(string s) => Log.Add($"{Tag}{s}@{Runtime.Time.FrameCount}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnGUI() => Note("OnGUI");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// A note follows each wait, so the frame numbers of R0 to R3 show how long each kind of yield
    /// held the routine.
    /// </summary>
    public IEnumerator Steps()
    {
        Note("R0");
        yield return null;
        Note("R1");
        yield return new WaitForEndOfFrame();
        Note("R2");
        yield return new WaitForSeconds(0.04f);
        Note("R3");
    }

    public void Ping() => Note("Ping");
}

sealed class Thrower : Behaviour
{
    public int Updates;
    /// <summary>
    /// It counts before it throws, so Updates rises even though the call fails.
    /// </summary>
    protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
}

sealed class Counter : Behaviour
{
    public int Updates;
    protected override void Update() => Updates++;
}
