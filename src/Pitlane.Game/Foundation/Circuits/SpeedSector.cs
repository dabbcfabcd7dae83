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
}
