using System.Globalization;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Localisation;

namespace Pitlane.Game.Hq.Shop;

/// <summary>How an offer countdown is written.</summary>
public enum TimerFormat
{
    FullString = 0,
    Detailed = 1,
    OnlyTime = 2,
}

/// <summary>
/// The countdown texts of the shop: digits in fixed-width runs so they do not jitter as they
/// count, behind a tinted chronometer. A passed end date reads as zero, never as negative figures.
/// </summary>
public static class ShopTimerText
{
    public const string Digits = "<mspace=0.45em>";
    public const string EndDigits = "</mspace>";

    /// <summary>"RRGGBB" of a colour, without alpha.</summary>
    public static string Hex(Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return r.ToString("X2", CultureInfo.InvariantCulture) + g.ToString("X2", CultureInfo.InvariantCulture) + b.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>The outer format: the chronometer tinted like the text, then the localised text of <paramref name="key"/>.</summary>
    public static string Outer(string key, Color textColor) =>
        "<sprite name=\"CHRONO\" color=#" + Hex(textColor) + "> " + Localiser.Current.Get(key);

    /// <summary>The time left by the chosen format, put into <paramref name="outer"/>'s "{0}" (and "{1}" for the detailed form).</summary>
    public static string Format(TimeSpan left, string outer, TimerFormat mode)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        var loc = Localiser.Current;
        var days = (int)left.TotalDays;
        var hours = left.Hours.ToString("00", CultureInfo.InvariantCulture);
        var minutes = left.Minutes.ToString("00", CultureInfo.InvariantCulture);
        if (mode == TimerFormat.Detailed)
        {
            return SafeFormat(outer, Digits + hours + EndDigits, Digits + minutes + EndDigits);
        }

        var inner = days > 0
            ? Digits + days.ToString("0", CultureInfo.InvariantCulture) + EndDigits + loc.Get("Timer.ShortDay") + " "
            : string.Empty;
        inner += Digits + hours + EndDigits + loc.Get("Timer.ShortHour") + " " + Digits + minutes + EndDigits + loc.Get("Timer.ShortMinute");
        return SafeFormat(outer, inner, string.Empty);
    }

    // The outer texts are data; one without its place holders still shows the time after it.
    private static string SafeFormat(string outer, string first, string second)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, outer, first, second);
        }
        catch (FormatException)
        {
            return outer + " " + first + (second.Length > 0 ? " " + second : string.Empty);
        }
    }
}
