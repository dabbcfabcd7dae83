using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Pit stops, whoever asked for them: a request takes effect after the driver's reaction delay;
/// the car then takes the pit entrance, follows its team's garage path, waits while its team-mate
/// is in the box, stands for the stop time while its tyres are changed, drives out and rejoins
/// the race line at the pit exit. The garage stages come from the pit triggers (<see cref="PitTriggers"/>).
/// </summary>
public sealed partial class AICars
{
    /// <summary>The tutorial states that a pit entry and a pit exit move on.</summary>
    public const int TutoStateWaitPitstop = 15;
    public const int TutoStatePitstop = 16;

    /// <summary>The share of a tank below which a car is warned to stop for fuel.</summary>
    private const float MustPitStopFuel = 0.2f;

    public bool[] m_pitStopOrder = [];
    public bool[] m_enterPitStopTempValue = [];
    public float[] m_pitStopDelay = [];
    public bool[] m_enterPitStop = [];
    public int[] m_progressNum = [];
    public bool[] m_stoppedBeforePitStop = [];
    public bool[] m_stoppedAtPitStop = [];
    public float[] timeElapsed = [];
    public float[] m_timeBeforeAnim = [];
    public bool[] m_triggerBeforeAnim = [];
    public int[] m_mustPitstopIndex = [];

    // For each car, the thresholds list its last warnings check went past the flags' resizing with,
    // and the highest of that list's levels: while the car still fits that list, has fuel for the
    // warning's limit and wears above every level, the check can neither resize the flags nor warn.
    // A new compound brings its own list (the tables' lists are not changed during a race).
    private List<int>?[] m_mustPitstopList = [];
    private float[] m_mustPitstopAbove = [];

    /// <summary>Length of the pit crew's first animation clip; the closing animation starts that long before the stop ends. Scene content.</summary>
    public float PitAnimationClipLength { get; set; } = 1f;

    /// <summary>Whether each car has a stop requested (after its driver's delay).</summary>
    public bool[] EnterPitStop => m_enterPitStop;

    public int[] IndexTireChosen => m_indexTireChosen;

    public bool[] PitStopLane => m_pitStop;

    /// <summary>The garage paths of the circuit, one per team number.</summary>
    public PitGarage[] pitSpline => m_racingTrackService.Circuit.PitGarages ?? [];

