namespace Torvex.Game.Flow;

/// <summary>A playing level that can be handed extra time by the director.</summary>
public interface IMoreTime
{
    void GetMoreTime();

    /// <summary>The player turned the offer of more time down (a video skipped): it is offered again while the level still waits for time.</summary>
    void OfferMoreTimeAgain();
}
