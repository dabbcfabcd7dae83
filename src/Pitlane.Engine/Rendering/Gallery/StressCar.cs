using System.Numerics;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Engine.Rendering.Gallery;

/// <summary>Drives its object round a stadium-shaped loop in fixed steps and lays two tyre tracks in the bends: a stress-scene car.</summary>
public sealed class StressCar : Component
{
    private readonly int[] _lastMark = [-1, -1];

    public const float DefaultStraight = 60f;

    public const float DefaultRadius = 30f;

    /// <summary>Half the length of the straights.</summary>
    public float Straight { get; set; } = DefaultStraight;

    public float Radius { get; set; } = DefaultRadius;

    /// <summary>Metres along the loop.</summary>
    public float Distance { get; set; }

    public float Speed { get; set; } = 40f;

    /// <summary>Lateral place on the track (metres from the centre line).</summary>
    public float Lane { get; set; }

    public SkidMarks? Marks { get; set; }

    public float Length => LoopLength(Straight, Radius);

    public static float LoopLength(float straight, float radius) => (4f * straight) + (MathF.Tau * radius);

    protected internal override void FixedUpdate()
    {
        Distance = (Distance + (Speed * Time.DeltaTime)) % Length;
        var (point, heading, bend) = Evaluate(Distance, Straight, Radius);
        var right = new Vector3(heading.Z, 0f, -heading.X);
        var position = point + (right * Lane);
        Transform.SetPositionAndRotation(position, Transform.LookRotation(heading, Vector3.UnitY));
        if (Marks is null)
        {
            return;
        }
        for (var side = 0; side < 2; side++)
        {
            var wheel = position + (right * (side == 0 ? -0.8f : 0.8f)) - (heading * 1.4f);
            _lastMark[side] = Marks.Add(wheel, Vector3.UnitY, bend ? 0.7f : 0f, _lastMark[side]);
        }
    }

    /// <summary>Point, heading and whether it lies in a bend, at a distance along the loop (anticlockwise from above).</summary>
    public static (Vector3 Point, Vector3 Heading, bool Bend) Evaluate(float s, float halfStraight, float radius)
    {
        var straight = 2f * halfStraight;
        var arc = MathF.PI * radius;
        if (s < straight)
        {
            return (new Vector3(radius, 0f, -halfStraight + s), Vector3.UnitZ, false);
        }
        s -= straight;
        if (s < arc)
        {
            var a = s / radius;
            return (new Vector3(radius * MathF.Cos(a), 0f, halfStraight + (radius * MathF.Sin(a))), new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)), true);
        }
        s -= arc;
        if (s < straight)
        {
            return (new Vector3(-radius, 0f, halfStraight - s), -Vector3.UnitZ, false);
        }
        s -= straight;
        var b = s / radius;
        return (new Vector3(-radius * MathF.Cos(b), 0f, -halfStraight - (radius * MathF.Sin(b))), new Vector3(MathF.Sin(b), 0f, -MathF.Cos(b)), true);
    }
}
