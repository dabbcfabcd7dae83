using System.Numerics;

namespace Pitlane.Engine.Rendering;

public sealed record RecordedMesh(string ObjectName, string MeshName, Color Color, Vector3 Position)
{
    public Mesh? Mesh { get; init; }

    public Material? Material { get; init; }

    public Matrix4x4 LocalToWorld { get; init; } = Matrix4x4.Identity;

    /// <summary>The detail level the draw was chosen at (0 the most detailed).</summary>
    public int LodLevel { get; init; }

    public bool CastShadows { get; init; }

    /// <summary>Triangles drawn (effects draw their live part only).</summary>
    public int Triangles { get; init; }

    /// <summary>The material's named values when drawn (a copy: later changes do not show here).</summary>
    public IReadOnlyDictionary<string, float> Floats { get; init; } = new Dictionary<string, float>();

    public IReadOnlyDictionary<string, Vector4> Vectors { get; init; } = new Dictionary<string, Vector4>();

    /// <summary>The point the far-to-near order of see-through draws ranked it by (see <see cref="MeshDraw.RankPoint"/>).</summary>
    public Vector3 RankPoint { get; init; }
}
