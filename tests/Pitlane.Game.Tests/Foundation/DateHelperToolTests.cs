/*
 * Checks week numbers and week boundaries against fixed dates and against .NET's ISOWeek. Finding
 * a date's week follows the ISO rule, while the first and last date of a week depend on the
 * culture passed in.
 */
using System.Globalization;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

public class DateHelperToolTests
{
    /// <summary>
    /// Days around New Year can belong to the neighbouring year's weeks: Sunday 3 January 2021 is
    /// still in week 53, and Monday 30 December 2019 is already in week 1.
    /// </summary>
    [Theory]
    [InlineData("2020-12-31", 53)]
    [InlineData("2021-01-03", 53)]
    [InlineData("2021-01-04", 1)]
    [InlineData("2019-12-30", 1)]
    [InlineData("2024-12-29", 52)]
    [InlineData("2026-06-15", 25)]
    public void The_week_of_the_year_is_the_iso_week(string date, int week)
    {
        var time = DateTime.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture);

        Assert.Equal(week, DateHelperTool.GetIso8601WeekOfYear(time));
        Assert.Equal(ISOWeek.GetWeekOfYear(time), DateHelperTool.GetIso8601WeekOfYear(time));
    }

    /// <summary>
    /// French week 1 of 2020 begins in December 2019. American weeks start on Sunday, so week 1 of
    /// 2021 begins on 3 January, a day before the French one.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", 2021, 1, "2021-01-04", "2021-01-10")]
    [InlineData("fr-FR", 2020, 1, "2019-12-30", "2020-01-05")]
    [InlineData("fr-FR", 2026, 25, "2026-06-15", "2026-06-21")]
    [InlineData("de-DE", 2021, 10, "2021-03-08", "2021-03-14")]
    [InlineData("en-US", 2021, 1, "2021-01-03", "2021-01-09")]
    public void A_week_starts_on_the_cultures_own_first_day(string culture, int year, int week, string first, string last)
    {
        var info = CultureInfo.GetCultureInfo(culture);

        var start = DateHelperTool.FirstDateOfWeek(year, week, info);
        var end = DateHelperTool.LastDateOfWeek(year, week, info);

        Assert.Equal(first, start.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Assert.Equal(last, end.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Assert.Equal(info.DateTimeFormat.FirstDayOfWeek, start.DayOfWeek);
    }

    [Fact]
    public void Monday_first_weeks_agree_with_the_iso_calendar()
    {
        var french = CultureInfo.GetCultureInfo("fr-FR");
        for (var year = 2015; year <= 2030; year++)
        {
            // The number of weeks is asked for each year, so that week 53 of long years such as
            // 2020 is compared too.
            for (var week = 1; week <= ISOWeek.GetWeeksInYear(year); week++)
            {
                Assert.Equal(ISOWeek.ToDateTime(year, week, DayOfWeek.Monday), DateHelperTool.FirstDateOfWeek(year, week, french));
            }
        }
    }
}
