using System.Numerics;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// A closed Catmull-Rom curve with a table from arc length to parameter, used to respace a line's points at
/// equal arc length. The table covers parameters 0 to (S - 1)/S; lookups past its end extrapolate toward
/// parameter 0, which the track's last resampling pass relies on. Lookups by arc length search the
/// table by halves when its arc lengths never fall (checked when it is built) and walk it otherwise.
/// </summary>
public sealed class CatmullCurve
{
    public Vector3[] m_curvePoints = [];
    public int m_samplingSteps;
    public float m_distanceBetweenEntries;
    public float m_totalLenght;
    public ParameterArcLengthPairs[] m_parameterArcLengthPairsArray = [];

    /// <summary>True when the table's normalised arc lengths never fall from one entry to the next (no NaN either).</summary>
    public bool ArcLengthsAscend { get; private set; }

    public float TotalLength => m_totalLenght;

    public void Init(Vector3[] points, int samplingSteps)
    {
        m_curvePoints = (Vector3[])points.Clone();
        m_samplingSteps = samplingSteps - 1;
        m_distanceBetweenEntries = 1f / m_samplingSteps;
        ComputeParameterArcLengthPairs();
    }

    public Vector3 GetPosition(float u) => CurveMath.GetCatmullWithParameter(m_curvePoints, u);

    /// <summary>The parameter at a normalised arc length s (0 to 1).</summary>
    public float GetParameterValue(float s)
    {
        int i = GetFloorEntryFromArcLength(s);
        int j = (i + 1) % m_samplingSteps;
        ref var lo = ref m_parameterArcLengthPairsArray[i];
        ref var hi = ref m_parameterArcLengthPairsArray[j];
        float loArc = lo.m_length / m_totalLenght;
        float hiArc = hi.m_length / m_totalLenght;
        return lo.m_parameterValue + ((hi.m_parameterValue - lo.m_parameterValue) * ((s - loArc) / (hiArc - loArc)));
    }

    /// <summary>The normalised arc length at a parameter u.</summary>
    public float GetArcLength(float u)
    {
        int i = GetFloorEntryFromParameter(u);
        int j = (i + 1) % m_samplingSteps;
        ref var lo = ref m_parameterArcLengthPairsArray[i];
        ref var hi = ref m_parameterArcLengthPairsArray[j];
        float loArc = lo.m_length / m_totalLenght;
        float hiArc = hi.m_length / m_totalLenght;
        return loArc + ((u - lo.m_parameterValue) / (hi.m_parameterValue - lo.m_parameterValue) * (hiArc - loArc));
    }

    /// <summary>The table entry at or below a parameter, kept inside the table.</summary>
    public int GetFloorEntryFromParameter(float u) =>
        Math.Clamp((int)MathF.Floor(u / m_distanceBetweenEntries), 0, Math.Max(m_samplingSteps - 1, 0));

    /// <summary>The last entry whose normalised arc length is below s; 0 when there is none.</summary>
    public int GetFloorEntryFromArcLength(float s)
    {
        if (ArcLengthsAscend)
        {
            // The entries below s form the start of the table: find where they end.
            int lo = 0;
            int hi = m_samplingSteps;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (m_parameterArcLengthPairsArray[mid].m_arcLenght < s)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            return lo > 0 ? lo - 1 : 0;
        }

        return GetFloorEntryByScan(s);
    }

    /// <summary>The same answer as <see cref="GetFloorEntryFromArcLength"/> by walking the whole table, for a table whose arc lengths are not in order.</summary>
    public int GetFloorEntryByScan(float s)
    {
        int found = 0;
        for (int i = 0; i < m_samplingSteps; i++)
        {
            if (m_parameterArcLengthPairsArray[i].m_arcLenght < s)
            {
                found = i;
            }
        }

        return found;
    }

    public int GetCeilEntryFromArcLength(float s) => (GetFloorEntryFromArcLength(s) + 1) % m_samplingSteps;

    private void ComputeParameterArcLengthPairs()
    {
        int count = m_samplingSteps;
        float e = m_distanceBetweenEntries;
        m_parameterArcLengthPairsArray = new ParameterArcLengthPairs[Math.Max(count, 0)];
        if (count <= 0)
        {
            m_totalLenght = 0f;
            return;
        }

        var previous = GetPosition(0f);
        float length = 0f;
        for (int i = 1; i < count; i++)
        {
            float u = e * i;
            var point = GetPosition(u);
            float dx = point.X - previous.X;
            float dy = point.Y - previous.Y;
            float dz = point.Z - previous.Z;
            length += MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
            m_parameterArcLengthPairsArray[i].m_parameterValue = u;
            m_parameterArcLengthPairsArray[i].m_length = length;
            previous = point;
        }

        m_totalLenght = m_parameterArcLengthPairsArray[count - 1].m_length;
        for (int i = 1; i < count; i++)
        {
            m_parameterArcLengthPairsArray[i].m_arcLenght = GetArcLength(e * i);
        }

        ArcLengthsAscend = Ascending(m_parameterArcLengthPairsArray);
    }

    private static bool Ascending(ParameterArcLengthPairs[] table)
    {
        for (int i = 0; i < table.Length; i++)
        {
            if (float.IsNaN(table[i].m_arcLenght) || (i > 0 && table[i].m_arcLenght < table[i - 1].m_arcLenght))
            {
                return false;
            }
        }

        return true;
    }
}
