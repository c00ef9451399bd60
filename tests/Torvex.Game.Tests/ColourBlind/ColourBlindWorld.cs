using Torvex.Engine;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;
using Torvex.Game.Scenes;
using Torvex.Game.Tests.Play;

namespace Torvex.Game.Tests.ColourBlind;

/// <summary>The real game on the headless host with the shipped content, started through "Start" into the real menu.</summary>
sealed class ColourBlindWorld
{
    readonly PlayWorld _play;

    public ColourBlindWorld(IPreferences? preferences = null)
    {
        _play = new PlayWorld(realMenu: true, preferences: preferences);
        Assert.True(Host.Until(() => Rt.Scenes.ActiveScene == MenuScene.Name && !Rt.Scenes.LoadPending, 1200), "the menu never opened");
        Host.Seconds(1.2f);
    }

    public HeadlessHost Host => _play.Host;
    public Runtime Rt => _play.Rt;
    public GameData Data => _play.Data;
    public IPreferences Preferences => Host.Services.Preferences;

    public void Open(string scene)
    {
        Rt.Scenes.LoadScene(scene);
        Assert.True(Host.Until(() => Rt.Scenes.ActiveScene == scene, 600), $"{scene} never loaded");
    }

    public void Click(float x, float y)
    {
        Host.ClickReference(new System.Numerics.Vector2(x, y));
        Host.Seconds(1.2f);
    }

    /// <summary>Every coloured sticker on screen, with the side its name stands for.</summary>
    public List<(CubeSide side, Material material)> Stickers() =>
        Rt.FindObjectsOfType<MeshRenderer>()
            .SelectMany(r => r.Materials)
            .Select(m => (side: CubePalette.SideOfSticker(m.Name), material: m))
            .Where(s => s.side != null)
            .Select(s => (s.side!.Value, s.material))
            .ToList();

    /// <summary>Each sticker shows its symbol picture (a shipped file, not the missing-picture stand-in) or its plain colour.</summary>
    public void AssertSymbols(bool on)
    {
        var stickers = Stickers();
        Assert.NotEmpty(stickers);
        foreach (var (side, m) in stickers)
        {
            if (on)
            {
                Assert.Equal(Color.White, m.Color);
                Assert.Equal("pictures/sticker_" + CubeSides.ColourName(side) + ".png", m.MainTexture?.ContentPath);
            }
            else
            {
                Assert.Equal(CubePalette.ColourOf(side), m.Color);
                Assert.Null(m.MainTexture);
            }
        }
        // Blank, hidden and body materials never take a picture.
        Assert.All(Rt.FindObjectsOfType<MeshRenderer>().SelectMany(r => r.Materials)
            .Where(m => m.Name is CubePalette.Grey or CubePalette.Black or CubePalette.Body), m => Assert.Null(m.MainTexture));
    }
}
