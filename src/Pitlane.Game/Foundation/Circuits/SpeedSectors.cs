namespace Pitlane.Game.Foundation;

/// <summary>One speed-sector set per racing line, indexed like the lines.</summary>
public struct SpeedSectors
{
    public SpeedSector[] m_sectors;
}
