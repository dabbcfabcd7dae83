using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Traffic: each car's boxes find the car ahead and the cars alongside; a car holds back behind a
/// slower car, moves out to pass it once it has been faster for its reaction delay, keeps clear of
/// cars beside it and drifts back to its own line when the road ahead is clear. Push-to-pass
/// availability and the timing of cars through the gap sectors live here too.
/// </summary>
public sealed partial class AICars
{
    /// <summary>The tutorial state from which push-to-pass availability is tracked.</summary>
    public const int TutoStateBoostAvailable = 8;

    /// <summary>Within this distance of the car ahead a faster car's throttle is capped.</summary>
    private const float HoldBackDistance = m_minDistanceBase;

    public bool[] m_frontTrigger = [];
    public int[] m_frontTriggerIndex = [];
    public bool[] m_leftTrigger = [];
    public int[] m_leftTriggerIndex = [];
    public bool[] m_rightTrigger = [];
    public int[] m_rightTriggerIndex = [];
    public bool[] m_wantToOvertake = [];
    public float[] m_offsetDelay = [];
    public float[] m_pushToPassTimer = [];

    // The broad phase: cars ordered by their body's centre along one axis of the plane (kept
    // sorted step to step), with each one's centre across it and its reach beside the order;
    // each car's slot in that order, and each car's place in the running order.
    private int[] m_sweepOrder = [];
    private int[] m_sweepSlot = [];
    private float[] m_sweepKey = [];
    private float[] m_sweepAcross = [];
    private bool m_sweepAlongY;
    private float[] m_sweepReach = [];
    private int[] m_rankingPlace = [];

    // Whether a car's side boxes still stand where it was when they last moved: they move with the
    // car only once a walk gathers a car for them (see DetectAround).
    private bool[] m_sidesBehind = [];

    // In lanes, every car's body circle (centre and reach) in rows of whole blocks, the rows' last
    // lanes not a number so that they meet nothing; and the cars that have a place in the running order.
    private float[] m_bodyX = [];
    private float[] m_bodyY = [];
    private float[] m_bodyR = [];
    private ulong m_placed;

    // The cars each of a car's three boxes may touch, gathered by the sweep's walk: n places per box.
    private int[] m_boxCandidates = [];
    private float m_bodyReach;
    private readonly AngleTrig m_boxTurn = new();

    public bool[] CanPushToPass => m_canPushToPass;

    private void AllocateTrafficArrays(int n)
    {
        m_frontTrigger = new bool[n];
        m_frontTriggerIndex = new int[n];
        m_leftTrigger = new bool[n];
        m_leftTriggerIndex = new int[n];
        m_rightTrigger = new bool[n];
        m_rightTriggerIndex = new int[n];
        m_wantToOvertake = new bool[n];
        m_offsetDelay = new float[n];
        m_pushToPassTimer = new float[n];
        m_sweepOrder = new int[n];
        m_sweepSlot = new int[n];
        m_sweepKey = new float[n];
        m_sweepAcross = new float[n];
        m_sweepReach = new float[n];
        m_rankingPlace = new int[n];
        m_boxCandidates = new int[3 * n];
        m_sidesBehind = new bool[n];
        var row = (n + SimLanes.Width - 1) / SimLanes.Width * SimLanes.Width;
        m_bodyX = new float[row];
        m_bodyY = new float[row];
        m_bodyR = new float[row];
        Array.Fill(m_bodyX, float.NaN);
        Array.Fill(m_bodyY, float.NaN);
        for (var i = 0; i < n; i++)
        {
            m_sweepOrder[i] = i;
            m_sweepSlot[i] = i;
        }
        Array.Fill(m_frontTriggerIndex, -1);
        Array.Fill(m_leftTriggerIndex, -1);
        Array.Fill(m_rightTriggerIndex, -1);
    }

