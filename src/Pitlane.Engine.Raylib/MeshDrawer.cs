using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Draws meshes as the binding's DrawMesh does, and can draw only some runs of a mesh's triangles
/// (<see cref="TriangleRun"/>), which DrawMesh cannot. The program, the pictures and the vertex
/// array stay bound from one draw to the next and are let go of once, when the view's draws are
/// done (<see cref="End"/>), where DrawMesh lets go of them after every draw. Each draw still binds
/// everything it needs, in DrawMesh's order and with its values (binding what is already bound
/// costs the driver nothing), so whatever ran between two draws (a flush of the 2D batch, an
/// upload, a change of blending) leaves the next draw as it would have been. The matrices are
/// worked out by the binding's own native functions, so every value a program is given is the one
/// DrawMesh gave it.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    // The maps every native material has.
    private const int MaterialMaps = 12;

    // The material's maps that are cube maps, bound and let go of as such.
    private const int FirstCubemapMap = (int)MaterialMapIndex.Cubemap;
    private const int LastCubemapMap = (int)MaterialMapIndex.Prefilter;

    // The maps the last draw bound a picture to, one bit each.
    private int _boundMaps;
    private bool _open;

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="material"/>, placed by <paramref name="transform"/> (as the binding's DrawMesh).</summary>
    public void Draw(in Mesh mesh, in Raylib_cs.Material material, in Matrix4x4 transform)
    {
        Prepare(mesh, material, transform);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>
    /// Draws only the triangles of <paramref name="runs"/> (first triangle and count each, in the
    /// mesh's order), with everything else as <see cref="Draw"/>; nothing for no runs.
    /// </summary>
    public void Draw(in Mesh mesh, in Raylib_cs.Material material, in Matrix4x4 transform, ReadOnlySpan<(int First, int Count)> runs)
    {
        if (runs.IsEmpty)
        {
            return;
        }
        Prepare(mesh, material, transform);
        foreach (var (first, count) in runs)
        {
            if (mesh.Indices != null)
            {
                Rlgl.DrawVertexArrayElements(first * 3, count * 3, null);
            }
            else
            {
                Rlgl.DrawVertexArray(first * 3, count * 3);
            }
        }
    }

    private void Prepare(in Mesh mesh, in Raylib_cs.Material material, in Matrix4x4 transform)
    {
        _open = true;
        var shader = material.Shader;
        var locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            SetColor(diffuse, material.Maps[(int)MaterialMapIndex.Albedo].Color);
        }
        var specular = locs[(int)ShaderLocationIndex.ColorSpecular];
        if (specular != -1)
        {
            SetColor(specular, material.Maps[(int)MaterialMapIndex.Metalness].Color);
        }
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (locs[(int)ShaderLocationIndex.MatrixView] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        }
        if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        }
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        }
        var modelView = Raymath.MatrixMultiply(model, view);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        }
        var maps = 0;
        for (var i = 0; i < MaterialMaps; i++)
        {
            if (material.Maps[i].Texture.Id != 0)
            {
                maps |= 1 << i;
            }
        }
        // A map the draw before had and this one has not would have been let go of after that draw.
        Unbind(_boundMaps & ~maps);
        _boundMaps = maps;
        for (var i = 0; i < MaterialMaps; i++)
        {
            var texture = material.Maps[i].Texture.Id;
            if (texture == 0)
            {
                continue;
            }
            Rlgl.ActiveTextureSlot(i);
            if (i is >= FirstCubemapMap and <= LastCubemapMap)
            {
                Rlgl.EnableTextureCubemap(texture);
            }
            else
            {
                Rlgl.EnableTexture(texture);
            }
            var slot = i;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
        }
        // Meshes here are always uploaded with their vertex array.
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));
    }

    /// <summary>Lets go of what the run's draws bound, as DrawMesh does after each draw; nothing when nothing was drawn since.</summary>
    public void End()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        Unbind(_boundMaps);
        _boundMaps = 0;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private static void Unbind(int maps)
    {
        for (var i = 0; maps != 0 && i < MaterialMaps; i++)
        {
            if ((maps & (1 << i)) == 0)
            {
                continue;
            }
            maps &= ~(1 << i);
            Rlgl.ActiveTextureSlot(i);
            if (i is >= FirstCubemapMap and <= LastCubemapMap)
            {
                Rlgl.DisableTextureCubemap();
            }
            else
            {
                Rlgl.DisableTexture();
            }
        }
    }

    private static void SetColor(int location, Raylib_cs.Color color)
    {
        var values = stackalloc float[4];
        values[0] = color.R / 255f;
        values[1] = color.G / 255f;
        values[2] = color.B / 255f;
        values[3] = color.A / 255f;
        Rlgl.SetUniform(location, values, (int)ShaderUniformDataType.Vec4, 1);
    }
}
