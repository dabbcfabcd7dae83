using Pitlane.Game.Foundation;
using Pitlane.Tools.Race;

namespace Pitlane.Tools.Tests.Race;

/// <summary>
/// The runner's final-state hash of every pinned race (RaceHashes.json next to this file) is
/// unchanged. A moved hash means a race result changed: a fault for work on speed, and for a
/// deliberate change of the game data or the rules a reason to record the table again
/// (`dotnet run --project tools/Pitlane.Tools -- race hashes --record`). The pinned races are
/// split by kind into three classes so that they run side by side.
/// </summary>
public sealed class RaceHashTests
{
    internal static string TableFile => Path.Combine(RepositoryPaths.Root, RaceHashTable.DefaultFile);

    /// <summary>The pinned races of one of <see cref="RaceHashTable.Variants"/>.</summary>
    public static TheoryData<int, int, int, int, string> PinnedRaces(int variant)
    {
        var (seed, cars, _) = RaceHashTable.Variants[variant];
        var data = new TheoryData<int, int, int, int, string>();
        foreach (var c in RaceHashTable.Read(TableFile).Cases.Where(c => c.Seed == seed && c.Cars == cars))
        {
            data.Add(c.Circuit, c.Laps, c.Seed, c.Cars, c.Hash);
        }

        return data;
    }

    internal static void AssertPinned(int circuit, int laps, int seed, int cars, string pinned)
    {
        var (hash, output) = RaceHashTable.Hash(circuit, laps, seed, cars, RepositoryPaths.CircuitsFile);

        Assert.True(hash == pinned, $"circuit {circuit}, {laps} laps, seed {seed}, {cars} cars: hash {hash ?? "none"}, pinned {pinned}\n{output}");
    }

    [Theory]
    [MemberData(nameof(PinnedRaces), 0)]
    public void A_full_grid_over_the_circuits_own_laps_ends_on_its_pinned_hash(int circuit, int laps, int seed, int cars, string pinned) =>
        AssertPinned(circuit, laps, seed, cars, pinned);

    [Fact]
    public void Every_shipped_circuit_has_every_pinned_race()
    {
        var expected = RaceHashTable.CasesFor(CircuitsFile.ReadFile(RepositoryPaths.CircuitsFile));
        var pinned = RaceHashTable.Read(TableFile).Cases.Select(c => (c.Circuit, c.Laps, c.Seed, c.Cars)).ToList();

        Assert.Equal(expected, pinned);
    }

    [Fact]
    public void The_check_names_a_moved_hash_and_fails()
    {
        var folder = Directory.CreateTempSubdirectory("pitlane-hashes-").FullName;
        try
        {
            var file = Path.Combine(folder, "hashes.json");
            var (right, _) = RaceHashTable.Hash(22, 1, 3, 2, RepositoryPaths.CircuitsFile);
            RaceHashTable.Write(file, new RaceHashTable.Table { Cases = [new(22, 1, 3, 2, right!), new(22, 1, 4, 2, "0000000000000000")] });
            var output = new StringWriter();

            var code = RaceRunCommand.Run(["hashes", "--file", file], output, TextWriter.Null);

            Assert.Equal(1, code);
            var lines = output.ToString().Split('\n');
            Assert.Contains(lines, l => l.StartsWith("circuit 22, 1 laps, seed 3, 2 cars: " + right + " kept", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("circuit 22, 1 laps, seed 4, 2 cars:", StringComparison.Ordinal) && l.Contains("MOVED from 0000000000000000", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_smaller_grid_is_a_different_race_from_the_full_grid()
    {
        var (six, _) = RaceHashTable.Hash(22, 2, 7, 6, RepositoryPaths.CircuitsFile);
        var (fourteen, _) = RaceHashTable.Hash(22, 2, 7, 14, RepositoryPaths.CircuitsFile);

        Assert.NotNull(six);
        Assert.NotEqual(six, fourteen);
    }
}
