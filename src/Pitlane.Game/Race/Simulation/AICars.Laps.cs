using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>Laps and lap times, the running order and its announcements, last metres, finishes and retirements.</summary>
public sealed partial class AICars
{
    public int[] m_currentLapNb = [];
    public float[] m_carLapTimerSum = [];
    public float[] m_carLapTimerSumDeducted = [];
    public int[] m_aiPosition = [];
    public int[] m_previousPosition = [];
    public int[] m_finalPositions = [];
    public int[] m_finalPositionsByIndex = [];
    public bool[] m_finish = [];
    public bool[] m_lastMeters = [];
    public int minIndex;
    public int lastPosition;
    public int playerCarRetired;
    public float lastRankingUpdateTime;

    private int[] m_rankingScratch = [];
    private bool[] m_rankedFlags = [];
    private List<int> m_aiPositionList = [];
    private List<int> m_previousPositionList = [];
    private float m_playerCarsRetiredTimer = -1f;

    public int[] CurrentLapNb => m_currentLapNb;

    public bool[] Finish => m_finish;

    public bool[] LastMeters => m_lastMeters;

    public int GetPositionByIndex(int indexCar)
    {
        for (var p = 0; p < m_aiPosition.Length; p++)
        {
            if (m_aiPosition[p] == indexCar)
            {
                return p;
            }
        }

        return -1;
    }

    public bool HasFinished(int carId) => carId < m_finish.Length && m_finish[carId];

    /// <summary>Counts a completed lap; the last one finishes the car. A car past its last lap gets nothing.</summary>
    public void OnLapDone(int c)
    {
        var laps = m_raceModel.CarLapTimerList[c];
        if (laps is not null && m_currentLapNb[c] < laps.Length)
        {
            laps[m_currentLapNb[c]] = m_carLapTimers[c];
        }

        m_currentLapNb[c] += 1;
        ComputeErrorMargin(c, m_currentLapNb[c], true);
        LastLapPitstopRule(c);

        if (m_currentLapNb[c] >= m_lapNb)
        {
            m_throttle[c] = false;
            m_finish[c] = true;
            var p = TakeFinishingPlace(c);
            minIndex += 1;
            if (p >= 0 && p < CarCount)
            {
                m_finalPositions[p] = c;
                m_finalPositionsByIndex[c] = p;
            }

            var total = 0f;
            if (laps is not null)
            {
                for (var k = 0; k < m_lapNb && k < laps.Length; k++)
                {
                    total += laps[k];
                }
            }

            m_carLapTimerSum[c] += total;
            m_carLapTimerSumDeducted[c] = total;
            if (p != 0)
            {
                m_carLapTimerSum[c] -= m_carLapTimerSum[m_finalPositions[0]];
            }

            RaiseOnRaceFinishedEvent(c);
        }

        m_carLapTimers[c] = 0f;
    }

    /// <summary>
    /// The place of a car crossing the line for the last time: the next place after the cars that
    /// have finished. The running order (by total distance) and the order of crossing the line (by
    /// line progress) can disagree for a step; taking the running place then would give two cars
    /// one place and leave another empty. The running order is brought into line at once, so the
    /// car's result reads the same place.
    /// </summary>
    private int TakeFinishingPlace(int c)
    {
        var current = GetPositionByIndex(c);
        var place = minIndex;
        if (current < 0 || place >= m_aiPosition.Length)
        {
            return current;
        }

        (m_aiPosition[current], m_aiPosition[place]) = (m_aiPosition[place], m_aiPosition[current]);
        return place;
    }

    public void RaiseOnLapDoneEvent(int c) => m_context.Events.TriggerEvent(new OnLapDone(c, m_currentLapNb[c]));

    public void ComputeLastMeters(int index, float remainingDistance)
    {
        if (remainingDistance > m_racingTrackService.LastMetersCamera || m_currentLapNb[index] < m_lapNb - 1 || m_lastMeters[index])
        {
            return;
        }

        m_lastMeters[index] = true;
        if (IsLocalPlayerCar(index) && !m_raceModel.MemoryAlignedCars[index].pitstop)
        {
            m_context.Events.TriggerEvent(new OnLastMetersReached(index, index == m_raceModel.CarTargeted));
        }
    }

