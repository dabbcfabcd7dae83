using System.Numerics;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Engine.Rendering.Gallery;

/// <summary>Drives its object round a circle in fixed steps, laying skid marks under it: the gallery's moving car.</summary>
public sealed class GalleryCircler : Component
{
    private float _angle;
    private int _lastMark = -1;

    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 6f;

    /// <summary>Radians per second.</summary>
    public float Speed { get; set; } = 0.9f;

    public SkidMarks? Marks { get; set; }

    protected internal override void FixedUpdate()
    {
        _angle += Speed * Time.DeltaTime;
        var position = Centre + new Vector3(MathF.Cos(_angle) * Radius, 0f, MathF.Sin(_angle) * Radius);
        // Heading along the circle's tangent (anticlockwise seen from above).
        var tangent = new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle));
        Transform.Position = position;
        Transform.Rotation = Transform.LookRotation(tangent, Vector3.UnitY);
        if (Marks is not null)
        {
            var intensity = MathF.Sin(_angle * 1.5f);
            _lastMark = Marks.Add(position, Vector3.UnitY, intensity, _lastMark);
        }
    }
}
