using System.Globalization;
using System.Numerics;

namespace Pitlane.Tools.Tests;

/// <summary>
/// The public database of real circuits kept outside the repository (centre lines with track widths, one CSV
/// per circuit). Tests read it in place; nothing from it is copied into the project.
/// </summary>
public static class RacetrackDatabase
{
    public static string TracksFolder
    {
        get
        {
            string? root = Environment.GetEnvironmentVariable("PITLANE_RACETRACKS");
            if (!string.IsNullOrEmpty(root))
            {
                return Path.Combine(root, "tracks");
            }

            // The database sits in a "shared" folder above the repository: walk up from the test binaries until it appears.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "shared", "data", "racetracks", "tracks");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }

            return Path.GetFullPath(Path.Combine(RepositoryPaths.Root, "..", "shared", "data", "racetracks", "tracks"));
        }
    }

    public static bool Available => Directory.Exists(TracksFolder);

    public static string SkipReason => $"the racetrack database is not at {TracksFolder} (set PITLANE_RACETRACKS to its folder)";

    public static IEnumerable<string> TrackNames() =>
        Available
            ? Directory.GetFiles(TracksFolder, "*.csv").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal)!
            : [];

    /// <summary>The centre line of one circuit (x, y in metres).</summary>
    public static List<Vector2> CentreLine(string name)
    {
        var points = new List<Vector2>();
        foreach (string line in File.ReadLines(Path.Combine(TracksFolder, name + ".csv")))
        {
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var cells = line.Split(',');
            points.Add(new Vector2(
                float.Parse(cells[0], CultureInfo.InvariantCulture),
                float.Parse(cells[1], CultureInfo.InvariantCulture)));
        }

        return points;
    }
}
