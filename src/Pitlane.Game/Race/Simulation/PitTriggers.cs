using System.Runtime.CompilerServices;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The pit lane's and garages' trigger rectangles of the circuit, tested against every car's body
/// box after each step. A trigger fires when a car's box first overlaps its rectangle (the rising
/// edge), in car-index order and then in the order garage enter, wait, box, exit (garage by
/// garage), lane enter, lane camera exit, lane exit. Testing them here rather than in the drawn
/// scene keeps a headless race identical to a race in the window.
/// </summary>
public sealed class PitTriggers
{
    /// <summary>Half diagonal of a car's 4 m × 8 m body: boxes farther apart than this plus a rectangle's cannot touch.</summary>
    private const float CarRadius = 4.472136f;

    private const int PerGarage = 4;
    private const int LaneTriggers = 3;

    private readonly CollisionBox[] m_rects;
    private readonly float[] m_radius;
    private readonly int[] m_garageIndex;
    private readonly bool[][] m_inside;
    private readonly bool[] m_anyInside;
    private readonly AngleTrig m_ownHeadings = new();
    private CollisionBox m_carBox;

    // One circle around every rectangle a car can touch: a car farther from its centre than its
    // radius touches none of them, so its flags are cleared once and its rectangles skipped.
    private double m_areaX;
    private double m_areaY;
    private double m_areaReachSquared;

    // The same circle around each garage's rectangles and around the lane's: inside the area, a
    // car tests only the rectangles of the groups whose circle reaches it.
    private int[] m_groupStart = [];
    private double[] m_groupX = [];
    private double[] m_groupY = [];
    private double[] m_groupReachSquared = [];

    public PitTriggers(CircuitVO circuit, int carCount)
    {
        var garages = circuit.PitGarages ?? [];
        var count = (garages.Length * PerGarage) + LaneTriggers;
        m_rects = new CollisionBox[count];
        m_radius = new float[count];
        m_garageIndex = new int[garages.Length];
        for (var g = 0; g < garages.Length; g++)
        {
            m_garageIndex[g] = garages[g].index;
            Set((g * PerGarage) + 0, garages[g].enter);
            Set((g * PerGarage) + 1, garages[g].wait);
            Set((g * PerGarage) + 2, garages[g].box);
            Set((g * PerGarage) + 3, garages[g].exit);
        }

        var lane = garages.Length * PerGarage;
        Set(lane, circuit.PitLaneTriggers.enter);
        Set(lane + 1, circuit.PitLaneTriggers.camExit);
        Set(lane + 2, circuit.PitLaneTriggers.exit);

        m_inside = new bool[carCount][];
        for (var i = 0; i < carCount; i++)
        {
            m_inside[i] = new bool[count];
        }

        m_anyInside = new bool[carCount];
        EncloseRectangles();
        EncloseGroups(garages.Length);

        m_carBox = new CollisionBox(SimVector2.Zero, SimVector2.Zero, 0f, new SimVector2(2f, 4f));
    }

    public int Count => m_rects.Length;

    /// <summary>
    /// Tests every car still on the road against every rectangle and raises the events of those it
    /// has just entered. The headings' sines and cosines are the race's own cache (the steering has
    /// just read them), or the triggers' when none is given.
    /// </summary>
    public void Test(RacingCar[] cars, int carCount, EventService events, AngleTrig? headings = null)
    {
        headings ??= m_ownHeadings;
        var garageCount = m_garageIndex.Length;
        var areaX = m_areaX;
        var areaY = m_areaY;
        var areaReachSquared = m_areaReachSquared;
        for (var i = 0; i < carCount && i < m_inside.Length; i++)
        {
            ref var car = ref cars[i];
            var inside = m_inside[i];
            if (Outside(car.position, areaX, areaY, areaReachSquared))
            {
                // Nothing overlaps out here, so no event can rise: the flags only have to fall.
                if (m_anyInside[i])
                {
                    Array.Clear(inside);
                    m_anyInside[i] = false;
                }

                continue;
            }

            // The turn is read only for a car some group's circle reaches, and the corners placed
            // only where the verdict leaves the answer open. A car none of whose flags is up has
            // none to clear in the groups out of its reach (most steps of a car passing the pits).
            m_carBox.Move(car.position, car.angle, 0f);
            var wasInside = m_anyInside[i];
            var any = false;
            var turned = false;
            float turnCos = 0f, turnSin = 0f;
            for (var g = 0; g + 1 < m_groupStart.Length; g++)
            {
                var first = m_groupStart[g];
                var end = m_groupStart[g + 1];
                if (Outside(car.position, m_groupX[g], m_groupY[g], m_groupReachSquared[g]))
                {
                    // A car in the lane has a flag up all the way along it, so this runs for most
                    // groups of most of its steps there: a few stores, no call.
                    for (var r = first; wasInside && r < end; r++)
                    {
                        inside[r] = false;
                    }

                    continue;
                }

                if (!turned)
                {
                    // A box turned from a quarter turn has its heading's sine and minus its cosine, within rounding.
                    headings.Of(i, car.angle, out var headingSin, out var headingCos);
                    turnCos = headingSin;
                    turnSin = -headingCos;
                    turned = true;
                }

                for (var r = first; r < end; r++)
                {
                    var overlap = Overlaps(car.position, r, turnCos, turnSin);
                    if (overlap && !inside[r])
                    {
                        Raise(events, i, r, garageCount);
                    }

                    inside[r] = overlap;
                    any |= overlap;
                }
            }

            m_anyInside[i] = any;
        }
    }

