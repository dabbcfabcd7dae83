using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>The per-step pipeline: look-ahead, progress along the lines, then steering, speed and orders.</summary>
public sealed partial class AICars
{
    public void SetLookAheadOffset()
    {
        var cars = m_raceModel.MemoryAlignedCars;
        for (var i = 0; i < CarCount; i++)
        {
            m_lookAheadForTargetOffset[i] = cars[i].pitstop
                ? m_lookMin
                : SimMath.Lerp(m_lookMin, m_lookMax, SimMath.InverseLerp(0f, m_maxSpeed, Speed.Of(i, cars[i].velocity)));
        }
    }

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
            var aheadIndex = table.IndexAt(progress + m_lookAheadForTargetOffset[i]);
            var progressIndex = table.IndexAt(progress);
            var carIndex = table.IndexAt(carProgress);
            var xs = table.X;
            var ys = table.Y;
            var dirX = table.DirectionX;
            var dirY = table.DirectionY;
            var labels = table.Labels;
            if (!cars[i].garage)
            {
                m_target[i] = new Target
                {
                    position = new SimVector3(xs[aheadIndex], 0f, ys[aheadIndex]),
                    direction = new SimVector3(dirX[aheadIndex], 0f, dirY[aheadIndex]),
                };
                m_targetHeading[i] = table.HeadingLength[aheadIndex];
                m_targetSideX[i] = table.SideX[aheadIndex];
                m_targetSideZ[i] = table.SideZ[aheadIndex];
            }

            ref var point = ref m_progressPoint[i];
            point.position = new SimVector3(xs[progressIndex], 0f, ys[progressIndex]);
            point.direction = new SimVector3(dirX[progressIndex], 0f, dirY[progressIndex]);
            point.distance = labels[progressIndex];
            ref var carPoint = ref m_carProgressPoint[i];
            carPoint.position = new SimVector3(xs[carIndex], 0f, ys[carIndex]);
            carPoint.direction = new SimVector3(dirX[carIndex], 0f, dirY[carIndex]);
            carPoint.distance = labels[carIndex];

            var dx = point.position.x - cx;
            var dz = point.position.z - cz;
            var dcx = carPoint.position.x - cx;
            var dcz = carPoint.position.z - cz;

            m_currentIndexOnRacingLine[i] = progressIndex;
            m_currentIndexOnRacingTrack[i] = line == 1 ? carIndex : track.Table(1).IndexAt(carProgress);
            m_targetCurrentIndexOnRacingLine[i] = aheadIndex;

            if ((dx * point.direction.x) + (dz * point.direction.z) < 0f)
            {
                var gap = SimMath.Sqrt((dx * dx) + (dz * dz));
                m_progressDistance[i] += SimMath.HalfStepHundredths(gap);
                var remaining = table.LastLabel - m_progressDistance[i];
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

            var carDirection = m_carProgressPoint[i].direction;
            var along = (dcx * carDirection.x) + (dcz * carDirection.z);
            if (along < 0f && !m_pitStop[i])
            {
                // Half the way along the line, not the straight distance: a car beside the line would count
                // half its lateral offset as progress and swap places with the car alongside it every few steps.
                var half = -along * 0.5f;
                m_carProgressDistance[i] += half;
                m_tireProgressDistance[i] += half;
            }

            var length = table.Length;
            m_raceModel.progression[i] = length == 0f ? 0f : m_carProgressDistance[i] / length;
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
                if (speedSectors)
                {
                    var limit = car.boost * track.SectorMaxVelocity(line, m_currentSector[i]);
                    // The plan's limits hold on the line. Beside it in a corner the car runs on another radius and its limit goes
                    // with that radius: two cars abreast turn at the same rate, and the inside car no longer gains in every corner.
                    limit *= SimMath.Clamp(1f - (offset[i] * track.CurvatureAt(line, m_currentIndexOnRacingLine[i])), 0.5f, 1.5f);
                    var margin = practice ? -15f : 0f;
                    if (Speed.Of(i, car.velocity) - limit > margin)
                    {
                        a = 0f;
                        sectorBrake[i] = stats.Braking;
                    }
                    else
                    {
                        sectorBrake[i] = 0f;
                    }
                }

                var wander = distances.Length > 0 ? distances[m_targetCurrentIndexOnRacingLine[i]] : 0f;
                m_ratio[i] = SimMath.Abs(offset[i] + wander) / 5f;
                m_ratio[i] = m_currentLapNb[i] > 0 || m_targetCurrentIndexOnRacingLine[i] > 49 ? SimMath.Clamp(1f - m_ratio[i], 0f, 1f) : 1f;
                m_LerpedRatio[i] = SimMath.Lerp(potentialMin, 1f, m_ratio[i]);

                var throttleTarget = a * m_speedPotential[i] * m_LerpedRatio[i];
                var brakeTarget = SimMath.Max(sectorBrake[i], collisionBrake[i]);
                if (practice)
                {
                    car.throttle = SimMath.SmoothStep(car.throttle, throttleTarget, targetThrottleSpeed * delta);
                    car.brake = SimMath.SmoothStep(car.brake, brakeTarget * (m_speedPotential[i] + 1f), targetBrakeSpeed * delta);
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

            m_offsetTargetPos[i] = m_target[i].position;
            if (gas[i].emptyFuel || reliability[i].carBroken)
            {
                car.throttle = 0f;
                car.brake = 1000f;
                offset[i] = SimMath.Sign(offset[i]) * (car.pitstop || car.garage ? 3.3333333f : 10f);
            }
            else
            {
                offset[i] = SimMath.Clamp(offset[i], m_clampMin[i], m_clampMax[i]);
            }

            m_context.SceneHooks?.AddSkidMark(i, stats.Braking > 0f ? car.brake / stats.Braking : 0f);

            if (m_targetHeading[i] > 0f)
            {
                m_offsetTargetPos[i].x += m_targetSideX[i] * offset[i];
                m_offsetTargetPos[i].z += m_targetSideZ[i] * offset[i];
            }

            // The target seen from the car: rotated by minus the heading about the vertical axis.
            var relX = m_offsetTargetPos[i].x - car.position.y;
            var relZ = m_offsetTargetPos[i].z - car.position.x;
            Heading.Of(i, car.angle, out var sin, out var cos);
            var localX = (relX * cos) - (relZ * sin);
            var localZ = (relX * sin) + (relZ * cos);
            car.steerAngle = SimMath.Atan2(localX, localZ);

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
                PitStop(delta, i, m_targetCurrentIndexOnRacingLine);
                UpdatePitStopDelay(i, delta);
            }
        }

        foreach (var entity in model.AIEntities)
        {
            entity.UpdateEntity(delta);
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
        m_currentSector[i] = m_racingTrackService.GetSectorByDistance(line, m_progressDistance[i] - m_brakingDistanceMax[i], m_currentSector[i]);
        if (m_currentSector[i] != m_prevSector[i])
        {
            m_prevSector[i] = m_currentSector[i];
            if (m_context.FlowState == RacingState.FREEPRACTICE)
            {
                ComputeErrorMargin(i, m_currentSector[i], true);
            }
        }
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
