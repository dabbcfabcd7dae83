using System.Globalization;

namespace Pitlane.Backend.Client;

/// <summary>
/// The two date forms of the wire: a number of milliseconds since 1970-01-01 00:00 UTC (the
/// usual one) and the backend's own date text "yyyy-MM-dd'T'HH:mm'Z'", which keeps the minute only.
/// </summary>
public static class BackendDate
{
    public const string TextFormat = "yyyy-MM-dd'T'HH:mm'Z'";

    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The last millisecond a date can name (the end of year 9999).</summary>
    public static readonly double MaxMilliseconds = (DateTime.MaxValue.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>A number that names a date: finite, from 1970 up to the end of year 9999.</summary>
    public static bool IsMilliseconds(double milliseconds) => double.IsFinite(milliseconds) && milliseconds >= 0 && milliseconds <= MaxMilliseconds;

    /// <summary>Milliseconds since 1970; dates before 1970 count as 0, fractions are kept.</summary>
    public static double ToMilliseconds(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : DateTime.SpecifyKind(date, DateTimeKind.Utc);
        return utc < Epoch ? 0 : (utc - Epoch).TotalMilliseconds;
    }

    /// <summary>1970 plus the milliseconds, rounded to the nearest whole millisecond (halves away from zero).</summary>
    public static DateTime FromMilliseconds(double milliseconds)
    {
        var whole = Math.Round(milliseconds, MidpointRounding.AwayFromZero);
        var max = (DateTime.MaxValue - Epoch).TotalMilliseconds;
        var min = (DateTime.MinValue - Epoch).TotalMilliseconds;
        return Epoch.AddMilliseconds(Math.Clamp(whole, min, max));
    }

    public static string ToText(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : DateTime.SpecifyKind(date, DateTimeKind.Utc);
        return utc.ToString(TextFormat, CultureInfo.InvariantCulture);
    }

    public static bool TryParseText(string? text, out DateTime date)
    {
        var ok = DateTime.TryParseExact(text, TextFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out date);
        if (ok) date = DateTime.SpecifyKind(date, DateTimeKind.Utc);
        return ok;
    }
}
