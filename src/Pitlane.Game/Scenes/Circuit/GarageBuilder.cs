using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes.Circuit;

/// <summary>
/// One garage building per pit garage of the record, behind its stopping box, away from the
/// track: a detailed level (open bay, team-coloured band, sign, tool chests, light) and a simple
/// one, and a pit wall between the pit lane and the track.
/// </summary>
public static class GarageBuilder
{
    public const float Depth = 14f;
    public const float Height = 6.5f;
    public const string DetailedName = "Detailed";
    public const string SimpleName = "Simple";

    /// <summary>The colour of a team's garage by its team number.</summary>
    public static Color TeamColor(int index) => Palette.CarPaint[1 + (((index % 9) + 9) % 9)];

    /// <summary>
    /// Returns the behaviours in the record's order. A null or empty garage list gives an empty
    /// result, but the pit wall has been spawned by then.
    /// </summary>
    public static IReadOnlyList<GarageBehaviour> Build(CircuitVO circuit, TrackGeometry g)
    {
        PitWall(g);
        var garages = circuit.PitGarages ?? [];
        if (garages.Length == 0)
        {
            return [];
        }

        var boxes = garages.Select(p => new Vector2(p.box.x, p.box.y)).ToArray();
        var spacing = 12f;
        // Compares each pair of boxes, so the closest pair sets the width of the whole row.
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var k = 0; k < boxes.Length; k++)
            {
                if (k != i)
                {
                    spacing = MathF.Min(spacing, Vector2.Distance(boxes[i], boxes[k]));
                }
            }
        }

        // Spacing starts at 12 and only shrinks, so the width runs from 6 to 11.6 m. Boxes 9 m
        // apart give 8.6 m, a 0.4 m gap between neighbours; below 6.4 m apart the width stays at
        // 6.
        var width = Math.Clamp(spacing - 0.4f, 6f, 16f);
        var root = new SceneObject("Pit Garages");
        var result = new List<GarageBehaviour>();
        for (var i = 0; i < garages.Length; i++)
        {
            var box = boxes[i];
            var near = g.Main[g.NearestMain(box)];
            var away = box - near;
            away = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Vector2.UnitY;
            var front = box + (away * 3.2f);
            // Taking X before Y measures the angle from +z, so the turn carries local +z onto
            // away: (1, 0) gives a quarter turn.
            var yaw = MathF.Atan2(away.X, away.Y);
            var obj = new SceneObject("Garage " + garages[i].index, root.Transform);
            obj.Transform.Position = new Vector3(front.X, 0f, front.Y);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            var colour = TeamColor(garages[i].index);
            var detailed = CircuitBuilder.Spawn(DetailedName, obj, Detailed(width, colour).ToMesh("Garage Detailed"), Surfaces.Painted("Garage"));
            var simple = CircuitBuilder.Spawn(SimpleName, obj, Simple(width, colour).ToMesh("Garage Simple"), Surfaces.Painted("Garage"));
            var levels = obj.AddComponent<LodGroup>();
            levels.Size = Height;
            // The order is the contract with GarageBehaviour: level 0 must be the detailed mesh
            // and level 1 the simple one. The group is added first because the behaviour looks it
            // up in Awake.
            levels.AddLevel(0.08f, detailed.GetComponent<MeshRenderer>()!);
            levels.AddLevel(0f, simple.GetComponent<MeshRenderer>()!);
            var behaviour = obj.AddComponent<GarageBehaviour>();
            behaviour.indexGarage = garages[i].index;
            result.Add(behaviour);
        }

        return result;
    }

    // In the building's own frame: +z runs away from the pit lane, the bay opens toward -z.
    private static MeshPile Detailed(float width, Color team)
    {
        var pile = new MeshPile();
        var w = width / 2f;
        pile.Box(new Vector3(0f, 0f, Depth - 0.3f), new Vector3(width, Height, 0.6f), 0f, Palette.Concrete);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            pile.Box(new Vector3(side * (w - 0.3f), 0f, Depth / 2f), new Vector3(0.6f, Height, Depth), 0f, Palette.Concrete, Palette.ConcreteDark);
        }

        pile.Box(new Vector3(0f, Height, Depth / 2f), new Vector3(width, 0.5f, Depth + 0.6f), 0f, Palette.ConcreteDark, Palette.Concrete);
        pile.Box(new Vector3(0f, Height - 1.6f, 0.1f), new Vector3(width, 1.6f, 0.3f), 0f, team);
        pile.Box(new Vector3(0f, Height + 0.5f, 0.6f), new Vector3(width * 0.7f, 1.4f, 0.3f), 0f, Palette.Panel, team);
        pile.Box(new Vector3(0f, 0.01f, Depth / 2f), new Vector3(width - 1.2f, 0.02f, Depth - 0.6f), 0f, Palette.ConcreteDark);
        // The painted area's top lies at 0.04 and the floor's at 0.03, so the two faces don't
        // fight for the same depth.
        pile.Box(new Vector3(0f, 0.02f, 3f), new Vector3(width - 2.5f, 0.02f, 5.4f), 0f, team * new Color(0.7f, 0.7f, 0.7f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            pile.Box(new Vector3(side * (w - 1.4f), 0f, Depth - 2f), new Vector3(1.2f, 1.1f, 0.7f), 0f, Palette.Accent, Palette.CarbonDark);
            pile.Box(new Vector3(side * (w - 1.4f), 0f, Depth - 4f), new Vector3(1f, 1.6f, 0.7f), 0f, Palette.PanelLight);
            pile.Box(new Vector3(side * (w - 1.1f), 0f, 1.2f), new Vector3(0.7f, 0.6f, 0.7f), 0f, Palette.Rubber);
            pile.Box(new Vector3(side * (w - 1.1f), 0.6f, 1.2f), new Vector3(0.7f, 0.6f, 0.7f), 0f, Palette.Rubber);
        }

        pile.Box(new Vector3(0f, Height - 0.3f, Depth / 2f), new Vector3(width * 0.6f, 0.1f, 0.5f), 0f, Palette.HeadLight);
        return pile;
    }

    private static MeshPile Simple(float width, Color team)
    {
        var pile = new MeshPile();
        pile.Box(new Vector3(0f, 0f, Depth / 2f), new Vector3(width, Height, Depth), 0f, Palette.Concrete, Palette.ConcreteDark);
        // Panel and band reach past the body's front face at z = 0, to -0.045 and -0.11, or they
        // would be hidden in it.
        pile.Box(new Vector3(0f, 0.2f, -0.02f), new Vector3(width - 1.2f, Height - 2f, 0.05f), 0f, Palette.Panel);
        pile.Box(new Vector3(0f, Height - 1.6f, -0.06f), new Vector3(width, 1.6f, 0.1f), 0f, team);
        return pile;
    }

    // A low concrete wall with a fence strip between the pit lane and the track, where the two are apart.
    private static void PitWall(TrackGeometry g)
    {
        var pile = new MeshPile();
        var n = g.Pit.Length;
        var clear = TrackGeometry.RoadHalfWidth + TrackGeometry.PitHalfWidth + 1.5f;
        for (var i = 0; i < n; i += 2)
        {
            var j = (i + 2) % n;
            if (g.PitDistance[i] < clear || g.PitDistance[j] < clear)
            {
                continue;
            }

            // Both ends have passed the clearance test, so toTrack is never zero here.
            Vector2 Wall(int k)
            {
                var toTrack = g.Main[g.NearestMain(g.Pit[k])] - g.Pit[k];
                return g.Pit[k] + (Vector2.Normalize(toTrack) * (TrackGeometry.PitHalfWidth + 0.7f));
            }

            var a = Wall(i);
            var b = Wall(j);
            var mid = (a + b) / 2f;
            var along = b - a;
            var length = along.Length();
            if (length < 0.1f)
            {
                continue;
            }

            var yaw = MathF.Atan2(along.X, along.Y);
            // The extra 0.05 m closes the seams between successive pieces.
            pile.Box(new Vector3(mid.X, 0f, mid.Y), new Vector3(0.5f, 1.1f, length + 0.05f), yaw, Palette.KerbWhite, Palette.Concrete);
            pile.Box(new Vector3(mid.X, 1.1f, mid.Y), new Vector3(0.08f, 1.8f, length + 0.05f), yaw, Palette.Armco * new Color(1f, 1f, 1f, 1f));
        }

        CircuitBuilder.Spawn("Pit Wall", null, pile.ToMesh("Pit Wall"), Surfaces.Painted("Pit Wall"));
    }
}
