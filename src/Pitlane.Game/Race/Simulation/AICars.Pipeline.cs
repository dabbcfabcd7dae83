using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>The per-step pipeline: look-ahead, progress along the lines, then steering, speed and orders.</summary>
public sealed partial class AICars
{
    // The target seen from each car, kept for the steering's arctangents taken together after the pass.
    private readonly float[] m_steerX = new float[SimLanes.RowLength];
    private readonly float[] m_steerZ = new float[SimLanes.RowLength];
    private readonly float[] m_steer = new float[SimLanes.RowLength];

    /// <summary>Whether the passes that allow it work out several cars at once (see <see cref="SimLanes"/>).</summary>
    internal bool InLanes { get; set; } = SimLanes.Accelerated;

    public void SetLookAheadOffset()
    {
        var cars = m_raceModel.MemoryAlignedCars;
        for (var i = 0; i < CarCount; i++)
        {
            m_lookAheadForTargetOffset[i] = LookAhead(i, in cars[i]);
        }
    }

    /// <summary>How far ahead of car i its steering target lies: further the faster it goes, the shortest in the pit lane.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private float LookAhead(int i, in RacingCar car) => car.pitstop
        ? m_lookMin
        : SimMath.Lerp(m_lookMin, m_lookMax, SimMath.InverseLerp(0f, m_maxSpeed, Speed.Of(i, car.velocity)));

    /// <summary>The progress pass, each car's look-ahead (<see cref="SetLookAheadOffset"/>) taken in its turn.</summary>
    public void GetNextPosition()
    {
        var track = m_racingTrackService;
        var lines = m_raceModel.MemoryAlignedRacingLines;
        var cars = m_raceModel.MemoryAlignedCars;
        var n = CarCount;
        for (var i = 0; i < n; i++)
        {
            var line = lines[i];
            var table = track.Table(line);
            ref readonly var position = ref cars[i].position;
            var cx = position.y;
            var cz = position.x;
            var progress = m_progressDistance[i];
            var carProgress = m_carProgressDistance[i];
            // Taken here rather than in a pass of its own: only this pass reads it, and nothing the pass
            // does for the cars before this one moves this car or takes it into the pit lane.
            var look = LookAhead(i, in cars[i]);
            m_lookAheadForTargetOffset[i] = look;
            var aheadIndex = table.IndexAt(progress + look);
            var progressIndex = table.IndexAt(progress);
            var carIndex = table.IndexAt(carProgress);
            var xs = table.X;
            var ys = table.Y;
            var dirX = table.DirectionX;
            var dirY = table.DirectionY;
            if (!cars[i].garage)
            {
                m_target[i].position = new SimVector3(xs[aheadIndex], 0f, ys[aheadIndex]);
                m_targetHeading[i] = table.HeadingLength[aheadIndex];
                m_targetSideX[i] = table.SideX[aheadIndex];
                m_targetSideZ[i] = table.SideZ[aheadIndex];
            }

            var pointX = xs[progressIndex];
            var pointZ = ys[progressIndex];
            var pointDirX = dirX[progressIndex];
            var pointDirZ = dirY[progressIndex];
            var carPointX = xs[carIndex];
            var carPointZ = ys[carIndex];
            var carDirX = dirX[carIndex];
            var carDirZ = dirY[carIndex];

            var dx = pointX - cx;
            var dz = pointZ - cz;
            var dcx = carPointX - cx;
            var dcz = carPointZ - cz;

            m_currentIndexOnRacingLine[i] = progressIndex;
            ref var bend = ref m_bendHere[i];
            bend.Line = line;
            bend.Curvature = table.Curvature[progressIndex];
            m_currentIndexOnRacingTrack[i] = line == 1 ? carIndex : track.Table(1).IndexAt(carProgress);
            m_targetCurrentIndexOnRacingLine[i] = aheadIndex;

            // Whether the car has passed its progress point, and whether it has gone beyond the point
            // of its distance run, change from step to step in no order the branch predictor follows:
            // both advances are worked out every step and kept or not by a mask, and only the rare
            // part (the last metres of the race, the end of a lap) sits behind a jump.
            var ahead = (dx * pointDirX) + (dz * pointDirZ);
            var passed = ahead < 0f;
            var gap = SimMath.Sqrt((dx * dx) + (dz * dz));
            var advanced = progress + SimMath.HalfStepHundredths(gap);
            m_progressDistance[i] = SimMath.PickIfLess(ahead, 0f, advanced, progress);
            var remaining = table.LastLabel - advanced;
            if (passed & !(remaining > track.LastMetersCamera))
            {
                ComputeLastMeters(i, remaining);
                if (remaining < 0f)
                {
                    m_progressDistance[i] = 0f;
                    if (m_currentLapNb[i] < m_lapNb)
                    {
                        OnLapDone(i);
                        RaiseOnLapDoneEvent(i);
                    }
                }
            }

            // Half the way along the line, not the straight distance: a car beside the line would count
            // half its lateral offset as progress and swap places with the car alongside it every few steps.
            // In the pit lane nothing is below minus infinity, so the run stays.
            var along = (dcx * carDirX) + (dcz * carDirZ);
            var below = m_pitStop[i] ? float.NegativeInfinity : 0f;
            var half = -along * 0.5f;
            var run = m_carProgressDistance[i];
            run = SimMath.PickIfLess(along, below, run + half, run);
            m_carProgressDistance[i] = run;
            var tireRun = m_tireProgressDistance[i];
            m_tireProgressDistance[i] = SimMath.PickIfLess(along, below, tireRun + half, tireRun);

            var length = table.Length;
            m_raceModel.progression[i] = length == 0f ? 0f : run / length;
        }

        SetAIPositions(m_carProgressDistance);
        ComputeGapSectors(m_currentGapSector, m_currentIndexOnRacingTrack);
        UpdateMinimap(lines);
        if (CarCount > 0)
        {
            var leader = m_aiPosition[0];
            var leaderLength = track.Length[lines[leader]];
            m_raceModel.racingLineProgression = leaderLength == 0f ? 0f : SimMath.Clamp01(m_carProgressDistance[leader] / leaderLength);
        }

        if (!m_context.Options.NoDetection)
        {
            ComputeCollisions();
        }
    }

