namespace Pitlane.Game.Race.Hud;

/// <summary>The starting grid from the qualifying run's first laps.</summary>
public static class QualifGrid
{
    /// <summary>
    /// One record per car, in car order, with its grid position. A car with no time (NaN: retired
    /// or out of time in the run) starts behind every car that set one; equal times keep car
    /// order. In a tutorial race the first cars take the tutorial's fixed places and the others
    /// the places left, smallest first.
    /// </summary>
    public static List<QualifContainer> CalculateGridPositions(IReadOnlyList<float> firstLaps, IReadOnlyList<int>? tutoPositions)
    {
        var count = firstLaps.Count;
        var grid = new List<QualifContainer>(count);
        for (var c = 0; c < count; c++)
        {
            grid.Add(new QualifContainer(float.IsNaN(firstLaps[c]) ? 0f : firstLaps[c], c, c));
        }

        if (tutoPositions is null)
        {
            var order = Enumerable.Range(0, count)
                .OrderBy(c => float.IsNaN(firstLaps[c]) ? 1 : 0)
                .ThenBy(c => float.IsNaN(firstLaps[c]) ? 0f : firstLaps[c])
                .ThenBy(c => c)
                .ToList();
            for (var p = 0; p < order.Count; p++)
            {
                grid[order[p]].position = p;
            }

            return grid;
        }

        var used = new bool[count];
        var fixedCount = Math.Min(tutoPositions.Count, count);
        for (var c = 0; c < fixedCount; c++)
        {
            grid[c].position = tutoPositions[c];
            if (tutoPositions[c] >= 0 && tutoPositions[c] < count)
            {
                used[tutoPositions[c]] = true;
            }
        }

        var next = 0;
        for (var c = fixedCount; c < count; c++)
        {
            while (next < count && used[next])
            {
                next++;
            }

            grid[c].position = next;
            used[Math.Min(next, count - 1)] = true;
        }

        return grid;
    }
}
