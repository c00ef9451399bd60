/*
 * Reads the system's UTC time on each access, caching nothing.
 */
using Torvex.Engine.Services;

namespace Torvex.Desktop.Platform;

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
