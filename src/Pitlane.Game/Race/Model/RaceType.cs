namespace Pitlane.Game.Race.Model;

/// <summary>Where a race runs: on this device (Local) or over a real-time connection (Online).</summary>
public enum RaceType
{
    None = 0,
    Local = 1,
    Online = 2,
}