    /// <summary>
    /// Moves every racing car's boxes with it (the zone ahead grows with speed, short in the pit
    /// lane), then finds the first car, from last place up, in its zone ahead and in each side box.
    /// A retired car found there does not count. Retired cars keep their boxes and flags.
    /// </summary>
    public void ComputeCollisions()
    {
        var cars = m_raceModel.MemoryAlignedCars;
        var stats = m_raceModel.MemoryAlignedCarStats;
        var n = CarCount;

        // Every car's circles tested at once need no sweep, nor its axis; a grid is one or two blocks of lanes.
        var lanes = InLanes && n <= 2 * SimLanes.Width;

        // The spread of the bodies' centres, for the sweep's axis, gathered as the boxes move.
        float minX = float.MaxValue, maxX = -float.MaxValue, minY = float.MaxValue, maxY = -float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            ref var car = ref cars[i];
            var boxes = m_collisionBoxes[i];
            if (car.retired)
            {
                if (!lanes)
                {
                    Spread(in boxes[0], ref minX, ref maxX, ref minY, ref maxY);
                }

                KeepBodyCircle(i, in boxes[0]);
                continue;
            }

            var topSpeed = stats[i].TopSpeed;
            var ahead = car.pitstop ? 2f : SimMath.Lerp(4f, 8f, topSpeed == 0f ? 0f : Speed.Of(i, car.velocity) / topSpeed);
            // The four boxes turn alike; their cosine and sine are worked out only for a box whose
            // corners a test needs (see Consider).
            ref var front = ref boxes[3];
            ref var body = ref boxes[0];
            var initial = body.InitialAngle;
            if (front.InitialAngle == initial && boxes[1].InitialAngle == initial && boxes[2].InitialAngle == initial)
            {
                // Written out box by box, so that only the zone ahead looks at its length. The side
                // boxes keep their size, and the walk reads their centre from the body's.
                body.Move(car.position, car.angle, 0f);
                front.Move(car.position, car.angle, ahead);
                m_sidesBehind[i] = true;
            }
            else
            {
                MoveTurned(boxes, car.position, car.angle, ahead);
                m_sidesBehind[i] = false;
            }

            if (!lanes)
            {
                Spread(in body, ref minX, ref maxX, ref minY, ref maxY);
            }

            KeepBodyCircle(i, in body);
        }

        if (n < 2)
        {
            return;
        }

        if (lanes)
        {
            PlaceInRunningOrder(n);
            for (var i = 0; i < n; i++)
            {
                if (!cars[i].retired)
                {
                    DetectInLanes(i, n);
                }
            }

            return;
        }

        ChooseSweepAxis(maxX - minX, maxY - minY);
        var sweep = SortSweep(n);
        PlaceInRunningOrder(n);

