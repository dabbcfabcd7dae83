using System.Globalization;

namespace Pitlane.Game.Cards;

/// <summary>
/// The text form of a card's acquisition date. Written as ISO 8601 in UTC so that a save reads
/// the same on every device; read in that form first, then leniently in the device culture and
/// the invariant culture, which covers saves written in the older culture-dependent form.
/// </summary>
public static class CardDates
{
    public static string Write(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Utc ? date : DateTime.SpecifyKind(date, DateTimeKind.Utc);
        return utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
    }

    /// <summary>The date of the text, or the earliest date when it is missing or unreadable.</summary>
    public static DateTime Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return DateTime.MinValue;
        }

        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", CultureInfo.InvariantCulture, utc, out var iso)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, utc, out iso)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, utc, out iso))
        {
            return DateTime.SpecifyKind(iso, DateTimeKind.Utc);
        }

        return DateTime.MinValue;
    }
}
