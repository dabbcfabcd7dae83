/*
 * Checks how RunQueue reads threads' waits for a processor, using a temporary folder laid out like
 * the system's thread folder. Thread writes one numbered folder per pretend thread, and Waited is
 * expected to return the calling thread's wait paired with the sum of the others. Rescans are
 * counted in calls to Waited, so the number of calls between the asserts matters.
 */
using System.Text;
using Pitlane.App;

namespace Pitlane.App.Tests;

public sealed class RunQueueTests : IDisposable
{
    private readonly DirectoryInfo _tasks = Directory.CreateTempSubdirectory("pitlane-run-queue-");

    [Theory]
    [InlineData("8128013 2500000 41\n", 2500000L)]
    [InlineData("8128013 2500000 41", 2500000L)]
    [InlineData("0 0 1\n", 0L)]
    [InlineData("8128013 2500000\n", 2500000L)]
    [InlineData("8128013\n", null)]
    [InlineData("8128013 -5 41\n", null)]
    [InlineData("", null)]
    public void The_wait_is_the_second_field_of_a_threads_schedule_line(string line, long? expected) =>
        Assert.Equal(expected, RunQueue.ParseWait(Encoding.ASCII.GetBytes(line)));

    [Fact]
    public void Waits_are_the_frame_threads_and_the_other_threads_but_the_runtimes_together_found_again_as_they_come_and_go()
    {
        Thread(10, "dotnet", wait: 1_000_000);
        Thread(11, "raster-0", wait: 2_000_000);
        Thread(12, ".NET TP Worker", wait: 50_000_000);
        // Thread 12 waited 50 ms, but its runtime name keeps it out of the second sum, leaving 2
        // ms.
        using var queue = new RunQueue(_tasks.FullName, callingThread: () => 10);

        Assert.Equal((Ms(1), Ms(2)), queue.Waited());

        // Counts are read again every time; a thread that starts is found at the next look round.
        Thread(10, "dotnet", wait: 1_500_000);
        Thread(11, "raster-0", wait: 3_000_000);
        Thread(13, "raster-1", wait: 4_000_000);
        Assert.Equal((Ms(1.5), Ms(3)), queue.Waited());
        // Two reads are already done, so RescanEvery - 2 more make the assert below the first to
        // count thread 13: 3 + 4 = 7 ms.
        for (var i = 2; i < RunQueue.RescanEvery; i++)
        {
            queue.Waited();
        }
        Assert.Equal((Ms(1.5), Ms(7)), queue.Waited());

        // One that ends is let go.
        Directory.Delete(Path.Combine(_tasks.FullName, "11"), recursive: true);
        for (var i = 1; i < RunQueue.RescanEvery; i++)
        {
            queue.Waited();
        }
        Assert.Equal((Ms(1.5), Ms(4)), queue.Waited());
    }

    [Fact]
    public void Without_the_systems_thread_folder_there_is_nothing_to_read() =>
        Assert.Null(new RunQueue(Path.Combine(_tasks.FullName, "none"), callingThread: () => 1).Waited());

    private void Thread(int id, string name, long wait)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_tasks.FullName, id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        File.WriteAllText(Path.Combine(folder.FullName, "comm"), name + "\n");
        // The wait is in nanoseconds: 1,500,000 reads back as 1.5 ms.
        File.WriteAllText(Path.Combine(folder.FullName, "schedstat"), $"123456 {wait} 7\n");
    }

    private static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    public void Dispose() => _tasks.Delete(recursive: true);
}
