using Pitlane.App;
using Pitlane.Engine;

namespace Pitlane.App.Tests;

public sealed class RenderingQualityTests
{
    public static TheoryData<int?, double, int, bool> Starts() => new()
    {
        // First start: the probe decides, at the budget itself supersampling stays on.
        { null, 1.0, RenderingQuality.High, true },
        { null, RenderingQuality.ProbeBudgetMs, RenderingQuality.High, true },
        { null, RenderingQuality.ProbeBudgetMs + 0.01, RenderingQuality.Low, true },
        { null, double.NaN, RenderingQuality.Low, true },
        // A stored choice is kept and the probe not run again.
        { 1, 1.0, RenderingQuality.Low, false },
        { 2, 100.0, RenderingQuality.High, false },
        // A stored value that is no factor is probed again and replaced.
        { 0, 3.0, RenderingQuality.High, true },
        { 3, 100.0, RenderingQuality.Low, true },
        { -2, 3.0, RenderingQuality.High, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_quality_is_probed_once_then_kept_in_the_settings(int? stored, double probeMs, int expected, bool probed)
    {
        var settings = new MemorySettingsStore();
        if (stored is { } value)
        {
            settings.SetInt(RenderingQuality.Key, value);
        }

        var calls = 0;
        var chosen = RenderingQuality.Choose(settings, () =>
        {
            calls++;
            return probeMs;
        });

        Assert.Equal(expected, chosen);
        Assert.Equal(probed ? 1 : 0, calls);
        Assert.Equal(expected, settings.GetInt(RenderingQuality.Key));
        Assert.Equal(expected, RenderingQuality.Choose(settings, () => throw new InvalidOperationException("probed twice")));
    }

    [Fact]
    public void Frame_log_lines_carry_each_frame_and_end_with_the_percentiles()
    {
        var text = new StringWriter();
        var log = new FrameLog(text);
        for (var f = 1; f <= 100; f++)
        {
            log.Add(f, 16.667);
        }

        log.Dispose();

        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal("1,1.000,16.667", WithoutCollections(lines[1]));
        Assert.Equal("100,100.000,16.667", WithoutCollections(lines[100]));
        Assert.Equal("# frames 100", lines[101]);
        Assert.Equal("# work p50 50.000 ms, p99 99.000 ms, max 100.000 ms", lines[102]);
    }

    [Fact]
    public void Frame_log_ends_with_the_processor_time_per_frame_after_the_warm_up()
    {
        var text = new StringWriter();
        // The clock reads 1,000 ms when the warm-up ends and 30 ms more at the end.
        var reads = 0;
        var log = new FrameLog(text, () => TimeSpan.FromMilliseconds(1000 + (3 * 10 * reads++)));
        for (var f = 1; f <= FrameLog.ProcessorFromFrame + 9; f++)
        {
            log.Add(5, 16.667);
        }

        log.Dispose();

        // Ten frames after the warm-up took 30 ms of processor time between the two reads.
        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"# processor 3.000 ms per frame, frames {FrameLog.ProcessorFromFrame}-{FrameLog.ProcessorFromFrame + 9}", lines[^1]);
        Assert.Equal(2, reads);
    }

    [Theory]
    [InlineData(null, "")]
    // Where the first frame's time went, after the processor times; a frame with nothing to say adds nothing.
    [InlineData("draw 9.0 show 4.0", " draw 9.0 show 4.0")]
    public void Frame_log_lines_name_what_else_each_frame_did(string? firstFramesParts, string expected)
    {
        var text = new StringWriter();
        // The frame's thread works 6 ms a frame and the whole process 30 ms.
        var ticks = 0;
        var frame = 0;
        var log = new FrameLog(text, threadTime: () => (TimeSpan.FromMilliseconds(6 * ticks), TimeSpan.FromMilliseconds(30 * ticks++)))
        {
            Parts = firstFramesParts is null ? null : () => ++frame == 1 ? firstFramesParts : "",
        };

        log.Add(20, 20, "mesh 1 (12 tri)");
        log.Add(10, 10);
        log.Dispose();

        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"1,20.000,20.000,main 6.0 all 30.0{expected} mesh 1 (12 tri)", WithoutCollections(lines[1]));
        Assert.Equal("2,10.000,10.000,main 6.0 all 30.0", WithoutCollections(lines[2]));
    }

    [Fact]
    public void Frame_log_names_the_methods_compiled_in_a_frame_and_only_then()
    {
        var text = new StringWriter();
        // Compiled so far, as the frame's thread sees it when each frame is logged: the first read is the log's start.
        (long, TimeSpan)[] readings = [(100, TimeSpan.FromMilliseconds(50)), (140, TimeSpan.FromMilliseconds(53.1)), (140, TimeSpan.FromMilliseconds(53.1)), (141, TimeSpan.FromMilliseconds(53.3))];
        var read = 0;
        var log = new FrameLog(text, compiled: () => readings[read++]);

        log.Add(20, 20, "picture 1 (4 px)");
        log.Add(10, 10);
        log.Add(10, 10);
        log.Dispose();

        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^1,20\.000,20\.000,(gc\d pause \d+\.\d ms )?jit 40 \(3\.1 ms\) picture 1 \(4 px\)$", lines[1]);
        Assert.Matches(@"^2,10\.000,10\.000(,gc\d pause \d+\.\d ms)?$", lines[2]);
        Assert.Matches(@"^3,10\.000,10\.000,(gc\d pause \d+\.\d ms )?jit 1 \(0\.2 ms\)$", lines[3]);
    }

