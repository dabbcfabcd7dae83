namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The developer switches the race reads. Every default is the released game's behaviour; the
/// developer console sets them on the race's context.
/// </summary>
public sealed class SimOptions
{
    /// <summary>Tyres wear; off gives each tyre its dry-weather coefficient.</summary>
    public bool EnableDegradation { get; set; } = true;

    public bool EnableFixedDegradation { get; set; }

    /// <summary>Fixed tyre efficiency in percent, used while <see cref="EnableFixedDegradation"/> is on.</summary>
    public float FixedDegradation { get; set; } = 1f;

    public bool NoFuel { get; set; }

    public bool NoReliability { get; set; }

    public bool FixDriverStats { get; set; }

    public bool NoDetection { get; set; }

    public bool NoOffset { get; set; }

    public bool FixedLapNb { get; set; }

    /// <summary>The player's cars start from the two grid slots below whatever the race set-up says.</summary>
    public bool FixedPositions { get; set; }

    public int FixedFirstCarPosition { get; set; }

    public int FixedSecondCarPosition { get; set; } = 1;

    public int LapNb { get; set; }
}
