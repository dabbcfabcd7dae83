using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Joins meshes into one, so that many pieces of scenery (or the parts of a car) cost one draw.
/// <see cref="CombineChildren"/> does it to a scene object's static children, one mesh per material.
/// </summary>
public static class MeshCombiner
{
    /// <summary>One mesh holding every part moved by its transform (normals turned with it).</summary>
    public static Mesh Combine(string name, IReadOnlyList<MeshPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var vertexCount = 0;
        var indexCount = 0;
        var anyColours = false;
        var anyUvs = false;
        foreach (var part in parts)
        {
            vertexCount += part.Mesh.Vertices.Length;
            indexCount += part.Mesh.Indices.Length;
            anyColours |= part.VertexColor is not null || part.Mesh.Colors.Length > 0;
            anyUvs |= part.Mesh.Uvs.Length > 0;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = anyUvs ? new Vector2[vertexCount] : [];
        var colors = anyColours ? new Color[vertexCount] : [];
        var indices = new int[indexCount];
        var v0 = 0;
        var i0 = 0;
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            var m = part.Transform;
            var hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
            for (var v = 0; v < mesh.Vertices.Length; v++)
            {
                vertices[v0 + v] = Vector3.Transform(mesh.Vertices[v], m);
                var n = hasNormals ? Vector3.TransformNormal(mesh.Normals[v], m) : Vector3.UnitY;
                normals[v0 + v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                if (anyUvs)
                {
                    uvs[v0 + v] = v < mesh.Uvs.Length ? mesh.Uvs[v] : Vector2.Zero;
                }
                if (anyColours)
                {
                    colors[v0 + v] = part.VertexColor ?? (v < mesh.Colors.Length ? mesh.Colors[v] : Color.White);
                }
            }
            // A mirroring transform turns triangles inside out: keep their fronts outside.
            var flip = m.GetDeterminant() < 0f;
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                indices[i0 + i] = v0 + mesh.Indices[i];
                indices[i0 + i + 1] = v0 + mesh.Indices[flip ? i + 2 : i + 1];
                indices[i0 + i + 2] = v0 + mesh.Indices[flip ? i + 1 : i + 2];
            }
            v0 += mesh.Vertices.Length;
            i0 += mesh.Indices.Length;
        }
        return new Mesh(name) { Vertices = vertices, Normals = normals, Uvs = uvs, Colors = colors, Indices = indices };
    }

    /// <summary>
    /// Replaces the active mesh renderers under <paramref name="root"/> (its own included) by one
    /// combined child per material, in the root's space; the originals are switched off. Returns
    /// the new renderers. Only for scenery that no longer moves.
    /// </summary>
    public static List<MeshRenderer> CombineChildren(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var groups = new Dictionary<Material, List<(MeshRenderer Renderer, MeshPart Part)>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        var toRoot = root.Transform.WorldToLocal;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.Material is null || renderer.SceneObject.GetComponent<MeshFilter>()?.Mesh is not { TriangleCount: > 0 } mesh)
            {
                continue;
            }
            if (!groups.TryGetValue(renderer.Material, out var list))
            {
                groups[renderer.Material] = list = [];
                order.Add(renderer.Material);
            }
            list.Add((renderer, new MeshPart(mesh, renderer.Transform.LocalToWorld * toRoot)));
        }
        var made = new List<MeshRenderer>();
        foreach (var material in order)
        {
            var list = groups[material];
            var combined = new SceneObject($"{root.Name} combined {made.Count}") { Layer = list[0].Renderer.SceneObject.Layer };
            combined.Transform.SetParent(root.Transform, worldPositionStays: false);
            combined.AddComponent<MeshFilter>().Mesh = Combine(combined.Name, [.. list.Select(p => p.Part)]);
            var renderer = combined.AddComponent<MeshRenderer>();
            renderer.Material = material;
            renderer.CastShadows = list.Any(p => p.Renderer.CastShadows);
            foreach (var (original, _) in list)
            {
                original.Enabled = false;
            }
            made.Add(renderer);
        }
        return made;
    }
}
