/*
 * Runs one default fixture race and writes its course to the test output, for reading while
 * tuning. Car 0 is sampled as the race goes, then every car gets a summary line with its laps,
 * times, finishing place and wear.
 */
using Xunit.Abstractions;

namespace Pitlane.Game.Tests.Race.Simulation;

public class ScratchTuning(ITestOutputHelper output)
{
    [Fact]
    public void Scratch_race()
    {
        var race = RaceFixture.Race();
        var m = race.RaceModel;
        // At 0.02 s a step this caps the run at 15000 steps, or 300 s of race time.
        for (var s = 0; s < 60 * 50 * 5; s++)
        {
            race.StepOnce();
            // One sample every 250 steps is one every 5 s, starting after the first step.
            if (s % 250 == 0)
            {
                var c = m.MemoryAlignedCars[0];
                output.WriteLine($"t={s * 0.02f:F1} pos=({c.position.x:F1},{c.position.y:F1}) v={c.velocity.Magnitude:F1} ang={c.angle:F2} steer={c.steerAngle:F2} thr={c.throttle:F0} brk={c.brake:F0} prog={race.Drivers.m_progressDistance[0]:F1} tot={race.Drivers.m_carProgressDistance[0]:F1} lap={race.Drivers.m_currentLapNb[0]} off={race.Drivers.offset[0]:F2}");
            }

            if (m.RaceCompleted)
            {
                break;
            }
        }

        for (var i = 0; i < m.CarCount; i++)
        {
            output.WriteLine($"car {i} laps {race.Drivers.m_currentLapNb[i]} times {string.Join(",", m.CarLapTimerList[i]!.Select(t => t.ToString("F2")))} fin {race.Drivers.m_finalPositionsByIndex[i]} ret {m.MemoryAlignedCars[i].retired} fuel {m.MemoryAlignedRacingGas[i].currentAmount:F2} rel {m.MemoryAlignedRacingReliability[i].currentAmount:F2} tyre {m.MemoryAlignedRacingTires[i].tireDegradation:F2}");
        }

        output.WriteLine("completed " + m.RaceCompleted + " steps " + race.Steps);
    }
}
