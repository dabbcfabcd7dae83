using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// A mesh instance to draw: world matrix in the scene's convention (row vectors, left-handed), as
/// shown this frame (blended between fixed steps for interpolated objects).
/// </summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, Matrix4x4 LocalToWorld, int Layer, SceneObject Source, int LodLevel = 0, bool CastShadows = true);
