namespace Pitlane.Game.Foundation;

/// <summary>
/// One circuit: identity, unlocking, race-panel values, lap count, the AI teams and weather it may draw, and
/// the whole track geometry the race runs on. Copied by value; the geometry objects inside are shared by copies,
/// so a reader that changes geometry replaces the object instead of editing it.
/// </summary>
public struct CircuitVO : IIdentifiableVO
{
    public int Id { get; set; }
    public int Available { get; set; }
    public int UnlockLevel { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public string? Location { get; set; }
    public string? SceneName { get; set; }
    public int Type { get; set; }
    public float Latitude { get; set; }
    public float Longitude { get; set; }
    public int Lenght { get; set; }
    public int Turns { get; set; }
    public int LapNb { get; set; }
    public string? TrackLength { get; set; }
    public string? TurnsCount { get; set; }
    public string? AvgLapSpeed { get; set; }
    public string? TireStress { get; set; }
    public string? Weather { get; set; }
    public int Meteo { get; set; }
    public int Temperature { get; set; }
    public int TrackTemp { get; set; }
    public int BestLap { get; set; }
    public string? BestRank { get; set; }
    public int ActualPts { get; set; }
    public string? TotalRaceTime { get; set; }
    public int[] RecommendedAero { get; set; }
    public int[] RecommendedSuspensions { get; set; }
    public int[] RecommendedTires { get; set; }
    public int[] AIList { get; set; }
    public RacingTrack RacingTrack { get; set; }
    public GridPositions[] GridPositions { get; set; }
    public OvertakeInfos OvertakeInfos { get; set; }
    public PitStopInfos PitStopInfos { get; set; }
    public SpeedSectors SpeedSectors { get; set; }
    public SamplingLine[] SamplingLines { get; set; }
    public float ArcLength { get; set; }
    public TimerMinimum[] TimerMinimum { get; set; }
    public int GridOrientation { get; set; }
    public int[] WeatherConfiguration { get; set; }

    /// <summary>Per team number 0..7, the garage a car of that team stops in.</summary>
    public PitGarage[] PitGarages { get; set; }

    public PitLaneTriggers PitLaneTriggers { get; set; }
}
