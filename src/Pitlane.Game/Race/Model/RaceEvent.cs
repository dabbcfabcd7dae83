namespace Pitlane.Game.Race.Model;

/// <summary>An order stamped with the frame at which both devices of a race apply it.</summary>
public readonly record struct RaceEvent(int Frame, int Type, int CarIndex, int Value)
{
    public const int SwitchTireEvent = 3001;
    public const int PitStopEvent = 3002;
    public const int DriveModeEvent = 3003;
    public const int BoostEvent = 3005;
}
