namespace Pitlane.Game.Race.Model;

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
