using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Scenes.Circuit;

/// <summary>
/// Everything around the track, placed by a generator seeded with the circuit's id so that a
/// circuit always looks the same: barriers along the verges, tyre walls and boards behind the
/// gravel, grandstands by the main straight and the slowest corners, and trees beyond. Each kind
/// is one mesh (the barriers' posts one of their own, which the window leaves out where a post
/// would come out under a pixel across).
/// </summary>
public static class CircuitScenery
{
    public const string StandsName = "Grandstands";
    public const string TreesName = "Trees";
    public const string BarriersName = "Barriers";
    public const string PostsName = "Barrier Posts";

    /// <summary>How wide an armco post is (metres).</summary>
    public const float PostWidth = 0.14f;
    public const string BoardsName = "Boards";

    private static readonly Color[] s_boardColors = [Palette.Accent, Palette.Secondary, Palette.Warning, Palette.Success, Palette.Panel];

    public static void Build(int circuitId, TrackGeometry g, float[] gravelWidth)
    {
        var random = new Random(circuitId);
        var stands = new List<(Vector2 Centre, float Radius)>();
        var standPile = new MeshPile();
        var solids = new List<(Vector3 Base, Vector3 Size, float Yaw)>();
        Grandstands(g, random, standPile, stands, solids);
        var barrierPile = new MeshPile();
        var postPile = new MeshPile();
        var boardPile = new MeshPile();
        Barriers(g, gravelWidth, random, barrierPile, postPile, boardPile);
        // Two tree meshes, each within 16-bit indices.
        MeshPile[] treePiles = [new(), new()];
        Trees(g, random, treePiles, stands);
        var standsObject = CircuitBuilder.Spawn(StandsName, null, standPile.ToMesh(StandsName), Surfaces.Painted(StandsName));
        foreach (var (basePoint, size, yaw) in solids)
        {
            CircuitBuilder.Solid(standsObject, basePoint, size, yaw);
        }

        CircuitBuilder.Spawn(BarriersName, null, barrierPile.ToMesh(BarriersName), Surfaces.Painted(BarriersName));
        // Half of the barriers' triangles, and each post under a pixel wide a few hundred metres off.
        var posts = postPile.ToMesh(PostsName);
        posts.PartSize = PostWidth;
        CircuitBuilder.Spawn(PostsName, null, posts, Surfaces.Painted(BarriersName));
        CircuitBuilder.Spawn(BoardsName, null, boardPile.ToMesh(BoardsName), Surfaces.Painted(BoardsName));
        CircuitBuilder.Spawn(TreesName, null, treePiles[0].ToMesh(TreesName), Surfaces.Painted(TreesName));
        CircuitBuilder.Spawn(TreesName + " 2", null, treePiles[1].ToMesh(TreesName + " 2"), Surfaces.Painted(TreesName));
    }

    /// <summary>The side of line 0 (along its normals) away from the pit lane at the start.</summary>
    public static float AwayFromPit(TrackGeometry g)
    {
        if (g.Pit.Length == 0)
        {
            return -1f;
        }

        var best = 0;
        for (var i = 0; i < g.Pit.Length; i++)
        {
            if (Vector2.DistanceSquared(g.Pit[i], g.Main[0]) < Vector2.DistanceSquared(g.Pit[best], g.Main[0]) && g.PitDistance[i] > 5f)
            {
                best = i;
            }
        }

        return Vector2.Dot(g.Pit[best] - g.Main[0], g.Normals[0]) > 0f ? -1f : 1f;
    }

