using System.Numerics;

namespace Pitlane.Engine.Rendering.Effects;

/// <summary>
/// A ring of tyre-mark segments on the ground. <see cref="Add"/> lays a point joined to an earlier
/// one into a quad; when the ring is full the oldest segment is overwritten. Each quad is written
/// once, when it is laid, and a quad that goes takes the last one of its mesh into its place, so a
/// frame sends the renderer only the few quads it changed: rewritten whole, the ring was most of a
/// race frame's effect uploads. The quads are kept in one mesh per square of ground, each drawn
/// only for a camera that may see it: marks lie all round a circuit, and a software renderer works
/// through every corner sent, seen or not.
/// </summary>
public sealed class SkidMarks : Component, IDrawSource
{
    /// <summary>Changed quads this far apart or nearer are sent as one range.</summary>
    private const int JoinGap = 8;

    /// <summary>More separate changed ranges than this in a frame are sent as the one range around them.</summary>
    private const int MaxRanges = 8;

    /// <summary>The side of a square of ground whose marks share a mesh (metres).</summary>
    public const float CellSize = 150f;

    private Segment[] _segments = [];
    private int _next;
    private int _used;
    private long _serial;
    private bool _dirty = true;

    // The quad each segment draws (-1 for none) and the cell that quad lies in.
    private int[] _quadOf = [];
    private int[] _cellOf = [];
    private readonly List<Cell> _cells = [];
    private readonly Dictionary<(int X, int Z), int> _cellAt = [];

    /// <summary>The marks of one square of ground: their mesh, which segment each quad belongs to, what changed, and where they lie.</summary>
    private sealed class Cell(string name, int capacity)
    {
        public readonly EffectMesh Mesh = new(name, capacity);
        public readonly int[] OwnerOf = new int[capacity];
        public readonly bool[] QuadDirty = new bool[capacity];
        public int DirtyFirst = int.MaxValue;
        public int DirtyLast = -1;
        public bool Dirty;
        public bool WholeDirty = true;

        // Grown by every quad laid since the cell was last empty: never smaller than the marks.
        public Vector3 Min = new(float.PositiveInfinity);
        public Vector3 Max = new(float.NegativeInfinity);

        public void Grow(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Min = Vector3.Min(Vector3.Min(Min, a), Vector3.Min(Vector3.Min(b, c), d));
            Max = Vector3.Max(Vector3.Max(Max, a), Vector3.Max(Vector3.Max(b, c), d));
        }

        public void MarkDirty(int quad)
        {
            QuadDirty[quad] = true;
            DirtyFirst = Math.Min(DirtyFirst, quad);
            DirtyLast = Math.Max(DirtyLast, quad);
            Dirty = true;
        }
    }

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

    /// <summary>
    /// How far (metres) a mark may lie off the straight line from two marks back to the new one
    /// for its quad to be taken into the new one's; 0 (the default) gives every segment its own
    /// quad. A car lays a mark every step, a fraction of a metre apart on a straight, and a
    /// software renderer sets up every small triangle it is sent: a few millimetres off a line,
    /// with the mark's shade a fraction of a step off its even change along the line, the joined
    /// quad shows the same. Joined quads stay under <see cref="MaxJoinedLength"/>.
    /// </summary>
    public float JoinTolerance { get; set; }

