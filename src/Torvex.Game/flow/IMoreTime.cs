namespace Torvex.Game.Flow;

/// <summary>A playing level that can be handed extra time by the director.</summary>
public interface IMoreTime
{
    void GetMoreTime();
}
