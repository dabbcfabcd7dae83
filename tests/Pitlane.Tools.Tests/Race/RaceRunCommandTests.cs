/*
 * Tests the race runner from its command line, on the fixture circuit stored under id 22 in a
 * temporary folder. The private Run helper fixes the circuit, three laps and the --hash switch, so
 * a test adds only its seed and gets back the exit code and the text. Hash and ResultRow read that
 * text: one takes the final-state hash, the other the classification lines. From these the tests
 * check repeatability, the effect of the seed and plausible lap times.
 */
using System.Text.RegularExpressions;
using Pitlane.Game.Foundation;
using Pitlane.Tools.Race;

namespace Pitlane.Tools.Tests.Race;

/// <summary>The headless race runner on a circuit made by the track tool.</summary>
public sealed partial class RaceRunCommandTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("pitlane-race-").FullName;
    private readonly string m_circuits;

    public RaceRunCommandTests()
    {
        m_circuits = Fixtures.WriteCircuitsFile(m_folder, 22);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void A_three_lap_race_classifies_all_fourteen_cars_and_repeats_its_hash()
    {
        var (code, first) = Run("--seed", "42");
        var (_, second) = Run("--seed", "42");

        Assert.True(code == 0, first);
        Assert.Contains("race complete", first);
        var rows = ResultRow().Matches(first);
        Assert.Equal(14, rows.Count);
        Assert.Equal(Hash(first), Hash(second));
        // Stricter than the hash: the whole report must repeat, so it cannot contain a clock time
        // or a run duration.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Another_seed_gives_another_hash()
    {
        var (_, a) = Run("--seed", "42");
        var (_, b) = Run("--seed", "7");

        Assert.NotEqual(Hash(a), Hash(b));
    }

    [Fact]
    public void Lap_times_are_believable_for_the_circuit()
    {
        var circuit = CircuitsFile.ReadFile(m_circuits)[0];
        var (_, text) = Run("--seed", "42");

        foreach (Match row in ResultRow().Matches(text))
        {
            var best = float.Parse(row.Groups["best"].Value, System.Globalization.CultureInfo.InvariantCulture);
            var averageSpeed = circuit.Lenght / best;
            // With the length in metres and the lap in seconds, 25 to 75 is 90 to 270 km/h. A best
            // lap of 0 gives infinity and fails the range as well.
            Assert.InRange(averageSpeed, 25f, 75f);
        }
    }

    [Theory]
    [InlineData(new[] { "run", "--laps", "3", "--seed", "1" }, 2)]
    [InlineData(new[] { "run", "--circuit", "x", "--laps", "3", "--seed", "1" }, 2)]
    [InlineData(new[] { "walk" }, 2)]
    [InlineData(new[] { "run", "--circuit", "22", "--laps", "0", "--seed", "1" }, 2)]
    [InlineData(new[] { "run", "--circuit", "22", "--laps", "9", "--seed", "1" }, 2)]
    [InlineData(new[] { "run", "--circuit", "22", "--laps", "3", "--seed", "1", "--cars", "0" }, 2)]
    [InlineData(new[] { "run", "--circuit", "22", "--laps", "3", "--seed", "1", "--cars", "15" }, 2)]
    [InlineData(new[] { "hashes", "--file" }, 2)]
    public void Bad_arguments_are_refused_with_the_usage(string[] args, int expected)
    {
        var error = new StringWriter();
        // The arguments go in as they stand, without the test's circuits file, so the refusal must
        // not depend on it.
        Assert.Equal(expected, RaceRunCommand.Run(args, TextWriter.Null, error));
        Assert.NotEmpty(error.ToString());
    }

    [Fact]
    public void A_circuit_missing_from_the_file_is_reported()
    {
        // The arguments are well formed but the file holds circuit 22 only, so the expected code
        // is 1 and not the 2 used for bad usage.
        var error = new StringWriter();
        var code = RaceRunCommand.Run(["run", "--circuit", "5", "--laps", "3", "--seed", "1", "--circuits", m_circuits], TextWriter.Null, error);

        Assert.Equal(1, code);
        Assert.Contains("circuit 5 is not in", error.ToString());
    }

    private (int Code, string Output) Run(params string[] extra)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["run", "--circuit", "22", "--laps", "3", "--hash", "--circuits", m_circuits, .. extra];
        var code = RaceRunCommand.Run(args, output, error);
        // Error text follows the normal output, so a failed run shows its reason in the assertion
        // message.
        return (code, output + error.ToString());
    }

    /// <summary>
    /// Gives an empty string when the text has no hash line.
    /// </summary>
    internal static string Hash(string output) => HashLine().Match(output).Groups[1].Value;

    [GeneratedRegex(@"^hash ([0-9a-f]{16})$", RegexOptions.Multiline)]
    private static partial Regex HashLine();

    /// <summary>
    /// The place is a number or RET for a retired car. After the 24-character name column come the
    /// times, of which the third is the best lap, then the plan and any stops written like L2:1,
    /// separated by single spaces.
    /// </summary>
    [GeneratedRegex(@"^\s+(?<place>\d+|RET)\s+(?<car>\d+) .{24}\s+[\d.]+\s+[\d.]+\s+(?<best>[\d.]+)\s+\d+  (?<plan>[-\d,]*)\s*(?<stops>(L\d+:\d ?)*)$", RegexOptions.Multiline)]
    internal static partial Regex ResultRow();
}
