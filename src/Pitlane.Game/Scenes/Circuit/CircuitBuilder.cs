using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes.Circuit;

/// <summary>What a circuit build made: the parts other code looks for.</summary>
public sealed record BuiltCircuit(
    SceneObject Terrain,
    IReadOnlyList<Material> WeatherMaterials,
    int GridBoxes,
    IReadOnlyList<GarageBehaviour> Garages,
    SceneObject? Gantry,
    Light Sun,
    TrackGeometry? Geometry);

/// <summary>
/// Builds a circuit's 3D world from its record alone: road, kerbs, verges, pit lane and garages,
/// grid, start gantry, grandstands and the scenery around, under one sun and sky. A record that
/// cannot give a track builds a flat ground and says why in the log.
/// </summary>
public static class CircuitBuilder
{
    public const string TerrainTag = "Terrain";
    public const string TerrainName = "Terrain";
    public const string GantryName = "Start Gantry";

    /// <summary>
    /// The layer of the boxes standing for the solid scenery (the gantry, the stands): they draw
    /// nothing, and the race's orbit camera keeps in front of them.
    /// </summary>
    public const int SceneryLayer = 13;
    public const string SceneryLayerName = "Scenery";
    public const string SolidName = "Solid";

    // Heights of the ground layers, apart enough to stay in order at a distance.
    public const float GravelHeight = 0.04f;
    public const float RoadHeight = 0.09f;
    public const float PaintHeight = 0.12f;

    private const float KerbWidth = 1.4f;
    private const float KerbStripe = 3f;

    /// <summary>Builds the circuit into the scene being built.</summary>
    public static BuiltCircuit Build(CircuitVO circuit)
    {
        var sun = SceneKit.Sun(new Vector3(-0.45f, -0.8f, 0.35f), Palette.SunLight, 0.95f);
        var terrainRoot = new SceneObject(TerrainName) { Tag = TerrainTag };
        var terrain = new SceneObject(TerrainName, terrainRoot.Transform);
        var materials = Surfaces.Create();
        var geometry = TrackGeometry.From(circuit, out var problem);
        if (geometry is null)
        {
            Log.Error("CircuitBuilder - the circuit " + circuit.Id + " (" + (circuit.SceneName ?? "no scene") + ") cannot be built: " + (problem ?? "no track") + ". Showing flat ground.");
            var flat = new MeshPile();
            flat.Ground(new Vector2(-500f, -500f), new Vector2(500f, -500f), new Vector2(500f, 500f), new Vector2(-500f, 500f), 0f, Palette.GrassLight);
            Spawn("Grass Light", terrain, flat.ToMesh("Grass Light"), materials.GrassLight);
            Sky.Build(Vector2.Zero, 1500f);
            return new BuiltCircuit(terrainRoot, materials.All, 0, [], null, sun, null);
        }

        var road = new MeshPile();
        var paint = new MeshPile();
        var gravel = new MeshPile();
        Road(geometry, road, paint);
        var gravelWidth = Verges(geometry, paint, gravel);
        PitLane(geometry, road, paint);
        var grid = GridBoxes(circuit, paint);
        StartLine(geometry, paint);
        Grass(geometry, terrain, materials);
        Spawn("Road", terrain, road.ToMesh("Road"), materials.Road);
        Spawn("Gravel", terrain, gravel.ToMesh("Gravel"), materials.Gravel);
        Spawn("Kerbs and Lines", null, paint.ToMesh("Kerbs and Lines"), Surfaces.Painted());

        var garages = GarageBuilder.Build(circuit, geometry);
        var gantry = Gantry(geometry);
        CircuitScenery.Build(circuit.Id, geometry, gravelWidth);
        Sky.Build(geometry.Centre, MathF.Max(1200f, Vector2.Distance(geometry.Min, geometry.Max) * 1.2f));
        return new BuiltCircuit(terrainRoot, materials.All, grid, garages, gantry, sun, geometry);
    }

