using System.Numerics;

namespace Pitlane.Engine.Rendering;

public sealed record RecordedMesh(string ObjectName, string MeshName, Color Color, Vector3 Position)
{
    public Mesh? Mesh { get; init; }

    public Material? Material { get; init; }

    public Matrix4x4 LocalToWorld { get; init; } = Matrix4x4.Identity;
}
