using System.Numerics;

namespace Pitlane.Engine.Tweening;

/// <summary>Frame-rate independent ways of following a moving target.</summary>
public static class Smoothing
{
    /// <summary>
    /// A critically damped spring toward a target, reaching it in about <paramref name="smoothTime"/>
    /// seconds without overshoot; <paramref name="velocity"/> carries the motion between frames.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        var goal = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var result = goal + ((change + temp) * exp);
        // Never past the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var result = new Vector2(SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime), SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime));
        velocity = new Vector2(vx, vy);
        return result;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>
    /// Closes a share of the gap each frame such that <paramref name="sharePerSecond"/> of it is
    /// closed per second whatever the frame rate (an exponential approach).
    /// </summary>
    public static float Approach(float current, float target, float sharePerSecond, float deltaTime)
    {
        var keep = MathF.Pow(1f - Math.Clamp(sharePerSecond, 0f, 1f), Math.Max(0f, deltaTime));
        return target + ((current - target) * keep);
    }
}
