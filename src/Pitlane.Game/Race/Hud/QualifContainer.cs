namespace Pitlane.Game.Race.Hud;

/// <summary>One car's qualifying result: its time, the grid slot it earned and the car index it ran with.</summary>
public sealed class QualifContainer(float time, int position, int index)
{
    public float time = time;
    public int position = position;
    public int index = index;
}