    // Stands: one long stand facing the start line across from the pits, and one outside each of
    // the two slowest corners, wherever they keep clear of the track.
    private static void Grandstands(TrackGeometry g, Random random, MeshPile pile, List<(Vector2, float)> placed, List<(Vector3, Vector3, float)> solids)
    {
        var n = g.Main.Length;
        var side = AwayFromPit(g);
        foreach (var offset in (ReadOnlySpan<int>)[-14, 6])
        {
            var i = ((offset * n / 1000) + n) % n;
            TryStand(g, random, pile, placed, solids, i, side, 60f, 24f);
        }

        var corners = Enumerable.Range(0, n).OrderByDescending(i => MathF.Abs(g.Curvature[i])).ToList();
        var used = new List<int>();
        foreach (var i in corners)
        {
            if (used.Count >= 2)
            {
                break;
            }

            if (used.Any(u => Math.Min(Math.Abs(u - i), n - Math.Abs(u - i)) < n / 10))
            {
                continue;
            }

            var outside = g.Curvature[i] > 0f ? -1f : 1f;
            if (TryStand(g, random, pile, placed, solids, i, outside, 44f, 46f) || TryStand(g, random, pile, placed, solids, i, outside, 36f, 30f))
            {
                used.Add(i);
            }
        }
    }

    private static bool TryStand(TrackGeometry g, Random random, MeshPile pile, List<(Vector2, float)> placed, List<(Vector3, Vector3, float)> solids, int i, float side, float length, float distance)
    {
        const float depth = 11f;
        var normal = g.Normals[i] * side;
        var along = new Vector2(normal.Y, -normal.X);
        var front = g.Main[i] + (normal * distance);
        var centre = front + (normal * (depth / 2f));
        var half = length / 2f;
        foreach (var corner in (ReadOnlySpan<Vector2>)[centre + (along * half), centre - (along * half), front + (along * half), front - (along * half), centre])
        {
            if (g.ClearanceAt(corner) < distance - 4f)
            {
                return false;
            }
        }

        if (placed.Any(p => Vector2.Distance(p.Item1, centre) < p.Item2 + half))
        {
            return false;
        }

        placed.Add((centre, half));
        // In the stand's own frame: x along, z away from the track, rows rising away.
        var yaw = MathF.Atan2(normal.X, normal.Y);
        Vector3 W(float x, float y, float z)
        {
            var p = front + (along * x) + (normal * z);
            return new Vector3(p.X, y, p.Y);
        }

        const int rows = 7;
        for (var r = 0; r < rows; r++)
        {
            var z0 = 1f + (r * 1.3f);
            var y = 0.8f + (r * 0.85f);
            var baseAt = W(0f, 0f, z0 + 0.65f);
            pile.Box(baseAt, new Vector3(length, y, 1.3f), yaw, Palette.ConcreteDark, Palette.Concrete);
            // Spectators: a row of small blocks in the crowd's many colours.
            for (var x = -half + 0.6f; x < half - 0.5f; x += 0.9f)
            {
                if (random.NextDouble() < 0.18)
                {
                    continue;
                }

                var shirt = Palette.CarPaint[random.Next(Palette.CarPaint.Length)];
                var seat = W(x, y, z0 + 0.5f);
                pile.Box(seat, new Vector3(0.55f, 0.75f, 0.45f), yaw, shirt);
            }
        }

        var backZ = 1f + (rows * 1.3f);
        var top = 0.8f + (rows * 0.85f) + 3.2f;
        pile.Box(W(0f, 0f, backZ + 0.3f), new Vector3(length, top, 0.6f), yaw, Palette.Secondary, Palette.Concrete);
        for (var x = -half; x <= half + 0.01f; x += length / 4f)
        {
            pile.Box(W(x, 0f, 0.5f), new Vector3(0.3f, top, 0.3f), yaw, Palette.Concrete);
        }

        pile.Box(W(0f, top, backZ / 2f + 0.4f), new Vector3(length + 1f, 0.35f, backZ + 1.4f), yaw, Palette.Panel, Palette.PanelLight);
        pile.Box(W(0f, 0f, -0.4f), new Vector3(length, 1.2f, 0.3f), yaw, Palette.Accent);
        // Front rail to roof's back edge, ground to roof.
        solids.Add((W(0f, 0f, (backZ / 2f) + 0.3f), new Vector3(length + 1f, top + 0.35f, backZ + 1.8f), yaw));
        return true;
    }

