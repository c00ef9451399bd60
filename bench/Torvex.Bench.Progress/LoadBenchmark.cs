using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Torvex.Engine.Hosting;
using Torvex.Engine.Services;
using Torvex.Game;
using Torvex.Game.Progress;

namespace Torvex.Bench.Progress;

/// <summary>
/// What the start of a run costs the progress model: the settings restored and every record of
/// every level at every difficulty deciphered, from a store a long-time player would have.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmark
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var services = new ServiceSet();
        using (var rsa = RSA.Create(1024))
            ((DictionarySettings)services.Settings).Values[InstallationKeys.StoreKey] = rsa.ToXmlString(true);
        _host = new HeadlessHost(services);
        Platform.Runtime = _host.Runtime;

        var gd = new GameData();
        gd.Init(null);
        gd.location = "German";
        gd.levelNum = 33;
        gd.worldNum = 3;
        gd.state = GameData.State.LEVELS;
        gd.difficult = 1;
        for (int d = 0; d < SaveGame.DIFFICULT_LEVELS; d++)
            for (int n = 1; n <= GameData.TOT_LEVELS; n++)
            {
                gd.saveGame.SetTime(d, n, 1000 + 37.5 * n);
                gd.saveGame.SetStars(d, n, 1 + (n + d) % 3);
            }
    }

    [Benchmark]
    public GameData ConstructAndInit()
    {
        var gd = new GameData();
        gd.Init(null);
        return gd;
    }
}
