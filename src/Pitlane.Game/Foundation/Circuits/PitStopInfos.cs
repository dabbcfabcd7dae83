namespace Pitlane.Game.Foundation;

/// <summary>
/// Where the pit lane leaves (<see cref="m_pitStopEntrance"/>) and rejoins (<see cref="m_pitStopExit"/>)
/// the reference line, as sampling indices of line 0; the pit box index on the pit lane; the base stop time.
/// </summary>
public struct PitStopInfos
{
    public int m_pitStopEntrance;
    public int m_pitStopExit;
    public int m_pitStopPoint;
    public float m_pitStopTimer;
}
