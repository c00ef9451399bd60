using System.Globalization;
using Torvex.Engine;
using Torvex.Game.Flow;

namespace Torvex.Game.Scenes;

/// <summary>
/// "solution_N" until the step-by-step tutorial exists: it goes straight on into level N, so the
/// easy and normal difficulties (which open a level through its tutorial) can be played.
/// </summary>
public static class TutorialStandInScene
{
    public const string Prefix = "solution_";

    public static void Register(Runtime runtime)
    {
        for (int n = 1; n <= 69; n++)
        {
            int level = n;
            runtime.Scenes.Register(Prefix + n.ToString(CultureInfo.InvariantCulture), rt => Build(rt, level));
        }
    }

    static void Build(Runtime rt, int level)
    {
        rt.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Theme.Backdrop;
        rt.CreateObject("TutorialStandIn").AddComponent<StandIn>().levelNum = level;
    }

    sealed class StandIn : Behaviour
    {
        public int levelNum;

        protected override void Start()
        {
            var gm = GameManager.GetInstance();
            if (gm == null) { Runtime.Scenes.LoadScene(StartScene.Name); return; }
            gm.GoToLevel(levelNum);
        }
    }
}