    [Fact]
    public void Frame_log_names_the_fresh_pages_a_frame_took_from_a_megabyte_up()
    {
        var text = new StringWriter();
        // Pages handed to the frame's thread so far, read at the log's start and at each frame.
        long[] readings = [1000, 1100, 3500, 3755, 4011];
        var read = 0;
        var log = new FrameLog(text, faults: () => readings[read++]);

        log.Add(10, 10);
        log.Add(20, 20, "mesh 1 (12 tri)");
        log.Add(10, 10);
        log.Add(10, 10);
        log.Dispose();

        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("1,10.000,10.000", WithoutCollections(lines[1]));
        Assert.Equal("2,20.000,20.000,faults 2400 mesh 1 (12 tri)", WithoutCollections(lines[2]));
        Assert.Equal("3,10.000,10.000", WithoutCollections(lines[3]));
        Assert.Equal($"4,10.000,10.000,faults {FrameLog.FaultsWorthNaming}", WithoutCollections(lines[4]));
    }

    [Fact]
    public void Frame_log_names_the_waits_for_a_processor_from_a_millisecond_up_and_ends_with_their_mean()
    {
        var text = new StringWriter();
        // Waits so far (frame's thread, the others) in ms, read at the log's start and at each frame.
        // Frame 2 waits 7.2 ms; frame 3 half a millisecond; at frame 4 a thread that had waited
        // 5 ms ends, the others wait 1.5 ms and the frame's thread 1.5 ms; the rest of the warm-up and
        // after it 0.5 + 1 a frame.
        var readings = new List<(double, double)> { (0, 0), (0, 0), (0.4, 6.8), (0.6, 7.1), (2.1, 3.6) };
        for (var f = 5; f <= FrameLog.ProcessorFromFrame + 3; f++)
        {
            readings.Add((readings[^1].Item1 + 0.5, readings[^1].Item2 + 1));
        }
        var read = 0;
        var log = new FrameLog(text, () => TimeSpan.Zero, queued: () =>
        {
            var (main, others) = readings[read++];
            return (TimeSpan.FromMilliseconds(main), TimeSpan.FromMilliseconds(others));
        });

        for (var f = 1; f <= FrameLog.ProcessorFromFrame + 3; f++)
        {
            log.Add(10, 10);
        }
        log.Dispose();

        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string[] expected =
        [
            "1,10.000,10.000",
            "2,10.000,10.000,queued main 0.4 others 6.8",
            "3,10.000,10.000",
            // A count that went back counts as no wait rather than a negative one.
            "4,10.000,10.000,queued main 1.5 others 0.0",
            "5,10.000,10.000,queued main 0.5 others 1.0",
        ];
        Assert.Equal(expected, lines[1..6].Select(WithoutCollections));
        Assert.Equal($"# queued main 0.500 others 1.000 ms per frame, frames {FrameLog.ProcessorFromFrame}-{FrameLog.ProcessorFromFrame + 3}", lines[^1]);
    }

    [Fact]
    public void Frame_log_names_a_garbage_collection_in_the_frame_it_happened()
    {
        var text = new StringWriter();
        var log = new FrameLog(text);

        log.Add(1, 1);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        log.Add(2, 2);
        log.Add(3, 3, "picture 1 (4 px)");
        log.Dispose();

        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Other tests in the process may collect too, even the oldest generation.
        Assert.Matches(@"^2,2\.000,2\.000,gc[12] pause \d+\.\d ms$", lines[2]);
        Assert.Matches(@"^3,3\.000,3\.000,(gc\d pause \d+\.\d ms )?picture 1 \(4 px\)$", lines[3]);
    }

    [Theory]
    [InlineData(new double[] { }, 0.99, 0)]
    [InlineData(new double[] { 7 }, 0.5, 7)]
    [InlineData(new double[] { 3, 1, 2 }, 0.5, 2)]
    [InlineData(new double[] { 3, 1, 2, 4 }, 0.5, 2)]
    [InlineData(new double[] { 3, 1, 2, 4 }, 0.99, 4)]
    public void Percentiles_take_the_nearest_rank(double[] values, double share, double expected) =>
        Assert.Equal(expected, FrameLog.Percentile(values, share));

    // The log counts the whole process's collections, and the test process collects when it
    // will (other tests run beside these): a frame that met one rightly names it, so it is left
    // out of the comparison.
    private static string WithoutCollections(string line) =>
        System.Text.RegularExpressions.Regex.Replace(line, @" ?(gc\d )+pause \d+\.\d ms", "").TrimEnd(',');
}
