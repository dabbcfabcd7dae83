/*
 * Runs the circuit builder on the centre lines in RacetrackDatabase and expects no validation
 * issues. Tracks lists the names, DescriptionFor supplies the few record fields and pit settings,
 * and the geometry comes from the database rather than from a sketched layout.
 */
using System.Text.Json.Nodes;
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Tests;

/// <summary>The tool builds a valid circuit from real centre lines it was never tuned on.</summary>
public class RealCircuitTests
{
    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (string name in RacetrackDatabase.TrackNames())
        {
            data.Add(name);
        }

        // xUnit reports a theory without data as an error, so one row is added; when the database
        // is absent RacetrackTheory skips the test before its body runs.
        if (data.Count == 0)
        {
            data.Add("");
        }

        return data;
    }

    [RacetrackTheory]
    [MemberData(nameof(Tracks))]
    public void The_tool_builds_a_circuit_that_validates_from_every_real_centre_line(string track)
    {
        var description = DescriptionFor(track);
        var centre = CircuitBuilder.StartOnStraightest(new CenterLine(RacetrackDatabase.CentreLine(track)),
            description.Pit.Entry + 100f, description.Pit.Exit);
        var result = CircuitBuilder.Build(description, centre);

        // The plot is written before the assertion so that a circuit that fails can still be
        // looked at.
        if (Environment.GetEnvironmentVariable("PITLANE_PLOT_DIR") is { Length: > 0 } plots)
        {
            Directory.CreateDirectory(plots);
            File.WriteAllText(Path.Combine(plots, track + ".svg"), SvgPlot.Render(result.Circuit));
        }

        Assert.True(result.Issues.Count == 0, $"{track}:\n" + string.Join("\n", result.Issues));
    }

    internal static CircuitDescription DescriptionFor(string track) => new()
    {
        Record = new JsonObject
        {
            ["Id"] = 900,
            ["Name"] = track,
            ["SceneName"] = track,
            ["Type"] = 0,
            ["LapNb"] = 4,
            ["WeatherConfiguration"] = new JsonArray(0),
        },
        Pit = new PitDescription { Side = "auto" },
    };
}
