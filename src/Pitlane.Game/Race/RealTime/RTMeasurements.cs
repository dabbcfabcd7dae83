using Pitlane.Backend.Client;

namespace Pitlane.Game.Race.RealTime;

/// <summary>
/// Diagnostics of a real-time race: the server clock, latency and round trip from the clock probe
/// (101), the positions buffer's fill and the frames. One per race connection, so two races in one
/// process keep their own figures; the game does not read them back.
/// </summary>
public sealed class RTMeasurements
{
    public DateTime serverClock;
    public int latency;
    public int roundTrip;
    public int bufferSize;
    public int currentFrame;
    public int updateFrame;

    /// <summary>The probe's echo: the difference to now, in 32-bit arithmetic, is the round trip; half of it the latency.</summary>
    public void CalculateTimeDelta(RealtimeData packet, long nowMs)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (packet.GetLong(1) is not long sent)
        {
            return;
        }

        var difference = unchecked((int)nowMs - (int)sent);
        latency = difference / 2;
        roundTrip = difference;
    }

    public void SyncClock(RealtimeData packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (packet.GetLong(1) is long serverMs && serverMs is >= 0 and < 253402300800000L)
        {
            serverClock = DateTime.UnixEpoch.AddMilliseconds(serverMs).ToLocalTime();
        }
    }
}
