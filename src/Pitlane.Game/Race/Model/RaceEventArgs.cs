namespace Pitlane.Game.Race.Model;

/// <summary>A released display frame: the span of simulated time it covers and each car's position and heading.</summary>
public sealed class OnCarUdpateEventArgs(float delta, int frame, Simulation.SimVector2[] positions, float[] angles) : EventArgs
{
    public float Delta { get; } = delta;

    public int Frame { get; } = frame;

    public Simulation.SimVector2[] Positions { get; } = positions;

    public float[] Angles { get; } = angles;
}

/// <summary>One car's end of race: its place, time, points and colours.</summary>
public sealed class OnRaceResultEventArgs(int carIndex, int position, float totalTime, int points, string carColorHex, int logo) : EventArgs
{
    public int CarIndex { get; } = carIndex;

    public int Position { get; } = position;

    public float TotalTime { get; } = totalTime;

    public int Points { get; } = points;

    public string CarColorHex { get; } = carColorHex;

    public int Logo { get; } = logo;
}

/// <summary>A local player's car result for the end-of-race report.</summary>
public readonly record struct Result(string IDParticipant, int IDCar, int CarPos, int CarCount);
