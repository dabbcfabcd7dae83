using System.Runtime.CompilerServices;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// An oriented rectangle on the track plane with a separating-axis overlap test. Each car carries
/// four: its body, a zone on each side and a zone ahead. Boxes are tested in place (passed by
/// reference); the corners and the bounding radius are kept up to date when the box moves or is
/// resized, so a test reads them without recomputing.
/// </summary>
public struct CollisionBox
{
    public const float DefaultInitialAngle = 1.5707964f;

    public float InitialAngle;
    public float AngleRad;
    public float CenterX;
    public float CenterY;
    public float HalfSizeX;
    public float HalfSizeY;
    public float OffsetX;
    public float OffsetY;
    public float cos;
    public float sin;

    // Corners 0..3 (−,−), (+,−), (+,+), (−,+) relative to the centre, and the same on the plane.
    private float m_edge0X, m_edge0Y, m_edge1X, m_edge1Y, m_edge2X, m_edge2Y, m_edge3X, m_edge3Y;
    private float m_corner0X, m_corner0Y, m_corner1X, m_corner1Y, m_corner2X, m_corner2Y, m_corner3X, m_corner3Y;
    private float m_reach;
    private bool m_cornersStale;

    public CollisionBox(SimVector2 center, SimVector2 offset, float angleRad, SimVector2 halfSize)
    {
        InitialAngle = DefaultInitialAngle;
        AngleRad = angleRad;
        CenterX = center.x;
        CenterY = center.y;
        OffsetX = offset.x;
        OffsetY = offset.y;
        HalfSizeX = halfSize.x;
        HalfSizeY = halfSize.y;
        cos = 0f;
        sin = 0f;
        m_reach = ComputeReach();
        CalculateEdges(InitialAngle);
    }

    /// <summary>Moves the box with its car; a non-zero length resizes the zone ahead so it starts 4 m ahead of the car.</summary>
    public void UpdateCollider(SimVector2 position, float angle, float halfSizeY) =>
        UpdateCollider(position, angle, halfSizeY, SimMath.Cos(angle - InitialAngle), SimMath.Sin(angle - InitialAngle));

    /// <summary>
    /// As <see cref="UpdateCollider(SimVector2, float, float)"/> with the turn's cosine and sine
    /// (of the angle less <see cref="InitialAngle"/>) already worked out: a car's four boxes share them.
    /// </summary>
    public void UpdateCollider(SimVector2 position, float angle, float halfSizeY, float turnCos, float turnSin)
    {
        Move(position, angle, halfSizeY);
        PlaceCorners(turnCos, turnSin);
    }

    /// <summary>
    /// Moves the box as <see cref="UpdateCollider(SimVector2, float, float, float, float)"/> does but
    /// leaves its turn and corners to <see cref="PlaceCorners(float, float)"/>: most boxes are only
    /// ever asked <see cref="MayTouch"/>, which needs the centre and the reach alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Move(SimVector2 position, float angle, float halfSizeY)
    {
        CenterX = position.x;
        CenterY = position.y;
        AngleRad = angle;
        if (halfSizeY != 0f)
        {
            HalfSizeY = halfSizeY;
            OffsetY = halfSizeY + 4f;
            m_reach = ComputeReach();
        }

        m_cornersStale = true;
    }

    /// <summary>True after <see cref="Move"/> until the corners are placed.</summary>
    public readonly bool CornersStale => m_cornersStale;

    /// <summary>Works out the turn and the corners of a box last moved by <see cref="Move"/>, before it is tested.</summary>
    public void PlaceCornersIfStale()
    {
        if (m_cornersStale)
        {
            PlaceCorners(SimMath.Cos(AngleRad - InitialAngle), SimMath.Sin(AngleRad - InitialAngle));
        }
    }

    /// <summary>Turns the box by the cosine and sine of its angle less <see cref="InitialAngle"/> and works out its corners.</summary>
    public void PlaceCorners(float turnCos, float turnSin)
    {
        cos = turnCos;
        sin = turnSin;
        PlaceCorners();
    }

    public void CalculateEdges(float angle)
    {
        cos = SimMath.Cos(angle - InitialAngle);
        sin = SimMath.Sin(angle - InitialAngle);
        PlaceCorners();
    }

