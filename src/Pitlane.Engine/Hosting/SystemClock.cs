using System.Diagnostics;

namespace Pitlane.Engine.Hosting;

/// <summary>Real time from a monotonic stopwatch.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
