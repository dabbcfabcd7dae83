/*
 * Numbers the messages of a real-time race. RealtimeRace casts these values straight to and from a
 * packet's integer op code, so both ends must agree on them; a received code it has no case for is
 * ignored.
 */
namespace Pitlane.Game.Race.RealTime;

/// <summary>Holds the op codes of the real-time race messages.</summary>
public static class RTEnums
{
    public enum RTOpCode
    {
        Init = 1,
        CalculateTimeDelta = 101,
        SyncClock = 102,
        MasterClientId = 103,
        Ready = 1001,
        RaceNotFound = 1002,
        SessionExpired = 1003,
        StartRaceClient = 1004,
        StartRaceServer = 1005,
        CarsUpdate = 2001,
        RaceResult = 2002,
        NotCriticalUpdate = 2003,
        SwitchTireEvent = 3001,
        PitStopEvent = 3002,
        DriveModeEvent = 3003,
        ClientCarsUpdate = 3004,
        BoostEvent = 3005,
        RaceRanking = 3006,
        RaceEnded = 4001,
    }
}
