/*
 * Runs the race profile command on the fixture circuit, stored under id 22 in a temporary folder
 * that each test case creates and deletes. One test reads everything a profile produces: the
 * report text, the CSV trace and the PNG plot. Another compares two reports made with the same
 * seed, and the last checks that bad arguments give the right exit code and a message.
 */
using Pitlane.Game.Foundation;
using Pitlane.Tools.Race;

namespace Pitlane.Tools.Tests.Race;

/// <summary>The race profile on a circuit made by the track tool: its report, trace file and plot.</summary>
public sealed class RaceProfileCommandTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("pitlane-profile-").FullName;
    private readonly string m_circuits;

    public RaceProfileCommandTests()
    {
        m_circuits = Fixtures.WriteCircuitsFile(m_folder, 22);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void A_profile_reports_every_figure_and_writes_the_trace_and_the_plot()
    {
        var csv = Path.Combine(m_folder, "trace.csv");
        var png = Path.Combine(m_folder, "lap.png");
        var output = new StringWriter();
        var error = new StringWriter();

        var code = RaceProfileCommand.Run(["profile", "--circuit", "22", "--laps", "3", "--seed", "5", "--circuits", m_circuits, "--csv", csv, "--png", png], output, error);

        var text = output.ToString();
        Assert.True(code == 0, text + error);
        // Only these fragments are looked for, so figures, order and layout may change without
        // failing the test, but a renamed heading may not.
        foreach (var line in new[] { "race complete", "weather", "standing start: 0-100 km/h", "top speed", "best lap", "corner minima", "corner braking", "braking 200-80", "lateral load: p50", "race: passes", "in the standings", "at the end: tyre efficiency" })
        {
            Assert.Contains(line, text);
        }

        var rows = File.ReadAllLines(csv);
        Assert.StartsWith("time_s,lap,", rows[0]);
        Assert.True(rows.Length > 1000, "a three-lap race has thousands of steps");
        var bytes = File.ReadAllBytes(png);
        // A PNG file starts with the byte 0x89 followed by the letters PNG, so this shows that a
        // real image header was written without decoding the picture.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [Fact]
    public void The_same_profile_twice_reads_the_same()
    {
        // Each call gets its own writer and passes the same seed, so any difference between the
        // two texts comes from state or chance that the seed does not control.
        string Once()
        {
            var output = new StringWriter();
            RaceProfileCommand.Run(["profile", "--circuit", "22", "--laps", "2", "--seed", "9", "--circuits", m_circuits], output, TextWriter.Null);
            return output.ToString();
        }

        Assert.Equal(Once(), Once());
    }

    [Theory]
    [InlineData(new[] { "profile", "--laps", "3", "--seed", "1" }, 2)]
    [InlineData(new[] { "profile", "--circuit", "22", "--laps", "1", "--seed", "1" }, 2)]
    [InlineData(new[] { "profile", "--circuit", "22", "--seed", "1", "--car", "14" }, 2)]
    [InlineData(new[] { "profile", "--circuit", "22", "--seed", "1", "--car-id", "5" }, 1)]
    [InlineData(new[] { "profile", "--circuit", "22", "--seed", "1", "--efficiency", "-5" }, 2)]
    [InlineData(new[] { "table", "--seeds", "4,x" }, 2)]
    public void Bad_arguments_are_refused(string[] args, int expected)
    {
        var error = new StringWriter();
        // The circuits file is added to every row, so a refusal cannot be put down to a missing
        // file. Only the --car-id row expects 1; the others expect 2.
        Assert.Equal(expected, RaceProfileCommand.Run([.. args, "--circuits", m_circuits], TextWriter.Null, error));
        Assert.NotEmpty(error.ToString());
    }
}
