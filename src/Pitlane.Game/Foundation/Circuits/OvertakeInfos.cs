namespace Pitlane.Game.Foundation;

/// <summary>Authoring nodes on lines 0 and 1; carried with the circuit, never read during a race.</summary>
public struct OvertakeInfos
{
    public int[] m_overtakeNodes;
    public int[] m_rejoinNodes;
}
