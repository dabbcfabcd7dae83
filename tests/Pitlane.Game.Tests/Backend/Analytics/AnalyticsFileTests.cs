/*
 * Runs AnalyticsFile against a real temporary folder and reads back what it wrote. Events are
 * handed over by SendEvent and its sibling calls, and Flush then tells by its result whether the
 * waiting records reached the file. Failure is produced by a plain file standing where the folder
 * should be, and recovery by deleting it. xUnit creates the class anew for each test, so each has
 * its own folder, removed in Dispose.
 */
using System.Text.Json;
using Pitlane.Engine;
using Pitlane.Game.Backend.Analytics;

namespace Pitlane.Game.Tests.Backend.Analytics;

public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// The longest time a Flush may take, given to each call in these tests.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-analytics-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    // A plain file where the folder should be: no account, root included, can write under it.
    private string BlockedFolder()
    {
        var path = Path.Combine(_folder, "blocked");
        File.WriteAllText(path, "");
        return path;
    }

    /// <summary>
    /// Only the obstacle is removed. The folder is not created here, so AnalyticsFile has to make
    /// it on its next write.
    /// </summary>
    private static void Unblock(string path) => File.Delete(path);

    [Fact]
    public void Each_record_is_one_parsable_line_with_utc_time_name_and_parameters()
    {
        // A fixed clock makes the time text exact: 450 milliseconds must appear as .450, and the
        // UTC kind as the closing Z.
        var at = new DateTime(2026, 12, 29, 1, 2, 3, 450, DateTimeKind.Utc);
        // The writer is disposed at the end of this block, before the file is read.
        using (var analytics = new AnalyticsFile(_folder, () => at))
        {
            // The quotes and the line break in the value must be escaped. A raw line break would
            // split the record and upset the count of four lines.
            analytics.SendEvent("purchase_item", [new("item_name", "Daily \"Card\"\n"), new("amount", 250), new("share", 0.5f), new("first", true)]);
            analytics.TrackScreenView(ScreenViews.Shop);
            // Setting the user id is a record of its own, so session_start is the fourth line, at
            // index 3.
            analytics.SetUserId("player-17");
            analytics.SendEvent("session_start");
            Assert.True(analytics.Flush(Wait));
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, AnalyticsFile.FileName));
        Assert.Equal(4, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("2026-12-29T01:02:03.450Z", first.GetProperty("time").GetString());
        Assert.Equal("purchase_item", first.GetProperty("name").GetString());
        var parameters = first.GetProperty("parameters");
        Assert.Equal("Daily \"Card\"\n", parameters.GetProperty("item_name").GetString());
        Assert.Equal(250, parameters.GetProperty("amount").GetInt32());
        // 0.5 has an exact binary form, so the float survives the trip through text and can be
        // compared without tolerance.
        Assert.Equal(0.5, parameters.GetProperty("share").GetDouble());
        Assert.True(parameters.GetProperty("first").GetBoolean());
        Assert.Equal("Shop", JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetProperty("screen_name").GetString());
        // An event sent without parameters still carries the property, as an empty object.
        Assert.Empty(JsonDocument.Parse(lines[3]).RootElement.GetProperty("parameters").EnumerateObject());

        // File.GetUnixFileMode is not supported on Windows. Elsewhere the file must be readable
        // and writable by its owner and closed to everyone else.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, AnalyticsFile.FileName)));
        }
    }

    [Theory]
    [InlineData("token")]
    [InlineData("AccountToken")]
    [InlineData("password")]
    [InlineData("device_id")]
    [InlineData("deviceId")]
    public void A_secret_parameter_never_reaches_the_file(string name)
    {
        using (var analytics = new AnalyticsFile(_folder))
        {
            // The harmless second parameter shows that the event is still written and only the
            // secret is left out.
            analytics.SendEvent("sign_in", [new(name, "s3cr3t-value"), new("kind", "form")]);
            Assert.True(analytics.Flush(Wait));
        }

        var text = File.ReadAllText(Path.Combine(_folder, AnalyticsFile.FileName));
        Assert.DoesNotContain("s3cr3t-value", text, StringComparison.Ordinal);
        Assert.Contains("\"kind\":\"form\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_file_moves_aside_keeping_three_older_files()
    {
        using (var analytics = new AnalyticsFile(_folder, rotateBytes: 200))
        {
            for (var i = 0; i < 12; i++)
            {
                // The 150 characters of padding plus time, name and JSON syntax exceed the 200
                // byte limit, so each record fills a file by itself. Flushing inside the loop has
                // them written one at a time.
                analytics.SendEvent("event_" + i, [new("padding", new string('x', 150))]);
                Assert.True(analytics.Flush(Wait));
            }
        }

        var files = Directory.GetFiles(_folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["analytics.1.jsonl", "analytics.2.jsonl", "analytics.3.jsonl", "analytics.jsonl"], files);
        // Twelve events run from 0 to 11: event_11 is in the current file, event_10 in .1, event_9
        // in .2 and event_8 in .3, while events 0 to 7 are gone with the older files.
        Assert.Contains("event_11", File.ReadAllText(Path.Combine(_folder, "analytics.jsonl")), StringComparison.Ordinal);
        Assert.Contains("event_10", File.ReadAllText(Path.Combine(_folder, "analytics.1.jsonl")), StringComparison.Ordinal);
        Assert.Contains("event_8", File.ReadAllText(Path.Combine(_folder, "analytics.3.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unwritable_folder_logs_once_keeps_the_records_and_writes_them_later()
    {
        var lines = new List<string>();
        var folder = BlockedFolder();
        using var analytics = new AnalyticsFile(folder, log: new Logger(new ListSink(lines)));

        analytics.SendEvent("first");
        Assert.False(analytics.Flush(Wait));
        analytics.SendEvent("second");
        // A second failure in a row returns false again but adds no second log line.
        Assert.False(analytics.Flush(Wait));
        Assert.Single(lines, l => l.Contains("Analytics cannot be written", StringComparison.Ordinal));

        Unblock(folder);
        analytics.SendEvent("third");
        Assert.True(analytics.Flush(Wait));

        // The two records held back come before the one sent after the folder was freed, so the
        // order of sending survives the failures.
        var names = File.ReadAllLines(Path.Combine(folder, AnalyticsFile.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();
        Assert.Equal(["first", "second", "third"], names);
    }

    [Fact]
    public void At_most_a_thousand_records_wait_the_oldest_dropped_first()
    {
        var folder = BlockedFolder();
        using var analytics = new AnalyticsFile(folder, log: new Logger());
        // Five more than may wait: events 0 to 4 are dropped, and event_5 becomes the oldest one
        // kept.
        for (var i = 0; i < AnalyticsFile.MaxWaiting + 5; i++)
        {
            analytics.SendEvent("event_" + i);
        }

        // The failed attempt must not lose records, since the full MaxWaiting lines are expected
        // after the next one.
        Assert.False(analytics.Flush(Wait));
        Unblock(folder);
        Assert.True(analytics.Flush(Wait));

        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsFile.FileName));
        Assert.Equal(AnalyticsFile.MaxWaiting, lines.Length);
        Assert.Equal(5, analytics.Dropped);
        // The quotes belong to the search, so that names such as event_50 do not match.
        Assert.Contains("\"event_5\"", lines[0], StringComparison.Ordinal);
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            // Keeps the list intact should entries arrive from more than one thread.
            lock (lines)
            {
                lines.Add(entry.Message);
            }
        }
    }
}
