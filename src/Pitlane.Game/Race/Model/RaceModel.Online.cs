using Pitlane.Backend.Client;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.RealTime;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>The real-time connection of an online race as the race model sees it.</summary>
public interface IRealtimeRaceLink
{
    /// <summary>This device simulates for the match and sends the car positions.</summary>
    bool IsHost { get; }

    /// <summary>Sends one message to the server; −1 when it could not go.</summary>
    int Send(int opCode, RealtimeDelivery delivery, RealtimeData data);
}

/// <summary>What became of a received car frame.</summary>
public enum CarsFrameOutcome
{
    Buffered,
    Stale,
    Malformed,
}

/// <summary>
/// The online side of the race model. Every order of a real-time race, the player's own included,
/// applies only at the frame stamped on it, and only once it has come back from the server, so both
/// devices apply it at the same frame. An order is stamped <see cref="OrderLead"/> frames ahead: a
/// device never runs more than <c>CarBufferSize</c> + 1 frames past the last car frame it received,
/// so an order the server restamps that far past the host's last frame reaches both devices before
/// either closes its frame.
/// </summary>
public sealed partial class RaceModel
{
    private RealtimeData m_frameRecord = new();
    private RealtimeData[] m_carRecords = [];
    private readonly Dictionary<int, int[]> m_pendingRankings = [];

    /// <summary>The connection of an online race; none in a race alone.</summary>
    public IRealtimeRaceLink? Realtime { get; set; }

    /// <summary>Frames between an order's sending and the frame it applies at.</summary>
    public int OrderLead => CarBufferSize + 2;

    /// <summary>
    /// An order of the local player for one of its cars: in a real-time race it is sent and applied
    /// when it returns; otherwise it is carried out by the AI driver at once.
    /// </summary>
    public void SendPlayerOrder(int type, int carIndex, int value)
    {
        if (Type == RaceType.Online && Realtime is { } link)
        {
            var data = new RealtimeData().SetInt(1, CurrentFrame + OrderLead).SetInt(2, carIndex);
            if (type != RaceEvent.BoostEvent)
            {
                data.SetInt(3, value);
            }

            if (link.Send(type, RealtimeDelivery.Reliable, data) < 0)
            {
                SimLog.Error("RaceModel - order " + type + " for car " + carIndex + " could not be sent");
            }

            return;
        }

        ApplyOrderNow(new RaceEvent(CurrentFrame, type, carIndex, value));
    }

    private void ApplyOrderNow(RaceEvent order)
    {
        switch (order.Type)
        {
            case RaceEvent.SwitchTireEvent:
                Events?.TriggerEvent(new OnSwitchedTireUI(order.CarIndex, order.Value));
                break;
            case RaceEvent.PitStopEvent:
                CarsAI?.OnSwitchPitStop(order.CarIndex, order.Value == 1);
                break;
            case RaceEvent.DriveModeEvent:
                CarsAI?.SwitchDriveMode(order.CarIndex, order.Value);
                break;
            case RaceEvent.BoostEvent:
                CarsAI?.Push(order.CarIndex);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// An order come back from the server: stored for its frame. One stamped with a frame this
    /// device has already closed cannot apply here as it did on the other device; it is logged as an error.
    /// </summary>
    public void ReceiveOrder(RaceEvent order)
    {
        if (order.Frame < CurrentFrame)
        {
            SimLog.Error("RaceModel - order " + order.Type + " for frame " + order.Frame + " arrived at frame " + CurrentFrame + "; it cannot apply");
        }

        AddPendingEvent(order);
    }

    /// <summary>The host's running order, applied at its stamped frame on every device.</summary>
    public void ReceiveRanking(int frame, int[] positions)
    {
        if (frame < CurrentFrame)
        {
            SimLog.Error("RaceModel - ranking for frame " + frame + " arrived at frame " + CurrentFrame + "; it cannot apply");
        }

        m_pendingRankings[frame] = positions;
    }

    /// <summary>The running order stamped for this frame, if one came.</summary>
    public int[]? TakeRanking(int frame) => m_pendingRankings.Remove(frame, out var positions) ? positions : null;

    /// <summary>The host's frame message (3004): every car's position and heading, on records reused from frame to frame.</summary>
    private void SendOnlineCarsUpdate(int frame)
    {
        if (Realtime is not { IsHost: true } link || m_finishedCars >= CarCount)
        {
            return;
        }

        if (m_carRecords.Length != CarCount)
        {
            m_frameRecord = new RealtimeData();
            m_carRecords = new RealtimeData[CarCount];
            for (var k = 0; k < CarCount; k++)
            {
                m_carRecords[k] = new RealtimeData();
            }
        }

        m_frameRecord.SetInt(1, frame);
        for (var k = 0; k < CarCount; k++)
        {
            var car = MemoryAlignedCars[k];
            m_frameRecord.SetData((uint)k + 2, m_carRecords[k].SetFloat(1, car.position.x).SetFloat(2, car.position.y).SetFloat(3, car.angle));
        }

        link.Send((int)RTEnums.RTOpCode.ClientCarsUpdate, RealtimeDelivery.Unreliable, m_frameRecord);
    }

    /// <summary>
    /// A car frame from the server (2001). A frame not newer than the last is dropped. The first
    /// frame makes a device that is behind catch up: (frame − <see cref="CurrentFrame"/> +
    /// <c>CarBufferSize</c>) × 5 simulation steps, each through <paramref name="catchUpStep"/>.
    /// </summary>
    public CarsFrameOutcome ReceiveCarsUpdate(RealtimeData data, Action? catchUpStep)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.GetInt(1) is not int frame)
        {
            return CarsFrameOutcome.Malformed;
        }

        var positions = new SimVector2[CarCount];
        var angles = new float[CarCount];
        for (var k = 0; k < CarCount; k++)
        {
            if (data.GetData((uint)k + 2) is not { } car || car.GetFloat(1) is not float x || car.GetFloat(2) is not float y || car.GetFloat(3) is not float heading)
            {
                return CarsFrameOutcome.Malformed;
            }

            positions[k] = new SimVector2(x, y);
            angles[k] = heading;
        }

        if (frame <= LastUpdateFrame)
        {
            return CarsFrameOutcome.Stale;
        }

        LastUpdateFrame = frame;
        if (m_firstFrame == -1 && catchUpStep is not null)
        {
            m_firstFrame = frame;
            if (CurrentFrame < frame)
            {
                var steps = (frame - CurrentFrame + CarBufferSize) * PacketLoopInterval;
                for (var i = 0; i < steps; i++)
                {
                    catchUpStep();
                }
            }
        }

        m_displayFrames.PushCopy(frame, positions, angles);
        return CarsFrameOutcome.Buffered;
    }

    private void ResetOnline()
    {
        m_pendingRankings.Clear();
        m_carRecords = [];
    }
}