        for (var i = 0; i < n; i++)
        {
            if (cars[i].retired)
            {
                continue;
            }

            if (sweep)
            {
                DetectAround(i);
                continue;
            }

            var boxes = m_collisionBoxes[i];
            CatchUpSides(i, boxes);
            m_frontTrigger[i] = Detect(ref boxes[3], i, out m_frontTriggerIndex[i]);
            m_leftTrigger[i] = Detect(ref boxes[1], i, out m_leftTriggerIndex[i]);
            m_rightTrigger[i] = Detect(ref boxes[2], i, out m_rightTriggerIndex[i]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepBodyCircle(int i, in CollisionBox body)
    {
        m_bodyX[i] = body.CenterX;
        m_bodyY[i] = body.CenterY;
        m_bodyR[i] = body.Reach;
    }

    /// <summary>Each car's place in the running order, −1 for a car without one, and the cars with one as bits.</summary>
    private void PlaceInRunningOrder(int n)
    {
        Array.Fill(m_rankingPlace, -1);
        var placed = 0UL;
        for (var p = 0; p < n; p++)
        {
            var car = m_aiPosition[p];
            m_rankingPlace[car] = p;
            placed |= 1UL << car;
        }

        m_placed = placed;
    }

    /// <summary>
    /// <see cref="DetectAround"/> without the sweep: each box's circle is tested against every
    /// car's body circle at once, eight cars to a block of lanes, by exactly the operations of
    /// <see cref="CollisionBox.CirclesMeet"/>, so the same cars are gathered (a walk of the sweep
    /// gathers every car whose circle meets the box's, and only those). A walk's exits along the
    /// sweep are branches no predictor follows; the lanes have none.
    /// </summary>
    private void DetectInLanes(int i, int n)
    {
        var boxes = m_collisionBoxes[i];
        ref var front = ref boxes[3];
        ref var left = ref boxes[1];
        ref var right = ref boxes[2];

        // The side boxes move with the car, as the zone ahead has this step.
        var behind = m_sidesBehind[i];
        var frontX = Vector256.Create(front.CenterX);
        var frontY = Vector256.Create(front.CenterY);
        var leftX = behind ? frontX : Vector256.Create(left.CenterX);
        var leftY = behind ? frontY : Vector256.Create(left.CenterY);
        var rightX = behind ? frontX : Vector256.Create(right.CenterX);
        var rightY = behind ? frontY : Vector256.Create(right.CenterY);
        var frontR = Vector256.Create(front.Reach);
        var leftR = Vector256.Create(left.Reach);
        var rightR = Vector256.Create(right.Reach);
        ref var xs = ref m_bodyX[0];
        ref var ys = ref m_bodyY[0];
        ref var reaches = ref m_bodyR[0];

        // Written out block by block: the second block's bits need no shift by a count, and the
        // figures stay in registers, which a loop over the blocks did not keep them in.
        var x = Vector256.LoadUnsafe(ref xs);
        var y = Vector256.LoadUnsafe(ref ys);
        var reach = Vector256.LoadUnsafe(ref reaches);
        ulong frontMeets = CirclesMeet(frontX, frontY, frontR, x, y, reach);
        ulong leftMeets = CirclesMeet(leftX, leftY, leftR, x, y, reach);
        ulong rightMeets = CirclesMeet(rightX, rightY, rightR, x, y, reach);
        if (n > SimLanes.Width)
        {
            x = Vector256.LoadUnsafe(ref xs, SimLanes.Width);
            y = Vector256.LoadUnsafe(ref ys, SimLanes.Width);
            reach = Vector256.LoadUnsafe(ref reaches, SimLanes.Width);
            frontMeets |= (ulong)CirclesMeet(frontX, frontY, frontR, x, y, reach) << SimLanes.Width;
            leftMeets |= (ulong)CirclesMeet(leftX, leftY, leftR, x, y, reach) << SimLanes.Width;
            rightMeets |= (ulong)CirclesMeet(rightX, rightY, rightR, x, y, reach) << SimLanes.Width;
        }

        var others = m_placed & ~(1UL << i);
        var frontCount = Gather(frontMeets & others, 0);
        var leftCount = Gather(leftMeets & others, n);
        var rightCount = Gather(rightMeets & others, 2 * n);
        if (behind && (leftCount | rightCount) != 0)
        {
            CatchUpSides(i, boxes);
        }

        Conclude(i, n, ref front, ref left, ref right, frontCount, leftCount, rightCount);
    }

    /// <summary>The lanes whose circles meet, as bits: the sum of the squares of the gaps against the square of the sum of the reaches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint CirclesMeet(Vector256<float> x, Vector256<float> y, Vector256<float> reach, Vector256<float> otherX, Vector256<float> otherY, Vector256<float> otherReach)
    {
        var sum = reach + otherReach;
        var dx = x - otherX;
        var dy = y - otherY;
        return Vector256.LessThanOrEqual((dx * dx) + (dy * dy), sum * sum).ExtractMostSignificantBits();
    }

    /// <summary>The cars of the bits into the candidates from <paramref name="start"/>; how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Gather(ulong cars, int start)
    {
        var count = 0;
        while (cars != 0)
        {
            m_boxCandidates[start + count++] = System.Numerics.BitOperations.TrailingZeroCount(cars);
            cars &= cars - 1;
        }

        return count;
    }

    /// <summary>Moves car i's side boxes to where the car is, if they stand where it was, before a test reads them.</summary>
    private void CatchUpSides(int i, CollisionBox[] boxes)
    {
        if (m_sidesBehind[i])
        {
            ref readonly var car = ref m_raceModel.MemoryAlignedCars[i];
            boxes[1].Move(car.position, car.angle, 0f);
            boxes[2].Move(car.position, car.angle, 0f);
            m_sidesBehind[i] = false;
        }
    }

    /// <summary>Moves a car's boxes when some of them turn from another angle than its body's: those are turned at once.</summary>
    private static void MoveTurned(CollisionBox[] boxes, SimVector2 position, float angle, float ahead)
    {
        var initial = boxes[0].InitialAngle;
        for (var b = 0; b < 4; b++)
        {
            var length = b == 3 ? ahead : 0f;
            if (boxes[b].InitialAngle == initial)
            {
                boxes[b].Move(position, angle, length);
            }
            else
            {
                boxes[b].UpdateCollider(position, angle, length);
            }
        }
    }

    /// <summary>
    /// <see cref="Detect"/> for car i's zone ahead and side boxes in one walk of the sweep: each
    /// neighbour is looked at by every box whose own reach it lies within (a box's walk would have
    /// stopped at the first car beyond it, and every car past that lies beyond it too), so each box
    /// finds the car it finds alone. The walk only gathers the cars whose circles meet each box's;
    /// the boxes are then tested against them from last place up (see <see cref="LastOverlapping"/>).
    /// </summary>
    private void DetectAround(int i)
    {
        var boxes = m_collisionBoxes[i];
        ref var front = ref boxes[3];
        ref var left = ref boxes[1];
        ref var right = ref boxes[2];
        var reachFront = ((front.Reach + m_bodyReach) * 1.0001f) + 0.001f;
        var reachLeft = ((left.Reach + m_bodyReach) * 1.0001f) + 0.001f;
        var reachRight = ((right.Reach + m_bodyReach) * 1.0001f) + 0.001f;
        var order = m_sweepOrder;
        var xs = m_sweepKey;
        var ys = m_sweepAcross;
        var reaches = m_sweepReach;
        var places = m_rankingPlace;
        var slot = m_sweepSlot[i];
        var candidates = m_boxCandidates;

        // The boxes' centres along the sweep (x) and across it (y). The circles' test adds the
        // squares of both differences, which gives the same sum in either order.
        // The side boxes move with the car, as the zone ahead has this step.
        var alongY = m_sweepAlongY;
        var frontX = alongY ? front.CenterY : front.CenterX;
        var frontY = alongY ? front.CenterX : front.CenterY;
        var behind = m_sidesBehind[i];
        var leftX = behind ? frontX : alongY ? left.CenterY : left.CenterX;
        var leftY = behind ? frontY : alongY ? left.CenterX : left.CenterY;
        var rightX = behind ? frontX : alongY ? right.CenterY : right.CenterX;
        var rightY = behind ? frontY : alongY ? right.CenterX : right.CenterY;
        // Down the order, then up it: the gaps are taken as the walk's direction sees them (a
        // float difference and its reverse are exact negatives), so each box stops where it stops alone.
        var n = order.Length;
        int frontCount = 0, leftCount = 0, rightCount = 0;
        for (var step = -1; step <= 1; step += 2)
        {
            for (var k = slot + step; (uint)k < (uint)n; k += step)
            {
                var x = xs[k];
                var down = step < 0;
                var inFront = (down ? frontX - x : x - frontX) <= reachFront;
                var inLeft = (down ? leftX - x : x - leftX) <= reachLeft;
                var inRight = (down ? rightX - x : x - rightX) <= reachRight;
                if (!(inFront || inLeft || inRight))
                {
                    break;
                }

                var car = order[k];
                if (places[car] < 0)
                {
                    continue;
                }

                var y = ys[k];
                var reach = reaches[k];
                if (inFront && CollisionBox.CirclesMeet(frontX, frontY, front.Reach, x, y, reach))
                {
                    candidates[frontCount++] = car;
                }

                if (inLeft && CollisionBox.CirclesMeet(leftX, leftY, left.Reach, x, y, reach))
                {
                    candidates[n + leftCount++] = car;
                }

                if (inRight && CollisionBox.CirclesMeet(rightX, rightY, right.Reach, x, y, reach))
                {
                    candidates[(2 * n) + rightCount++] = car;
                }
            }
        }

        // Most boxes gather nobody: the test of none is answered here, without the call.
        if (behind && (leftCount | rightCount) != 0)
        {
            CatchUpSides(i, boxes);
        }

        Conclude(i, n, ref front, ref left, ref right, frontCount, leftCount, rightCount);
    }

    /// <summary>Tests car i's boxes against the cars gathered for them and keeps what each finds.</summary>
    private void Conclude(int i, int n, ref CollisionBox front, ref CollisionBox left, ref CollisionBox right, int frontCount, int leftCount, int rightCount)
    {
        var bestFront = frontCount == 0 ? -1 : LastOverlapping(ref front, i, 0, frontCount);
        var bestLeft = leftCount == 0 ? -1 : LastOverlapping(ref left, i, n, leftCount);
        var bestRight = rightCount == 0 ? -1 : LastOverlapping(ref right, i, 2 * n, rightCount);
        var all = m_raceModel.MemoryAlignedCars;
        m_frontTriggerIndex[i] = bestFront;
        m_frontTrigger[i] = bestFront >= 0 && !all[bestFront].retired;
        m_leftTriggerIndex[i] = bestLeft;
        m_leftTrigger[i] = bestLeft >= 0 && !all[bestLeft].retired;
        m_rightTriggerIndex[i] = bestRight;
        m_rightTrigger[i] = bestRight >= 0 && !all[bestRight].retired;
    }

    /// <summary>
    /// Of the gathered cars (<paramref name="count"/> from <paramref name="start"/> in the
    /// candidates), the one last in the running order whose body the box overlaps, or −1. Places
    /// are each car's own, so the answer is the same in whatever order the cars are tried: tried
    /// from last place up, the first overlap ends the search.
    /// </summary>
    private int LastOverlapping(ref CollisionBox box, int owner, int start, int count)
    {
        var candidates = m_boxCandidates;
        var places = m_rankingPlace;
        var end = start + count;
        for (var a = start + 1; a < end; a++)
        {
            var car = candidates[a];
            var place = places[car];
            var b = a - 1;
            while (b >= start && places[candidates[b]] < place)
            {
                candidates[b + 1] = candidates[b];
                b--;
            }

            candidates[b + 1] = car;
        }

        // The box's own turn, the same for every car it is tried against.
        NearTurn(in box, owner, out var cos, out var sin);
        for (var a = start; a < end; a++)
        {
            var car = candidates[a];
            if (Overlaps(ref box, owner, car, cos, sin))
            {
                return car;
            }
        }

        return -1;
    }

    /// <summary>
    /// Reorders the cars by their body's centre along the axis they spread farther along (an
    /// insertion sort: from one step to the next the order barely changes). On a straight that
    /// lies along one axis every car shares the other, and a sweep along it would rule out none.
    /// False when a position is not a number, so nothing can be ruled out by it.
    /// </summary>
    private bool SortSweep(int n)
    {
        var alongY = m_sweepAlongY;
        var order = m_sweepOrder;
        var xs = m_sweepKey;
        m_bodyReach = 0f;
        for (var k = 0; k < n; k++)
        {
            var car = order[k];
            ref readonly var body = ref m_collisionBoxes[car][0];
            var x = alongY ? body.CenterY : body.CenterX;
            if (!float.IsFinite(x))
            {
                return false;
            }

            m_bodyReach = SimMath.Max(m_bodyReach, body.Reach);

            // The x of the cars already placed is kept beside the order, as the sweep reads it.
            var j = k - 1;
            while (j >= 0 && xs[j] > x)
            {
                order[j + 1] = order[j];
                xs[j + 1] = xs[j];
                j--;
            }

            order[j + 1] = car;
            xs[j + 1] = x;
        }

        for (var k = 0; k < n; k++)
        {
            ref readonly var body = ref m_collisionBoxes[order[k]][0];
            m_sweepSlot[order[k]] = k;
            m_sweepAcross[k] = alongY ? body.CenterX : body.CenterY;
            m_sweepReach[k] = body.Reach;
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Spread(in CollisionBox body, ref float minX, ref float maxX, ref float minY, ref float maxY)
    {
        minX = SimMath.Min(minX, body.CenterX);
        maxX = SimMath.Max(maxX, body.CenterX);
        minY = SimMath.Min(minY, body.CenterY);
        maxY = SimMath.Max(maxY, body.CenterY);
    }

    // Changes axis only once the other spreads half as far again, so a field spread about evenly is not sorted afresh every step.
    private void ChooseSweepAxis(float spreadX, float spreadY)
    {
        if (m_sweepAlongY ? spreadX > spreadY * 1.5f : spreadY > spreadX * 1.5f)
        {
            m_sweepAlongY = !m_sweepAlongY;
        }
    }

    /// <summary>
    /// The car whose body overlaps the box and stands last in the running order (the first a walk
    /// from last place up meets), other than car i; true when there is one and it has not retired.
    /// Every car is looked at: this is the test for a field the sweep cannot order.
    /// </summary>
    private bool Detect(ref CollisionBox box, int i, out int index)
    {
        var best = -1;
        var bestPlace = -1;
        for (var c = 0; c < CarCount; c++)
        {
            if (c != i)
            {
                Consider(ref box, i, c, ref best, ref bestPlace);
            }
        }

        index = best;
        return best >= 0 && !m_raceModel.MemoryAlignedCars[best].retired;
    }

    private void Consider(ref CollisionBox box, int owner, int car, ref int best, ref int bestPlace)
    {
        var place = m_rankingPlace[car];
        if (place > bestPlace && box.MayTouch(in m_collisionBoxes[car][0]))
        {
            Consider(ref box, owner, car, place, ref best, ref bestPlace);
        }
    }

    /// <summary>The full test of a car at the given place whose body's circle meets the box's, and ranked behind the best so far.</summary>
    private void Consider(ref CollisionBox box, int owner, int car, int place, ref int best, ref int bestPlace)
    {
        NearTurn(in box, owner, out var cos, out var sin);
        if (Overlaps(ref box, owner, car, cos, sin))
        {
            best = car;
            bestPlace = place;
        }
    }

    /// <summary>
    /// Whether the box of car <paramref name="owner"/>, turned by <paramref name="cos"/> and
    /// <paramref name="sin"/> (see <see cref="NearTurn"/>), overlaps the body of car <paramref name="car"/>, whose circles meet.
    /// </summary>
    private bool Overlaps(ref CollisionBox box, int owner, int car, float cos, float sin)
    {
        ref var body = ref m_collisionBoxes[car][0];

        // Most pairs whose circles meet are still clearly apart along the box's own axes, and most
        // of the rest clearly overlap: the corners are needed only for those in between.
        NearTurn(in body, car, out var otherCos, out var otherSin);
        var verdict = box.Verdict(in body, cos, sin, otherCos, otherSin);
        if (verdict != 0)
        {
            return verdict > 0;
        }

        PlaceCornersIfStale(ref box, owner);
        PlaceCornersIfStale(ref body, car);
        return box.Collide(in body);
    }

    /// <summary>
    /// The cosine and sine of a box's turn, near enough for <see cref="CollisionBox.ClearlyApart"/>:
    /// a box turned from a quarter turn has its car's heading's sine and minus its cosine (within
    /// rounding), which the steering reads this step anyway.
    /// </summary>
    private void NearTurn(in CollisionBox box, int car, out float cos, out float sin)
    {
        if (box.InitialAngle == CollisionBox.DefaultInitialAngle)
        {
            Heading.Of(car, box.AngleRad, out var headingSin, out var headingCos);
            cos = headingSin;
            sin = -headingCos;
            return;
        }

        m_boxTurn.Of(car, box.AngleRad - box.InitialAngle, out sin, out cos);
    }

    // A car's boxes share the cosine and sine of its turn, worked out for the first of them tested.
    private void PlaceCornersIfStale(ref CollisionBox box, int car)
    {
        if (box.CornersStale)
        {
            m_boxTurn.Of(car, box.AngleRad - box.InitialAngle, out var sin, out var cos);
            box.PlaceCorners(cos, sin);
        }
    }

    /// <summary>The lateral limits, the hold-back and the overtaking move of car i; may lower its acceleration demand.</summary>
    public void UpdateTriggersAndOffset(int i, float delta, ref float acceleration)
    {
        if (m_pitStop[i])
        {
            m_clampMin[i] = -5f;
            m_clampMax[i] = 5f;
            collisionBrake[i] = 0f;
            offset[i] = 0f;
            return;
        }

        var distances = m_racingTrackService.distances;
        var wander = distances.Length > 0 ? distances[m_targetCurrentIndexOnRacingLine[i]] : 0f;
        var home = m_randomDriverOffset[i] - wander;
        var negativeSide = m_rightTrigger[i];
        var positiveSide = m_leftTrigger[i];

        m_clampMin[i] = negativeSide ? SimMath.SmoothStep(m_clampMin[i], offset[m_rightTriggerIndex[i]] + 4f, 15f * delta) : -5f;
        m_clampMax[i] = positiveSide ? SimMath.SmoothStep(m_clampMax[i], offset[m_leftTriggerIndex[i]] - 4f, 15f * delta) : 5f;

        // The car's own offset, read once: nothing below writes it before the move that replaces it.
        var own = offset[i];
        var cars = m_raceModel.MemoryAlignedCars;
        var stats = m_raceModel.MemoryAlignedCarStats;
        if (m_frontTrigger[i])
        {
            var j = m_frontTriggerIndex[i];
            var s = (cars[i].position - cars[j].position).Magnitude;
            if (Speed.Of(i, cars[i].velocity) > Speed.Of(j, cars[j].velocity))
            {
                var behind = m_offsetDelay[i] + delta;
                m_offsetDelay[i] = behind;
                if (behind > m_offsetDelayTime[i])
                {
                    m_wantToOvertake[i] = true;
                }

                if (s < HoldBackDistance)
                {
                    acceleration = SimMath.Clamp(acceleration, 0f, CorrectThrottle(i, j));
                    collisionBrake[i] = cars[j].brake > 0f ? stats[j].Braking : stats[i].Braking;
                }
                else if (cars[j].brake > cars[i].brake)
                {
                    collisionBrake[i] = cars[j].brake;
                }
            }
            else
            {
                if (s < HoldBackDistance)
                {
                    acceleration = SimMath.Clamp(acceleration, 0f, CorrectThrottle(i, j));
                }

                collisionBrake[i] = 0f;
            }

            if (m_wantToOvertake[i])
            {
                m_offsetDelay[i] = 0f;
                MoveToPass(i, offset[j], delta, negativeSide, positiveSide);
            }
            else if (!negativeSide || !positiveSide)
            {
                offset[i] = SimMath.MoveTowards(own, home, m_trajectoryFollowSpeed[i] * delta);
            }

            m_deltaCumul[i] = 0f;
            return;
        }

        collisionBrake[i] = 0f;
        var clear = m_deltaCumul[i] + delta;
        m_deltaCumul[i] = clear;
        if (clear < m_lateralWanderTime)
        {
            return;
        }

        m_wantToOvertake[i] = false;
        if ((!negativeSide && wander < own) || (!positiveSide && wander > own))
        {
            offset[i] = SimMath.MoveTowards(own, home, m_trajectoryFollowSpeed[i] * delta);
        }
        else
        {
            m_deltaCumul[i] = 0f;
        }
    }

    /// <summary>
    /// Pulls out beside the car ahead (at offset b): to the side the car already leans to when that
    /// side is free and the car ahead leaves room, otherwise to the other side unless it is taken.
    /// </summary>
    private void MoveToPass(int i, float b, float delta, bool negativeSide, bool positiveSide)
    {
        var o = offset[i];
        var room = SimMath.Abs(b) + 2f < 5f;
        var step = m_lateralWanderSpeed * delta;
        if (o < b)
        {
            if (!negativeSide && room)
            {
                offset[i] = SimMath.Max(o - step, b - 3f);
            }
            else if (!positiveSide)
            {
                offset[i] = SimMath.Min(o + step, b + 3f);
            }
        }
        else if (!positiveSide && room)
        {
            offset[i] = SimMath.Min(o + step, b + 3f);
        }
        else if (!negativeSide)
        {
            offset[i] = SimMath.Max(o - step, b - 3f);
        }
    }

    /// <summary>
    /// The throttle at which a car behind holds the speed of the car ahead: the difference of the
    /// two cars' driving forces, from their longitudinal speeds, drags and boosts.
    /// </summary>
    public static float GetCorrectThrottle(RacingCar car, CarVO carStats, RacingCar overtakenCar, CarVO overtakenCarStats) =>
        CorrectThrottle(in car, in carStats, SimMath.Sin(car.angle), SimMath.Cos(car.angle), in overtakenCar, in overtakenCarStats, SimMath.Sin(overtakenCar.angle), SimMath.Cos(overtakenCar.angle));

    /// <summary><see cref="GetCorrectThrottle"/> of cars i and j with their headings' sines and cosines from the cache the steering fills.</summary>
    private float CorrectThrottle(int i, int j)
    {
        var cars = m_raceModel.MemoryAlignedCars;
        var stats = m_raceModel.MemoryAlignedCarStats;
        Heading.Of(i, cars[i].angle, out var sin, out var cos);
        Heading.Of(j, cars[j].angle, out var otherSin, out var otherCos);
        return CorrectThrottle(in cars[i], in stats[i], sin, cos, in cars[j], in stats[j], otherSin, otherCos);
    }

    private static float CorrectThrottle(in RacingCar car, in CarVO carStats, float sin, float cos, in RacingCar overtakenCar, in CarVO overtakenCarStats, float otherSin, float otherCos)
    {
        var b = (car.velocity.x * cos) + (car.velocity.y * sin);
        var d = (overtakenCar.velocity.x * otherCos) + (overtakenCar.velocity.y * otherSin);
        var force = ((b - d) * 1000f) - (overtakenCarStats.AeroDrag * d * d / overtakenCar.boost) + (carStats.AeroDrag * b * b / car.boost);
        return SimMath.Abs((force / 100f) - overtakenCar.throttle);
    }

    /// <summary>
    /// Push-to-pass availability: a boost may be chained during its first second, then not until it
    /// ends. Tracked only once the tutorial has shown boosts, never in the pit lane.
    /// </summary>
    public void Overtake(float delta)
    {
        if (m_context.Profile.TutoState < TutoStateBoostAvailable)
        {
            return;
        }

        for (var i = 0; i < CarCount; i++)
        {
            if (m_pitStop[i])
            {
                continue;
            }

            var boosting = m_raceModel.RacingBoost[i]?.IsBoosting ?? false;
            if (boosting && m_canPushToPass[i])
            {
                m_pushToPassTimer[i] += delta;
                if (m_pushToPassTimer[i] > timerThresholdPushToPass)
                {
                    m_pushToPassTimer[i] = 0f;
                    m_canPushToPass[i] = false;
                    m_context.Events.TriggerEvent(new OnBoostPossible(i, false));
                }
            }
            else if (!boosting && !m_canPushToPass[i])
            {
                m_pushToPassTimer[i] = 0f;
                m_canPushToPass[i] = true;
                m_context.Events.TriggerEvent(new OnBoostPossible(i, true));
            }
        }
    }

    /// <summary>Times each car into a new gap sector, the leader first, so the cars behind compare with its time of this step.</summary>
    public void ComputeGapSectors(int[] currentGapSector, int[] indexOnRacingTrack)
    {
        for (var p = 0; p < CarCount; p++)
        {
            var c = m_aiPosition[p];
            var g = m_racingTrackService.GetCurrentGapSector(indexOnRacingTrack[c]);
            if (g != currentGapSector[c])
            {
                currentGapSector[c] = g;
                ReachedGapSector(c, g);
            }
        }
    }

    public void ReachedGapSector(int indexCar, int indexSector)
    {
        var gaps = m_raceModel.MemoryAlignedCarGaps;
        var previous = gaps[indexCar];
        m_gapSectorTimes[indexCar][indexSector] = m_carGapTimers[indexCar];
        var leader = m_aiPosition[0];
        if (indexCar != leader)
        {
            gaps[indexCar] = m_gapSectorTimes[indexCar][indexSector] - m_gapSectorTimes[leader][indexSector];
        }

        RaiseOnReachedCarGapSectorEvent(indexCar, gaps[indexCar], previous, m_gapSectorTimes[indexCar][indexSector], indexSector);
    }

    public void RaiseOnReachedCarGapSectorEvent(int indexCar, float carGap, float previous, float carGapTimer, int indexSector) =>
        m_context.Events.TriggerEvent(new OnReachedCarGapSector(indexCar, GetPositionByIndex(indexCar), carGap, previous, carGapTimer, indexSector));

    private static CollisionBox[] NewCarBoxes(RacingCar car) =>
    [
        new CollisionBox(car.position, new SimVector2(0f, 0f), car.angle, new SimVector2(2f, 4f)),
        new CollisionBox(car.position, new SimVector2(3.5f, 0f), car.angle, new SimVector2(1.5f, 3f)),
        new CollisionBox(car.position, new SimVector2(-3.5f, 0f), car.angle, new SimVector2(1.5f, 3f)),
        new CollisionBox(car.position, new SimVector2(0f, 4f), car.angle, new SimVector2(1f, 4f)),
    ];
}