    private void PlaceCorners()
    {
        m_cornersStale = false;
        (m_edge0X, m_edge0Y) = Corner(-1f, -1f);
        (m_edge1X, m_edge1Y) = Corner(1f, -1f);
        (m_edge2X, m_edge2Y) = Corner(1f, 1f);
        (m_edge3X, m_edge3Y) = Corner(-1f, 1f);
        m_corner0X = CenterX + m_edge0X;
        m_corner0Y = CenterY + m_edge0Y;
        m_corner1X = CenterX + m_edge1X;
        m_corner1Y = CenterY + m_edge1Y;
        m_corner2X = CenterX + m_edge2X;
        m_corner2Y = CenterY + m_edge2Y;
        m_corner3X = CenterX + m_edge3X;
        m_corner3Y = CenterY + m_edge3Y;
    }

    /// <summary>
    /// True when the rectangles overlap; touching counts as overlapping. The axes are tried in a
    /// fixed order (two edges of this box, two of the other) and the test ends at the first that
    /// separates them.
    /// </summary>
    public readonly bool Collide(in CollisionBox other) =>
        m_cornersStale || other.m_cornersStale
            ? throw new InvalidOperationException("A box moved without its corners was tested; place them first.")
            : OverlapOn(m_edge2X - m_edge3X, m_edge2Y - m_edge3Y, in other)
            && OverlapOn(m_edge2X - m_edge1X, m_edge2Y - m_edge1Y, in other)
            && OverlapOn(other.m_edge3X - other.m_edge0X, other.m_edge3Y - other.m_edge0Y, in other)
            && OverlapOn(other.m_edge3X - other.m_edge2X, other.m_edge3Y - other.m_edge2Y, in other);