    public void ComputeAI(float delta)
    {
        var track = m_racingTrackService;
        var model = m_raceModel;
        var practice = m_context.FlowState == RacingState.FREEPRACTICE;
        var cars = model.MemoryAlignedCars;
        var allStats = model.MemoryAlignedCarStats;
        var lines = model.MemoryAlignedRacingLines;
        var gas = model.MemoryAlignedRacingGas;
        var reliability = model.MemoryAlignedRacingReliability;
        var lapTimers = model.CarLapTimer;
        var options = m_context.Options;
        var speedSectors = track.HasSpeedSectors;
        var distances = track.distances;
        var potentialMin = model.TrajectorSpeedPotentialMin / 100f;
        var n = CarCount;
        for (var i = 0; i < n; i++)
        {
            ref var car = ref cars[i];
            ref var stats = ref allStats[i];
            var line = lines[i];
            m_deltaCumul[i] += delta;
            var a = stats.Torque;
            SetCurrentSector(i);

            if (m_throttle[i])
            {
                UpdateTriggersAndOffset(i, delta, ref a);

                // The figures of the throttle are kept in locals and each stored once: a store to
                // one of the per-car arrays makes the compiler read every other one back.
                var laneOffset = offset[i];
                var sectorBraking = sectorBrake[i];
                if (speedSectors)
                {
                    var sectorLimit = m_sectorSpans[i].Limit;
                    if (float.IsNaN(sectorLimit))
                    {
                        sectorLimit = track.SectorMaxVelocity(line, m_currentSector[i]);
                    }

                    var limit = car.boost * sectorLimit;
                    // The plan's limits hold on the line. Beside it in a corner the car runs on another radius and its limit goes
                    // with that radius: two cars abreast turn at the same rate, and the inside car no longer gains in every corner.
                    // The curvature at the car's progress point, read by the progress pass from the table it
                    // had in hand; looked up again only for a car that has changed lines since.
                    ref readonly var bend = ref m_bendHere[i];
                    var curvature = bend.Line == line ? bend.Curvature : track.CurvatureAt(line, m_currentIndexOnRacingLine[i]);
                    limit *= SimMath.Clamp(1f - (laneOffset * curvature), 0.5f, 1.5f);
                    var margin = practice ? -15f : 0f;
                    // A car running at its limit is over it one step and under it the next, which the
                    // branch predictor cannot follow.
                    var over = Speed.Of(i, car.velocity) - limit;
                    a = SimMath.PickIfLess(margin, over, 0f, a);
                    sectorBraking = SimMath.PickIfLess(margin, over, stats.Braking, 0f);
                    sectorBrake[i] = sectorBraking;
                }

                var targetIndex = m_targetCurrentIndexOnRacingLine[i];
                var wander = distances.Length > 0 ? distances[targetIndex] : 0f;
                var ratio = SimMath.Abs(laneOffset + wander) / 5f;
                ratio = m_currentLapNb[i] > 0 || targetIndex > 49 ? SimMath.Clamp(1f - ratio, 0f, 1f) : 1f;
                m_ratio[i] = ratio;
                var lerpedRatio = SimMath.Lerp(potentialMin, 1f, ratio);

                var potential = m_speedPotential[i];
                var throttleTarget = a * potential * lerpedRatio;
                // SimMath.Max's choice, by a mask: the sector's braking comes and goes with the limit.
                var collisionBraking = collisionBrake[i];
                var brakeTarget = SimMath.PickIfLess(collisionBraking, sectorBraking, sectorBraking, collisionBraking);
                if (practice)
                {
                    car.throttle = SimMath.SmoothStep(car.throttle, throttleTarget, targetThrottleSpeed * delta);
                    car.brake = SimMath.SmoothStep(car.brake, brakeTarget * (potential + 1f), targetBrakeSpeed * delta);
                }
                else
                {
                    car.throttle = throttleTarget;
                    car.brake = brakeTarget;
                }
            }
            else
            {
                car.throttle = stats.Torque / 12f;
            }

            var targetPosition = m_target[i].position;
            float carOffset;
            if (gas[i].emptyFuel || reliability[i].carBroken)
            {
                car.throttle = 0f;
                car.brake = 1000f;
                carOffset = SimMath.Sign(offset[i]) * (car.pitstop || car.garage ? 3.3333333f : 10f);
            }
            else
            {
                carOffset = SimMath.Clamp(offset[i], m_clampMin[i], m_clampMax[i]);
            }

            offset[i] = carOffset;
            m_context.SceneHooks?.AddSkidMark(i, stats.Braking > 0f ? car.brake / stats.Braking : 0f);

            var targetX = targetPosition.x;
            var targetZ = targetPosition.z;
            if (m_targetHeading[i] > 0f)
            {
                targetX += m_targetSideX[i] * carOffset;
                targetZ += m_targetSideZ[i] * carOffset;
            }

            // The target seen from the car: rotated by minus the heading about the vertical axis.
            var relX = targetX - car.position.y;
            var relZ = targetZ - car.position.x;
            Heading.Of(i, car.angle, out var sin, out var cos);
            var localX = (relX * cos) - (relZ * sin);
            var localZ = (relX * sin) + (relZ * cos);
            m_steerX[i] = localX;
            m_steerZ[i] = localZ;

            if (options.NoOffset)
            {
                offset[i] = baseOffset[i];
            }

            m_carLapTimers[i] += delta;
            m_carGapTimers[i] += delta;
            lapTimers[i] += delta;

            UpdateDriveModes(i, delta);
            UpdateBoostDelay(i, delta);
            if (m_nbRacingLines > 1)
            {
                if (PitStopMayAct(i))
                {
                    PitStop(delta, i, m_targetCurrentIndexOnRacingLine);
                }

                UpdatePitStopDelay(i, delta);
            }
        }

        // Nothing in the pass reads a car's steering: it is the next physics step's.
        SimLanes.Atan2(m_steerX, m_steerZ, m_steer, n, InLanes);
        for (var i = 0; i < n; i++)
        {
            cars[i].steerAngle = m_steer[i];
        }

        // A team's agents act in a step only for a car short of reliability or of fuel for a lap
        // (the tyre and boost agents' steps do nothing): while no car is, nearly every step of a
        // race, the teams are passed over.
        if (AIDriveMode.AnyCarShort(model, n))
        {
            foreach (var entity in model.AIEntities)
            {
                entity.UpdateEntity(delta);
            }
        }

        if (!m_context.Options.NoDetection)
        {
            Overtake(delta);
        }

        UpdateDelayedCalls(delta);
    }

