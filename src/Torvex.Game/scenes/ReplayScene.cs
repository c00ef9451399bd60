using System.Globalization;
using Torvex.Engine;
using Torvex.Engine.UI;
using Torvex.Game.Cubes;
using Torvex.Game.Flow;
using Torvex.Game.Progress;

namespace Torvex.Game.Scenes;

/// <summary>
/// "replay": a kept attempt played again on the cube, under the level's camera, with the viewer's
/// controls: play and pause, a step back and on, the timeline, the speed, the move list with the
/// current move marked, the clock and the move counter as they stood, and at the end whether the
/// cube stands where the attempt ended. "try_replay_N" opens it on a made-up attempt at level N.
/// </summary>
public static class ReplayScene
{
    public const string Name = "replay";
    public const string TryPrefix = "try_replay_";

    static readonly PerRuntime<Attempt> _pending = new();

    /// <summary>Opens the viewer on <paramref name="attempt"/> through the director.</summary>
    public static void Watch(Attempt attempt)
    {
        _pending.Value = attempt;
        GameManager.GetInstance()?.GoToScene(Name);
    }

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, rt => Build(rt, _pending.Value));
        for (int n = 1; n <= 69; n++)
        {
            int level = n;
            runtime.Scenes.Register(TryPrefix + n.ToString(CultureInfo.InvariantCulture), rt =>
            {
                StartScene.Build(rt);
                var go = rt.CreateObject("ReplayTryout");
                rt.DontDestroyOnLoad(go);
                go.AddComponent<Tryout>().level = level;
            });
        }
    }

    /// <summary>Waits for the director to finish starting, then opens the viewer on a made-up attempt.</summary>
    sealed class Tryout : Behaviour
    {
        public int level;

        protected override void Update()
        {
            if (GameManager.GetInstance()?._gameData is not { state: GameData.State.START }) return;
            if (Sample(level) is { } a) Watch(a);
            Runtime.Destroy(GameObject);
        }
    }

    /// <summary>Builds the viewer on an attempt; returns its cube (none without an attempt to play).</summary>
    public static ReplayController? Build(Runtime rt, Attempt? attempt)
    {
        if (attempt == null || !PlacementCode.IsValid(attempt.Start))
        {
            rt.Log.Error("Replay: there is no attempt to watch");
            GameManager.GetInstance()?.GoToLevels();
            return null;
        }
        var info = attempt.Level > 0 ? LevelCatalogue.Find(attempt.Level) : null;
        var (cube, stage) = CubeStage.Create<ReplayController>(rt, CubeStage.Level,
            info == null ? null : (i, _) => !LevelObjectives.IsColoured(info.Objective, i),
            (c, _) => c.attempt = attempt);
        ReplayHud.Build(rt, cube, info?.Name, stage);
        GameManager.GetInstance()?.OnSceneLoaded();
        return cube;
    }

    /// <summary>
    /// A made-up attempt at a level for looking at the viewer: a few turns with an undo and a redo,
    /// an orbit, a whole-cube turn, a hint and a pause, then every turn taken back.
    /// </summary>
    public static Attempt? Sample(int level)
    {
        var info = LevelCatalogue.Find(level);
        if (info == null || XMLOADER.DeserializeObject(LevelCatalogue.StartTexts(info)[0], typeof(CubeSol)) is not CubeSol sol
            || PlacementCode.Of(sol) is not { } start) return null;
        var events = new List<AttemptEvent>();
        var model = PlacementCode.ToModel(start)!;
        int ms = 0;
        void Turn(QuarterTurn t, TurnOrigin o) { ms += 700; model.Apply(t); events.Add(AttemptEvent.TurnOf(ms, t, o)); }
        var r = new QuarterTurn('z', 1, 1); var u = new QuarterTurn('y', 1, 1); var f = new QuarterTurn('x', 1, -1);
        Turn(r, TurnOrigin.Play); Turn(u, TurnOrigin.Play); Turn(u.Inverse, TurnOrigin.Undo); Turn(u, TurnOrigin.Redo);
        ms += 500; events.Add(AttemptEvent.OrbitTo(ms, (0, 90, 0)));
        Turn(f, TurnOrigin.Play);
        ms += 400; events.Add(AttemptEvent.HintAt(ms));
        events.Add(AttemptEvent.PauseOf(ms, 6000));
        foreach (var t in CubeNotation.QuarterTurns(new Move('y', 1), ReplaySteps.Frame((0, 90, 0), UnitZ, UnitY, UnitX))) { ms += 60; model.Apply(t); events.Add(AttemptEvent.TurnOf(ms, t, TurnOrigin.View)); }
        var back = events.Where(e => e.Kind == AttemptEventKind.Turn).Select(e => e.Turn).Reverse().Select(t => t.Inverse).ToArray();
        foreach (var t in back) Turn(t, TurnOrigin.Play);
        return new Attempt
        {
            Level = level, Start = start, End = PlacementCode.Of(model), Result = AttemptResult.Won, TimeMs = ms + 300,
            Moves = 4, Hints = 1, Events = events, StartedUtc = new DateTime(2026, 12, 31, 12, 0, 0, DateTimeKind.Utc),
        };
    }

    static readonly System.Numerics.Vector3 UnitX = System.Numerics.Vector3.UnitX, UnitY = System.Numerics.Vector3.UnitY, UnitZ = System.Numerics.Vector3.UnitZ;
}
