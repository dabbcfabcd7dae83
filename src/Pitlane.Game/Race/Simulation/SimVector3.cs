/*
 * Carries three floats with component-wise arithmetic, each operator returning a new value, and
 * takes its length through SimMath.
 */
namespace Pitlane.Game.Race.Simulation;

/// <summary>A ground-plane point or direction in scene axes (x = world X, z = world Z, y = height).</summary>
public struct SimVector3(float x, float y, float z)
{
    public float x = x;
    public float y = y;
    public float z = z;

    /// <summary>
    /// Height counts as much as the ground axes: (2, 3, 6) gives 4 + 9 + 36 = 49, so Magnitude is
    /// 7.
    /// </summary>
    public readonly float SqrMagnitude => (x * x) + (y * y) + (z * z);

    public readonly float Magnitude => SimMath.Sqrt(SqrMagnitude);

    public static SimVector3 operator +(SimVector3 a, SimVector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static SimVector3 operator -(SimVector3 a, SimVector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static SimVector3 operator *(SimVector3 a, float s) => new(a.x * s, a.y * s, a.z * s);

    public static float Dot(SimVector3 a, SimVector3 b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z);

    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}
