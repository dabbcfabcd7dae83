using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Traffic and pit stops as far as the race needs them without the overtaking and pit-stop rules:
/// cars hold their lateral offsets, their collision boxes follow them, gap sectors are tracked,
/// and pit requests and tyre choices are recorded after the driver's reaction delay. Holding
/// back, overtaking moves, push-to-pass availability and the drive through the pit lane come
/// with those rules.
/// </summary>
public sealed partial class AICars
{
    public bool[] m_pitStopOrder = [];
    public bool[] m_enterPitStopTempValue = [];
    public float[] m_pitStopDelay = [];
    public bool[] m_enterPitStop = [];

    /// <summary>Whether each car has a stop requested (after its driver's delay).</summary>
    public bool[] EnterPitStop => m_enterPitStop;

    public int[] IndexTireChosen => m_indexTireChosen;

    public void UpdateTrackerPitstop()
    {
    }

    public void OnSwitchPitStop(int carIndex, bool value)
    {
        m_pitStopOrder[carIndex] = true;
        m_enterPitStopTempValue[carIndex] = value;
    }

    public void OnSwitchedTire(int carIndex, int tireId) => m_indexTireChosen[carIndex] = tireId;

    public void UpdatePitStopDelay(int carIndex, float delta)
    {
        if (!m_pitStopOrder[carIndex])
        {
            return;
        }

        m_pitStopDelay[carIndex] += delta;
        if (m_pitStopDelay[carIndex] > m_offsetDelayTime[carIndex])
        {
            m_enterPitStop[carIndex] = m_enterPitStopTempValue[carIndex];
            m_pitStopOrder[carIndex] = false;
            m_pitStopDelay[carIndex] = 0f;
        }
    }

    private void UpdateTriggersAndOffset(int i, float delta, ref float acceleration)
    {
        _ = delta;
        _ = acceleration;
        collisionBrake[i] = 0f;
    }

    private void PitStop(float delta, int i, int[] targetIndexOnLine)
    {
        _ = delta;
        _ = i;
        _ = targetIndexOnLine;
    }

    /// <summary>A stop still requested when the last lap begins is cleared: there is no entry on the last lap.</summary>
    private void LastLapPitstopRule(int c)
    {
        if (m_currentLapNb[c] >= m_lapNb - 1)
        {
            m_enterPitStop[c] = false;
            m_pitStopOrder[c] = false;
        }
    }

    private void ComputeGapSectors(int[] currentGapSector, int[] indexOnRacingTrack)
    {
        for (var i = 0; i < CarCount; i++)
        {
            currentGapSector[i] = m_racingTrackService.GetCurrentGapSector(indexOnRacingTrack[i]);
        }
    }

    /// <summary>Moves every car's four boxes with it; the zone ahead grows with speed.</summary>
    private void ComputeCollisions()
    {
        var cars = m_raceModel.MemoryAlignedCars;
        var stats = m_raceModel.MemoryAlignedCarStats;
        for (var i = 0; i < CarCount; i++)
        {
            ref var car = ref cars[i];
            var boxes = m_collisionBoxes[i];
            var topSpeed = stats[i].TopSpeed;
            var ahead = car.pitstop ? 2f : SimMath.Lerp(4f, 8f, topSpeed == 0f ? 0f : car.velocity.Magnitude / topSpeed);
            boxes[0].UpdateCollider(car.position, car.angle, 0f);
            boxes[1].UpdateCollider(car.position, car.angle, 0f);
            boxes[2].UpdateCollider(car.position, car.angle, 0f);
            boxes[3].UpdateCollider(car.position, car.angle, ahead);
        }
    }

    private void Overtake(float delta)
    {
        _ = delta;
    }

    private void HandleSwitchedTireUI(OnSwitchedTireUI e) => OnSwitchedTire(e.indexCar, e.tireType);

    private static CollisionBox[] NewCarBoxes(RacingCar car) =>
    [
        new CollisionBox(car.position, new SimVector2(0f, 0f), car.angle, new SimVector2(2f, 4f)),
        new CollisionBox(car.position, new SimVector2(3.5f, 0f), car.angle, new SimVector2(1.5f, 3f)),
        new CollisionBox(car.position, new SimVector2(-3.5f, 0f), car.angle, new SimVector2(1.5f, 3f)),
        new CollisionBox(car.position, new SimVector2(0f, 4f), car.angle, new SimVector2(1f, 4f)),
    ];
}
