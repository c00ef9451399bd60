namespace Torvex.Game.Cubes;

/// <summary>
/// The rules one kind of level plays by, chosen once by the kind as it wakes: its clock, what a win
/// does, which HUDs show, where its keys and buttons lead, and whether hints and undo are offered.
/// The play cycle itself is the same for every kind; a new kind is a new choice of parts.
/// </summary>
public sealed record PlayRules(PlayClock Clock, WinOutcome Win, HudSet Huds, PlayExits Exits)
{
    /// <summary>The Hint button and key do something (never in an authoring session).</summary>
    public bool OffersHints { get; init; } = true;

    /// <summary>Undo and redo take turns back and play them again.</summary>
    public bool OffersUndo { get; init; } = true;

    /// <summary>Where each ended attempt is kept (the history); none where attempts are not kept.</summary>
    public Action<Progress.Attempt>? KeepAttempt { get; init; }
}
