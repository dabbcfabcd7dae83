namespace Pitlane.Game.Foundation;

/// <summary>A racing line resampled at equal arc length.</summary>
public sealed class SamplingLine
{
    public SamplingPoint[] m_samplingPoints = [];
    public int m_nbSamplingPoints;
}
