using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>One orbit of the free-look camera: its height and radius around the car, and its damping.</summary>
public sealed class FreeLookRig
{
    public float Height { get; set; }

    public float Radius { get; set; }

    /// <summary>Seconds the camera takes to follow the car sideways.</summary>
    public float XDamping { get; set; } = 1f;
}

/// <summary>
/// The orbiting camera that follows a car: three rigs (low, middle, high) and a height between
/// them; the race camera takes its pose from the one of the car it follows.
/// </summary>
public sealed class CarFreeLook : Component
{
    public const string ObjectName = "Free Look";

    public FreeLookRig[] Rigs { get; } =
    [
        new() { Height = 1.6f, Radius = 7f },
        new() { Height = 3.6f, Radius = 10.5f },
        new() { Height = 9f, Radius = 15f },
    ];

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Where between the rigs the camera sits: 0 low, 0.5 middle, 1 high.</summary>
    public float YAxis { get; set; } = 0.62f;

    /// <summary>The camera's place for the current rigs, behind the followed car.</summary>
    public Vector3 Position()
    {
        var target = Follow ?? Transform;
        var (height, radius) = Blend();
        // The car as drawn this frame, between its last two steps.
        var rotation = RenderPose.Rotation(target);
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        return RenderPose.Position(target) + (back * radius) + (Vector3.UnitY * height);
    }

    /// <summary>A point on the road ahead of the car, so that the view shows where it goes.</summary>
    public Vector3 Aim()
    {
        var target = LookAt ?? Follow ?? Transform;
        var ahead = Vector3.Transform(Vector3.UnitZ, RenderPose.Rotation(target));
        ahead.Y = 0f;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        return RenderPose.Position(target) + (ahead * 9f) + new Vector3(0f, 0.6f, 0f);
    }

    private (float Height, float Radius) Blend()
    {
        var t = Math.Clamp(YAxis, 0f, 1f) * 2f;
        var low = t <= 1f ? Rigs[0] : Rigs[1];
        var high = t <= 1f ? Rigs[1] : Rigs[2];
        var f = t <= 1f ? t : t - 1f;
        return (low.Height + ((high.Height - low.Height) * f), low.Radius + ((high.Radius - low.Radius) * f));
    }
}
