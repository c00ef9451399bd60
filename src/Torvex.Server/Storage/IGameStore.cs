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

    /// <summary>Links a social account: the name shown from now on and the account id.</summary>
    Task SetSocialAsync(int id, string name, string socialId, CancellationToken ct);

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
    /// The level's ranking and the period's challenge in full, in list order, each cut at
    /// <paramref name="limit"/> entries.
    /// </summary>
    Task<(IReadOnlyList<TopEntry> Ranking, IReadOnlyList<TopEntry> Challenge)> BoardsAsync(long periodStartMs, int level, int limit, CancellationToken ct);

    /// <summary>The user's record of a level, or none.</summary>
    Task<(int Stars, int TimeMs)?> LevelRecordAsync(int id, int level, CancellationToken ct);

    /// <summary>True when the database answers.</summary>
    Task<bool> PingAsync(CancellationToken ct);
}

public sealed record NewUser(byte[] SecretHash, int ServerKeyId, int ClientKeyId, long CreatedMs);

/// <summary>A user. Id, key agreement and secret never change after creation, so any process may cache them.</summary>
public sealed record UserRecord(int Id, string Name, string SocialId, byte[] SecretHash, int ServerKeyId, int ClientKeyId);

public sealed record TopEntry(int UserId, string Name, int TimeMs, long AtMs);

public sealed record Standing(IReadOnlyList<TopEntry> Ranking, IReadOnlyList<TopEntry> Challenge, int RankingPosition, int ChallengePosition);
