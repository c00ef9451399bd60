using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Engine.Services.LocalAds;
using Torvex.Game.Ads;
using Torvex.Game.Flow;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Progress;

namespace Torvex.Game.Tests.Flow;

/// <summary>A level scene stand-in that counts the extra time it is handed.</summary>
sealed class FakeLevel : Behaviour, IMoreTime
{
    public int Grants, Offers;
    public void GetMoreTime() => Grants++;
    public void OfferMoreTimeAgain() => Offers++;
}

/// <summary>
/// The real "Start" scene on the headless host, with the store key installed, the local ad
/// network attached and stand-in builders for the scenes that come later.
/// </summary>
sealed class FlowWorld
{
    /// <param name="realMenu">Build the real "Menu" scene instead of a stand-in.</param>
    /// <param name="preferences">A store carried over from an earlier run, for restarts.</param>
    public FlowWorld(LocalAdOptions? ads = null, bool launch = true, IAdsSdk? sdk = null, bool realMenu = false,
        IPreferences? preferences = null, Action<MemoryContent>? content = null, int initialAddTime = 60)
    {
        Ads = new LocalAdNetwork(ads ?? new LocalAdOptions { LoadDelay = 0.1f, VideoSeconds = 1 });
        var services = new ServiceSet { Ads = sdk ?? Ads };
        if (preferences != null) services.Preferences = preferences;
        Host = TestWorld.Start(services);
        Ads.Attach(Host.Runtime);
        AdBanner.MyInitialAddTime = initialAddTime;
        Content.Add("lang/languageEN.txt", "GoodJoob: Good job!\nAdventureIsComming: More soon\nReadyChallenge: Ready\nok: OK\nadVideoTitle: More time?\nadVideoText: Watch a video\nadVideoBtn: Watch\n");
        content?.Invoke(Content);
        GameScenes.Register(Host.Runtime);
        TestWorld.StandIns(Host.Runtime, new[] { realMenu ? "Multiplayer" : "Menu", "Multiplayer" }.Distinct().Concat(Enumerable.Range(1, 70).SelectMany(n => new[] { "level_" + n, "solution_" + n })));
        if (launch)
        {
            Host.LoadScene(StartScene.Name);
            Host.Frames(2);
        }
    }

    public HeadlessHost Host { get; }
    public LocalAdNetwork Ads { get; }
    public Runtime Rt => Host.Runtime;
    public MemoryContent Content => (MemoryContent)Host.Services.Content;
    public HeadlessDevice Device => (HeadlessDevice)Host.Services.Device;
    public GameManager Gm => GameManager.GetInstance()!;
    public GameData Data => GameData.GetInstance()!;
    public AdBanner AdManager => AdBanner.GetInstance()!;
    public string Scene => Rt.Scenes.ActiveScene;

    public FakeLevel PlayLevel()
    {
        var lvl = Rt.CreateObject("level").AddComponent<FakeLevel>();
        Gm.OnLevelLoaded(lvl);
        return lvl;
    }
}
