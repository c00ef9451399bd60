using System.Numerics;
using Torvex.Engine;

namespace Torvex.Game.Tests.Hardening;

/// <summary>
/// Random clicks, drags and keys through every family of scenes, seeded so a failure replays. The
/// invariant is the player's: whatever was pressed, once the hands leave the keys the game comes to
/// a screen that shows (no cover left over it, no load hanging) within a bounded number of frames,
/// and no part of the game throws on the way.
/// </summary>
public sealed class InputFuzzTests
{
    static readonly Key[] Keys =
    {
        Key.Escape, Key.Enter, Key.Space, Key.P, Key.Pause, Key.Tab, Key.F1, Key.H,
        Key.Up, Key.Down, Key.Left, Key.Right, Key.R, Key.U, Key.F, Key.M, Key.X, Key.Z, Key.LeftControl, Key.LeftShift,
    };

    public static TheoryData<string, int> FamiliesAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var family in new[] { "menu", "level", "challenge", "tutorial", "online" })
            for (int seed = 1; seed <= 3; seed++)
                data.Add(family, seed);
        return data;
    }

    /// <summary>Frames a screen may take to come to rest after the last input: a darkened load and a level's intro.</summary>
    const int SettleFrames = 900;

    [Theory]
    [MemberData(nameof(FamiliesAndSeeds))]
    public void Random_input_always_comes_to_a_screen_that_shows(string family, int seed)
    {
        using var w = new HardenedWorld();
        switch (family)
        {
            case "level": w.Gm.GoToLevel(5); break;
            case "challenge": w.Gm.GoToChallengue(); break;
            case "tutorial": w.Gm.GoToSolution(5); break;
            case "online": w.Gm.GoToMultiplayer(); break;
        }
        w.Host.Until(() => w.FadeAlpha == 0f && !w.Rt.Scenes.LoadPending, SettleFrames);
        w.Log.Lines.Clear();

        var random = new Random(seed * 7919 + family.Length);
        var size = new Vector2(w.Rt.Screen.Width, w.Rt.Screen.Height);
        for (int round = 0; round < 6; round++)
        {
            for (int frame = 0; frame < 120; frame++)
            {
                double roll = random.NextDouble();
                if (roll < 0.15)
                {
                    var at = new Vector2((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
                    w.Host.Press(at);
                    w.Host.Frames(1);
                    w.Host.Release(at);
                }
                else if (roll < 0.22)
                {
                    var from = new Vector2((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
                    var to = from + new Vector2(random.Next(-200, 200), random.Next(-200, 200));
                    w.Host.Drag(from, to, steps: 4);
                }
                else if (roll < 0.32) w.Host.Tap(Keys[random.Next(Keys.Length)]);
                w.Host.Frames(1);
            }
            bool settled = w.Host.Until(() => w.FadeAlpha == 0f && !w.Rt.Scenes.LoadPending, SettleFrames);
            Assert.True(settled, $"{family}, seed {seed}, round {round}: still covered in scene {w.Scene} (fade {w.FadeAlpha})");
        }
        Assert.DoesNotContain(w.Log.Errors, e => e.Contains(" threw ", StringComparison.Ordinal));
    }
}
