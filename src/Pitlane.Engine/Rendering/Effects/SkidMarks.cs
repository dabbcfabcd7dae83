using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// A ring of tyre-mark segments on the ground. <see cref="Add"/> lays a point joined to an earlier
/// one into a quad; when the ring is full the oldest segment is overwritten. One mesh for the whole
/// ring, nothing allocated after it is made.
/// </summary>
public sealed class SkidMarks : Component, IDrawSource
{
    private Segment[] _segments = [];
    private EffectMesh? _mesh;
    private int _next;
    private int _used;
    private long _serial;
    private bool _dirty = true;

    private struct Segment
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Intensity;
        public int Previous;
        public long Serial;
        public long PreviousSerial;
        public Vector3 Left;
        public Vector3 Right;
        public bool HasEdges;
    }

    /// <summary>Segments held before the oldest is overwritten.</summary>
    public int Capacity { get; set; } = 1024;

    public float Width { get; set; } = 0.3f;

    /// <summary>Marks sit this far above the ground along its normal, so they never flicker into it.</summary>
    public float GroundOffset { get; set; } = 0.02f;

    /// <summary>The mark colour; a segment's intensity (0..1) scales its alpha.</summary>
    public Material Material { get; set; } = new("Skid marks", new Color(0.09f, 0.09f, 0.1f, 0.8f), MaterialKind.Line);

    /// <summary>Segments laid and not yet overwritten.</summary>
    public int SegmentCount => _used;

    Component IDrawSource.Owner => this;

    /// <summary>
    /// Lays a mark at <paramref name="point"/> on ground facing <paramref name="normal"/>, joined to
    /// segment <paramref name="previous"/> (-1 starts a new strip); returns the new segment's index
    /// to pass as the next call's previous. An intensity of 0 or less adds nothing and returns -1,
    /// so the next mark starts a new strip.
    /// </summary>
    public int Add(Vector3 point, Vector3 normal, float intensity, int previous)
    {
        if (intensity <= 0f)
        {
            return -1;
        }
        Ensure();
        var index = _next;
        _next = (_next + 1) % _segments.Length;
        _used = Math.Min(_used + 1, _segments.Length);
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        // A previous segment is joined only while it still exists: not past the ring, not the slot being reused.
        if (previous < 0 || previous >= _segments.Length || previous == index)
        {
            previous = -1;
        }
        var previousSerial = previous >= 0 ? _segments[previous].Serial : 0;
        ref var s = ref _segments[index];
        s = new Segment { Point = point + (n * GroundOffset), Normal = n, Intensity = Math.Min(intensity, 1f), Previous = previous, Serial = ++_serial, PreviousSerial = previousSerial };
        if (previous >= 0)
        {
            ref var p = ref _segments[previous];
            var along = s.Point - p.Point;
            var side = Vector3.Cross(n, along);
            if (side.LengthSquared() > 1e-10f)
            {
                side = Vector3.Normalize(side) * (Width * 0.5f);
                s.Left = s.Point - side;
                s.Right = s.Point + side;
                s.HasEdges = true;
                if (!p.HasEdges)
                {
                    p.Left = p.Point - side;
                    p.Right = p.Point + side;
                    p.HasEdges = true;
                }
            }
            else
            {
                s.Previous = -1;
            }
        }
        _dirty = true;
        return index;
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        Ensure();
        Array.Clear(_segments);
        _used = 0;
        _next = 0;
        _dirty = true;
    }

    void IDrawSource.Prepare(RenderFrame frame)
    {
        Ensure();
        frame.Counts.SkidSegments += _used;
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        var mesh = _mesh!;
        mesh.Begin();
        for (var i = 0; i < _segments.Length; i++)
        {
            ref var s = ref _segments[i];
            if (s.Intensity <= 0f || s.Previous < 0 || !s.HasEdges)
            {
                continue;
            }
            ref var p = ref _segments[s.Previous];
            if (p.Serial != s.PreviousSerial)
            {
                // The segment it joined was overwritten since.
                continue;
            }
            mesh.Add(p.Left, s.Left, s.Right, p.Right, Tint(p.Intensity), Tint(s.Intensity));
        }
        mesh.Commit();

        static Color Tint(float intensity) => new(1f, 1f, 1f, intensity);
    }

    void IDrawSource.Collect(CameraView view, List<MeshDraw> draws)
    {
        if (_mesh is { Count: > 0 } mesh)
        {
            draws.Add(new MeshDraw(mesh.Mesh, Material, Matrix4x4.Identity, SceneObject.Layer, SceneObject, 0, false));
        }
    }

    private void Ensure()
    {
        var cap = Math.Max(2, Capacity);
        if (_segments.Length != cap)
        {
            _segments = new Segment[cap];
            _mesh = new EffectMesh(Name + " marks", cap);
            _next = 0;
            _used = 0;
        }
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Sources.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Sources.Remove(this);
}
