using System.Runtime.CompilerServices;

namespace Pitlane.Game.Foundation;

/// <summary>
/// Callback identity: the same object (by reference) and the same method, whatever delegate type
/// carries them, so a callback stays one registration across event classes.
/// </summary>
internal sealed class SameCallback : IEqualityComparer<Delegate>
{
    public static readonly SameCallback Comparer = new();

    public bool Equals(Delegate? x, Delegate? y)
    {
        if (x is null || y is null)
        {
            return ReferenceEquals(x, y);
        }

        return ReferenceEquals(x.Target, y.Target) && x.Method.Equals(y.Method);
    }

    public int GetHashCode(Delegate obj) =>
        HashCode.Combine(obj.Target is null ? 0 : RuntimeHelpers.GetHashCode(obj.Target), obj.Method);
}
