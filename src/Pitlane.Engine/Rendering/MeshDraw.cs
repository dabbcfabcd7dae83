using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>A mesh instance to draw: world matrix in the scene's convention (row vectors, left-handed).</summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, Matrix4x4 LocalToWorld, int Layer, SceneObject Source);