    /// <summary>
    /// The running order: finishers keep their finishing places below <see cref="minIndex"/>; the
    /// others follow by decreasing total distance, the higher car index first on a tie.
    /// </summary>
    public void SetAIPositions(float[] carProgressDistance)
    {
        var n = CarCount;
        for (var p = 0; p < minIndex && p < n; p++)
        {
            m_aiPosition[p] = m_finalPositions[p];
        }

        if (RankBySort(carProgressDistance, n))
        {
            UpdatePreviousPositions();
            return;
        }

        Array.Clear(m_rankedFlags);
        for (var p = minIndex; p < n; p++)
        {
            var best = -1;
            for (var c = n - 1; c >= 0; c--)
            {
                if (m_finish[c] || m_rankedFlags[c])
                {
                    continue;
                }

                if (best < 0 || carProgressDistance[c] > carProgressDistance[best])
                {
                    best = c;
                }
            }

            if (best < 0)
            {
                break;
            }

            m_rankedFlags[best] = true;
            m_aiPosition[p] = best;
        }

        UpdatePreviousPositions();
    }

    // Every car, racing ones first in running order: kept from step to step, so the sort below
    // finds it nearly in order.
    private int[] m_rankOrder = [];

    /// <summary>The order the sort starts from, made with the trackers so that the first ranking of a race allocates nothing.</summary>
    private void EnsureRankOrder(int n)
    {
        if (m_rankOrder.Length != n)
        {
            m_rankOrder = [.. Enumerable.Range(0, n)];
        }
    }