    /// <summary>The longest a quad grows by joining (metres): a long quad would lose its marks all at once when the ring reaches it.</summary>
    public float MaxJoinedLength { get; set; } = 3f;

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
        if (s.Previous >= 0 && s.HasEdges && TryJoin(index))
        {
            _dirty = true;
            return index;
        }
        if (s.Previous >= 0 && s.HasEdges)
        {
            ref var p = ref _segments[s.Previous];
            var c = CellFor(s.Point);
            var cell = _cells[c];
            var quad = cell.Mesh.Count;
            cell.Mesh.SetCount(quad + 1);
            cell.Mesh.Set(quad, p.Left, s.Left, s.Right, p.Right, Tint(p.Intensity), Tint(s.Intensity));
            cell.Grow(p.Left, s.Left, s.Right, p.Right);
            _quadOf[index] = quad;
            _cellOf[index] = c;
            cell.OwnerOf[quad] = index;
            cell.MarkDirty(quad);
        }
        _dirty = true;
        return index;
    }

    private static Color Tint(float intensity) => new(1f, 1f, 1f, intensity);

    /// <summary>
    /// Takes the quad that ends at the new segment's previous one (from the mark before that) into
    /// a quad from that mark to the new one, when the previous mark lies on the line between them
    /// within <see cref="JoinTolerance"/>, its shade on the even change between theirs, all on the
    /// same ground: the new segment then owns the quad and joins the mark two back, and the
    /// previous one, joined by nothing, holds no quad.
    /// </summary>
    private bool TryJoin(int index)
    {
        ref var s = ref _segments[index];
        var middle = s.Previous;
        if (JoinTolerance <= 0f || _quadOf[middle] < 0)
        {
            return false;
        }
        ref var p = ref _segments[middle];
        var start = p.Previous;
        if (start < 0 || start == index || _segments[start].Serial != p.PreviousSerial || !_segments[start].HasEdges)
        {
            return false;
        }
        ref var a = ref _segments[start];
        var span = s.Point - a.Point;
        var length = span.Length();
        if (length <= 1e-4f || length > MaxJoinedLength || Vector3.Dot(a.Normal, p.Normal) < NormalJoin || Vector3.Dot(p.Normal, s.Normal) < NormalJoin)
        {
            return false;
        }
        var along = span / length;
        var t = Vector3.Dot(p.Point - a.Point, along) / length;
        var off = p.Point - (a.Point + (span * t));
        var shade = a.Intensity + ((s.Intensity - a.Intensity) * t);
        if (t <= 0f || t >= 1f || off.Length() > JoinTolerance || MathF.Abs(shade - p.Intensity) > ShadeJoin)
        {
            return false;
        }
        // The new end's edges square to the joined line, as a quad laid from the mark two back would have them.
        var side = Vector3.Cross(s.Normal, span);
        if (side.LengthSquared() <= 1e-10f)
        {
            return false;
        }
        side = Vector3.Normalize(side) * (Width * 0.5f);
        s.Left = s.Point - side;
        s.Right = s.Point + side;
        var quad = _quadOf[middle];
        var cell = _cells[_cellOf[middle]];
        cell.Mesh.Set(quad, a.Left, s.Left, s.Right, a.Right, Tint(a.Intensity), Tint(s.Intensity));
        cell.Grow(a.Left, s.Left, s.Right, a.Right);
        cell.MarkDirty(quad);
        _quadOf[middle] = -1;
        _quadOf[index] = quad;
        _cellOf[index] = _cellOf[middle];
        cell.OwnerOf[quad] = index;
        s.Previous = start;
        s.PreviousSerial = a.Serial;
        return true;
    }

    // Marks on ground that turns by more than about a degree are not joined.
    private const float NormalJoin = 0.99985f;

    // A fraction of one step of an 8-bit alpha: the joined quad's shade differs by less than that where the middle mark was.
    private const float ShadeJoin = 0.25f / 255f;

    /// <summary>The cell holding the ground square of <paramref name="point"/>, made the first time marks fall there.</summary>
    private int CellFor(Vector3 point)
    {
        var key = ((int)MathF.Floor(point.X / CellSize), (int)MathF.Floor(point.Z / CellSize));
        if (_cellAt.TryGetValue(key, out var c))
        {
            return c;
        }
        // A square whose marks have all gone gives up its cell, so cells never outnumber the squares marked now.
        c = -1;
        foreach (var (square, free) in _cellAt)
        {
            if (_cells[free].Mesh.Count == 0)
            {
                _cellAt.Remove(square);
                c = free;
                break;
            }
        }
        if (c < 0)
        {
            // Room for the whole ring: every live mark may lie in one square (a long braking zone, a test pad).
            c = _cells.Count;
            _cells.Add(new Cell(Name + " marks", _segments.Length));
        }
        _cellAt[key] = c;
        return c;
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
        foreach (var cell in _cells)
        {
            // Downward, so the quad moved into a freed place has been looked at already.
            for (var q = cell.Mesh.Count - 1; q >= 0; q--)
            {
                var owner = cell.OwnerOf[q];
                if (_segments[owner].Previous == slot && _segments[owner].PreviousSerial == old)
                {
                    RemoveQuad(owner);
                }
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
        var cell = _cells[_cellOf[slot]];
        var last = cell.Mesh.Count - 1;
        if (quad != last)
        {
            cell.Mesh.Move(last, quad);
            var moved = cell.OwnerOf[last];
            cell.OwnerOf[quad] = moved;
            _quadOf[moved] = quad;
            cell.MarkDirty(quad);
        }
        cell.Mesh.SetCount(last);
        cell.Dirty = true;
        if (last == 0)
        {
            cell.Min = new Vector3(float.PositiveInfinity);
            cell.Max = new Vector3(float.NegativeInfinity);
        }
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        Ensure();
        Array.Clear(_segments);
        Array.Fill(_quadOf, -1);
        foreach (var cell in _cells)
        {
            cell.Mesh.SetCount(0);
            cell.Min = new Vector3(float.PositiveInfinity);
            cell.Max = new Vector3(float.NegativeInfinity);
            cell.Dirty = true;
            cell.WholeDirty = true;
        }
        _used = 0;
        _next = 0;
        _dirty = true;
    }

    void IDrawSource.Prepare(RenderFrame frame)
    {
        Ensure();
        frame.Counts.SkidSegments += _used;
        foreach (var cell in _cells)
        {
            // A cell out of sight stays on the card: laid again whole when it came back into view, it would cost more than it saved.
            frame.KeptMeshes.Add(cell.Mesh.Mesh);
        }
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        foreach (var cell in _cells)
        {
            if (!cell.Dirty)
            {
                continue;
            }
            cell.Dirty = false;
            if (cell.WholeDirty)
            {
                cell.Mesh.Commit();
            }
            else
            {
                CommitChanged(cell);
            }
            cell.WholeDirty = false;
            if (cell.DirtyLast >= 0)
            {
                Array.Clear(cell.QuadDirty, cell.DirtyFirst, cell.DirtyLast - cell.DirtyFirst + 1);
            }
            cell.DirtyFirst = int.MaxValue;
            cell.DirtyLast = -1;
        }
    }

    /// <summary>Hands the renderer the runs of the cell's quads changed since the last frame (near runs as one).</summary>
    private static void CommitChanged(Cell cell)
    {
        var mesh = cell.Mesh;
        var last = Math.Min(cell.DirtyLast, mesh.Count - 1);
        var ranges = 0;
        for (var q = NextDirty(cell, cell.DirtyFirst, last); q <= last; q = NextDirty(cell, RunEnd(cell, q, last) + 1, last))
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
            mesh.Commit(cell.DirtyFirst, last - cell.DirtyFirst + 1);
        }
        else
        {
            for (var q = NextDirty(cell, cell.DirtyFirst, last); q <= last; q = NextDirty(cell, RunEnd(cell, q, last) + 1, last))
            {
                mesh.Commit(q, RunEnd(cell, q, last) - q + 1);
            }
        }
    }

    /// <summary>The first changed quad from <paramref name="q"/> on, or past <paramref name="last"/> for none.</summary>
    private static int NextDirty(Cell cell, int q, int last)
    {
        while (q <= last && !cell.QuadDirty[q])
        {
            q++;
        }
        return q;
    }

    /// <summary>The last changed quad of the run starting at changed quad <paramref name="q"/>, gaps up to <see cref="JoinGap"/> bridged.</summary>
    private static int RunEnd(Cell cell, int q, int last)
    {
        var end = q;
        for (var r = q + 1; r <= last && r - end <= JoinGap; r++)
        {
            if (cell.QuadDirty[r])
            {
                end = r;
            }
        }
        return end;
    }

    void IDrawSource.Collect(CameraView view, List<MeshDraw> draws)
    {
        foreach (var cell in _cells)
        {
            if (cell.Mesh.Count > 0 && view.MaySee((cell.Min + cell.Max) * 0.5f, Vector3.Distance(cell.Min, cell.Max) * 0.5f))
            {
                // Ranked by the corner of its marks' box farthest from the eye: a mark lies on the
                // opaque road, so whatever see-through shares its pixels and passes the depth test
                // stands nearer than it (smoke, sprays, a car's glass), and must blend over it.
                draws.Add(new MeshDraw(cell.Mesh.Mesh, Material, Matrix4x4.Identity, SceneObject.Layer, SceneObject, 0, false) { Middle = FarCorner(cell.Min, cell.Max, view.Position) });
            }
        }
    }

    /// <summary>The corner of the box <paramref name="min"/>-<paramref name="max"/> farthest from <paramref name="eye"/>.</summary>
    private static Vector3 FarCorner(Vector3 min, Vector3 max, Vector3 eye)
    {
        var middle = (min + max) * 0.5f;
        return new Vector3(eye.X >= middle.X ? min.X : max.X, eye.Y >= middle.Y ? min.Y : max.Y, eye.Z >= middle.Z ? min.Z : max.Z);
    }

    private void Ensure()
    {
        var cap = Math.Max(2, Capacity);
        if (_segments.Length != cap)
        {
            _segments = new Segment[cap];
            _quadOf = new int[cap];
            Array.Fill(_quadOf, -1);
            _cellOf = new int[cap];
            _cells.Clear();
            _cellAt.Clear();
            _next = 0;
            _used = 0;
        }
    }

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Sources.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Sources.Remove(this);
}