    /// <summary>The speed sector the driver sees, late by his braking distance; in practice a new sector redraws his figures.</summary>
    public void SetCurrentSector(int i)
    {
        var line = m_raceModel.MemoryAlignedRacingLines[i];
        var d = m_progressDistance[i] - m_brakingDistanceMax[i];
        ref var span = ref m_sectorSpans[i];
        // A car stays in a sector for hundreds of steps: while it is on the same line and within the
        // span its sector answers for, the lookup would answer the same sector, so it is not made.
        if (line != span.Line || !(span.From < d && d <= span.To))
        {
            var track = m_racingTrackService;
            var sector = track.GetSectorByDistance(line, d, m_currentSector[i]);
            track.SectorSpan(line, sector, out span.From, out span.To);
            span.Line = line;
            span.Sector = sector;
            span.Limit = track.SectorLimitOrNaN(line, sector);
        }

        m_currentSector[i] = span.Sector;
        if (m_currentSector[i] != m_prevSector[i])
        {
            m_prevSector[i] = m_currentSector[i];
            if (m_context.FlowState == RacingState.FREEPRACTICE)
            {
                ComputeErrorMargin(i, m_currentSector[i], true);
            }
        }
    }

    /// <summary>The curvature of the line at a car's progress point, and the line it was read on.</summary>
    private struct BendHere
    {
        public int Line;
        public float Curvature;
    }

    /// <summary>A car's speed sector, the distances it holds for on its line and its limit (not a number when the line has none).</summary>
    private struct SectorSpan
    {
        public int Line;
        public int Sector;
        public float From;
        public float To;
        public float Limit;
    }

    // The track map's four markers, during the race only: the sampling point on the line each car drives and its place.
    private void UpdateMinimap(int[] lines)
    {
        if (m_context.MinimapHook is not { } map || m_context.FlowState != RacingState.RACE)
        {
            return;
        }

        for (var marker = 0; marker < 4; marker++)
        {
            var i = map.MarkerCar(marker);
            if ((uint)i >= (uint)CarCount)
            {
                continue;
            }

            var pit = m_pitStop[i];
            var index = pit ? m_currentIndexOnRacingLine[i] : m_currentIndexOnRacingTrack[i];
            map.UpdateCarPosition(index, marker, Array.IndexOf(m_aiPosition, i, 0, CarCount) + 1, pit || lines[i] == m_racingTrackService.LineCount - 1);
        }
    }
}
