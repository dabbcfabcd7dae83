namespace Pitlane.Game.Clock;

/// <summary>A timed activity; here, the game's rule for turning dates into wire numbers and back.</summary>
public partial class TimedEvent
{
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Milliseconds from 1970-01-01 UTC to the date, fractions kept; 0 for earlier dates.</summary>
    public static double MilisecondsFromDate(DateTime date)
    {
        var ticks = date.Ticks - s_epoch.Ticks;
        return ticks <= 0 ? 0d : ticks / (double)TimeSpan.TicksPerMillisecond;
    }

    /// <summary>1970-01-01 UTC plus the milliseconds, to the nearest whole millisecond.</summary>
    public static DateTime DateFromMiliseconds(double milliseconds)
    {
        var whole = Math.Round(milliseconds, MidpointRounding.AwayFromZero);
        var maxMs = (DateTime.MaxValue.Ticks - s_epoch.Ticks) / TimeSpan.TicksPerMillisecond;
        var minMs = -s_epoch.Ticks / TimeSpan.TicksPerMillisecond;
        var clamped = (long)Math.Clamp(whole, minMs, maxMs);
        return s_epoch.AddMilliseconds(clamped);
    }
}
