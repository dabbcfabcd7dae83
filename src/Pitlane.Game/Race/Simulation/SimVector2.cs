/*
 * Pairs two floats with the arithmetic the simulation needs in the plane. The operators build a
 * new vector and leave their operands as they were, lengths take their root through SimMath, and
 * both equality operators go through the typed Equals.
 */
using System.Runtime.CompilerServices;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// A plane vector of the simulation. Plain single-precision fields with no vectorised paths, so
/// every operation rounds the same way on every machine.
/// </summary>
public struct SimVector2(float x, float y) : IEquatable<SimVector2>
{
    public float x = x;
    public float y = y;

    public static readonly SimVector2 Zero = new(0f, 0f);

    /// <summary>
    /// Spares the root when only an order of lengths matters: (3, 4) gives 25 here and 5 from
    /// Magnitude.
    /// </summary>
    public readonly float SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (x * x) + (y * y);
    }

    public readonly float Magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => SimMath.Sqrt(SqrMagnitude);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SimVector2 operator +(SimVector2 a, SimVector2 b) => new(a.x + b.x, a.y + b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SimVector2 operator -(SimVector2 a, SimVector2 b) => new(a.x - b.x, a.y - b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SimVector2 operator *(SimVector2 a, float s) => new(a.x * s, a.y * s);

    public static bool operator ==(SimVector2 a, SimVector2 b) => a.Equals(b);

    public static bool operator !=(SimVector2 a, SimVector2 b) => !a.Equals(b);

    /// <summary>
    /// Compares with float.Equals rather than ==, so two not-a-number fields count as equal while 0
    /// and -0 still match.
    /// </summary>
    public readonly bool Equals(SimVector2 other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is SimVector2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}
