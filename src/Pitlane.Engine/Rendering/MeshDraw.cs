using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// A mesh instance to draw: world matrix in the scene's convention (row vectors, left-handed), as
/// shown this frame (blended between fixed steps for interpolated objects).
/// </summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, Matrix4x4 LocalToWorld, int Layer, SceneObject Source, int LodLevel = 0, bool CastShadows = true)
{
    /// <summary>
    /// Where in the world the draw's contents lie, for the far-to-near order of see-through draws;
    /// null for the object's own place. An effect's mesh is written in world space and placed at
    /// the origin, so its place says nothing of where its puffs or marks are.
    /// </summary>
    public Vector3? Middle { get; init; }

    /// <summary>The point the far-to-near order ranks the draw by.</summary>
    public Vector3 RankPoint => Middle ?? LocalToWorld.Translation;
}
