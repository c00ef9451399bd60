namespace Torvex.Engine.Services;

/// <summary>
/// Work that must not hold up the frame loop (building tables, a long search). The game never
/// starts a thread itself: it hands the work here and hears of the result on the main thread.
/// </summary>
public interface IBackgroundWork
{
    /// <summary>Runs <paramref name="work"/> away from the frame loop (or, headless, at once).</summary>
    void Run(Action work);

    /// <summary>Files the game can always make again (table caches), or none.</summary>
    ICacheFiles? Cache { get; }
}

/// <summary>Files the game can always make again, each read and replaced whole by its name.</summary>
public interface ICacheFiles
{
    /// <summary>
    /// The file's bytes; none when it is not there or is longer than <paramref name="maxBytes"/>
    /// (refused before it is read). Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it is there but cannot be read.
    /// </summary>
    byte[]? Read(string name, int maxBytes);

    /// <summary>
    /// Replaces the file whole: written beside it, flushed, then moved over it. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.
    /// </summary>
    void Write(string name, byte[] bytes);
}

/// <summary>
/// The headless form: the work runs at once on the caller's thread, so a test sees the same
/// order of events every run. Results still reach the game through the main-thread queue, so
/// the game meets them at the start of the next frame, as it would on the desktop.
/// </summary>
public sealed class InlineWork : IBackgroundWork
{
    public InlineWork(ICacheFiles? cache = null) { Cache = cache; }

    public ICacheFiles? Cache { get; }

    public void Run(Action work) => work();
}

/// <summary>Runs background work and brings its result back to the frame loop.</summary>
public static class BackgroundWorkExtensions
{
    /// <summary>
    /// Computes <paramref name="work"/> in the background and calls <paramref name="done"/> with
    /// its result on the main thread at the start of a later frame. A failure of the work is
    /// logged and reported to <paramref name="failed"/> (on the main thread), never thrown.
    /// </summary>
    public static void RunInBackground<T>(this Runtime runtime, Func<T> work, Action<T> done, Action<Exception>? failed = null)
    {
        runtime.Services.Background.Run(() =>
        {
            // The work belongs to the world that asked for it, on whichever thread it runs.
            using var current = runtime.Enter();
            T result;
            try { result = work(); }
            catch (Exception e)
            {
                runtime.PostToMainThread(() =>
                {
                    runtime.Log.Error("Background work failed: " + e.Message);
                    failed?.Invoke(e);
                });
                return;
            }
            runtime.PostToMainThread(() => done(result));
        });
    }
}
