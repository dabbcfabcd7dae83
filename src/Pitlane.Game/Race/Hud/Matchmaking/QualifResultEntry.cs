namespace Pitlane.Game.Race.Hud;

/// <summary>One practice result row: finishing order, driver, lap time and gap to the first finisher (shown seconds).</summary>
public sealed class QualifResultEntry
{
    public QualifResultEntry()
    {
    }

    public QualifResultEntry(int driverPosition, int driverId, string driverShortName, bool isOpponent, float lapTime, float gap)
    {
        DriverPosition = driverPosition;
        DriverId = driverId;
        DriverShortName = driverShortName;
        IsOpponent = isOpponent;
        LapTime = lapTime;
        Gap = gap;
    }

    public int DriverPosition { get; set; }

    public int DriverId { get; set; }

    public string DriverShortName { get; set; } = "";

    public bool IsOpponent { get; set; }

    public float LapTime { get; set; }

    public float Gap { get; set; }
}