    /// <summary>
    /// The running places from <see cref="minIndex"/> on, as the pick of the farthest car place by
    /// place gives them, by an insertion sort on the last step's order. False (nothing written)
    /// when a distance is not a finite number: the pick's comparisons then order nothing.
    /// </summary>
    private bool RankBySort(float[] distance, int n)
    {
        EnsureRankOrder(n);
        var order = m_rankOrder;
        var finish = m_finish;
        var anyFinished = false;
        for (var k = 0; k < n; k++)
        {
            var car = order[k];
            if (finish[car])
            {
                anyFinished = true;
            }
            else if (!float.IsFinite(distance[car]))
            {
                return false;
            }
        }

        if (!anyFinished)
        {
            return RankRacing(distance, n);
        }

        for (var k = 1; k < n; k++)
        {
            var car = order[k];
            var j = k - 1;
            while (j >= 0 && Before(car, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = car;
        }

        for (var k = 0; k < n - minIndex && !m_finish[order[k]]; k++)
        {
            m_aiPosition[minIndex + k] = order[k];
        }

        return true;

        // Racing cars before finished ones; then the farther first, the higher index on a tie.
        bool Before(int a, int b)
        {
            if (m_finish[a] != m_finish[b])
            {
                return !m_finish[a];
            }

            if (m_finish[a])
            {
                return a < b;
            }

            return distance[a] > distance[b] || (distance[a] == distance[b] && a > b);
        }
    }

    /// <summary>
    /// <see cref="RankBySort"/> while no car has finished: the order by distance alone, the higher
    /// index first on a tie, without asking every comparison whether either car has finished.
    /// </summary>
    private bool RankRacing(float[] distance, int n)
    {
        var order = m_rankOrder;
        for (var k = 1; k < n; k++)
        {
            var car = order[k];
            var d = distance[car];
            var j = k - 1;
            while (j >= 0)
            {
                var other = order[j];
                var e = distance[other];
                if (!(d > e || (d == e && car > other)))
                {
                    break;
                }

                order[j + 1] = other;
                j--;
            }

            order[j + 1] = car;
        }

        var positions = m_aiPosition;
        var first = minIndex;
        for (var k = 0; k < n - first; k++)
        {
            positions[first + k] = order[k];
        }

        return true;
    }

    /// <summary>Copies a running order received from the simulating peer.</summary>
    public void SetAIPositions(int[] pos) => Array.Copy(pos, m_aiPosition, Math.Min(pos.Length, m_aiPosition.Length));

    public void UpdatePreviousPositions()
    {
        if (!OrderDiffers() || m_context.SimTime < lastRankingUpdateTime + rankingUpdateMinimumTime)
        {
            return;
        }

        lastRankingUpdateTime = m_context.SimTime;
        RaiseOnRacingPositionDifferentEvent(m_aiPosition, m_previousPosition);
        Array.Copy(m_aiPosition, m_previousPosition, m_aiPosition.Length);
    }

    public void RaiseOnRacingPositionDifferentEvent(int[] aiPositions, int[] oldPositions)
    {
        if (!m_context.Profile.IsNearbyGame)
        {
            Fill(m_aiPositionList, aiPositions);
            Fill(m_previousPositionList, oldPositions);
            m_context.Events.TriggerEvent(new OnRacingPositionDifferent(m_aiPositionList, m_previousPositionList));
            return;
        }

        if (m_context.FlowState == RacingState.RACE)
        {
            m_raceModel.RefreshRaceRanking(m_raceModel.CurrentFrame, aiPositions);
            m_context.Events.TriggerEvent(new OnRacingPositionDifferent());
        }
    }

    public void RaiseOnRaceFinishedEvent(int c)
    {
        if (!m_context.HasRaceFlow)
        {
            RaceResult(c, out _);
            m_raceModel.CompleteRace(c);
            m_context.Events.TriggerEvent(new OnRaceFinished(c));
            return;
        }

        switch (m_context.FlowState)
        {
            case RacingState.FREEPRACTICE:
                m_context.Events.TriggerEvent(new OnFreePracticeFinished(c));
                break;
            case RacingState.GARAGE:
                m_raceModel.CompleteRace(c);
                m_context.Events.TriggerEvent(new OnSimulationFinished(c));
                break;
            case RacingState.RACE:
                if (m_raceModel.MemoryAlignedCars[c].retired)
                {
                    return;
                }

                var p = RaceResult(c, out var points);
                m_raceModel.CompleteRace(c);
                m_raceModel.RaceEndedEvent(c, points, m_carLapTimerSumDeducted[c], p);
                m_context.Events.TriggerEvent(new OnRaceFinished(c));
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// The developer shortcut that ends the race at once: every car still running is finished and
    /// its result raised, in car-index order. Cars already finished keep their one result.
    /// </summary>
    public void FinishEveryCar()
    {
        for (var c = 0; c < CarCount; c++)
        {
            if (m_finish[c])
            {
                continue;
            }

            m_finish[c] = true;
            RaiseOnRaceFinishedEvent(c);
        }
    }

    public void PlayerCarsRetired() => m_context.Events.TriggerEvent(new OnPlayerCarsRetired());

    private int RaceResult(int c, out int points)
    {
        var p = GetPositionByIndex(c);
        points = p >= 0 && p < CarCount ? m_points[p] : 0;
        m_raceModel.RaiseOnRaceResultEvent(c, p, m_carLapTimerSum[c], points, m_raceModel.MemoryAlignedCarStats[c].HexColor ?? "", m_raceModel.AlignedParticipantLogos[c]);
        return p;
    }

    private void HandleCarBroken(OnCarBroken e)
    {
        // The drivers panel shows a local player's car out of fuel or broken; the race keeps no state of its own here.
        _ = e;
    }

    private void HandleCarRetired(OnCarRetired e)
    {
        var c = e.indexCar;
        var p = lastPosition;
        lastPosition += 1;
        m_raceModel.RaiseOnRaceResultEvent(c, p, m_carLapTimerSum[c], 0, m_raceModel.MemoryAlignedCarStats[c].HexColor ?? "", m_raceModel.AlignedParticipantLogos[c]);
        m_raceModel.CompleteRace(c);
        m_raceModel.RaceEndedEvent(c, 0, m_carLapTimerSumDeducted[c], p);
        m_finalPositionsByIndex[c] = p;

        if (!IsLocalPlayerCar(c))
        {
            return;
        }

        playerCarRetired += 1;
        var owner = m_raceModel.Participants[m_raceModel.Profile.Id];
        if (playerCarRetired >= owner.Positions.Count)
        {
            m_playerCarsRetiredTimer = 2f;
        }
    }

    /// <summary>
    /// With both of the player's cars out of a local race, every car still running ends the race in
    /// its current place. Cars that had already finished or retired keep the result they have:
    /// ending them again would report them twice and count them twice towards the race's end.
    /// </summary>
    private void HandlePlayerCarsRetired(OnPlayerCarsRetired e)
    {
        _ = e;
        if (m_raceModel.Type != RaceType.Local)
        {
            return;
        }

        for (var p = 0; p < CarCount; p++)
        {
            var c = m_aiPosition[p];
            if (m_finish[c] || m_raceModel.MemoryAlignedCars[c].retired)
            {
                continue;
            }

            m_finish[c] = true;
            m_finalPositionsByIndex[c] = p;
            RaiseOnRaceFinishedEvent(c);
        }
    }

    private void UpdateDelayedCalls(float delta)
    {
        if (m_playerCarsRetiredTimer < 0f)
        {
            return;
        }

        m_playerCarsRetiredTimer -= delta;
        if (m_playerCarsRetiredTimer <= 0f)
        {
            m_playerCarsRetiredTimer = -1f;
            PlayerCarsRetired();
        }
    }

    private bool IsLocalPlayerCar(int c)
    {
        var id = m_raceModel.Profile.Id;
        return m_raceModel.Participants.TryGetValue(id, out var owner) && owner.Type == PlayerType.Real && owner.Positions.Contains(c);
    }

    private bool OrderDiffers()
    {
        for (var p = 0; p < m_aiPosition.Length; p++)
        {
            if (m_aiPosition[p] != m_previousPosition[p])
            {
                return true;
            }
        }

        return false;
    }

    private static void Fill(List<int> list, int[] values)
    {
        list.Clear();
        foreach (var value in values)
        {
            list.Add(value);
        }
    }
}
