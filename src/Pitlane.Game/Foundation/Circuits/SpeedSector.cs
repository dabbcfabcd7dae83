namespace Pitlane.Game.Foundation;

/// <summary>The speed limits of one line: sector k begins at <c>position[k]</c> and allows <c>maxVelocity[k]</c> m/s.</summary>
public struct SpeedSector
{
    public float[] position;
    public float[] maxVelocity;

    /// <summary>The sector a distance lies in; a distance exactly on a boundary belongs to the sector before it.</summary>
    public readonly int GetSector(float distance)
    {
        int count = position?.Length ?? 0;
        int i = 0;
        while (i < count - 1 && position![i + 1] < distance)
        {
            i++;
        }

        return i;
    }

    /// <summary>True when the sector starts never fall (and none is NaN), so <see cref="GetSectorInOrder"/> may be used.</summary>
    public readonly bool StartsAscend()
    {
        var starts = position ?? [];
        for (int k = 0; k < starts.Length; k++)
        {
            if (float.IsNaN(starts[k]) || (k > 0 && starts[k] < starts[k - 1]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The answer of <see cref="GetSector"/> found by halves; only for starts that ascend.</summary>
    public readonly int GetSectorInOrder(float distance)
    {
        int count = position?.Length ?? 0;
        if (count < 2)
        {
            return 0;
        }

        // The first start from the second on that is not below the distance ends the walk one sector before it.
        int lo = 1;
        int hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (position![mid] < distance)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo - 1;
    }
}
