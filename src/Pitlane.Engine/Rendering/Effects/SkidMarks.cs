using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// A ring of tyre-mark segments on the ground. <see cref="Add"/> lays a point joined to an earlier
/// one into a quad; when the ring is full the oldest segment is overwritten. One mesh for the whole
/// ring, nothing allocated after it is made. Each quad is written once, when it is laid, and a
/// quad that goes takes the last one into its place, so a frame sends the renderer only the few
/// quads it changed: rewritten whole, the ring was most of a race frame's effect uploads.
/// </summary>
public sealed class SkidMarks : Component, IDrawSource
{
    /// <summary>Changed quads this far apart or nearer are sent as one range.</summary>
    private const int JoinGap = 8;

    /// <summary>More separate changed ranges than this in a frame are sent as the one range around them.</summary>
    private const int MaxRanges = 8;

    private Segment[] _segments = [];
    private EffectMesh? _mesh;
    private int _next;
    private int _used;
    private long _serial;
    private bool _dirty = true;
    private bool _wholeDirty = true;

    // The quad each segment draws (-1 for none) and the segment each quad belongs to.
    private int[] _quadOf = [];
    private int[] _ownerOf = [];
    private bool[] _quadDirty = [];
    private int _dirtyFirst = int.MaxValue;
    private int _dirtyLast = -1;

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
        Overwriting(index);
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
        if (s.Previous >= 0 && s.HasEdges)
        {
            ref var p = ref _segments[s.Previous];
            var quad = _mesh!.Count;
            _mesh.SetCount(quad + 1);
            _mesh.Set(quad, p.Left, s.Left, s.Right, p.Right, Tint(p.Intensity), Tint(s.Intensity));
            _quadOf[index] = quad;
            _ownerOf[quad] = index;
            Dirty(quad);
        }
        _dirty = true;
        return index;

        static Color Tint(float intensity) => new(1f, 1f, 1f, intensity);
    }

    /// <summary>The slot's segment is about to be overwritten: its quad goes, and so do the quads of the segments joined to it.</summary>
    private void Overwriting(int slot)
    {
        var old = _segments[slot].Serial;
        if (old == 0)
        {
            return;
        }
        RemoveQuad(slot);
        // Downward, so the quad moved into a freed place has been looked at already.
        for (var q = _mesh!.Count - 1; q >= 0; q--)
        {
            var owner = _ownerOf[q];
            if (_segments[owner].Previous == slot && _segments[owner].PreviousSerial == old)
            {
                RemoveQuad(owner);
            }
        }
    }

    private void RemoveQuad(int slot)
    {
        var quad = _quadOf[slot];
        if (quad < 0)
        {
            return;
        }
        _quadOf[slot] = -1;
        var last = _mesh!.Count - 1;
        if (quad != last)
        {
            _mesh.Move(last, quad);
            var moved = _ownerOf[last];
            _ownerOf[quad] = moved;
            _quadOf[moved] = quad;
            Dirty(quad);
        }
        _mesh.SetCount(last);
    }

    private void Dirty(int quad)
    {
        _quadDirty[quad] = true;
        _dirtyFirst = Math.Min(_dirtyFirst, quad);
        _dirtyLast = Math.Max(_dirtyLast, quad);
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        Ensure();
        Array.Clear(_segments);
        Array.Fill(_quadOf, -1);
        _mesh!.SetCount(0);
        _used = 0;
        _next = 0;
        _dirty = true;
        _wholeDirty = true;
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
        if (_wholeDirty)
        {
            mesh.Commit();
        }
        else
        {
            CommitChanged(mesh);
        }
        _wholeDirty = false;
        if (_dirtyLast >= 0)
        {
            Array.Clear(_quadDirty, _dirtyFirst, _dirtyLast - _dirtyFirst + 1);
        }
        _dirtyFirst = int.MaxValue;
        _dirtyLast = -1;
    }

    /// <summary>Hands the renderer the runs of quads changed since the last frame (near runs as one).</summary>
    private void CommitChanged(EffectMesh mesh)
    {
        var last = Math.Min(_dirtyLast, mesh.Count - 1);
        var ranges = 0;
        for (var q = NextDirty(_dirtyFirst, last); q <= last; q = NextDirty(RunEnd(q, last) + 1, last))
        {
            ranges++;
        }
        if (ranges == 0)
        {
            // Quads went from the end only: fewer drawn, nothing to send.
            mesh.Commit(0, 0);
        }
        else if (ranges > MaxRanges)
        {
            mesh.Commit(_dirtyFirst, last - _dirtyFirst + 1);
        }
        else
        {
            for (var q = NextDirty(_dirtyFirst, last); q <= last; q = NextDirty(RunEnd(q, last) + 1, last))
            {
                mesh.Commit(q, RunEnd(q, last) - q + 1);
            }
        }
    }

    /// <summary>The first changed quad from <paramref name="q"/> on, or past <paramref name="last"/> for none.</summary>
    private int NextDirty(int q, int last)
    {
        while (q <= last && !_quadDirty[q])
        {
            q++;
        }
        return q;
    }

    /// <summary>The last changed quad of the run starting at changed quad <paramref name="q"/>, gaps up to <see cref="JoinGap"/> bridged.</summary>
    private int RunEnd(int q, int last)
    {
        var end = q;
        for (var r = q + 1; r <= last && r - end <= JoinGap; r++)
        {
            if (_quadDirty[r])
            {
                end = r;
            }
        }
        return end;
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
            _quadOf = new int[cap];
            Array.Fill(_quadOf, -1);
            _ownerOf = new int[cap];
            _quadDirty = new bool[cap];
            _dirtyFirst = int.MaxValue;
            _dirtyLast = -1;
            _wholeDirty = true;
            _next = 0;
            _used = 0;
        }
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Sources.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Sources.Remove(this);
}
