/*
 * Runs the tuning command against a temporary circuits file that holds the fixture circuit under
 * id 22. The private Run helper adds the circuit and file arguments, captures both writers and
 * passes on a step bound; the Row pattern then picks the car lines out of the report. One test
 * skips the command line and drives RunUntilArrived on a race it builds itself. The exit codes
 * expected are 0 for a finished run, 1 for an unknown circuit, 2 for bad arguments and 3 for a run
 * cut short.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;
using Pitlane.Tools.Race;

namespace Pitlane.Tools.Tests.Race;

/// <summary>The tuning run of computer cars: times per car, the speed sectors to a file, and a bounded run.</summary>
public sealed partial class RaceOptimiseCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own folder, and
    /// Dispose removes it. Field initialisers run before the constructor body, which needs this
    /// path.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("pitlane-optimise-").FullName;
    private readonly string m_circuits;

    public RaceOptimiseCommandTests()
    {
        m_circuits = Fixtures.WriteCircuitsFile(m_folder, 22);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void A_run_to_the_end_times_every_car_and_writes_the_sectors_only_to_the_file()
    {
        var file = Path.Combine(m_folder, "sectors.json");
        var (code, output, _) = Run(RaceOptimiseCommand.MaxSteps, "--laps", "2", "--cars", "4", "--out", file);

        Assert.True(code == 0, output);
        Assert.Contains("4 of 4 cars arrived", output);
        var rows = Row().Matches(output);
        Assert.Equal(4, rows.Count);
        Assert.All(rows, r => Assert.Equal("finished", r.Groups["state"].Value));
        Assert.All(rows, r => Assert.True(float.Parse(r.Groups["time"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0f));
        // The sectors belong in the file given by --out, so their field name must not turn up in
        // the report.
        Assert.DoesNotContain("maxVelocity", output);

        var circuit = CircuitsFile.ReadFile(m_circuits)[0];
        using var written = JsonDocument.Parse(File.ReadAllText(file));
        var lines = written.RootElement.GetProperty("m_sectors");
        Assert.Equal(circuit.SpeedSectors.m_sectors.Length, lines.GetArrayLength());
        // Exact float equality: the limits must survive the run and the trip through JSON
        // unchanged.
        Assert.Equal(circuit.SpeedSectors.m_sectors[0].maxVelocity, lines[0].GetProperty("maxVelocity").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal(circuit.SpeedSectors.m_sectors[0].position, lines[0].GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
    }

    [Fact]
    public void A_car_that_cannot_finish_within_the_step_bound_stops_the_run_there_and_says_so()
    {
        var file = Path.Combine(m_folder, "cut.json");
        var (code, output, error) = Run(500, "--laps", "2", "--cars", "2", "--out", file);

        Assert.Equal(3, code);
        Assert.Contains("0 of 2 cars arrived after 500 steps", output);
        Assert.Contains("stopped at 500 steps with 2 car(s) still running", error);
        Assert.All(Row().Matches(output), r => Assert.Equal("running", r.Groups["state"].Value));
        // A run that is cut short still has to write its sectors.
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void Retired_cars_count_as_arrived_so_they_do_not_hold_the_run()
    {
        var (tables, model) = RaceInputs.Fresh(RaceInputs.GameDataText(null));
        var circuit = CircuitsFile.ReadFile(m_circuits)[0];
        var race = HeadlessRace.Create(circuit, tables, model, 2, 1, options: RaceOptimiseCommand.Switches(), carCount: 3);
        for (var car = 0; car < 3; car++)
        {
            model.MemoryAlignedCars[car].retired = true;
        }

        // With all three cars retired beforehand, the count is complete before the first step, so
        // the race must stay at step 0.
        Assert.Equal(3, RaceOptimiseCommand.RunUntilArrived(race, RaceOptimiseCommand.MaxSteps));
        Assert.Equal(0, race.Steps);
    }

    [Theory]
    [InlineData(new[] { "--laps", "3" }, 2)]
    [InlineData(new[] { "--circuit", "x" }, 2)]
    [InlineData(new[] { "--circuit", "22", "--laps", "0" }, 2)]
    [InlineData(new[] { "--circuit", "22", "--laps", "101" }, 2)]
    [InlineData(new[] { "--circuit", "22", "--cars", "15" }, 2)]
    [InlineData(new[] { "--circuit", "22", "--out" }, 2)]
    [InlineData(new[] { "--circuit", "5" }, 1)]
    public void Bad_arguments_are_refused(string[] args, int expected)
    {
        var error = new StringWriter();
        // The circuits file is appended last, so in the row ending in --out the next token is
        // --circuits and not the end of the list; that must still be refused.
        Assert.Equal(expected, RaceOptimiseCommand.Run([.. args, "--circuits", m_circuits], TextWriter.Null, error));
        Assert.NotEmpty(error.ToString());
    }

    private (int Code, string Output, string Error) Run(int maxSteps, params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = RaceOptimiseCommand.Run(["--circuit", "22", "--circuits", m_circuits, .. extra], output, error, maxSteps);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Matches one car line: number, a name column of exactly 24 characters, state, time, a second
    /// decimal and a whole number. A change to the report's column width stops the rows from
    /// matching.
    /// </summary>
    [GeneratedRegex(@"^\s*\d+ .{24} (?<state>finished|retired|running)\s+(?<time>[\d.]+)\s+[\d.]+\s+\d+$", RegexOptions.Multiline)]
    private static partial Regex Row();
}
