using System.Numerics;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>Scales that undo other scales, component by component; a zero component is left at 1 rather than made infinite.</summary>
internal static class ScaleMath
{
    public static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0f ? 1f : a.X / b.X, b.Y == 0f ? 1f : a.Y / b.Y, b.Z == 0f ? 1f : a.Z / b.Z);

    /// <summary>1 / x and 1 / y, with z kept at 1: the flat interface's counter-scale.</summary>
    public static Vector3 InverseFlat(Vector3 scale) => Divide(Vector3.One, scale) with { Z = 1f };
}
