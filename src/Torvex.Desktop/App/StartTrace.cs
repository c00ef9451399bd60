using System.Diagnostics;

namespace Torvex.Desktop.App;

/// <summary>
/// With TORVEX_TRACE_START=1, one line per step of the start-up on the error stream: milliseconds
/// since the process began and the step's name. Where the wait before the first picture goes.
/// </summary>
static class StartTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("TORVEX_TRACE_START") == "1";
    static readonly DateTime Began = On ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string step)
    {
        if (!On) return;
        Console.Error.WriteLine($"start {(DateTime.Now - Began).TotalMilliseconds,7:0} ms  {step} (thread {Environment.CurrentManagedThreadId})");
    }
}
