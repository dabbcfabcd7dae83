using System.Globalization;

namespace Pitlane.Game.DevTools;

/// <summary>A clock stopped at one moment: a fixture's "clock" scene value reads as the network time, so its countdowns show the same each run.</summary>
public sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>The "clock" of a fixture's scene values (an ISO date), or null when absent or unreadable.</summary>
    public static FixedTimeProvider? FromFixture() =>
        FixtureScene.GetString("clock") is { } text
        && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when)
            ? new FixedTimeProvider(when)
            : null;
}
