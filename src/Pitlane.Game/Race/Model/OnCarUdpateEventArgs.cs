using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>A released display frame: the span of simulated time it covers and each car's position and heading.</summary>
public sealed class OnCarUdpateEventArgs(float delta, int frame, SimVector2[] positions, float[] angles) : EventArgs
{
    public float Delta { get; } = delta;

    public int Frame { get; } = frame;

    public SimVector2[] Positions { get; } = positions;

    public float[] Angles { get; } = angles;
}
