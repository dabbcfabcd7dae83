using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// What a camera drawing into a picture last put in its scene: the camera, the fog, every draw's
/// mesh, material and placement, with their versions. A picture whose scene stays the same frame
/// after frame (the minimap's lines, under markers that move on its canvas) can then be copied
/// from a kept picture of that scene rather than drawn again: a software renderer spends longer on
/// a few thousand line corners than on copying the rows.
/// </summary>
public sealed class StillScene
{
    private readonly record struct Part(Mesh Mesh, int MeshVersion, int Triangles, Material Material, int MaterialVersion, Color Color, MaterialKind Kind, bool Additive, Matrix4x4 World);

    private readonly record struct Shot(Vector3 Position, Vector3 Forward, Vector3 Up, Projection Projection, float FieldOfView, float OrthographicSize, float NearClip, float FarClip, float Aspect, ClearFlags Clear, Color ClearColor, Fog Fog, bool LowDetail);

    private readonly List<Part> _parts = [];
    private Shot _shot;
    private bool _known;

    /// <summary>
    /// Whether a view's scene can be kept at all: nothing in it may change without its draws
    /// saying so. Lit surfaces follow lamps and the sun, pictures change their own pixels, and a
    /// scene drawn over what the picture held is not the scene alone.
    /// </summary>
    public static bool Keepable(CameraView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.ClearFlags != ClearFlags.SolidColor || view.PostEffects.Count > 0)
        {
            return false;
        }
        foreach (var draw in view.Meshes)
        {
            var m = draw.Material;
            if (m.Kind is MaterialKind.Lit or MaterialKind.Paint || m.Texture is not null || !string.IsNullOrEmpty(m.TexturePath))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="view"/> would draw exactly the scene of the last call; when not, the
    /// view's scene is remembered for the next.
    /// </summary>
    public bool Same(CameraView view, bool lowDetail)
    {
        ArgumentNullException.ThrowIfNull(view);
        var shot = new Shot(view.Position, view.Forward, view.Up, view.Projection, view.FieldOfView, view.OrthographicSize, view.NearClip, view.FarClip, view.Aspect, view.ClearFlags, view.ClearColor, view.Fog, lowDetail);
        var same = _known && shot == _shot && _parts.Count == view.Meshes.Count;
        for (var i = 0; same && i < _parts.Count; i++)
        {
            same = _parts[i] == PartOf(view.Meshes[i]);
        }
        if (!same)
        {
            _shot = shot;
            _parts.Clear();
            foreach (var draw in view.Meshes)
            {
                _parts.Add(PartOf(draw));
            }
            _known = true;
        }
        return same;
    }

    /// <summary>Nothing is taken to be drawn: the next call is never the same.</summary>
    public void Forget()
    {
        _known = false;
        _parts.Clear();
    }

    private static Part PartOf(in MeshDraw draw) =>
        new(draw.Mesh, draw.Mesh.Version, draw.Mesh.DrawnTriangles, draw.Material, draw.Material.Version, draw.Material.Color, draw.Material.Kind, draw.Material.Additive, draw.LocalToWorld);
}