    private void AllocatePitArrays(int n)
    {
        m_pitStopOrder = new bool[n];
        m_enterPitStopTempValue = new bool[n];
        m_pitStopDelay = new float[n];
        m_enterPitStop = new bool[n];
        m_progressNum = new int[n];
        m_stoppedBeforePitStop = new bool[n];
        m_stoppedAtPitStop = new bool[n];
        timeElapsed = new float[n];
        m_timeBeforeAnim = new float[n];
        m_triggerBeforeAnim = new bool[n];
        m_mustPitstopIndex = new int[n];
        m_mustPitstopList = new List<int>?[n];
        m_mustPitstopAbove = new float[n];
        Array.Fill(m_mustPitstopAbove, float.NaN);
        m_pitTriggers = new PitTriggers(m_racingTrackService.Circuit, n);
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
            OnSwitchPitStopAfterDelay(carIndex);
        }
    }

    public void OnSwitchPitStopAfterDelay(int carIndex)
    {
        m_enterPitStop[carIndex] = m_enterPitStopTempValue[carIndex];
        m_pitStopOrder[carIndex] = false;
        m_pitStopDelay[carIndex] = 0f;
    }

    /// <summary>The garage part of the drive: the steering target walks the team's path, a waypoint at a time.</summary>
    public void UpdateTrackerPitstop()
    {
        var cars = m_raceModel.MemoryAlignedCars;
        for (var i = 0; i < CarCount; i++)
        {
            if (!cars[i].garage)
            {
                continue;
            }

            var path = OwnGaragePath(i);
            if (path is not { Length: > 0 })
            {
                continue;
            }

            var plane = PlanePoint(i);
            var target = m_target[i].position;
            var dx = target.x - plane.x;
            var dy = target.y;
            var dz = target.z - plane.y;
            if (SimMath.Sqrt((dx * dx) + (dy * dy) + (dz * dz)) < m_pointToPointThreshold)
            {
                m_progressNum[i] = (m_progressNum[i] + 1) % path.Length;
            }

            var waypoint = path[SimMath.Clamp(m_progressNum[i], 0, path.Length - 1)];
            m_target[i].position = new SimVector3(waypoint.X, 0f, waypoint.Y);
        }
    }

    /// <summary>One step of the pit sequence of car i, with t its steering target's index on its line.</summary>
    public void PitStop(float delta, int i, int[] targetIndexOnLine)
    {
        if (MayWarnOfPitStop(i))
        {
            CheckMustPitStop(i);
        }

        var t = targetIndexOnLine[i];
        var entrance = m_racingTrackService.PitStopInfos.m_pitStopEntrance;
        var pitLane = m_nbRacingLines - 1;
        var lines = m_raceModel.MemoryAlignedRacingLines;
        ref var car = ref m_raceModel.MemoryAlignedCars[i];

        if (entrance < t && t < entrance + 10 && m_enterPitStop[i] && m_currentLapNb[i] < m_lapNb - 1)
        {
            m_enterPitStop[i] = false;
            var lane = m_racingTrackService.ClosestPointIndex;
            m_progressDistance[i] = m_racingTrackService.Label(pitLane, lane);
            lines[i] = pitLane;
            m_raceModel.MemoryAlignedOvertakeLines[i] = pitLane;
            OnEnteredPitStop(i);
            m_context.Events.TriggerEvent(new OnEnteredPitStop(i));
        }

        if (m_indexPitstopExit < t && t < m_indexPitstopExit + 10 && lines[i] == pitLane)
        {
            lines[i] = 1;
            m_raceModel.MemoryAlignedOvertakeLines[i] = 1;
            offset[i] = -m_pitStopExitWander;
            m_stoppedAtPitStop[i] = false;
            OnLeftPitStop(i);
            m_context.Events.TriggerEvent(new OnLeftPitStop(i));
        }

        var stopTime = m_racingTrackService.PitStopInfos.m_pitStopTimer - m_raceModel.MemoryAlignedPitstopReduction[i];
        if (m_stoppedAtPitStop[i])
        {
            timeElapsed[i] += delta;
            if (timeElapsed[i] > m_timeBeforeAnim[i] && !m_triggerBeforeAnim[i] && !car.driving)
            {
                m_triggerBeforeAnim[i] = true;
                m_context.Events.TriggerEvent(new OnPitstopPointPreviousExit(i));
            }

            if (timeElapsed[i] > stopTime && !car.driving)
            {
                car.driving = true;
                car.ResetSpeed();
                m_context.Events.TriggerEvent(new OnPitstopPointExit(i));
            }
        }

        if (m_stoppedBeforePitStop[i] && m_teamCarsInPitsop[TeamOf(i)] == 0)
        {
            car.driving = true;
            m_stoppedBeforePitStop[i] = false;
        }
    }

    private void OnEnteredPitStop(int i)
    {
        m_pitStop[i] = true;
        m_canPushToPass[i] = false;
        m_context.Events.TriggerEvent(new OnPitStopRoadEnter(i));
        if (m_context.Profile.TutoState == TutoStateWaitPitstop)
        {
            m_context.Profile.AdvanceTutorial();
        }
    }

    private void OnLeftPitStop(int i)
    {
        m_pitStop[i] = false;
        m_canPushToPass[i] = true;
        m_carProgressDistance[i] += m_lengthPitStop;
        m_progressDistance[i] = m_lengthPitStop2;
        m_context.Events.TriggerEvent(new OnPitStopRoadExit(i));
        if (m_context.Profile.TutoState == TutoStatePitstop)
        {
            m_context.Profile.AdvanceTutorial();
        }
    }

    /// <summary>Warns once per tyre threshold (or on low fuel) that car i should stop; nothing while a stop is already under way.</summary>
    public void CheckMustPitStop(int indexCar)
    {
        var i = indexCar;
        if (m_enterPitStop[i] || m_pitStop[i] || m_currentLapNb[i] >= m_lapNb - 1 || !m_context.Options.EnableDegradation)
        {
            return;
        }

        ref readonly var tire = ref m_raceModel.MemoryAlignedRacingTires[i];
        var thresholds = tire.TireStats.PitStopThreshold;
        var count = thresholds?.Count ?? 0;
        if (m_mustPitstop[i].Length != count)
        {
            // The fitted compound carries another number of thresholds than the flags were made for.
            m_mustPitstop[i] = new bool[count];
            m_mustPitstopIndex[i] = 0;
        }

        if (!ReferenceEquals(m_mustPitstopList[i], thresholds))
        {
            m_mustPitstopList[i] = thresholds;
            m_mustPitstopAbove[i] = HighestLevel(thresholds);
        }

        var flags = m_mustPitstop[i];
        if (flags.Length == 0)
        {
            return;
        }

        var k = m_mustPitstopIndex[i];
        var needGas = m_raceModel.MemoryAlignedRacingGas[i].currentAmount < MustPitStopFuel;
        var worn = thresholds is not null && k < thresholds.Count && tire.tireDegradation < thresholds[k] / 100f;
        if ((needGas || worn) && !flags[k])
        {
            m_context.Events.TriggerEvent(new OnMustPitStop(i, m_tireProgressDistance[i], m_currentLapNb[i], k, needGas));
            flags[k] = true;
            m_mustPitstopIndex[i] = (k + 1) % flags.Length;
        }
    }

    /// <summary>
    /// Whether <see cref="PitStop"/> could do anything for car i this step: it warns, enters the pit
    /// lane on a request, leaves it from the pit lane and counts the stop or the wait; a car racing
    /// on with none of these under way, which is nearly every car at every step, is passed over.
    /// </summary>
    private bool PitStopMayAct(int i) =>
        m_enterPitStop[i]
        || m_raceModel.MemoryAlignedRacingLines[i] == m_nbRacingLines - 1
        || m_stoppedAtPitStop[i]
        || m_stoppedBeforePitStop[i]
        || MayWarnOfPitStop(i);

    /// <summary>
    /// Whether <see cref="CheckMustPitStop"/> could do anything for car i this step. It is asked for
    /// every car and step and does nothing for nearly all of them, so it is passed over while the
    /// car fits the thresholds list of its last check, has at least the warning's fuel and wears
    /// above that list's highest level (NaN until a check has seen the list, so never passed over then).
    /// </summary>
    private bool MayWarnOfPitStop(int i)
    {
        ref readonly var tire = ref m_raceModel.MemoryAlignedRacingTires[i];
        return !ReferenceEquals(tire.TireStats.PitStopThreshold, m_mustPitstopList[i])
            || !(tire.tireDegradation >= m_mustPitstopAbove[i])
            || !(m_raceModel.MemoryAlignedRacingGas[i].currentAmount >= MustPitStopFuel);
    }

    // The levels as the check compares them (each threshold over 100, in single precision); without
    // any, none is ever reached.
    private static float HighestLevel(List<int>? thresholds)
    {
        var highest = float.NegativeInfinity;
        for (var k = 0; thresholds is not null && k < thresholds.Count; k++)
        {
            var level = thresholds[k] / 100f;
            highest = level > highest ? level : highest;
        }

        return highest;
    }

    /// <summary>A stop still requested when the last lap begins is cleared: there is no entry on the last lap.</summary>
    public void LastLapPitstopRule(int c)
    {
        if (m_lapNb == m_currentLapNb[c] + 1)
        {
            m_enterPitStop[c] = false;
        }
    }

    /// <summary>Fits the chosen tyre at the box and records it among the car's used tyres.</summary>
    public void OnPitStop(int indexCar)
    {
        var i = indexCar;
        m_tireProgressDistance[i] = 0f;
        ref var tire = ref m_raceModel.MemoryAlignedRacingTires[i];
        tire.SelectTire((TireType)(m_indexTireChosen[i] + 1), m_currentLapNb[i]);
        var used = m_raceModel.RacingTiresUsed[i] ??= [];
        used.Add(tire);
    }

    private void HandleGarageEnterTrigger(OnGarageEnterTrigger e)
    {
        if (!IsOwnGarage(e.indexCar, e.indexGarage))
        {
            return;
        }

        m_progressNum[e.indexCar] = 0;
        m_context.Events.TriggerEvent(new OnPitStopGarageEnter(e.indexCar));
    }

    private void HandleGarageWaitTrigger(OnGarageWaitTrigger e)
    {
        var i = e.indexCar;
        if (!IsOwnGarage(i, e.indexGarage))
        {
            return;
        }

        var team = TeamOf(i);
        if (m_teamCarsInPitsop[team] > 0)
        {
            m_stoppedBeforePitStop[i] = true;
            ref var car = ref m_raceModel.MemoryAlignedCars[i];
            car.driving = false;
            car.ResetSpeed();
        }

        m_teamCarsInPitsop[team] = 1;
    }

    private void HandlePitstopPointTrigger(OnPitstopPointTrigger e)
    {
        var i = e.indexCar;
        if (!IsOwnGarage(i, e.indexGarage) || m_stoppedAtPitStop[i])
        {
            return;
        }

        OnPitStop(i);
        m_context.Events.TriggerEvent(new OnPitStop(i, (TireType)m_indexTireChosen[i]));
        Array.Clear(m_mustPitstop[i]);
        m_mustPitstopIndex[i] = 0;

        m_stoppedAtPitStop[i] = true;
        var stopTime = m_racingTrackService.PitStopInfos.m_pitStopTimer - m_raceModel.MemoryAlignedPitstopReduction[i];
        m_timeBeforeAnim[i] = stopTime - PitAnimationClipLength;
        m_triggerBeforeAnim[i] = false;
        if (SimLog.Enabled)
        {
            SimLog.Info("Pitstop car #" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " at lap #" + m_currentLapNb[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        m_raceModel.MemoryAlignedCars[i].driving = false;
        timeElapsed[i] = 0f;
    }

    /// <summary>The stop is over: the team's box is free again, which releases a waiting team-mate.</summary>
    private void HandlePitstopPointExit(OnPitstopPointExit e)
    {
        m_teamCarsInPitsop[TeamOf(e.indexCar)] = 0;
        m_context.Events.TriggerEvent(new OnPitStopGarageExit(e.indexCar));
    }

    private void HandleMustPitStopAI(OnMustPitStopAI e)
    {
        OnSwitchPitStop(e.indexCar, true);
        OnSwitchedTire(e.indexCar, e.tireID);
    }

    private void HandleSwitchedTireUI(OnSwitchedTireUI e) => OnSwitchedTire(e.indexCar, e.tireType);

    /// <summary>The team number (garage number) of car i's participant; 0 when the car has no participant.</summary>
    private int TeamOf(int i)
    {
        var team = Owner(i) is { } owner ? owner.index : 0;
        return SimMath.Clamp(team, 0, Math.Max(m_teamCarsInPitsop.Length - 1, 0));
    }

    private bool IsOwnGarage(int i, int indexGarage) => Owner(i) is { } owner && owner.index == indexGarage;

    /// <summary>
    /// The team of car i, looked up by the car's id once per id string: a car in its garage asks
    /// for its path every step, and hashing the id each time was most of that step's pit work.
    /// The cache starts afresh with the trackers; a lookup that finds nobody is not kept.
    /// </summary>
    private RacePlayer? Owner(int i)
    {
        var id = m_raceModel.AlignedParticipantIds[i];
        if (id is null)
        {
            return null;
        }

        if ((uint)i < (uint)m_owners.Length && ReferenceEquals(m_owners[i].Id, id))
        {
            return m_owners[i].Owner;
        }

        if (!m_raceModel.Participants.TryGetValue(id, out var owner))
        {
            return null;
        }

        if ((uint)i < (uint)m_owners.Length)
        {
            m_owners[i] = (id, owner);
        }

        return owner;
    }

    private System.Numerics.Vector2[]? OwnGaragePath(int i)
    {
        if (Owner(i) is not { } owner)
        {
            return null;
        }

        foreach (var garage in pitSpline)
        {
            if (garage.index == owner.index)
            {
                return garage.path;
            }
        }

        return null;
    }
}
