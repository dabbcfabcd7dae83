namespace Pitlane.Game.Cards;

/// <summary>Near-equality of numbers, for stats that are stored as floats.</summary>
public static class Extensions
{
    public static bool AlmostEquals(float target, float second, float floatDiff) => MathF.Abs(target - second) < floatDiff;

    public static bool AlmostEqualsOrSuperior(float target, float second, float floatDiff) => AlmostEquals(target, second, floatDiff) || target > second;

    public static bool AlmostEquals(int target, int second, int intDiff) => Math.Abs(target - second) < intDiff;
}
