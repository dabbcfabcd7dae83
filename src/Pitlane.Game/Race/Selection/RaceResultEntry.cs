using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Selection;

/// <summary>One car's line of the race result: place, name, race time, points and the tyres it used.</summary>
public sealed class RaceResultEntry(int driverPosition, string driverName, float totalLapTime, int points, bool isPlayerDriver, bool isOpponent,
    List<RacingTire> tiresUsed, float fillAmount, float tirePerf, string carName)
{
    public int DriverPosition { get; } = driverPosition;

    public string DriverName { get; } = driverName;

    /// <summary>The race time as the player reads it, in seconds.</summary>
    public float TotalLapTime { get; } = totalLapTime;

    public int Points { get; } = points;

    public bool IsPlayerDriver { get; } = isPlayerDriver;

    public bool IsOpponent { get; } = isOpponent;

    public List<RacingTire> TiresUsed { get; } = tiresUsed;

    public float FillAmount { get; } = fillAmount;

    public float TirePerf { get; } = tirePerf;

    public string CarName { get; } = carName;

    /// <summary>
    /// False for a car the race was ended for before it covered the distance (both of the player's
    /// cars out of a local race): it has no race time, and its line shows none.
    /// </summary>
    public bool HasTime { get; init; } = true;

    /// <summary>The participant's livery paints (indices into the paint table), or none when not known.</summary>
    public IReadOnlyList<int>? PaintIds { get; init; }
}
