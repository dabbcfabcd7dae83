/*
 * Drives the race command in process and checks its printed report, so argument parsing, race and
 * report are tested together. Run turns one race into an exit code and text, CircuitIds finds the
 * ids to race, and Planned rewrites a plan in the form the report uses for stops made, so that the
 * two can be compared as sets. The patterns that read rows and hashes come from
 * RaceRunCommandTests, so a change to the report format has to be matched there.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pitlane.Game.Foundation;
using Pitlane.Tools.Race;

namespace Pitlane.Tools.Tests.Race;

/// <summary>The headless runner on every shipped circuit with 14 cars and the game's own tables.</summary>
public sealed class ShippedCircuitRaceTests
{
    private const int Laps = 4;

    /// <summary>
    /// Error text is appended to the output so that a failed assertion shows both.
    /// </summary>
    private static (int Code, string Output) Run(int circuit, int seed)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = RaceRunCommand.Run(["run", "--circuit", circuit.ToString(CultureInfo.InvariantCulture), "--laps", Laps.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--hash"], output, error);
        return (code, output + error.ToString());
    }

    private static IEnumerable<int> CircuitIds()
    {
        // Walks up from the test binaries and takes the first folder that holds the circuits file;
        // past the drive root dir is null and the method throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, RaceRunCommand.DefaultCircuitsFile);
            if (File.Exists(file))
            {
                return CircuitsFile.ReadFile(file).Select(c => c.Id);
            }
        }

        throw new FileNotFoundException(RaceRunCommand.DefaultCircuitsFile);
    }

    /// <summary>The stops a plan asks for: "2,-,1,-" stops at the end of lap 2 for tyre 1.</summary>
    private static HashSet<string> Planned(string plan)
    {
        var entries = plan.Split(',');
        var stops = new HashSet<string>();
        // Entry 0 is skipped because it is no stop. "2,-,1,-" has "1" at index 2, which gives
        // "L2:1".
        for (var k = 1; k < entries.Length; k++)
        {
            if (entries[k] != "-")
            {
                stops.Add(string.Create(CultureInfo.InvariantCulture, $"L{k}:{entries[k]}"));
            }
        }

        return stops;
    }

    [Fact]
    public void Every_shipped_circuit_runs_a_full_race_with_planned_stops_passes_and_some_weather()
    {
        var weatherChanges = 0;
        foreach (var id in CircuitIds())
        {
            // The seed depends only on the id, so a failure can be repeated: circuit 3 races with
            // seed 1003.
            var (code, text) = Run(id, 1000 + id);
            Assert.True(code == 0, text);
            var rows = RaceRunCommandTests.ResultRow().Matches(text);
            Assert.True(rows.Count == 14, text);

            var stops = 0;
            foreach (Match row in rows)
            {
                var made = row.Groups["stops"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
                stops += made.Count;
                // A retired car may leave before its planned lap, so only its stops made are
                // counted.
                if (row.Groups["place"].Value != "RET")
                {
                    // Extra stops are allowed; a planned stop that is missing, on another lap or
                    // for another tyre fails.
                    Assert.True(Planned(row.Groups["plan"].Value).IsSubsetOf(made), $"circuit {id} car {row.Groups["car"].Value}: planned {row.Groups["plan"].Value}, made {row.Groups["stops"].Value}\n{text}");
                }
            }

            Assert.True(stops > 0, text);
            var overtakes = int.Parse(Regex.Match(text, @"overtakes (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.True(overtakes > 0, text);
            // Summed over the circuits, since a single race may keep its weather.
            weatherChanges += Regex.Matches(text, "^weather changed", RegexOptions.Multiline).Count;
        }

        Assert.True(weatherChanges > 0, "no race changed its weather");
    }

    [Fact]
    public void A_shipped_circuit_gives_the_same_hash_twice_in_one_process()
    {
        var (_, first) = Run(3, 77);
        var (_, second) = Run(3, 77);
        Assert.Equal(RaceRunCommandTests.Hash(first), RaceRunCommandTests.Hash(second));
        Assert.Equal(first, second);
    }
}