    // Armco on both sides where the verge is plain, tyre walls and boards behind the gravel,
    // nothing where another piece of track or the pit lane comes close.
    private static void Barriers(TrackGeometry g, float[] gravelWidth, Random random, MeshPile pile, MeshPile posts, MeshPile boards)
    {
        var n = g.Main.Length;
        var step = Math.Max(1, n / 500);
        RailRun[] rails = [new(), new()];
        for (var i = 0; i < n; i += step)
        {
            var j = (i + step) % n;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var rail = rails[side < 0f ? 0 : 1];
                var outsideI = g.Curvature[i] > 0f ? -1f : 1f;
                var gravel = outsideI == side ? gravelWidth[i] : 0f;
                var offset = TrackGeometry.RoadHalfWidth + 7f + gravel;
                var a = g.Main[i] + (g.Normals[i] * side * offset);
                var gravelJ = outsideI == side ? gravelWidth[j] : 0f;
                var b = g.Main[j] + (g.Normals[j] * side * (TrackGeometry.RoadHalfWidth + 7f + gravelJ));
                var mid = (a + b) / 2f;
                if (g.ClearanceAt(mid) < offset - 1.5f || NearPit(g, mid, 10f))
                {
                    rail.Flush();
                    continue;
                }

                var along = b - a;
                var length = along.Length();
                if (length < 0.2f)
                {
                    rail.Flush();
                    continue;
                }

                var yaw = MathF.Atan2(along.X, along.Y);
                if (gravel > 4f)
                {
                    rail.Flush();
                    // A tyre wall: stacks in black with a white band every few.
                    var white = (i / step) % 4 == 0;
                    pile.Box(new Vector3(mid.X, 0f, mid.Y), new Vector3(1.2f, 1.2f, length + 0.1f), yaw, white ? Palette.KerbWhite : Palette.TyreWall, Palette.TyreWall);
                    if ((i / step) % 3 == 0)
                    {
                        var back = mid + (g.Normals[i] * side * 2.4f);
                        var colour = s_boardColors[random.Next(s_boardColors.Length)];
                        boards.Box(new Vector3(back.X, 0.2f, back.Y), new Vector3(0.2f, 1.6f, length * 3f), yaw, colour, Palette.KerbWhite);
                        boards.Box(new Vector3(back.X, 0.2f, back.Y) - (new Vector3(g.Normals[i].X, 0f, g.Normals[i].Y) * side * 0.12f), new Vector3(0.05f, 0.4f, length * 2.2f), yaw, Palette.KerbWhite);
                    }
                }
                else
                {
                    rail.Add(a, b);
                    posts.Box(new Vector3(mid.X, 0f, mid.Y), new Vector3(PostWidth, 0.4f, PostWidth), yaw, Palette.ConcreteDark);
                }
            }
        }

