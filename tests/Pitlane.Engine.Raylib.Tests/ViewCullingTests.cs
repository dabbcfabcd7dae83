using System.Numerics;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>Which boxes a camera can see, and how a large still mesh is cut into pieces by ground square.</summary>
public sealed class ViewCullingTests
{
    /// <summary>A camera at the origin of draw space looking down -z (the native default), 60 degrees tall, square picture, 1-100 m.</summary>
    private static Matrix4x4 Camera()
    {
        // Built with row vectors, then turned into the native column layout.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 1f, 1f, 100f);
        return Matrix4x4.Transpose(view * projection);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 1f, false)] // straight ahead
    [InlineData(0f, 0f, 10f, 1f, true)] // behind the eye
    [InlineData(40f, 0f, -10f, 1f, true)] // far to the right
    [InlineData(0f, -40f, -10f, 1f, true)] // far below
    [InlineData(0f, 0f, -150f, 1f, true)] // past the far plane
    [InlineData(0f, 0f, -0.2f, 0.1f, true)] // before the near plane
    [InlineData(6.5f, 0f, -10f, 1f, false)] // straddling the right edge
    [InlineData(0f, 0f, 0f, 20f, false)] // around the eye, reaching in front
    [InlineData(-4.5f, 0f, -10f, 0.5f, false)] // just inside each edge
    [InlineData(4.5f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, -4.5f, -10f, 0.5f, false)]
    [InlineData(0f, 4.5f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, -98f, 1f, false)] // just inside the far plane
    [InlineData(-7f, 0f, -10f, 0.5f, true)] // just outside the left edge
    public void A_box_is_left_out_only_when_it_lies_wholly_beyond_one_side_of_the_view(float x, float y, float z, float half, bool outside)
    {
        var centre = new Vector3(x, y, z);
        Assert.Equal(outside, ViewCulling.Outside(Camera(), centre - new Vector3(half), centre + new Vector3(half)));
    }

    [Fact]
    public void A_moved_mesh_is_tested_where_its_world_matrix_puts_it()
    {
        var box = (Min: new Vector3(-1f), Max: new Vector3(1f));
        // Native (column) layout: translation in the last column.
        var ahead = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, -10f));
        var behind = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, 10f));
        Assert.False(ViewCulling.Outside(Camera() * ahead, box.Min, box.Max));
        Assert.True(ViewCulling.Outside(Camera() * behind, box.Min, box.Max));
    }

    [Fact]
    public void Every_triangle_of_a_cut_mesh_lands_in_exactly_one_piece_in_its_own_order()
    {
        var (positions, triangles) = Grid(120, 120, 2f);
        var cells = GpuMesh.Cells(positions, triangles);

        Assert.InRange(cells.Count, 2, GpuMesh.MaxPiecesPerSide * GpuMesh.MaxPiecesPerSide);
        Assert.Equal(triangles.Length, cells.Sum(c => c.Length));
        var seen = new HashSet<(int, int, int)>();
        foreach (var cell in cells)
        {
            for (var i = 0; i < cell.Length; i += 3)
            {
                Assert.True(seen.Add((cell[i], cell[i + 1], cell[i + 2])), "a triangle in two pieces");
            }
        }
        // Pieces are squares of the ground: each one's triangles lie close together.
        foreach (var cell in cells)
        {
            var xs = cell.Select(v => positions[v].X).ToArray();
            Assert.True(xs.Max() - xs.Min() < 240f / 2f, "a piece spans most of the mesh");
        }
    }

    [Fact]
    public void Two_far_apart_clusters_never_share_a_piece()
    {
        var (a, ta) = Grid(40, 40, 1f);
        var (b, tb) = Grid(40, 40, 1f);
        var positions = a.Concat(b.Select(p => p + new Vector3(5000f, 0f, 0f))).ToArray();
        var triangles = ta.Concat(tb.Select(i => i + a.Length)).ToArray();

        foreach (var cell in GpuMesh.Cells(positions, triangles))
        {
            Assert.True(cell.All(v => v < a.Length) || cell.All(v => v >= a.Length), "one piece holds both clusters");
        }
    }

    /// <summary>A flat grid of quads on the ground, two triangles each.</summary>
    internal static (Vector3[] Positions, int[] Triangles) Grid(int across, int along, float step)
    {
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        for (var z = 0; z <= along; z++)
        {
            for (var x = 0; x <= across; x++)
            {
                positions.Add(new Vector3((x - (across / 2f)) * step, 0f, (z - (along / 2f)) * step));
            }
        }
        for (var z = 0; z < along; z++)
        {
            for (var x = 0; x < across; x++)
            {
                var i = (z * (across + 1)) + x;
                triangles.AddRange([i, i + across + 1, i + 1, i + 1, i + across + 1, i + across + 2]);
            }
        }
        return ([.. positions], [.. triangles]);
    }

    // Two quads' worth of corners (0-3, 4-7) in an effect's layout; a moving mesh rewrites only the corners its drawn triangles reach.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 7)]
    [InlineData(4, 8)]
    [InlineData(9, 8)]
    public void A_moving_mesh_rewrites_the_corners_its_drawn_triangles_reach(int triangles, int corners)
    {
        int[] indices = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        Assert.Equal(corners, GpuMesh.UsedVertices(indices, triangles, vertexCount: 8));
    }

    // Faces long beside the fog's depth take their fog per pixel: the longest edge of any face decides.
    [Fact]
    public void The_longest_edge_is_that_of_the_largest_face()
    {
        Vector3[] positions = [Vector3.Zero, new(1, 0, 0), new(0, 0, 1), new(10, 0, 0), new(10, 0, 3)];
        Assert.Equal(MathF.Sqrt(2f), GpuMesh.LongestEdgeOf(positions, [0, 1, 2]), 4);
        Assert.Equal(MathF.Sqrt(90f), GpuMesh.LongestEdgeOf(positions, [0, 1, 2, 1, 3, 4]), 4);
        Assert.Equal(0f, GpuMesh.LongestEdgeOf(positions, []));
    }
}
