using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>One mesh placed into a combined mesh; <see cref="VertexColor"/>, when set, replaces its vertex colours (a paint mask).</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? VertexColor = null);
