using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>
/// Takes out of a frame's UI picture the pixels that would be blended for nothing, keeping what
/// shows the same. A software renderer blends every pixel of every triangle it is given, and
/// interfaces lay translucent rows on translucent panels over the scene. The work is done on plain
/// rectangles (one colour over identical white texels, such as a panel's middle and edges, or no
/// picture at all):
/// <list type="bullet">
/// <item>a translucent plain rectangle lying wholly on one plain rectangle, with nothing drawn
/// between them there, takes the two colours blended into one, and the one below leaves that place
/// out: one blend instead of two;</item>
/// <item>under an opaque plain rectangle, plain rectangles leave the covered place out and anything
/// lying wholly under it is not drawn.</item>
/// </list>
/// What is left of a rectangle is cut into rectangles around the places left out. Kept by its UI
/// system between frames, so a still interface allocates nothing.
/// </summary>
internal sealed class UiOverdraw
{
    /// <summary>Places smaller than this (window pixels) are not worth the triangles that cut them out.</summary>
    internal const float MinimumArea = 256f;

    private struct Item
    {
        public UiDrawCommand Command;

        /// <summary>First vertex of a rectangle, or of another run of triangles; the glyph's index in a run of characters.</summary>
        public int Start;

        /// <summary>Vertices of a run that is not a rectangle.</summary>
        public int Count;

        /// <summary>Where it may draw, window pixels y up, inside its clip.</summary>
        public Rect Bounds;

        public bool IsQuad;

        public bool Plain;

        /// <summary>Every texel it reads is opaque (a plain rectangle is): at full alpha it hides what lies under it.</summary>
        public bool Solid;

        public Color Color;

        public bool Recoloured;

        public bool Removed;

        /// <summary>Index of its list of places left out in the pool, or -1.</summary>
        public int Holes;
    }

    private Item[] _items = new Item[256];

    // The items' bounds apart, for the scans over everything drawn before; empty once an item goes.
    private Rect[] _live = new Rect[256];
    private int _count;
    private readonly List<List<Rect>> _holePool = [];
    private int _holesUsed;
    private readonly List<Rect> _pieces = [];
    private readonly List<int> _under = [];
    private readonly List<Rect> _next = [];
    private readonly List<UiVertex> _vertices = [];
    private readonly List<UiGlyph> _glyphs = [];
    private readonly TexelRegions _texels = new();

    /// <summary>Reduces the list in place; what it draws stays the same to within a step of rounding.</summary>
    public void Reduce(UiDrawList list)
    {
        _count = 0;
        _holesUsed = 0;
        foreach (var command in list.Commands)
        {
            Collect(command);
        }
        var changed = false;
        for (var n = 0; n < _count; n++)
        {
            ref var item = ref _items[n];
            if (!item.IsQuad || !item.Solid || item.Removed || Area(item.Bounds) < MinimumArea)
            {
                continue;
            }
            if (item.Plain && !IsOpaque(item.Color) && MixIntoBelow(n))
            {
                changed = true;
            }
            if (IsOpaque(item.Color))
            {
                changed |= Cover(n);
            }
        }
        if (changed)
        {
            Rebuild(list);
        }
        list.Covers.Clear();
        _opaque.Clear();
        for (var n = 0; n < _count; n++)
        {
            ref var item = ref _items[n];
            if (item.IsQuad && item.Solid && !item.Removed && IsOpaque(item.Color))
            {
                _opaque.Add(item.Bounds);
            }
        }
        JoinTouching(_opaque);
        foreach (var rect in _opaque)
        {
            if (Area(rect) >= CoverArea)
            {
                list.Covers.Add(rect);
            }
        }
    }

    /// <summary>Opaque rectangles at least this large (window pixels) are handed on as covers of the scene.</summary>
    internal const float CoverArea = 48f * 48f;

    private readonly List<Rect> _opaque = [];