        foreach (var rail in rails)
        {
            rail.Flush();
            foreach (var (a, b) in rail.Laid)
            {
                var mid = (a + b) / 2f;
                var along = b - a;
                pile.Box(new Vector3(mid.X, 0.35f, mid.Y), new Vector3(0.12f, 0.5f, along.Length() + 0.05f), MathF.Atan2(along.X, along.Y), Palette.Armco, Palette.KerbWhite);
            }
        }
    }

    /// <summary>How far (metres) a joint between armco segments may lie off the straight rail laid over them.</summary>
    public const float RailTolerance = 0.002f;

    /// <summary>The longest armco rail laid in one piece (metres), so the window still leaves out the parts out of view.</summary>
    public const float LongestRail = 60f;

    /// <summary>
    /// The armco rail along one side: segments that follow on from one another in a straight line
    /// are laid as one long rail (<see cref="Laid"/>, from end to end; each is drawn 2.5 cm longer
    /// at both ends, as the short ones overlapped), which looks the same with a tenth of the
    /// triangles along a straight. A joint off the line by more than <see cref="RailTolerance"/>,
    /// a gap, or a rail grown past <see cref="LongestRail"/> starts a new one.
    /// </summary>
    internal sealed class RailRun
    {
        private readonly List<Vector2> m_joints = [];

        /// <summary>The rails laid so far, each from its first segment's start to its last one's end.</summary>
        public List<(Vector2 A, Vector2 B)> Laid { get; } = [];

        public void Add(Vector2 a, Vector2 b)
        {
            if (m_joints.Count > 0 && !(Vector2.Distance(m_joints[^1], a) <= RailTolerance && Continues(b)))
            {
                Flush();
            }
            if (m_joints.Count == 0)
            {
                m_joints.Add(a);
            }
            m_joints.Add(b);
        }

        // Whether every joint so far lies on the straight from the first to b, within the tolerance,
        // each one further along it than the one before (b too), and b is near enough.
        private bool Continues(Vector2 b)
        {
            var start = m_joints[0];
            var line = b - start;
            var length = line.Length();
            if (length > LongestRail || length < 1e-3f)
            {
                return false;
            }
            var across = new Vector2(-line.Y, line.X) / length;
            for (var k = 1; k <= m_joints.Count; k++)
            {
                var joint = k < m_joints.Count ? m_joints[k] : b;
                if (MathF.Abs(Vector2.Dot(joint - start, across)) > RailTolerance || Vector2.Dot(joint - m_joints[k - 1], line) <= 0f)
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>Lays the rail being gathered, if any: what comes next starts a new one.</summary>
        public void Flush()
        {
            if (m_joints.Count >= 2)
            {
                Laid.Add((m_joints[0], m_joints[^1]));
            }
            m_joints.Clear();
        }
    }

    private static bool NearPit(TrackGeometry g, Vector2 p, float distance)
    {
        for (var i = 0; i < g.Pit.Length; i++)
        {
            if (g.PitDistance[i] > 3f && Vector2.Distance(g.Pit[i], p) < distance + TrackGeometry.PitHalfWidth + 14f)
            {
                return true;
            }
        }

        return false;
    }

    // Trees in loose clumps, never nearer than 30 m to any track or within a stand's ground.
    private static void Trees(TrackGeometry g, Random random, MeshPile[] piles, List<(Vector2 Centre, float Radius)> stands)
    {
        var min = g.Min - new Vector2(260f);
        var max = g.Max + new Vector2(260f);
        var area = (max.X - min.X) * (max.Y - min.Y);
        var clumps = (int)Math.Clamp(area / 9000f, 60f, 220f);
        for (var c = 0; c < clumps; c++)
        {
            var centre = new Vector2(min.X + ((float)random.NextDouble() * (max.X - min.X)), min.Y + ((float)random.NextDouble() * (max.Y - min.Y)));
            var count = 3 + random.Next(6);
            var pile = piles[c % piles.Length];
            for (var t = 0; t < count; t++)
            {
                var p = centre + new Vector2(((float)random.NextDouble() - 0.5f) * 36f, ((float)random.NextDouble() - 0.5f) * 36f);
                if (g.ClearanceAt(p) < 32f || stands.Any(s => Vector2.Distance(s.Centre, p) < s.Radius + 14f) || NearPit(g, p, 30f))
                {
                    continue;
                }

                var height = 7f + ((float)random.NextDouble() * 7f);
                var leaf = random.NextDouble() < 0.5 ? Palette.Foliage : Palette.FoliageDark;
                var at = new Vector3(p.X, 0f, p.Y);
                pile.Cone(at, 0.35f, 0.3f, height * 0.35f, 5, Palette.Bark, Palette.Bark);
                if (random.NextDouble() < 0.55)
                {
                    // A pine: two stacked cones.
                    pile.Cone(at + (Vector3.UnitY * height * 0.25f), height * 0.3f, 0f, height * 0.55f, 7, leaf, leaf * new Color(1.15f, 1.15f, 1.1f));
                    pile.Cone(at + (Vector3.UnitY * height * 0.55f), height * 0.22f, 0f, height * 0.45f, 7, leaf, leaf * new Color(1.2f, 1.2f, 1.1f));
                }
                else
                {
                    // A broad tree: a faceted crown.
                    var r = height * 0.32f;
                    var crownBase = at + (Vector3.UnitY * height * 0.3f);
                    pile.Cone(crownBase, r * 0.6f, r, r * 0.8f, 7, leaf * new Color(0.85f, 0.85f, 0.85f), leaf);
                    pile.Cone(crownBase + (Vector3.UnitY * r * 0.8f), r, 0f, r * 1.1f, 7, leaf, leaf * new Color(1.2f, 1.2f, 1.1f));
                }
            }
        }
    }
}
