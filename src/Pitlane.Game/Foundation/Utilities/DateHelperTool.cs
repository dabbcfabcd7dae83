using System.Globalization;

namespace Pitlane.Game.Foundation;

/// <summary>Week numbers and week dates for the race schedule.</summary>
public static class DateHelperTool
{
    /// <summary>The ISO 8601 week of the year (weeks start on Monday; week 1 holds the year's first Thursday).</summary>
    public static int GetIso8601WeekOfYear(DateTime time)
    {
        var calendar = CultureInfo.InvariantCulture.Calendar;
        var day = calendar.GetDayOfWeek(time);
        if (day is >= DayOfWeek.Monday and <= DayOfWeek.Wednesday)
        {
            time = time.AddDays(3);
        }

        return calendar.GetWeekOfYear(time, CalendarWeekRule.FirstFourDayWeek, DayOfWeek.Monday);
    }

    /// <summary>The first day of a week of the year, on the culture's own first day of the week.</summary>
    public static DateTime FirstDateOfWeek(int year, int weekOfYear, CultureInfo culture) =>
        StartOfWeek(year, weekOfYear, culture);

    /// <summary>The last day of the week that <see cref="FirstDateOfWeek"/> begins.</summary>
    public static DateTime LastDateOfWeek(int year, int weekOfYear, CultureInfo culture) =>
        StartOfWeek(year, weekOfYear, culture).AddDays(6);

    // The week is counted from the culture's first weekday on or before 1 January; when that partial
    // week already counts as week 1 (or as the last week of the year before and is short), the count
    // shifts by one. The start falls on the culture's own first weekday, so Monday-first cultures
    // get Monday and Sunday-first cultures Sunday.
    private static DateTime StartOfWeek(int year, int weekOfYear, CultureInfo culture)
    {
        var format = culture.DateTimeFormat;
        var januaryFirst = new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        var offset = (int)format.FirstDayOfWeek - (int)januaryFirst.DayOfWeek;
        var start = januaryFirst.AddDays(offset);
        var firstWeek = culture.Calendar.GetWeekOfYear(januaryFirst, format.CalendarWeekRule, format.FirstDayOfWeek);
        var weeks = (firstWeek <= 1 || firstWeek >= 52) && offset >= -3 ? weekOfYear - 1 : weekOfYear;
        return start.AddDays(weeks * 7);
    }
}
