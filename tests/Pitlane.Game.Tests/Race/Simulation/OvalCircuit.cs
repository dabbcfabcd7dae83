/*
 * Builds the oval as a CircuitVO without reading any content. Build asks Ring for three lines of
 * way points, in the order centre, race line and pit lane, and gives them speed sectors in the
 * same order, because both lists are matched by index. It adds a staggered grid behind the start
 * line.
 */
using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Race.Simulation;

/// <summary>
/// A test circuit: an oval of two 500 m straights joined by half circles of 100 m radius, driven
/// anticlockwise seen from above, starting at world (0, 0) heading +X. The reference and race
/// lines are the centre line; the pit lane is a parallel oval 14 m inside.
/// </summary>
internal static class OvalCircuit
{
    public const float Straight = 500f;
    public const float Radius = 100f;
    public const float PitInset = 14f;

    public static CircuitVO Build(int lapNb = 3, float racingLineShift = 0f)
    {
        var centre = Ring(Radius, 0f);
        var raceLine = Ring(Radius, racingLineShift);
        var pit = Ring(Radius - PitInset, 0f);
        var grid = new GridPositions[14];
        for (var j = 0; j < grid.Length; j++)
        {
            var worldX = -8f - (9f * j);
            var worldZ = j % 2 == 0 ? 2.5f : -2.5f;
            // The vector holds world Z first and world X second, the reverse of the way points.
            // Slot 0 is at X -8, Z 2.5, slot 1 at X -17, Z -2.5 and slot 13 at X -125. The
            // rotation is a quarter turn about the Y axis.
            grid[j] = new GridPositions { position = new Vector2(worldZ, worldX), rotation = new Quaternion(0f, 0.70710677f, 0f, 0.70710677f) };
        }

        // 1000 m of straights and 628.3 m of bends make 1628.3 m; the cast for the circuit's
        // length cuts this to 1628.
        var lap = (2f * Straight) + (2f * MathF.PI * Radius);
        var curveStart = Straight;
        var curveEnd = Straight + (MathF.PI * Radius);
        return new CircuitVO
        {
            Id = 900,
            Name = "Oval",
            Type = 0,
            LapNb = lapNb,
            Lenght = (int)lap,
            RacingTrack = new RacingTrack
            {
                m_racingLines =
                [
                    new RacingLine { ID = 0, m_wayPoints = centre },
                    new RacingLine { ID = 1, m_wayPoints = raceLine },
                    new RacingLine { ID = 2, m_wayPoints = pit },
                ],
            },
            GridPositions = grid,
            PitStopInfos = new PitStopInfos { m_pitStopEntrance = 960, m_pitStopExit = 40, m_pitStopPoint = 10, m_pitStopTimer = 6f },
            SpeedSectors = new SpeedSectors
            {
                m_sectors =
                [
                    Sectors(curveStart, curveEnd, lap),
                    Sectors(curveStart, curveEnd, lap),
                    new SpeedSector { position = [0f], maxVelocity = [22f] },
                ],
            },
            SamplingLines = [],
        };
    }

    private static SpeedSector Sectors(float curveStart, float curveEnd, float lap)
    {
        // The second bend starts at 1314 m. The sectors therefore begin at 0, 440, 814 and 1254 m,
        // the slow ones 60 m before their bend so that cars have slowed by the time they turn in.
        var half = curveEnd + Straight;
        return new SpeedSector
        {
            position = [0f, curveStart - 60f, curveEnd, half - 60f],
            maxVelocity = [75f, 42f, 75f, 42f],
        };
    }

    /// <summary>Way points about every 10 m; a positive shift moves the line to the left of travel (inward).</summary>
    private static WayPoint[] Ring(float radius, float shift)
    {
        // The bends keep their centres and the radius shrinks by the shift, so the straights move
        // by the same amount. The pit line's radius of 86 puts its first straight at Y 14.
        var r = radius - shift;
        var points = new List<Vector2>();
        for (var x = 0f; x < Straight; x += 10f)
        {
            points.Add(new Vector2(x, Radius - r));
        }

        var arcSteps = 32;
        // Starts at the point where the straight above would end and stops one step short of the
        // next straight's first point, so no point is doubled. Each step is about 9.8 m at a
        // radius of 100.
        for (var k = 0; k < arcSteps; k++)
        {
            var a = -MathF.PI / 2f + (MathF.PI * k / arcSteps);
            points.Add(new Vector2(Straight + (r * MathF.Cos(a)), Radius + (r * MathF.Sin(a))));
        }

        // X 0 is left out because the second half circle begins there.
        for (var x = Straight; x > 0f; x -= 10f)
        {
            points.Add(new Vector2(x, Radius + r));
        }

        for (var k = 0; k < arcSteps; k++)
        {
            var a = MathF.PI / 2f + (MathF.PI * k / arcSteps);
            points.Add(new Vector2(r * MathF.Cos(a), Radius + (r * MathF.Sin(a))));
        }

        return [.. points.Select((p, i) => new WayPoint { ID = i, position = p })];
    }
}
