namespace Pitlane.Game.Race.Simulation;

/// <summary>A point of a racing line as the track queries answer it: position, heading toward the next point and its distance label.</summary>
public struct RacingLinePoint
{
    public SimVector3 position;
    public SimVector3 direction;
    public float distance;
}
