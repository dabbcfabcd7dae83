/*
 * Checks how BackendRecord and BackendDate turn JSON text into typed values and back. One parsed
 * record is read through a table of getter calls, each paired with the value it must give, and a
 * getter answers null for a missing key or a value that does not fit its type. Further tests write
 * a record out as JSON and parse it again, and pin how dates are rounded, clamped and shortened.
 */
using Pitlane.Backend.Client;

namespace Pitlane.Backend.Client.Tests;

public class BackendRecordTests
{
    /// <summary>
    /// The rows share this one record, so a getter must not change it. Several values sit just past
    /// a limit: 9007199254740993 is 2^53 + 1, which a double cannot hold exactly, 3000000000 is
    /// above the int maximum of 2147483647, and 1e400 is beyond the range of a double. The values
    /// of lastDate and after9999 are one millisecond apart, on either side of the last date that
    /// counts.
    /// </summary>
    private static readonly BackendRecord Sample = BackendRecord.Parse("""
        {
          "text": "GB", "int": 42, "negative": -7, "whole float": 3.0, "long": 9007199254740993,
          "float": 1234.5, "bool": true, "zeroDate": 0, "msDate": 1767225600123.0,
          "textDate": "2026-01-01T00:00Z", "ints": [1, 2, 3], "floats": [0.5, 1], "texts": ["a", "b"],
          "records": [{"Id": 1}, {"Id": 2}], "nested": {"Id": "p1", "Level": 3}, "mixed": [1, "x"],
          "tooBig": 3000000000, "null": null, "infiniteDate": 1e400, "negativeDate": -1, "after9999": 253402300800000,
          "lastDate": 253402300799999
        }
        """)!;

    /// <summary>
    /// Each row is a label, a read and the expected value. Lists are joined into text so that a row
    /// can compare them as one plain value.
    /// </summary>
    public static TheoryData<string, Func<BackendRecord, object?>, object?> Reads => new()
    {
        { "text", r => r.GetString("text"), "GB" },
        { "int", r => r.GetInt("int"), 42 },
        { "negative int", r => r.GetInt("negative"), -7 },
        { "whole number written with a fraction reads as int", r => r.GetInt("whole float"), 3 },
        { "fraction is not an int", r => r.GetInt("float"), null },
        { "int beyond 32 bits is absent", r => r.GetInt("tooBig"), null },
        { "long beyond double precision", r => r.GetLong("long"), 9007199254740993L },
        { "float", r => r.GetFloat("float"), 1234.5f },
        { "double from int", r => r.GetDouble("int"), 42.0 },
        { "bool", r => r.GetBool("bool"), true },
        { "number is not a bool", r => r.GetBool("int"), null },
        { "text is not a number", r => r.GetInt("text"), null },
        { "missing key", r => r.GetString("nothing"), null },
        { "null value", r => r.GetString("null"), null },
        { "date 0 is 1970", r => r.GetDate("zeroDate"), new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { "date keeps milliseconds", r => r.GetDate("msDate"), new DateTime(2026, 1, 1, 0, 0, 0, 123, DateTimeKind.Utc) },
        { "backend date text", r => r.GetDate("textDate"), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { "date as milliseconds", r => r.GetDateMilliseconds("msDate"), 1767225600123.0 },
        { "text that is no date", r => r.GetDate("text"), null },
        { "an infinite number is no date", r => r.GetDate("infiniteDate"), null },
        { "a number before 1970 is no date", r => r.GetDate("negativeDate"), null },
        { "a number after the year 9999 is no date", r => r.GetDate("after9999"), null },
        { "the last millisecond of 9999 is a date", r => r.GetDate("lastDate"), new DateTime(9999, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc) },
        { "int list", r => string.Join(",", r.GetIntList("ints")!), "1,2,3" },
        { "float list", r => string.Join(",", r.GetFloatList("floats")!), "0.5,1" },
        { "text list", r => string.Join(",", r.GetStringList("texts")!), "a,b" },
        { "mixed list is no int list", r => r.GetIntList("mixed"), null },
        { "record list", r => string.Join(",", r.GetRecordList("records")!.Select(x => x.GetInt("Id"))), "1,2" },
        { "nested record", r => r.GetRecord("nested")!.GetInt("Level"), 3 },
        { "nested record as JSON text", r => r.GetRecordJson("nested"), """{"Id":"p1","Level":3}""" },
        { "list is not a record", r => r.GetRecord("ints"), null },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Typed_getters_read_each_wire_type(string what, Func<BackendRecord, object?> read, object? expected)
    {
        // The label names the row in the test output and has no part in the check itself.
        Assert.NotNull(what);
        // A nullable result becomes either null or its plain value when it is returned as an
        // object, so a row expects null for "absent" and a bare number otherwise.
        Assert.Equal(expected, read(Sample));
    }

    [Fact]
    public void Written_values_read_back_with_their_types_and_members_keep_their_order()
    {
        // The 1 second and 987 milliseconds are there to show which of the two date formats keeps
        // them.
        var date = new DateTime(2026, 5, 4, 3, 2, 1, 987, DateTimeKind.Utc);
        var record = new BackendRecord()
            .Set("name", "Guest12345").Set("level", 3).Set("skill", 5_000_000_000L).Set("meters", 1234.5f)
            .SetDate("when", date).SetBackendDate("endTime", date).Set("ids", [1, 2]).Set("nested", new BackendRecord().Set("a", true));

        // Going through text means that the types read below come from the JSON alone, not from
        // the objects passed to Set.
        var back = BackendRecord.Parse(record.ToJson())!;

        // Keys come back in the order of the Set calls, whichever kind of value each one wrote.
        Assert.Equal(["name", "level", "skill", "meters", "when", "endTime", "ids", "nested"], back.Keys);
        Assert.Equal(5_000_000_000L, back.GetLong("skill"));
        Assert.Equal(date, back.GetDate("when"));
        Assert.Equal("2026-05-04T03:02Z", back.GetString("endTime"));
        // The text form stops at the minute, so 03:02:01.987 is written as 03:02Z and reads back
        // as 03:02:00, while SetDate above kept the full value.
        Assert.Equal(new DateTime(2026, 5, 4, 3, 2, 0, DateTimeKind.Utc), back.GetDate("endTime"));
        Assert.True(back.GetRecord("nested")!.GetBool("a"));
    }

    [Theory]
    [InlineData(1.5, "1970-01-01T00:00:00.002")]
    [InlineData(2.4, "1970-01-01T00:00:00.002")]
    [InlineData(0.0, "1970-01-01T00:00:00.000")]
    public void Milliseconds_round_to_the_nearest_whole_millisecond(double ms, string expected)
    {
        // The invariant culture keeps the colons and digits the same on each machine. The rows
        // rule out plain truncation, as 1.5 gives 2, and rounding up, as 2.4 gives 2 as well.
        Assert.Equal(expected, BackendDate.FromMilliseconds(ms).ToString("yyyy-MM-ddTHH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Dates_before_1970_count_as_zero_milliseconds()
    {
        // One second before 1970 would be -1000 milliseconds by plain subtraction, but the result
        // is held at 0.
        Assert.Equal(0, BackendDate.ToMilliseconds(new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc)));
    }

    /// <summary>
    /// A well-formed array, broken text and empty text are answered alike, with null instead of an
    /// exception, so a caller has one case to handle.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    [InlineData("")]
    public void Text_that_is_not_a_JSON_object_gives_no_record(string json)
    {
        Assert.Null(BackendRecord.Parse(json));
    }
}
