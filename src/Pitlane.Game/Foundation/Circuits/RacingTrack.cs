namespace Pitlane.Game.Foundation;

/// <summary>The authored lines of a circuit: 0 the reference line, 1 the race line, 2 the pit lane.</summary>
public sealed class RacingTrack
{
    public int ID;
    public RacingLine[] m_racingLines = [];
}
