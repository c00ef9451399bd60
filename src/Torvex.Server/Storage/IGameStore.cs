namespace Torvex.Server.Storage;

/// <summary>
/// Everything the server keeps. Every method that changes something returns only after the change
/// is committed, so a reply built after it never acknowledges what a crash could still lose.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Makes or brings the schema up to date; safe when several processes start at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>A new user with its key agreement and the hash of its secret; returns the id given.</summary>
    Task<UserRecord> CreateUserAsync(NewUser user, CancellationToken ct);

    Task<UserRecord?> FindUserAsync(int id, CancellationToken ct);

    /// <summary>
    /// Links a social account: the name shown from now on (empty: the default) and the account id.
    /// A name another user holds, in any case, is kept with a number after it; returns the name kept.
    /// </summary>
    Task<string> SetSocialAsync(int id, string name, string socialId, CancellationToken ct);

    /// <summary>Keeps a level's record if it is faster than the one held (with its stars).</summary>
    Task SaveLevelAsync(int id, int level, int stars, int timeMs, long atMs, CancellationToken ct);

    /// <summary>
    /// Keeps an online time as the user's best of the period and of the level when it beats them.
    /// Returns when it was committed, on the steady clock (<see cref="System.Diagnostics.Stopwatch.GetTimestamp"/>).
    /// </summary>
    Task<long> SaveOnlineAsync(int id, long periodStartMs, int level, int timeMs, long atMs, CancellationToken ct);

    /// <summary>The two top lists and the user's places in them (0 when not placed).</summary>
    Task<Standing> StandingAsync(int id, long periodStartMs, int level, int top, CancellationToken ct);

    /// <summary>
    /// Every best of the level's ranking (<c>inChallenge</c> false) and of the period's challenge
    /// (true), in no particular order, handed to <paramref name="row"/> as they are read.
    /// </summary>
    Task BestsAsync(long periodStartMs, int level, Action<bool, int, int, long> row, CancellationToken ct);

    /// <summary>The names shown for these users (those that exist).</summary>
    Task<IReadOnlyDictionary<int, string>> NamesAsync(IReadOnlyCollection<int> ids, CancellationToken ct);

    /// <summary>
    /// Tells <paramref name="feed"/> of every online best and every rename committed from now on,
    /// by any process that shares the database, until <paramref name="ct"/> ends. Calls
    /// <see cref="IBoardFeed.Lost"/> each time it starts (or starts again after a lost connection)
    /// to listen, once what is committed after that call is sure to be told.
    /// </summary>
    Task WatchAsync(IBoardFeed feed, CancellationToken ct);

    /// <summary>The user's record of a level, or none.</summary>
    Task<(int Stars, int TimeMs)?> LevelRecordAsync(int id, int level, CancellationToken ct);

    /// <summary>True when a write commits: the database answers and has room for what it is sent.</summary>
    Task<bool> CanWriteAsync(CancellationToken ct);
}

public sealed record NewUser(byte[] SecretHash, int ServerKeyId, int ClientKeyId, long CreatedMs);

/// <summary>A user. Id, key agreement and secret never change after creation, so any process may cache them.</summary>
public sealed record UserRecord(int Id, string Name, string SocialId, byte[] SecretHash, int ServerKeyId, int ClientKeyId);

public sealed record TopEntry(int UserId, string Name, int TimeMs, long AtMs);

public sealed record Standing(IReadOnlyList<TopEntry> Ranking, IReadOnlyList<TopEntry> Challenge, int RankingPosition, int ChallengePosition);

/// <summary>What the store tells of committed changes (see <see cref="IGameStore.WatchAsync"/>).</summary>
public interface IBoardFeed
{
    void Changed(BoardChange change);

    /// <summary>Changes before this may not have been told.</summary>
    void Lost();
}

/// <summary>A user's new online best, or, with a negative time, a rename of the user.</summary>
public readonly record struct BoardChange(int UserId, long PeriodMs, int Level, int TimeMs, long AtMs)
{
    public static BoardChange Rename(int userId) => new(userId, 0, 0, -1, 0);
}
