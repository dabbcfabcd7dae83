using Pitlane.Game.Race.Simulation;

namespace Pitlane.Tools.Race;

/// <summary>One step of the watched car: where it is, how fast, what the driver does and the sideways load.</summary>
public readonly record struct TraceSample(float Time, int Lap, float LapDistance, float Speed, float Throttle, float Brake, float LateralG, float Limit, bool OnRoad);

/// <summary>A pass on the road: <see cref="Winner"/> went from behind to ahead of <see cref="Loser"/>.</summary>
public readonly record struct Pass(float Time, int Winner, int Loser);

/// <summary>
/// Watches a headless race step by step: the speed trace of one car, and for the whole field the passes the race
/// counts (with their time and the two cars) and the changes of the running order's leader.
/// </summary>
public sealed class RaceRecorder
{
    public RaceRecorder(HeadlessRace race, int watchedCar)
    {
        Race = race;
        WatchedCar = watchedCar;
        race.CountPasses = true;
        race.PassMade = (winner, loser) => Passes.Add(new Pass(Time + HeadlessRace.Step, winner, loser));
    }

    public const float G = 9.8f;

    /// <summary>Steps over which the turn of the velocity is taken: the car's heading wobbles from step to step, the load it feels is the turn over a fifth of a second.</summary>
    public const int LoadWindow = 10;

    private readonly SimVector2[] m_velocities = new SimVector2[LoadWindow];
    private int m_stepsSeen;
    private int m_leader = -1;
    private int m_shownLeader = -1;

    public HeadlessRace Race { get; }

    public int WatchedCar { get; }

    public List<TraceSample> Trace { get; } = [];

    public List<Pass> Passes { get; } = [];

    public int LeaderChanges { get; private set; }

    /// <summary>
    /// Changes of the leader in the order the standings are refreshed with: the race announces a new running
    /// order at most every <see cref="AICars.rankingUpdateMinimumTime"/> seconds, so two cars abreast that trade
    /// places every step show as one change or a few.
    /// </summary>
    public int ShownLeaderChanges { get; private set; }

    public float Time { get; private set; }

    public bool RunToEnd(float maxSeconds)
    {
        var maxSteps = (int)(maxSeconds / HeadlessRace.Step);
        while (!Race.RaceModel.RaceCompleted && Race.Steps < maxSteps)
        {
            Step();
        }

        return Race.RaceModel.RaceCompleted;
    }

    public void Step()
    {
        Race.StepOnce();
        Time += HeadlessRace.Step;
        RecordWatched();
        RecordLeader();
    }

    private void RecordWatched()
    {
        var model = Race.RaceModel;
        var ai = Race.Drivers;
        var i = WatchedCar;
        ref var car = ref model.MemoryAlignedCars[i];
        var v = car.velocity;
        var speed = v.Magnitude;
        var slot = m_stepsSeen % LoadWindow;
        var earlier = m_velocities[slot];
        var previous = earlier.Magnitude;
        var lateral = 0f;
        if (m_stepsSeen >= LoadWindow && speed > 1f && previous > 1f)
        {
            // The turn of the velocity over the window, times the speed: the load across the car.
            var cross = (earlier.x * v.y) - (earlier.y * v.x);
            var dot = (earlier.x * v.x) + (earlier.y * v.y);
            var turn = MathF.Atan2(cross, dot) / (LoadWindow * HeadlessRace.Step);
            lateral = MathF.Abs(turn * (speed + previous) * 0.5f) / G;
        }

        m_velocities[slot] = v;
        m_stepsSeen++;
        var line = model.MemoryAlignedRacingLines[i];
        var track = model.RacingTrackService!;
        var limit = track.HasSpeedSectors ? track.SectorMaxVelocity(line, ai.m_currentSector[i]) : 0f;
        Trace.Add(new TraceSample(Time, ai.m_currentLapNb[i], ai.m_progressDistance[i], speed, car.throttle, car.brake, lateral, limit, OnRoad(i) && line == 1));
    }

    private bool OnRoad(int k)
    {
        var ai = Race.Drivers;
        ref var car = ref Race.RaceModel.MemoryAlignedCars[k];
        return !ai.m_pitStop[k] && !ai.m_finish[k] && !car.retired && !car.broken;
    }

    private void RecordLeader()
    {
        var leader = Race.Drivers.m_aiPosition[0];
        if (m_leader >= 0 && leader != m_leader)
        {
            LeaderChanges++;
        }

        m_leader = leader;
        var shown = Race.Drivers.m_previousPosition[0];
        if (m_shownLeader >= 0 && shown != m_shownLeader)
        {
            ShownLeaderChanges++;
        }

        m_shownLeader = shown;
    }

    /// <summary>Passes answered by the same two cars swapping back within <paramref name="window"/> seconds.</summary>
    public static int Undone(IReadOnlyList<Pass> passes, float window)
    {
        var undone = 0;
        for (var k = 0; k < passes.Count; k++)
        {
            var p = passes[k];
            for (var m = k + 1; m < passes.Count && passes[m].Time - p.Time <= window; m++)
            {
                if (passes[m].Winner == p.Loser && passes[m].Loser == p.Winner)
                {
                    undone++;
                    break;
                }
            }
        }

        return undone;
    }
}
