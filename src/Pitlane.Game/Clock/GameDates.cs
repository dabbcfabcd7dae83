namespace Pitlane.Game.Clock;

/// <summary>Date arithmetic that never throws at the ends of the calendar, as an unset clock reads the zero date.</summary>
internal static class GameDates
{
    public static DateTime Add(DateTime date, TimeSpan span)
    {
        if (span < TimeSpan.Zero && date.Ticks < -span.Ticks)
        {
            return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        }

        if (span > TimeSpan.Zero && DateTime.MaxValue.Ticks - date.Ticks < span.Ticks)
        {
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        }

        return DateTime.SpecifyKind(date.Add(span), DateTimeKind.Utc);
    }
}
