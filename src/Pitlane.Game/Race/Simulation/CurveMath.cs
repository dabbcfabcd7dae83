using System.Numerics;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Uniform Catmull-Rom splines in the ground plane. The arithmetic is written per coordinate in single
/// precision, in a fixed order, so every device computes bit-identical track samples.
/// </summary>
public static class CurveMath
{
    /// <summary>The point between <paramref name="p1"/> (t = 0) and <paramref name="p2"/> (t = 1), returned as (x, 0, y).</summary>
    public static Vector3 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        return new Vector3(Blend(p0.X, p1.X, p2.X, p3.X, t), 0f, Blend(p0.Y, p1.Y, p2.Y, p3.Y, t));
    }

    /// <summary>
    /// The closed ring through <paramref name="points"/> (taken as (x, z)) at a parameter u from 0 to 1:
    /// u = k/n lies on points[k - 1], so u = 0 is the ring's last point.
    /// </summary>
    public static Vector3 GetCatmullWithParameter(Vector3[] points, float u)
    {
        int n = points.Length;
        float s = n * u;
        int a = (int)MathF.Floor(s);
        var p0 = points[Wrap(n + a - 2, n)];
        var p1 = points[Wrap(n + a - 1, n)];
        var p2 = points[Wrap(a, n)];
        var p3 = points[Wrap(a + 1, n)];
        float t = s - a;
        return new Vector3(Blend(p0.X, p1.X, p2.X, p3.X, t), 0f, Blend(p0.Z, p1.Z, p2.Z, p3.Z, t));
    }

    /// <summary>Index modulo n with a result in 0..n-1, negative indices included.</summary>
    public static int Wrap(int index, int n)
    {
        int r = index % n;
        return r < 0 ? r + n : r;
    }

    private static float Blend(float c0, float c1, float c2, float c3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * c1) + ((c2 - c0) * t) + (((2f * c0) - (5f * c1) + (4f * c2) - c3) * t2)
            + (((3f * c1) - c0 - (3f * c2) + c3) * t3));
    }
}
