/*
 * Checks that a log capture records lines of every level until it is disposed, that lines below
 * the minimum level are dropped, and that one failing sink leaves the others working.
 */
namespace Pitlane.Engine.Tests;

public sealed class LogTests : EngineTest
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new InvalidOperationException();
    }

    [Fact]
    public void A_capture_sees_each_level_from_game_code_until_disposed()
    {
        var capture = Log.Capture();
        Log.Debug("d");
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        Log.Exception(new InvalidOperationException("bad"), "the test");
        capture.Dispose();
        Log.Error("after");

        Assert.Equal([LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Error], capture.Entries.Select(e => e.Level));
        // Log.Exception writes at Error level and carries the exception object along, so it is the
        // last entry.
        Assert.IsType<InvalidOperationException>(capture.Entries[^1].Exception);
        Assert.DoesNotContain("after", capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_minimum_level_drops_lower_lines_and_a_failing_sink_does_not_stop_others()
    {
        // An exception escaping from this sink would reach the Log.Warning call below and fail the
        // test.
        Runtime.Logger.AddSink(new ThrowingSink());
        using var capture = Log.Capture();
        Runtime.Logger.MinimumLevel = LogLevel.Warning;
        Log.Info("dropped");
        Log.Warning("kept");
        Assert.Equal(["kept"], capture.Entries.Select(e => e.Message));
    }
}
