namespace Pitlane.Game.Race.Simulation;

/// <summary>One entry of a curve's table: a parameter, the length measured up to it and that length normalised.</summary>
public struct ParameterArcLengthPairs
{
    public float m_parameterValue;
    public float m_length;
    public float m_arcLenght;
}
