using BenchmarkDotNet.Attributes;
using Torvex.Engine.Hosting;
using Torvex.Game;
using Torvex.Game.Cubes;
using Torvex.Game.Progress;

namespace Torvex.Bench.Progress;

/// <summary>
/// What taking an attempt down costs a frame: 600 frames of a cube that turns a layer every 15
/// frames (a fast player), with the recorder listening and ticking each frame, and without it.
/// </summary>
[MemoryDiagnoser]
public class RecordingBenchmark
{
    sealed class BenchCube : CubeControllerBase
    {
        protected override void PlayTurnSound() { }
    }

    HeadlessHost _host = null!;
    BenchCube _cube = null!;
    AttemptRecorder? _recorder;

    [Params(false, true)]
    public bool Recording;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Platform.Runtime = _host.Runtime;
        _cube = CubeAssembly.Create<BenchCube>(_host.Runtime);
        _host.Frames(1);
        if (Recording) _recorder = new AttemptRecorder(_cube, () => 0, _ => { });
    }

    [Benchmark]
    public int SixHundredFrames()
    {
        _recorder?.Begin(1, 0, DateTime.UnixEpoch);
        for (int f = 0; f < 600; f++)
        {
            if (f % 15 == 0) _cube.Enqueue(new[] { QuarterTurn.All[f / 15 % 18] });
            _recorder?.Watch(false, 1 / 60f);
            _recorder?.ClockTick(1 / 60f);
            _host.Frames(1);
        }
        return _recorder?.End(AttemptResult.Left, 0)?.Events.Count ?? 0;
    }
}
