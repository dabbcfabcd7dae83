/*
 * Checks that MeshCombiner merges meshes without moving them or turning them inside out, and that
 * part colours reach the vertices. One test combines the children of a scene object and reads the
 * drawn frame; the other combines parts given directly and inspects the mesh itself.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests;

public sealed class MeshCombinerTests : EngineTest
{
    [Fact]
    public void Scenery_children_become_one_mesh_per_material_in_the_same_places()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var root = new SceneObject("Stands");
        root.Transform.Position = new Vector3(100, 0, 0);
        var concrete = new Material("Concrete");
        var glass = new Material("Glass");
        var pieces = new[] { ("a", concrete, new Vector3(0, 0, 0)), ("b", concrete, new Vector3(5, 0, 0)), ("c", glass, new Vector3(0, 3, 0)) };
        foreach (var (name, material, at) in pieces)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(root.Transform, worldPositionStays: false);
            obj.Transform.LocalPosition = at;
            obj.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            obj.AddComponent<MeshRenderer>().Material = material;
        }

        var made = MeshCombiner.CombineChildren(root);
        Host.RunFrame();

        Assert.Equal([concrete, glass], made.Select(r => r.Material));
        var drawn = Host.Renderer.LastFrame.Cameras[0].Meshes;
        // Three pieces went in, so two draws mean that the original renderers no longer draw.
        Assert.Equal(2, drawn.Count);
        Assert.Equal(24, drawn[0].Triangles);
        var world = drawn[0].Mesh!.Vertices.Select(v => Vector3.Transform(v, drawn[0].LocalToWorld)).ToList();
        // Box b stands at 100 + 5 and reaches half a unit further; box a begins at 100 - 0.5.
        Assert.Equal(105.5f, world.Max(v => v.X), 4);
        Assert.Equal(99.5f, world.Min(v => v.X), 4);
    }

    [Fact]
    public void A_mirrored_part_keeps_its_faces_outward_and_a_paint_mask_colours_its_vertices()
    {
        // A negative scale on one axis reverses the winding of triangles, so the combiner has to
        // turn them back for the faces to point outward.
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
        var mesh = MeshCombiner.Combine("Pair", [new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.Identity, Color.Red), new MeshPart(MeshBuilder.Box(Vector3.One), mirror * Matrix4x4.CreateTranslation(3, 0, 0), Color.Blue)]);

        Assert.Equal(24, mesh.TriangleCount);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            // Each box has 24 vertices, so lower indices belong to the first box, centred at the
            // origin, and the rest to the one moved to x = 3.
            var centre = mesh.Indices[i] < 24 ? Vector3.Zero : new Vector3(3, 0, 0);
            // The normal that follows from the winding has to point away from the centre of its
            // own box.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - centre) > 0f, $"triangle {i / 3} faces inward");
        }
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.Blue, mesh.Colors[^1]);
    }
}
