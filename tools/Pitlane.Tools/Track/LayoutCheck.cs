using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Tools.Track;

/// <summary>
/// An authoring check the race itself does not need: a sketched line that runs back into itself. Real
/// circuits can cross on a bridge, so this warns for hand-made layouts rather than failing validation.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Track width plus a margin: closer than this, two stretches of road would overlap.</summary>
    public const float MinGap = 16f;

    /// <summary>How deep along world Z the race's minimap shows a circuit whole (its camera is fixed in size).</summary>
    public const float MinimapDepth = 1300f;

    public static float ExtentAlongZ(SamplingLine line)
    {
        float min = float.MaxValue;
        float max = float.MinValue;
        foreach (var p in line.m_samplingPoints)
        {
            min = MathF.Min(min, p.position.Y);
            max = MathF.Max(max, p.position.Y);
        }

        return max - min;
    }

    /// <summary>Where a line comes within <paramref name="minGap"/> of a part of itself at least twice that far away along it.</summary>
    public static List<string> CloseApproaches(SamplingLine line, float minGap = MinGap)
    {
        var points = line.m_samplingPoints;
        int n = points.Length;
        float step = points[1].distance;
        int skip = Math.Max(2, (int)MathF.Ceiling(4f * minGap / step));
        var found = new List<string>();
        for (int i = 0; i < n && found.Count < 5; i++)
        {
            for (int j = i + skip; j < n - (skip - i > 0 ? skip - i : 0); j++)
            {
                float d = Vector2.Distance(points[i].position, points[j].position);
                if (d < minGap)
                {
                    found.Add($"sampling points {i} and {j} are {d:0.0} m apart");
                    i += skip;
                    break;
                }
            }
        }

        return found;
    }
}
