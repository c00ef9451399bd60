using Torvex.Engine.Services;

namespace Torvex.Game.Cubes;

/// <summary>
/// What a layer turn or an orbit asks of the cube controller that runs it: the speeds, the hooks a
/// controller may add to a turn, and the news of a start and an end. The controller implements it
/// explicitly, so these steps are reached through a running activity only.
/// </summary>
internal interface ITurnHost
{
    float LayerSpeed { get; }
    float OrbitSpeed { get; }
    void PivotChosen(Cube pivot);
    void LayerStarted(TurnRequest turn);
    void LayerEnded(TurnRequest turn);
    void OrbitEnded();
    ILog Log { get; }
}
