/*
 * Eases a value toward a target by keeping an exponentially shrinking share of the gap; no state
 * is kept between calls, so the caller must pass each result back in as current.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>
/// Frame-rate independent smoothing: each call moves <c>current</c> toward <c>target</c> so that the
/// remaining distance shrinks by e^(−omega·dt), whatever the frame rate.
/// </summary>
public static class ETween
{
    public static float Step(float current, float target, float omega) =>
        Step(current, target, omega, Time.DeltaTime);

    public static Vector3 Step(Vector3 current, Vector3 target, float omega) =>
        Step(current, target, omega, Time.DeltaTime);

    public static Quaternion Step(Quaternion current, Quaternion target, float omega) =>
        Step(current, target, omega, Time.DeltaTime);

    internal static float Step(float current, float target, float omega, float deltaTime) =>
        target + ((current - target) * Remaining(omega, deltaTime));

    internal static Vector3 Step(Vector3 current, Vector3 target, float omega, float deltaTime) =>
        target + ((current - target) * Remaining(omega, deltaTime));

    /// <summary>
    /// The target comes first because the weight is the share that remains: 1 keeps current, 0
    /// gives target.
    /// </summary>
    internal static Quaternion Step(Quaternion current, Quaternion target, float omega, float deltaTime) =>
        current == target ? target : Quaternion.Lerp(target, current, Remaining(omega, deltaTime));

    /// <summary>
    /// With omega 10 and 0.1 s, e^-1 leaves about 0.37 of the gap; a zero step leaves all of it.
    /// </summary>
    private static float Remaining(float omega, float deltaTime) => MathF.Exp(-omega * deltaTime);
}
