using Torvex.Engine.Services;

namespace Torvex.Engine.Hosting;

/// <summary>The desktop's background work: the thread pool, and the user's cache folder.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    public ThreadPoolWork(ICacheFiles? cache) { Cache = cache; }

    public ICacheFiles? Cache { get; }

    // The work reports its own failures (see RunInBackground); a stray one must not end the process.
    public void Run(Action work) => Task.Run(() =>
    {
        try { work(); }
        catch (Exception) { }
    });
}
