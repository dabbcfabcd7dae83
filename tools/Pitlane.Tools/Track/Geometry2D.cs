/*
 * Answers the flat-plane questions of track checks: whether two rectangles overlap, how far a
 * rectangle is from a line, and which way a yaw points. Coordinates are (world X, world Z) and
 * yaws are in degrees with 0 along +Z, so angles are measured from the second axis. Corners turns
 * a centre, facing and half sizes into four points in order around the rectangle, and the
 * quadrilateral tests rely on that order and on convexity. The distance methods build on each
 * other, from point to segment, to quadrilateral, to closed loop. Everything is static and
 * stateless.
 */
using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Tools.Track;

/// <summary>Plane geometry of the checks: oriented rectangles, segments, yaw angles.</summary>
public static class Geometry2D
{
    /// <summary>
    /// Half sizes, so CarBody yields a rectangle 4 wide and 8 long.
    /// </summary>
    public const float CarHalfWidth = 2f;
    public const float CarHalfLength = 4f;

    /// <summary>Direction in track coordinates (x = world X, y = world Z) of a yaw in degrees (0 faces +Z).</summary>
    public static Vector2 YawDirection(float yawDegrees)
    {
        float r = yawDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>
    /// X goes first into Atan2 so that +Z gives 0 and +X gives 90. The result lies between -180 and
    /// 180, unlike the quaternion overload, which wraps to positive values.
    /// </summary>
    public static float YawOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;

    /// <summary>The pure-yaw rotation of a yaw in degrees.</summary>
    public static Quaternion YawRotation(float yawDegrees)
    {
        // A quaternion holds half the angle, hence 360 instead of 180: a yaw of 90 gives π/4, so Y
        // and W are both about 0.707.
        float half = yawDegrees * MathF.PI / 360f;
        return new Quaternion(0f, MathF.Sin(half), 0f, MathF.Cos(half));
    }

    /// <summary>Yaw in degrees of a pure-yaw rotation, in [0, 360).</summary>
    public static float YawOf(Quaternion q)
    {
        float yaw = 2f * MathF.Atan2(q.Y, q.W) * 180f / MathF.PI;
        // The doubled arctangent spans -360 to 360 and % keeps the sign, so negatives are shifted
        // up by a turn. A yaw of 270 stored with both signs flipped reads as -90 here and still
        // returns 270.
        yaw %= 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    /// <summary>
    /// Unsigned, from 0 to 180. Atan2 uses only the ratio of cross to dot product, so the inputs
    /// need not be unit length.
    /// </summary>
    public static float AngleBetweenDegrees(Vector2 a, Vector2 b)
    {
        float cross = (a.X * b.Y) - (a.Y * b.X);
        return MathF.Abs(MathF.Atan2(cross, Vector2.Dot(a, b))) * 180f / MathF.PI;
    }

    /// <summary>Corners of a rectangle with half sizes across (hx) and along (hy) its facing.</summary>
    public static Vector2[] Corners(Vector2 centre, Vector2 facing, float hx, float hy)
    {
        var along = Vector2.Normalize(facing) * hy;
        // A quarter turn clockwise of along: facing +Z gives +X. Dividing by hy restores unit
        // length before scaling to hx, and the lower bound avoids dividing by zero when hy is 0.
        // The facing must not be a zero vector, or Normalize yields NaN.
        var across = new Vector2(along.Y, -along.X) / MathF.Max(hy, 1e-6f) * hx;
        return [centre + along + across, centre + along - across, centre - along - across, centre - along + across];
    }

    public static Vector2[] Corners(TriggerRect r) => Corners(new Vector2(r.x, r.y), YawDirection(r.yaw), r.hx, r.hy);

    public static Vector2[] CarBody(Vector2 position, Vector2 heading) => Corners(position, heading, CarHalfWidth, CarHalfLength);

    /// <summary>Separating-axis test of two convex quadrilaterals; touching counts as overlapping.</summary>
    public static bool Overlap(Vector2[] a, Vector2[] b)
    {
        // Both calls are needed, because each tries only the edge normals of its first argument
        // and the separating axis may belong to either shape.
        return !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);
    }

    /// <summary>
    /// A point is inside when it lies on the same side of all four edges, so either winding works.
    /// The quadrilateral must be convex.
    /// </summary>
    public static bool Contains(Vector2[] quad, Vector2 p)
    {
        bool? sign = null;
        for (int i = 0; i < 4; i++)
        {
            var e = quad[(i + 1) % 4] - quad[i];
            float cross = (e.X * (p.Y - quad[i].Y)) - (e.Y * (p.X - quad[i].X));
            // A point on an edge's line has no side and does not vote, so points on the boundary
            // count as inside.
            if (cross == 0f)
            {
                continue;
            }

            if (sign is null)
            {
                sign = cross > 0f;
            }
            else if (sign != cross > 0f)
            {
                return false;
            }
        }

        return true;
    }

    public static float PointSegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for (0,0) to (10,0) and p (13,4), t is
        // 1.3, becomes 1, and the distance is 5. A zero-length segment falls back to its start.
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// True when each segment's ends fall on different sides of the other. Zero counts as the
    /// non-positive side, so overlapping collinear segments return false; QuadSegmentDistance still
    /// gets 0 for those from its endpoint distances.
    /// </summary>
    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c);
        float d2 = Cross(d - c, b - c);
        float d3 = Cross(b - a, c - a);
        float d4 = Cross(b - a, d - a);
        return ((d1 > 0f) != (d2 > 0f)) && ((d3 > 0f) != (d4 > 0f));
    }

    /// <summary>Distance between a quadrilateral and a segment; 0 when they meet.</summary>
    public static float QuadSegmentDistance(Vector2[] quad, Vector2 a, Vector2 b)
    {
        // A segment wholly inside crosses no edge, so the loop below would report a positive
        // distance for it.
        if (Contains(quad, a) || Contains(quad, b))
        {
            return 0f;
        }

        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var c = quad[i];
            var d = quad[(i + 1) % 4];
            if (SegmentsIntersect(a, b, c, d))
            {
                return 0f;
            }

            // Segments that do not cross are closest at an endpoint of one of them. Corner d is
            // left out because it is c in the next round.
            best = MathF.Min(best, MathF.Min(PointSegmentDistance(c, a, b), PointSegmentDistance(a, c, d)));
            best = MathF.Min(best, PointSegmentDistance(b, c, d));
        }

        return best;
    }

    /// <summary>Distance between a quadrilateral and a closed polyline.</summary>
    public static float QuadPolylineDistance(Vector2[] quad, IReadOnlyList<Vector2> loop)
    {
        // An empty loop returns this maximum value.
        float best = float.MaxValue;
        for (int i = 0; i < loop.Count; i++)
        {
            best = MathF.Min(best, QuadSegmentDistance(quad, loop[i], loop[(i + 1) % loop.Count]));
            if (best == 0f)
            {
                break;
            }
        }

        return best;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static bool HasSeparatingAxis(Vector2[] a, Vector2[] b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            // The edge normal is left unnormalised, since both projections scale alike and only
            // their order matters. The strict comparisons below make touching shapes count as
            // overlapping.
            var axis = new Vector2(-edge.Y, edge.X);
            Project(a, axis, out float minA, out float maxA);
            Project(b, axis, out float minB, out float maxB);
            if (maxA < minB || maxB < minA)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(Vector2[] quad, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in quad)
        {
            float v = Vector2.Dot(p, axis);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
    }
}