    /// <summary>A mesh object with its material under a parent (or at the top of the scene).</summary>
    public static SceneObject Spawn(string name, SceneObject? parent, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent?.Transform);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = material;
        return obj;
    }

    /// <summary>
    /// A box under <paramref name="parent"/> that the orbit camera does not go into or behind,
    /// standing on <paramref name="basePoint"/> and turned by <paramref name="yaw"/> as
    /// <see cref="MeshPile.Box(Vector3, Vector3, float, Color, bool)"/> turns its boxes.
    /// </summary>
    public static void Solid(SceneObject parent, Vector3 basePoint, Vector3 size, float yaw)
    {
        Layers.SetName(SceneryLayer, SceneryLayerName);
        var solid = new SceneObject(SolidName, parent.Transform) { Layer = SceneryLayer };
        solid.Transform.Position = basePoint;
        solid.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var box = solid.AddComponent<Engine.Physics.BoxCollider>();
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.Size = size;
    }

    /// <summary>Corner or straight: the sides where the road has kerbs, 0 none.</summary>
    public static bool HasKerb(TrackGeometry geometry, int i) => MathF.Abs(geometry.Curvature[i]) > 1f / TrackGeometry.KerbRadius;

    private static Vector3 At(Vector2 p, float height) => new(p.X, height, p.Y);

    // The road in five bands across, darker where the cars run (just left of line 0), with a
    // little noise along, and white edge lines.
    private static void Road(TrackGeometry g, MeshPile road, MeshPile paint)
    {
        ReadOnlySpan<float> across = [-TrackGeometry.RoadHalfWidth, -2.6f, 0.9f, 4.2f, TrackGeometry.RoadHalfWidth];
        var n = g.Main.Length;
        var noise = new Random(7);
        var shade = new float[n];
        for (var i = 0; i < n; i++)
        {
            shade[i] = 0.96f + ((float)noise.NextDouble() * 0.08f);
        }

        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            for (var k = 0; k < across.Length - 1; k++)
            {
                var a = At(g.Main[i] + (g.Normals[i] * across[k]), RoadHeight);
                var b = At(g.Main[j] + (g.Normals[j] * across[k]), RoadHeight);
                var c = At(g.Main[j] + (g.Normals[j] * across[k + 1]), RoadHeight);
                var d = At(g.Main[i] + (g.Normals[i] * across[k + 1]), RoadHeight);
                road.Quad(a, b, c, d, Tone(k, shade[i]), Tone(k, shade[j]), Tone(k + 1, shade[j]), Tone(k + 1, shade[i]), Vector3.UnitY);
            }

            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var inner = TrackGeometry.RoadHalfWidth - 0.55f;
                var outer = TrackGeometry.RoadHalfWidth - 0.2f;
                paint.Quad(
                    At(g.Main[i] + (g.Normals[i] * side * inner), PaintHeight), At(g.Main[j] + (g.Normals[j] * side * inner), PaintHeight),
                    At(g.Main[j] + (g.Normals[j] * side * outer), PaintHeight), At(g.Main[i] + (g.Normals[i] * side * outer), PaintHeight),
                    Palette.LineWhite, Vector3.UnitY);
            }
        }

        static Color Tone(int column, float shade)
        {
            var worn = column == 2 ? 1f : 0f;
            var c = Color.Lerp(Palette.Asphalt, Palette.AsphaltWorn, worn);
            return new Color(c.R * shade, c.G * shade, c.B * shade);
        }
    }

    // Kerbs on both edges of every corner, in red and white stripes, and gravel outside the tight
    // ones. Returns the gravel's width outside line 0 at each sample (0 where none).
    private static float[] Verges(TrackGeometry g, MeshPile paint, MeshPile gravel)
    {
        var n = g.Main.Length;
        var width = new float[n];
        var distance = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var step = Vector2.Distance(g.Main[i], g.Main[j]);
            if (HasKerb(g, i) && HasKerb(g, j))
            {
                var red = ((int)(distance / KerbStripe) % 2) == 0;
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var inner = TrackGeometry.RoadHalfWidth * side;
                    var outer = (TrackGeometry.RoadHalfWidth + KerbWidth) * side;
                    paint.Quad(
                        At(g.Main[i] + (g.Normals[i] * inner), PaintHeight), At(g.Main[j] + (g.Normals[j] * inner), PaintHeight),
                        At(g.Main[j] + (g.Normals[j] * outer), PaintHeight + 0.06f), At(g.Main[i] + (g.Normals[i] * outer), PaintHeight + 0.06f),
                        red ? Palette.KerbRed : Palette.KerbWhite, Vector3.UnitY);
                }
            }

            distance += step;
            var radius = 1f / MathF.Max(1e-5f, MathF.Abs(g.Curvature[i]));
            width[i] = radius < TrackGeometry.GravelRadius ? 22f * MathF.Min(1f, (TrackGeometry.GravelRadius - radius) / 25f) : 0f;
        }

        // Soften the gravel's ends over some metres, so the traps start and end in a curve.
        var smooth = new float[n];
        for (var i = 0; i < n; i++)
        {
            var best = 0f;
            for (var k = -12; k <= 12; k++)
            {
                best = MathF.Max(best, width[(i + k + n) % n] * (1f - (MathF.Abs(k) / 13f)));
            }

            smooth[i] = best;
        }

        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            if (smooth[i] <= 0.5f && smooth[j] <= 0.5f)
            {
                continue;
            }

            // The outside of a bend lies away from where it turns.
            var side = g.Curvature[i] > 0f ? -1f : 1f;
            var start = TrackGeometry.RoadHalfWidth + KerbWidth - 0.2f;
            gravel.Quad(
                At(g.Main[i] + (g.Normals[i] * side * start), GravelHeight), At(g.Main[j] + (g.Normals[j] * side * start), GravelHeight),
                At(g.Main[j] + (g.Normals[j] * side * (start + smooth[j])), GravelHeight), At(g.Main[i] + (g.Normals[i] * side * (start + smooth[i])), GravelHeight),
                Palette.Gravel, Palette.Gravel, Palette.Gravel, Palette.Gravel, Vector3.UnitY);
        }

        return smooth;
    }

    // The pit lane: the part of the last line that leaves line 0, as a lighter strip with a white
    // line on the track side.
    private static void PitLane(TrackGeometry g, MeshPile road, MeshPile paint)
    {
        var n = g.Pit.Length;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            if (g.PitDistance[i] < 3f || g.PitDistance[j] < 3f)
            {
                continue;
            }

            var ni = new Vector2(-g.PitTangents[i].Y, g.PitTangents[i].X);
            var nj = new Vector2(-g.PitTangents[j].Y, g.PitTangents[j].X);
            var h = RoadHeight + 0.005f;
            road.Quad(
                At(g.Pit[i] - (ni * TrackGeometry.PitHalfWidth), h), At(g.Pit[j] - (nj * TrackGeometry.PitHalfWidth), h),
                At(g.Pit[j] + (nj * TrackGeometry.PitHalfWidth), h), At(g.Pit[i] + (ni * TrackGeometry.PitHalfWidth), h),
                Palette.PitAsphalt, Palette.PitAsphalt, Palette.PitAsphalt, Palette.PitAsphalt, Vector3.UnitY);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var o0 = (TrackGeometry.PitHalfWidth - 0.5f) * side;
                var o1 = (TrackGeometry.PitHalfWidth - 0.2f) * side;
                paint.Quad(At(g.Pit[i] + (ni * o0), PaintHeight), At(g.Pit[j] + (nj * o0), PaintHeight), At(g.Pit[j] + (nj * o1), PaintHeight), At(g.Pit[i] + (ni * o1), PaintHeight), Palette.LineWhite, Vector3.UnitY);
            }
        }
    }

    /// <summary>The heading (radians, 0 along world +z) of a grid slot's rotation.</summary>
    public static float SlotYaw(Quaternion rotation) => 2f * MathF.Atan2(rotation.Y, rotation.W);

    // A painted box for each grid slot: a bar across the front and two short sides.
    private static int GridBoxes(CircuitVO circuit, MeshPile paint)
    {
        var slots = circuit.GridPositions ?? [];
        foreach (var slot in slots)
        {
            var centre = new Vector2(slot.position.Y, slot.position.X);
            var yaw = SlotYaw(slot.rotation);
            var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var right = new Vector2(forward.Y, -forward.X);
            void Bar(Vector2 from, Vector2 to, float half)
            {
                var along = to - from;
                var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
                paint.Ground(from - side, to - side, to + side, from + side, PaintHeight + 0.01f, Palette.LineWhite);
            }

            var front = centre + (forward * 2.7f);
            Bar(front - (right * 1.6f), front + (right * 1.6f), 0.18f);
            Bar(front - (right * 1.6f), front - (right * 1.6f) - (forward * 1.6f), 0.12f);
            Bar(front + (right * 1.6f), front + (right * 1.6f) - (forward * 1.6f), 0.12f);
        }

        return slots.Length;
    }

    // A chequered band across the road at line 0's first point: where every lap starts.
    private static void StartLine(TrackGeometry g, MeshPile paint)
    {
        var p = g.Main[0];
        var t = g.Tangents[0];
        var nrm = g.Normals[0];
        const int columns = 14;
        for (var row = 0; row < 2; row++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = -TrackGeometry.RoadHalfWidth + (c * 2f * TrackGeometry.RoadHalfWidth / columns);
                var b = a + (2f * TrackGeometry.RoadHalfWidth / columns);
                var f0 = (row - 1) * 1f;
                var f1 = f0 + 1f;
                var colour = (row + c) % 2 == 0 ? Palette.LineWhite : Palette.CarbonDark;
                paint.Ground(p + (nrm * a) + (t * f0), p + (nrm * b) + (t * f0), p + (nrm * b) + (t * f1), p + (nrm * a) + (t * f1), PaintHeight + 0.012f, colour);
            }
        }
    }

    // Grass over the whole site in mown stripes of two greens, one mesh per green.
    private static void Grass(TrackGeometry g, SceneObject terrain, Surfaces materials)
    {
        const float stripe = 16f;
        const float margin = 900f;
        var light = new MeshPile();
        var dark = new MeshPile();
        var min = g.Min - new Vector2(margin);
        var max = g.Max + new Vector2(margin);
        var count = (int)MathF.Ceiling((max.X - min.X) / stripe);
        for (var s = 0; s < count; s++)
        {
            var x0 = min.X + (s * stripe);
            var x1 = x0 + stripe;
            // Long stripes split in pieces keep the sun's shading even across the field.
            for (var z = min.Y; z < max.Y; z += 200f)
            {
                var z1 = MathF.Min(max.Y, z + 200f);
                (s % 2 == 0 ? light : dark).Ground(new Vector2(x0, z), new Vector2(x1, z), new Vector2(x1, z1), new Vector2(x0, z1), 0f, s % 2 == 0 ? Palette.GrassLight : Palette.GrassDark);
            }
        }

        Spawn("Grass Light", terrain, light.ToMesh("Grass Light"), materials.GrassLight);
        Spawn("Grass Dark", terrain, dark.ToMesh("Grass Dark"), materials.GrassDark);
    }

    // Two pillars either side of the road at the start line, a light steel beam across with five
    // light pods and a banner; the starting lights are their own object so the race can light them.
    // The finish shot looks back at it from past the line: a deep dark beam and black pod backs read
    // there as one slab across the top of the picture.
    private static SceneObject Gantry(TrackGeometry g)
    {
        var pile = new MeshPile();
        var p = g.Main[0] + (g.Tangents[0] * 6f);
        var nrm = g.Normals[0];
        var yaw = MathF.Atan2(g.Tangents[0].X, g.Tangents[0].Y);
        var span = TrackGeometry.RoadHalfWidth + 2.2f;
        var pillar = new Vector3(0.9f, 8.6f, 0.9f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            pile.Box(At(p + (nrm * side * span), 0f), pillar, yaw, Palette.Concrete, Palette.ConcreteDark);
        }

        pile.Box(At(p, 7.4f), new Vector3(2f * span, 0.6f, 0.7f), yaw, Palette.Concrete, Palette.ConcreteDark);
        pile.Box(At(p, 8.0f), new Vector3(2f * span * 0.8f, 1.1f, 0.3f), yaw, Palette.Accent, Palette.AccentDark);
        var right = new Vector2(g.Tangents[0].Y, -g.Tangents[0].X);
        for (var k = 0; k < 5; k++)
        {
            var o = (k - 2) * 1.6f;
            var pod = p + (right * o) - (g.Tangents[0] * 0.7f);
            pile.Box(At(pod, 6.5f), new Vector3(1.1f, 0.9f, 0.4f), yaw, Palette.ConcreteDark, Palette.TyreWall);
            pile.Box(At(pod - (g.Tangents[0] * 0.21f), 6.55f), new Vector3(0.45f, 0.45f, 0.05f), yaw, Palette.TailLight);
        }

        var gantry = Spawn(GantryName, null, pile.ToMesh(GantryName), Surfaces.Painted());
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Solid(gantry, At(p + (nrm * side * span), 0f), pillar, yaw);
        }

        // The beam, the banner and the light pods as one box.
        Solid(gantry, At(p - (g.Tangents[0] * 0.3f), 6.5f), new Vector3((2f * span) + 0.9f, 2.6f, 1.6f), yaw);
        return gantry;
    }
}
