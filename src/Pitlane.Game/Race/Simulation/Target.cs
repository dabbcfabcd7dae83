namespace Pitlane.Game.Race.Simulation;

/// <summary>A car's steering target on its racing line.</summary>
public struct Target
{
    public SimVector3 position;
}