    /// <summary>
    /// True when a car at the position lies beyond a circle around rectangles, widened by the
    /// car's own circle and a metre, so that none of their circles can reach it (see <see cref="Widened"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Outside(SimVector2 position, double x, double y, double reachSquared)
    {
        var dx = position.x - x;
        var dy = position.y - y;
        return !((dx * dx) + (dy * dy) <= reachSquared);
    }

    /// <summary>
    /// The square of a circle's reach widened by a car's circle and a metre for rounding, worked
    /// out once for every car's test; below zero (no rectangle with a size) it leaves every car outside.
    /// </summary>
    private static double Widened(double rectanglesReach)
    {
        if (rectanglesReach < 0.0)
        {
            return -1.0;
        }

        var reach = rectanglesReach + CarRadius + 1.0;
        return reach * reach;
    }

    private void EncloseGroups(int garageCount)
    {
        var groups = garageCount + 1;
        m_groupStart = new int[groups + 1];
        m_groupX = new double[groups];
        m_groupY = new double[groups];
        m_groupReachSquared = new double[groups];
        for (var g = 0; g < groups; g++)
        {
            var first = g * PerGarage;
            var end = g < garageCount ? first + PerGarage : m_rects.Length;
            m_groupStart[g] = first;
            m_groupStart[g + 1] = end;
            (m_groupX[g], m_groupY[g], var reach) = Enclose(first, end);
            m_groupReachSquared[g] = Widened(reach);
        }
    }

    /// <summary>A circle around the rectangles first..end − 1 that have a size; a reach below zero when none has.</summary>
    private (double X, double Y, double Reach) Enclose(int first, int end)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var r = first; r < end; r++)
        {
            if (m_radius[r] > 0f)
            {
                minX = Math.Min(minX, m_rects[r].CenterX);
                maxX = Math.Max(maxX, m_rects[r].CenterX);
                minY = Math.Min(minY, m_rects[r].CenterY);
                maxY = Math.Max(maxY, m_rects[r].CenterY);
            }
        }

        if (minX > maxX)
        {
            return (0.0, 0.0, -1.0);
        }

        var x = (minX + maxX) / 2.0;
        var y = (minY + maxY) / 2.0;
        var reach = 0.0;
        for (var r = first; r < end; r++)
        {
            if (m_radius[r] > 0f)
            {
                var dx = m_rects[r].CenterX - x;
                var dy = m_rects[r].CenterY - y;
                reach = Math.Max(reach, Math.Sqrt((dx * dx) + (dy * dy)) + m_radius[r]);
            }
        }

        return (x, y, reach);
    }

    /// <summary>The circle around the live rectangles (those with a size), centred on their bounds; none leaves every car outside.</summary>
    private void EncloseRectangles()
    {
        (m_areaX, m_areaY, var reach) = Enclose(0, m_rects.Length);
        m_areaReachSquared = Widened(reach);
    }

    /// <summary>
    /// Whether the car's box, turned near enough by <paramref name="turnCos"/> and <paramref name="turnSin"/>
    /// for <see cref="CollisionBox.Verdict"/>, overlaps rectangle r: the corners are placed and the
    /// full test run only when the verdict leaves it open (a car on the edge of a rectangle).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Overlaps(SimVector2 position, int r, float turnCos, float turnSin)
    {
        ref var rect = ref m_rects[r];
        var radius = m_radius[r];
        if (radius <= 0f)
        {
            return false;
        }

        var dx = rect.CenterX - position.x;
        var dy = rect.CenterY - position.y;
        var reach = radius + CarRadius;
        return (dx * dx) + (dy * dy) <= reach * reach && Touches(r, turnCos, turnSin);
    }

    // Out of line: most rectangles of a group the car is near are ruled out by their circle alone.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Touches(int r, float turnCos, float turnSin)
    {
        ref var rect = ref m_rects[r];
        var verdict = m_carBox.Verdict(in rect, turnCos, turnSin, rect.cos, rect.sin);
        if (verdict != 0)
        {
            return verdict > 0;
        }

        m_carBox.PlaceCornersIfStale();
        return m_carBox.Collide(rect);
    }

    private void Raise(EventService events, int car, int r, int garageCount)
    {
        if (r < garageCount * PerGarage)
        {
            var garage = m_garageIndex[r / PerGarage];
            switch (r % PerGarage)
            {
                case 0:
                    events.TriggerEvent(new OnGarageEnterTrigger(car, garage));
                    break;
                case 1:
                    events.TriggerEvent(new OnGarageWaitTrigger(car, garage));
                    break;
                case 2:
                    events.TriggerEvent(new OnPitstopPointTrigger(car, garage, null!));
                    break;
                default:
                    events.TriggerEvent(new OnGarageExitTrigger(car, garage, null!));
                    break;
            }

            return;
        }

        switch (r - (garageCount * PerGarage))
        {
            case 0:
                events.TriggerEvent(new OnPitLaneEnterTrigger(car, null!));
                break;
            case 1:
                events.TriggerEvent(new OnPitLaneCamExitTrigger(car, null!));
                break;
            default:
                events.TriggerEvent(new OnPitLaneExitTrigger(car));
                break;
        }
    }

    /// <summary>A rectangle in the simulation's frame (x = world Z, y = world X); a yaw of h degrees faces sim heading h.</summary>
    private void Set(int r, TriggerRect rect)
    {
        m_rects[r] = new CollisionBox(new SimVector2(rect.y, rect.x), SimVector2.Zero, rect.yaw * 0.017453292f, new SimVector2(rect.hx, rect.hy));
        m_rects[r].UpdateCollider(new SimVector2(rect.y, rect.x), rect.yaw * 0.017453292f, 0f);
        m_radius[r] = rect.hx > 0f && rect.hy > 0f ? SimMath.Sqrt((rect.hx * rect.hx) + (rect.hy * rect.hy)) : 0f;
    }
}
