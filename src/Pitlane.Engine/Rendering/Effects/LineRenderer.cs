using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// A line through points in the object's space (a racing line, a track outline of 1001 points),
/// optionally closed back to its first point, drawn as a ribbon of <see cref="Width"/> in
/// <see cref="Material"/>'s colour times <see cref="Color"/>. Setting points reuses its arrays.
/// </summary>
public sealed class LineRenderer : Component, IDrawSource
{
    private Vector3[] _points = [];
    private int _count;
    private EffectMesh? _mesh;
    private bool _dirty = true;
    private Vector3 _lastEye;
    private Matrix4x4 _lastWorld;

    public float Width { get; set; } = 0.2f;

    public bool Loop { get; set; }

    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    public Color Color { get; set; } = Color.White;

    public Material Material { get; set; } = new("Line", Color.White, MaterialKind.Line);

    /// <summary>Toward whoever sees a <see cref="LineAlignment.Facing"/> line.</summary>
    public Vector3 Facing
    {
        get => _facing;
        set
        {
            _facing = value;
            _dirty = true;
        }
    }

    private Vector3 _facing = -Vector3.UnitZ;

    /// <summary>Its mesh stays on the graphics card while no camera draws it (<see cref="MeshRenderer.KeepOnCard"/>).</summary>
    public bool KeepOnCard { get; set; }

    public int PointCount => _count;

    Component IDrawSource.Owner => this;

    public Vector3 GetPoint(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Replaces the points (copied).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length < points.Length)
        {
            _points = new Vector3[points.Length];
        }
        points.CopyTo(_points);
        _count = points.Length;
        _dirty = true;
    }

    public void SetPoint(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        _points[index] = point;
        _dirty = true;
    }

    void IDrawSource.Prepare(RenderFrame frame)
    {
        frame.Counts.LinePoints += _count;
        if (KeepOnCard && _mesh is not null)
        {
            frame.KeptMeshes.Add(_mesh.Mesh);
        }
        var segments = _count < 2 ? 0 : (Loop ? _count : _count - 1);
        if (_mesh is null || _mesh.Capacity < segments)
        {
            _mesh = new EffectMesh(Name + " line", Math.Max(segments, 1));
            _dirty = true;
        }
        var world = RenderPose.LocalToWorld(Transform);
        var eye = EffectView.Find(SceneObject.Runtime.Render).Eye;
        // A ground line changes only with its points or its place; a view line also with the eye.
        if (!_dirty && world == _lastWorld && (Alignment != LineAlignment.View || eye == _lastEye))
        {
            return;
        }
        _dirty = false;
        _lastWorld = world;
        _lastEye = eye;
        var mesh = _mesh;
        mesh.Begin();
        var half = Width * 0.5f;
        var c = Color;
        for (var i = 0; i < segments; i++)
        {
            var a = Vector3.Transform(_points[i], world);
            var b = Vector3.Transform(_points[(i + 1) % _count], world);
            var along = b - a;
            if (Alignment == LineAlignment.Ground)
            {
                if (GroundSide(i, world) is not { } side)
                {
                    continue;
                }
                var forward = Vector3.Normalize(along);
                var (startSide, startReach) = GroundJoin(side, i > 0 || Loop ? GroundSide((i + segments - 1) % segments, world) : null, -forward, half);
                var (endSide, endReach) = GroundJoin(side, i < segments - 1 || Loop ? GroundSide((i + 1) % segments, world) : null, forward, half);
                mesh.Add(a - startSide + startReach, b - endSide + endReach, b + endSide + endReach, a + startSide + startReach, c, c);
                continue;
            }
            var facing = Alignment == LineAlignment.Facing ? Vector3.Cross(along, _facing) : Vector3.Cross(along, eye - a);
            if (facing.LengthSquared() < 1e-12f)
            {
                continue;
            }
            facing = Vector3.Normalize(facing) * half;
            mesh.Add(a - facing, b - facing, b + facing, a + facing, c, c);
        }
        mesh.Commit();
    }

    /// <summary>
    /// Neighbouring ground segments meet closer to straight than this (the cosine of half their
    /// turn) share a mitred edge; sharper corners keep square ends reaching half a width past the
    /// point, which cover the corner with a little overlap.
    /// </summary>
    public const float MiterLimit = 0.5f;

    /// <summary>The unit sideways direction of a ground segment, flat on the ground; null for a segment with no length across the ground.</summary>
    private Vector3? GroundSide(int segment, in Matrix4x4 world)
    {
        var along = Vector3.Transform(_points[(segment + 1) % _count], world) - Vector3.Transform(_points[segment], world);
        var side = Vector3.Cross(Vector3.UnitY, along);
        return side.LengthSquared() < 1e-12f ? null : Vector3.Normalize(side);
    }

    /// <summary>
    /// Where one end of a ground segment puts its edges: half the width to each side along the
    /// mitre with its neighbour, so that the two quads share that edge and no road pixel is
    /// covered twice (with square ends reaching half a width on, a 12 m road of short segments lay
    /// sixteen deep and a software renderer shaded every layer). A line's own ends and sharp
    /// corners get square ends reaching half a width past the point (<paramref name="outward"/>).
    /// </summary>
    private static (Vector3 Side, Vector3 Reach) GroundJoin(Vector3 side, Vector3? neighbour, Vector3 outward, float half)
    {
        if (neighbour is { } other)
        {
            var miter = side + other;
            if (miter.LengthSquared() > 1e-12f)
            {
                miter = Vector3.Normalize(miter);
                var cos = Vector3.Dot(miter, side);
                if (cos >= MiterLimit)
                {
                    return (miter * (half / cos), Vector3.Zero);
                }
            }
        }
        return (side * half, outward * half);
    }

    void IDrawSource.Collect(CameraView view, List<MeshDraw> draws)
    {
        if (_mesh is { Count: > 0 } mesh)
        {
            draws.Add(new MeshDraw(mesh.Mesh, Material, Matrix4x4.Identity, SceneObject.Layer, SceneObject, 0, false) { Middle = mesh.Middle });
        }
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Sources.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Sources.Remove(this);
}