    /// <summary>Any box of the first <paramref name="length"/> entries but the car's own overlaps.</summary>
    public readonly bool CollideAny(CollisionBox[] other, int carIndex, int length)
    {
        for (var i = 0; i < length; i++)
        {
            if (i != carIndex && Collide(in other[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Only the cars ranked within <paramref name="range"/> places of <paramref name="carPosition"/>.</summary>
    public readonly bool CollideAny(CollisionBox[] other, int carIndex, int length, int[] ranking, int carPosition, int range)
    {
        var first = Math.Max(0, carPosition - range);
        var last = Math.Min(length, carPosition + range) - 1;
        for (var p = first; p <= last; p++)
        {
            var car = ranking[p];
            if (car != carIndex && Collide(in other[car]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every ranking place from the last to the first; the car index of the first overlap, or −1.</summary>
    public readonly bool CollideAny(CollisionBox[] other, int carIndex, int length, int[] ranking, out int index) =>
        CollideAny(other, carIndex, length, ranking, 0, length, out index);

    /// <summary>The ranking window walked from its last place down to its first; the car index of the first overlap, or −1.</summary>
    public readonly bool CollideAny(CollisionBox[] other, int carIndex, int length, int[] ranking, int carPosition, int range, out int index)
    {
        var first = Math.Max(0, carPosition - range);
        var last = Math.Min(length, carPosition + range) - 1;
        for (var p = last; p >= first; p--)
        {
            var car = ranking[p];
            if (car != carIndex && MayTouch(in other[car]) && Collide(in other[car]))
            {
                index = car;
                return true;
            }
        }

        index = -1;
        return false;
    }

    /// <summary>
    /// False when the two boxes' bounding circles (around their cars' centres, reaching past the
    /// boxes' offsets) are apart, so they cannot overlap; the full test is then skipped.
    /// </summary>
    public readonly bool MayTouch(in CollisionBox other) => CirclesMeet(CenterX, CenterY, m_reach, other.CenterX, other.CenterY, other.m_reach);

    /// <summary><see cref="MayTouch"/> from the boxes' centres and reaches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CirclesMeet(float x, float y, float reach, float otherX, float otherY, float otherReach)
    {
        var sum = reach + otherReach;
        var dx = x - otherX;
        var dy = y - otherY;
        return (dx * dx) + (dy * dy) <= sum * sum;
    }

    /// <summary>
    /// True when the other box lies clear of this one along one of this box's own axes, by more
    /// than the roundings of <see cref="Collide"/> could bridge, so that test would find an axis
    /// that separates them. The cosines and sines are each box's turn (its angle less
    /// <see cref="InitialAngle"/>), close to the ones the corners are placed with (a few roundings
    /// apart); the corners need not be placed. False leaves the answer to <see cref="Collide"/>.
    /// </summary>
    public readonly bool ClearlyApart(in CollisionBox other, float turnCos, float turnSin, float otherCos, float otherSin) =>
        Verdict(in other, turnCos, turnSin, otherCos, otherSin) < 0;

    /// <summary>
    /// What <see cref="Collide"/> will answer when the roundings of its test cannot change it: −1
    /// when the boxes lie clear of each other along one of this box's own axes (as
    /// <see cref="ClearlyApart"/>), +1 when they overlap along all four axes of the test by more
    /// than those roundings, 0 when only the test itself can tell. The turns are as for
    /// <see cref="ClearlyApart"/>; the corners need not be placed. Not a number anywhere gives 0.
    /// </summary>
    public readonly int Verdict(in CollisionBox other, float turnCos, float turnSin, float otherCos, float otherSin)
    {
        // The other box's centre, seen from this box's centre along its own axes.
        var rx = other.CenterX - CenterX + ((other.OffsetX * otherCos) - (other.OffsetY * otherSin));
        var ry = other.CenterY - CenterY + ((other.OffsetX * otherSin) + (other.OffsetY * otherCos));
        var localX = (rx * turnCos) + (ry * turnSin) - OffsetX;
        var localY = (ry * turnCos) - (rx * turnSin) - OffsetY;

        // The other box's axes along this one's, and its half extents along them.
        var along = (otherCos * turnCos) + (otherSin * turnSin);
        var across = (otherSin * turnCos) - (otherCos * turnSin);
        var c = SimMath.Abs(along);
        var s = SimMath.Abs(across);
        var extentX = (other.HalfSizeX * c) + (other.HalfSizeY * s);
        var extentY = (other.HalfSizeX * s) + (other.HalfSizeY * c);

        // The test's roundings grow with the size of the coordinates; a hundredth of a millimetre per metre is far beyond them.
        var margin = 0.01f + (1e-5f * (SimMath.Abs(CenterX) + SimMath.Abs(CenterY) + SimMath.Abs(other.CenterX) + SimMath.Abs(other.CenterY)));
        var gapX = SimMath.Abs(localX);
        var gapY = SimMath.Abs(localY);
        if (gapX > HalfSizeX + extentX + margin || gapY > HalfSizeY + extentY + margin)
        {
            return -1;
        }

        // Overlapping along this box's axes and along the other's (the centres' offset turned onto
        // them, against the sum of both boxes' half extents there), each by more than the margin.
        return gapX < HalfSizeX + extentX - margin
            && gapY < HalfSizeY + extentY - margin
            && SimMath.Abs((localX * along) + (localY * across)) < other.HalfSizeX + (HalfSizeX * c) + (HalfSizeY * s) - margin
            && SimMath.Abs((localY * along) - (localX * across)) < other.HalfSizeY + (HalfSizeX * s) + (HalfSizeY * c) - margin
            ? 1
            : 0;
    }

    /// <summary>The farthest a corner of the box can lie from its car's centre.</summary>
    public readonly float Reach => m_reach;

    // The zone ahead is resized every step and lies straight ahead: the root of a square alone is the value's size.
    private readonly float ComputeReach() =>
        (OffsetX == 0f ? SimMath.Abs(OffsetY) : SimMath.Sqrt((OffsetX * OffsetX) + (OffsetY * OffsetY))) + SimMath.Sqrt((HalfSizeX * HalfSizeX) + (HalfSizeY * HalfSizeY)) + 0.01f;

    /// <summary>
    /// Whether both boxes' corners, projected on the axis, share a stretch of it. A corner's place
    /// along the axis (see <see cref="Along"/>) never falls as its dot product with the axis grows,
    /// rounding included, so each box's extremes come from its corners of least and greatest dot
    /// product: only those four are carried through the division.
    /// </summary>
    private readonly bool OverlapOn(float ax, float ay, in CollisionBox other)
    {
        var squared = (ax * ax) + (ay * ay);
        var d0 = (m_corner0X * ax) + (m_corner0Y * ay);
        var d1 = (m_corner1X * ax) + (m_corner1Y * ay);
        var d2 = (m_corner2X * ax) + (m_corner2Y * ay);
        var d3 = (m_corner3X * ax) + (m_corner3Y * ay);
        var o0 = (other.m_corner0X * ax) + (other.m_corner0Y * ay);
        var o1 = (other.m_corner1X * ax) + (other.m_corner1Y * ay);
        var o2 = (other.m_corner2X * ax) + (other.m_corner2Y * ay);
        var o3 = (other.m_corner3X * ax) + (other.m_corner3Y * ay);
        if (!float.IsFinite(d0 + d1 + d2 + d3 + o0 + o1 + o2 + o3) || !float.IsFinite(squared))
        {
            return OverlapOnEveryCorner(ax, ay, squared, in other);
        }

        var lowMe = Math.Min(Math.Min(d0, d1), Math.Min(d2, d3));
        var highMe = Math.Max(Math.Max(d0, d1), Math.Max(d2, d3));
        var lowOther = Math.Min(Math.Min(o0, o1), Math.Min(o2, o3));
        var highOther = Math.Max(Math.Max(o0, o1), Math.Max(o2, o3));

        // Dots in order give places in order; only dots out of order may still round to equal
        // places, so the division is carried out for those alone.
        return (lowOther <= highMe || Along(lowOther, ax, ay, squared) <= Along(highMe, ax, ay, squared))
            && (highOther >= lowMe || Along(highOther, ax, ay, squared) >= Along(lowMe, ax, ay, squared));
    }

    /// <summary>
    /// A corner's place along the axis from its dot product with it: the corner is projected on
    /// the axis line as a point, which is then measured along the axis. The steps are kept (not
    /// folded into one product) because every race result rests on these exact single-precision
    /// roundings.
    /// </summary>
    private static float Along(float dot, float ax, float ay, float squared)
    {
        var t = squared == 0f ? 0f : dot / squared;
        var projectedX = t * ax;
        var projectedY = t * ay;
        return (projectedX * ax) + (projectedY * ay);
    }

    /// <summary>The same test through all eight corners, for boxes whose numbers are not finite.</summary>
    private readonly bool OverlapOnEveryCorner(float ax, float ay, float squared, in CollisionBox other)
    {
        var minMe = float.MaxValue;
        var maxMe = -float.MaxValue;
        var minOther = float.MaxValue;
        var maxOther = -float.MaxValue;
        Extend((m_corner0X * ax) + (m_corner0Y * ay), ax, ay, squared, ref minMe, ref maxMe);
        Extend((m_corner1X * ax) + (m_corner1Y * ay), ax, ay, squared, ref minMe, ref maxMe);
        Extend((m_corner2X * ax) + (m_corner2Y * ay), ax, ay, squared, ref minMe, ref maxMe);
        Extend((m_corner3X * ax) + (m_corner3Y * ay), ax, ay, squared, ref minMe, ref maxMe);
        Extend((other.m_corner0X * ax) + (other.m_corner0Y * ay), ax, ay, squared, ref minOther, ref maxOther);
        Extend((other.m_corner1X * ax) + (other.m_corner1Y * ay), ax, ay, squared, ref minOther, ref maxOther);
        Extend((other.m_corner2X * ax) + (other.m_corner2Y * ay), ax, ay, squared, ref minOther, ref maxOther);
        Extend((other.m_corner3X * ax) + (other.m_corner3Y * ay), ax, ay, squared, ref minOther, ref maxOther);
        return minOther <= maxMe && maxOther >= minMe;
    }

    private static void Extend(float dot, float ax, float ay, float squared, ref float min, ref float max)
    {
        var along = Along(dot, ax, ay, squared);
        min = SimMath.Min(min, along);
        max = SimMath.Max(max, along);
    }

    private readonly (float X, float Y) Corner(float sx, float sy)
    {
        var x = OffsetX + (sx * HalfSizeX);
        var y = OffsetY + (sy * HalfSizeY);
        return ((x * cos) - (y * sin), (x * sin) + (y * cos));
    }
}