    // A sliced panel paints its middle and edges as rectangles of their own: two that share a
    // whole side are one rectangle, and a panel's middle column one cover rather than three thin ones.
    private static void JoinTouching(List<Rect> rects)
    {
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                var column = a.XMin == b.XMin && a.XMax == b.XMax && (a.YMax == b.YMin || b.YMax == a.YMin);
                var row = a.YMin == b.YMin && a.YMax == b.YMax && (a.XMax == b.XMin || b.XMax == a.XMin);
                if (!column && !row)
                {
                    continue;
                }
                rects[i] = Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
                rects[j] = rects[^1];
                rects.RemoveAt(rects.Count - 1);
                // The larger rectangle may now share a side with one already passed.
                j = i;
            }
        }
    }

    private void Collect(UiDrawCommand command)
    {
        var clip = command.Clip;
        var shaped = command.Shape is not null;
        if (command.Kind == UiDrawKind.Glyphs)
        {
            for (var i = 0; i < command.Glyphs.Count; i++)
            {
                var glyph = command.Glyphs[i];
                var s = glyph.PixelSize;
                // Wider than any character of the face, and a pixel more for rounding to whole pixels.
                var box = new Rect(glyph.BaselineLeft.X - (0.3f * s) - 1f, glyph.BaselineLeft.Y - (0.45f * s) - 1f, (1.6f * s) + 2f, (1.6f * s) + 2f);
                Add(new Item { Command = command, Start = i, Bounds = Clipped(box, clip), Holes = -1 });
            }
            return;
        }
        var v = command.Vertices;
        var quads = command.Quads;
        var q = 0;
        var at = 0;
        while (at < v.Count)
        {
            if (q < quads.Count && quads[q] == at && at + 6 <= v.Count)
            {
                q++;
                if (!shaped && AxisAligned(v, at) is { } rect)
                {
                    var same = v[at].Color == v[at + 1].Color && v[at].Color == v[at + 2].Color && v[at].Color == v[at + 4].Color;
                    // Small rectangles are not worth reading the texels of: they stay as they are.
                    var texels = same && Area(rect) >= MinimumArea / 4f ? _texels.Of(command, v, at) : TexelRegion.Mixed;
                    Add(new Item
                    {
                        Command = command,
                        Start = at,
                        Count = 6,
                        Bounds = Clipped(rect, clip),
                        IsQuad = true,
                        Plain = texels == TexelRegion.White,
                        Solid = texels != TexelRegion.Mixed,
                        Color = v[at].Color,
                        Holes = -1,
                    });
                }
                else
                {
                    Add(new Item { Command = command, Start = at, Count = 6, Bounds = Clipped(BoundsOf(v, at, 6), clip), IsQuad = !shaped, Holes = -1 });
                }
                at += 6;
                continue;
            }
            // Triangles that are not a rectangle (a radial fill, a fan): one item up to the next rectangle.
            var end = q < quads.Count ? Math.Min(quads[q], v.Count) : v.Count;
            if (end <= at)
            {
                // A rectangle noted at a place already passed: the rest is read as plain triangles.
                end = v.Count;
                q = quads.Count;
            }
            Add(new Item { Command = command, Start = at, Count = end - at, Bounds = Clipped(BoundsOf(v, at, end - at), clip), Holes = -1 });
            at = end;
        }
    }

    private void Add(Item item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _live, _count * 2);
        }
        _live[_count] = item.Bounds;
        _items[_count++] = item;
    }

    // A translucent plain rectangle lying wholly on plain rectangles of one colour (a panel's
    // middle and edge), with nothing else drawn on that place since, takes their colour blended
    // under its own, and they leave its place out.
    private bool MixIntoBelow(int n)
    {
        ref var top = ref _items[n];
        var area = Area(top.Bounds);
        var covered = 0f;
        _under.Clear();
        for (var j = n - 1; j >= 0 && covered < area * 0.9999f; j--)
        {
            if (!_live[j].Overlaps(top.Bounds))
            {
                continue;
            }
            ref var below = ref _items[j];
            if (!below.IsQuad || !below.Plain || HoleOverlaps(below.Holes, top.Bounds) || (_under.Count > 0 && below.Color != _items[_under[0]].Color))
            {
                return false;
            }
            foreach (var other in _under)
            {
                if (_items[other].Bounds.Overlaps(below.Bounds))
                {
                    return false;
                }
            }
            _under.Add(j);
            covered += Area(Intersect(below.Bounds, top.Bounds));
        }
        if (_under.Count == 0 || covered < area * 0.9999f)
        {
            return false;
        }
        top.Color = Color.Over(top.Color, _items[_under[0]].Color);
        top.Recoloured = true;
        foreach (var j in _under)
        {
            AddHole(j, Intersect(_items[j].Bounds, top.Bounds));
        }
        return true;
    }

    // Everything under an opaque rectangle of opaque texels is hidden by it: plain rectangles leave
    // that place out, anything wholly inside it goes.
    private bool Cover(int n)
    {
        var cover = _items[n].Bounds;
        var changed = false;
        var live = _live;
        for (var j = 0; j < n; j++)
        {
            ref var bounds = ref live[j];
            if (!(bounds.XMax > cover.X && bounds.X < cover.XMax && bounds.YMax > cover.Y && bounds.Y < cover.YMax))
            {
                continue;
            }
            ref var below = ref _items[j];
            if (Contains(cover, below.Bounds))
            {
                below.Removed = true;
                bounds = default;
                changed = true;
            }
            else if (below.IsQuad && below.Plain && Area(Intersect(below.Bounds, cover)) >= MinimumArea)
            {
                AddHole(j, Intersect(below.Bounds, cover));
                changed = true;
            }
        }
        return changed;
    }

    private void AddHole(int j, Rect hole)
    {
        ref var item = ref _items[j];
        if (item.Holes < 0)
        {
            if (_holesUsed == _holePool.Count)
            {
                _holePool.Add([]);
            }
            item.Holes = _holesUsed++;
            _holePool[item.Holes].Clear();
        }
        _holePool[item.Holes].Add(hole);
    }

    private bool HoleOverlaps(int holes, Rect rect)
    {
        if (holes < 0)
        {
            return false;
        }
        foreach (var hole in _holePool[holes])
        {
            if (hole.Overlaps(rect))
            {
                return true;
            }
        }
        return false;
    }

    private void Rebuild(UiDrawList list)
    {
        var i = 0;
        foreach (var command in list.Commands)
        {
            var first = i;
            var touched = false;
            while (i < _count && ReferenceEquals(_items[i].Command, command))
            {
                ref var item = ref _items[i];
                touched |= item.Removed || item.Recoloured || item.Holes >= 0;
                i++;
            }
            if (!touched)
            {
                continue;
            }
            if (command.Kind == UiDrawKind.Glyphs)
            {
                _glyphs.Clear();
                for (var k = first; k < i; k++)
                {
                    if (!_items[k].Removed)
                    {
                        _glyphs.Add(command.Glyphs[_items[k].Start]);
                    }
                }
                command.Glyphs.Clear();
                command.Glyphs.AddRange(_glyphs);
                continue;
            }
            _vertices.Clear();
            var v = command.Vertices;
            command.Quads.Clear();
            for (var k = first; k < i; k++)
            {
                ref var item = ref _items[k];
                if (item.Removed)
                {
                    continue;
                }
                if (!item.IsQuad || (!item.Recoloured && item.Holes < 0))
                {
                    if (item.IsQuad)
                    {
                        command.Quads.Add(_vertices.Count);
                    }
                    for (var m = 0; m < item.Count; m++)
                    {
                        _vertices.Add(v[item.Start + m]);
                    }
                    continue;
                }
                Pieces(item);
                foreach (var piece in _pieces)
                {
                    command.Quads.Add(_vertices.Count);
                    Emit(v, item.Start, piece, item.Color);
                }
            }
            v.Clear();
            v.AddRange(_vertices);
        }
    }

    // What is left of a rectangle once its places left out are taken away, as rectangles.
    private void Pieces(in Item item)
    {
        _pieces.Clear();
        _pieces.Add(item.Bounds);
        if (item.Holes < 0)
        {
            return;
        }
        foreach (var hole in _holePool[item.Holes])
        {
            _next.Clear();
            foreach (var p in _pieces)
            {
                if (!p.Overlaps(hole))
                {
                    _next.Add(p);
                    continue;
                }
                var h = Intersect(p, hole);
                if (h.YMin > p.YMin)
                {
                    _next.Add(new Rect(p.X, p.Y, p.Width, h.YMin - p.YMin));
                }
                if (h.YMax < p.YMax)
                {
                    _next.Add(new Rect(p.X, h.YMax, p.Width, p.YMax - h.YMax));
                }
                if (h.XMin > p.XMin)
                {
                    _next.Add(new Rect(p.X, h.Y, h.XMin - p.XMin, h.Height));
                }
                if (h.XMax < p.XMax)
                {
                    _next.Add(new Rect(h.XMax, h.Y, p.XMax - h.XMax, h.Height));
                }
            }
            _pieces.Clear();
            _pieces.AddRange(_next);
        }
    }

    // A piece of a rectangle, its texture coordinates where the whole rectangle had them.
    private void Emit(List<UiVertex> v, int start, Rect piece, Color color)
    {
        var bl = v[start];
        var tr = v[start + 1];
        var w = tr.Position.X - bl.Position.X;
        var h = tr.Position.Y - bl.Position.Y;
        Vector2 Uv(float x, float y) => new(
            bl.Uv.X + ((tr.Uv.X - bl.Uv.X) * (w == 0f ? 0f : (x - bl.Position.X) / w)),
            bl.Uv.Y + ((tr.Uv.Y - bl.Uv.Y) * (h == 0f ? 0f : (y - bl.Position.Y) / h)));
        var pbl = new UiVertex(new Vector2(piece.XMin, piece.YMin), Uv(piece.XMin, piece.YMin), color);
        var ptr = new UiVertex(new Vector2(piece.XMax, piece.YMax), Uv(piece.XMax, piece.YMax), color);
        _vertices.Add(pbl);
        _vertices.Add(ptr);
        _vertices.Add(new UiVertex(new Vector2(piece.XMin, piece.YMax), Uv(piece.XMin, piece.YMax), color));
        _vertices.Add(pbl);
        _vertices.Add(new UiVertex(new Vector2(piece.XMax, piece.YMin), Uv(piece.XMax, piece.YMin), color));
        _vertices.Add(ptr);
    }

    /// <summary>The rectangle a quad of <see cref="UiDrawContext.Quad"/> covers when it is not turned, else null.</summary>
    private static Rect? AxisAligned(List<UiVertex> v, int start)
    {
        var bl = v[start].Position;
        var tr = v[start + 1].Position;
        var tl = v[start + 2].Position;
        var br = v[start + 4].Position;
        if (bl.X != tl.X || br.X != tr.X || bl.Y != br.Y || tl.Y != tr.Y || v[start + 3].Position != bl || v[start + 5].Position != tr || tr.X <= bl.X || tr.Y <= bl.Y)
        {
            return null;
        }
        return Rect.FromMinMax(bl, tr);
    }

    private static Rect BoundsOf(List<UiVertex> v, int start, int count)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = start; i < start + count; i++)
        {
            min = Vector2.Min(min, v[i].Position);
            max = Vector2.Max(max, v[i].Position);
        }
        return count == 0 ? default : Rect.FromMinMax(min, max);
    }

    private static Rect Clipped(Rect rect, Rect? clip) => clip is { } c ? Intersect(rect, c) : rect;

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;

    private static float Area(Rect r) => r.Width * r.Height;

    /// <summary>Whether the renderer draws this colour at full alpha.</summary>
    internal static bool IsOpaque(Color c) => c.ToBytes().A == 255;
}
