using System.Numerics;
using Torvex.Game.Cubes;
using Torvex.Game.Tutorial;
using Torvex.LevelBuilder.Tutorials;

namespace Torvex.Game.Tests.Tutorial;

/// <summary>
/// Whatever case a tutorial opens on, the cube shown is the one its script has reached there: the
/// captions describe the cube in front of the player, and the last one's "Solved!" stands over a
/// solved cube.
/// </summary>
public class OpeningCaseTests
{
    static readonly string Content = Engine.Hosting.DirectoryContent.Locate(AppContext.BaseDirectory);
    static string Read(string path) => File.ReadAllText(Path.Combine(Content, path));

    /// <summary>The script's cube and camera after its first <paramref name="entries"/> entries, through the real case player.</summary>
    static (Vector3[] at, Quaternion[] turned, Quaternion camera) ScriptState(string name, int entries)
    {
        var script = Read(TutorialContent.ScriptFile(name));
        // The rig is a world of its own; the game's world stays the flow's.
        var game = Platform.Runtime;
        var rig = new CaseRig(Read("levels/level" + name + "_start.xml"), script);
        int n = ((SolutionMoves)XMLOADER.DeserializeObject(script, typeof(SolutionMoves))).cubeMove!.Count;
        rig.Start(n);
        for (int k = 1; k < entries; k++) rig.Play(k);
        Platform.Runtime = game;
        return Shown(rig.Player);
    }

    static (Vector3[] at, Quaternion[] turned, Quaternion camera) Shown(CaseSolution player) => (
        player._cube.Select(c => Vector3.Round(c.Transform.Position)).ToArray(),
        player._cube.Select(c => c.Transform.Rotation).ToArray(),
        player.cameraPivot!.Transform.Rotation);

    static void Same((Vector3[] at, Quaternion[] turned, Quaternion camera) want, (Vector3[] at, Quaternion[] turned, Quaternion camera) got, string name)
    {
        Assert.True(want.at.SequenceEqual(got.at), name + ": a piece stands elsewhere");
        for (int i = 0; i < want.turned.Length; i++)
            Assert.True(MathF.Abs(Quaternion.Dot(want.turned[i], got.turned[i])) > 0.999f, $"{name}: piece {i} is turned otherwise");
        Assert.True(MathF.Abs(Quaternion.Dot(want.camera, got.camera)) > 0.999f, name + ": the camera looks from elsewhere");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Every_tutorial_opens_over_the_cube_its_script_has_reached(int difficulty, bool tryIt)
    {
        var w = new TutorialWorld(level: 0, difficulty);
        w.Rt.Services.Preferences.SetInt(SolutionManager.KEY_TRY_IT, tryIt ? 1 : 0);
        for (int level = 1; level <= 50; level++)
        {
            w.Open(level);
            string name = w.Manager.levelData!.levelName;
            int n = w.Player.EntryCount;
            int shown = w.Counter.currentCase;
            Assert.Equal(difficulty == 0 ? 0 : n - 1, shown);
            // "Try it" leaves the case's own turn to the player: the cube is the one before it.
            bool waits = tryIt && w.Player.Awaiting != null;
            Assert.Equal(tryIt && shown > 0, waits);
            Same(ScriptState(name, waits ? shown : shown + 1), Shown(w.Player), name);
            if (difficulty != 0 && !tryIt) Assert.True(w.Player.TestWin(), name + ": the last case stands over an unsolved cube");
        }
    }
}
